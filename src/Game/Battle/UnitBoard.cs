using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Battle;

/// <summary>
/// A unit's hit-point board: the gauge over the unit, the talk bubble, and the spawner of its floating
/// numbers and buff popups. Pooled; a unit takes one at its set-up and gives it back when disabled.
/// </summary>
public partial class UnitBoard : Behaviour
{
    public RectTransform? tr;
    public GameObject? gageFrame;
    public RectTransform? gageTr;
    public Image? gageImg;
    public Image? talkBox;
    public Label? talkText;
    public Routine? HideTalkCoroutine;

    /// <summary>The last number shown with its style, or none before the first.</summary>
    public (BigInteger amount, bool isCri, bool isAdd, bool isParentGod, bool isDrain)? lastShown;

    public const float GageWidth = 64f, GageHeight = 9f;

    protected override void Awake()
    {
        tr = Transform as RectTransform;
        HideTalkCoroutine = null;
        if (gageFrame != null) return;
        var res = VQ_Res.Instance;
        gageFrame = new GameObject("GageFrame", rect: true, parent: Transform);
        ((RectTransform)gageFrame.Transform).Size = new Vector2(GageWidth + 4, GageHeight + 4);
        var frame = gageFrame.AddComponent<Image>();
        frame.Sprite = res?.GetUISprite("gauge_frame");
        frame.Type = ImageType.Sliced;
        frame.Color = frame.Sprite == null ? new Color(0.1f, 0.1f, 0.12f, 0.85f) : Color.White;
        frame.RaycastTarget = false;
        var fill = new GameObject("Gage", rect: true, parent: gageFrame.Transform);
        gageTr = (RectTransform)fill.Transform;
        gageTr.Size = new Vector2(GageWidth, GageHeight);
        gageTr.Pivot = new Vector2(0f, 0.5f);
        gageTr.LocalPosition = new Vector3(-GageWidth / 2, 0, 0);
        gageImg = fill.AddComponent<Image>();
        // monsters keep the pool's red; heroes and the pet colour theirs at set-up
        gageImg.Sprite = res?.GetUISprite("gauge_fill_red");
        gageImg.RaycastTarget = false;

        var bubble = new GameObject("TalkBox", rect: true, parent: Transform);
        var brt = (RectTransform)bubble.Transform;
        brt.Size = new Vector2(60, 30);
        brt.LocalPosition = new Vector3(0, TalkHeight, 0);
        talkBox = bubble.AddComponent<Image>();
        talkBox.Sprite = res?.GetUISprite("frame_popup");
        talkBox.Type = ImageType.Sliced;
        talkBox.Color = talkBox.Sprite == null ? new Color(0, 0, 0, 0.7f) : Color.White;
        talkBox.RaycastTarget = false;
        var text = new GameObject("TalkText", rect: true, parent: bubble.Transform);
        ((RectTransform)text.Transform).Size = new Vector2(60, 30);
        talkText = text.AddComponent<Label>();
        talkText.FontSize = 18f;
        talkText.Wrap = false;
        bubble.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (HideTalkCoroutine != null) StopRoutine(HideTalkCoroutine);
        HideTalkCoroutine = null;
    }

    /// <summary>Whether the battle shows the gauge; under the battle header it stays hidden all the same.</summary>
    public bool gageVisible = true;

    public void SetIsVisible(bool isVisible)
    {
        gageVisible = isVisible;
        KeepGageOffHeader();
    }

    /// <summary>Whether the gauge at the board's place would reach into the battle header's band.</summary>
    public bool GageUnderHeader => Transform.Position.Y + (GageHeight + 4) / 2 > Damage.HeaderFloor;

    /// <summary>
    /// The gauge of a unit near the top of the field would lie over the header's ribbon, wave number and
    /// gauges, which are drawn on the main screen's canvas under the boards' own: there it is hidden, and it
    /// comes back as soon as the unit walks down out of the band.
    /// </summary>
    public void KeepGageOffHeader()
    {
        if (gageFrame == null) return;
        var show = gageVisible && !GageUnderHeader;
        if (gageFrame.ActiveSelf != show) gageFrame.SetActive(show);
    }

    /// <summary>The fill in a colour: a neutral fill tinted (the pool's red fill stays for monsters).</summary>
    public void SetGageColor(Color color)
    {
        if (gageImg == null) return;
        if (VQ_Res.Instance?.GetUISprite("gauge_fill_white") is { } white) gageImg.Sprite = white;
        gageImg.Color = color;
    }

    /// <summary>The fill's width in whole percent of the hit points; a unit without maximum hit points shows 0.</summary>
    public static float GageScale(UnitData sheet)
    {
        if (sheet.maxHp <= 0) return 0f;
        var p = sheet.hp * 100 / sheet.maxHp;
        if (p < 0) p = 0;
        return (float)(int)BigInteger.Min(p, 100) / 100f;
    }

    public void UpdateGage(UnitData csUnitData)
    {
        if (gageTr == null) return;
        var s = gageTr.LocalScale;
        gageTr.LocalScale = new Vector3(GageScale(csUnitData), s.Y, s.Z);
    }

    public void UpdateHP(Unit csUnit, BigInteger dmg, bool isCri, bool isAdd, bool isParentGod)
    {
        lastShown = (dmg, isCri, isAdd, isParentGod, false);
        AfterChange(csUnit, dmg, isCri, isAdd, isParentGod);
    }

    public void UpdateDrainHP(Unit csUnit, BigInteger drain, bool isCri, bool isAdd, bool isParentGod)
    {
        lastShown = (drain, isCri, isAdd, isParentGod, true);
        AfterChange(csUnit, drain, isCri, isAdd, isParentGod);
    }

    private void AfterChange(Unit csUnit, BigInteger amount, bool isCri, bool isAdd, bool isParentGod)
    {
        var sheet = csUnit.csUnitData;
        UpdateGage(sheet);
        MakeDamage(csUnit, amount, isCri, isAdd, isParentGod);
        if (sheet.unitType == UnitType.Hero && (sheet.hp <= 0 || sheet.hp >= sheet.maxHp))
            OpenScreens.Main?.csHeroBtns?.UpdateHeroThumImgForGrayScale(csUnit);
    }

    private static bool ShowsPopups => VQ_Data.Instance is { screenSaverMode: false, LowQuality1OnOff: true };

    private static Vector3 HeadPoint(Unit unit)
    {
        var cam = CameraController.Instance;
        if (cam == null) return Vector3.Zero;
        var p = cam.GetWorldToScreenPoint(unit.tr.Position + new Vector3(0f, unit.nv?.height ?? 0f, 0f));
        return new Vector3(p.X, p.Y, 0f);
    }

    public void MakeDamage(Unit csUnit, BigInteger dmg, bool isCri, bool isAdd, bool isParentGod)
    {
        if (!ShowsPopups) return;
        var number = VQ_Res.Instance?.GetDamage();
        if (number == null) return;
        var at = HeadPoint(csUnit);
        number.InitData(at, csUnit.csUnitData, dmg, isCri, isAdd, isParentGod);
        number.Transform.Position = DamageStart(at, number.halfWidth, isCri);
        number.ActDamage();
        number.startedBy = this;
        FloatingNumbers.Current.Add(number);
    }

    /// <summary>
    /// Where a new number <paramref name="halfWidth"/> wide each side starts for a head at
    /// <paramref name="head"/>: over the head, kept inside the field between the battle screen's side button
    /// columns, unless it would then come within a number's height of one already rising there (any unit's:
    /// numbers of units standing close would pile up otherwise), at any moment while both stand out (a
    /// critical number holds before it rises, so a plain one started under it would rise through it). Then,
    /// height by height (the head's, then the heights a step apart above it while the header leaves room,
    /// then below, up to <see cref="MostSteps"/> steps), over the head or a number's width to either side,
    /// the first place clear of them; when none is, the one least in the way.
    /// </summary>
    public Vector3 DamageStart(Vector3 head, float halfWidth, bool isCri = false)
    {
        var top = Damage.HeaderFloor - 20f;
        var (left, right) = FieldBetweenButtons();
        var x0 = ClampX(head.X, halfWidth, left, right);
        var start = MathF.Min(head.Y, top);
        var best = new Vector3(x0, start, head.Z);
        var bestRoom = float.NegativeInfinity;
        var side = 2f * halfWidth + SideGap;
        for (var k = 0; k <= 2 * MostSteps; k++)
        {
            // 0, +1 .. +MostSteps, then -1 .. -MostSteps steps
            var steps = k <= MostSteps ? k : MostSteps - k;
            var y = start + steps * Step;
            if (y > top) continue;
            for (var s = 0; s < 3; s++)
            {
                var x = s == 0 ? x0 : ClampX(x0 + (s == 1 ? side : -side), halfWidth, left, right);
                if (s > 0 && MathF.Abs(x - x0) < side - 0.01f) continue; // no room beside it there
                var room = Room(x, y, halfWidth, isCri);
                if (room >= 0f) return new Vector3(x, y, head.Z);
                if (room > bestRoom) (best, bestRoom) = (new Vector3(x, y, head.Z), room);
            }
        }
        return best;
    }

    private static float ClampX(float x, float halfWidth, float left, float right) =>
        right - left <= 2f * halfWidth ? (left + right) / 2f : Math.Clamp(x, left + halfWidth, right - halfWidth);

    /// <summary>
    /// The stretch of the screen between the main screen's left and right button columns (the whole width
    /// when they are not shown), where numbers are drawn so they never lie on a button.
    /// </summary>
    private static (float Left, float Right) FieldBetweenButtons()
    {
        float left = 0f, right = UiKit.Width;
        if (OpenScreens.Main is { } main)
        {
            if (main.leftObj is { ActiveInHierarchy: true } l && l.Transform is RectTransform lr) left = lr.WorldRect.XMax + SideGap;
            if (main.rightObj is { ActiveInHierarchy: true } r && r.Transform is RectTransform rr) right = rr.WorldRect.X - SideGap;
        }
        return (left, right);
    }

    /// <summary>The step between the heights tried: the gap a critical and a plain number need, 30 x (1 + 1.3) / 2.</summary>
    public const float Step = Damage.NumberHeight * 1.15f;

    /// <summary>How many steps from the head a number may be sent, either way.</summary>
    public const int MostSteps = 3;

    /// <summary>The space kept between two numbers side by side, and between a number and a button column.</summary>
    public const float SideGap = 6f;

    // The two numbers' places compared every fifteenth of a second.
    private const float Sample = 1f / 15f;

    // How far a new number at (x, y) keeps from the numbers still rising beyond the gap it needs (negative
    // when it comes too close). Numbers side by side with room between them are no obstacle to each other.
    private static float Room(float x, float y, float halfWidth, bool isCri)
    {
        var room = float.PositiveInfinity;
        var seen = Damage.Seen(isCri);
        foreach (var d in FloatingNumbers.Current.recent)
        {
            if (d == null || !d.IsRising) continue;
            // a critical number is drawn up to 1.3 times as large
            var scale = (d.isCri ? 1.3f : 1f);
            if (MathF.Abs(d.Transform.Position.X - x) >= d.halfWidth * scale + halfWidth * (isCri ? 1.3f : 1f) + SideGap) continue;
            var gap = Damage.NumberHeight * (scale + (isCri ? 1.3f : 1f)) / 2f;
            for (var t = 0f; t < seen; t += Sample)
            {
                if (d.YAfter(t) is not { } dy) break;
                room = MathF.Min(room, MathF.Abs(y + Damage.RiseAfter(t, isCri, y) - dy) - gap + 0.01f);
            }
        }
        return room;
    }

    public void MakeBuff(Unit csUnit, int buffNo)
    {
        if (!ShowsPopups) return;
        var popup = VQ_Res.Instance?.GetBuffText();
        if (popup == null) return;
        var at = HeadPoint(csUnit);
        popup.InitData(at with { Y = BuffTextY(at.Y) }, buffNo);
        popup.ActBuffText();
    }

    /// <summary>Half the height of a buff's name popup.</summary>
    public const float BuffTextHalfHeight = 18f;

    /// <summary>
    /// Where a buff's name stands for a head at <paramref name="headY"/>: at the head, unless the unit's
    /// shout is up there, then just above the shout, or just below it where the header leaves no room above.
    /// </summary>
    public float BuffTextY(float headY)
    {
        if (talkBox is not { } box || !box.GameObject.ActiveSelf) return headY;
        var talkY = box.Transform.Position.Y;
        var half = box.RectTransform.Size.Y / 2;
        if (headY - BuffTextHalfHeight >= talkY + half || headY + BuffTextHalfHeight <= talkY - half) return headY;
        var above = talkY + half + BuffTextHalfHeight;
        return above + BuffTextHalfHeight <= Damage.HeaderFloor ? above : talkY - half - BuffTextHalfHeight;
    }

    /// <summary>How high over the board a shout stands.</summary>
    public const float TalkHeight = 110f;

    /// <summary>A shout near the top of the field comes down under the battle header instead of over it.</summary>
    public void KeepTalkUnderHeader()
    {
        if (talkBox is not { } box || !box.GameObject.ActiveSelf) return;
        var y = MathF.Min(TalkHeight, Damage.HeaderFloor - 15f - Transform.Position.Y);
        if (box.Transform.LocalPosition.Y != y) box.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    public void ShowTalk(string talkMsg, Color color, float dt)
    {
        var data = VQ_Data.Instance;
        bool pvp = data?.gameMode == GameMode.PVP_5VS5;
        if (!pvp && data is not { screenSaverMode: false, LowQuality2OnOff: true }) return;
        if (HideTalkCoroutine != null) StopRoutine(HideTalkCoroutine);
        HideTalkCoroutine = null;
        if (talkText == null || talkBox == null) return;
        talkText.Text = talkMsg;
        talkText.Color = color;
        var w = talkText.PreferredWidth;
        talkText.RectTransform.Size = new Vector2(w, talkText.RectTransform.Size.Y);
        talkBox.GameObject.SetActive(true);
        talkBox.RectTransform.Size = new Vector2(w + 14f, talkBox.RectTransform.Size.Y);
        if (GameObject.ActiveInHierarchy) HideTalkCoroutine = StartRoutine(HideTalk(dt));
    }

    public IEnumerator HideTalk(float dt)
    {
        yield return Util.WaitForSeconds(dt);
        HideTalkCoroutine = null;
        talkBox?.GameObject.SetActive(false);
    }
}

/// <summary>
/// The floating numbers started last on this host, whichever unit they belong to: a new number keeps
/// clear of them. A pooled number serves many hits in turn; one handed out again has left its rise.
/// </summary>
public sealed class FloatingNumbers
{
    public readonly Damage?[] recent = new Damage?[24];
    private int _next;

    public static FloatingNumbers Current => GameHost.Current.Statics.Get<FloatingNumbers>();

    public void Add(Damage number)
    {
        recent[_next] = number;
        _next = (_next + 1) % recent.Length;
    }
}
