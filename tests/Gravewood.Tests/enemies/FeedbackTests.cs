/*
 * Covers the short-lived feedback around enemies: damage numbers, death cries and the health bar.
 * The tests build the object under test, advance the frame loop and then read its state, since
 * lifetimes and captions are settled by frames rather than by the call that creates the object.
 * Cry and Clip build sound objects with known lengths, so that the moment of removal can be
 * checked.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Enemies;

public sealed class FeedbackTests : ZombieScene
{
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    public void A_damage_number_lives_three_tenths_of_a_second_and_rises_a_tenth_a_frame(int fps)
    {
        // The rates are powers of two, so dt is exact and frames * dt adds no rounding error of
        // its own.
        float dt = 1f / fps;
        EnemyController.ShowDamage(ZombieTemplates.DamageText(), new Vector3(2f, 1f, 0f), 25);
        var number = Live("DamageText")[0];
        int frames = 0;
        while (!number.IsDestroyed && frames < 1000)
        {
            FrameLoop.Frame(dt);
            frames++;
            // The rise is per frame, not per second: four frames give 1.4 at all three rates.
            if (frames == 4) Assert.Equal(1f + 0.4f, number.transform.position.Y, 4);
        }
        Assert.InRange(frames * dt, 0.3f - dt, 0.3f + 2 * dt);
    }

    /// <summary>
    /// Length is samples divided by rate: 0.5 s gives 4000 silent samples at 8000 a second.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 8000, 1);

    static GameObject Cry(params AudioClip[] clips)
    {
        var t = GameObject.CreateTemplate("Cry");
        // With playOnAwake off, the source does not start by itself, so isPlaying shows what the
        // controller decided.
        t.AddComponent<AudioSource>().playOnAwake = false;
        t.AddComponent<EnemyDieSoundController>().dieClipList.AddRange(clips);
        return GameObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void A_list_of_two_cries_always_plays_the_first_and_a_list_of_one_that_one()
    {
        var first = Clip("first", 0.5f);
        var second = Clip("second", 0.5f);
        for (int seed = 0; seed < 20; seed++)
        {
            // The full name is needed because System also has a Random. Trying twenty seeds shows
            // that the choice does not depend on the random state.
            Gravewood.Engine.Random.InitState(seed);
            var cry = Cry(first, second);
            Frames(1);
            Assert.Same(first, cry.GetComponent<AudioSource>()!.clip);
        }
        var only = Cry(second);
        Frames(1);
        var source = only.GetComponent<AudioSource>()!;
        Assert.Same(second, source.clip);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void With_sound_off_a_cry_stays_silent_and_still_goes_after_its_length()
    {
        Preferences.SetString(Constants.SOUND_FX_PREF, "0");
        var cry = Cry(Clip("cry", 0.5f));
        Frames(1);
        Assert.False(cry.GetComponent<AudioSource>()!.isPlaying);
        // The 0.5 s clip still sets the lifetime: the cry is there shortly before that mark and
        // gone just after it.
        Seconds(0.45f);
        Assert.False(cry.IsDestroyed);
        Seconds(0.1f);
        Assert.True(cry.IsDestroyed);
    }

    [Theory]
    [InlineData(100, 100, "100/100", 213f)]
    [InlineData(150, 100, "100/100", 213f)]
    [InlineData(-5, 100, "0/100", 0f)]
    [InlineData(50, 100, "50/100", 106.5f)]
    [InlineData(0, 0, "0/1", 0f)]
    [InlineData(2500, 3000, "2500/3000", 177.5f)] // beyond the captions made ahead
    public void The_health_bar_clamps_and_scales_to_a_sixth_of_the_screen(int cur, int max, string caption, float length)
    {
        // A full bar is 213 long, so 2500 of 3000 gives 213 * 5 / 6 = 177.5. Health is clamped
        // between 0 and the maximum, and a maximum of 0 is raised to 1, which also keeps the
        // division defined.
        var bar = new GameObject("Bar").AddComponent<EnemyHealthSlider>();
        bar.curHealth = cur;
        bar.maxHealth = max;
        Frames(1);
        Assert.Equal(caption, bar.Caption);
        Assert.Equal(length, bar.healthBarLength, 3);
    }
}
