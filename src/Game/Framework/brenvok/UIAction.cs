using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;

namespace brenvok;

/// <summary>Kinds of screen animation.</summary>
public enum ActionType
{
    Blind = 0,
    Side = 1,
    Scale = 2,
    Scale2 = 3,
}

/// <summary>One animated part of a screen: what moves, how, when and for how long.</summary>
public struct ActionData
{
    /// <summary>The screen edge a sliding part comes from and goes back to.</summary>
    public enum LocationType
    {
        Top = 0,
        Bottom = 1,
        Left = 2,
        Right = 3,
    }

    public Transform Transform;
    public ActionType Type;
    /// <summary>Side: distance of the resting x from the left or right screen edge, in template units.</summary>
    public float AddWidth;
    /// <summary>Side: distance of the resting y from the top or bottom screen edge, in template units.</summary>
    public float AddHeight;
    public float InDelayTime;
    public float InActTime;
    public float OutDelayTime;
    public float OutActTime;
    public LocationType Location;
    /// <summary>Raise the enter-end event when this part has entered.</summary>
    public bool IsEnableCallback;
    /// <summary>Raise the leave-end event when this part has left (not for Blind).</summary>
    public bool IsDisableCallback;
}

/// <summary>
/// Animates a screen's parts in and out from its records: a backdrop dims, panels slide in from an edge,
/// scale up or bounce up from nothing. Each record runs its own sequence; all run at once and are never
/// stopped here. The sequences die with this component, so a screen destroyed at the end of the frame
/// takes its animations with it.
/// </summary>
public class UIAction : Behaviour
{
    private static readonly Color BlindClear = new(0f, 0f, 0f, 0f);
    private static readonly Color BlindDim = new(0.1f, 0.1f, 0.1f, 0.6f);

    public bool isAutoEnable = true;
    public bool isDestroy = true;
    public float maxDisableTime;
    public List<ActionData> actDataList = new();
    public Vector2 screenSize;
    public Vector2 screenScale;

    /// <summary>Raised when an enter starts (screens that listen start the enter themselves).</summary>
    public event Action? OnActEnableStart;
    /// <summary>Raised once per record flagged <see cref="ActionData.IsEnableCallback"/> when it has entered.</summary>
    public event Action? OnActEnableEnd;
    public event Action? OnActDisableStart;
    /// <summary>Raised once per sliding or scaling record flagged <see cref="ActionData.IsDisableCallback"/> when it has left.</summary>
    public event Action? OnActDisableEnd;

    public bool IsAutoEnable => isAutoEnable;
    public bool IsDestroy => isDestroy;
    public float MaxDisableTime => maxDisableTime;

    protected override void Awake()
    {
        var scale = Transform.LocalScale;
        var size = Transform is RectTransform rt ? rt.Size : Vector2.Zero;
        screenSize = new Vector2(size.X * scale.X, size.Y * scale.Y);
        screenScale = new Vector2(scale.X, scale.Y);
        if (isAutoEnable) ActEnable(true, 0f);
    }

    protected override void OnDestroy() => Host.Resources.UnloadUnused();

    /// <summary>Plays every record's enter; without <paramref name="isAction"/> the end state is applied at once.</summary>
    public void ActEnable(bool isAction, float delayTime)
    {
        if (OnActEnableStart != null)
        {
            Log.Info("UIAction >> ActEnable() >> to use this, set IsAutoEnable = false and run the UIAction yourself.");
            OnActEnableStart();
        }
        foreach (var data in actDataList)
        {
            var wait = isAction ? data.InDelayTime + delayTime : 0f;
            var time = isAction ? data.InActTime : 0f;
            var part = data.Transform;
            if (part == null) continue;
            Sequence seq;
            switch (data.Type)
            {
                case ActionType.Blind:
                {
                    seq = NewSequence();
                    var image = part.GetComponent<Image>();
                    if (image != null)
                    {
                        image.Color = BlindClear;
                        seq.AppendInterval(wait).Append(image.TweenColor(BlindDim, time));
                    }
                    else seq.AppendInterval(wait + time);
                    break;
                }
                case ActionType.Side:
                {
                    seq = NewSequence().AppendInterval(wait);
                    seq.Append(data.Location switch
                    {
                        ActionData.LocationType.Top => part.TweenMoveY(screenSize.Y - data.AddHeight * screenScale.Y, time),
                        ActionData.LocationType.Bottom => part.TweenMoveY(data.AddHeight * screenScale.Y, time),
                        ActionData.LocationType.Left => part.TweenMoveX(data.AddWidth * screenScale.X, time),
                        _ => part.TweenMoveX(screenSize.X - data.AddWidth * screenScale.X, time),
                    });
                    break;
                }
                case ActionType.Scale:
                    part.LocalScale = new Vector3(0.9f);
                    seq = NewSequence().AppendInterval(wait);
                    seq.Append(part.TweenScale(1f, time).SetEase(Ease.OutExpo));
                    break;
                case ActionType.Scale2:
                {
                    var rest = part.LocalScale;
                    part.LocalScale = Vector3.Zero;
                    seq = NewSequence().AppendInterval(wait);
                    seq.Append(part.TweenScale(rest, time).SetEase(Ease.OutBounce));
                    break;
                }
                default:
                    continue;
            }
            if (data.IsEnableCallback) seq.AppendCallback(RaiseEnableEnd);
        }
    }

    /// <summary>Plays every record's leave; without <paramref name="isAction"/> the end state is applied at once.</summary>
    public void ActDisable(bool isAction)
    {
        OnActDisableStart?.Invoke();
        foreach (var data in actDataList)
        {
            var wait = isAction ? data.OutDelayTime : 0f;
            var time = isAction ? data.OutActTime : 0f;
            var part = data.Transform;
            if (part == null) continue;
            Sequence seq;
            switch (data.Type)
            {
                case ActionType.Blind:
                {
                    // The backdrop only clears: no wait and no end event.
                    var image = part.GetComponent<Image>();
                    if (image != null) NewSequence().Append(image.TweenColor(BlindClear, time));
                    continue;
                }
                case ActionType.Side:
                {
                    var own = part is RectTransform rt ? rt.Size : Vector2.Zero;
                    seq = NewSequence().AppendInterval(wait);
                    seq.Append(data.Location switch
                    {
                        ActionData.LocationType.Top => part.TweenMoveY(screenSize.Y + own.Y, time),
                        ActionData.LocationType.Bottom => part.TweenMoveY(-own.Y, time),
                        ActionData.LocationType.Left => part.TweenMoveX(-own.X, time),
                        _ => part.TweenMoveX(screenSize.X + own.X, time),
                    });
                    break;
                }
                case ActionType.Scale:
                case ActionType.Scale2:
                    seq = NewSequence().AppendInterval(wait);
                    seq.Append(part.TweenScale(0f, time).SetEase(Ease.Linear));
                    break;
                default:
                    continue;
            }
            if (data.IsDisableCallback) seq.AppendCallback(RaiseDisableEnd);
        }
    }

    /// <summary>
    /// Turns card <paramref name="a"/> away and card <paramref name="b"/> in, each over half of
    /// <paramref name="time"/>; <paramref name="b"/> is shown at the half and <paramref name="a"/> hidden at the end.
    /// Either may be none.
    /// </summary>
    public static void ActFlip(GameObject? a, GameObject? b, float time)
    {
        var half = time * 0.5f;
        var first = Tween.Sequence();
        if (a != null)
        {
            a.Transform.EulerAngles = Vector3.Zero;
            first.Append(a.Transform.TweenRotate(new Vector3(0, 90, 0), half).SetEase(Ease.InSine));
        }
        else first.AppendInterval(half);

        if (b != null) b.Transform.EulerAngles = new Vector3(0, 90, 0);
        var second = Tween.Sequence().AppendInterval(half);
        second.AppendCallback(() =>
        {
            if (b.Exists()) b!.SetActive(true);
        });
        if (b != null) second.Append(b.Transform.TweenRotate(Vector3.Zero, half).SetEase(Ease.OutSine));
        else second.AppendInterval(half);
        second.AppendCallback(() =>
        {
            if (a.Exists()) a!.SetActive(false);
        });
    }

    private Sequence NewSequence()
    {
        var seq = Tween.Sequence();
        seq.SetTarget(this);
        return seq;
    }

    private void RaiseEnableEnd() => OnActEnableEnd?.Invoke();

    private void RaiseDisableEnd() => OnActDisableEnd?.Invoke();
}
