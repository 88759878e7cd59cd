using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// The power-saving cover over the running battle. Its hint (title, description, wave, target and arrow)
/// shows and fades; the player drags the touch mark up onto the target to remove the cover. Any press on
/// the cover or a return from the background replays the hint.
/// </summary>
public partial class ScreenSaverLayer : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How close (reference units) the dragged mark must end to the target.</summary>
    public const float UnlockDistance = 30f;
    private const float PartAlpha = 200f / 255f;
    /// <summary>What the ring and the instructions dim to: a player coming back must still see how to leave.</summary>
    public const float KeptAlpha = 0.5f;

    public Vector2 startPos;
    public Label? titleText;
    public Label? descText;
    public Image? targetImg;
    public Image? touchImg;
    public Image? Arrow;
    public Label? waveText;
    public Tween? seq1, seq2, seq3, seq4, seq5;
    public Vector2 originPos;
    public bool isDrag;

    protected override void Awake()
    {
        if (touchImg != null)
        {
            touchImg.GameObject.SetActive(false);
            var p = touchImg.Transform.LocalPosition;
            originPos = new Vector2(p.X, p.Y);
        }
        ActHint();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ActHint();
    }

    /// <summary>Shows the five hint parts and fades them after 2 s: the title, arrow and wave out, the ring
    /// and the instructions down to <see cref="KeptAlpha"/>, never out.</summary>
    public void ActHint()
    {
        if (waveText != null)
            waveText.Text = Util.SafeFormat(VQ_Lang.GetText("uiCommonCurWave"), VQ_Data.Instance?.Wave ?? 0);
        seq1 = Restart(seq1, titleText, 1f);
        seq2 = Restart(seq2, descText, 1f, KeptAlpha);
        seq3 = Restart(seq3, targetImg, PartAlpha, KeptAlpha);
        seq4 = Restart(seq4, Arrow, PartAlpha);
        seq5 = Restart(seq5, waveText, 1f);
    }

    private static Tween? Restart(Tween? previous, Graphic? part, float alpha, float rest = 0f)
    {
        previous?.Kill();
        if (part == null) return null;
        part.Color = part.Color with { A = alpha };
        var seq = Tween.Sequence().AppendInterval(2f).Append(part.TweenFade(rest, 1f));
        seq.SetTarget(part);
        return seq;
    }

    public void OnPointerDown(PointerEventData e) => ActHint();

    public void OnBeginDrag(PointerEventData e)
    {
        startPos = e.Position;
        touchImg?.GameObject.SetActive(true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (touchImg == null) return;
        var t = touchImg.Transform;
        t.LocalPosition = new Vector3(t.LocalPosition.X, e.Position.Y - 220f - startPos.Y, 0);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (touchImg == null || targetImg == null) return;
        var a = touchImg.Transform.Position;
        var b = targetImg.Transform.Position;
        if (Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) <= UnlockDistance)
        {
            if (VQ_Data.Instance is { } data) data.screenSaverMode = false;
            VQ_Res.Instance?.SetCameraCullingMask();
            GameObject.Destroy(Transform.Parent?.GameObject ?? GameObject);
            return;
        }
        touchImg.Transform.LocalPosition = new Vector3(originPos, 0);
        touchImg.GameObject.SetActive(false);
    }
}
