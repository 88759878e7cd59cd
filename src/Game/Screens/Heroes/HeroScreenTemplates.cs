/*
 * Builds the node trees of the hero, god, rebirth and pet screens in code and fills the fields of
 * the components that drive them. A Fill method that takes a root expects the layer component and
 * a child named "Frame" to be there already; it adds pictures, labels and buttons to the frame,
 * stores them in the layer and hooks the layer's handlers to the clicks. The row builders, the pet
 * panel and the icon slot make their own component instead, fill it, attach it and then hook the
 * clicks. Only colours, shape sprites and one prefab are shared, and nothing records that a root
 * was filled, so a second run on the same root would add second copies and handlers. Labels are
 * mainly created empty, their words and numbers being left to the components.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>
/// The templates of the hero screens: the hero tab with its detail status panel, the skill upgrade popup
/// and the awakening and transcendence screens, added to the frames the framework builds. Objects carry
/// the names of the component fields they fill (an entry of a list gets its index), so tests and tools can
/// find and press them.
/// </summary>
public static class HeroScreenTemplates
{
    private static readonly Color RowColor = new(0.24f, 0.26f, 0.34f, 1f);
    private static readonly Color Dim = new(0.12f, 0.13f, 0.18f, 1f);
    private static readonly Color Soft = new(0.75f, 0.78f, 0.86f, 1f);
    /// <summary>
    /// Laid over a portrait or a skill icon to darken it; at alpha 0.72 the picture underneath
    /// still shows through.
    /// </summary>
    private static readonly Color Blind = new(0.05f, 0.05f, 0.08f, 0.72f);
    /// <summary>
    /// White, like Round below, so the tint passed to the picture is the colour that is seen: the
    /// same ring serves as a gold selection mark and as the frame of a god skill.
    /// </summary>
    private static readonly Sprite Ring = new("ui_ring", SpriteShape.Ring, Color.White);
    private static readonly Sprite Round = new("ui_round8", SpriteShape.RoundedRect, Color.White, 8f);
    /// <summary>
    /// Pivot at the middle of the left edge, for the gauge that has to grow to the right.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>
    /// Gives null when no game host is running, so a screen can still be built without one; its
    /// pictures are then created with no sprite. Callers pass the null on and do not test for it.
    /// </summary>
    private static Sprite? Art(string path) => GameHost.CurrentOrNull?.Resources.Load<Sprite>(path);

    private static Sprite? Ui(string name) => Art("01_UI/Images/" + name);

    // ---- small builders ----

    private static Transform Frame(GameObject root) => root.Transform.Find("Frame")!;

    /// <summary>
    /// An empty rectangle with no graphic of its own, used for grouping and placing. The cast below
    /// holds because the object is created with rect: true.
    /// </summary>
    private static GameObject Node(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// UiKit.TextColor need not be; null means that colour. Align and colour come in the opposite
    /// order in UiKit.Text.
    /// </summary>
    private static Label Txt(Transform parent, string name, string text, Vector2 size, Vector2 pos, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null) =>
        UiKit.Text(parent, name, text, size, pos, fontSize, color ?? UiKit.TextColor, align);

    /// <summary>
    /// Makes a button whose look comes from a sprite; the white tint leaves the art's own colours
    /// alone. The label is handed back through an out parameter because the layers keep labels in
    /// fields of their own, apart from the buttons.
    /// </summary>
    private static Button Btn(Transform parent, string name, string text, Vector2 size, Vector2 pos, string sprite, out Label label, float fontSize = 24f)
    {
        var b = UiKit.MakeButton(parent, name, text, size, pos, Color.White, out label, fontSize: fontSize);
        // Renames the label after its button, so "cancelBtn" gets "cancelBtnText" and the label
        // can be found by name on its own.
        label.GameObject.Name = name + "Text";
        ItemUi.SetSprite(b, sprite);
        return b;
    }

    /// <summary>A number with its icon in a group of their own (see <see cref="HeroUi.Lay"/>).</summary>
    private static Label IconText(Transform parent, string name, Vector2 pos, string icon, float fontSize, float iconSize = 30f)
    {
        // The position belongs to the group. Icon and label both start at its centre, on top of
        // each other, and stay so until they are laid side by side. Only the label is returned, so
        // code that wants the icon has to get it from the label, as BuildPatPanel does with
        // HeroUi.IconOf.
        var group = Node(parent, name + "Group", new Vector2(10, iconSize), pos);
        var img = UiKit.Picture(group.Transform, name + "Icon", new Vector2(iconSize, iconSize), Vector2.Zero, Color.White, Ui(icon));
        _ = img;
        var label = Txt(group.Transform, name, "", new Vector2(60, iconSize + 6), Vector2.Zero, fontSize);
        // The label is only 60 wide, so a longer number would break into several lines if wrapping
        // stayed on.
        label.Wrap = false;
        return label;
    }

    /// <summary>Tab screens start their tutorial when they have slid in, so their slide reports its end.</summary>
    private static void ReportEnterEnd(GameObject root)
    {
        // A root without a UIAction is left as it is. The "with" expression yields a changed copy,
        // so the copy must be stored back at its index; changing a loop variable alone would have
        // no effect on the list.
        if (root.GetComponent<brenvok.UIAction>() is { } action)
            for (int i = 0; i < action.actDataList.Count; i++)
                action.actDataList[i] = action.actDataList[i] with { IsEnableCallback = true, IsDisableCallback = true };
    }

    /// <summary>
    /// The background a tab screen sizes on creation, hung from the top of its panel behind everything: the
    /// panel itself keeps its size, so it rests between the tab bar and the header as every tab's does and
    /// leaves the header's counters in sight.
    /// </summary>
    private static RectTransform Background(Transform frame)
    {
        // The top edge goes 30 below half the tab frame's height, and the width leaves 15 free on
        // both sides of the frame.
        var bg = Node(frame, "bgRectTr", new Vector2(((RectTransform)frame).Size.X - 30, 1000), new Vector2(0, ScreenTemplates.TabFrame.Y / 2 - 30));
        var rt = (RectTransform)bg.Transform;
        // With the pivot on the top edge the position above is that of the top, so a change of
        // height moves the bottom edge alone.
        rt.Pivot = new Vector2(0.5f, 1f);
        // The frame already has its title and close button by now, so the background has to be
        // moved to the first place or it would cover them.
        rt.SetSiblingIndex(0);
        return rt;
    }

    /// <summary>
    /// Switches off the close button that came with the frame, for popups that bring their own
    /// buttons. The name is the UIName entry plus "CloseBtn", for instance "SkillUpLayerCloseBtn".
    /// A frame without such a button is accepted silently, so a misspelt name shows up only as a
    /// button that stays visible.
    /// </summary>
    private static void HideFrameClose(Transform frame, string name)
    {
        frame.Find(name + "CloseBtn")?.GameObject.SetActive(false);
    }

    // ---- hero tab ----

    internal static void FillHero(GameObject root)
    {
        // The layer must be on the root before this runs; the "!" only quiets the compiler, and a
        // missing layer fails at the first field written.
        var l = root.GetComponent<HeroLayer>()!;
        ReportEnterEnd(root);
        var frame = Frame(root);
        l.rectTr = (RectTransform)frame;
        l.bgRectTr = Background(frame);
        // The title is required and is moved left, to x = -170, to share the line at y = 480 with
        // the two point counters at 90 and 200 and the close button at 300.
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        ((RectTransform)l.titleText!.Transform).AnchoredPosition = new Vector2(-170, 480);
        // The pattern also covers a frame that has no close button, in which case the block is
        // skipped. Unlike in the popups the button is kept, only made smaller and relabelled so
        // that it fits beside the counters.
        if (frame.Find("HeroLayerCloseBtn") is RectTransform close)
        {
            close.Size = new Vector2(90, 56);
            close.AnchoredPosition = new Vector2(300, 480);
            if (close.GameObject.GetComponentInChildren<Label>() is { } x) x.Text = "X";
        }
        l.titleRebirthPointText = IconText(frame, "titleRebirthPointText", new Vector2(90, 480), "icon_rebirth", 26);
        l.titleTransPointText = IconText(frame, "titleTransPointText", new Vector2(200, 480), "icon_trans", 26);

        // Five hero buttons, numbers 1..5.
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop so that every click handler captures a number of its own. A
            // handler capturing i would share the one loop variable and see 5 after the loop. The
            // handlers and the button names count from 1, while the layer's arrays count from 0:
            // hero 3 is selectedImg[2].
            int no = i + 1;
            // The centres run -250, -125, 0, 125, 250, which leaves gaps of 21 between buttons 104
            // wide. The caption stays empty, so its label is dropped.
            var b = UiKit.MakeButton(frame, "heroBtn" + no, "", new Vector2(104, 104), new Vector2(-250 + i * 125, 385), Dim, out _);
            UiKit.Picture(b.Transform, "heroThumImg" + no, new Vector2(94, 94), Vector2.Zero, Color.White,
                Art("01_UI/ThumSprite/Hero/hero_" + ItemUi.N(no)));
            // Created after the portrait so that it is drawn over it; at 112 the ring reaches 4
            // beyond the button on every side.
            l.selectedImg[i] = UiKit.Picture(b.Transform, "selectedImg" + i, new Vector2(112, 112), Vector2.Zero, new Color(1f, 0.82f, 0.3f, 1f), Ring);
            l.thumBlindImg[i] = UiKit.Picture(b.Transform, "thumBlindImg" + i, new Vector2(104, 104), Vector2.Zero, Blind, Round);
            // The lock is a child of the dark cover, so switching the cover on or off takes the
            // lock with it and the layer needs no field for it.
            UiKit.Picture(l.thumBlindImg[i]!.Transform, "lock", new Vector2(40, 40), Vector2.Zero, Color.White, Ui("icon_lock"));
            b.OnClick += () => l.OnClickHeroBtn(no);
        }

        // The preview area on the left (the hero's model is drawn here), name, level and stats on the right.
        // A lighter slate than the screen: the model is lit from the front only, so its dark parts (legs,
        // hoods) and a model turned away would vanish into a near-black box.
        var preview = UiKit.Panel(frame, "previewArea", new Vector2(300, 300), new Vector2(-175, 165), new Color(0.24f, 0.27f, 0.35f, 1f), raycast: false);
        _ = preview;
        l.heroNameText = Txt(frame, "heroNameText", "", new Vector2(340, 40), new Vector2(170, 300), 30, color: UiKit.TitleColor);
        l.statusLvText = Txt(frame, "statusLvText", "", new Vector2(340, 32), new Vector2(170, 264), 24);
        for (int i = 0; i < 7; i++)
        {
            // Seven rows 34 apart, from y = 225 down to 21. They are 30 high, so 4 stays free
            // between them.
            float y = 225 - i * 34;
            // Even and odd rows alternate between two colours so that a title and its value read
            // as one line.
            var row = UiKit.Panel(frame, "statusRow" + i, new Vector2(340, 30), new Vector2(170, y), i % 2 == 0 ? RowColor : UiKit.PanelColor, raycast: false);
            l.statusTitleText[i] = Txt(row.Transform, "statusTitleText" + i, "", new Vector2(170, 30), new Vector2(-80, 0), 21, TextAnchor.MiddleLeft, Soft);
            l.statusText[i] = Txt(row.Transform, "statusText" + i, "", new Vector2(160, 30), new Vector2(85, 0), 21, TextAnchor.MiddleRight);
        }

        // Awakening, transcendence, reset and detail.
        var awaken = Btn(frame, "heroAwakenBtn", "", new Vector2(130, 56), new Vector2(-285, -20), "button_yellow", out var awakenLabel, 22);
        l.awakenBtnText = awakenLabel;
        awaken.OnClick += l.OnClickAwaken;
        l.awakenCntText = IconText(frame, "awakenCntText", new Vector2(-180, -20), "icon_star", 24, 26);
        var trans = Btn(frame, "heroTransBtn", "", new Vector2(130, 56), new Vector2(-80, -20), "button_pink", out var transLabel, 22);
        l.transBtnText = transLabel;
        trans.OnClick += l.OnClickTrans;
        l.transCntText = IconText(frame, "transCntText", new Vector2(25, -20), "icon_trans", 24, 26);
        var reset = Btn(frame, "resetBtn", "", new Vector2(140, 56), new Vector2(145, -20), "button_red", out var resetLabel, 20);
        l.resetBtnText = resetLabel;
        reset.OnClick += l.OnClickResetBtn;
        // The button itself is kept in the layer, unlike the three before it, whose labels alone
        // are stored.
        l.detailBtn = Btn(frame, "detailBtn", "", new Vector2(110, 56), new Vector2(295, -20), "button_blue", out var detailLabel, 20);
        l.detailInfoText = detailLabel;
        l.detailBtn.OnClick += l.OnClickDetailBtn;

        // Worn things: three items, three costumes, two runes.
        var slots = Node(frame, "slots", new Vector2(700, 100), new Vector2(0, -115));
        // One run of eight places is split over three arrays: 0 to 2 are items, 3 to 5 costumes, 6
        // and 7 runes. For example i = 4 becomes costumeSlotObj[1], named "costumeSlotObj1", at x
        // = -308 + 4 * 88 = 44. The limits 3 and 6 appear in the name, in the index and in the
        // branches below, and must be changed together.
        for (int i = 0; i < 8; i++)
        {
            var holder = Node(slots.Transform, i < 3 ? "itemSlotObj" + i : i < 6 ? "costumeSlotObj" + (i - 3) : "runeSlotObj" + (i - 6),
                new Vector2(80, 80), new Vector2(-308 + i * 88, 0));
            // The slot is scaled and not resized, so all that it contains shrinks in proportion.
            // The arrays receive the holder, not the slot, which has to be looked up beneath it.
            var slot = ItemScreenTemplates.ItemSlotPrefab.Create(holder.Transform);
            slot.Transform.LocalScale = new Vector3(0.76f, 0.76f, 1f);
            if (i < 3) l.itemSlotObj[i] = holder;
            else if (i < 6) l.costumeSlotObj[i - 3] = holder;
            else l.runeSlotObj[i - 6] = holder;
        }

        // The two skill panels and, in their place, the detail status panel.
        var skill = Node(frame, "skillPanel", new Vector2(700, 330), new Vector2(0, -345));
        l.skillPanel = skill;
        for (int k = 0; k < 2; k++)
        {
            // Captured by the click handler below, so it must be a fresh variable per turn; the
            // handler receives 1 or 2 while the arrays use 0 or 1.
            int idx = k + 1;
            // The two centres are -176 and 176; at a width of 340 the boxes keep 12 between them
            // and span 692 of the panel's 700.
            var p = UiKit.Panel(skill.Transform, "skillBox" + k, new Vector2(340, 320), new Vector2(-176 + k * 352, 0), RowColor, raycast: false).Transform;
            var iconBg = UiKit.Picture(p, "skillIconBg" + k, new Vector2(96, 96), new Vector2(-105, 92), Dim, Round);
            _ = iconBg;
            l.skillIconImg[k] = UiKit.Picture(p, "skillIconImg" + k, new Vector2(90, 90), new Vector2(-105, 92), Color.White);
            // Comes after the icon so that it darkens it, and is slightly larger, 96 against 90,
            // so no bright edge is left.
            l.skillIconBlindImg[k] = UiKit.Picture(p, "skillIconBlindImg" + k, new Vector2(96, 96), new Vector2(-105, 92), Blind, Round);
            // The level goes under the name, beside the icon: under the icon it ran into the description.
            l.skillNameText[k] = Txt(p, "skillNameText" + k, "", new Vector2(200, 56), new Vector2(55, 110), 22, TextAnchor.MiddleLeft, UiKit.TitleColor);
            l.skillLvText[k] = Txt(p, "skillLvText" + k, "", new Vector2(200, 28), new Vector2(55, 64), 20, TextAnchor.MiddleLeft);
            l.skillDescText[k] = Txt(p, "skillDescText" + k, "", new Vector2(310, 120), new Vector2(0, -40), 17, TextAnchor.UpperLeft, Soft);
            var b = Btn(p, "skillUpgradeBtn" + k, "", new Vector2(220, 52), new Vector2(0, -128), "button_yellow", out var bl);
            // The button shows an icon with a number in its middle, so the empty caption that
            // comes with it is switched off.
            bl.GameObject.SetActive(false);
            l.skillUpgradeBtn[k] = b;
            l.skillRebirthCntText[k] = IconText(b.Transform, "skillRebirthCntText" + k, Vector2.Zero, "icon_rebirth", 22, 24);
            b.OnClick += () => l.OnClickSkillUpgradeBtn(idx);
        }
        // Has the same size and position as skillPanel, so only one of the two should be active at
        // a time.
        var expend = Node(frame, "expendStatusPanel", new Vector2(700, 330), new Vector2(0, -345));
        l.expendStatusPanel = expend;
        // The component sits on the panel that gets switched off, so the layer keeps a direct
        // reference to it.
        l.csHeroDetailStatus = FillDetailStatus(expend);
        // Hidden once filled, which leaves the skill panel as the one in sight when the screen is
        // first built.
        expend.SetActive(false);
    }

    /// <summary>
    /// Lays out three columns of six title and value pairs. The component is created first, filled
    /// while still detached and attached last, so it has its labels by the time it joins the panel.
    /// </summary>
    private static HeroDetailStatus FillDetailStatus(GameObject panel)
    {
        var d = new HeroDetailStatus();
        var t = panel.Transform;
        // Collects the three column heads in the loop; they go into separate fields and not into
        // an array of the component, so they are assigned after it.
        var titles = new Label?[3];
        for (int c = 0; c < 3; c++)
        {
            // Column centres are -234, 0 and 234; with a width of 226 that leaves 8 between them.
            float x = -234 + c * 234;
            var col = UiKit.Panel(t, "statusColumn" + c, new Vector2(226, 320), new Vector2(x, 0), RowColor, raycast: false).Transform;
            // The third column breaks the naming pattern: its head is "statusTotalAddTitle" but
            // its rows are "statusTotalTitleText" and "statusTotalText". The names are therefore
            // spelled out by column and not put together from one prefix.
            string head = c == 0 ? "statusDefaultTitle" : c == 1 ? "statusHeroAddTitle" : "statusTotalAddTitle";
            titles[c] = Txt(col, head, "", new Vector2(220, 40), new Vector2(0, 135), 21, color: UiKit.TitleColor);
            for (int i = 0; i < 6; i++)
            {
                // Six rows 44 apart, from 88 down to -132, below the head at 135.
                float y = 88 - i * 44;
                string tn = c == 0 ? "statusDefaultTitleText" : c == 1 ? "statusHeroAddTitleText" : "statusTotalTitleText";
                string vn = c == 0 ? "statusDefaultText" : c == 1 ? "statusHeroAddText" : "statusTotalText";
                // The pair is stored by index into arrays that the component brings with it, so
                // those need at least six places before this loop runs.
                var title = Txt(col, tn + i, "", new Vector2(110, 40), new Vector2(-52, y), 17, TextAnchor.MiddleLeft, Soft);
                var value = Txt(col, vn + i, "", new Vector2(100, 40), new Vector2(58, y), 18, TextAnchor.MiddleRight);
                (c == 0 ? d.statusDefaultTitleText : c == 1 ? d.statusHeroAddTitleText : d.statusTotalTitleText)[i] = title;
                (c == 0 ? d.statusDefaultText : c == 1 ? d.statusHeroAddText : d.statusTotalText)[i] = value;
            }
        }
        d.statusDefaultTitle = titles[0];
        d.statusHeroAddTitle = titles[1];
        d.statusTotalAddTitle = titles[2];
        return panel.AddComponent(d);
    }

    // ---- skill upgrade popup ----

    internal static void FillSkillUp(GameObject root)
    {
        // Two boxes show the skill before and after the upgrade, index 0 being the current state
        // and index 1 the one that follows. The same index is used for the layer's arrays.
        var l = root.GetComponent<SkillUpLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.SkillUpLayer));
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        for (int i = 0; i < 2; i++)
        {
            // Centres at 200 and -70; boxes 240 high leave 30 between them.
            float y = 200 - i * 270;
            var box = UiKit.Panel(frame, "skillBox" + i, new Vector2(560, 240), new Vector2(0, y), RowColor, raycast: false).Transform;
            var head = Txt(box, i == 0 ? "currentText" : "afterText", "", new Vector2(200, 30), new Vector2(-170, 100), 20, TextAnchor.MiddleLeft, Soft);
            if (i == 0) l.currentText = head; else l.afterText = head;
            // The hero frame and the god frame further down share one spot and size, so they are
            // alternatives. Both are left active here, which makes it the layer's task to choose.
            // They are stored as objects with the icon as a child, so switching a frame switches
            // its icon too.
            var hero = UiKit.Picture(box, "heroSkillFrame" + i, new Vector2(110, 110), new Vector2(-200, 10), new Color(0.35f, 0.60f, 0.95f, 1f), Round);
            l.heroSkillFrame[i] = hero.GameObject;
            l.heroSkillIconImg[i] = UiKit.Picture(hero.Transform, "heroSkillIconImg" + i, new Vector2(96, 96), Vector2.Zero, Color.White);
            var god = UiKit.Picture(box, "godSkillFrame" + i, new Vector2(110, 110), new Vector2(-200, 10), new Color(1f, 0.78f, 0.30f, 1f), Ring);
            l.godSkillFrame[i] = god.GameObject;
            l.godSkillIconImg[i] = UiKit.Picture(god.Transform, "godSkillIconImg" + i, new Vector2(92, 92), Vector2.Zero, Color.White);
            l.skillLvText[i] = Txt(box, "skillLvText" + i, "", new Vector2(110, 30), new Vector2(-200, -70), 20);
            l.skillNameText[i] = Txt(box, "skillNameText" + i, "", new Vector2(380, 36), new Vector2(70, 70), 24, TextAnchor.MiddleLeft, UiKit.TitleColor);
            l.skillDescText[i] = Txt(box, "skillDescText" + i, "", new Vector2(380, 140), new Vector2(70, -30), 18, TextAnchor.UpperLeft, Soft);
        }
        // Sits in the strip between the lower box, which ends at -190, and the buttons, which
        // begin at -284.
        l.maxLvText = Txt(frame, "maxLvText", "", new Vector2(300, 34), new Vector2(0, -225), 22, color: Soft);
        var cancel = Btn(frame, "cancelBtn", "", new Vector2(220, 72), new Vector2(-130, -320), "button_gray", out var cancelLabel, 26);
        l.cancelText = cancelLabel;
        cancel.OnClick += l.OnClickCancelBtn;
        // The button holds two lines: the caption is moved to y = 15 and the cost goes to -17.
        // With a height of 30 the caption covers 0 to 30 and the cost group, 24 high, covers -29
        // to -5, both inside the button's 72. Stretch is switched off first so that the size and
        // position set next are the label's own.
        var up = Btn(frame, "upgradeBtn", "", new Vector2(240, 72), new Vector2(130, -320), "button_yellow", out var upLabel, 22);
        ((RectTransform)upLabel.Transform).Stretch = false;
        ((RectTransform)upLabel.Transform).Size = new Vector2(220, 30);
        ((RectTransform)upLabel.Transform).AnchoredPosition = new Vector2(0, 15);
        l.upgradeText = upLabel;
        l.costText = IconText(up.Transform, "costText", new Vector2(0, -17), "icon_rebirth", 22, 24);
        // Kept as a whole so that the layer can reach the button and not just its texts.
        l.upgradeBtn = up;
        up.OnClick += l.OnClickUpgradeBtn;
    }

    // ---- awakening and transcendence ----

    internal static void FillStep(GameObject root, bool awaken)
    {
        // One layout serves two layers. The flag picks the names, icons and button art, the labels
        // are gathered in locals, and the end of the method hands them to whichever layer the root
        // carries. The flag has to match the root: passing true for a root without a
        // HeroAwakenLayer fails at the first assignment.
        var frame = Frame(root);
        string name = awaken ? nameof(UIName.HeroAwakenLayer) : nameof(UIName.HeroTransLayer);
        HideFrameClose(frame, name);
        var title = frame.Find("Title")!.GameObject.GetComponent<Label>();
        var desc = Txt(frame, "descText", "", new Vector2(540, 90), new Vector2(0, 250), 21, color: Soft);
        // These arrays become the layer's own below, replacing any it had, whereas FillSkillUp
        // writes into arrays that its layer already holds. Code that took hold of an older array
        // earlier would not see the new labels.
        var cnt = new Label?[2];
        var attS = new Label?[2];
        var hpS = new Label?[2];
        var attN = new Label?[2];
        var hpN = new Label?[2];
        Label? current = null, after = null;
        for (int i = 0; i < 2; i++)
        {
            // Centres at -140 and 140; boxes 260 wide leave a gap of 20, where the arrow goes.
            float x = -140 + i * 280;
            var box = UiKit.Panel(frame, "stepBox" + i, new Vector2(260, 300), new Vector2(x, 40), RowColor, raycast: false).Transform;
            var head = Txt(box, i == 0 ? "currentText" : "afterText", "", new Vector2(240, 34), new Vector2(0, 120), 22, color: UiKit.TitleColor);
            if (i == 0) current = head; else after = head;
            // The counter carries a star for awakening and the trans icon for transcendence.
            cnt[i] = IconText(box, (awaken ? "awakenCntText" : "transCntText") + i, new Vector2(0, 70), awaken ? "icon_star" : "icon_trans", 28, 30);
            attS[i] = Txt(box, "attSubjectText" + i, "", new Vector2(240, 30), new Vector2(0, 20), 19, color: Soft);
            attN[i] = Txt(box, "attNumText" + i, "", new Vector2(240, 34), new Vector2(0, -15), 24);
            hpS[i] = Txt(box, "hpSubjectText" + i, "", new Vector2(240, 30), new Vector2(0, -60), 19, color: Soft);
            hpN[i] = Txt(box, "hpNumText" + i, "", new Vector2(240, 34), new Vector2(0, -95), 24);
        }
        Txt(frame, "stepArrow", ">", new Vector2(30, 40), new Vector2(0, 40), 30, color: UiKit.TitleColor);
        // The cost of an awakening is shown with the rebirth icon, unlike its counter; for
        // transcendence the counter and the cost use the same icon.
        var cost = IconText(frame, awaken ? "rebirthPointText" : "transPointText", new Vector2(0, -170), awaken ? "icon_rebirth" : "icon_trans", 28, 32);
        var cancel = Btn(frame, "cancelBtn", "", new Vector2(220, 72), new Vector2(-130, -300), "button_gray", out var cancelLabel, 26);
        var act = Btn(frame, awaken ? "awakenBtn" : "transBtn", "", new Vector2(220, 72), new Vector2(130, -300), awaken ? "button_yellow" : "button_pink", out var actLabel, 26);
        // The two layer types have like-named fields for the shared labels but are handled as
        // separate types here, so the assignments are written out twice. A label added to the
        // layout has to be handed over in both branches.
        if (awaken)
        {
            var l = root.GetComponent<HeroAwakenLayer>()!;
            l.titleText = title; l.descText = desc; l.currentText = current; l.afterText = after; l.rebirthPointText = cost;
            l.awakenCntText = cnt; l.attSubjectText = attS; l.hpSubjectText = hpS; l.attNumText = attN; l.hpNumText = hpN;
            l.cancelText = cancelLabel; l.awakenText = actLabel; l.awakenBtn = act;
            cancel.OnClick += l.OnClickCancelBtn;
            act.OnClick += l.OnClickAwakenBtn;
        }
        else
        {
            var l = root.GetComponent<HeroTransLayer>()!;
            l.titleText = title; l.descText = desc; l.currentText = current; l.afterText = after; l.transPointText = cost;
            l.transCntText = cnt; l.attSubjectText = attS; l.hpSubjectText = hpS; l.attNumText = attN; l.hpNumText = hpN;
            l.cancelText = cancelLabel; l.transText = actLabel; l.transBtn = act;
            cancel.OnClick += l.OnClickCancelBtn;
            act.OnClick += l.OnClickTransBtn;
        }
    }

    // ---- god tab ----

    internal static void FillGod(GameObject root)
    {
        // Starts as FillHero does, with the reported slide, the background and the title moved
        // aside, then puts one scrolling list where the hero tab has its fixed controls.
        var l = root.GetComponent<GodLayer>()!;
        ReportEnterEnd(root);
        var frame = Frame(root);
        l.rectTr = (RectTransform)frame;
        l.bgRectTr = Background(frame);
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        ((RectTransform)l.titleText!.Transform).AnchoredPosition = new Vector2(-170, 480);
        // Same treatment as on the hero tab: the button stays usable, shrunk to the size of the
        // header line, and is skipped when the frame has none.
        if (frame.Find("GodLayerCloseBtn") is RectTransform close)
        {
            close.Size = new Vector2(90, 56);
            close.AnchoredPosition = new Vector2(300, 480);
            if (close.GameObject.GetComponentInChildren<Label>() is { } x) x.Text = "X";
        }
        l.titleRebirthPointText = IconText(frame, "titleRebirthPointText", new Vector2(150, 480), "icon_rebirth", 26);
        var listGo = Node(frame, "listView", new Vector2(GodSkillSlotCell.Width, 920), new Vector2(0, -20));
        // Clips the rows to the list's rectangle; without it, rows scrolled past an end would be
        // drawn over the header or below the list.
        listGo.AddComponent<RectMask>();
        var hit = listGo.AddComponent<Image>();
        // So close to clear that it cannot be seen, yet it gives the whole list area a graphic,
        // including the gaps between the rows.
        hit.Color = new Color(0, 0, 0, 0.001f);
        l.listView = listGo.AddComponent<ListView>();
        l.listView.Spacing = 6f;
        // The sample is a complete row made by the same builder as real ones, hung under the frame
        // and not in the list. It is renamed because the builder names rows GodLayer.CellKey, and
        // a search by that name should not come upon the sample.
        var sample = BuildGodCell(frame);
        sample.Name = "sampleCell";
        l.sampleCell = sample.GetComponent<GodSkillSlotCell>();
    }

    /// <summary>The god list's row: five panels, one shown per row kind.</summary>
    public static GameObject BuildGodCell(Transform? parent)
    {
        // Sizes come from the cell and the layer, so the row built here agrees with the heights
        // used by the list's owner.
        const float w = GodSkillSlotCell.Width, h = GodLayer.RowHeightValue;
        var row = new GameObject(GodLayer.CellKey, rect: true, parent: parent);
        var rt = (RectTransform)row.Transform;
        rt.Size = new Vector2(w, h);
        // Created by hand and filled step by step; it is attached near the end, when all its
        // labels and buttons exist.
        var c = new GodSkillSlotCell { rect = rt };
        var t = row.Transform;

        // Makes one of the four full-size panels. They lie on top of each other in the centre of
        // the row, 6 lower than it, so 3 stays free above and below. All are left active, and
        // choosing the one to show is not done in this method.
        GameObject Panel(string name)
        {
            var p = UiKit.Panel(t, name, new Vector2(w, h - 6), Vector2.Zero, RowColor, raycast: false);
            return p.GameObject;
        }

        // Skill.
        var sp = Panel("skillPanel");
        c.skillPanel = sp;
        var spt = sp.Transform;
        UiKit.Picture(spt, "skillThumbBg", new Vector2(90, 90), new Vector2(-285, 0), new Color(1f, 0.78f, 0.30f, 1f), Ring);
        c.skillThumbImg = UiKit.Picture(spt, "skillThumbImg", new Vector2(80, 80), new Vector2(-285, 0), Color.White);
        c.skillNameText = Txt(spt, "skillNameText", "", new Vector2(240, 34), new Vector2(-100, 28), 22, TextAnchor.MiddleLeft, UiKit.TitleColor);
        c.skillLvText = Txt(spt, "skillLvText", "", new Vector2(90, 34), new Vector2(60, 28), 20, TextAnchor.MiddleRight);
        c.skillDescText = Txt(spt, "skillDescText", "", new Vector2(340, 56), new Vector2(-60, -18), 16, TextAnchor.UpperLeft, Soft);
        // The cost buttons of this row share one pattern: 84 high, caption moved up to y = 16,
        // icon and number at y = -18.
        c.upgradeBtn = Btn(spt, "upgradeBtn", "", new Vector2(190, 84), new Vector2(235, 0), "button_yellow", out var upLabel, 20);
        Relabel(upLabel, 16);
        c.upgradeText = upLabel;
        c.skillCostText = IconText(c.upgradeBtn.Transform, "skillCostText", new Vector2(0, -18), "icon_rebirth", 20, 22);

        // Section.
        var sec = new GameObject("sectionPanel", rect: true, parent: t);
        ((RectTransform)sec.Transform).Size = new Vector2(w, GodLayer.SectionHeight);
        // A heading has no backdrop and takes its own height, GodLayer.SectionHeight, so it does
        // not go through the Panel helper.
        c.sectionPanel = sec;
        c.sectionTitle = Txt(sec.Transform, "sectionTitle", "", new Vector2(w - 40, 50), Vector2.Zero, 26, TextAnchor.MiddleLeft, UiKit.TitleColor);

        // Awakening.
        var ap = Panel("awakenPanel");
        c.awakenPanel = ap;
        var apt = ap.Transform;
        UiKit.Picture(apt, "awakenIconBg", new Vector2(90, 90), new Vector2(-285, 0), Dim, Round);
        c.awakenText = IconText(apt, "awakenText", new Vector2(-285, 0), "icon_star", 24, 26);
        c.awakenDescText = Txt(apt, "awakenDescText", "", new Vector2(360, 34), new Vector2(-50, 26), 19, TextAnchor.MiddleLeft);
        var gaugeBg = UiKit.Picture(apt, "awakenGageBg", new Vector2(360, 24), new Vector2(-50, -18), Dim, Round);
        // The bar hangs in its background, which is 360 wide and centred on 0, so x = -180 is the
        // left edge. Together with the left pivot set next this fixes the left end: at a width of
        // 180 the bar covers -180 to 0, half of the background. With a centred pivot it would
        // shrink from both sides.
        var gauge = UiKit.Picture(gaugeBg.Transform, "awakenGageTr", new Vector2(360, 24), new Vector2(-180, 0), new Color(0.95f, 0.55f, 0.25f, 1f), Round);
        gauge.RectTransform.Pivot = Left;
        // The cell gets the rectangle and not the picture, since it is the bar's size that shows
        // the progress.
        c.awakenGageTr = gauge.RectTransform;
        // Added after the bar, so the text stays readable above it however full the bar is.
        c.awakenGageText = Txt(gaugeBg.Transform, "awakenGageText", "", new Vector2(360, 24), Vector2.Zero, 16);
        c.awakenBtn = Btn(apt, "awakenBtn", "", new Vector2(190, 84), new Vector2(235, 0), "button_red", out var awLabel, 20);
        Relabel(awLabel, 16);
        c.awakenUpgradeText = awLabel;
        c.awakenUpgradeCostText = IconText(c.awakenBtn.Transform, "awakenUpgradeCostText", new Vector2(0, -18), "icon_rebirth", 20, 22);

        // Rebirth.
        var rp = Panel("rebirthPanel");
        c.rebirthPanel = rp;
        var rpt = rp.Transform;
        UiKit.Picture(rpt, "rebirthIcon", new Vector2(80, 80), new Vector2(-285, 0), Color.White, Ui("icon_rebirth"));
        c.rebirthName = Txt(rpt, "rebirthName", "", new Vector2(360, 34), new Vector2(-50, 26), 22, TextAnchor.MiddleLeft, UiKit.TitleColor);
        c.rebirthDesc = Txt(rpt, "rebirthDesc", "", new Vector2(360, 50), new Vector2(-50, -18), 16, TextAnchor.UpperLeft, Soft);
        // Has no cost line, so its caption keeps the middle of the button. The cell stores only
        // the label, hence the local variable for hooking the click at the end.
        var rb = Btn(rpt, "rebirthBtn", "", new Vector2(190, 70), new Vector2(235, 0), "button_blue", out var rbLabel, 22);
        c.rebirthBtnText = rbLabel;

        // Acquisition and reset.
        var gp = Panel("getPassivePanel");
        c.getPassivePanel = gp;
        var gpt = gp.Transform;
        c.getPassiveName = Txt(gpt, "getPassiveName", "", new Vector2(300, 34), new Vector2(-170, 26), 22, TextAnchor.MiddleLeft, UiKit.TitleColor);
        c.getPassiveDesc = Txt(gpt, "getPassiveDesc", "", new Vector2(300, 50), new Vector2(-170, -18), 16, TextAnchor.UpperLeft, Soft);
        // This panel has two buttons, so its texts are 300 wide where the other panels allow more.
        c.resetPassiveBtn = Btn(gpt, "resetPassiveBtn", "", new Vector2(130, 84), new Vector2(75, 0), "button_yellow", out var rsLabel, 18);
        Relabel(rsLabel, 16);
        c.resetPassiveText = rsLabel;
        c.resetDiaCntText = IconText(c.resetPassiveBtn.Transform, "resetDiaCntText", new Vector2(0, -18), "icon_dia", 18, 22);
        c.getPassiveBtn = Btn(gpt, "getPassiveBtn", "", new Vector2(190, 84), new Vector2(235, 0), "button_red", out var gpLabel, 20);
        Relabel(gpLabel, 16);
        c.btnText = gpLabel;
        c.costText = IconText(c.getPassiveBtn.Transform, "costText", new Vector2(0, -18), "icon_rebirth", 20, 22);

        // Covers the row and comes last, so it lies above whichever panel is shown. Its alpha is
        // 0, so it stays unseen until something raises it.
        var fx = UiKit.Picture(t, "effectImg", new Vector2(w, h - 6), Vector2.Zero, new Color(1f, 1f, 0.8f, 0f), Round);
        c.effectImg = fx;
        row.AddComponent(c);
        // Four buttons lead to the same handler, which gets no argument; it has to tell from the
        // cell's own state which kind of row was pressed. Only the passive reset has a handler to
        // itself, because it shares its panel with another button.
        c.upgradeBtn.OnClick += c.OnClickBtn;
        c.awakenBtn.OnClick += c.OnClickBtn;
        rb.OnClick += c.OnClickBtn;
        c.getPassiveBtn.OnClick += c.OnClickBtn;
        c.resetPassiveBtn.OnClick += c.OnClickResetPassiveBtn;
        return row;
    }

    /// <summary>A button label moved to the upper half, leaving the lower half to a cost.</summary>
    private static void Relabel(Label label, float y)
    {
        // The width follows the parent, so the button must have its final size before this is
        // called: a button 190 wide gives a label of 180. Without a rectangle as parent, 180 is
        // used. The centred pivot makes y the middle of the text, so y = 16 covers 1 to 31 and
        // leaves the lower half free for a cost at about -18.
        var r = label.RectTransform;
        r.Stretch = false;
        r.Size = new Vector2(r.Parent is RectTransform p ? p.Size.X - 10 : 180, 30);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(0, y);
    }

    // ---- god popups ----

    internal static void FillGodAwaken(GameObject root)
    {
        // Laid out like FillStep but for a single value, the attack, so the boxes are 240 high and
        // not 300. The labels go straight into the arrays the layer already has.
        var l = root.GetComponent<GodAwakenLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.GodAwakenLayer));
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        l.descText = Txt(frame, "descText", "", new Vector2(540, 90), new Vector2(0, 250), 21, color: Soft);
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the present state on the left, at x = -140, and index 1 the next one on
            // the right, at 140.
            var box = UiKit.Panel(frame, "stepBox" + i, new Vector2(260, 240), new Vector2(-140 + i * 280, 50), RowColor, raycast: false).Transform;
            var head = Txt(box, i == 0 ? "currentText" : "afterText", "", new Vector2(240, 34), new Vector2(0, 90), 22, color: UiKit.TitleColor);
            if (i == 0) l.currentText = head; else l.afterText = head;
            l.awakenCntText[i] = IconText(box, "awakenCntText" + i, new Vector2(0, 40), "icon_star", 28, 30);
            l.attSubjectText[i] = Txt(box, "attSubjectText" + i, "", new Vector2(240, 30), new Vector2(0, -15), 19, color: Soft);
            l.attNumText[i] = Txt(box, "attNumText" + i, "", new Vector2(240, 40), new Vector2(0, -60), 28);
        }
        Txt(frame, "stepArrow", ">", new Vector2(30, 40), new Vector2(0, 50), 30, color: UiKit.TitleColor);
        l.rebirthPointText = IconText(frame, "rebirthPointText", new Vector2(0, -130), "icon_rebirth", 28, 32);
        var cancel = Btn(frame, "cancelBtn", "", new Vector2(220, 72), new Vector2(-130, -250), "button_gray", out var cancelLabel, 26);
        l.cancelText = cancelLabel;
        cancel.OnClick += l.OnClickCancelBtn;
        // Kept in the layer, whereas the cancel button is needed only for its click and its label.
        l.awakenBtn = Btn(frame, "awakenBtn", "", new Vector2(220, 72), new Vector2(130, -250), "button_red", out var actLabel, 26);
        l.awakenText = actLabel;
        l.awakenBtn.OnClick += l.OnClickAwakenBtn;
    }

    internal static void FillGetGodSkill(GameObject root)
    {
        var l = root.GetComponent<GetSGodSkillLayer>()!;
        var frame = Frame(root);
        // The screen's entry is GetGodSkillLayer while the component's type is GetSGodSkillLayer.
        // The frame's button follows the entry, so the type's name would not find it.
        HideFrameClose(frame, nameof(UIName.GetGodSkillLayer));
        // The title is blanked because the name of the skill serves as the heading. This is the
        // one popup here that accepts a frame without a title.
        if (frame.Find("Title")?.GameObject.GetComponent<Label>() is { } title) title.Text = "";
        UiKit.Picture(frame, "skillThumbBg", new Vector2(170, 170), new Vector2(0, 170), new Color(1f, 0.78f, 0.30f, 1f), Ring);
        l.skillThumbImg = UiKit.Picture(frame, "skillThumbImg", new Vector2(150, 150), new Vector2(0, 170), Color.White);
        l.skillNameText = Txt(frame, "skillNameText", "", new Vector2(540, 50), new Vector2(0, 40), 32, color: UiKit.TitleColor);
        l.skillDescText = Txt(frame, "skillDescText", "", new Vector2(520, 140), new Vector2(0, -70), 22, color: Soft);
        var b = Btn(frame, "confirmBtn", "", new Vector2(240, 72), new Vector2(0, -250), "button_yellow", out var label, 26);
        l.btnText = label;
        b.OnClick += l.OnClickBtn;
    }

    internal static void FillGodInfo(GameObject root)
    {
        var l = root.GetComponent<GodInfoLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.GodInfoLayer));
        ((RectTransform)frame).Size = new Vector2(680, 1180);
        // The frame was just enlarged to 680 x 1180, which puts its top edge at 590, so the title
        // is moved up to y = 540 to stay near it.
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        ((RectTransform)l.titleText!.Transform).AnchoredPosition = new Vector2(0, 540);
        // The frame's own button was hidden above; this one is placed for the new frame size and
        // leads to the layer's handler.
        var close = WidgetKit.CloseCross(frame, "closeBtn", new Vector2(280, 545), new Vector2(80, 56), fontSize: 26);
        close.OnClick += l.OnClickCloseBtn;
        UiKit.Picture(frame, "godIconBg", new Vector2(150, 150), new Vector2(-220, 410), Dim, Round);
        l.godIconThumb = UiKit.Picture(frame, "godIconThumb", new Vector2(140, 140), new Vector2(-220, 410), Color.White);
        l.nickText = Txt(frame, "nickText", "", new Vector2(380, 44), new Vector2(90, 460), 30, TextAnchor.MiddleLeft, UiKit.TitleColor);
        l.bestWaveSubjectText = Txt(frame, "bestWaveSubjectText", "", new Vector2(180, 34), new Vector2(-10, 410), 20, TextAnchor.MiddleLeft, Soft);
        l.bestWaveValueText = Txt(frame, "bestWaveValueText", "", new Vector2(200, 34), new Vector2(190, 410), 22, TextAnchor.MiddleRight);
        l.playTimeSubjectText = Txt(frame, "playTimeSubjectText", "", new Vector2(180, 34), new Vector2(-10, 370), 20, TextAnchor.MiddleLeft, Soft);
        l.playTimeValueText = Txt(frame, "playTimeValueText", "", new Vector2(200, 34), new Vector2(190, 370), 22, TextAnchor.MiddleRight);
        var change = Btn(frame, "changeIconBtn", "", new Vector2(150, 50), new Vector2(-220, 305), "button_blue", out var changeLabel, 20);
        l.iconReplaceText = changeLabel;
        change.OnClick += l.OnClickChangeIconBtn;
        l.godDetailText = Txt(frame, "godDetailText", "", new Vector2(600, 40), new Vector2(0, 250), 24, TextAnchor.MiddleLeft, UiKit.TitleColor);
        // The number of rows is the layer's constant, and its two arrays need as many places. Rows
        // are 44 high and 48 apart from y = 200. The seventeenth (i = 16) would lie at -568 and
        // end at -590, exactly the frame's lower edge, so a larger count needs a taller frame.
        for (int i = 0; i < GodInfoLayer.RowCnt; i++)
        {
            float y = 200 - i * 48;
            var row = UiKit.Panel(frame, "statRow" + i, new Vector2(620, 44), new Vector2(0, y), i % 2 == 0 ? RowColor : UiKit.PanelColor, raycast: false);
            l.subjectText[i] = Txt(row.Transform, "subjectText" + i, "", new Vector2(340, 40), new Vector2(-130, 0), 20, TextAnchor.MiddleLeft, Soft);
            l.valueText[i] = Txt(row.Transform, "valueText" + i, "", new Vector2(260, 40), new Vector2(170, 0), 21, TextAnchor.MiddleRight);
        }
    }

    internal static void FillGodSelectIcon(GameObject root)
    {
        var l = root.GetComponent<GodSelectIconLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.GodSelectIconLayer));
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        // Only the empty area is made here; the layer gets it together with the prefab and can
        // create the portraits itself.
        var content = Node(frame, "contentTr", new Vector2(555, 405), new Vector2(0, 60));
        l.contentTr = (RectTransform)content.Transform;
        l.prefGodIconSlot = GodIconSlotPrefab;
        var close = Btn(frame, "closeBtn", "", new Vector2(220, 72), new Vector2(-130, -300), "button_gray", out var closeLabel, 26);
        // The layer is given no field for this label, so its text has to be set here. It is read
        // once, when the screen is built, and is not refreshed by this code later.
        closeLabel.Text = VQ_Lang.GetText("uiCommonCancel");
        close.OnClick += l.OnClickCloseBtn;
        var confirm = Btn(frame, "confirmBtn", "", new Vector2(220, 72), new Vector2(130, -300), "button_yellow", out var confirmLabel, 26);
        l.confirmBtnText = confirmLabel;
        confirm.OnClick += l.OnClickConfirmBtn;
    }

    /// <summary>A portrait of the icon picker (120 x 120) with its selection mark.</summary>
    public static Prefab GodIconSlotPrefab { get; } = new("GodIconSlot", parent =>
    {
        // Runs anew for each slot that is created, so slots share no objects, only the sprite and
        // the colours defined above.
        var go = new GameObject("GodIconSlot", rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new Vector2(120, 120);
        var bg = go.AddComponent<Image>();
        bg.Sprite = Round;
        bg.Color = Dim;
        var icon = UiKit.Picture(go.Transform, "iconImg", new Vector2(110, 110), Vector2.Zero, Color.White);
        // Slightly larger than the slot, 128 against 120, so the ring stands out 4 on every side
        // around the portrait.
        var mark = UiKit.Picture(go.Transform, "selectedImg", new Vector2(128, 128), Vector2.Zero, new Color(1f, 0.82f, 0.3f, 1f), Ring);
        var slot = new GodIconSlot { iconImg = icon, selectedImg = mark.GameObject };
        // A new slot starts unselected; the slot holds the mark as an object so that it can be
        // switched on and off.
        mark.GameObject.SetActive(false);
        var b = go.AddComponent<Button>();
        // The slot has its references already when it is attached, and the click is hooked after
        // that.
        go.AddComponent(slot);
        b.OnClick += slot.OnClickBtn;
        return go;
    });

    // ---- rebirth ----

    public const int RebirthTextCnt = 3;

    internal static void FillRebirth(GameObject root)
    {
        // Three ways out share one handler, OnClickBtn, told apart by a number: 0 cancels, 1
        // confirms and 2 is the double button. The order of the numbers is the order of the
        // buttons from left to right.
        var l = root.GetComponent<RebirthLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.RebirthLayer));
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        var badge = UiKit.Panel(frame, "eventObj", new Vector2(150, 44), new Vector2(220, 340), new Color(0.9f, 0.3f, 0.5f, 1f), raycast: false);
        Txt(badge.Transform, "eventText", "x2 WEEKEND", new Vector2(150, 44), Vector2.Zero, 18);
        // The event badge is off by default and its wording is fixed, so the layer only has to
        // decide whether to show it.
        badge.GameObject.SetActive(false);
        l.eventObj = badge.GameObject;
        l.startWaveTitleText = Txt(frame, "startWaveTitleText", "", new Vector2(520, 34), new Vector2(0, 250), 22, color: Soft);
        l.startWaveText = Txt(frame, "startWaveText", "", new Vector2(520, 50), new Vector2(0, 205), 34, color: UiKit.TitleColor);
        var box = UiKit.Panel(frame, "pointBox", new Vector2(520, 80), new Vector2(0, 110), RowColor, raycast: false).Transform;
        l.rebirthPointText = IconText(box, "rebirthPointText", new Vector2(-120, 0), "icon_rebirth", 30, 36);
        l.transPointText = IconText(box, "transPointText", new Vector2(120, 0), "icon_trans", 30, 36);
        // The array is created here, so RebirthTextCnt is what sets its length. Lines sit at y =
        // 20, -40 and -100; a fourth would come to -160 and still clear the buttons, whose upper
        // edge is at -260, but a seventh would not.
        l.uiRebirthText = new Label?[RebirthTextCnt];
        for (int i = 0; i < RebirthTextCnt; i++)
            l.uiRebirthText[i] = Txt(frame, "uiRebirthText" + i, "", new Vector2(540, 56), new Vector2(0, 20 - i * 60), 19, TextAnchor.MiddleLeft, Soft);
        var cancel = Btn(frame, "cancelBtn", "", new Vector2(170, 80), new Vector2(-190, -300), "button_gray", out var cancelLabel, 24);
        l.cancelBtnText = cancelLabel;
        // A lambda is needed because the click passes nothing and the handler wants the number of
        // the button.
        cancel.OnClick += () => l.OnClickBtn(0);
        var confirm = Btn(frame, "confirmBtn", "", new Vector2(170, 80), new Vector2(0, -300), "button_blue", out var confirmLabel, 24);
        l.confirmBtnText = confirmLabel;
        confirm.OnClick += () => l.OnClickBtn(1);
        // The one button with a price, so its caption moves up to leave room for the icon and
        // number, and the layer keeps the button itself.
        l.doubleBtn = Btn(frame, "doubleBtn", "", new Vector2(170, 80), new Vector2(190, -300), "button_yellow", out var doubleLabel, 20);
        Relabel(doubleLabel, 16);
        l.doubleBtnText = doubleLabel;
        l.doubleCostText = IconText(l.doubleBtn.Transform, "doubleCostText", new Vector2(0, -18), "icon_dia", 20, 22);
        l.doubleBtn.OnClick += () => l.OnClickBtn(2);
    }

    internal static void FillRebirthResult(GameObject root)
    {
        var l = root.GetComponent<RebirthResultLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.RebirthResultLayer));
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        l.uiRebirthResultText = Txt(frame, "uiRebirthResultText", "", new Vector2(540, 80), new Vector2(0, 220), 22, color: Soft);
        // The two boxes differ in names, icons and target fields: 0 is for rebirth points, at y =
        // 90, and 1 for transcendence points, at y = -40.
        for (int i = 0; i < 2; i++)
        {
            var box = UiKit.Panel(frame, "pointBox" + i, new Vector2(520, 110), new Vector2(0, 90 - i * 130), RowColor, raycast: false).Transform;
            var title = Txt(box, i == 0 ? "rebirthPointTitleText" : "transPointTitleText", "", new Vector2(500, 34), new Vector2(0, 30), 20, color: Soft);
            var value = IconText(box, i == 0 ? "rebirthPointText" : "transPointText", new Vector2(0, -18), i == 0 ? "icon_rebirth" : "icon_trans", 32, 36);
            if (i == 0) { l.rebirthPointTitleText = title; l.rebirthPointText = value; }
            else { l.transPointTitleText = title; l.transPointText = value; }
        }
        var b = Btn(frame, "confirmBtn", "", new Vector2(240, 72), new Vector2(0, -280), "button_yellow", out var label, 26);
        l.btnText = label;
        b.OnClick += l.OnClickConfirmBtn;
    }

    // ---- guild pet ----

    /// <summary>Fills the guild screen's pet tab with the pet panel and returns its component.</summary>
    public static PatPanel BuildPatPanel(GameObject panel)
    {
        // Works on a given panel and not on a screen's root, so there is no frame and no component
        // to look up; the component is created here and returned.
        var t = panel.Transform;
        var card = UiKit.Panel(t, "patCard", new Vector2(680, 330), new Vector2(0, 195), RowColor, raycast: false).Transform;
        var petBtn = UiKit.MakeButton(card, "patBtn", "", new Vector2(170, 170), new Vector2(-240, 60), Dim, out _);
        var thum = UiKit.Picture(petBtn.Transform, "thumImg", new Vector2(150, 150), Vector2.Zero, Color.White,
            Art("01_UI/Images/pet_portrait"));
        var enchant = Txt(card, "patEnchantText", "", new Vector2(170, 40), new Vector2(-240, -50), 30, color: UiKit.TitleColor);
        // Places a title and its value on a grid of two columns with four lines each. Numbers 0 to
        // 3 fill the left column, from 4 on the right one, and the line is k % 4. For example k =
        // 5 is on the right at y = 130 - 1 * 44 = 86, with the title at x = 145 and the value at
        // 265.
        Label Row(string title, string value, int k, out Label titleLabel)
        {
            bool left = k < 4;
            float y = 130 - (k % 4) * 44;
            titleLabel = Txt(card, title, "", new Vector2(left ? 110 : 130, 40), new Vector2(left ? -85 : 145, y), 19, TextAnchor.MiddleLeft, Soft);
            return Txt(card, value, "", new Vector2(left ? 90 : 110, 40), new Vector2(left ? 15 : 265, y), 21, TextAnchor.MiddleRight);
        }
        // Takes place 0 of the grid, using the same numbers Row would give for k = 0. It is
        // written out because its title is the fixed text "LV", which the component has no need to
        // keep.
        var lvTitle = Txt(card, "lvTitleText", "LV", new Vector2(110, 40), new Vector2(-85, 130), 19, TextAnchor.MiddleLeft, Soft);
        _ = lvTitle;
        var lv = Txt(card, "lvValueText", "", new Vector2(90, 40), new Vector2(15, 130), 21, TextAnchor.MiddleRight);
        var trans = Row("transTitleText", "transValueText", 1, out var transTitle);
        var awaken = Row("awakenTitleText", "awakenValueText", 2, out var awakenTitle);
        var eAtk = Row("enchantAtkTitleText", "enchantAtkText", 3, out var eAtkTitle);
        var atk = Row("atkTitleText", "atkValueText", 4, out var atkTitle);
        var crid = Row("criDmgTitleText", "criDmgValueText", 5, out var cridTitle);
        var bonus = Row("guildBonusTitleText", "guildBonusValueText", 6, out var bonusTitle);
        // The captions are fixed, so their labels are dropped. The differing sprites make x1 look
        // like the chosen amount at the start.
        var b1 = Btn(card, "patBtn1", "x1", new Vector2(100, 56), new Vector2(-60, -120), "button_pink", out _, 22);
        var b10 = Btn(card, "patBtn10", "x10", new Vector2(100, 56), new Vector2(50, -120), "button_gray", out _, 22);
        var enchantBtn = Btn(card, "patEnchantBtn", "", new Vector2(200, 84), new Vector2(210, -110), "button_yellow", out var enchantLabel, 20);
        Relabel(enchantLabel, 16);
        var cost = IconText(enchantBtn.Transform, "enchantPointText", new Vector2(0, -18), "icon_enchant", 20, 22);
        // Placed within the area of the list below, as the message for when there is no guild.
        var noGuild = Txt(t, "noGuildText", "", new Vector2(640, 80), new Vector2(0, -100), 24, color: Soft);
        var listGo = Node(t, "listView", new Vector2(680, 380), new Vector2(0, -200));
        listGo.AddComponent<RectMask>();
        var list = listGo.AddComponent<ListView>();
        // All parts have to exist before this point, since the component receives them in one go.
        // The icon of the cost is looked up from its label and may be null. The value returned by
        // AddComponent is what the click handlers below refer to, so they are hooked afterwards.
        var c = panel.AddComponent(new PatPanel
        {
            thumImg = thum, patEnchantText = enchant, btn1 = b1, btn10 = b10, enchantBtn = enchantBtn,
            enchantTitleText = enchantLabel, enchantPointIconRectTr = HeroUi.IconOf(cost)?.RectTransform, enchantPointText = cost,
            lvValueText = lv, transTitleText = transTitle, transValueText = trans, awakenTitleText = awakenTitle,
            awakenValueText = awaken, enchantAtkTitleText = eAtkTitle, enchantAtkText = eAtk, atkTitleText = atkTitle,
            atkValueText = atk, criDmgTitleText = cridTitle, criDmgValueText = crid, guildBonusTitleText = bonusTitle,
            guildBonusValueText = bonus, noGuildText = noGuild, listView = list,
        });
        // The lambdas pass the amount that the caption shows, 1 or 10.
        b1.OnClick += () => c.OnClickEnchantSelectBtn(1);
        b10.OnClick += () => c.OnClickEnchantSelectBtn(10);
        enchantBtn.OnClick += c.OnClickEnchantBtn;
        petBtn.OnClick += c.OnClickPatBtn;
        return c;
    }

    /// <summary>A row of the pet skills: icon, name, level and description, the upgrade and the reset.</summary>
    public static GameObject BuildPatSkillCell(Transform? parent)
    {
        // Named with PatPanel.CellKey, like the god rows with theirs. The box inside is 112 high
        // in a row of 120, so neighbouring rows show a gap even with no spacing in the list.
        var row = new GameObject(PatPanel.CellKey, rect: true, parent: parent);
        ((RectTransform)row.Transform).Size = new Vector2(680, 120);
        var p = UiKit.Panel(row.Transform, "patSkillBox", new Vector2(680, 112), Vector2.Zero, RowColor, raycast: false).Transform;
        var thumb = UiKit.Picture(p, "skillThumbImg", new Vector2(84, 84), new Vector2(-290, 0), Color.White);
        var name = Txt(p, "skillNameText", "", new Vector2(220, 32), new Vector2(-130, 30), 21, TextAnchor.MiddleLeft, UiKit.TitleColor);
        var lv = Txt(p, "skillLvText", "", new Vector2(80, 32), new Vector2(20, 30), 19, TextAnchor.MiddleRight);
        var desc = Txt(p, "skillDescText", "", new Vector2(300, 56), new Vector2(-95, -18), 15, TextAnchor.UpperLeft, Soft);
        var reset = Btn(p, "resetBtn", "", new Vector2(110, 84), new Vector2(125, 0), "button_yellow", out var resetLabel, 18);
        Relabel(resetLabel, 16);
        // The reset price comes with an icon, whereas the upgrade price below is a plain text.
        var resetCost = IconText(reset.Transform, "resetCostText", new Vector2(0, -18), "icon_dia", 18, 20);
        var up = Btn(p, "upgradeBtn", "", new Vector2(150, 84), new Vector2(260, 0), "button_yellow", out var upLabel, 18);
        Relabel(upLabel, 16);
        var cost = Txt(up.Transform, "skillCostText", "", new Vector2(140, 30), new Vector2(0, -18), 18);
        // Attached with its parts in place; the two handlers are hooked on the instance that comes
        // back.
        var c = row.AddComponent(new PatSkillCell
        {
            skillNameText = name, skillDescText = desc, skillLvText = lv, skillCostText = cost, upgradeText = upLabel, upgradeBtn = up,
            resetCostText = resetCost, resetText = resetLabel, skillThumbImg = thumb,
        });
        up.OnClick += c.OnClickUpgradeBtn;
        reset.OnClick += c.OnClickResetBtn;
        return row;
    }

    internal static void FillPatSkillUp(GameObject root)
    {
        // Follows FillSkillUp, with index 0 for the present level and 1 for the one after, but has
        // a single icon per box, as there are no two kinds of skill to choose between.
        var l = root.GetComponent<PatSkillUpLayer>()!;
        var frame = Frame(root);
        HideFrameClose(frame, nameof(UIName.PatSkillUpLayer));
        l.titleText = frame.Find("Title")!.GameObject.GetComponent<Label>();
        for (int i = 0; i < 2; i++)
        {
            // Centres at 200 and -60; boxes 230 high leave 30 between them.
            var box = UiKit.Panel(frame, "skillBox" + i, new Vector2(560, 230), new Vector2(0, 200 - i * 260), RowColor, raycast: false).Transform;
            var head = Txt(box, i == 0 ? "currentText" : "afterText", "", new Vector2(200, 30), new Vector2(-170, 95), 20, TextAnchor.MiddleLeft, Soft);
            if (i == 0) l.currentText = head; else l.afterText = head;
            l.skillIconImg[i] = UiKit.Picture(box, "skillIconImg" + i, new Vector2(96, 96), new Vector2(-200, 5), Color.White);
            l.skillLvText[i] = Txt(box, "skillLvText" + i, "", new Vector2(110, 30), new Vector2(-200, -70), 20);
            l.skillNameText[i] = Txt(box, "skillNameText" + i, "", new Vector2(380, 36), new Vector2(70, 65), 24, TextAnchor.MiddleLeft, UiKit.TitleColor);
            l.skillDescText[i] = Txt(box, "skillDescText" + i, "", new Vector2(380, 130), new Vector2(70, -30), 18, TextAnchor.UpperLeft, Soft);
        }
        l.maxLvText = Txt(frame, "maxLvText", "", new Vector2(300, 34), new Vector2(0, -220), 22, color: Soft);
        var cancel = Btn(frame, "cancelBtn", "", new Vector2(220, 72), new Vector2(-130, -320), "button_gray", out var cancelLabel, 26);
        l.cancelText = cancelLabel;
        cancel.OnClick += l.OnClickCancelBtn;
        var up = Btn(frame, "upgradeBtn", "", new Vector2(240, 72), new Vector2(130, -320), "button_yellow", out var upLabel, 22);
        // The caption moves to y = 15 and the cost goes to -17, so both 30 high lines fit into the
        // button's 72 without touching.
        Relabel(upLabel, 15);
        l.upgradeText = upLabel;
        l.costText = Txt(up.Transform, "costText", "", new Vector2(220, 30), new Vector2(0, -17), 20);
        l.upgradeBtn = up;
        up.OnClick += l.OnClickUpgradeBtn;
    }
}
