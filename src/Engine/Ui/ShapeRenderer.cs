using System.Numerics;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Ui;

/// <summary>Turns sprites (shapes) and fills into triangles in world space.</summary>
internal static class ShapeRenderer
{
    private const int CircleSegments = 40;

    public static void DrawImage(IRenderDevice device, RectTransform rt, Image image, Color color)
    {
        var r = rt.LocalRect;
        var m = rt.LocalToWorld;
        var shape = image.Sprite?.Shape ?? SpriteShape.Rect;

        if (image.Type == ImageType.Filled)
        {
            var amount = Math.Clamp(image.FillAmount, 0f, 1f);
            if (amount <= 0f) return;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    r = image.FillOrigin == 1
                        ? new RectF(r.XMax - r.Width * amount, r.Y, r.Width * amount, r.Height)
                        : new RectF(r.X, r.Y, r.Width * amount, r.Height);
                    break;
                case FillMethod.Vertical:
                    r = image.FillOrigin == 1
                        ? new RectF(r.X, r.YMax - r.Height * amount, r.Width, r.Height * amount)
                        : new RectF(r.X, r.Y, r.Width, r.Height * amount);
                    break;
                case FillMethod.Radial360:
                    if (amount < 1f) { DrawRadial(device, r, m, amount, image.FillOrigin, image.FillClockwise, color); return; }
                    break;
            }
        }

        switch (shape)
        {
            case SpriteShape.Circle:
                DrawEllipse(device, r, m, color, 0f);
                break;
            case SpriteShape.Ring:
                DrawEllipse(device, r, m, color, 0.8f);
                break;
            case SpriteShape.RoundedRect:
                DrawRoundedRect(device, r, m, color, image.Sprite!.CornerRadius);
                break;
            case SpriteShape.Triangle:
                device.FillTriangle(W(m, r.X, r.Y), W(m, r.XMax, r.Y), W(m, r.X + r.Width / 2, r.YMax), color);
                break;
            case SpriteShape.Diamond:
                {
                    float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
                    device.FillQuad(W(m, cx, r.Y), W(m, r.XMax, cy), W(m, cx, r.YMax), W(m, r.X, cy), color);
                    break;
                }
            case SpriteShape.Star:
                DrawStar(device, r, m, color);
                break;
            default:
                device.FillQuad(W(m, r.X, r.Y), W(m, r.XMax, r.Y), W(m, r.XMax, r.YMax), W(m, r.X, r.YMax), color);
                break;
        }

        if (image.Sprite is { Shape: SpriteShape.Glyph, Glyph.Length: > 0 } s)
        {
            var size = MathF.Min(r.Width, r.Height) * 0.6f;
            var text = device.MeasureText(s.Glyph, size);
            var center = W(m, r.X + r.Width / 2, r.Y + r.Height / 2);
            var gc = (s.GlyphColor ?? Color.White) with { A = color.A };
            device.DrawText(s.Glyph, new Vector2(center.X - text.X / 2, center.Y + text.Y / 2), size, gc);
        }
    }

    private static Vector2 W(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private static void DrawEllipse(IRenderDevice d, RectF r, Matrix4x4 m, Color c, float innerRatio)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        for (var i = 0; i < CircleSegments; i++)
        {
            var a0 = MathF.Tau * i / CircleSegments;
            var a1 = MathF.Tau * (i + 1) / CircleSegments;
            var o0 = W(m, cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry);
            var o1 = W(m, cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry);
            if (innerRatio <= 0) d.FillTriangle(W(m, cx, cy), o0, o1, c);
            else
            {
                var i0 = W(m, cx + MathF.Cos(a0) * rx * innerRatio, cy + MathF.Sin(a0) * ry * innerRatio);
                var i1 = W(m, cx + MathF.Cos(a1) * rx * innerRatio, cy + MathF.Sin(a1) * ry * innerRatio);
                d.FillQuad(i0, o0, o1, i1, c);
            }
        }
    }

    private static void DrawRoundedRect(IRenderDevice d, RectF r, Matrix4x4 m, Color c, float radius)
    {
        var rad = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (rad <= 0.5f) { d.FillQuad(W(m, r.X, r.Y), W(m, r.XMax, r.Y), W(m, r.XMax, r.YMax), W(m, r.X, r.YMax), c); return; }
        // Centre cross, then four corner fans.
        d.FillQuad(W(m, r.X + rad, r.Y), W(m, r.XMax - rad, r.Y), W(m, r.XMax - rad, r.YMax), W(m, r.X + rad, r.YMax), c);
        d.FillQuad(W(m, r.X, r.Y + rad), W(m, r.X + rad, r.Y + rad), W(m, r.X + rad, r.YMax - rad), W(m, r.X, r.YMax - rad), c);
        d.FillQuad(W(m, r.XMax - rad, r.Y + rad), W(m, r.XMax, r.Y + rad), W(m, r.XMax, r.YMax - rad), W(m, r.XMax - rad, r.YMax - rad), c);
        Span<(float cx, float cy, float start)> corners = stackalloc (float, float, float)[]
        {
            (r.XMax - rad, r.YMax - rad, 0f), (r.X + rad, r.YMax - rad, MathF.PI / 2),
            (r.X + rad, r.Y + rad, MathF.PI), (r.XMax - rad, r.Y + rad, MathF.PI * 1.5f),
        };
        const int seg = 6;
        foreach (var (cx, cy, start) in corners)
            for (var i = 0; i < seg; i++)
            {
                var a0 = start + MathF.PI / 2 * i / seg;
                var a1 = start + MathF.PI / 2 * (i + 1) / seg;
                d.FillTriangle(W(m, cx, cy), W(m, cx + MathF.Cos(a0) * rad, cy + MathF.Sin(a0) * rad), W(m, cx + MathF.Cos(a1) * rad, cy + MathF.Sin(a1) * rad), c);
            }
    }

    private static void DrawStar(IRenderDevice d, RectF r, Matrix4x4 m, Color c)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        for (var i = 0; i < 10; i++)
        {
            var a0 = MathF.PI / 2 + MathF.Tau * i / 10;
            var a1 = MathF.PI / 2 + MathF.Tau * (i + 1) / 10;
            var k0 = i % 2 == 0 ? 1f : 0.45f;
            var k1 = i % 2 == 0 ? 0.45f : 1f;
            d.FillTriangle(W(m, cx, cy), W(m, cx + MathF.Cos(a0) * rx * k0, cy + MathF.Sin(a0) * ry * k0), W(m, cx + MathF.Cos(a1) * rx * k1, cy + MathF.Sin(a1) * ry * k1), c);
        }
    }

    /// <summary>The part of the rectangle swept by a hand from the top (origin 0) through amount x 360 degrees.</summary>
    private static void DrawRadial(IRenderDevice d, RectF r, Matrix4x4 m, float amount, int origin, bool clockwise, Color c)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        // Origins: 0 top, 1 right, 2 bottom, 3 left.
        var start = MathF.PI / 2 - origin * MathF.PI / 2;
        var dir = clockwise ? -1f : 1f;
        const int steps = 64;
        var n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        var prev = EdgePoint(r, cx, cy, start);
        for (var i = 1; i <= n; i++)
        {
            var a = start + dir * MathF.Tau * amount * i / n;
            var p = EdgePoint(r, cx, cy, a);
            d.FillTriangle(W(m, cx, cy), W(m, prev.X, prev.Y), W(m, p.X, p.Y), c);
            prev = p;
        }
    }

    private static Vector2 EdgePoint(RectF r, float cx, float cy, float angle)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dy);
        var t = MathF.Min(tx, ty);
        return new Vector2(cx + dx * t, cy + dy * t);
    }
}
