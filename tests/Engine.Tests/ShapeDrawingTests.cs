/*
 * Draws one Image for each shape through the UI into a device that only notes the points it is
 * given, then compares them with a list built here. Expected goes through the same shapes in the
 * same order as the drawing, and W carries each local point into world space. As the comparison is
 * exact, both the order of the points and the order of the float operations in Expected matter: a
 * rewrite that is equal on paper can round differently and fail.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;

namespace Engine.Tests;

/// <summary>
/// The drawn shapes keep their exact points: the triangles a circle, ring, rounded rectangle and star turn
/// into are compared, bit for bit, with points worked out directly from each shape's angles.
/// </summary>
public class ShapeDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Capture : IRenderDevice
    {
        /// <summary>
        /// Triangles add three points and quads four, in the order of the calls. Colours, textures
        /// and text are not recorded.
        /// </summary>
        public readonly List<Vector2> Points = new();
        public Vector2 WindowSize => new(720, 1280);
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Points.AddRange([a, b, c]);
        public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Points.AddRange([a, b, c, d]);
        public void DrawTexturedQuad(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color tint) { }
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) { }
        public Vector2 MeasureText(string text, float fontSize) => NullRenderDevice.MeasureApprox(text, fontSize);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// Takes a point in the plane z = 0 through the matrix and drops the resulting z.
    /// </summary>
    private static Vector2 W(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private static List<Vector2> Expected(SpriteShape shape, RectF r, Matrix4x4 m, float radius)
    {
        var p = new List<Vector2>();
        // Centre and half sizes. With different half sizes, here 68.65 and 45.85, the circle, ring
        // and star are stretched to fill the rectangle.
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        switch (shape)
        {
            case SpriteShape.Circle or SpriteShape.Ring:
                for (var i = 0; i < 40; i++)
                {
                    // 40 steps of 9 degrees. Each angle is worked out from its index and not by
                    // adding up, so rounding does not build up and the end of one step equals the
                    // start of the next.
                    var a0 = MathF.Tau * i / 40;
                    var a1 = MathF.Tau * (i + 1) / 40;
                    var o0 = W(m, cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry);
                    var o1 = W(m, cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry);
                    // A circle is a fan of triangles from the centre; a ring is a quad per step,
                    // from the inner edge at 0.8 of the radius out, along and back in.
                    if (shape == SpriteShape.Circle) p.AddRange([W(m, cx, cy), o0, o1]);
                    else p.AddRange([W(m, cx + MathF.Cos(a0) * rx * 0.8f, cy + MathF.Sin(a0) * ry * 0.8f), o0, o1,
                        W(m, cx + MathF.Cos(a1) * rx * 0.8f, cy + MathF.Sin(a1) * ry * 0.8f)]);
                }
                break;
            case SpriteShape.RoundedRect:
                // The radius is held to half the shorter side, so opposite corners cannot overlap.
                // Here 17.5 is below 45.85 and stays.
                var rad = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
                // Three quads leave the four corners open: a middle part of full height, then the
                // left and right strips between the corners.
                p.AddRange([W(m, r.X + rad, r.Y), W(m, r.XMax - rad, r.Y), W(m, r.XMax - rad, r.YMax), W(m, r.X + rad, r.YMax)]);
                p.AddRange([W(m, r.X, r.Y + rad), W(m, r.X + rad, r.Y + rad), W(m, r.X + rad, r.YMax - rad), W(m, r.X, r.YMax - rad)]);
                p.AddRange([W(m, r.XMax - rad, r.Y + rad), W(m, r.XMax, r.Y + rad), W(m, r.XMax, r.YMax - rad), W(m, r.XMax - rad, r.YMax - rad)]);
                // Each corner's centre comes with the angle where its quarter starts, and six
                // slices of 15 degrees fill it.
                foreach (var (x, y, start) in new[] { (r.XMax - rad, r.YMax - rad, 0f), (r.X + rad, r.YMax - rad, MathF.PI / 2), (r.X + rad, r.Y + rad, MathF.PI), (r.XMax - rad, r.Y + rad, MathF.PI * 1.5f) })
                    for (var i = 0; i < 6; i++)
                    {
                        var a0 = start + MathF.PI / 2 * i / 6;
                        var a1 = start + MathF.PI / 2 * (i + 1) / 6;
                        p.AddRange([W(m, x, y), W(m, x + MathF.Cos(a0) * rad, y + MathF.Sin(a0) * rad), W(m, x + MathF.Cos(a1) * rad, y + MathF.Sin(a1) * rad)]);
                    }
                break;
            case SpriteShape.Star:
                for (var i = 0; i < 10; i++)
                {
                    var a0 = MathF.PI / 2 + MathF.Tau * i / 10;
                    var a1 = MathF.PI / 2 + MathF.Tau * (i + 1) / 10;
                    // Ten triangles of 36 degrees switch between tip and notch: for i = 0 the edge
                    // runs from a tip at 90 degrees to a notch at 126 degrees and 0.45 of the
                    // radius, and for i = 1 from that notch to the next tip.
                    var k0 = i % 2 == 0 ? 1f : 0.45f;
                    var k1 = i % 2 == 0 ? 0.45f : 1f;
                    p.AddRange([W(m, cx, cy), W(m, cx + MathF.Cos(a0) * rx * k0, cy + MathF.Sin(a0) * ry * k0), W(m, cx + MathF.Cos(a1) * rx * k1, cy + MathF.Sin(a1) * ry * k1)]);
                }
                break;
        }
        return p;
    }

    [Theory]
    [InlineData(SpriteShape.Circle)]
    [InlineData(SpriteShape.Ring)]
    [InlineData(SpriteShape.RoundedRect)]
    [InlineData(SpriteShape.Star)]
    public void A_shape_is_drawn_at_the_points_of_its_angles(SpriteShape shape)
    {
        var canvas = Canvas.CreateRoot("c");
        var go = new GameObject("shape", rect: true, parent: canvas.Transform);
        var rt = (RectTransform)go.Transform;
        // Uneven sizes, a rotation and a different scale on each axis make a swapped axis or a
        // skipped transform show up in the points.
        rt.Size = new Vector2(137.3f, 91.7f);
        rt.LocalPosition = new Vector3(13.1f, -27.9f, 0);
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.37f);
        rt.LocalScale = new Vector3(1.3f, 0.8f, 1);
        go.AddComponent<Image>().Sprite = new Sprite("s", shape, Color.White, CornerRadius: 17.5f);
        var device = new Capture();
        _host.Ui.Render(device);
        // Rectangle and matrix come from the transform itself, so this checks the outline of the
        // shape and not the layout.
        Assert.Equal(Expected(shape, rt.LocalRect, rt.LocalToWorld, 17.5f), device.Points);
    }
}
