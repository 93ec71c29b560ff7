/*
 * Checks where skeleton attachments land on screen by running whole engine frames and reading back
 * the vertices in DrawList.Current. The constructor rebuilds the static atlas store and adds the
 * camera, a test spawns and alters a TinySkeleton, and Frames makes the engine draw it. Quad and
 * ToWorld then turn draw-space vertices back into world units, so expected values can be worked
 * out by hand from the bones. Reading before Frames would see nothing of the new skeleton.
 */
using System;
using System.Numerics;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.Tests.Animation;

public class SkeletonRendererTests : EngineTest, IDisposable
{
    const float PixelsPerUnit = 72f; // a camera of orthographic size 5 on a 720-pixel-high draw space

    public SkeletonRendererTests()
    {
        Atlases.Clear();
        var atlas = Atlases.Create("tiny", "tiny.png", 64, 64);
        atlas.AddRegion("torso-plain", new Rect(0, 0, 16, 32), new Vector2(0.5f, 0.5f));
        // Its pivot is on the bottom edge, unlike torso-plain's centre, so a skin change moves the
        // quad as well as changing its picture.
        atlas.AddRegion("torso-red", new Rect(16, 0, 16, 32), new Vector2(0.5f, 0f));
        atlas.AddRegion("fist", new Rect(32, 0, 8, 8), new Vector2(0.5f, 0.5f));
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
    }

    void IDisposable.Dispose()
    {
        // Atlases is static, so the regions are dropped before the inherited Dispose, which the
        // unqualified call reaches because this implementation is explicit.
        Atlases.Clear();
        Dispose();
    }

    /// <summary>
    /// Undoes the camera: draw (640, 360) is the world origin and y is flipped, so draw (712, 288)
    /// becomes (1, 1).
    /// </summary>
    static Vector2 ToWorld(Vector2 draw) => new((draw.X - 640f) / PixelsPerUnit, (360f - draw.Y) / PixelsPerUnit);

    static (Vector2 min, Vector2 max, Color color) Quad(int index)
    {
        var list = DrawList.Current;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // An attachment takes six vertices, two triangles, so quad 1 is vertices 6 to 11. The
        // result is their bounding box, which ignores winding and mirroring.
        for (int i = index * 6; i < index * 6 + 6; i++)
        {
            var p = ToWorld(list.vertices[i].position);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max, list.vertices[index * 6].color);
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Visible_attachments_are_drawn_in_slot_order_on_their_bones()
    {
        var sa = TinySkeleton.Spawn();
        sa.transform.position = new Vector3(2f, 0f, 0f);
        Frames(1);
        Assert.Equal(12, DrawList.Current.vertexCount); // torso, then fist
        var torso = Quad(0);
        Near(new Vector2(1.5f, 0f), torso.min); // 1 x 2 about its centre pivot at the hip (2, 1)
        Near(new Vector2(2.5f, 2f), torso.max);
        var fist = Quad(1);
        Near(new Vector2(2.4f, 1.5f), fist.min); // 0.2 square, 0.6 up the arm from (2.5, 1)
        Near(new Vector2(2.6f, 1.7f), fist.max);
        Assert.True(sa.isVisible);
    }

    [Fact]
    public void The_tint_multiplies_slot_colours_and_an_invisible_skeleton_draws_nothing()
    {
        var sa = TinySkeleton.Spawn();
        sa.skeleton.FindSlot("hand")!.color = new Color(1f, 0f, 0f, 1f);
        sa.skeleton.color = new Color(1f, 1f, 1f, 0.5f);
        Frames(1);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), Quad(0).color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Quad(1).color);
        sa.skeleton.color = new Color(1f, 1f, 1f, 0f);
        Frames(1);
        Assert.Equal(0, DrawList.Current.vertexCount);
    }

    /// <summary>
    /// The half turn about y negates x, so the arm at 0.5 lands at -0.5. Red defines no hand
    /// attachment, so the fist must still come from the default skin.
    /// </summary>
    [Fact]
    public void Turning_the_object_to_face_left_mirrors_the_drawing_and_skins_change_pictures()
    {
        var sa = TinySkeleton.Spawn();
        sa.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        sa.skeleton.SetSkin("Red");
        Frames(1);
        var torso = Quad(0);
        Near(new Vector2(-0.5f, 1f), torso.min); // the red torso's pivot is its bottom edge
        Near(new Vector2(0.5f, 3f), torso.max);
        var fist = Quad(1);
        Near(new Vector2(-0.6f, 1.5f), fist.min);
    }

    [Fact]
    public void A_bone_set_in_late_update_is_what_gets_drawn()
    {
        var sa = TinySkeleton.Spawn();
        sa.gameObject.AddComponent<ArmDown>().sa = sa;
        Frames(2);
        var fist = Quad(1);
        Near(new Vector2(1f, 0.9f), fist.min); // the arm points along +x: the fist is at (1.1, 1)
        Near(new Vector2(1.2f, 1.1f), fist.max);
    }

    sealed class ArmDown : Behaviour
    {
        public SkeletonAnimation? sa;
        protected internal override void LateUpdate() => sa!.skeleton.FindBone("arm")!.rotation = 0f;
    }

    [Fact]
    public void A_missing_region_is_reported_once_and_the_rest_still_draws()
    {
        var sa = TinySkeleton.Spawn();
        sa.skeleton.SetAttachment("hand", "gun"); // "pistol" is not in the atlas
        Frames(3);
        // Only the torso's six vertices remain. Three frames ran, so a report per frame would give
        // three log lines.
        Assert.Equal(6, DrawList.Current.vertexCount);
        int lines = 0;
        foreach (var l in Log.Recent) if (l.Contains("'pistol'")) lines++;
        Assert.Equal(1, lines);
    }
}
