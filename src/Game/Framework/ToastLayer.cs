using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Engine.Hosting;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// Short messages that slide in from the right edge, stay and fade, without blocking input. Toasts come from
/// the resource manager's pool and go back to it when they have faded; each new toast pushes the ones still
/// shown up by 45 units. Item and token toasts are dropped in screen-saver mode.
/// A burst waits its turn: at most <see cref="MaxShown"/> toasts show at once, the others queue (the same
/// message twice is shown once), and toasts keep clear of the buttons of whatever screen is on top (a dialog's
/// whole frame): they move to the nearest clear height.
/// </summary>
public partial class ToastLayer : Behaviour
{
    private const float SlideTo = 710f;
    private const float SlideTime = 0.4f;
    private const float FadeTime = 0.3f;
    private const float StayPlain = 2f;
    private const float StayItem = 3f;
    private const float StackStep = 45f;
    /// <summary>How many toasts show at once; more wait in line.</summary>
    public const int MaxShown = 3;
    /// <summary>How many may wait; the oldest waiting one gives way beyond this.</summary>
    public const int MaxWaiting = 8;
    /// <summary>Space kept between a dialog's frame and the lowest toast.</summary>
    private const float DialogGap = 30f;

    private readonly List<(string Key, Action Show)> _waiting = new();
    private float _baseY = float.NaN;

    // A dialog that opens (or closes) under toasts already showing moves them with it.
    protected override void LateUpdate()
    {
        if (toastList.Count == 0 || float.IsNaN(_baseY)) return;
        var y = BaseY();
        if (MathF.Abs(y - _baseY) < 0.5f) return;
        var dy = y - _baseY;
        _baseY = y;
        foreach (var t in toastList)
            if (t.IsAlive) t.Transform.Position += new Vector3(0, dy, 0);
    }

    /// <summary>The area toasts are shown in.</summary>
    public RectTransform? parent;
    public List<Toast> toastList = new();
    public Vector3 startPos = new(1430, 444, 0);

    public static ToastLayer? Instance => HostSlot<ToastLayer>.Get();

    protected override void Awake()
    {
        HostSlot<ToastLayer>.Set(this);
        toastList = new List<Toast>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) HostSlot<ToastLayer>.Set(null);
    }

    /// <summary>A plain toast in the colour.</summary>
    public static void Show(string msg, Color color) => Instance?.ShowToast(msg, color);

    /// <summary>An item toast: the mark, the item's name in the colour, then the message in white.</summary>
    public static void ShowItem(string itemName, string msg, Color color) => Instance?.ShowToastItem(itemName, msg, color);

    /// <summary>A token toast: the token's name in the colour, then the message in white.</summary>
    public static void ShowIToken(string tokenName, string msg, Color color) => Instance?.ShowToastIToken(tokenName, msg, color);

    /// <summary>Plain toasts for each message in turn, one every 0.4 s.</summary>
    public static void ShowTip(IReadOnlyList<string> msgs, IReadOnlyList<Color> colors)
    {
        var layer = Instance;
        if (layer != null && layer.IsActiveAndEnabled) layer.StartRoutine(layer.ActShowTip(msgs, colors));
    }

    /// <summary>The toasts waiting for a place, oldest first.</summary>
    public int WaitingCount => _waiting.Count;

    // True when the toast is shown later (or is already showing or waiting, and so merged).
    private bool Defer(string key, Action show)
    {
        foreach (var shown in toastList)
            if (shown.IsAlive && KeyOf(shown) == key) return true;
        foreach (var w in _waiting)
            if (w.Key == key) return true;
        if (toastList.Count < MaxShown) return false;
        if (_waiting.Count >= MaxWaiting) _waiting.RemoveAt(0);
        _waiting.Add((key, show));
        return true;
    }

    private static string KeyOf(Toast t) =>
        (t.itemName is { } n && n.GameObject.ActiveSelf ? n.Text : "") + "\n" + (t.msg?.Text ?? "");

    private void ShowNextWaiting()
    {
        if (_waiting.Count == 0 || toastList.Count >= MaxShown) return;
        var (_, show) = _waiting[0];
        _waiting.RemoveAt(0);
        show();
    }

    public void ShowToast(string msg, Color color)
    {
        if (Defer("\n" + msg, () => ShowToast(msg, color))) return;
        var toast = Take(out var home, out var lane);
        if (toast == null) return;
        if (toast.msg != null)
        {
            toast.msg.Text = msg;
            toast.msg.Color = color;
        }
        toast.itemName?.GameObject.SetActive(false);
        Fit(toast, lane.Width);
        Plate(toast);
        var seq = Tween.Sequence();
        seq.Append(toast.Transform.TweenLocalMoveX(lane.Right, SlideTime)).AppendInterval(StayPlain);
        seq.Append(Fade(toast.msg)).Join(Fade(toast.plate));
        seq.AppendCallback(() => PutBack(toast, home));
        seq.SetTarget(toast);
        Stack(toast);
    }

    public void ShowToastItem(string itemName, string msg, Color color)
    {
        if (IsScreenSaver()) return;
        if (Defer(itemName + "\n" + msg, () => ShowToastItem(itemName, msg, color))) return;
        var toast = Take(out var home, out var lane);
        if (toast == null) return;
        if (toast.awakenImg != null) toast.awakenImg.Color = Color.White;
        toast.awakenImg?.GameObject.SetActive(true);
        toast.itemName?.GameObject.SetActive(true);
        SetTexts(toast, itemName, msg, color, lane.Width);
        var seq = Tween.Sequence();
        seq.Append(toast.Transform.TweenLocalMoveX(lane.Right, SlideTime)).AppendInterval(StayItem);
        seq.Append(Fade(toast.msg)).Join(Fade(toast.awakenImg)).Join(Fade(toast.itemName)).Join(Fade(toast.plate));
        seq.AppendCallback(() => PutBack(toast, home));
        seq.SetTarget(toast);
        Stack(toast);
    }

    public void ShowToastIToken(string tokenName, string msg, Color color)
    {
        if (IsScreenSaver()) return;
        if (Defer(tokenName + "\n" + msg, () => ShowToastIToken(tokenName, msg, color))) return;
        var toast = Take(out var home, out var lane);
        if (toast == null) return;
        toast.awakenImg?.GameObject.SetActive(false);
        toast.itemName?.GameObject.SetActive(true);
        SetTexts(toast, tokenName, msg, color, lane.Width);
        var seq = Tween.Sequence();
        seq.Append(toast.Transform.TweenLocalMoveX(lane.Right, SlideTime)).AppendInterval(StayItem);
        seq.Append(Fade(toast.msg)).Join(Fade(toast.itemName)).Join(Fade(toast.plate));
        seq.AppendCallback(() => PutBack(toast, home));
        seq.SetTarget(toast);
        Stack(toast);
    }

    private IEnumerator ActShowTip(IReadOnlyList<string> msgs, IReadOnlyList<Color> colors)
    {
        for (var i = 0; i < msgs.Count; i++)
        {
            ShowToast(msgs[i], i < colors.Count ? colors[i] : Color.White);
            yield return Util.WaitForSeconds(0.4f);
        }
    }

    /// <summary>
    /// Takes a pooled toast, remembers the pool's object it came from and places it at the start; the lane
    /// is where it comes to rest (its right edge) and the width its line may take there.
    /// </summary>
    private Toast? Take(out Transform? home, out (float Right, float Width) lane)
    {
        home = null;
        lane = (SlideTo, LineWidth);
        var go = VQ_Res.Instance?.GetToast(startPos);
        var toast = go?.GetComponent<Toast>();
        if (go == null || toast == null)
        {
            Log.Warning("ToastLayer >> no toast to show");
            return null;
        }
        home = go.Transform.Parent;
        go.Transform.SetParent(parent ?? Transform);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalRotation = Quaternion.Identity;
        _baseY = BaseY();
        go.Transform.LocalPosition = startPos with { Y = _baseY };
        lane = Lane(_baseY);
        return toast;
    }

    // The widest line leaves room for the plate's margin on both sides of the 720-wide screen: resting with its
    // right edge at 710, a plate of the widest line spans 22..718.
    private const float FontSize = 26f, MinFontSize = 18f, LeastFontSize = 12f, LineWidth = 680f;
    /// <summary>How far the plate reaches beyond the line on each side, and above and below it.</summary>
    public const float PlatePadX = 8f, PlatePadY = 5f;
    private const float PlateMinHeight = 36f;
    public static readonly Color PlateColor = new(0.05f, 0.06f, 0.09f, 0.82f);
    /// <summary>Space kept between a dialog frame's edges and a toast's line on it.</summary>
    private const float FrameInset = 24f;

    /// <summary>
    /// Where a toast at the height comes to rest (its right edge) and how wide its line may be: at the
    /// screen's right edge, or, on a dialog's frame, inside the frame, so that the line does not run off the
    /// dialog's edge onto the dimmed screen behind it.
    /// </summary>
    public (float Right, float Width) Lane(float y)
    {
        if (DialogFrame() is not { } f || y < f.Y || y > f.Y + f.Height) return (SlideTo, LineWidth);
        var right = MathF.Min(SlideTo, f.X + f.Width - FrameInset);
        return (right, MathF.Min(LineWidth, right - (f.X + FrameInset)));
    }

    // The frame of the dialog on top (an alert's, or a pop-up's "Frame"), when it is narrower than the screen.
    private static RectF? DialogFrame()
    {
        var layers = VQ_Layer.Instance;
        if (layers == null || layers.GetLayerListCnt() == 0 || layers.TopID == UIName.MainLayer) return null;
        if (layers.TopLayer is not { IsAlive: true } top) return null;
        var frame = layers.TopID == UIName.AlertLayer ? top.GetComponent<AlertLayer>()?.frame?.Transform : top.Transform.Find("Frame");
        if (frame is not RectTransform { GameObject.ActiveInHierarchy: true } rt) return null;
        var r = rt.WorldRect;
        return r.Width < UiKit.Width - 1f ? r : null;
    }

    /// <summary>
    /// Fits a toast's line (the message, and an item or token name with its mark) into the width: at the
    /// usual size where it fits, else smaller, and a plain message still too long at the smallest size
    /// breaks into two lines.
    /// </summary>
    private static void Fit(Toast toast, float width)
    {
        var msg = toast.msg;
        if (msg == null) return;
        var name = toast.itemName is { } n && n.GameObject.ActiveSelf ? n : null;
        msg.FontSize = FontSize;
        msg.Wrap = false;
        msg.LineSpacing = 1.15f;
        msg.RectTransform.Size = new Vector2(LineWidth, msg.RectTransform.Size.Y);
        if (name != null) name.FontSize = FontSize;
        var mark = name != null && toast.awakenImg is { } a && a.GameObject.ActiveSelf;
        var need = LineNeeds(msg, name, mark);
        if (need <= width) return;
        // Widths do not shrink quite in proportion to the size (glyphs snap to whole pixels): from the
        // proportional size, a point less until the line fits. A name and its message cannot break apart,
        // so that line may shrink further than a plain message, which breaks instead.
        var size = MathF.Floor(FontSize * width / need);
        var least = name != null ? LeastFontSize : MinFontSize;
        for (size = MathF.Max(least, size); ; size--)
        {
            msg.FontSize = size;
            if (name != null) name.FontSize = size;
            if (size <= least || LineNeeds(msg, name, mark) <= width) break;
        }
        if (name != null || LineNeeds(msg, null, false) <= width) return;
        msg.Wrap = true;
        msg.LineSpacing = 1f;
        msg.RectTransform.Size = new Vector2(width, msg.RectTransform.Size.Y);
    }

    /// <summary>
    /// Sizes the plate to the line just laid out: the line's width (a broken message takes the whole width it
    /// was given) and its height, with a margin all round; its right edge lies the margin right of the line's.
    /// </summary>
    private static void Plate(Toast toast)
    {
        if (toast.plate is not { } plate || toast.msg is not { } msg) return;
        var name = toast.itemName is { } n && n.GameObject.ActiveSelf ? n : null;
        var mark = name != null && toast.awakenImg is { } a && a.GameObject.ActiveSelf;
        // Only a plain message breaks; it then takes the whole width it was given.
        var width = msg.Wrap ? msg.RectTransform.Size.X : LineNeeds(msg, name, mark);
        var height = MathF.Max(PlateMinHeight, MathF.Max(msg.PreferredHeight, name?.PreferredHeight ?? 0f) + 2 * PlatePadY);
        plate.Color = PlateColor;
        plate.RectTransform.Size = new Vector2(width + 2 * PlatePadX, height);
        plate.RectTransform.LocalPosition = new Vector3(PlatePadX, 0, 0);
        plate.GameObject.SetActive(true);
    }

    // The width of a toast's line: the message, and left of it the name with its mark.
    private static float LineNeeds(Label msg, Label? name, bool mark) =>
        msg.PreferredWidth + (name == null ? 0f : 10f + name.PreferredWidth + (mark ? 32f : 0f));

    /// <summary>Lays an item or token line out from the right: message, then name, then the mark.</summary>
    private static void SetTexts(Toast toast, string name, string msg, Color color, float width)
    {
        if (toast.itemName != null)
        {
            toast.itemName.Text = name;
            toast.itemName.Color = color;
        }
        if (toast.msg != null)
        {
            toast.msg.Text = msg;
            toast.msg.Color = Color.White;
        }
        Fit(toast, width);
        var nameWidth = toast.itemName?.PreferredWidth ?? 0f;
        var msgWidth = toast.msg?.PreferredWidth ?? 0f;
        if (toast.awakenRectTr != null)
            toast.awakenRectTr.LocalPosition = new Vector3(-2f - nameWidth, toast.awakenRectTr.LocalPosition.Y, 0);
        if (toast.itemNameRectTr != null)
            toast.itemNameRectTr.LocalPosition = new Vector3(-10f - msgWidth, toast.itemNameRectTr.LocalPosition.Y, 0);
        Plate(toast);
    }

    private static Tween Fade(Graphic? g) => g != null ? g.TweenFade(0f, FadeTime) : Tween.Sequence().AppendInterval(FadeTime);

    /// <summary>
    /// The height of the newest toast: the usual one, or, when the column of toasts would reach the buttons of
    /// the screen on top (an alert's whole frame; on the main screen its god skill buttons), the nearest height
    /// clear of them, or on a screen that leaves no such height, the one that covers the least of them.
    /// </summary>
    public float BaseY()
    {
        var y = startPos.Y;
        var layers = VQ_Layer.Instance;
        if (layers == null || layers.GetLayerListCnt() == 0) return y;
        var keepOff = new List<RectF>();
        var texts = new List<RectF>();
        var top = layers.TopLayer;
        if (top is not { IsAlive: true }) return y;
        if (layers.TopID == UIName.AlertLayer && top.GetComponent<AlertLayer>()?.frame?.Transform is RectTransform frame)
            keepOff.Add(Grow(frame.WorldRect, DialogGap));
        else if (layers.TopID == UIName.MainLayer)
        {
            if (SkillButtons(layers.csMainLayer) is { } skills) keepOff.Add(Grow(skills, DialogGap));
        }
        else
        {
            foreach (var b in top.GetComponentsInChildren<Button>())
                if (b is { IsAlive: true } && b.GameObject.ActiveInHierarchy && b.Transform is RectTransform rt)
                    keepOff.Add(Grow(rt.WorldRect, ButtonGap));
            // The texts of a pop-up come next: a toast on its plate hides the line under it.
            if (DialogFrame() is { } popup)
                foreach (var l in top.GetComponentsInChildren<Label>())
                    if (l is { IsAlive: true } && l.GameObject.ActiveInHierarchy && l.Text.Length > 0 && l.GetComponentInParent<Button>() == null
                        && l.RectTransform.WorldRect is var lr && lr.Y < popup.YMax && lr.YMax > popup.Y)
                        texts.Add(Grow(TextArea(l), ButtonGap));
        }
        var floor = Floor();
        if ((keepOff.Count == 0 || Covered(y, keepOff, floor) == 0f) && (texts.Count == 0 || Covered(y, texts, floor) == 0f)) return y;
        // The nearest height clear of every button (and of a pop-up's texts); on a screen that leaves none (rows
        // of buttons from top to bottom), the height that covers the least of them, since a refusal the player
        // must read cannot wait.
        float best = y, bestCover = Covered(y, keepOff, floor), bestText = Covered(y, texts, floor);
        foreach (var r in keepOff.Concat(texts))
            foreach (var c in new[] { r.Y + r.Height + HalfHeight, r.Y - Column + HalfHeight })
            {
                float cover = Covered(c, keepOff, floor), text = Covered(c, texts, floor);
                if (cover < bestCover - 0.5f
                    || (MathF.Abs(cover - bestCover) <= 0.5f && (text < bestText - 0.5f
                        || (MathF.Abs(text - bestText) <= 0.5f && MathF.Abs(c - y) < MathF.Abs(best - y)))))
                    (best, bestCover, bestText) = (c, cover, text);
            }
        return best;
    }

    // The part of a label's rectangle its words take: their height, centred as the label centres them.
    private static RectF TextArea(Label l)
    {
        var r = l.RectTransform.WorldRect;
        var h = MathF.Min(r.Height, l.PreferredHeight);
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private const float HalfHeight = 20f;
    private const float ButtonGap = 6f;
    // From the bottom of the newest toast to the top of the oldest one shown.
    private const float Column = StackStep * (MaxShown - 1) + 2 * HalfHeight;

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // How much of the areas a column of toasts whose newest one sits at the height covers (its height over
    // each); a column that leaves the screen, or reaches down onto the tab bar while it shows, counts as
    // covering everything.
    private static float Covered(float y, List<RectF> keepOff, float floor)
    {
        float lo = y - HalfHeight, hi = lo + Column;
        if (lo < floor || hi > UiKit.Height) return float.MaxValue;
        float sum = 0f;
        foreach (var r in keepOff)
            sum += MathF.Max(0f, MathF.Min(hi, r.Y + r.Height) - MathF.Max(lo, r.Y));
        return sum;
    }

    // The lowest a toast may reach: the top of the tab bar while it is shown under the main screen or a tab
    // (a pop-up dims it, and a toast may lie there), else the screen's bottom.
    private static float Floor() =>
        VQ_Layer.Instance?.csUIBtnLayer is { IsAlive: true, GameObject.ActiveInHierarchy: true } && DialogFrame() == null
            ? ScreenTemplates.TabBarHeight : 0f;

    // The area the main screen's god skill buttons cover, or none when they are hidden.
    private static RectF? SkillButtons(Game.Main.MainLayer? main)
    {
        if (main == null) return null;
        RectF? all = null;
        foreach (var go in main.godBtnObj)
        {
            if (go is not { IsAlive: true, ActiveInHierarchy: true } || go.Transform is not RectTransform rt) continue;
            var r = rt.WorldRect;
            if (all is not { } a) { all = r; continue; }
            float x0 = MathF.Min(a.X, r.X), y0 = MathF.Min(a.Y, r.Y);
            all = new RectF(x0, y0, MathF.Max(a.X + a.Width, r.X + r.Width) - x0, MathF.Max(a.Y + a.Height, r.Y + r.Height) - y0);
        }
        return all;
    }

    /// <summary>Moves the toasts still shown up one step and adds the new one.</summary>
    private void Stack(Toast toast)
    {
        foreach (var shown in toastList)
            if (shown.IsAlive) shown.Transform.Position += new Vector3(0, StackStep, 0);
        toastList.Add(toast);
    }

    private void PutBack(Toast toast, Transform? home)
    {
        toastList.Remove(toast);
        if (toast.IsAlive)
        {
            if (home != null && home.IsAlive) toast.Transform.SetParent(home);
            toast.GameObject.SetActive(false);
        }
        ShowNextWaiting();
    }

    private static bool IsScreenSaver() => VQ_Data.Instance is { screenSaverMode: true };
}
