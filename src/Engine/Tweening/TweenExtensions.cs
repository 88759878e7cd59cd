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
    /// Moves along a Catmull-Rom curve from the current position through <paramref name="points"/>, at an even
    /// speed along the curve: each span between two points is sampled <paramref name="resolution"/> times and
    /// the position follows the sampled line by its length. The curve passes through every point.
    /// </summary>
    public static Tweener<float> TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10)
    {
        var curve = new PathCurve();
        curve.Set(t.Position, points, resolution);
        return t.TweenPath(curve, duration);
    }

    /// <summary>
    /// Moves along <paramref name="curve"/> (from 0 to 1 of its length). The curve is read as the tween runs, so
    /// a kept tween follows a curve set anew before each replay.
    /// </summary>
    public static Tweener<float> TweenPath(this Transform t, PathCurve curve, float duration)
    {
        var tw = Make(t, () => 0f, p => t.Position = curve.At(p), 1f, duration, L);
        tw.From(0f);
        return tw;
    }

    /// <summary>Catmull-Rom point between <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="u"/> (0..1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The curve through the points as a line of samples; the end points are repeated as their own neighbours.</summary>
    public static List<Vector3> CatmullRomSamples(IReadOnlyList<Vector3> pts, int resolution)
    {
        var samples = new Vector3[PathCurve.SampleCount(pts.Count, resolution)];
        PathCurve.Sample(pts, pts.Count, resolution, samples);
        return [.. samples];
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

    /// <summary>
    /// Shakes the local position around where it stands when the tween is made: <paramref name="vibrato"/>
    /// moves per second, each up to <paramref name="strength"/> away, its direction turning from the last one
    /// by at most <paramref name="randomness"/> degrees (in the x-y plane), ending back at the start. With
    /// <paramref name="fadeOut"/> the moves shrink towards the end; <paramref name="snapping"/> rounds to whole units.
    /// A restarting loop shakes again around the same point.
    /// </summary>
    public static Tweener<float> TweenShakeLocalPosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, int? seed = null)
    {
        var origin = t.LocalPosition;
        int moves = Math.Max(1, (int)MathF.Round(Math.Max(0.0001f, duration) * Math.Max(1, vibrato)));
        var rng = seed is { } s ? new Random(s) : Random.Shared;
        var points = new Vector3[moves + 1];
        float angle = rng.NextSingle() * 360f;
        for (int i = 0; i < moves; i++)
        {
            float k = fadeOut ? (float)(moves - i) / moves : 1f;
            if (i > 0) angle += (rng.NextSingle() * 2f - 1f) * Math.Clamp(randomness, 0f, 180f) + 180f;
            float rad = angle * MathF.PI / 180f;
            points[i] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0) * strength * k;
        }
        points[moves] = Vector3.Zero;
        float progress = 0;
        var tw = Make(t, () => progress, p =>
        {
            progress = p;
            float at = Math.Clamp(p, 0f, 1f) * moves;
            int i = Math.Min((int)at, moves - 1);
            var from = i == 0 ? Vector3.Zero : points[i - 1];
            var off = Vector3.Lerp(from, points[i], at - i);
            if (p >= 1f) off = Vector3.Zero;
            var pos = origin + off;
            if (snapping) pos = new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), MathF.Round(pos.Z));
            t.LocalPosition = pos;
        }, 1f, duration, L);
        tw.From(0f).SetEase(Ease.Linear);
        return tw;
    }

    /// <summary>Kills the tweens of this target.</summary>
    public static int KillTweens(this object target, bool complete = false) =>
        GameHost.Current.Tweens.Kill(target, complete);
}

/// <summary>
/// A Catmull-Rom curve sampled for an even speed along it: each span between two points is sampled a
/// number of times and a point is found along the sampled line by its length. A kept curve is set anew
/// for each use and makes no garbage once its buffers have the path's size.
/// </summary>
public sealed class PathCurve
{
    private Vector3[] _points = [];
    private Vector3[] _samples = [Vector3.Zero];
    private float[] _lengths = [0f];

    internal static int SampleCount(int points, int resolution) => 1 + Math.Max(0, points - 1) * resolution;

    /// <summary>The curve from <paramref name="from"/> through <paramref name="through"/>.</summary>
    public void Set(Vector3 from, IReadOnlyList<Vector3> through, int resolution)
    {
        resolution = Math.Max(1, resolution);
        var n = through.Count + 1;
        if (_points.Length != n) _points = new Vector3[n];
        _points[0] = from;
        for (var i = 1; i < n; i++) _points[i] = through[i - 1];
        var count = SampleCount(n, resolution);
        if (_samples.Length != count)
        {
            _samples = new Vector3[count];
            _lengths = new float[count];
        }
        Sample(_points, n, resolution, _samples);
        _lengths[0] = 0f;
        for (var i = 1; i < count; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    // The end points are repeated as their own neighbours.
    internal static void Sample(IReadOnlyList<Vector3> pts, int n, int resolution, Vector3[] into)
    {
        var s = 0;
        into[s++] = pts[0];
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p3 = pts[Math.Min(n - 1, i + 2)];
            for (int k = 1; k <= resolution; k++) into[s++] = TweenExtensions.CatmullRom(p0, pts[i], pts[i + 1], p3, (float)k / resolution);
        }
    }

    /// <summary>The point at <paramref name="p"/> of the sampled line's length (0 the start, 1 the end).</summary>
    public Vector3 At(float p)
    {
        var samples = _samples;
        var lengths = _lengths;
        float total = lengths[^1];
        if (total <= 0 || p <= 0) return samples[0];
        if (p >= 1) return samples[^1];
        float at = total * p;
        int i = Array.BinarySearch(lengths, at);
        if (i >= 0) return samples[i];
        i = ~i;
        float seg = lengths[i] - lengths[i - 1];
        return seg <= 0 ? samples[i] : Vector3.Lerp(samples[i - 1], samples[i], (at - lengths[i - 1]) / seg);
    }
}
