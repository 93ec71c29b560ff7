using System;
using System.Runtime.CompilerServices;
using System.Reflection;
using System.Reflection.Emit;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Gravewood.Engine.Physics;

/// <summary>
/// Bodies and shapes taken out of the library's world are put back as new ones instead of being remade,
/// so a collider switched off and on (a pooled bullet, an acid stream) or reshaped allocates nothing.
/// A reused one is made exactly what the library's own constructors make: every plain field comes from
/// a pristine instance, and a shape is filled by the same steps the library's shape constructors take.
/// </summary>
internal static class LibraryReuse
{
    static readonly Body pristineBody = new();
    static readonly Fixture pristineFixture = (Fixture)Activator.CreateInstance(typeof(Fixture), nonPublic: true)!;
    // the body keeps its world link (empty once removed) and its fixture list; a fixture its shape and proxy slots
    static readonly Action<Body, Body> resetBody = Copier<Body>(f => f.Name != nameof(Body.FixtureList) && f.FieldType != typeof(World));
    static readonly Action<Fixture, Fixture> resetFixture = Copier<Fixture>(f => f.FieldType != typeof(Shape) && f.FieldType != typeof(FixtureProxy[]));

    // the library keeps ended contacts for new ones but makes a new one whenever more touch at once than ever
    // before; a level's worth is made while it loads. Written against the library's 2.2.0 internals.
    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    static extern Contact NewContact(Fixture? fA, int indexA, Fixture? fB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    static extern ref ContactListHead PoolOf(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    static extern void SetNext(Contact c, Contact? next);

    static World? pooledFor;
    static int pooled;

    /// <summary>Makes ended contacts ahead until <paramref name="count"/> wait in the world's pool (doubling, as colliders arrive).</summary>
    internal static void ReserveContacts(World world, int count, bool exactly = false)
    {
        if (world != pooledFor) { pooledFor = world; pooled = 0; }
        if (pooled >= count) return;
        if (!exactly) count = Math.Max(count, 2 * pooled);
        var pool = PoolOf(world.ContactManager);
        for (; pooled < count; pooled++)
        {
            var c = NewContact(null, 0, null, 0);
            SetNext(c, pool.Next);
            SetNext(pool, c);
        }
    }

    // the broad phase gathers a step's new pairs in a buffer that doubles when a step finds more than ever
    // before; its pair type is the library's own, so the bigger buffer is made through reflection, before play
    static FieldInfo? pairBuffer, pairCapacity;

    /// <summary>Room in the broad phase for <paramref name="count"/> new pairs in one step.</summary>
    internal static void ReservePairs(World world, int count)
    {
        var broad = world.ContactManager.BroadPhase;
        pairBuffer ??= Declared(broad.GetType(), "_pairBuffer");
        pairCapacity ??= Declared(broad.GetType(), "_pairCapacity");
        if (pairBuffer == null || pairCapacity == null || pairBuffer.GetValue(broad) is not Array old || old.Length >= count) return;
        var grown = Array.CreateInstance(old.GetType().GetElementType()!, count);
        Array.Copy(old, grown, old.Length);
        pairBuffer.SetValue(broad, grown);
        pairCapacity.SetValue(broad, count);
    }

    // a private field of the type or of one of its bases
    static FieldInfo? Declared(Type? t, string name)
    {
        for (; t != null; t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    /// <summary>Compiles the resets (once, before play: the first reuse must not allocate).</summary>
    internal static void Prepare()
    {
        resetBody(pristineBody, new Body());
        resetFixture(pristineFixture, (Fixture)Activator.CreateInstance(typeof(Fixture), nonPublic: true)!);
    }

    /// <summary>What <c>world.CreateBody</c> gives, from the body last taken out of the world when it is free.</summary>
    internal static Body TakeBody(ref Body? spare, Vector2 position, float rotation, BodyType type)
    {
        var b = spare;
        spare = null;
        var world = PhysicsWorld.world;
        if (b == null || b.GetType() != typeof(Body) || b.World != null || b.FixtureList.Count > 0)
            return world.CreateBody(position, rotation, type);
        resetBody(pristineBody, b);
        b.Position = position;
        b.Rotation = rotation;
        b.BodyType = type;
        world.Add(b);
        return b;
    }

    /// <summary>A fixture out of every body, made what <c>new Fixture(shape)</c> makes before its shape is filled.</summary>
    internal static bool Free(Fixture f) => f.Body == null && f.GetType() == typeof(Fixture);

    internal static void ResetFixture(Fixture f) => resetFixture(pristineFixture, f);

    /// <summary>The circle <c>new CircleShape(radius, density) { Position = at }</c> would be.</summary>
    internal static void FillCircle(CircleShape c, float radius, float density, Vector2 at)
    {
        c.MassData = default;
        c.Density = density;
        c.Radius = radius;
        c.Position = at;
    }

    /// <summary>The polygon <c>new PolygonShape(outline, density)</c> would be, for a convex outline of at most 8 points.</summary>
    internal static void FillPolygon(PolygonShape p, Vertices outline, float density)
    {
        var verts = p.Vertices;
        verts.Clear();
        if (!nkast.Aether.Physics2D.Settings.UseConvexHullPolygons) verts.AddRange(outline);
        else if (outline.Count <= 3)
        {
            verts.AddRange(outline);
            verts.ForceCounterClockWise();
        }
        else GiftWrapInto(outline, verts);
        var normals = p.Normals;
        normals.Clear();
        for (int i = 0; i < verts.Count; i++)
        {
            int next = i + 1 < verts.Count ? i + 1 : 0;
            Vector2 edge = verts[next] - verts[i];
            var n = new Vector2(edge.Y, -edge.X);
            n.Normalize();
            normals.Add(n);
        }
        p.MassData = default;
        p.Density = density;
    }

    // the library's gift wrap (the same order and the same ties), into a list that is already there
    static void GiftWrapInto(Vertices vertices, Vertices into)
    {
        int count = vertices.Count;
        int start = 0;
        float right = vertices[0].X;
        for (int i = 1; i < count; i++)
        {
            float x = vertices[i].X;
            if (x > right || (x == right && vertices[i].Y < vertices[start].Y))
            {
                start = i;
                right = x;
            }
        }
        Span<int> hull = stackalloc int[count];
        int n = 0, point = start, endPoint;
        do
        {
            hull[n] = point;
            endPoint = 0;
            for (int j = 1; j < count; j++)
            {
                if (endPoint == point)
                {
                    endPoint = j;
                    continue;
                }
                Vector2 a = vertices[endPoint] - vertices[hull[n]];
                Vector2 b = vertices[j] - vertices[hull[n]];
                float c = MathUtils.Cross(ref a, ref b);
                if (c < 0f) endPoint = j;
                if (c == 0f && b.LengthSquared() > a.LengthSquared()) endPoint = j;
            }
            n++;
            point = endPoint;
        }
        while (endPoint != start);
        for (int k = 0; k < n; k++) into.Add(vertices[hull[k]]);
    }

    static Action<T, T> Copier<T>(Func<FieldInfo, bool> copied)
    {
        var dm = new DynamicMethod("Reset" + typeof(T).Name, null, new[] { typeof(T), typeof(T) }, typeof(T), skipVisibility: true);
        var il = dm.GetILGenerator();
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!copied(f)) continue;
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<T, T>>();
    }
}
