namespace Game.Framework;

/// <summary>
/// An RGBA colour with channels from 0 to 1, as the interface and the battle use it.
/// Kept deliberately small so that it maps one to one onto the engine's colour type.
/// </summary>
public readonly record struct ColorRgba(float r, float g, float b, float a)
{
    public static readonly ColorRgba white = new(1f, 1f, 1f, 1f);

    /// <summary>A colour from whole 255ths, alpha 1.</summary>
    public static ColorRgba From255(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
