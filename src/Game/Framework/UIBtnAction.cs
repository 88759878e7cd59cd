using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Framework;

/// <summary>
/// Makes a button shrink while pressed and spring back when released. The sizes are taken against the
/// button's own resting size (a menu button drawn at 0.8 shrinks to 0.8 x 0.85 and comes back to 0.8), and a
/// button hidden or left mid-way returns to its resting size.
/// </summary>
public class UIBtnAction : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum BtnActionType
    {
        Scale = 0,
    }

    public BtnActionType _actionType = BtnActionType.Scale;

    private Vector3? _rest;

    private Vector3 Rest => _rest ??= Transform.LocalScale;

    private static Vector3 Times(Vector3 rest, float f) => new(rest.X * f, rest.Y * f, rest.Z);

    public void OnPointerDown(PointerEventData e)
    {
        if (_actionType != BtnActionType.Scale) return;
        var rest = Rest;
        Transform.KillTweens();
        Transform.TweenScale(Times(rest, 0.85f), 0.1f).SetEase(Ease.OutElastic);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_actionType != BtnActionType.Scale) return;
        var rest = Rest;
        Transform.KillTweens();
        Tween.Sequence()
            .Append(Transform.TweenScale(rest, 0.07f).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(Times(rest, 0.85f), 0.1f).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(rest, 0.125f).SetEase(Ease.Linear))
            .SetTarget(Transform);
    }

    protected override void OnDisable()
    {
        if (_rest is not { } rest || !Transform.IsAlive) return;
        Transform.KillTweens();
        Transform.LocalScale = rest;
    }
}
