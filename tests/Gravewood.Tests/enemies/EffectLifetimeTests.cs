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
        Frames(32);
        Assert.True(go.IsDestroyed);
    }
}
