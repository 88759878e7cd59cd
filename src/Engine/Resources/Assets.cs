using Engine.Hosting;

namespace Engine.Resources;

/// <summary>
/// A template: code that builds an object tree. Screens, pooled effects and models are templates; creating
/// one runs its builder under the given parent.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Create(Transform? parent = null)
    {
        var go = _build(parent);
        if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent);
        return go;
    }
}

/// <summary>How a sprite is drawn: the game's pictures are shapes it draws itself.</summary>
public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Triangle, Diamond, Star, Glyph }

/// <summary>A picture drawn from a description: a shape, a colour and, for glyph sprites, a short text.</summary>
public sealed record Sprite(string Name, SpriteShape Shape, Color Color, float CornerRadius = 0f, string Glyph = "", Color? GlyphColor = null)
{
    public static readonly Sprite WhiteRect = new("white", SpriteShape.Rect, Color.White);

    /// <summary>The atlas page holding the picture's pixels; with one, the shape is not drawn.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Where the picture sits in <see cref="Texture"/>, in pixels, X and Y its top-left corner.</summary>
    public RectF Region { get; init; }

    /// <summary>Pixels at each edge kept at their size when the picture is stretched (nine-slice); none when all are 0.</summary>
    public SliceBorder Border { get; init; }

    /// <summary>Pixels per reference unit: how large the border is drawn.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>The look while a button holding this picture is pressed, if it has one of its own.</summary>
    public Sprite? Pressed { get; init; }

    public bool IsSliced => Texture != null && Border.Any;
}

/// <summary>The four edges of a nine-slice picture, in pixels.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public SliceBorder(float all) : this(all, all, all, all) { }
    public bool Any => Left > 0 || Bottom > 0 || Right > 0 || Top > 0;
}

/// <summary>Mono PCM samples in -1..1 at a sample rate: sound effects and music the game synthesises.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate == 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>16-bit PCM WAV bytes of this clip (for devices that load sound from memory).</summary>
    public byte[] ToWav()
    {
        var data = Samples.Length * 2;
        using var ms = new MemoryStream(44 + data);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate);
        w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in Samples) w.Write((short)Math.Clamp((int)(s * 32767f), short.MinValue, short.MaxValue));
        w.Flush();
        return ms.ToArray();
    }
}
