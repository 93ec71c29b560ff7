/*
 * Answers circle, point and ray queries against the shared physics world, and keeps the settings
 * and layer table that go with them. A query writes its inputs to static fields, the world calls a
 * cached callback for each candidate fixture, and the query then reads the result back from those
 * fields. This avoids a closure per call, but it means one query of a kind at a time. Circle,
 * point and ray queries each have their own fields, so a ray query can call OverlapPoint midway.
 * Accepts is the filter shared by all the callbacks.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>
/// World settings, the layer collision matrix and the queries. Queries see only colliders whose layer
/// is in the mask, and triggers only while <see cref="queriesHitTriggers"/> is on. A ray that starts
/// inside a collider hits it at distance 0 while <see cref="queriesStartInColliders"/> is on.
/// </summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = -1;
    /// <summary>
    /// The end of a ray is computed as origin + dir * length, and an infinite length would turn a
    /// zero component of dir into NaN.
    /// </summary>
    const float LongestRay = 100000f; // metres; "infinite" rays stop here

    public static Vector2 gravity = new(0f, -9.81f);
    public static bool queriesHitTriggers = true;
    public static bool queriesStartInColliders = true;

    /// <summary>
    /// Bit b of entry a is set while layers a and b collide. The table must stay symmetric, so the
    /// setters write both halves: ignoring 3 and 5 clears bit 5 of entry 3 and bit 3 of entry 5.
    /// </summary>
    static readonly int[] collisionMasks = NewMatrix();

    static int[] NewMatrix()
    {
        var m = new int[32];
        Array.Fill(m, -1);
        return m;
    }

    /// <summary>
    /// Keep these values equal to the field initialisers. The table is refilled in place, and
    /// unlike the layer setters this does not refilter.
    /// </summary>
    internal static void ResetSettings()
    {
        gravity = new Vector2(0f, -9.81f);
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        Array.Fill(collisionMasks, -1);
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            collisionMasks[layer1] &= ~(1 << layer2);
            collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1 << layer2;
            collisionMasks[layer2] |= 1 << layer1;
        }
        PhysicsWorld.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (collisionMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return collisionMasks[layer];
    }

    /// <summary>
    /// Replaces the whole row of the layer and mirrors each bit into the other layers' rows, so a
    /// layer missing from the mask stops colliding from both sides.
    /// </summary>
    public static void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < 32; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { collisionMasks[layer] |= 1 << other; collisionMasks[other] |= 1 << layer; }
            else { collisionMasks[layer] &= ~(1 << other); collisionMasks[other] &= ~(1 << layer); }
        }
        PhysicsWorld.RefilterAll();
    }

    static void CheckLayer(int layer)
    {
        // The cast turns a negative number into a huge one, so one comparison rejects both -1 and
        // 32. Shift counts wrap at 32, so an unchecked 1 << 32 would quietly mean layer 0.
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is not in 0..31");
    }

    /// <summary>
    /// The collider is only meaningful when this returns true. Fixtures whose tag is not a
    /// Collider2D are skipped, and the layer is read from the collider's owner at query time.
    /// </summary>
    static bool Accepts(Fixture f, int layerMask, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c) return false;
        if (f.IsSensor && !queriesHitTriggers) return false;
        if ((layerMask & (1 << (c.owner!.layer & 31))) == 0) return false;
        collider = c;
        return true;
    }

    // ---- circle overlap

    static readonly CircleShape probe = new(0.5f, 1f);
    /// <summary>
    /// Valid only while RunOverlap is running. One of probeInto and probeList is set and the other
    /// is null, which tells the callback where to store hits.
    /// </summary>
    static ATransform probeXf;
    static int probeMask;
    static Collider2D?[]? probeInto;
    static List<Collider2D>? probeList;
    static int probeCount;
    static readonly QueryReportFixtureDelegate overlapCallback = OverlapCandidate;

    /// <summary>The first collider touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        // With one slot the query stops at the second collider it finds touching. The result is
        // the first one reported, not the nearest. The slot is emptied afterwards so the static
        // array does not keep the collider alive.
        one[0] = null;
        int n = OverlapCircleNonAlloc(point, radius, one, layerMask);
        var hit = n > 0 ? one[0] : null;
        one[0] = null;
        return hit;
    }

    static readonly Collider2D?[] one = new Collider2D?[1];

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircle(point, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the circle; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D?[] results, int layerMask = DefaultRaycastLayers)
    {
        probeInto = results;
        probeList = null;
        return RunOverlap(point, radius, layerMask);
    }

    /// <summary>Clears and fills <paramref name="results"/> with the colliders touching the circle.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        probeInto = null;
        probeList = results;
        return RunOverlap(point, radius, layerMask);
    }

    static int RunOverlap(Vector2 point, float radius, int layerMask)
    {
        // A zero radius is still tested as a tiny circle.
        probe.Radius = MathF.Max(radius, 1e-4f);
        probeXf = new ATransform(new AVec(point.X, point.Y), 0f);
        probeMask = layerMask;
        probeCount = 0;
        // The box only gathers candidates; OverlapCandidate does the exact test on each.
        var box = new AABB(new AVec(point.X - radius, point.Y - radius), new AVec(point.X + radius, point.Y + radius));
        PhysicsWorld.world.QueryAABB(overlapCallback, ref box);
        // Dropped so the static fields do not hold on to the caller's array or list.
        probeInto = null;
        probeList = null;
        PhysicsDebug.RecordCircle(point, radius, probeCount > 0);
        return probeCount;
    }

    /// <summary>
    /// Returning true asks the world for the next candidate, false ends the query.
    /// </summary>
    static bool OverlapCandidate(Fixture f)
    {
        if (!Accepts(f, probeMask, out var c)) return true;
        // A collider can own several fixtures but is reported once; this also spares the shape
        // test for one already found.
        if (Contains(c)) return true;
        f.Body.GetTransform(out ATransform xf);
        var shape = f.Shape;
        bool touching = false;
        for (int child = 0; child < shape.ChildCount && !touching; child++)
            touching = Overlap2D.Test(probe, 0, probeXf, shape, child, xf);
        if (!touching) return true;
        if (probeList != null) probeList.Add(c);
        else if (probeInto != null)
        {
            // The array is full: stop without counting this collider, so the returned count never
            // exceeds the array's length.
            if (probeCount >= probeInto.Length) return false;
            probeInto[probeCount] = c;
        }
        probeCount++;
        return true;
    }

    /// <summary>
    /// In array mode only the first probeCount slots are searched, as later ones may hold leftovers
    /// from an earlier call.
    /// </summary>
    static bool Contains(Collider2D c)
    {
        if (probeList != null) return probeList.Contains(c);
        if (probeInto != null)
            for (int i = 0; i < probeCount; i++)
                if (probeInto[i] == c) return true;
        return false;
    }

    /// <summary>
    /// Uses a box of zero size, then tests each candidate's real shape. Where colliders overlap,
    /// the first one reported wins.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        pointQuery = new AVec(point.X, point.Y);
        pointMask = layerMask;
        pointHit = null;
        var box = new AABB(pointQuery, pointQuery);
        PhysicsWorld.world.QueryAABB(pointCallback, ref box);
        var hit = pointHit;
        pointHit = null;
        return hit;
    }

    static AVec pointQuery;
    static int pointMask;
    static Collider2D? pointHit;
    static readonly QueryReportFixtureDelegate pointCallback = PointCandidate;

    static bool PointCandidate(Fixture f)
    {
        if (!Accepts(f, pointMask, out var c)) return true;
        if (!f.TestPoint(ref pointQuery)) return true;
        pointHit = c;
        return false;
    }

    // ---- rays

    static int rayMask;
    static RaycastHit2D[]? rayInto;
    static int rayCount;
    static RaycastHit2D rayBest;
    /// <summary>
    /// Length of the current ray in metres, after clamping; the callbacks multiply a hit's fraction
    /// by it to get the distance.
    /// </summary>
    static float rayLength;
    static Vector2 rayOrigin;
    static readonly RayCastReportFixtureDelegate closestCallback = ClosestCandidate;
    static readonly RayCastReportFixtureDelegate allCallback = AllCandidate;

    /// <summary>The nearest collider along the ray within <paramref name="distance"/>; false when none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!Prepare(origin, direction, distance, layerMask, out var dir)) return default;
        rayBest = default;
        if (queriesStartInColliders)
        {
            // The point test comes first because a hit at distance 0 beats anything the cast could
            // find. Its normal points back along the ray, as no surface was crossed.
            var start = OverlapPoint(origin, layerMask);
            if (start != null)
            {
                var inside = new RaycastHit2D { collider = start, point = origin, normal = -dir, distance = 0f, fraction = 0f };
                PhysicsDebug.RecordRay(origin, origin + dir * rayLength, true, origin);
                return inside;
            }
        }
        var end = origin + dir * rayLength;
        PhysicsWorld.world.RayCast(closestCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var hit = rayBest;
        rayBest = default;
        PhysicsDebug.RecordRay(origin, end, hit.collider != null, hit.point);
        return hit;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var buffer = new RaycastHit2D[64];
        int n;
        // A full buffer may have left hits out, so the cast is repeated with twice the room.
        // Exactly 64 results therefore cost a second run with 128.
        while ((n = RaycastNonAlloc(origin, direction, buffer, distance, layerMask)) == buffer.Length)
            buffer = new RaycastHit2D[buffer.Length * 2];
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Fills <paramref name="results"/> with hits ordered by distance; returns how many.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // AddSorted needs at least one slot, so an empty array leaves here.
        if (results.Length == 0 || !Prepare(origin, direction, distance, layerMask, out var dir)) return 0;
        rayInto = results;
        rayCount = 0;
        var end = origin + dir * rayLength;
        PhysicsWorld.world.RayCast(allCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        if (queriesStartInColliders)
        {
            var start = OverlapPoint(origin, layerMask);
            // Added after the cast, yet its fraction of 0 sorts it to the front.
            if (start != null) AddSorted(new RaycastHit2D { collider = start, point = origin, normal = -dir, distance = 0f, fraction = 0f });
        }
        int n = rayCount;
        // one collider may report several shapes: keep its nearest
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (results[j].collider == results[i].collider)
                {
                    // The hits are sorted, so the earlier of two is the nearer and the later one
                    // is cut out. For A, B, A the last is removed and n drops to 2; j steps back
                    // to check the hit that moved into its slot.
                    Array.Copy(results, j + 1, results, j, n - j - 1);
                    n--;
                    j--;
                }
        // Clears the slots freed by removing duplicates; those past rayCount are left as the
        // caller had them.
        for (int i = n; i < rayCount; i++) results[i] = default;
        rayInto = null;
        PhysicsDebug.RecordRay(origin, end, n > 0, n > 0 ? results[0].point : end);
        return n;
    }

    static bool Prepare(Vector2 origin, Vector2 direction, float distance, int layerMask, out Vector2 dir)
    {
        dir = Vector2.Zero;
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too. A zero direction or a negative
        // distance is also refused, and the caller then reports no hit.
        if (!(len > 1e-12f) || !(distance >= 0f) || float.IsNaN(origin.X) || float.IsNaN(origin.Y)) return false;
        dir = direction / len;
        // Infinity becomes 100000, and a distance of 0 becomes a tiny length so the ray still has
        // two distinct ends.
        rayLength = MathF.Max(MathF.Min(distance, LongestRay), 1e-6f);
        rayMask = layerMask;
        rayOrigin = origin;
        return true;
    }

    /// <summary>
    /// Returning the fraction shortens the ray to this hit, so later reports can only be as near or
    /// nearer and the last one written is the closest. Returning -1 ignores the fixture and leaves
    /// the ray as it was.
    /// </summary>
    static float ClosestCandidate(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, rayMask, out var c)) return -1f;
        rayBest = new RaycastHit2D
        {
            collider = c,
            point = new Vector2(point.X, point.Y),
            normal = new Vector2(normal.X, normal.Y),
            fraction = fraction,
            distance = fraction * rayLength,
        };
        return fraction;
    }

    static float AllCandidate(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, rayMask, out var c)) return -1f;
        AddSorted(new RaycastHit2D
        {
            collider = c,
            point = new Vector2(point.X, point.Y),
            normal = new Vector2(normal.X, normal.Y),
            fraction = fraction,
            distance = fraction * rayLength,
        });
        // Keeps the ray at full length so farther hits are reported too.
        return 1f;
    }

    /// <summary>
    /// Inserts by fraction; once the array is full, the farthest hit gives way. With 0.2 and 0.6 in
    /// an array of two, 0.4 overwrites 0.6 and the count stays 2, while 0.7 would be dropped.
    /// </summary>
    static void AddSorted(RaycastHit2D h)
    {
        var into = rayInto!;
        int n = rayCount;
        if (n >= into.Length)
        {
            if (into[n - 1].fraction <= h.fraction) return;
            n--;
        }
        int at = n;
        while (at > 0 && into[at - 1].fraction > h.fraction) { into[at] = into[at - 1]; at--; }
        into[at] = h;
        rayCount = n + 1;
    }

    /// <summary>
    /// The direction need not be unit length, as Prepare normalises it. Equal start and end give a
    /// zero direction, hence no hit.
    /// </summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
        => Raycast(start, end - start, Vector2.Distance(start, end), layerMask);
}
