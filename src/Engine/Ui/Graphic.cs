using System.Numerics;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Ui;

/// <summary>Something drawn on a canvas. With <see cref="RaycastTarget"/> it also catches the pointer and blocks what lies under it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Colour multiplied in by a button's pressed or disabled look.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Draws this graphic. <paramref name="alpha"/> is the product of the group alphas above it.</summary>
    public abstract void Draw(IRenderDevice device, float alpha);

    /// <summary>The colour as drawn: colour x tint x alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }
}

/// <summary>
/// Simple stretches the picture over the rectangle; Sliced keeps a nine-slice picture's edges at their size
/// (a picture with a border is drawn sliced in Simple too, so a button of any size keeps crisp corners);
/// Filled shows a part of it (<see cref="Image.FillAmount"/>).
/// </summary>
public enum ImageType { Simple, Filled, Sliced }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture: a sprite (a drawn shape) or a plain coloured rectangle, with optional fill and grey look.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1 of the image shown when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom. Radial: 0 from the top, clockwise.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Shows the picture in grey (unavailable things).</summary>
    public bool Grey { get; set; }
    /// <summary>Set by a button while it is held: the sprite's pressed twin is drawn, when it has one.</summary>
    public bool Held { get; set; }

    /// <summary>The sprite as drawn now: its pressed twin while held.</summary>
    public Sprite? ShownSprite => Held && Sprite?.Pressed != null ? Sprite.Pressed : Sprite;

    /// <summary>Keeps a picture's shape, fitted and centred in the rectangle (not for nine-slice pictures).</summary>
    public bool PreserveAspect { get; set; }

    public override void Draw(IRenderDevice device, float alpha)
    {
        var color = DrawColor(alpha);
        var sprite = ShownSprite;
        if (sprite != null) color *= sprite.Color;
        if (Grey) color = color.ToGrey();
        if (color.A <= 0.001f) return;
        ShapeRenderer.DrawImage(device, RectTransform, this, sprite, color);
    }
}
