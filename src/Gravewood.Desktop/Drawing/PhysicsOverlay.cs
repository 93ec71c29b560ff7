/*
 * Turns the physics debug data into thin quads of one white texture, coloured by their vertices.
 * Initialize makes the batch and the texture; Draw has the lists filled, then sends shapes through
 * Circle and Line and contacts through Rect into the batch. ToWindow takes world points to window
 * pixels before any width is applied, so lines and squares keep their thickness whatever the
 * camera shows. The quads wait in the batch until it is full or Draw flushes it at the end.
 */
using System;
using System.Collections.Generic;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// F3's physics view over the picture: every collider's outline (solid green when static, blue when
/// kinematic, yellow when dynamic and awake, grey asleep; triggers magenta), ray casts and circle
/// queries (red where they hit), and the contact points of the last step as small white squares.
/// </summary>
public sealed class PhysicsOverlay : IHostModule
{
    const float LineWidth = 2f; // window pixels
    const float ContactSize = 6f; // window pixels
    const int CircleSegments = 24;

    GravewoodGame host = null!;
    QuadBatcher? batch;
    Texture2D? white;
    readonly List<DebugShape> shapes = new();
    /// <summary>
    /// The corners of the shapes, end to end: a polygon, polyline or ray owns the pointCount
    /// entries from its firstPoint, so this list and shapes must come from the same Collect.
    /// </summary>
    readonly List<Vector2> points = new();
    readonly List<Vector2> contacts = new();

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        batch = new QuadBatcher(host.GraphicsDevice);
        white = new Texture2D(host.GraphicsDevice, 1, 1);
        white.SetData(new[] { XnaColor.White });
    }

    public void BeforeFrame(float deltaTime) { }

    public void Draw()
    {
        // Without a main camera no world point can be placed in the window, so nothing is
        // collected or drawn.
        if (!host.physicsView || batch == null || white == null || Camera.main is not { } cam) return;
        PhysicsDebug.Collect(shapes, points);
        PhysicsDebug.CollectContacts(contacts);
        var pp = host.GraphicsDevice.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        var view = box.ViewPixels;
        batch.Begin();
        // One texture and one clip serve the whole overlay, so only a full batch splits it; the
        // clip keeps shapes that reach past the view off the bars.
        batch.Use(white, new Rectangle(view.x, view.y, view.width, view.height));
        foreach (var d in shapes)
        {
            var c = ColourOf(d);
            switch (d.kind)
            {
                case DebugShapeKind.Circle:
                case DebugShapeKind.QueryCircle:
                    Circle(cam, box, d.center, d.radius, c);
                    // A collider's circle gets a spoke from centre to rim at its angle, since the
                    // outline alone would not show it turning.
                    if (d.kind == DebugShapeKind.Circle)
                        Line(cam, box, d.center, d.center + new Vector2(MathF.Cos(d.angle), MathF.Sin(d.angle)) * d.radius, c);
                    break;
                case DebugShapeKind.Polygon:
                    // The remainder closes the outline: with 4 points, k = 3 joins point 3 back to
                    // point 0.
                    for (int k = 0; k < d.pointCount; k++)
                        Line(cam, box, points[d.firstPoint + k], points[d.firstPoint + (k + 1) % d.pointCount], c);
                    break;
                case DebugShapeKind.Polyline:
                case DebugShapeKind.Ray:
                    // Left open: 4 points give 3 lines, and a single point gives none.
                    for (int k = 0; k + 1 < d.pointCount; k++) Line(cam, box, points[d.firstPoint + k], points[d.firstPoint + k + 1], c);
                    break;
            }
        }
        // Contacts come last, to lie on top of the outlines. One at window pixel (100, 50) covers
        // (97, 47) to (103, 53).
        foreach (var p in contacts)
        {
            var w = ToWindow(cam, box, p);
            Rect(w - new Vector2(ContactSize / 2), w + new Vector2(ContactSize / 2), XnaColor.White);
        }
        // What is still pending must go out here: the next Begin empties the batch without drawing
        // it.
        batch.Flush();
    }

    /// <summary>
    /// Queries are decided first, by hit alone, then triggers, so a trigger is magenta whatever its
    /// body type or sleep state.
    /// </summary>
    static XnaColor ColourOf(in DebugShape d)
    {
        if (d.kind is DebugShapeKind.Ray or DebugShapeKind.QueryCircle) return d.hit ? XnaColor.Red : new XnaColor(255, 255, 255, 160);
        if (d.isTrigger) return XnaColor.Magenta;
        return d.bodyType switch
        {
            RigidbodyType2D.Static => XnaColor.LimeGreen,
            RigidbodyType2D.Kinematic => XnaColor.DeepSkyBlue,
            _ => d.awake ? XnaColor.Yellow : XnaColor.Gray,
        };
    }

    /// <summary>
    /// In a 1920x1200 window the scale is 1.5 with bars of 60 above and below, so reference point
    /// (640, 360) lands on pixel (960, 600).
    /// </summary>
    static Vector2 ToWindow(Camera cam, in Letterbox box, Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new System.Numerics.Vector3(world, 0f));
        // screen points have y up; the reference view has y down
        return box.ReferenceToWindow(new Vector2(s.X, Camera.ReferenceHeight - s.Y));
    }

    void Circle(Camera cam, in Letterbox box, Vector2 center, float radius, XnaColor c)
    {
        for (int k = 0; k < CircleSegments; k++)
        {
            // Neighbouring chords share an angle, 15 degrees apart, and the last ends on a full
            // turn, so the ring closes.
            float a0 = k * MathF.Tau / CircleSegments, a1 = (k + 1) * MathF.Tau / CircleSegments;
            Line(cam, box, center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, c);
        }
    }

    void Line(Camera cam, in Letterbox box, Vector2 worldA, Vector2 worldB, XnaColor c)
    {
        var a = ToWindow(cam, box, worldA);
        var b = ToWindow(cam, box, worldB);
        var d = b - a;
        float len = d.Length();
        // Ends that fall on the same pixel position give no direction, and dividing by their
        // length would spoil the corners.
        if (len < 1e-3f) return;
        // Half the width to either side of the line: from (0, 0) to (10, 0), n is (0, 1) and the
        // quad spans y from -1 to 1.
        var n = new Vector2(-d.Y, d.X) / len * (LineWidth / 2);
        batch!.Quad(V(a + n, c), V(b + n, c), V(b - n, c), V(a - n, c));
    }

    void Rect(Vector2 a, Vector2 b, XnaColor c) => batch!.Quad(V(a, c), V(new Vector2(b.X, a.Y), c), V(b, c), V(new Vector2(a.X, b.Y), c));

    /// <summary>
    /// The texture is a single white pixel, so one coordinate does for all corners and the vertex
    /// colour comes through unchanged.
    /// </summary>
    static VertexPositionColorTexture V(Vector2 p, XnaColor c) => new(new Vector3(p.X, p.Y, 0f), c, Microsoft.Xna.Framework.Vector2.Zero);

    public void Dispose()
    {
        white?.Dispose();
        batch?.Dispose();
    }
}
