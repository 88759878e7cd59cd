using System.Numerics;
using Engine.Ui;

namespace Engine.Tweening;

/// <summary>Tweens of transforms and graphics. Each starts on its own and dies with its target.</summary>
public static class TweenExtensions
{
    private static Vector3 L(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private static float L(float a, float b, float t) => a + (b - a) * t;

    private static Tweener<T> Make<T>(object target, Func<T> get, Action<T> set, T to, float d, Func<T, T, float, T> lerp)
    {
        var tw = new Tweener<T>(get, set, to, d, lerp);
        tw.SetTarget(target);
        return Tween.Register(tw);
    }

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Make(t, () => t.Position, v => t.Position = v, to, duration, L);

    /// <summary>
    /// Moves along a Catmull-Rom curve from the current position through <paramref name="points"/>, at even
    /// speed along the curve (each segment sampled <paramref name="resolution"/> times); the easing applies
    /// to the distance travelled.
    /// </summary>
    public static Tweener<float> TweenPath(this Transform t, Vector3[] points, float duration, int resolution = 10)
    {
        CatmullRomPath? path = null;
        return Make(t, () => 0f, p =>
        {
            path ??= new CatmullRomPath(t.Position, points, resolution);
            t.Position = path.At(p);
        }, 1f, duration, L);
    }

    public static Tweener<float> TweenMoveX(this Transform t, float to, float duration) =>
        Make(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, to, duration, L);

    public static Tweener<float> TweenMoveY(this Transform t, float to, float duration) =>
        Make(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, to, duration, L);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Make(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration, L);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Make(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, to, duration, L);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Make(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration, L);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Make(t, () => t.LocalScale, v => t.LocalScale = v, to, duration, L);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to the given world Euler angles (degrees), by the shortest interpolation of rotations.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Vector3 eulerTo, float duration) =>
        Make(t, () => t.Rotation, v => t.Rotation = v, Transform.FromEuler(eulerTo), duration, Quaternion.Slerp);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 eulerTo, float duration) =>
        Make(t, () => t.LocalRotation, v => t.LocalRotation = v, Transform.FromEuler(eulerTo), duration, Quaternion.Slerp);

    /// <summary>Turns the local Euler angles numerically (more than 180 degrees in one tween).</summary>
    public static Tweener<Vector3> TweenLocalEuler(this Transform t, Vector3 eulerTo, float duration) =>
        Make(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerTo, duration, L);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Make(g, () => g.Color, v => g.Color = v, to, duration, Color.Lerp);

    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Make(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration, L);

    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Make(g, () => g.Alpha, v => g.Alpha = v, alpha, duration, L);

    /// <summary>Kills the tweens of this target.</summary>
    public static int KillTweens(this object target, bool complete = false) =>
        GameHost.Current.Tweens.Kill(target, complete);
}

/// <summary>A Catmull-Rom curve through a start and its waypoints, flattened to a polyline measured by length.</summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    public CatmullRomPath(Vector3 start, IReadOnlyList<Vector3> points, int resolution = 10)
    {
        var all = new Vector3[points.Count + 1];
        all[0] = start;
        for (var i = 0; i < points.Count; i++) all[i + 1] = points[i];
        resolution = Math.Max(1, resolution);
        var segments = Math.Max(0, all.Length - 1);
        _samples = new Vector3[segments * resolution + 1];
        _lengths = new float[_samples.Length];
        _samples[0] = start;
        var n = 1;
        for (var s = 0; s < segments; s++)
        {
            // The ends are mirrored, so the curve leaves the start and reaches the end along its chords.
            var p0 = s == 0 ? all[0] + (all[0] - all[1]) : all[s - 1];
            var p1 = all[s];
            var p2 = all[s + 1];
            var p3 = s + 2 < all.Length ? all[s + 2] : all[s + 1] + (all[s + 1] - all[s]);
            for (var k = 1; k <= resolution; k++)
            {
                _samples[n] = Point(p0, p1, p2, p3, k / (float)resolution);
                _lengths[n] = _lengths[n - 1] + Vector3.Distance(_samples[n], _samples[n - 1]);
                n++;
            }
        }
    }

    public float Length => _lengths[^1];

    /// <summary>The point at share <paramref name="progress"/> (0..1) of the curve's length.</summary>
    public Vector3 At(float progress)
    {
        if (_samples.Length == 1 || Length <= 0f) return _samples[^1];
        var d = Math.Clamp(progress, 0f, 1f) * Length;
        var i = Array.BinarySearch(_lengths, d);
        if (i >= 0) return _samples[i];
        i = ~i;
        if (i <= 0) return _samples[0];
        if (i >= _samples.Length) return _samples[^1];
        var span = _lengths[i] - _lengths[i - 1];
        var f = span <= 0f ? 0f : (d - _lengths[i - 1]) / span;
        return Vector3.Lerp(_samples[i - 1], _samples[i], f);
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
