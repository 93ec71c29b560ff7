/*
 * Checks that the coin's pick-up sound and sparkle, once taken from the pool, do their work and go
 * back by themselves. Each test sets any preference first, spawns from the pool that CoinScene
 * prepared, then runs frames until the object should have switched itself off.
 */
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Level;

public class CoinPoolTests : CoinScene
{
    [Fact]
    public void The_pick_up_sound_plays_at_the_effects_volume_and_returns_to_the_pool_when_its_clip_ends()
    {
        Preferences.SetString(Constants.SOUND_VOLUME_PREF, "0.25");
        Frames(1);
        var sound = pooler.SpawnObject(ObjectPooler.CoinSoundKey, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var source = sound.GetComponent<AudioSource>()!;
        Assert.NotNull(source.clip);
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.volume);

        // Half the clip must leave the sound active and the second half must end it. The extra
        // 0.05 s is about three frames, which covers the rounding of clip length to whole frames.
        Seconds(source.clip!.length * 0.5f);
        Assert.True(sound.activeSelf);
        Seconds(source.clip.length * 0.5f + 0.05f);
        Assert.False(sound.activeSelf);
    }

    [Fact]
    public void A_pick_up_sound_woken_with_sound_off_stays_silent_and_goes_straight_back()
    {
        Preferences.SetString(Constants.SOUND_FX_PREF, "0");
        Frames(1);
        var sound = pooler.SpawnObject(ObjectPooler.CoinSoundKey, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        Assert.False(sound.GetComponent<AudioSource>()!.isPlaying);
        Frames(1);
        Assert.False(sound.activeSelf);
    }

    [Fact]
    public void The_sparkle_bursts_and_returns_to_the_pool_once_faded()
    {
        Frames(1);
        var sparkle = pooler.SpawnObject(ObjectPooler.CoinParticleObjectKey, new System.Numerics.Vector3(3f, 1f, 0f), System.Numerics.Quaternion.Identity)!;
        Frames(2);
        Assert.True(sparkle.GetComponent<ParticleSystem>()!.particleCount > 0);
        // The two frames already run come on top of this wait, so the check falls just after the
        // lifetime.
        Seconds(CoinParticleController.LifeTime);
        Assert.False(sparkle.activeSelf);
    }
}
