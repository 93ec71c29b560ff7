/*
 * Checks that short-lived effects remove themselves on time and that the sound effects obey the
 * stored preferences. Lifetimes are bracketed in frames, counted as 64 to the second: still there
 * shortly before the end, gone shortly after. Preferences are stored before the object that reads
 * them is created.
 */
using System;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Tests.Enemies;

public sealed class EffectLifetimeTests : EnemyArena
{
    [Theory]
    [InlineData(typeof(BigExplosionController), 3f)]
    [InlineData(typeof(DestroyShockWave), 2f)]
    [InlineData(typeof(BulletShotEffectController), 0.2f)]
    public void Each_effect_goes_after_its_time(Type effect, float seconds)
    {
        var go = new GameObject("Effect");
        go.AddComponent(effect);
        // For 3 s this runs 190 frames with the effect still there, and four more take it past
        // frame 192. For 0.2 s, 12.8 frames round down to 12, which gives 10 and then 14.
        Frames((int)MathF.Floor(seconds * 64f) - 2);
        Assert.False(go.IsDestroyed);
        Frames(4);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_shield_burst_sound_is_silent_with_sound_off_and_gone_after_its_clip()
    {
        Engine.Storage.Preferences.SetString(Constants.SOUND_FX_PREF, "0");
        var go = new GameObject("Burst");
        var source = go.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("burst", new float[22050], 44100, 1); // half a second
        go.AddComponent<ShieldExplosionController>();
        Frames(2);
        Assert.False(source.isPlaying);
        // The half-second clip lasts 32 frames, and with the two already run the object has had
        // time to go.
        Frames(32);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData("1", "pistol")]
    [InlineData("2", "machine")]
    [InlineData("3", "big")]
    public void A_spawned_shot_sound_plays_the_stored_gun_at_the_sound_volume_and_goes_after_its_clip(string weapon, string clip)
    {
        Engine.Storage.Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, weapon);
        Engine.Storage.Preferences.SetString(Constants.SOUND_VOLUME_PREF, "0.5");
        var template = GameObject.CreateTemplate("FireSound");
        var source = template.AddComponent<AudioSource>();
        // Off, so that it is FireSoundController that starts the sound, after choosing the clip.
        source.playOnAwake = false;
        var shots = template.AddComponent<FireSoundController>();
        shots.pistolClip = AudioClip.Create("pistol", new float[11025], 44100, 1); // a quarter of a second
        shots.machineGunClip = AudioClip.Create("machine", new float[11025], 44100, 1);
        shots.bigGunClip = AudioClip.Create("big", new float[11025], 44100, 1);
        var copy = GameObject.Instantiate(template, Vector3Zero, QuaternionIdentity);
        var playing = copy.GetComponent<AudioSource>()!;
        // No frame has run since Instantiate, so clip, volume and playback must be set up within
        // that call.
        Assert.Equal(clip, playing.clip!.name);
        Assert.True(playing.isPlaying);
        Assert.Equal(0.5f, playing.volume);
        // The quarter-second clip lasts 16 frames; two more leave room for the removal.
        Frames(18);
        Assert.True(copy.IsDestroyed);
    }

    static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;
    static readonly System.Numerics.Quaternion QuaternionIdentity = System.Numerics.Quaternion.Identity;
}
