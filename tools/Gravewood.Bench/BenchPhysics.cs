using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Bench;

/// <summary>
/// A busy level: 2000 static tiles on 20 ledges, 300 dynamic crates and balls walking to and fro on
/// them, 200 kinematic trigger bullets crossing the whole field with listeners on every bullet; the
/// target is checked on that. A second run adds 100 still trigger coins and a swinging trigger hand
/// on every tenth walker, which cost the solid bodies a look of their own for triggers.
/// One frame of 0.02 s is one physics step with its messages.
/// </summary>
public sealed class BenchPhysics : IBench
{
    const int Statics = 2000, Dynamics = 300, Triggers = 200, StillTriggers = 100;
    const float Width = 100f; // metres of each ledge
    const float LedgeGap = 5f; // metres between ledges

    public string Name => "physics";
    public string Summary => "300 dynamic bodies, 2000 static colliders, 200 triggers crossing: one physics step";

    sealed class HitCounter : Behaviour
    {
        public static int enters, exits;
        protected override void OnTriggerEnter2D(Collider2D other) => enters++;
        protected override void OnTriggerExit2D(Collider2D other) => exits++;
    }

    public int Run(string[] args)
    {
        string only = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "";
        if (only == "wide") return WideMap() ? 0 : 1;
        if (only == "stacked") { StackedCases(); return 0; }
        if (only != "") { Console.Error.WriteLine($"physics: unknown part '{only}' (wide, stacked, or none for all)"); return 2; }
        var spy = args.Length > 0 && args[0] == "--alloc-types" ? new AllocSpy() : null;
        var plain = Scene(false, "physics step (300 dynamic, 2000 static, 200 kinematic triggers)");
        var full = Scene(true, "physics step, plus 100 still triggers and 30 swinging trigger hands");
        spy?.Report();
        var q = Queries();
        bool ok = plain.medianMs <= 1.5 && plain.bytesPerStep == 0 && full.bytesPerStep == 0 && q.bytesPerStep == 0;
        Console.WriteLine(ok ? "  within target (median <= 1.5 ms, 0 bytes per step)" : "  OUTSIDE target (median <= 1.5 ms, 0 bytes per step)");
        bool wideOk = WideMap();
        StackedCases();
        return ok && wideOk ? 0 : 1;
    }

    static bool WideMap()
    {
        // both strips once first for the JIT, so neither is timed while its code is still being compiled
        Strip(1, print: false);
        Strip(16, print: false);
        var real = Strip(1);
        var wide = Strip(16);
        double ratio = wide.medianMs / real.medianMs;
        bool ok = ratio <= 1.5 && wide.bytesPerStep == 0;
        Console.WriteLine($"  16x wide / real: {ratio:0.00}x " + (ok ? "(within target: <= 1.5x, 0 bytes per step)" : "(OUTSIDE target: <= 1.5x, 0 bytes per step)"));
        return ok;
    }

    static void StackedCases()
    {
        foreach (int n in new[] { 1000, 2000, 3000 }) Stacked(n);
    }

    // A level's strip: ground tiles, still coins (kinematic bodies with a trigger circle, as the game's
    // coins are) every 1.5 m, and what moves near the screen: a player walking to and fro over the
    // coins and eight patrolling walkers. The wide map repeats the ground and the coins; what moves stays.
    static (double medianMs, double p95Ms, long bytesPerStep) Strip(int widths, bool print = true)
    {
        const float RealWidth = 300f;
        FrameLoop.ResetAll(7);
        HitCounter.enters = HitCounter.exits = 0;
        float width = RealWidth * widths;
        for (int i = 0; i < (int)width; i++)
        {
            var tile = new GameObject("tile") { layer = Layers.Ground };
            tile.transform.position = new Vector3(i + 0.5f, -0.25f, 0f);
            tile.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.5f);
        }
        int coins = (int)(width / 1.5f);
        for (int i = 0; i < coins; i++) Coin(new Vector2(i * 1.5f + 0.75f, 1.2f + (i % 3) * 0.4f));
        var movers = new Rigidbody2D[9];
        for (int i = 0; i < movers.Length; i++)
        {
            var go = new GameObject(i == 0 ? "player" : "walker") { layer = i == 0 ? Layers.Player : Layers.Enemy };
            go.transform.position = new Vector3(10f + i * 4f, 0.6f, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 1.2f);
            go.AddComponent<HitCounter>();
            movers[i] = rb;
        }
        int frame = 0;
        void Step()
        {
            frame++;
            for (int i = 0; i < movers.Length; i++)
            {
                var rb = movers[i];
                // the player runs across a screen and back, the walkers patrol two seconds each way
                float dir = ((frame / (i == 0 ? 200 : 100) + i) & 1) == 0 ? 1f : -1f;
                rb.velocity = new Vector2((i == 0 ? 6f : 2f) * dir, rb.velocity.Y);
            }
            FrameLoop.Frame(0.02f);
        }
        var r = Measure.Steps(Step, warmup: 400, samples: 2000);
        if (!print) return r;
        Measure.Print($"level strip {width:0} m: {(int)width} tiles, {coins} still coins, 9 moving bodies", r);
        Console.WriteLine($"  trigger enters {HitCounter.enters}, exits {HitCounter.exits}");
        return r;
    }

    // The hostile case: n coins stacked at one spot, every coin overlapping every other, and a player
    // walking through the stack. The first frame makes every pair once; after that a frame costs what
    // the pairs are.
    static void Stacked(int n)
    {
        FrameLoop.ResetAll(7);
        HitCounter.enters = HitCounter.exits = 0;
        var floor = new GameObject("floor") { layer = Layers.Ground };
        floor.transform.position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(100f, 0.5f);
        for (int i = 0; i < n; i++) Coin(new Vector2(0f, 1f));
        var go = new GameObject("player") { layer = Layers.Player };
        go.transform.position = new Vector3(-3f, 0.6f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 1.2f);
        go.AddComponent<HitCounter>();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameLoop.Frame(0.02f);
        double first = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var r = Measure.Steps(() => { rb.velocity = new Vector2(6f, rb.velocity.Y); FrameLoop.Frame(0.02f); }, warmup: 6, samples: 50);
        Measure.Print($"{n} coins stacked at one spot, a player walking through: first frame {first:0} ms, then", r);
        Console.WriteLine($"  trigger enters {HitCounter.enters}, touching pairs {PhysicsDebug.touchingPairs}");
    }

    static void Coin(Vector2 at)
    {
        var coin = new GameObject("coin") { layer = Layers.Pickup };
        coin.transform.position = new Vector3(at.X, at.Y, 0f);
        coin.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = coin.AddComponent<CircleCollider2D>();
        c.radius = 0.3f;
        c.isTrigger = true;
        coin.AddComponent<HitCounter>();
    }

    static (double medianMs, double p95Ms, long bytesPerStep) Scene(bool extras, string what)
    {
        FrameLoop.ResetAll(7);
        HitCounter.enters = HitCounter.exits = 0;
        int stillTriggers = extras ? StillTriggers : 0;
        int ledges = Statics / (int)Width;
        for (int i = 0; i < Statics; i++)
        {
            var tile = new GameObject("tile") { layer = Layers.Ground };
            tile.transform.position = new Vector3(i % (int)Width, (i / (int)Width) * LedgeGap, 0f);
            tile.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.5f);
        }
        // coins and water stand still: solid bodies must find them from their side
        for (int i = 0; i < stillTriggers; i++)
        {
            var coin = new GameObject("coin") { layer = Layers.Pickup };
            coin.transform.position = new Vector3((i * 9.1f) % Width, (i % ledges) * LedgeGap + 0.8f, 0f);
            var c = coin.AddComponent<CircleCollider2D>();
            c.radius = 0.3f;
            c.isTrigger = true;
        }
        var walkers = new Rigidbody2D[Dynamics];
        var hands = new System.Collections.Generic.List<Transform>();
        for (int i = 0; i < Dynamics; i++)
        {
            var go = new GameObject("walker") { layer = Layers.Enemy };
            go.transform.position = new Vector3(2f + (i * 7.3f) % (Width - 4f), (i % ledges) * LedgeGap + 1f, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.9f);
            else go.AddComponent<CircleCollider2D>().radius = 0.35f;
            rb.freezeRotation = i % 4 == 0;
            walkers[i] = rb;
            if (extras && i % 10 == 0)
            {
                // every tenth walker swings a trigger hand, as attacking zombies do
                var hand = new GameObject("hand") { layer = Layers.EnemyWeapon };
                hand.transform.SetParent(go.transform, false);
                var h = hand.AddComponent<BoxCollider2D>();
                h.size = new Vector2(0.3f, 0.15f);
                h.isTrigger = true;
                hands.Add(hand.transform);
            }
        }
        var bullets = new Rigidbody2D[Triggers];
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject("bullet") { layer = Layers.PlayerBullet };
            go.transform.position = new Vector3((i * 13.7f) % Width, (i % ledges) * LedgeGap + 0.5f + (i % 3) * 0.3f, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = 0.1f;
            c.isTrigger = true;
            go.AddComponent<HitCounter>();
            rb.velocity = new Vector2(i % 2 == 0 ? 15f : -15f, 0f);
            bullets[i] = rb;
        }

        int frame = 0;
        void Step()
        {
            frame++;
            for (int i = 0; i < walkers.Length; i++)
            {
                var rb = walkers[i];
                var v = rb.velocity;
                // walk two seconds each way, as patrolling enemies do
                float dir = ((frame / 100 + i) & 1) == 0 ? 1f : -1f;
                rb.velocity = new Vector2(2f * dir, v.Y);
            }
            for (int i = 0; i < bullets.Length; i++)
            {
                var rb = bullets[i];
                var p = rb.position;
                if (p.X > Width + 2f) rb.position = new Vector2(-2f, p.Y);
                else if (p.X < -2f) rb.position = new Vector2(Width + 2f, p.Y);
            }
            for (int i = 0; i < hands.Count; i++)
            {
                float swing = MathF.Sin((frame + i * 7) * 0.2f);
                hands[i].localPosition = new Vector3(0.4f + 0.2f * swing, 0.1f, 0f);
                hands[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing);
            }
            FrameLoop.Frame(0.02f);
        }

        var r = Measure.Steps(Step, warmup: 500, samples: 2000);
        Measure.Print(what, r);
        Console.WriteLine($"  trigger enters {HitCounter.enters}, exits {HitCounter.exits}, touching pairs {PhysicsDebug.touchingPairs}, awake walkers {CountAwake(walkers)}");
        return r;
    }

    // what the player's sensors and the enemies ask each frame: rays and circle overlaps, on the last scene
    static (double medianMs, double p95Ms, long bytesPerStep) Queries()
    {
        int ledges = Statics / (int)Width;
        int ground = LayerMask.GetMask("Ground");
        var hits = new RaycastHit2D[8];
        int found = 0;
        void Ask()
        {
            for (int i = 0; i < 100; i++)
            {
                var from = new Vector2((i * 0.97f) % Width, (i % ledges) * LedgeGap + 1.5f);
                if (Physics2D.Raycast(from, -Vector2.UnitY, 2f, ground)) found++;
                if (Physics2D.OverlapCircle(from - new Vector2(0, 1.2f), 0.2f, ground) != null) found++;
                found += Physics2D.RaycastNonAlloc(from, Vector2.UnitX, hits, 3f);
            }
        }
        var q = Measure.Steps(Ask, warmup: 50, samples: 500);
        Measure.Print("queries (100 rays down, 100 circles, 100 rays across)", q);
        return q;
    }

    static int CountAwake(Rigidbody2D[] bodies)
    {
        int n = 0;
        foreach (var b in bodies) if (b.IsAwake()) n++;
        return n;
    }
}
