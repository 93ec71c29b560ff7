using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.Tests.Rendering;

/// <summary>
/// A host presenting at its own rate draws each world item between its last two states: what the physics
/// steps move (a body, the camera) and what moves frame by frame (in Update) both advance evenly on screen.
/// </summary>
public class DrawBetweenStatesTests : EngineTest
{
    static readonly SpriteAtlas atlas = Atlases.Create("between-test", "between-test.png", 64, 64);
    static readonly Sprite block = atlas.AddRegion("block", new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
    const float Speed = 4f; // units a second

    sealed class StepMover : Behaviour
    {
        public Vector3 velocity;
        protected internal override void FixedUpdate() => transform.position += velocity * Gravewood.Engine.Time.fixedDeltaTime;
    }

    sealed class FrameMover : Behaviour
    {
        public Vector3 velocity;
        protected internal override void Update() => transform.position += velocity * Gravewood.Engine.Time.deltaTime;
    }

    static GameObject Sprite(string name, float y, float red)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, y, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = block;
        sr.color = new Color(red, 1f, 1f, 1f);
        return go;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Steps_and_frames_advance_evenly_on_screen_between_states(int hz)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().orthographicSize = 5f;
        // the camera pans at half the speed, in the physics steps as the game camera does
        cam.AddComponent<StepMover>().velocity = new Vector3(Speed / 2, 0f, 0f);
        Sprite("still", -2f, 0.1f);
        Sprite("stepped", 0f, 0.2f).AddComponent<StepMover>().velocity = new Vector3(Speed, 0f, 0f);
        Sprite("framed", 2f, 0.3f).AddComponent<FrameMover>().velocity = new Vector3(Speed, 0f, 0f);

        var xs = new Dictionary<float, List<float>> { [0.1f] = new(), [0.2f] = new(), [0.3f] = new() };
        var raw = new Dictionary<float, List<float>> { [0.1f] = new(), [0.2f] = new(), [0.3f] = new() };
        int frames = 0;
        for (int p = 0; p < hz * 2; p++)
        {
            double t = p / (double)hz;
            while (frames / 64.0 <= t) { FrameLoop.Frame(1f / 64f); frames++; }
            float since = (float)(t - (frames - 1) / 64.0);
            var list = DrawList.Current;
            float step = list.Shift(since), frame = list.FrameShift(since);
            for (int i = 0; i < list.worldItemCount; i++)
            {
                var v = list.vertices[list.items[i].first];
                float key = MathF.Round(v.color.r * 10f) / 10f;
                xs[key].Add(v.position.X + list.Offset(i, step, frame).X);
                raw[key].Add(v.position.X);
            }
        }
        // screen speeds: the still one moves left with the camera, the movers right at half their speed
        float pxPerUnit = 720f / 10f, perPresent = Speed / 2 * pxPerUnit / hz;
        Assert.True(Wobble(xs[0.1f], -perPresent) < 0.5f, $"still: {Wobble(xs[0.1f], -perPresent)} px");
        Assert.True(Wobble(xs[0.2f], perPresent) < 0.5f, $"stepped: {Wobble(xs[0.2f], perPresent)} px");
        Assert.True(Wobble(xs[0.3f], perPresent) < 0.5f, $"framed: {Wobble(xs[0.3f], perPresent)} px");
        // drawn as built, the 50 steps a second against the 64 frames show as jumps of a step or more
        Assert.True(Wobble(raw[0.2f], perPresent) > 2f, $"as built: {Wobble(raw[0.2f], perPresent)} px");
    }

    // the largest gap between where an item was drawn and where even motion puts it (after a settling second)
    static float Wobble(List<float> x, float perPresent)
    {
        int from = x.Count / 2;
        float worst = 0f, mean = 0f;
        for (int i = from; i < x.Count; i++) mean += x[i] - perPresent * i;
        mean /= x.Count - from;
        for (int i = from; i < x.Count; i++) worst = MathF.Max(worst, MathF.Abs(x[i] - perPresent * i - mean));
        return worst;
    }
}
