using System.Numerics;
using Engine;

namespace Game.Framework;

/// <summary>
/// A fill for <see cref="ArtCanvas"/>: one colour, or a vertical blend from <see cref="Top"/> at
/// <see cref="Y0"/> to <see cref="Bottom"/> at <see cref="Y1"/> (pixels, y down).
/// </summary>
public readonly record struct Paint(Color Top, Color Bottom, float Y0, float Y1)
{
    public static implicit operator Paint(Color c) => new(c, c, 0, 1);

    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => new(top, bottom, y0, y1);

    public Color At(float y)
    {
        if (Top == Bottom || Y1 <= Y0) return Top;
        return Color.Lerp(Top, Bottom, Math.Clamp((y - Y0) / (Y1 - Y0), 0f, 1f));
    }
}

/// <summary>
/// A small picture painted in memory from shapes with smooth (anti-aliased) edges: the game's own art is
/// drawn here and then packed into atlas pages. Coordinates are pixels, origin top-left, y down. Every
/// shape is a signed distance (negative inside), so an edge is smoothed over one pixel.
/// </summary>
public sealed class ArtCanvas
{
    private readonly float[] _px; // premultiplied RGBA

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints every pixel within the shape's bounds by its coverage.</summary>
    public void Fill(Func<float, float, float> distance, Paint paint, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(Width, (int)MathF.Min(Width, MathF.Ceiling(x1) + 1));
        var iy1 = Math.Min(Height, (int)MathF.Min(Height, MathF.Ceiling(y1) + 1));
        for (var y = iy0; y < iy1; y++)
        {
            var py = y + 0.5f;
            var c = paint.At(py);
            for (var x = ix0; x < ix1; x++)
            {
                var cover = Math.Clamp(0.5f - distance(x + 0.5f, py), 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>Clears the pixels inside the shape (a hole).</summary>
    public void Cut(Func<float, float, float> distance)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover <= 0f) continue;
                var i = (y * Width + x) * 4;
                var k = 1f - cover;
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * cover;
        var k = 1f - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    // ---- shapes ----

    public void RoundRect(float x, float y, float w, float h, float r, Paint p) =>
        Fill(RoundRectDistance(x, y, w, h, r), p, x, y, x + w, y + h);

    /// <summary>The outline of a rounded rectangle, <paramref name="width"/> wide, inside its edge.</summary>
    public void RoundRectOutline(float x, float y, float w, float h, float r, float width, Paint p)
    {
        var outer = RoundRectDistance(x, y, w, h, r);
        var inner = RoundRectDistance(x + width, y + width, w - 2 * width, h - 2 * width, MathF.Max(0, r - width));
        Fill((px, py) => MathF.Max(outer(px, py), -inner(px, py)), p, x, y, x + w, y + h);
    }

    public void Circle(float cx, float cy, float r, Paint p) =>
        Fill((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, p, cx - r, cy - r, cx + r, cy + r);

    public void Ellipse(float cx, float cy, float rx, float ry, Paint p) =>
        Fill(EllipseDistance(cx, cy, rx, ry), p, cx - rx, cy - ry, cx + rx, cy + ry);

    public void Ring(float cx, float cy, float r, float width, Paint p) =>
        Fill((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - (r - width / 2)) - width / 2, p,
            cx - r, cy - r, cx + r, cy + r);

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Paint p) =>
        Fill(SegmentDistance(x0, y0, x1, y1, width / 2), p,
            MathF.Min(x0, x1) - width, MathF.Min(y0, y1) - width, MathF.Max(x0, x1) + width, MathF.Max(y0, y1) + width);

    /// <summary>
    /// A round-ended stroke along a circle from angle <paramref name="from"/> to <paramref name="to"/>
    /// (radians, y down, so positive angles turn clockwise on screen).
    /// </summary>
    public void Arc(float cx, float cy, float r, float width, float from, float to, Paint p) =>
        Fill(ArcDistance(cx, cy, r, width / 2, from, to), p, cx - r - width, cy - r - width, cx + r + width, cy + r + width);

    public static Func<float, float, float> ArcDistance(float cx, float cy, float r, float half, float from, float to)
    {
        if (to < from) (from, to) = (to, from);
        float ax = cx + MathF.Cos(from) * r, ay = cy + MathF.Sin(from) * r;
        float bx = cx + MathF.Cos(to) * r, by = cy + MathF.Sin(to) * r;
        return (x, y) =>
        {
            var a = MathF.Atan2(y - cy, x - cx);
            // The angle brought into the arc's turn, when it lies on it.
            while (a < from) a += MathF.Tau;
            if (a <= to) return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half;
            var da = MathF.Sqrt((x - ax) * (x - ax) + (y - ay) * (y - ay));
            var db = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
            return MathF.Min(da, db) - half;
        };
    }

    /// <summary>A stroke through the points in order.</summary>
    public void Polyline(float width, Paint p, params Vector2[] pts)
    {
        for (var i = 0; i + 1 < pts.Length; i++) Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width, p);
    }

    public void Polygon(Paint p, params Vector2[] pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in pts) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
        Fill(PolygonDistance(pts), p, x0, y0, x1, y1);
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public void Star(float cx, float cy, float r, float inner, int points, Paint p, float turn = 0f) =>
        Polygon(p, StarPoints(cx, cy, r, inner, points, turn));

    public static Vector2[] StarPoints(float cx, float cy, float r, float inner, int points, float turn = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = -MathF.PI / 2 + turn + MathF.PI * i / points;
            var k = i % 2 == 0 ? r : r * inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * k, cy + MathF.Sin(a) * k);
        }
        return pts;
    }

    /// <summary>A regular polygon, the first corner pointing up.</summary>
    public static Vector2[] RegularPoints(float cx, float cy, float r, int corners, float turn = 0f)
    {
        var pts = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = -MathF.PI / 2 + turn + MathF.Tau * i / corners;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    // ---- distances ----

    public static Func<float, float, float> RoundRectDistance(float x, float y, float w, float h, float r)
    {
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2, hy = h / 2;
        r = MathF.Min(r, MathF.Min(hx, hy));
        return (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - (hx - r);
            var qy = MathF.Abs(py - cy) - (hy - r);
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    public static Func<float, float, float> EllipseDistance(float cx, float cy, float rx, float ry)
    {
        var m = MathF.Min(rx, ry);
        return (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            var k = MathF.Sqrt(dx * dx + dy * dy);
            // Scaled by the gradient's length so the edge stays one pixel soft on a stretched ellipse.
            var gx = dx / rx;
            var gy = dy / ry;
            var g = MathF.Sqrt(gx * gx + gy * gy);
            return g > 1e-6f ? (k - 1f) * k / g : -m;
        };
    }

    public static Func<float, float, float> SegmentDistance(float x0, float y0, float x1, float y1, float radius) => (px, py) =>
    {
        float dx = x1 - x0, dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        var t = len2 > 0 ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f) : 0f;
        float ex = px - (x0 + dx * t), ey = py - (y0 + dy * t);
        return MathF.Sqrt(ex * ex + ey * ey) - radius;
    };

    public static Func<float, float, float> PolygonDistance(Vector2[] v) => (px, py) =>
    {
        var p = new Vector2(px, py);
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>The picture as 8-bit premultiplied RGBA, rows top first.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (var i = 0; i < _px.Length; i++) bytes[i] = (byte)(Math.Clamp(_px[i], 0f, 1f) * 255f + 0.5f);
        return bytes;
    }
}
