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
