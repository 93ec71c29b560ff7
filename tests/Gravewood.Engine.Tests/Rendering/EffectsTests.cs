/*
 * Plays particle systems, a trail and world text through simulated frames and checks particle
 * counts, play state and draw order. The particle tests start from Make, whose system emits one
 * burst of 12, and adjust its settings before the first Frames call. Frames then advances the
 * engine, 64 frames to a second, and the asserts read the component or the current DrawList.
 */
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.Tests.Rendering;

public class EffectsTests : EngineTest
{
    static ParticleSystem Make(bool loop)
    {
        var go = new GameObject("sparkle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = loop;
        // With no steady rate only the burst emits, so tests can expect exactly 12.
        ps.rateOverTime = 0f;
        ps.duration = 0.5f;
        ps.startLifetime = new MinMax(0.3f, 0.3f);
        ps.bursts.Add(new ParticleSystem.Burst(0f, 12));
        return ps;
    }

    [Fact]
    public void One_shot_burst_lives_its_lifetime_then_the_system_stops_itself()
    {
        var ps = Make(loop: false);
        Frames(1);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        // 40 frames are 0.625 s, beyond both the 0.5 s duration and the 0.3 s life.
        Frames(40);   // past the duration and the particles' life
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Looping_stream_toggles_with_play_and_stop_and_freezes_at_time_scale_zero()
    {
        var ps = Make(loop: true);
        ps.rateOverTime = 64f;
        Frames(8);
        Assert.True(ps.isPlaying);
        int n = ps.particleCount;
        Assert.True(n > 12);
        Engine.Time.timeScale = 0f;
        Frames(10);
        Assert.Equal(n, ps.particleCount);
        Engine.Time.timeScale = 1f;
        ps.Stop();
        Assert.True(ps.isStopped);
        // 30 frames are about 0.47 s, so particles alive at Stop outlast their 0.3 s.
        Frames(30);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Assert.True(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_reactivation_replays()
    {
        var ps = Make(loop: false);
        // Without a start speed, any drop comes from gravity alone.
        ps.startSpeed = 0f;
        ps.gravityModifier = 1f;
        ps.startLifetime = 2f;
        Frames(32);
        Assert.True(ps.bounds.center.Y < -0.5f);
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Frames(1);
        // Exactly 12, not 24: the replayed burst is not added to the earlier particles, whose 2 s
        // life had not run out.
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Trail_and_world_text_are_drawn_in_their_sorting_place()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var text = new GameObject("damage").AddComponent<TextMesh>();
        text.text = "-25";
        text.sortingOrder = 20;
        var blade = new GameObject("blade");
        var trail = blade.AddComponent<TrailRenderer>();
        trail.sortingOrder = 5;
        for (int i = 0; i < 5; i++)
        {
            blade.transform.position = new Vector3(i * 0.5f, 0f, 0f);
            Frames(1);
        }
        Assert.True(trail.positionCount >= 4);
        // The trail (order 5) comes before the text (order 20), although the text was created
        // first.
        var list = DrawList.Current;
        Assert.Equal(DrawKind.Triangles, list.items[0].kind);
        Assert.Equal(DrawKind.Text, list.items[1].kind);
        Assert.Equal("-25", list.runs[list.items[1].first].text);
        Frames(40);
        Assert.Equal(1, trail.positionCount);
    }
}
