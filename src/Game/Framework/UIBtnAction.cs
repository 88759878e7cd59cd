using Engine;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Framework;

/// <summary>Makes a button shrink while pressed and spring back when released.</summary>
public class UIBtnAction : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum BtnActionType
    {
        Scale = 0,
    }

    public BtnActionType _actionType = BtnActionType.Scale;

    public void OnPointerDown(PointerEventData e)
    {
        if (_actionType != BtnActionType.Scale) return;
        Transform.TweenScale(0.85f, 0.1f).SetEase(Ease.OutElastic);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_actionType != BtnActionType.Scale) return;
        Tween.Sequence()
            .Append(Transform.TweenScale(1f, 0.07f).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(0.85f, 0.1f).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(1f, 0.125f).SetEase(Ease.Linear))
            .SetTarget(Transform);
    }
}
