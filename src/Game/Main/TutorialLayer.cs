using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The tutorial screen (a pop-up) over the screen it explains: one panel per tutorial, each a guide portrait
/// and a row of speech steps. Closing it reports the tutorial as seen and restarts a wave paused for it.
/// </summary>
public partial class TutorialLayer : Behaviour
{
    public enum TutoName
    {
        MainLayer = 0,
        Raid = 1,
        Rebirth = 2,
        GodLayer = 3,
        HeroLayer = 4,
        InvenLayer = 5,
        Enchant = 6,
        Awaken = 7,
        Advance = 8,
    }

    public Canvas? canvas;
    public List<TutorialPanel> tutorialList = [];
    /// <summary>The tutorial being shown.</summary>
    public TutoName tutoName;
    public Label? gameTimeText;

    private bool _started;
    private bool _reported;

    /// <summary>Opens the tutorial screen and starts the named tutorial.</summary>
    public static TutorialLayer? Show(TutoName tutoName)
    {
        var layers = VQ_Layer.Instance;
        if (layers == null) return null;
        // The battle's tutorials belong to the main screen: over a confirmation, a shop or an alert they
        // would ask the player about something else, so they wait until the main screen is on top again.
        // A screen's own tutorial opens over that screen, which is on top when it asks.
        if (!IsMainScreenTutorial(tutoName) || IsMainOnTop(layers)) return Open(layers, tutoName);
        layers.StartRoutine(WaitForMainScreen(layers, tutoName));
        return null;
    }

    /// <summary>The tutorials the battle starts on the main screen.</summary>
    public static bool IsMainScreenTutorial(TutoName name) => name is TutoName.MainLayer or TutoName.Raid or TutoName.Rebirth;

    private static bool IsMainOnTop(VQ_Layer layers) =>
        layers.GetLayerListCnt() > 0 && layers.TopID == UIName.MainLayer && !(layers.csResultLayer?.OpenDetails.Any() ?? false);

    private static TutorialLayer? Open(VQ_Layer layers, TutoName tutoName)
    {
        var tutorial = layers.PushLayer(UIName.TutorialLayer).GetComponent<TutorialLayer>();
        tutorial?.ActTutorial(tutoName);
        return tutorial;
    }

    private static System.Collections.IEnumerator WaitForMainScreen(VQ_Layer layers, TutoName tutoName)
    {
        while (!IsMainOnTop(layers)) yield return null;
        Open(layers, tutoName);
    }

    protected override void Awake()
    {
        if (gameTimeText != null) gameTimeText.Text = VQ_Lang.GetText("uiGameTimeText");
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    /// <summary>The server key that records the tutorial as seen.</summary>
    public static string PrefKey(TutoName name) => string.Format(CultureInfo.InvariantCulture, StaticSet.KEY_TUTORIAL, name);

    public void ActTutorial(TutoName tutoName)
    {
        this.tutoName = tutoName;
        _started = true;
        int idx = (int)tutoName is >= 1 and <= 8 ? (int)tutoName : 0;
        for (int i = 0; i < tutorialList.Count; i++)
            if (i != idx) tutorialList[i].GameObject.SetActive(false);
        if (idx < tutorialList.Count) tutorialList[idx].GameObject.SetActive(true);
    }

    /// <summary>The panel on show, if any.</summary>
    public TutorialPanel? Current => tutorialList.FirstOrDefault(p => p.GameObject.ActiveSelf);

    protected override void OnDisable()
    {
        if (!_started || _reported) return;
        _reported = true;
        NetController.Instance?.ReqSetPref(PrefKey(tutoName), 1);
        if (VQ_Data.Instance is { } data && data.gameStep == GameStep.WavePause)
            GameController.Instance?.Controller(GameStep.WaveReset);
    }
}

/// <summary>One tutorial: the guide portrait with its name and the speech steps, advanced by taps.</summary>
public class TutorialPanel : Behaviour, IPointerDownHandler
{
    public RectTransform? parentRectTr;
    public RectTransform? gaiaRectTr;
    public List<TutorialMent> tutorialMents = [];
    public Label? gaiaName;
    /// <summary>The skip button; it stands on the top edge of the bubble on show.</summary>
    public RectTransform? skipRectTr;
    public int mentIdx;

    public static readonly Vector2 SkipSize = new(120, 48);

    protected override void Awake()
    {
        if (gaiaName != null) gaiaName.Text = VQ_Lang.GetText("uiGaiaName");
    }

    protected override void OnEnable()
    {
        mentIdx = 0;
        foreach (var m in tutorialMents) m.GameObject.SetActive(false);
        ShowMent(0);
    }

    protected override void OnDisable()
    {
        mentIdx = 0;
        foreach (var m in tutorialMents) m.GameObject.SetActive(false);
    }

    private void ShowMent(int i)
    {
        if (i < 0 || i >= tutorialMents.Count) return;
        var ment = tutorialMents[i];
        ment.GameObject.SetActive(true);
        ment.ActPlay();
        UpdateGaiaPos(ment.gaiaPos);
        FooterOf(ment);
        SkipOn(ment);
    }

    /// <summary>The skip button sits on the bubble's top edge at its right end, part of the tutorial's own look.</summary>
    private void SkipOn(TutorialMent ment)
    {
        if (skipRectTr == null || ment.mentText?.Transform.Parent is not RectTransform bubble) return;
        var b = bubble.AnchoredPosition;
        skipRectTr.AnchoredPosition = new Vector2(b.X + bubble.Size.X / 2 - SkipSize.X / 2 - 10, b.Y + bubble.Size.Y / 2 + SkipSize.Y / 2 - 6);
    }

    /// <summary>
    /// The screen's line that the battle waits sits at the foot of the speech bubble shown, where it reads
    /// with the talk and covers nothing of the screen under the tutorial.
    /// </summary>
    private void FooterOf(TutorialMent ment)
    {
        if (GetComponentInParent<TutorialLayer>()?.gameTimeText is not { } line || ment.mentText?.Transform.Parent is not RectTransform bubble) return;
        line.Transform.SetParent(bubble);
        var rt = (RectTransform)line.Transform;
        rt.Size = new Vector2(bubble.Size.X - 70, 28);
        rt.AnchoredPosition = new Vector2(-20, -bubble.Size.Y / 2 + 20);
        line.FontSize = 17;
        line.Alignment = TextAnchor.MiddleLeft;
    }

    public TutorialMent? CurrentMent => mentIdx >= 0 && mentIdx < tutorialMents.Count ? tutorialMents[mentIdx] : null;

    public void OnPointerDown(PointerEventData e) => Tap();

    /// <summary>Completes the typing text, or moves on to the next step, or closes after the last.</summary>
    public void Tap()
    {
        var ment = CurrentMent;
        if (ment == null) return;
        if (ment.ActPlay()) return;
        ment.GameObject.SetActive(false);
        mentIdx++;
        if (mentIdx < tutorialMents.Count) ShowMent(mentIdx);
        else VQ_Layer.Instance?.PopLayer(true, false);
    }

    public void OnClickSkipBtn()
    {
        UiKit.Click();
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiTutorialSkipText"), "", result =>
        {
            if (result == 1) VQ_Layer.Instance?.PopLayer(false, false);
        });
    }

    /// <summary>The portrait's height above the area's foot for a position; H the area's height, h the portrait's.</summary>
    public static float GaiaY(TutorialMent.GaiaPos pos, float H, float h) => pos switch
    {
        TutorialMent.GaiaPos.Top => H - h,
        TutorialMent.GaiaPos.Mid => H * 0.5f - h * 0.5f,
        TutorialMent.GaiaPos.TopMid => H - 1.5f * h,
        _ => 0f,
    };

    public void UpdateGaiaPos(TutorialMent.GaiaPos gaiaPos)
    {
        if (gaiaRectTr == null || parentRectTr == null) return;
        // The portrait's foot stands GaiaY above the area's foot. Its picture and nameplate are laid out
        // round its centre, so the centre is placed (moving the pivot to the foot would carry them half a
        // portrait lower, the nameplate off the bottom of the screen).
        float H = parentRectTr.Size.Y, h = gaiaRectTr.Size.Y;
        gaiaRectTr.AnchoredPosition = new Vector2(0, -H / 2 + GaiaY(gaiaPos, H, h) + h / 2);
    }
}

/// <summary>One speech step: its text types itself out, its arrow blinks over the widget it explains.</summary>
public class TutorialMent : Behaviour
{
    public enum GaiaPos
    {
        Top = 0,
        Mid = 1,
        Bottom = 2,
        TopMid = 3,
    }

    public const float TypeStep = 0.04f;
    private const string SpanEnd = "</color>";

    public Label? mentText;
    public TutorialArrow? tutorialArrow;
    public Image? nextArrow;
    public int no = 1;
    public GaiaPos gaiaPos = GaiaPos.Bottom;
    public string ment = "";
    public Routine? ActTextCoroutine;
    public bool isLast;

    protected override void Awake() => ment = VQ_Lang.GetText("uiTutorialText" + no.ToString(CultureInfo.InvariantCulture));

    protected override void OnEnable()
    {
        isLast = false;
        if (mentText != null) mentText.Text = "";
        nextArrow?.GameObject.SetActive(false);
        tutorialArrow?.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        tutorialArrow?.GameObject.SetActive(false);
        StopRoutine(ActTextCoroutine);
        ActTextCoroutine = null;
    }

    private bool IsTyping => ActTextCoroutine is { IsRunning: true };

    /// <summary>Completes a typing text (true), reports a complete one (false), or starts the typing (true).</summary>
    public bool ActPlay()
    {
        if (IsTyping)
        {
            isLast = true;
            StopRoutine(ActTextCoroutine);
            ActTextCoroutine = null;
            nextArrow?.GameObject.SetActive(true);
            if (mentText != null) mentText.Text = ment;
            return true;
        }
        if (isLast) return false;
        tutorialArrow?.GameObject.SetActive(true);
        ActTextCoroutine = StartRoutine(ActText());
        return true;
    }

    /// <summary>
    /// How far one typing step reaches from <paramref name="i"/>: one character, or a whole coloured span
    /// when the character is its "&lt;". A "&lt;" with no "&lt;/color&gt;" after it is a plain character.
    /// </summary>
    public static int StepEnd(string text, int i)
    {
        if (text[i] == '<')
        {
            int close = text.IndexOf(SpanEnd, i + 1, StringComparison.Ordinal);
            if (close >= 0) return close + SpanEnd.Length;
        }
        return i + 1;
    }

    private IEnumerator ActText()
    {
        int i = 0;
        while (true)
        {
            if (i >= ment.Length || isLast)
            {
                isLast = true;
                nextArrow?.GameObject.SetActive(true);
                ActTextCoroutine = null;
                yield break;
            }
            int end = StepEnd(ment, i);
            if (mentText != null) mentText.Text = ment[..end];
            yield return new WaitSeconds(TypeStep);
            i = end;
        }
    }
}

/// <summary>The blinking pointer of a step; it stands over the widget named by <see cref="targetName"/> when that is on screen.</summary>
public class TutorialArrow : Behaviour
{
    public Image? arrowImg;
    /// <summary>The scene object the arrow points at, looked up when the arrow shows.</summary>
    public string targetName = "";
    /// <summary>How far above the target's centre the arrow's tip stands.</summary>
    public float gap = 10f;

    protected override void OnEnable()
    {
        PointAtTarget();
        if (arrowImg == null) return;
        arrowImg.KillTweens();
        arrowImg.Color = Color.White;
        var blink = Tween.Sequence();
        blink.Append(arrowImg.TweenColor(Color.White, 0.3f));
        blink.Append(arrowImg.TweenColor(StaticSet.grade4, 0.3f));
        blink.AppendInterval(0.3f);
        blink.SetLoops(-1, LoopType.Restart).SetTarget(arrowImg);
    }

    protected override void OnDisable() => arrowImg?.KillTweens();

    /// <summary>Moves the arrow over its target; without one on screen it keeps its place.</summary>
    public bool PointAtTarget()
    {
        if (targetName.Length == 0) return false;
        var target = GameHost.CurrentOrNull?.Scene.Find(targetName);
        if (target?.Transform is not RectTransform trt || Transform is not RectTransform rt) return false;
        var top = trt.Position + new Vector3(0, trt.Size.Y * (1 - trt.Pivot.Y) * trt.LossyScaleY(), 0);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.Position = top + new Vector3(0, gap, 0);
        return true;
    }
}

internal static class TutorialTransformExtensions
{
    public static float LossyScaleY(this Transform t)
    {
        float s = 1f;
        for (var p = t; p != null; p = p.Parent) s *= p.LocalScale.Y;
        return s;
    }
}
