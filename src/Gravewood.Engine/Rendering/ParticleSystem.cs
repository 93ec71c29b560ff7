/*
 * Simulates and draws short-lived sprites held in one array, whose first alive entries are the
 * live particles. Play and Emit(count) call Ensure, which seeds the random stream and sizes the
 * array, before anything can spawn. Prepare then advances one frame: it emits what is due, ages
 * and moves every live particle, and refreshes the bounds. Emit with a DrawListBuilder only reads
 * that state and turns each visible particle into a quad. Play, Stop and Pause mostly set flags
 * that the next Prepare acts on.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    /// <summary>
    /// Linear from min at 0 to max at 1, so the bounds may come in either order: 1 to 3 at 0.25
    /// gives 1.5.
    /// </summary>
    internal float Pick(float t01) => min + (max - min) * t01;
}

public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// Sprites flung out of a point or circle: continuous emission at <see cref="rateOverTime"/>, timed
/// bursts, gravity, and colour and size over each particle's life. Enough for sparkles, blood, stars,
/// acid streams and respawn glows. It advances on game time, so it freezes while the game is paused.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const float Gravity = 9.81f; // world units per second squared

    public struct Burst
    {
        public float time;
        public int count;
        public Burst(float time, int count) { this.time = time; this.count = count; }
    }

    public Sprite? sprite;
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 3f;
    public MinMax startSize = 0.2f;
    public MinMax startRotation = 0f;      // degrees
    public MinMax rotationSpeed = 0f;      // degrees per second
    public Color startColor = Color.white;
    /// <summary>With <see cref="randomBetweenColors"/>, each particle's colour is picked between the two.</summary>
    public Color startColor2 = Color.white;
    public bool randomBetweenColors;
    /// <summary>Multiplies the start colour from the first to the last moment of a life.</summary>
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.white;
    /// <summary>
    /// Size factor reached at the end of life; it starts at 1 and changes linearly.
    /// </summary>
    public float sizeOverLifetimeEnd = 1f;
    public float gravityModifier;
    /// <summary>Velocity kept per second (1 keeps all).</summary>
    public float drag = 1f;
    public float rateOverTime = 10f;
    public List<Burst> bursts = new();
    /// <summary>Spread of directions in degrees around the object's up (360 is every way).</summary>
    public float shapeAngle = 25f;
    public float shapeRadius;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    /// <summary>
    /// Read when the array is sized, in Play, Emit(count) and OnCloned, so a change made while
    /// playing waits for one of those calls.
    /// </summary>
    public int maxParticles = 1000;

    struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, size, rotation, spin;
        public Color color;
    }

    [NotCopied, KeptOnReuse] Particle[]? particles;
    /// <summary>
    /// Entries of the array from this index on are free or stale and must not be read.
    /// </summary>
    [NotCopied] int alive;
    [NotCopied] bool playing, emitting;
    /// <summary>
    /// emitDebt is the fraction of a particle owed from earlier frames.
    /// </summary>
    [NotCopied] float time, emitDebt;
    [NotCopied] int nextBurst;
    [NotCopied] uint rng;
    [NotCopied] Bounds box;
    static uint seeds = 0x9E3779B9u;

    public bool isPlaying => playing;
    public bool isStopped => !playing;
    public bool isEmitting => playing && emitting;
    public bool isPaused { get; private set; }
    public int particleCount => alive;
    /// <summary>Seconds into the current cycle.</summary>
    public float systemTime => time;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        playing = emitting = false;
        alive = 0;
    }

    /// <summary>
    /// Upper limit on vertices still to come: each free slot could become a quad of two triangles.
    /// </summary>
    internal override int MostVerticesLater => 6 * Math.Max(0, maxParticles - alive);

    // a copy (a pooled sparkle) gets its particles when it is made, not at its first burst in play
    protected internal override void OnCloned() => Reserve();

    public void Play()
    {
        Ensure();
        isPaused = false;
        // A system already emitting is only unpaused; its cycle is not restarted. A stopped one
        // starts again from time zero, keeping particles that are still out.
        if (playing && emitting) return;
        playing = emitting = true;
        time = 0f;
        emitDebt = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; particles already out live their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        // Prepare skips emission once playing is false, but its motion loop still runs, so the
        // remaining particles finish their lives.
        playing = emitting = false;
        if (clear) alive = 0;
    }

    public void Pause() => isPaused = true;

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Ensure();
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < count; i++) Spawn(m);
    }

    void Ensure()
    {
        // The final OR with 1 keeps the seed nonzero: zero marks a system as unseeded, and
        // xorshift would stay at zero forever.
        if (rng == 0) rng = seeds = seeds * 1664525u + 1013904223u | 1u;
        Reserve();
    }

    void Reserve()
    {
        int cap = Math.Max(1, maxParticles);
        if (particles == null || particles.Length != cap)
        {
            var old = particles;
            particles = new Particle[cap];
            // Live particles survive a resize up to the new capacity: with 50 alive, shrinking to
            // 10 keeps the first 10.
            if (old != null) { alive = Math.Min(alive, cap); Array.Copy(old, particles, alive); }
        }
    }

    float Next()
    {
        // xorshift: its own stream, so effects never shift the game's random draws
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        // The low 24 bits over 2^24 fit a float exactly, so the result is at least 0 and always
        // below 1.
        return (x & 0xFFFFFF) / 16777216f;
    }

    void Spawn(in Matrix4x4 m)
    {
        // A full array drops the spawn silently; no live particle is replaced.
        if (particles == null || alive >= particles.Length) return;
        ref var p = ref particles[alive++];
        // The matrix's second row is the object's up direction. A zero row falls back to world up,
        // because normalizing it would give NaN.
        var up = Vector2.Normalize(new Vector2(m.M21, m.M22) == Vector2.Zero ? Vector2.UnitY : new Vector2(m.M21, m.M22));
        // Centred on up: a shapeAngle of 25 gives -12.5 to just under 12.5 degrees.
        float spread = (Next() - 0.5f) * shapeAngle * Mathf.Deg2Rad;
        float c = MathF.Cos(spread), s = MathF.Sin(spread);
        var dir = new Vector2(up.X * c + up.Y * s, -up.X * s + up.Y * c);
        var origin = Vector2.Zero;
        if (shapeRadius > 0f)
        {
            // The square root spreads points evenly over the disc's area; without it they would
            // crowd the centre. A draw of 0.25 lands at half the radius, which encloses a quarter
            // of the area.
            float a = Next() * MathF.Tau, r = shapeRadius * MathF.Sqrt(Next());
            origin = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // Local positions leave out the object's translation, which UpdateBounds and Emit add
        // back, so these particles follow the object as it moves.
        p.position = simulationSpace == ParticleSimulationSpace.World ? new Vector2(m.M41, m.M42) + origin : origin;
        p.velocity = dir * startSpeed.Pick(Next());
        p.age = 0f;
        // The minimum keeps age / life in Emit from dividing by zero.
        p.life = MathF.Max(1e-3f, startLifetime.Pick(Next()));
        p.size = startSize.Pick(Next());
        p.rotation = startRotation.Pick(Next());
        p.spin = rotationSpeed.Pick(Next());
        p.color = randomBetweenColors ? Color.Lerp(startColor, startColor2, Next()) : startColor;
    }

    internal override void Prepare(float dt)
    {
        if (particles == null || isPaused) { UpdateBounds(); return; }
        if (playing && dt > 0f)
        {
            var m = transform.localToWorldMatrix;
            float before = time;
            time += dt;
            if (emitting)
            {
                // A one-shot emits only up to its duration: going from 0.9 to 1.2 with a duration
                // of 1 counts 0.1 seconds.
                float end = looping ? time : MathF.Min(time, duration);
                emitDebt += rateOverTime * MathF.Max(0f, end - before);
                // Whole particles are paid out and the rest carries over. At 10 per second and
                // 0.016 second frames the debt grows by 0.16, so the seventh frame spawns one and
                // keeps 0.12.
                while (emitDebt >= 1f) { Spawn(m); emitDebt -= 1f; }
                // Bursts are taken in list order and the first one not yet due holds back those
                // behind it, so the list must be sorted by time.
                while (nextBurst < bursts.Count && bursts[nextBurst].time <= end)
                {
                    for (int i = 0; i < bursts[nextBurst].count; i++) Spawn(m);
                    nextBurst++;
                }
                if (time >= duration)
                {
                    // Subtracting the duration, not zeroing, carries the overrun into the next
                    // cycle and keeps the loop's rhythm.
                    if (looping) { time -= duration; nextBurst = 0; }
                    else emitting = false;
                }
            }
        }
        float g = -Gravity * gravityModifier * dt;
        // Raising drag to dt makes the loss independent of frame rate: 0.5 halves the speed over
        // one second however many frames that takes.
        float keep = drag >= 1f ? 1f : MathF.Pow(MathF.Max(drag, 0f), dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                // The last live particle fills the gap and i stays put, so the moved one is still
                // stepped this frame. Array order, and so drawing order, can change.
                particles[i] = particles[--alive];
                continue;
            }
            p.velocity.Y += g;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
        // a finished one-shot system stops by itself once its last particle is gone
        if (playing && !emitting && alive == 0) playing = false;
        UpdateBounds();
    }

    void UpdateBounds()
    {
        var m = transform.localToWorldMatrix;
        // With nothing alive the box shrinks to a point at the object, since the loop below would
        // leave its limits inverted.
        if (alive == 0 || particles == null) { box = new Bounds(new Vector3(m.M41, m.M42, m.M43), Vector3.Zero); return; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var off = simulationSpace == ParticleSimulationSpace.Local ? new Vector2(m.M41, m.M42) : Vector2.Zero;
        for (int i = 0; i < alive; i++)
        {
            var p = particles[i].position + off;
            // Padding by the full size covers any rotation at the starting size, as a square's
            // corner lies about 0.71 of its side from the centre.
            float h = particles[i].size;
            x0 = MathF.Min(x0, p.X - h); x1 = MathF.Max(x1, p.X + h);
            y0 = MathF.Min(y0, p.Y - h); y1 = MathF.Max(y1, p.Y + h);
        }
        box = new Bounds(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, m.M43), new Vector3(x1 - x0, y1 - y0, 0f));
    }

    public override Bounds bounds => box;

    internal override void Emit(DrawListBuilder into, Camera cam)
    {
        if (particles == null || alive == 0) return;
        var m = transform.localToWorldMatrix;
        var off = simulationSpace == ParticleSimulationSpace.Local ? new Vector2(m.M41, m.M42) : Vector2.Zero;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        sprite?.GetUV(out u0, out v0, out u1, out v1);
        // Without a sprite, texture 0 and the full 0..1 range draw plain coloured squares.
        into.BeginTriangles(sprite?.textureId ?? 0);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.life;
            var col = p.color * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, t);
            if (col.a <= 0f) continue;
            // Half the side after scaling: with sizeOverLifetimeEnd 0, a particle halfway through
            // life has a quarter of its starting size here.
            float half = p.size * (1f + (sizeOverLifetimeEnd - 1f) * t) * 0.5f;
            var c = p.position + off;
            float rc = MathF.Cos(p.rotation * Mathf.Deg2Rad) * half, rs = MathF.Sin(p.rotation * Mathf.Deg2Rad) * half;
            // ax and ay are the square's rotated half-axes; adding and subtracting them gives the
            // corners in the clockwise order Quad expects.
            var ax = new Vector2(rc, rs);
            var ay = new Vector2(-rs, rc);
            into.Quad(cam.WorldToDraw(c - ax + ay), cam.WorldToDraw(c + ax + ay), cam.WorldToDraw(c + ax - ay), cam.WorldToDraw(c - ax - ay), u0, v0, u1, v1, col);
        }
    }

    /// <summary>
    /// Systems seeded after this repeat the same sequence of seeds; those already seeded keep their
    /// own stream.
    /// </summary>
    internal static void ResetSeeds() => seeds = 0x9E3779B9u;
}
