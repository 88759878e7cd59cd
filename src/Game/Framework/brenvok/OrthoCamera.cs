using Engine;

namespace brenvok;

/// <summary>
/// The camera the drag camera moves: its pose is the object's transform, and it looks at the map with an
/// orthographic view <see cref="OrthographicSize"/> world units high (half the view's height, by the
/// usual convention) at the aspect <see cref="Aspect"/> (width over height; the window's when 0).
/// </summary>
public sealed class OrthoCamera : Behaviour
{
    public float OrthographicSize = 5f;
    public float Aspect;

    /// <summary>The aspect in use: the one set, or the window's.</summary>
    public float EffectiveAspect
    {
        get
        {
            if (Aspect > 0f)
                return Aspect;
            var size = Host.Render.WindowSize;
            return size.Y > 0f ? size.X / size.Y : 1f;
        }
    }
}
