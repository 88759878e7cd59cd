/*
 * Builds the widgets of a side-battle result popup under a ready-made root and hands each one to
 * the result component that drives it. A Fill method creates its component unattached, lets Sides
 * lay out the shared frame and wire the common buttons, adds its own rows to the side it gets
 * back, and attaches the component as its last step. The private helpers place those rows, so the
 * screens differ in which helpers they call and at what height. The root must already hold a Frame
 * with a Title, while a Blind is optional. Labels made here start empty, apart from the versus
 * mark and the counts, which start at 0.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>
/// The widget trees of the four side-battle result screens: a result side and a damage meter side in one
/// frame over the dimmed battle. Objects are named after the component fields they fill; the component is
/// added last, once its widgets exist.
/// </summary>
public static class SideResultTemplates
{
    /// <summary>
    /// Shared by the frame and both sides, so the two sides cover the same area. Only the title
    /// offset is derived from it (1000 / 2 - 50 = 450); the other offsets are fixed numbers and do
    /// not follow a change here.
    /// </summary>
    private static readonly Vector2 FrameSize = new(640, 1000);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color BlockColor = new(0.22f, 0.25f, 0.33f, 1f);
    private static readonly Color SubtleColor = new(0.72f, 0.75f, 0.84f, 1f);
    private static readonly Color LevelUpColor = new(1f, 0.9f, 0.25f, 1f);

    public static void FillRaid(GameObject root)
    {
        // Created before any widget because Sides writes its shared fields and subscribes its
        // click handlers while the tree is still being built.
        var c = new RaidResultLayer();
        var side = Sides(root, c);
        Standing(side, out c.tierIcon, out c.tierText, out c.rankText);
        c.lvText = Txt(side, "lvText", new Vector2(560, 50), new Vector2(0, 210), 38, TextAnchor.MiddleCenter, UiKit.TitleColor);
        Hp(side, c, 150, out c.hpText);
        c.dragonLvUpText = Txt(side, "dragonLvUpText", new Vector2(600, 44), new Vector2(0, 92), 28, TextAnchor.MiddleCenter, LevelUpColor);
        c.DPTitleText = Heading(side, "DPTitleText", 10);
        // Takes up two rows: the base row at -60 and the bonus row 64 lower, at -124.
        Points(side, c, -60, "icon_dragon_point", out c.baseDPSubjectText, out c.baseDPText, out c.subDPSubjectText, out c.subDPText);
        root.AddComponent(c);
    }

    public static void FillToday(GameObject root)
    {
        var c = new TodayResultLayer();
        var side = Sides(root, c);
        // This screen has no standing block, so the level and the bar move up into the space that
        // block takes on the others (330 ± 75).
        c.lvText = Txt(side, "lvText", new Vector2(560, 50), new Vector2(0, 320), 38, TextAnchor.MiddleCenter, UiKit.TitleColor);
        Hp(side, c, 250, out c.hpText);
        c.lvUpText = Txt(side, "lvUpText", new Vector2(600, 44), new Vector2(0, 185), 28, TextAnchor.MiddleCenter, LevelUpColor);
        c.RewardTitleText = Txt(side, "RewardTitleText", new Vector2(560, 44), new Vector2(0, 95), 30, TextAnchor.MiddleCenter);
        c.DPTitleText = Heading(side, "DPTitleText", 10);
        Points(side, c, -60, "icon_dragon_point", out c.baseDPSubjectText, out c.baseDPText, out c.subDPSubjectText, out c.subDPText);
        root.AddComponent(c);
    }

    public static void FillPvp(GameObject root)
    {
        var c = new PVPResultLayer();
        var side = Sides(root, c);
        Standing(side, out c.tierIcon, out c.tierText, out c.rankText);
        c.scoreText = Txt(side, "scoreText", new Vector2(400, 36), new Vector2(0, 225), 28, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f, 1f));
        // Lets markup tags in the score text act as formatting instead of showing up as
        // characters.
        c.scoreText.RichText = true;
        c.winText = Txt(side, "winText", new Vector2(600, 70), new Vector2(0, 150), 52, TextAnchor.MiddleCenter);
        Points(side, c, 40, "icon_dragon_point", out c.baseDPSubjectText, out c.baseDPText, out c.subDPSubjectText, out c.subDPText);

        // The opponent of this fight; pressing the block opens the opponent's profile.
        var block = UiKit.Panel(side, "targetPanel", new Vector2(580, 150), new Vector2(0, -215), BlockColor, raycast: false).Transform;
        Txt(block, "vsText", new Vector2(80, 50), new Vector2(-240, 0), 34, TextAnchor.MiddleCenter, UiKit.TitleColor).Text = VQ_Lang.GetText("uiPVPResultVs");
        c.targetGodIconImg = Icon(block, "targetGodIconImg", 100, new Vector2(-135, 0));
        c.targetNickText = Txt(block, "targetNickText", new Vector2(260, 40), new Vector2(60, 28), 28);
        c.targetTierIcon = Icon(block, "targetTierIcon", 50, new Vector2(-45, -28));
        c.targetScoreText = Txt(block, "targetScoreText", new Vector2(200, 36), new Vector2(90, -28), 24, c: UiKit.TitleColor);
        Icon(block, "targetInfoIcon", 44, new Vector2(250, 0), "icon_info");
        // An invisible button as large as the block and created after its contents, so the whole
        // block reacts to a press. The panel itself is made with raycast off, and the button's
        // empty label is not kept.
        var info = UiKit.MakeButton(block, "targetInfoBtn", "", new Vector2(580, 150), Vector2.Zero, new Color(0, 0, 0, 0), out _);
        info.OnClick += c.OnClickTargetInfoBtn;
        root.AddComponent(c);
    }

    public static void FillGuildRaid(GameObject root)
    {
        var c = new GuildRaidResultLayer();
        var side = Sides(root, c);
        Standing(side, out c.tierIcon, out c.tierText, out c.rankText);
        // A child of the side, not of the standing block: 385 lies 55 above the block's centre at
        // 330, which puts this title over the tier name at 330 + 15 = 345.
        c.rankTitleText = Txt(side, "rankTitleText", new Vector2(200, 30), new Vector2(20, 385), 22, c: SubtleColor);
        c.lvText = Txt(side, "lvText", new Vector2(560, 50), new Vector2(0, 210), 38, TextAnchor.MiddleCenter, UiKit.TitleColor);
        Hp(side, c, 150, out c.hpText);
        c.gpTitleText = Heading(side, "gpTitleText", 40);
        c.baseGPSubjectText = Txt(side, "baseGPSubjectText", new Vector2(240, 40), new Vector2(-130, -30), 26, TextAnchor.MiddleRight, SubtleColor);
        Icon(side, "gpIcon", 44, new Vector2(30, -30), "icon_gpoint");
        // Only one row here, so Points is not used and the shared baseDPText and subDPText fields
        // are not filled by this method.
        c.baseGPText = Count(side, "baseGPText", -30);
        root.AddComponent(c);
    }

    // ---- shared parts ----

    /// <summary>
    /// The frame over the dimmed battle with its title, the result side (meter and confirm buttons) and the
    /// meter side (the panel in a scroll view, back and confirm buttons); returns the result side.
    /// </summary>
    private static Transform Sides(GameObject root, SideResultLayer c)
    {
        // A root without a Blind is accepted, whereas a missing Frame, Title or Title label fails
        // with a null reference in the lines below.
        if (root.Transform.Find("Blind")?.GameObject.GetComponent<Image>() is { } blind) blind.Color = Dim;
        var frame = (RectTransform)root.Transform.Find("Frame")!;
        frame.Size = FrameSize;
        var title = frame.Find("Title")!.GameObject.GetComponent<Label>()!;
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(0, FrameSize.Y / 2 - 50);
        c.titleText = title;
        // The frame's own close button gives way to the two sides' confirm buttons.
        for (int i = 0; i < frame.ChildCount; i++)
            if (frame.GetChild(i) is RectTransform b && b.GameObject.Name.EndsWith("CloseBtn", StringComparison.Ordinal))
                b.GameObject.SetActive(false);

        // Made after the close-button sweep above, which looks only at the frame's direct children
        // and hides those whose name ends in CloseBtn.
        var result = Side(frame, "resultFrame");
        c.resultFrame = result.GameObject;
        var meterBtn = Btn(result, "damageMeterBtn", "button_blue", new Vector2(-150, -420), out c.damageMeterText);
        meterBtn.OnClick += c.OnClickMeterBtn;
        var confirm = Btn(result, "confirmBtn", "button_yellow", new Vector2(150, -420), out c.confirmBtnText);
        confirm.OnClick += c.OnClickConfirmBtn;

        var meter = Side(frame, "meterFrame");
        c.meterFrame = meter.GameObject;
        // The scroll window reaches from 420 down to -380 (centre 20, height 800), between the
        // title at 450 and the button row centred on -420.
        var viewport = new GameObject("meterScroll", rect: true, parent: meter);
        var vrt = (RectTransform)viewport.Transform;
        vrt.Size = new Vector2(620, 800);
        vrt.AnchoredPosition = new Vector2(0, 20);
        viewport.AddComponent<Image>().Color = new Color(0.14f, 0.15f, 0.20f, 1f);
        var scroll = viewport.AddComponent<ScrollView>();
        var panel = SideBattleTemplates.BuildDamageMeterPanel(viewport.Transform);
        // The panel is both a child of the viewport and its scroll content, so the list moves
        // while the viewport stays in place.
        scroll.Content = (RectTransform)panel.Transform;
        // The scroll view reports a single number but the handler takes a vector, so the value is
        // passed as Y with X at 0.
        scroll.OnValueChanged += v => c.OnValueChanged(new Vector2(0, v));
        c.csMeter = panel;
        var back = Btn(meter, "resultBtn", "button_blue", new Vector2(-150, -420), out var backLabel);
        // The captions of the meter side belong to the panel, while the clicks go to the result
        // component; both confirm buttons share one handler.
        panel.resultBtnText = backLabel;
        back.OnClick += c.OnClickResultBtn;
        var meterConfirm = Btn(meter, "meterConfirmBtn", "button_yellow", new Vector2(150, -420), out var meterConfirmLabel);
        panel.confirmBtnText = meterConfirmLabel;
        meterConfirm.OnClick += c.OnClickConfirmBtn;
        // The sides overlap exactly, so one of them has to be inactive. The popup opens on the
        // result side, and the component keeps both objects to switch between them.
        meter.GameObject.SetActive(false);
        return result;
    }

    /// <summary>
    /// An empty container of the full frame size; its children are placed by offsets within it.
    /// </summary>
    private static Transform Side(Transform frame, string name)
    {
        var go = new GameObject(name, rect: true, parent: frame);
        ((RectTransform)go.Transform).Size = FrameSize;
        return go.Transform;
    }

    /// <summary>Tier icon and name with the rank under them, at the top of the result side.</summary>
    private static void Standing(Transform p, out Image? icon, out Label? tier, out Label? rank)
    {
        // The icon and labels are children of this block, so their offsets count from its centre
        // and moving the block moves them along.
        var block = UiKit.Panel(p, "standingPanel", new Vector2(580, 150), new Vector2(0, 330), BlockColor, raycast: false).Transform;
        icon = Icon(block, "tierIcon", 120, new Vector2(-210, 0));
        tier = Txt(block, "tierText", new Vector2(360, 44), new Vector2(60, 15), 32);
        rank = Txt(block, "rankText", new Vector2(360, 36), new Vector2(60, -30), 26, c: SubtleColor);
    }

    /// <summary>The hit-point bar (its width the share left) with the percent over it.</summary>
    private static void Hp(Transform p, SideResultLayer c, float y, out Label? text)
    {
        var bar = GuildTemplates.Gauge(p, "gaugeTrack", new Vector2(520, 36), new Vector2(0, y), GuildTemplates.HpColor);
        // Renamed from the track name passed to Gauge, to match the gauge field that receives its
        // Image.
        bar.GameObject.Name = "gauge";
        c.gauge = bar.GameObject.GetComponent<Image>();
        // Added after the bar with the same size and position, so the percent is drawn on top of
        // it.
        text = Txt(p, "hpText", new Vector2(520, 36), new Vector2(0, y), 24, TextAnchor.MiddleCenter);
    }

    private static Label Heading(Transform p, string name, float y)
    {
        // The rule sits 30 above the heading's own height: a heading at 10 has its line at 40.
        UiKit.Panel(p, name + "Line", new Vector2(520, 3), new Vector2(0, y + 30), UiKit.PanelEdge, raycast: false);
        return Txt(p, name, new Vector2(560, 40), new Vector2(0, y), 28, TextAnchor.MiddleCenter, UiKit.TitleColor);
    }

    /// <summary>The base and bonus rows: a subject, the point icon and the number that counts up from the icon's right.</summary>
    private static void Points(Transform p, SideResultLayer c, float y, string icon,
        out Label? baseSubject, out Label? baseCount, out Label? subSubject, out Label? subCount)
    {
        baseSubject = Txt(p, "baseDPSubjectText", new Vector2(240, 40), new Vector2(-130, y), 26, TextAnchor.MiddleRight, SubtleColor);
        Icon(p, "baseDPIcon", 44, new Vector2(30, y), icon);
        // The same label goes into the shared component's field and out to the caller, so code
        // using either one changes the same number.
        baseCount = c.baseDPText = Count(p, "baseDPText", y);
        subSubject = Txt(p, "subDPSubjectText", new Vector2(240, 40), new Vector2(-130, y - 64), 26, TextAnchor.MiddleRight, SubtleColor);
        Icon(p, "subDPIcon", 44, new Vector2(30, y - 64), icon);
        subCount = c.subDPText = Count(p, "subDPText", y - 64);
    }

    private static Label Count(Transform p, string name, float y)
    {
        var l = Txt(p, name, new Vector2(40, 44), new Vector2(62, y), 34, c: Color.White);
        // Set before the width is measured below, so that the box fits the starting digit.
        l.Text = "0";
        var rt = (RectTransform)l.Transform;
        // With the pivot on the left edge, x 62 is where the number begins, and a longer number
        // grows to the right only. The 44 wide icon centred on 30 ends at 52, which leaves a gap
        // of 10.
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(62, y);
        rt.Size = new Vector2(l.PreferredWidth, rt.Size.Y);
        return l;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a constant; null selects the
    /// normal text colour.
    /// </summary>
    private static Label Txt(Transform p, string name, Vector2 size, Vector2 pos, float fs, TextAnchor a = TextAnchor.MiddleLeft, Color? c = null) =>
        UiKit.Text(p, name, "", size, pos, fs, c ?? UiKit.TextColor, a);

    /// <summary>
    /// Without a sprite name, or without a VQ_Res instance, the picture is made with no sprite.
    /// White leaves the sprite's own colours untinted.
    /// </summary>
    private static Image Icon(Transform p, string name, float size, Vector2 pos, string? sprite = null) =>
        UiKit.Picture(p, name, new Vector2(size, size), pos, Color.White, sprite is null ? null : VQ_Res.Instance?.GetUISprite(sprite));

    private static Button Btn(Transform p, string name, string look, Vector2 pos, out Label? label)
    {
        var b = UiKit.MakeButton(p, name, "", new Vector2(260, 84), pos, UiKit.CancelColor, out var l, fontSize: 28);
        ButtonLook.Set(b, look);
        // Derives the label's object name from the button's: confirmBtn gives confirmBtnText.
        l.GameObject.Name = name.Replace("Btn", "BtnText", StringComparison.Ordinal);
        label = l;
        return b;
    }
}
