using System.Numerics;
using Engine.Hosting;

namespace Engine.Ui;

/// <summary>
/// The transform of an interface object: a rectangle of <see cref="Size"/> around its pivot, in reference
/// units. With <see cref="Stretch"/> it takes its parent's size (full-screen panels, backdrops).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _size = new(100, 100);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Takes the parent's size (less <see cref="StretchInset"/> on each side).</summary>
    public bool Stretch { get; set; }
    public Vector2 StretchInset { get; set; }

    public Vector2 Size
    {
        get => Stretch && Parent is RectTransform p ? p.Size - StretchInset * 2 : _size;
        set { _size = value; Stretch = false; }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>Local position in 2D.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    /// <summary>The local rectangle around the pivot (x, y of the bottom-left corner).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The four world corners: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = LocalToWorld;
        corners[0] = Project(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Project(new Vector3(r.XMax, r.Y, 0), m);
        corners[2] = Project(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Project(new Vector3(r.X, r.YMax, 0), m);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (var i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the world point lies inside this (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        var r = LocalRect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    private static Vector2 Project(Vector3 p, Matrix4x4 m)
    {
        var w = Vector3.Transform(p, m);
        return new Vector2(w.X, w.Y);
    }
}
