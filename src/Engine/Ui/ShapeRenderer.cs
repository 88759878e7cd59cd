/*
 * Draws one interface image through the render device: a flat shape, a cut of a texture page, a
 * glyph, or a glyph on top of either. DrawImage is the way in. It sends a sprite with a texture to
 * DrawTextured, and otherwise applies the fill amount and picks the shape method. Geometry is
 * worked out in the rectangle's local units, with y up, and W takes each corner to world space
 * just before it goes to the device. The state kept between calls is the read-only sine and cosine
 * tables for circles, rounded corners and stars.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Ui;

/// <summary>Turns sprites (shapes) and fills into triangles in world space.</summary>
internal static class ShapeRenderer
{
    private const int CircleSegments = 40;

    /// <summary>
    /// A sprite with a texture takes the first branch and leaves; its shape is not looked at. A
    /// null sprite is drawn as a plain rectangle. The color is used as passed in, and Grey acts
    /// here on the texture page and the glyph.
    /// </summary>
    public static void DrawImage(IRenderDevice device, RectTransform rt, Image image, Sprite? sprite, Color color)
    {
        var r = rt.LocalRect;
        var m = rt.LocalToWorld;
        if (sprite is { Texture: not null } textured)
        {
            DrawTextured(device, r, m, image, textured, color);
            DrawGlyph(device, r, m, textured, color, image.Grey);
            return;
        }
        var shape = sprite?.Shape ?? SpriteShape.Rect;

        if (image.Type == ImageType.Filled)
        {
            var amount = Math.Clamp(image.FillAmount, 0f, 1f);
            if (amount <= 0f) return;
            switch (image.FillMethod)
            {
                // For flat shapes the fill shrinks the rectangle itself, so the shape is drawn to
                // fit the filled part instead of being cut by it. With width 200, amount 0.25 and
                // origin 1, the right-hand 50 units remain; any other origin keeps the left-hand
                // 50.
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
                    // A partial radial fill draws a sector of the rectangle whatever the shape is,
                    // and returns before the glyph. A full one falls through to the normal shape.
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
                // The sprite can't be null here, because a null sprite was given the Rect shape
                // above.
                DrawRoundedRect(device, r, m, color, sprite!.CornerRadius);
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
            // Rect and Glyph both end here, so a glyph sprite gets a filled rectangle first and
            // its text over it afterwards.
            default:
                device.FillQuad(W(m, r.X, r.Y), W(m, r.XMax, r.Y), W(m, r.XMax, r.YMax), W(m, r.X, r.YMax), color);
                break;
        }

        if (sprite is { Shape: SpriteShape.Glyph } s) DrawGlyph(device, r, m, s, color, image.Grey);
    }

    /// <summary>
    /// The text size follows the shorter side of the rectangle, so a 100 by 40 flat image gives
    /// size 24 (40 x 0.6). Over a texture the factor is 0.42, which leaves more of the picture
    /// showing. An empty glyph draws nothing, which lets DrawImage call this for textured sprites
    /// without checking.
    /// </summary>
    private static void DrawGlyph(IRenderDevice device, RectF r, Matrix4x4 m, Sprite s, Color color, bool grey)
    {
        if (s.Glyph.Length == 0) return;
        var size = MathF.Min(r.Width, r.Height) * (s.Texture != null ? 0.42f : 0.6f);
        var text = device.MeasureText(s.Glyph, size);
        var center = W(m, r.X + r.Width / 2, r.Y + r.Height / 2);
        // Alpha comes from the image's color, not the glyph's own, so the text fades together with
        // the image.
        var gc = (s.GlyphColor ?? Color.White) with { A = color.A };
        if (grey) gc = gc.ToGrey();
        // The text starts half its measured width left of the centre and half its measured height
        // above it.
        device.DrawText(s.Glyph, new Vector2(center.X - text.X / 2, center.Y + text.Y / 2), size, gc);
    }

    // ---- pictures from a texture ----

    /// <summary>
    /// Cuts the rectangle into cells (one, or nine for a sliced picture), clips them to the filled part and
    /// draws each with the matching part of the picture.
    /// </summary>
    private static void DrawTextured(IRenderDevice device, RectF r, Matrix4x4 m, Image image, Sprite s, Color color)
    {
        var page = image.Grey ? s.Texture!.Grey : s.Texture!;
        var reg = s.Region;
        // A radial fill is drawn as one fan over the whole picture, so it turns slicing off, even
        // when the amount is 1.
        var sliced = s.IsSliced && (image.Type != ImageType.Filled || image.FillMethod != FillMethod.Radial360);
        // Aspect is kept only for unsliced pictures. The checks on the region's size keep Fit from
        // dividing by zero.
        if (!sliced && image.PreserveAspect && reg.Width > 0 && reg.Height > 0) r = Fit(r, reg.Width / reg.Height);

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            var amount = Math.Clamp(image.FillAmount, 0f, 1f);
            if (amount <= 0f) return;
            if (amount < 1f) { DrawTexturedRadial(device, page, r, m, reg, amount, image.FillOrigin, image.FillClockwise, color); return; }
        }

        // Cell edges across (x) and up (y) in local units, with their texture pixels (v counts down from the top).
        Span<float> xs = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        int nx, ny;
        if (sliced)
        {
            var b = s.Border;
            // Borders are in texture pixels and this turns them into local units: a 20 pixel
            // border at 2 pixels per unit is 10 units wide. A value of zero or less counts as 1.
            var ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1f;
            float l = b.Left / ppu, rt = b.Right / ppu, bt = b.Bottom / ppu, tp = b.Top / ppu;
            // A rectangle narrower than both edges shrinks them alike.
            var kx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
            // Heights shrink by the same rule as widths. Borders of 20 and 20 in a height of 30
            // give 0.75, so each takes 15 and the middle row has no height left; the drawing loop
            // skips it.
            var ky = bt + tp > r.Height && bt + tp > 0 ? r.Height / (bt + tp) : 1f;
            xs[0] = r.X; xs[1] = r.X + l * kx; xs[2] = r.XMax - rt * kx; xs[3] = r.XMax;
            us[0] = reg.X; us[1] = reg.X + b.Left; us[2] = reg.XMax - b.Right; us[3] = reg.XMax;
            ys[0] = r.Y; ys[1] = r.Y + bt * ky; ys[2] = r.YMax - tp * ky; ys[3] = r.YMax;
            // The ys run upward while texture rows run downward, so the first entry, the bottom
            // edge, takes the region's YMax. Keep both arrays in the same order or the picture
            // flips.
            vs[0] = reg.YMax; vs[1] = reg.YMax - b.Bottom; vs[2] = reg.Y + b.Top; vs[3] = reg.Y;
            nx = ny = 4;
        }
        else
        {
            xs[0] = r.X; xs[1] = r.XMax; us[0] = reg.X; us[1] = reg.XMax;
            ys[0] = r.Y; ys[1] = r.YMax; vs[0] = reg.YMax; vs[1] = reg.Y;
            nx = ny = 2;
        }

        // The cell edges stay those of the full rectangle and only this clip shrinks. A partly
        // filled picture is therefore cut off, not squeezed, and its borders keep their size.
        var clip = r;
        if (image.Type == ImageType.Filled && image.FillMethod != FillMethod.Radial360)
        {
            var amount = Math.Clamp(image.FillAmount, 0f, 1f);
            if (amount <= 0f) return;
            clip = image.FillMethod == FillMethod.Horizontal
                ? image.FillOrigin == 1 ? new RectF(r.XMax - r.Width * amount, r.Y, r.Width * amount, r.Height) : new RectF(r.X, r.Y, r.Width * amount, r.Height)
                : image.FillOrigin == 1 ? new RectF(r.X, r.YMax - r.Height * amount, r.Width, r.Height * amount) : new RectF(r.X, r.Y, r.Width, r.Height * amount);
        }

        float pw = page.Width, ph = page.Height;
        for (var j = 0; j < ny - 1; j++)
            for (var i = 0; i < nx - 1; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1], y0 = ys[j], y1 = ys[j + 1];
                // Skipping empty cells also protects the divisions by cell width and height below.
                if (x1 - x0 <= 0f || y1 - y0 <= 0f) continue;
                float cx0 = MathF.Max(x0, clip.X), cx1 = MathF.Min(x1, clip.XMax);
                float cy0 = MathF.Max(y0, clip.Y), cy1 = MathF.Min(y1, clip.YMax);
                if (cx1 <= cx0 || cy1 <= cy0) continue;
                // The clipped edge is placed in the cell as a fraction, turned into pixels, then
                // divided by the page size. For a cell from 0 to 100 showing pixels 0 to 50 of a
                // 200 pixel page, a cut at 25 gives 0.25, then 12.5 pixels, then 0.0625.
                float u0 = Lerp(us[i], us[i + 1], (cx0 - x0) / (x1 - x0)) / pw, u1 = Lerp(us[i], us[i + 1], (cx1 - x0) / (x1 - x0)) / pw;
                float v0 = Lerp(vs[j], vs[j + 1], (cy0 - y0) / (y1 - y0)) / ph, v1 = Lerp(vs[j], vs[j + 1], (cy1 - y0) / (y1 - y0)) / ph;
                device.DrawTexturedQuad(page, W(m, cx0, cy0), W(m, cx1, cy0), W(m, cx1, cy1), W(m, cx0, cy1),
                    new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), color);
            }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Returns the largest centred rectangle of the given width to height ratio that fits in r. For
    /// 200 by 100 and ratio 1 the width drops to 100 with 50 free on each side; a rectangle too
    /// tall for the ratio loses height instead.
    /// </summary>
    private static RectF Fit(RectF r, float aspect)
    {
        if (r.Width / MathF.Max(r.Height, 1e-6f) > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>
    /// Sweeps the same sector as DrawRadial, but textured. DrawTextured calls it only for amounts
    /// between 0 and 1, with r already fitted to the aspect.
    /// </summary>
    private static void DrawTexturedRadial(IRenderDevice d, Texture page, RectF r, Matrix4x4 m, RectF reg, float amount, int origin, bool clockwise, Color c)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        var start = MathF.PI / 2 - origin * MathF.PI / 2;
        var dir = clockwise ? -1f : 1f;
        const int steps = 64;
        var n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        // Maps a local point to page coordinates by its place in r, so the picture stays still
        // while the sector grows. The y term is subtracted because texture rows count downward.
        Vector2 Uv(Vector2 p) => new(
            (reg.X + (p.X - r.X) / r.Width * reg.Width) / page.Width,
            (reg.YMax - (p.Y - r.Y) / r.Height * reg.Height) / page.Height);
        var centre = new Vector2(cx, cy);
        var prev = EdgePoint(r, cx, cy, start);
        for (var i = 1; i <= n; i++)
        {
            var p = EdgePoint(r, cx, cy, start + dir * MathF.Tau * amount * i / n);
            // The last corner is given twice, which folds the quad into the triangle the fan
            // needs.
            d.DrawTexturedQuad(page, W(m, cx, cy), W(m, prev.X, prev.Y), W(m, p.X, p.Y), W(m, p.X, p.Y),
                Uv(centre), Uv(prev), Uv(p), Uv(p), c);
            prev = p;
        }
    }

    private static Vector2 W(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    // The shapes' angles are the same every frame: their cosines and sines are worked out once, from the
    // very expressions the shapes used, so the points drawn are the same to the bit. A point shared by two
    // neighbouring triangles (and the centre) is transformed once.
    private static readonly float[] CircleCos = Table(CircleSegments + 1, i => MathF.Cos(MathF.Tau * i / CircleSegments));
    /// <summary>
    /// Both circle tables hold one entry more than there are segments. The last repeats the first
    /// direction, so the loop can read i + 1 without wrapping round.
    /// </summary>
    private static readonly float[] CircleSin = Table(CircleSegments + 1, i => MathF.Sin(MathF.Tau * i / CircleSegments));

    private const int CornerSegments = 6;
    /// <summary>
    /// Must stay above the two corner tables: static fields are initialised in the order they are
    /// written, and those initialisers read this array.
    /// </summary>
    private static readonly float[] CornerStarts = [0f, MathF.PI / 2, MathF.PI, MathF.PI * 1.5f];
    /// <summary>
    /// Seven entries per corner, corner after corner. Entry 8 is corner 1, step 1: 90 + 15 = 105
    /// degrees.
    /// </summary>
    private static readonly float[] CornerCos = Table(4 * (CornerSegments + 1), k => MathF.Cos(CornerStarts[k / (CornerSegments + 1)] + MathF.PI / 2 * (k % (CornerSegments + 1)) / CornerSegments));
    private static readonly float[] CornerSin = Table(4 * (CornerSegments + 1), k => MathF.Sin(CornerStarts[k / (CornerSegments + 1)] + MathF.PI / 2 * (k % (CornerSegments + 1)) / CornerSegments));

    /// <summary>
    /// Eleven directions 36 degrees apart, starting at the top. Even entries are tips, odd ones
    /// inner corners, and the last closes the outline.
    /// </summary>
    private static readonly float[] StarCos = Table(11, i => MathF.Cos(MathF.PI / 2 + MathF.Tau * i / 10));
    private static readonly float[] StarSin = Table(11, i => MathF.Sin(MathF.PI / 2 + MathF.Tau * i / 10));

    private static float[] Table(int n, Func<int, float> f)
    {
        var t = new float[n];
        for (var i = 0; i < n; i++) t[i] = f(i);
        return t;
    }

    /// <summary>
    /// An innerRatio of zero or less gives a filled fan around the centre. Above zero it gives a
    /// band of quads from that share of the radius outward, so 0.8 leaves a ring as thick as a
    /// fifth of the radius.
    /// </summary>
    private static void DrawEllipse(IRenderDevice d, RectF r, Matrix4x4 m, Color c, float innerRatio)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        var centre = W(m, cx, cy);
        var o0 = W(m, cx + CircleCos[0] * rx, cy + CircleSin[0] * ry);
        var i0 = innerRatio <= 0 ? default : W(m, cx + CircleCos[0] * rx * innerRatio, cy + CircleSin[0] * ry * innerRatio);
        for (var i = 0; i < CircleSegments; i++)
        {
            var o1 = W(m, cx + CircleCos[i + 1] * rx, cy + CircleSin[i + 1] * ry);
            if (innerRatio <= 0) d.FillTriangle(centre, o0, o1, c);
            else
            {
                var i1 = W(m, cx + CircleCos[i + 1] * rx * innerRatio, cy + CircleSin[i + 1] * ry * innerRatio);
                d.FillQuad(i0, o0, o1, i1, c);
                i0 = i1;
            }
            o0 = o1;
        }
    }

    private static void DrawRoundedRect(IRenderDevice d, RectF r, Matrix4x4 m, Color c, float radius)
    {
        // The radius can't pass half the shorter side, or opposite corners would overlap: 30 on a
        // 100 by 40 rectangle becomes 20. At half a unit or less a plain quad is drawn.
        var rad = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (rad <= 0.5f) { d.FillQuad(W(m, r.X, r.Y), W(m, r.XMax, r.Y), W(m, r.XMax, r.YMax), W(m, r.X, r.YMax), c); return; }
        // Centre cross, then four corner fans.
        d.FillQuad(W(m, r.X + rad, r.Y), W(m, r.XMax - rad, r.Y), W(m, r.XMax - rad, r.YMax), W(m, r.X + rad, r.YMax), c);
        // The side strips stop short of the corners, so the pieces meet without overlapping and a
        // see-through color isn't blended twice.
        d.FillQuad(W(m, r.X, r.Y + rad), W(m, r.X + rad, r.Y + rad), W(m, r.X + rad, r.YMax - rad), W(m, r.X, r.YMax - rad), c);
        d.FillQuad(W(m, r.XMax - rad, r.Y + rad), W(m, r.XMax, r.Y + rad), W(m, r.XMax, r.YMax - rad), W(m, r.XMax - rad, r.YMax - rad), c);
        // The order, top right, top left, bottom left, bottom right, must match the start angles
        // in CornerStarts, since k picks both the centre and the block of table entries.
        Span<(float cx, float cy)> corners = stackalloc (float, float)[]
        {
            (r.XMax - rad, r.YMax - rad), (r.X + rad, r.YMax - rad), (r.X + rad, r.Y + rad), (r.XMax - rad, r.Y + rad),
        };
        for (var k = 0; k < 4; k++)
        {
            var (cx, cy) = corners[k];
            var at = k * (CornerSegments + 1);
            var centre = W(m, cx, cy);
            var p0 = W(m, cx + CornerCos[at] * rad, cy + CornerSin[at] * rad);
            for (var i = 0; i < CornerSegments; i++)
            {
                var p1 = W(m, cx + CornerCos[at + i + 1] * rad, cy + CornerSin[at + i + 1] * rad);
                d.FillTriangle(centre, p0, p1, c);
                p0 = p1;
            }
        }
    }

    /// <summary>
    /// Fans ten triangles around the centre. Tips reach the rectangle's half width and half height,
    /// inner corners 0.45 of that, so the star stretches with the rectangle.
    /// </summary>
    private static void DrawStar(IRenderDevice d, RectF r, Matrix4x4 m, Color c)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        var centre = W(m, cx, cy);
        var p0 = W(m, cx + StarCos[0] * rx * 1f, cy + StarSin[0] * ry * 1f);
        for (var i = 0; i < 10; i++)
        {
            // the points alternate between the tips and the inner corners
            var k1 = i % 2 == 0 ? 0.45f : 1f;
            var p1 = W(m, cx + StarCos[i + 1] * rx * k1, cy + StarSin[i + 1] * ry * k1);
            d.FillTriangle(centre, p0, p1, c);
            p0 = p1;
        }
    }

    /// <summary>The part of the rectangle swept by a hand from the top (origin 0) through amount x 360 degrees.</summary>
    private static void DrawRadial(IRenderDevice d, RectF r, Matrix4x4 m, float amount, int origin, bool clockwise, Color c)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        // Origins: 0 top, 1 right, 2 bottom, 3 left.
        var start = MathF.PI / 2 - origin * MathF.PI / 2;
        // Angles grow anticlockwise with y up, so a clockwise sweep counts them down. Origin 1
        // starts at angle 0, the right-hand side.
        var dir = clockwise ? -1f : 1f;
        const int steps = 64;
        // The step count follows the amount, so no step is wider than 1/64 of a turn: 0.1 gives
        // 6.4, rounded up to 7.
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

    /// <summary>
    /// Finds where a ray from the centre leaves the rectangle: the nearer of its crossings with the
    /// side lines and with the top or bottom lines. In a 200 by 100 rectangle at 45 degrees these
    /// lie about 141 and 71 away, so the point is on the top edge, 50 right and 50 up.
    /// </summary>
    private static Vector2 EdgePoint(RectF r, float cx, float cy, float angle)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        // A ray almost parallel to an axis never usefully meets the sides on that axis. The huge
        // value makes the other distance win and avoids dividing by nearly zero.
        var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dy);
        var t = MathF.Min(tx, ty);
        return new Vector2(cx + dx * t, cy + dy * t);
    }
}
