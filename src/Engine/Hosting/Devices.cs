using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Where the interface is drawn. Coordinates are in the 720 x 1280 reference space with y up; the device
/// letterboxes them into its window.
/// </summary>
public interface IRenderDevice
{
    /// <summary>The drawable size in device pixels.</summary>
    Vector2 WindowSize { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>A filled triangle (any winding).</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A filled quad given by its four corners in order.</summary>
    void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color);

    /// <summary>
    /// A quad of a texture given by its four corners in order, each with its texture coordinate (0..1,
    /// top-left origin). The texture's pixels are premultiplied; <paramref name="tint"/> is not.
    /// A triangle is a quad whose last two corners coincide.
    /// </summary>
    void DrawTexturedQuad(Resources.Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color tint);

    /// <summary>A line of text; <paramref name="topLeft"/> is the top-left of its first line.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>The size of a line of text in reference units.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Moves on whenever a measured width may have changed (the window's scale): layouts made before are stale.</summary>
    int MeasureGeneration => 0;

    /// <summary>Restricts drawing to an axis-aligned rectangle (x, y of the bottom-left corner, width, height).</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>Sound output. A device without audio is silent, never an error.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Plays an effect; the same clip played twice at once is heard twice.</summary>
    void PlayEffect(Resources.AudioClip clip, float volume);
    void PlayMusic(Resources.AudioClip clip, bool loop, float volume);
    void StopMusic();
    void SetMusicVolume(float volume);
    bool IsMusicPlaying { get; }
    /// <summary>Called once per frame (streams music).</summary>
    void Update();
}

/// <summary>A device that reads keyboard, mouse and touches into the frame's input state.</summary>
public interface IInputDevice
{
    void Poll(InputState state);
}

/// <summary>An axis-aligned rectangle: X, Y the bottom-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var x2 = MathF.Min(XMax, o.XMax);
        var y2 = MathF.Min(YMax, o.YMax);
        return new RectF(x, y, MathF.Max(0, x2 - x), MathF.Max(0, y2 - y));
    }
}

/// <summary>
/// Fits the portrait reference space into a window of any size, keeping its shape: the scale and the
/// offset of the reference space's bottom-left corner in window pixels (y down in the window).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float WindowWidth, float WindowHeight)
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        if (scale <= 0 || float.IsNaN(scale)) scale = 1e-3f;
        var ox = (windowWidth - ReferenceWidth * scale) / 2f;
        var oy = (windowHeight - ReferenceHeight * scale) / 2f;
        return new Letterbox(scale, ox, oy, windowWidth, windowHeight);
    }

    /// <summary>Reference point (y up) to window pixel (y down).</summary>
    public Vector2 ToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + (ReferenceHeight - reference.Y) * Scale);

    /// <summary>Window pixel (y down) to reference point (y up).</summary>
    public Vector2 ToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, ReferenceHeight - (window.Y - OffsetY) / Scale);
}

/// <summary>Draws nothing; measures text with a fixed advance per character (wide glyphs count double).</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    public Vector2 WindowSize { get; set; } = new(720, 1280);
    public int TrianglesDrawn { get; private set; }
    public int TextsDrawn { get; private set; }
    public List<string> TextLog { get; } = new();
    public bool RecordTexts { get; set; }
    private int _clipDepth;

    public void BeginFrame(Color clear) { TrianglesDrawn = 0; TextsDrawn = 0; TexturedQuadsDrawn = 0; TextLog.Clear(); QuadLog.Clear(); }
    public void EndFrame() { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => TrianglesDrawn++;
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => TrianglesDrawn += 2;

    public int TexturedQuadsDrawn { get; private set; }

    /// <summary>Each textured quad drawn, when <see cref="RecordQuads"/> is on.</summary>
    public List<TexturedQuad> QuadLog { get; } = new();
    public bool RecordQuads { get; set; }

    public void DrawTexturedQuad(Resources.Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color tint)
    {
        TexturedQuadsDrawn++;
        if (RecordQuads) QuadLog.Add(new TexturedQuad(texture, [a, b, c, d], [uvA, uvB, uvC, uvD], tint));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        TextsDrawn++;
        if (RecordTexts) TextLog.Add(text);
    }

    public Vector2 MeasureText(string text, float fontSize) => MeasureApprox(text, fontSize);

    public static Vector2 MeasureApprox(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x1100 ? fontSize : fontSize * 0.55f;
        return new Vector2(w, fontSize);
    }

    public void PushClip(RectF rect) => _clipDepth++;
    public void PopClip() => _clipDepth--;
}

/// <summary>A textured quad as the null device recorded it.</summary>
public sealed record TexturedQuad(Resources.Texture Texture, Vector2[] Corners, Vector2[] Uvs, Color Tint);

/// <summary>No sound: used headless and when no audio device exists.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public List<string> Played { get; } = new();
    public string? Music { get; private set; }
    public void PlayEffect(Resources.AudioClip clip, float volume) => Played.Add(clip.Name);
    public void PlayMusic(Resources.AudioClip clip, bool loop, float volume) => Music = clip.Name;
    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) { }
    public bool IsMusicPlaying => Music != null;
    public void Update() { }
}
