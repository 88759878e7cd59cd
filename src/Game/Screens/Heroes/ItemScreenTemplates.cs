/*
 * Builds the object trees of the item screens in code. A screen builder makes the frame, adds its
 * parts from back to front while it keeps them in locals and arrays, hands them to the screen
 * component in one initializer, and then connects the buttons to that component's methods. Two
 * orders matter: a later sibling is drawn over an earlier one, and the transition is added before
 * the screen component, which looks for it when it is created. Offsets count from the parent's
 * pivot, so the children of a part pivoted at Top lie at negative y. The slot, the information
 * frame and the equip panel have shared builders.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using brenvok;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>
/// The templates of the item screens: the item slot, the inventory with its row, the item information
/// screen with its panels, the compare screen and the capacity dialog. Objects carry the names of the
/// component fields they fill, so tests and tools can find and press them.
/// </summary>
public static class ItemScreenTemplates
{
    /// <summary>The item slot template (108 x 108).</summary>
    public static Prefab ItemSlotPrefab { get; } = new("ItemSlot", parent => BuildItemSlot(parent));

    /// <summary>
    /// The side of the square slot before any scaling. The frame fills it, the inner face is 8
    /// smaller, and the picture takes 86 percent of it, about 93.
    /// </summary>
    public const float SlotSize = 108f;

    internal static readonly Color Dim = new(0.12f, 0.13f, 0.18f, 1f);
    internal static readonly Color RowColor = new(0.24f, 0.26f, 0.34f, 1f);
    internal static readonly Color Highlight = new(1f, 0.80f, 0.35f, 1f);
    /// <summary>
    /// Pivots, not positions. With Left the given x is the part's left edge, so it grows to the
    /// right; with Top the given y is its upper edge, so it grows downwards.
    /// </summary>
    internal static readonly Vector2 Left = new(0f, 0.5f);
    internal static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Gives null when no game host is running, so a tree can still be built without art. Where a
    /// face must be visible in any case, the caller adds a drawn sprite after "??".
    /// </summary>
    internal static Sprite? Art(string path) => GameHost.CurrentOrNull?.Resources.Load<Sprite>(path);

    internal static Sprite? Ui(string name) => Art("01_UI/Images/" + name);

    /// <summary>
    /// Heroes are numbered from 1, so loops over an array pass i + 1: index 2 loads hero_3. The
    /// invariant culture keeps the digits in the path the same under any system language.
    /// </summary>
    internal static Sprite? HeroThumb(int no) => Art("01_UI/ThumSprite/Hero/hero_" + no.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Drawn shapes that need no art. They are shared by the parts that use them, so colour a part
    /// through its Image and leave these sprites as they are.
    /// </summary>
    internal static readonly Sprite Ring = new("ui_ring", SpriteShape.Ring, Color.White);
    internal static readonly Sprite Dot = new("ui_dot", SpriteShape.Circle, Color.White);
    internal static readonly Sprite Round = new("ui_round8", SpriteShape.RoundedRect, Color.White, 8f);

    /// <summary>
    /// The cast needs an object that was made with a rect transform, as Node does; on another
    /// object it throws.
    /// </summary>
    internal static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// Makes an empty rect that the caller fills with components or children. Leaving out the pivot
    /// centres it, so pos is then the middle of the part; with a pivot, pos is that point of the
    /// part.
    /// </summary>
    internal static GameObject Node(Transform parent, string name, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        return go;
    }

    internal static Label Txt(Transform parent, string name, string text, Vector2 size, Vector2 pos, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        // A colour struct can't have a constant default value, so null stands for the normal text
        // colour and is replaced here.
        var l = UiKit.Text(parent, name, text, size, pos, fontSize, color ?? UiKit.TextColor, align);
        return l;
    }

    internal static Button Btn(Transform parent, string name, string text, Vector2 size, Vector2 pos, string sprite, out Label label, float fontSize = 26f) =>
        WidgetKit.FaceButton(parent, name, text, size, pos, sprite, out label, fontSize);

    // =====================================================================================================
    // Item slot
    // =====================================================================================================

    public static GameObject BuildItemSlot(Transform? parent)
    {
        var root = new GameObject("ItemSlot", rect: true, parent: parent);
        var rt = (RectTransform)root.Transform;
        rt.Size = new Vector2(SlotSize, SlotSize);
        var hit = root.AddComponent<Image>();
        // Fully transparent: it draws nothing but gives the root a surface of the whole slot size
        // for the Button that is added to it further down.
        hit.Color = new Color(0, 0, 0, 0);
        var t = root.Transform;
        var frame = UiKit.Picture(t, "frameImg", new Vector2(SlotSize, SlotSize), Vector2.Zero, Color.White);
        var inner = UiKit.Picture(t, "frameInner", new Vector2(SlotSize - 8, SlotSize - 8), Vector2.Zero, Dim, Round);
        var thum = UiKit.Picture(t, "thumImg", new Vector2(SlotSize * 0.86f, SlotSize * 0.86f), Vector2.Zero, Color.White);
        var awakenIcon = UiKit.Picture(t, "awakenIcon", new Vector2(22, 22), new Vector2(0, 38), Color.White,
            new Sprite("awaken_mark", SpriteShape.Star, new Color(1f, 0.85f, 0.25f)));
        var awakenText = Txt(t, "awakenText", "", new Vector2(40, 24), new Vector2(14, 38), 20, TextAnchor.MiddleLeft, new Color(1f, 0.9f, 0.4f));
        // The pivot moves after the part is placed, so the same numbers now name its left edge.
        // The text starts at x 14 and runs to the right, however many digits it has.
        Rt(awakenIcon).Pivot = Left;
        Rt(awakenText).Pivot = Left;
        awakenText.Wrap = false;
        var equipFrame = Node(t, "equipFrame", new Vector2(40, 40), new Vector2(-34, -34));
        var ef = equipFrame.AddComponent<Image>();
        ef.Sprite = Dot;
        ef.Color = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        // Five hero pictures lie on the same spot, with index 0 for hero 1. The slot gets them as
        // an array so that it can choose which of them to show.
        var thumbs = new GameObject?[5];
        for (int i = 0; i < 5; i++)
            thumbs[i] = UiKit.Picture(equipFrame.Transform, "equipThumImg" + i, new Vector2(34, 34), Vector2.Zero, Color.White, HeroThumb(i + 1)).GameObject;
        var chk = UiKit.Picture(t, "chkImg", new Vector2(56, 56), Vector2.Zero, Color.White,
            new Sprite("check_mark", SpriteShape.Circle, new Color(0.2f, 0.8f, 0.3f, 0.85f)));
        Txt(chk.Transform, "chkText", "V", new Vector2(56, 56), Vector2.Zero, 30, TextAnchor.MiddleCenter, Color.White);
        var newImg = UiKit.Picture(t, "newImg", new Vector2(40, 24), new Vector2(-30, 38), Color.White,
            new Sprite("new_mark", SpriteShape.RoundedRect, new Color(0.9f, 0.2f, 0.2f), 6f));
        Txt(newImg.Transform, "newText", "NEW", new Vector2(40, 24), Vector2.Zero, 15, TextAnchor.MiddleCenter, Color.White).Wrap = false;
        var enchant = Txt(t, "enchantText", "", new Vector2(70, 26), new Vector2(50, -40), 22, TextAnchor.MiddleRight);
        // Right-hand pivot at x 50: the text ends near the slot's right edge (54) and longer
        // levels grow to the left.
        Rt(enchant).Pivot = new Vector2(1f, 0.5f);
        enchant.Wrap = false;
        // The rune exp gauge hangs on the slot's lower edge, under the enchant text.
        var gaugeBg = Node(t, "gaugeBg", new Vector2(100, 16), new Vector2(0, -58));
        var gbi = gaugeBg.AddComponent<Image>();
        gbi.Color = new Color(0.55f, 0.57f, 0.62f, 1f);
        // The bar is 100 wide and its left edge is held at -50, the left end of its background.
        // Changing the width therefore shortens it from the right.
        var gauge = UiKit.Picture(gaugeBg.Transform, "gauge", new Vector2(100, 16), new Vector2(-50, 0), new Color(0, 1, 1, 1));
        Rt(gauge).Pivot = Left;
        var gaugeText = Txt(gaugeBg.Transform, "gaugeText", "", new Vector2(100, 16), Vector2.Zero, 14, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.15f));
        // A padlock: a ring for the shackle over a small body.
        var lockImg = UiKit.Picture(t, "lockImg", new Vector2(22, 16), new Vector2(38, 34), Color.White,
            new Sprite("lock_body", SpriteShape.RoundedRect, new Color(0.85f, 0.88f, 0.95f), 3f));
        UiKit.Picture(lockImg.Transform, "lockShackle", new Vector2(16, 18), new Vector2(0, 10), new Color(0.85f, 0.88f, 0.95f), Ring).Transform.SetSiblingIndex(0);
        var button = root.AddComponent<Button>();
        // The component is created with its fields filled in, so the parts are there from the
        // moment it is attached. A new part of the slot must be added to this list as well as to
        // the tree.
        var slot = root.AddComponent(new ItemSlot
        {
            rectTr = rt, frameImg = frame, thumImg = thum, awakenIcon = awakenIcon, awakenText = awakenText,
            equipFrame = equipFrame, equipThumImg = thumbs, chkImg = chk.GameObject, newImg = newImg.GameObject,
            enchantText = enchant, gaugeBg = gaugeBg, gauge = gauge, gaugeText = gaugeText, lockImg = lockImg,
        });
        _ = inner;
        button.OnClick += slot.OnClickSlotBtn;
        // Puts the fresh slot into a defined starting state. Screens that need another mode set it
        // afterwards, as ItemInfoLayer.InitData does.
        slot.InitData(0, 0, ItemSlotType.ItemType);
        return root;
    }

    // =====================================================================================================
    // Inventory
    // =====================================================================================================

    public const float CellWidth = 650f;

    public static GameObject BuildInvenCell(Transform? parent)
    {
        var row = new GameObject("InvenCell", rect: true, parent: parent);
        ((RectTransform)row.Transform).Size = new Vector2(CellWidth, InvenLayer.RowHeightValue);
        var entries = new InvenItem?[5];
        for (int i = 0; i < 5; i++)
        {
            // The left edges run from -320 in steps of 128, which leaves gaps of 8 between entries
            // 120 wide. The fifth starts at 192 and ends at 312, inside the row's right edge of
            // 325.
            var e = Node(row.Transform, "InvenItem" + i, new Vector2(120, 120), new Vector2(-CellWidth / 2 + 5 + i * 128, 0), Left);
            entries[i] = e.AddComponent(new InvenItem { prefItemSlot = ItemSlotPrefab, tr = e.Transform });
        }
        row.AddComponent(new InvenCell { invenItems = entries });
        return row;
    }

    private static Vector2 TabFrame => ScreenTemplates.TabFrame;

    /// <summary>
    /// Builds the inventory: title line, tabs, filters, list, lower panel, and the two drop-down
    /// lists last so that they lie over everything else. The row count and contents are left to
    /// InvenLayer, which gets the list view and the labels.
    /// </summary>
    public static GameObject BuildInven(Transform? parent)
    {
        var (root, frame) = ScreenTemplates.TabShell(UIName.InvenLayer, parent);
        var f = frame.Transform;
        var bg = UiKit.Panel(f, "bgRectTr", new Vector2(690, 1000), new Vector2(0, 500), UiKit.Backdrop, raycast: false);
        // Hung by its top edge at y 500, the backdrop reaches down to -500. A change of height
        // through bgRectTr keeps the top in place.
        Rt(bg).Pivot = Top;
        var title = Txt(f, "titleText", "", new Vector2(360, 60), new Vector2(-150, 480), 34, TextAnchor.MiddleLeft, UiKit.TitleColor);
        UiKit.Picture(f, "titleEnchantPointIcon", new Vector2(36, 36), new Vector2(160, 480), Color.White, Ui("icon_enchant"));
        var points = Txt(f, "titleEnchantPointText", "", new Vector2(160, 50), new Vector2(185, 480), 28, TextAnchor.MiddleLeft);
        Rt(points).Pivot = Left;

        // The pictures and labels go to the screen as arrays with the tab number as index. The
        // buttons are kept in an array of their own because their clicks are connected only after
        // the screen component exists.
        var tabImg = new Image?[3];
        var tabText = new Label?[3];
        var tabs = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres at -220, 0 and 220 with a width of 210 leave gaps of 10. The highlight is a
            // bar 8 high along the lower edge, at -30 from the middle of a button 60 high.
            var b = UiKit.MakeButton(f, "tabBtn" + i, "", new Vector2(210, 60), new Vector2(-220 + i * 220, 405), RowColor, out var l);
            var hl = UiKit.Picture(b.Transform, "tabBtnImg" + i, new Vector2(210, 8), new Vector2(0, -30), Highlight);
            tabImg[i] = hl;
            tabText[i] = l;
            tabs[i] = b;
        }

        var filterBtn = new Button?[2];
        var filterBg = new Image?[2];
        var filterText = new Label?[2];
        for (int i = 0; i < 2; i++)
        {
            var b = UiKit.MakeButton(f, "filterBtn" + i, "", new Vector2(180, 54), new Vector2(-235 + i * 195, 335), RowColor, out var l, fontSize: 24);
            var bgImg = UiKit.Picture(b.Transform, "filterBtnBg" + i, new Vector2(180, 54), Vector2.Zero, Color.White, Ui("button_on") ?? new Sprite("filter_on", SpriteShape.RoundedRect, new Color(0.3f, 0.7f, 0.95f), 8f));
            // The button's label is already a child at this point, so the background goes to index
            // 0, or it would cover the text.
            bgImg.Transform.SetSiblingIndex(0);
            // Both filters start at "All": a caption on each says what it picks by (class, then slot).
            var caption = Txt(b.Transform, "filterCaption" + i, VQ_Lang.GetText(i == 0 ? "uiInvenFilterHero" : "uiInvenFilterType"),
                new Vector2(66, 54), new Vector2(-52, 0), 17, TextAnchor.MiddleLeft, new Color(0.78f, 0.82f, 0.92f));
            // The label is narrowed and pushed to the right to make room for the caption at the
            // left of the button.
            Rt(l).Size = new Vector2(112, 54);
            Rt(l).AnchoredPosition = new Vector2(30, 0);
            filterBtn[i] = b;
            filterBg[i] = bgImg;
            filterText[i] = l;
        }
        var defaultPanel = Node(f, "defaultPanel", new Vector2(690, 120), new Vector2(0, -430));
        // The equipment count and its "+" belong to the equipment tab alone, so they hang from its panel (which
        // the costume and rune tabs hide); they keep their place beside the filters, 765 above the panel.
        var dp = defaultPanel.Transform;
        // The panel sits at -430, and 765 above that is 335, the height of the filter row. Moving
        // defaultPanel moves these parts too, so the 765 has to follow.
        var cur = Txt(dp, "curInvenCntText", "", new Vector2(70, 50), new Vector2(160, 765), 26, TextAnchor.MiddleRight);
        Txt(dp, "invenCntSlash", "/", new Vector2(20, 50), new Vector2(205, 765), 26);
        var max = Txt(dp, "maxInvenCntText", "", new Vector2(70, 50), new Vector2(250, 765), 26, TextAnchor.MiddleLeft);
        var addSlot = Btn(dp, "addSlotBtn", "+", new Vector2(54, 54), new Vector2(315, 765), "button_green", out _, 32);

        var listGo = Node(f, "listView", new Vector2(CellWidth, 700), new Vector2(0, -45));
        // Cuts off rows that reach past the list's 700 units while it scrolls.
        listGo.AddComponent<RectMask>();
        var hitBg = listGo.AddComponent<Image>();
        hitBg.Color = new Color(0, 0, 0, 0.001f);
        var list = listGo.AddComponent<ListView>();
        var noCostume = Txt(f, "noCostumeText", "", new Vector2(600, 60), new Vector2(0, 0), 28);

        var dismantle = Btn(defaultPanel.Transform, "dismantleBtn", "", new Vector2(300, 70), new Vector2(-160, 0), "button_red", out var dismantleText);
        var token = Btn(defaultPanel.Transform, "iTokenBtn", "", new Vector2(300, 70), new Vector2(160, 0), "button_blue", out var tokenText);

        var close = UiKit.MakeButton(f, "InvenLayerCloseBtn", "", new Vector2(200, 60), new Vector2(0, -495), UiKit.CancelColor, out var closeText);
        closeText.Text = VQ_Lang.GetText("uiCommonClose");

        // Drop-down panels: a transparent cover that closes on a press outside, with the choice list under the button.
        var panels = new GameObject?[2];
        var panel0Text = new Label?[6];
        var panel1Text = new Label?[4];
        for (int p = 0; p < 2; p++)
        {
            // Six choices for the first filter and four for the second, the same as the lengths of
            // the label arrays above; change them together.
            int count = p == 0 ? 6 : 4;
            var cover = Node(f, "filterPanel" + p, TabFrame, Vector2.Zero);
            var coverImg = cover.AddComponent<Image>();
            coverImg.Color = new Color(0, 0, 0, 0.35f);
            // The same formula as for the filter buttons, so each list opens straight below its
            // own button: the button ends at 335 - 27 = 308 and the list starts at 305.
            float x = -235 + p * 195;
            // Each choice takes 58, and 12 are left for the margins: six choices make a box 360
            // high, four make one of 244.
            var box = UiKit.Panel(cover.Transform, "filterPanelBox" + p, new Vector2(190, count * 58 + 12), new Vector2(x, 305), UiKit.PanelEdge);
            Rt(box).Pivot = Top;
            var buttons = new Button[count];
            for (int j = 0; j < count; j++)
            {
                // The choices are 54 high and 58 apart. The first centre is at -33, so its upper
                // edge is 6 below the box's top; the sixth is at -323 and ends at -350, within the
                // 360.
                var go = Node(box.Transform, "filterBtnPanel" + p + "_" + j, new Vector2(180, 54), new Vector2(0, -6 - 27 - j * 58));
                var face = go.AddComponent<Image>();
                face.Sprite = Ui("button_on") ?? new Sprite("filter_choice", SpriteShape.RoundedRect, Highlight, 8f);
                var hitArea = UiKit.Picture(go.Transform, "hit", new Vector2(180, 54), Vector2.Zero, new Color(0, 0, 0, 0));
                // The transparent picture over the choice is told to take presses explicitly; it
                // covers the full 180 by 54 of the choice.
                hitArea.RaycastTarget = true;
                var l = Txt(go.Transform, "label", "", new Vector2(180, 54), Vector2.Zero, 24);
                buttons[j] = go.AddComponent<Button>();
                if (p == 0) panel0Text[j] = l;
                else panel1Text[j] = l;
            }
            // The helper on the cover gets the buttons in list order, so a button's place in the
            // array is the number of the choice.
            cover.AddComponent(new FilterPanelHelper { button = buttons });
            panels[p] = cover;
        }

        // The transition first: the screen takes it on creation and subscribes to it when it becomes active.
        root.AddComponent(ScreenTemplates.TabSlide(frame));
        var inven = root.AddComponent(new InvenLayer
        {
            rectTr = Rt(frame), bgRectTr = Rt(bg), listView = list, titleText = title, titleEnchantPointText = points,
            tabBtnImg = tabImg, tabBtnText = tabText, defaultPanel = defaultPanel, curInvenCntText = cur, maxInvenCntText = max,
            dismantleText = dismantleText, iTokenText = tokenText, filterBtn = filterBtn, filterBtnBg = filterBg, filterPanel = panels,
            filterBtnText = filterText, filterBtnPanel0Text = panel0Text, filterBtnPanel1Text = panel1Text, noCostumeText = noCostume,
        });
        for (int i = 0; i < 3; i++)
        {
            // A copy for each round. The lambda would otherwise capture the loop variable itself,
            // and every tab would pass 3, its value after the loop.
            int idx = i;
            tabs[i].OnClick += () => inven.OnClickTabBtn(idx);
        }
        for (int i = 0; i < 2; i++)
        {
            int idx = i;
            filterBtn[i]!.OnClick += () => inven.OnClickFilterBtn(idx);
        }
        addSlot.OnClick += inven.OnClickAddSlotBtn;
        dismantle.OnClick += inven.OnClickDismantleBtn;
        token.OnClick += inven.OnClickTokenBtn;
        close.OnClick += inven.OnClickCloseBtn;

        return root;
    }

    // =====================================================================================================
    // Item information
    // =====================================================================================================

    private const float InfoHeight = 1120f;

    /// <summary>
    /// One line of a stat table. The title is held at its left edge (-270) and the value at its
    /// right edge (270), so both stay flush with the sides whatever their length. The boxes overlap
    /// in the middle, which shows just when both texts are very long.
    /// </summary>
    private static void Row(Transform parent, string titleName, string valueName, float y, out Label title, out Label value, float fontSize = 26)
    {
        title = Txt(parent, titleName, "", new Vector2(300, 44), new Vector2(-270, y), fontSize, TextAnchor.MiddleLeft);
        Rt(title).Pivot = Left;
        value = Txt(parent, valueName, "", new Vector2(300, 44), new Vector2(270, y), fontSize, TextAnchor.MiddleRight, new Color(0.6f, 1f, 0.6f));
        Rt(value).Pivot = new Vector2(1f, 0.5f);
    }

    /// <summary>
    /// A panel 580 wide for a frame of 640, which leaves 30 on each side. The top argument is the y
    /// of its upper edge, so rows inside it are placed at negative offsets from there. A hidden
    /// section is switched off after it is made.
    /// </summary>
    internal static GameObject Section(Transform parent, string name, float top, float height, bool visible = true)
    {
        var go = UiKit.Panel(parent, name, new Vector2(580, height), new Vector2(0, top), RowColor, raycast: false).GameObject;
        Rt(go.GetComponent<Image>()!).Pivot = Top;
        if (!visible) go.SetActive(false);
        return go;
    }

    /// <summary>A button whose label is an icon, a cost and a text laid out from the left by the panel.</summary>
    internal static Button CostButton(Transform parent, string name, Vector2 pos, out RectTransform icon, out Label cost, out Label label)
    {
        var b = Btn(parent, name, "", new Vector2(560, 70), pos, "button_yellow", out var unused);
        // The button comes with a centred label of its own, which would lie over the three parts
        // below, so it is switched off.
        unused.GameObject.SetActive(false);
        icon = Rt(UiKit.Picture(b.Transform, name + "PointIcon", new Vector2(34, 34), new Vector2(-120, 0), Color.White, Ui("icon_enchant")));
        // Icon, cost and label are all held by their left edges. The panel can then line them up
        // by moving the x of each one past the end of the one before; the positions here are a
        // start.
        icon.Pivot = Left;
        cost = Txt(b.Transform, name + "PointText", "", new Vector2(120, 60), new Vector2(-80, 0), 28, TextAnchor.MiddleLeft);
        // Without wrapping a long cost stays on one line and doesn't break in its box of 120.
        cost.Wrap = false;
        Rt(cost).Pivot = Left;
        label = Txt(b.Transform, name + "Label", "", new Vector2(200, 60), new Vector2(20, 0), 28, TextAnchor.MiddleLeft);
        label.Wrap = false;
        Rt(label).Pivot = Left;
        return b;
    }

    /// <summary>
    /// The frame the information screens share (item, costume, rune): a dimmed backdrop that closes the
    /// screen when pressed beside the frame, the frame hanging from just under the top edge (so its foot
    /// stays above the tab bar), its title and its close button.
    /// </summary>
    internal static (GameObject Root, Image Blind, Image Frame, Label Title, Button Close) InfoShell(UIName id, Transform? parent, float height, string closeName)
    {
        var (root, blind, frame) = WidgetKit.Popup(id.ToString(), parent, new Vector2(640, height), frameName: "frameOut", easyClose: true);
        Rt(frame).Pivot = Top;
        // Measured from the middle of the screen, half the height is the upper edge, and 10 less
        // leaves a small gap. The pivot must be Top for this, otherwise half the frame would stick
        // out above. A taller frame grows downwards.
        Rt(frame).AnchoredPosition = new Vector2(0, UiKit.Height / 2 - 10);
        var f = frame.Transform;
        var title = Txt(f, "titleText", "", new Vector2(400, 60), new Vector2(0, -45), 34, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var close = WidgetKit.CloseCross(f, closeName, new Vector2(280, -45));
        return (root, blind, frame, title, close);
    }

    /// <summary>The information screen's enlarged slot at the upper left and the name beside it.</summary>
    internal static (ItemSlot Slot, Label Name) InfoSlot(Transform f, float slotY, float scale, float nameWidth, float nameY)
    {
        var slotGo = BuildItemSlot(f);
        // The name is changed from the template's so that the object matches the field it fills.
        slotGo.Name = "csItemSlot";
        Rt(slotGo.GetComponent<ItemSlot>()!).AnchoredPosition = new Vector2(-205, slotY);
        // At a scale of 1.25 the slot of 108 covers 135. Around x -205 that reaches to about -137,
        // which is why the name starts at -120. Check this gap when another scale is used.
        slotGo.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var slot = slotGo.GetComponent<ItemSlot>()!;
        var name = Txt(f, "nameText", "", new Vector2(nameWidth, 50), new Vector2(-120, nameY), 30, TextAnchor.MiddleLeft);
        Rt(name).Pivot = Left;
        return (slot, name);
    }

    /// <summary>
    /// Builds the screen in layers on one frame: the stat panel and its preview share one place,
    /// and the button panels and the action panels share another, so that a turn swaps two parts
    /// without moving anything. Visibility is set partly here and partly in the screen's Awake and
    /// UpdateAll.
    /// </summary>
    public static GameObject BuildItemInfo(Transform? parent)
    {
        var (root, blind, frame, title, close) = InfoShell(UIName.ItemInfoLayer, parent, InfoHeight, "ItemInfoCloseBtn");
        var f = frame.Transform;
        var help = Btn(f, "helpBtn", "", new Vector2(110, 52), new Vector2(-250, -45), "button_blue", out var helpText, 24);

        var (slot, name) = InfoSlot(f, -175, 1.25f, 400, -135);
        var grade = Txt(f, "gradeText", "", new Vector2(400, 80), new Vector2(-120, -205), 26, TextAnchor.MiddleLeft);
        Rt(grade).Pivot = Left;
        var lockBtn = Btn(f, "lockBtn", "", new Vector2(140, 46), new Vector2(-205, -280), "button_on", out _, 22);

        // Current stats.
        var stat = Section(f, "statPanel", -320, 330);
        var st = stat.Transform;
        Row(st, "baseTitleText", "baseValueText", -30, out var baseTitle, out var baseValue, 28);
        Row(st, "baseAwakenTitleText", "baseAwakenValueText", -78, out var awakenTitle, out var awakenValue);
        var subHead = Txt(st, "subStatTitleText", "", new Vector2(500, 40), new Vector2(0, -130), 26, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var subTitle = new Label?[3];
        var subValue = new Label?[3];
        var optChange = new Button?[3];
        for (int i = 0; i < 3; i++)
        {
            Row(st, "subTitleText" + i, "subValueText" + i, -180 - 50 * i, out var t, out var v);
            // Row put the value's right edge at 270. It is moved in to 170 here to clear the
            // change button, which is 90 wide around 235 and so starts at 190.
            Rt(v).AnchoredPosition = new Vector2(170, -180 - 50 * i);
            subTitle[i] = t;
            subValue[i] = v;
            optChange[i] = Btn(st, "optChangeBtn" + i, "", new Vector2(90, 40), new Vector2(235, -180 - 50 * i), "button_blue", out _, 20);
            // Hidden until the player switches the option change on; UpdateOptChangeBtns then
            // shows the buttons of filled slots.
            optChange[i]!.GameObject.SetActive(false);
        }

        // Before / after preview.
        var up = Section(f, "upgradeStatPanel", -320, 330, visible: false);
        var ut = up.Transform;
        var baseStatTitle = Txt(ut, "baseStatTitleText", "", new Vector2(500, 40), new Vector2(0, -25), 26, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var upBaseTitle = Txt(ut, "upBaseTitleText", "", new Vector2(200, 44), new Vector2(-270, -70), 26, TextAnchor.MiddleLeft);
        Rt(upBaseTitle).Pivot = Left;
        var before = Txt(ut, "baseBeforeValueText", "", new Vector2(150, 44), new Vector2(30, -70), 26, TextAnchor.MiddleRight);
        Txt(ut, "baseCenterText", "→", new Vector2(40, 44), new Vector2(125, -70), 26);
        var after = Txt(ut, "baseAfterValueText", "", new Vector2(150, 44), new Vector2(220, -70), 26, TextAnchor.MiddleLeft, new Color(0.6f, 1f, 0.6f));
        var upSubHead = Txt(ut, "upSubStatTitleText", "", new Vector2(500, 40), new Vector2(0, -125), 26, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var upTitle = new Label?[3];
        var upBefore = new Label?[3];
        var upCenter = new GameObject?[3];
        var upAfter = new Label?[3];
        var upNone = new Label?[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows at -175, -225 and -275, the last one ending at -297 in a section 330 high.
            float y = -175 - 50 * i;
            upTitle[i] = Txt(ut, "upSubTitleText" + i, "", new Vector2(260, 44), new Vector2(-270, y), 24, TextAnchor.MiddleLeft);
            Rt(upTitle[i]!).Pivot = Left;
            upBefore[i] = Txt(ut, "subBeforeValueText" + i, "", new Vector2(120, 44), new Vector2(45, y), 24, TextAnchor.MiddleRight);
            upCenter[i] = Txt(ut, "subCenterText" + i, "→", new Vector2(40, 44), new Vector2(125, y), 24).GameObject;
            upAfter[i] = Txt(ut, "subAfterValueText" + i, "", new Vector2(140, 44), new Vector2(215, y), 24, TextAnchor.MiddleLeft, new Color(0.6f, 1f, 0.6f));
            // Lies across the whole row, in the same place as the title and both values. It starts
            // hidden, and the panel gets both so that it can show one or the other.
            upNone[i] = Txt(ut, "subNoneText" + i, "", new Vector2(500, 44), new Vector2(0, y), 24);
            upNone[i]!.GameObject.SetActive(false);
        }
        var upPanel = up.AddComponent(new UpgradeStatPanel
        {
            baseStatTitleText = baseStatTitle, baseTitleText = upBaseTitle, baseBeforeValueText = before, baseAfterValueText = after,
            subStatTitleText = upSubHead, subTitleText = upTitle, subBeforeValueText = upBefore, subCenterText = upCenter,
            subAfterValueText = upAfter, subNoneText = upNone,
        });

        // Placed between the stats and the panels: 52 high around -680, the two buttons cover -654
        // to -706, just below the stat panel's end at -650.
        var replace = Btn(f, "replaceBtn", "", new Vector2(240, 52), new Vector2(-150, -680), "button_pink", out var replaceText, 24);
        var optToggle = Btn(f, "optToggleBtn", "", new Vector2(240, 52), new Vector2(150, -680), "button_blue", out _, 24);

        // The unworn item's buttons.
        const float panelTop = -830;
        // This panel and the five others that take turns with it use the same box, 260 high from
        // -830. It ends at -1090, 30 above the foot of a frame 1120 high.
        var bp = Node(f, "btnPanel", new Vector2(580, 260), new Vector2(0, panelTop), Top);
        var enchantBtn = Btn(bp.Transform, "enchantBtn", "", new Vector2(280, 72), new Vector2(-145, -45), "button_yellow", out var enchantBtnText, 26);
        var advanceBtn = Btn(bp.Transform, "advanceBtn", "", new Vector2(280, 72), new Vector2(145, -45), "button_gray", out var advanceBtnText);
        var awakenBtn = Btn(bp.Transform, "awakenBtn", "", new Vector2(280, 72), new Vector2(-145, -130), "button_gray", out var awakenBtnText);
        var dismantleBtn = Btn(bp.Transform, "dismantleBtn", "", new Vector2(280, 72), new Vector2(145, -130), "button_red", out var dismantleBtnText);
        var equipBtn = Btn(bp.Transform, "equipBtn", "", new Vector2(570, 72), new Vector2(0, -215), "button_green", out var equipBtnText);

        // Compare buttons, one per hero, over the unworn item's buttons: they go where those go.
        var cmp = Node(bp.Transform, "csCompareFrame", new Vector2(580, 80), new Vector2(0, 70));
        var compareText = Txt(cmp.Transform, "compareText", "", new Vector2(140, 60), new Vector2(-220, 0), 24, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var cmpBtns = new Button?[5];
        var cmpBlinds = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            var b = UiKit.MakeButton(cmp.Transform, "compareBtn" + i, "", new Vector2(68, 68), new Vector2(-110 + i * 80, 0), Color.White, out var lbl);
            // The button's face is the hero's picture itself, and its text label is switched off.
            // Index 0 shows hero 1.
            b.GetComponent<Image>()!.Sprite = HeroThumb(i + 1);
            lbl.GameObject.SetActive(false);
            cmpBtns[i] = b;
            Txt(b.Transform, "compareHeroText" + i, VQ_Lang.GetText("JOB_" + (i + 1)), new Vector2(80, 20), new Vector2(0, -26), 15, TextAnchor.MiddleCenter, Color.White).Wrap = false;
            var blindImg = UiKit.Picture(b.Transform, "compareBlindImg" + i, new Vector2(68, 68), Vector2.Zero, new Color(0, 0, 0, 0.65f), Dot);
            blindImg.Transform.SetSiblingIndex(1); // under the hero's name, so the name stays legible
            cmpBlinds[i] = blindImg.GameObject;
        }
        var compareFrame = cmp.AddComponent(new CompareFrame { compareText = compareText, btn = cmpBtns, blindImg = cmpBlinds });


        // The worn item's buttons.
        var bp2 = Node(f, "btnPanel2", new Vector2(580, 260), new Vector2(0, panelTop), Top);
        // Worn items get neither dismantle nor equip buttons, so enchant takes the full width
        // here.
        var enchantBtn2 = Btn(bp2.Transform, "enchantBtn2", "", new Vector2(570, 72), new Vector2(0, -45), "button_yellow", out var enchantBtnText2);
        var advanceBtn2 = Btn(bp2.Transform, "advanceBtn2", "", new Vector2(280, 72), new Vector2(-145, -130), "button_gray", out var advanceBtnText2);
        var awakenBtn2 = Btn(bp2.Transform, "awakenBtn2", "", new Vector2(280, 72), new Vector2(145, -130), "button_gray", out var awakenBtnText2);
        // Starts hidden; UpdateAll switches between the two panels by the item's wearer.
        bp2.SetActive(false);

        // Enchant panel.
        var ep = Node(f, "enchantPanel", new Vector2(580, 260), new Vector2(0, panelTop), Top);
        var cnt1 = Btn(ep.Transform, "enchantCnt1Btn", "x1", new Vector2(280, 64), new Vector2(-145, -40), "button_red", out _);
        var cnt10 = Btn(ep.Transform, "enchantCnt10Btn", "x10", new Vector2(280, 64), new Vector2(145, -40), "button_gray", out _);
        var doEnchant = CostButton(ep.Transform, "enchantPanelBtn", new Vector2(0, -125), out var eIcon, out var eCost, out var eLabel);
        var eCancel = Btn(ep.Transform, "enchantCancelBtn", "", new Vector2(570, 64), new Vector2(0, -212), "button_gray", out var eCancelText);
        var enchantPanel = ep.AddComponent(new EnchantPanel
        {
            btnImg = [cnt1.GetComponent<Image>(), cnt10.GetComponent<Image>()], enchantTextRectTr = Rt(eLabel), enchantText = eLabel,
            enchantPointIconRectTr = eIcon, enchantPointText = eCost, enchantPointTextRectTr = Rt(eCost), cancelText = eCancelText, enchantBtn = doEnchant,
        });
        ep.SetActive(false);

        // Advance panel.
        var ap = Node(f, "advancePanel", new Vector2(580, 260), new Vector2(0, panelTop), Top);
        var tokenImg = UiKit.Picture(ap.Transform, "tokenThumImg", new Vector2(60, 60), new Vector2(-250, -42), Color.White);
        var matTitle = Txt(ap.Transform, "matCntTitleText", "", new Vector2(180, 40), new Vector2(-120, -42), 24, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var gaugeBack = UiKit.Picture(ap.Transform, "matCntGageBg", new Vector2(300, 30), new Vector2(130, -42), new Color(0, 0, 0, 0.6f), Round);
        // The fill is as wide as its background and held at the left end (-150 of 300), so a
        // smaller width shows a partly filled gauge.
        var gaugeImg = UiKit.Picture(gaugeBack.Transform, "matCntGageImg", new Vector2(300, 30), new Vector2(-150, 0), new Color(0.3f, 0.8f, 1f), Round);
        Rt(gaugeImg).Pivot = Left;
        var matCnt = Txt(gaugeBack.Transform, "matCntText", "", new Vector2(300, 30), Vector2.Zero, 22);
        var doAdvance = CostButton(ap.Transform, "advancePanelBtn", new Vector2(0, -125), out var aIcon, out var aCost, out var aLabel);
        var aCancel = Btn(ap.Transform, "advanceCancelBtn", "", new Vector2(570, 64), new Vector2(0, -212), "button_gray", out var aCancelText);
        var advancePanel = ap.AddComponent(new AdvancePanel
        {
            advanceText = aLabel, cancelText = aCancelText, advanceBtn = doAdvance, matCntTitleText = matTitle, matCntText = matCnt,
            matCntGageImg = gaugeImg, advanceTextRectTr = Rt(aLabel), enchantPointIconRectTr = aIcon, enchantPointText = aCost,
            enchantPointTextRectTr = Rt(aCost), tokenThumImg = tokenImg,
        });

        // Equip panel.
        var equipPanel = BuildEquipPanel(f, new Vector2(0, panelTop), jobNames: true);
        var qp = equipPanel.GameObject;

        // Replace panel.
        var rp = Node(f, "replacePanel", new Vector2(580, 260), new Vector2(0, panelTop), Top);
        var itemBtns = new Button?[5];
        var rSelected = new GameObject?[5];
        var rThum = new Image?[5];
        var rCurrent = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            // Five buttons 96 wide at steps of 112 run from -272 to 272, within the panel's 290 on
            // either side.
            var b = UiKit.MakeButton(rp.Transform, "replaceItemBtn" + i, "", new Vector2(96, 96), new Vector2(-224 + i * 112, -55), Color.White, out var lbl);
            lbl.GameObject.SetActive(false);
            rThum[i] = UiKit.Picture(b.Transform, "replaceThumImg" + i, new Vector2(80, 80), Vector2.Zero, Color.White);
            // The ring is 110 across on a button of 96, so it shows around the picture and doesn't
            // cover it.
            rSelected[i] = UiKit.Picture(b.Transform, "replaceSelectedImg" + i, new Vector2(110, 110), Vector2.Zero, Highlight, Ring).GameObject;
            var current = UiKit.Picture(b.Transform, "replaceCurrentImg" + i, new Vector2(50, 22), new Vector2(0, 60), Color.White,
                new Sprite("current_mark", SpriteShape.RoundedRect, new Color(0.15f, 0.15f, 0.2f), 6f));
            Txt(current.Transform, "replaceCurrentText" + i, "NOW", new Vector2(50, 22), Vector2.Zero, 15, TextAnchor.MiddleCenter, Color.White).Wrap = false;
            // The "NOW" mark is handed to the panel as thumBlindImg, so that field switches a
            // small label above the picture and not a dark cover.
            rCurrent[i] = current.GameObject;
            itemBtns[i] = b;
        }
        var rDesc = Txt(rp.Transform, "replaceDescText", "", new Vector2(560, 40), new Vector2(0, -128), 24);
        var rDo = Btn(rp.Transform, "replacePanelBtn", "", new Vector2(280, 66), new Vector2(-145, -200), "button_pink", out var rDoText);
        var rCancel = Btn(rp.Transform, "replaceCancelBtn", "", new Vector2(280, 66), new Vector2(145, -200), "button_gray", out var rCancelText);
        var replacePanel = rp.AddComponent(new ReplacePanel
        {
            itemBtns = itemBtns, selectedImg = rSelected, thumImg = rThum, thumBlindImg = rCurrent, replaceDescText = rDesc,
            replaceText = rDoText, cancelText = rCancelText,
        });
        rp.SetActive(false);
        // The equip panel is hidden here and not in its builder, which leaves the starting state
        // to each screen.
        qp.SetActive(false);

        // Made after the panels, so the flash is drawn over them. It covers the whole frame: the
        // frame's origin is its top edge, so the centre lies at -1120 / 2 = -560. Alpha 0 keeps it
        // invisible until Flash raises it.
        var effect = UiKit.Picture(f, "effectImg", new Vector2(640, InfoHeight), new Vector2(0, -InfoHeight / 2), new Color(1, 1, 1, 0));

        // Must come before the screen component below, because ItemInfoLayer takes its UIAction
        // from the same object in Awake.
        root.AddComponent(UiKit.PopupTransition(blind, frame));

        // Awake writes captions through these references, so they are set before the component is
        // attached. The fields are nullable and the screen skips a missing one without an error,
        // so a part forgotten in this list just stays blank or dead.
        var info = root.AddComponent(new ItemInfoLayer
        {
            frameOut = Rt(frame), titleText = title, csItemSlot = slot, nameText = name, gradeText = grade,
            baseTitleText = baseTitle, baseValueText = baseValue, baseAwakenTitleText = awakenTitle, baseAwakenValueText = awakenValue,
            statPanel = stat, subStatTitleText = subHead, subTitleText = subTitle, subValueText = subValue,
            upgradeStatPanel = up, csUpgradeStatPanel = upPanel,
            btnPanel = bp, enchantBtn = enchantBtn, enchantBtnText = enchantBtnText, dismantleBtnText = dismantleBtnText,
            advanceBtn = advanceBtn, advanceBtnText = advanceBtnText, awakenBtn = awakenBtn, awakenBtnText = awakenBtnText, equipBtnText = equipBtnText,
            btnPanel2 = bp2, enchantBtn2 = enchantBtn2, enchantBtnText2 = enchantBtnText2, advanceBtn2 = advanceBtn2, advanceBtnText2 = advanceBtnText2,
            awakenBtn2 = awakenBtn2, awakenBtnText2 = awakenBtnText2,
            lockBtn = lockBtn, helpBtn = help, helpText = helpText, replaceBtn = replace, replaceBtnText = replaceText,
            enchantPanel = ep, csEnchantPanel = enchantPanel, equipPanel = qp, csEquipPanel = equipPanel,
            advancePanel = ap, csAdvancePanel = advancePanel, effectImg = effect, optToggleBtn = optToggle, optChangeBtn = optChange,
            replacePanel = rp, csReplacePanel = replacePanel, csCompareFrame = compareFrame,
        });

        close.OnClick += info.OnClickCloseBtn;
        help.OnClick += info.OnClickHelpBtn;
        lockBtn.OnClick += info.OnClickLockBtn;
        // The buttons of the unworn and the worn panel share one handler per action; the screen
        // finds out through ButtonPanel which of the two panels to turn.
        enchantBtn.OnClick += info.OnClickEnchantBtn;
        enchantBtn2.OnClick += info.OnClickEnchantBtn;
        advanceBtn.OnClick += info.OnClickAdvanceBtn;
        advanceBtn2.OnClick += info.OnClickAdvanceBtn;
        awakenBtn.OnClick += info.OnClickAwakenBtn;
        awakenBtn2.OnClick += info.OnClickAwakenBtn;
        dismantleBtn.OnClick += info.OnClickDismantleBtn;
        equipBtn.OnClick += info.OnClickEquipBtn;
        replace.OnClick += info.OnClickReplaceBtn;
        optToggle.OnClick += info.OnClickOptToggleBtn;
        for (int i = 0; i < 3; i++)
        {
            int idx = i;
            optChange[i]!.OnClick += () => info.OnClickOptChangeBtn(idx);
        }
        for (int i = 0; i < 5; i++)
        {
            // Two countings in one loop: the compare frame takes the hero's number from 1 to 5,
            // the replace panel the button's index from 0 to 4. Both are copies, so each lambda
            // keeps its own value.
            int no = i + 1, idx = i;
            cmpBtns[i]!.OnClick += () => compareFrame.OnClickBtn(no);
            itemBtns[i]!.OnClick += () => replacePanel.OnClickSelectItemBtn(idx);
        }
        cnt1.OnClick += () => enchantPanel.OnClickEnchantCntBtn(1);
        cnt10.OnClick += () => enchantPanel.OnClickEnchantCntBtn(10);
        doEnchant.OnClick += enchantPanel.OnClickEnchantBtn;
        eCancel.OnClick += enchantPanel.OnClickCancelBtn;
        doAdvance.OnClick += advancePanel.OnClickAdvanceBtn;
        aCancel.OnClick += advancePanel.OnClickCancelBtn;
        rDo.OnClick += replacePanel.OnClickReplaceBtn;
        rCancel.OnClick += replacePanel.OnClickCancelBtn;
        return root;
    }

    // =====================================================================================================
    // Compare screen and capacity dialog
    // =====================================================================================================

    private static CompareBox BuildCompareBox(Transform parent, string name, float x)
    {
        // One side of the comparison, the same build for both. The box keeps its centred pivot, so
        // offsets run from 280 at the top to -280 at the foot. The name goes in front of each
        // child's name, which keeps the two sides apart when objects are looked up.
        var box = UiKit.Panel(parent, name, new Vector2(300, 560), new Vector2(x, 20), RowColor, raycast: false);
        var t = box.Transform;
        var subject = Txt(t, name + "SubjectText", "", new Vector2(280, 40), new Vector2(0, 245), 28, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var slotGo = BuildItemSlot(t);
        slotGo.Name = name + "ItemSlot";
        Rt(slotGo.GetComponent<ItemSlot>()!).AnchoredPosition = new Vector2(0, 150);
        var itemName = Txt(t, name + "ItemNameText", "", new Vector2(280, 60), new Vector2(0, 60), 24);
        var baseTitle = Txt(t, name + "BaseTitleText", "", new Vector2(130, 40), new Vector2(-70, 0), 24, TextAnchor.MiddleLeft);
        var baseValue = Txt(t, name + "BaseValueText", "", new Vector2(150, 40), new Vector2(65, 0), 24, TextAnchor.MiddleRight, new Color(0.6f, 1f, 0.6f));
        var subTitle = new Label?[3];
        var subValue = new Label?[3];
        for (int i = 0; i < 3; i++)
        {
            // Each option takes two lines, the title and its value 30 below, at steps of 70. The
            // third pair lies at -200 and -230 and ends at -245, inside the box.
            subTitle[i] = Txt(t, name + "SubTitleText" + i, "", new Vector2(280, 34), new Vector2(0, -60 - 70 * i), 22);
            subValue[i] = Txt(t, name + "SubValueText" + i, "", new Vector2(280, 30), new Vector2(0, -90 - 70 * i), 22, TextAnchor.MiddleCenter, new Color(0.6f, 1f, 0.6f));
        }
        return box.GameObject.AddComponent(new CompareBox
        {
            subjectText = subject, itemNameText = itemName, itemSlot = slotGo.GetComponent<ItemSlot>(),
            baseTitleText = baseTitle, baseValueText = baseValue, subTitleText = subTitle, subValueText = subValue,
        });
    }

    public static GameObject BuildCompare(Transform? parent)
    {
        var (root, blind, frame) = WidgetKit.Popup(nameof(UIName.CompareLayer), parent, new Vector2(660, 900));
        var f = frame.Transform;
        var title = Txt(f, "titleText", "", new Vector2(500, 60), new Vector2(0, 400), 34, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var desc = Txt(f, "descText", "", new Vector2(600, 60), new Vector2(0, 340), 24);
        // Two boxes 300 wide around -160 and 160 leave a gap of 20 in the middle and 20 to each
        // side of a frame 660 wide.
        var before = BuildCompareBox(f, "beforeBox", -160);
        var after = BuildCompareBox(f, "afterBox", 160);
        var exchange = Btn(f, "exchangeBtn", "", new Vector2(300, 72), new Vector2(-160, -370), "button_green", out var exchangeText);
        var close = Btn(f, "CompareCloseBtn", "", new Vector2(300, 72), new Vector2(160, -370), "button_gray", out var closeText);
        closeText.Text = VQ_Lang.GetText("uiCommonClose");
        root.AddComponent(UiKit.PopupTransition(blind, frame));
        var layer = root.AddComponent(new CompareLayer { titleText = title, descText = desc, exchangeText = exchangeText, beforeBox = before, afterBox = after });
        exchange.OnClick += layer.OnClickExchangeBtn;
        close.OnClick += layer.OnClickCloseBtn;
        return root;
    }

    public static GameObject BuildExtendInven(Transform? parent)
    {
        var (root, blind, frame) = WidgetKit.Popup(nameof(UIName.ExtendInvenLayer), parent, new Vector2(600, 620));
        var f = frame.Transform;
        var buyText = Txt(f, "buyText", "", new Vector2(540, 110), new Vector2(0, 220), 26);
        var buy = Btn(f, "buyBtn", "", new Vector2(300, 76), new Vector2(0, 120), "button_yellow", out var buyBtnText);
        var bbt = Rt(buyBtnText);
        // The label has to stop stretching over the button before its own size and position can
        // count. It then covers -135 to 15, the diamond 24 to 56, and the price starts at 60, so
        // the three stand side by side in a button 300 wide.
        bbt.Stretch = false;
        bbt.Size = new Vector2(150, 76);
        bbt.AnchoredPosition = new Vector2(-60, 0);
        UiKit.Picture(buy.Transform, "buyDiaImg", new Vector2(32, 32), new Vector2(40, 0), Color.White, Ui("icon_dia"));
        var buyCnt = Txt(buy.Transform, "buyDiaCntText", "", new Vector2(80, 60), new Vector2(100, 0), 26, TextAnchor.MiddleLeft);
        var sellText = Txt(f, "sellText", "", new Vector2(540, 110), new Vector2(0, -20), 26);
        var sell = Btn(f, "sellBtn", "", new Vector2(300, 76), new Vector2(0, -120), "button_red", out var sellBtnText);
        var cancel = Btn(f, "cancelBtn", "", new Vector2(300, 70), new Vector2(0, -240), "button_gray", out var cancelText);
        root.AddComponent(UiKit.PopupTransition(blind, frame));
        // The component gets the labels and fills in their texts; just the close caption of the
        // compare screen is set by its builder.
        var layer = root.AddComponent(new ExtendInvenLayer
        {
            cancelText = cancelText, sellText = sellText, sellBtnText = sellBtnText, buyText = buyText, buyBtnText = buyBtnText, buyDiaCntText = buyCnt,
        });
        buy.OnClick += layer.OnClickBuyBtn;
        sell.OnClick += layer.OnClickSellBtn;
        cancel.OnClick += layer.OnClickCancelBtn;
        return root;
    }
    /// <summary>
    /// The equip panel: the hero picker of the item and costume screens (five hero buttons with their
    /// selection ring and blind, optionally the heroes' job names), equip and cancel, wired to the panel.
    /// </summary>
    internal static EquipPanel BuildEquipPanel(Transform f, Vector2 position, bool jobNames)
    {
        var qp = Node(f, "equipPanel", new Vector2(580, 260), position, Top);
        var heroBtns = new Button[5];
        var selected = new GameObject?[5];
        var heroBlinds = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            // The same widths and steps as the buttons of the replace panel: centres from -224 to
            // 224, with gaps of 16.
            var b = UiKit.MakeButton(qp.Transform, "equipHeroBtn" + i, "", new Vector2(96, 96), new Vector2(-224 + i * 112, -60), Color.White, out var lbl);
            b.GetComponent<Image>()!.Sprite = HeroThumb(i + 1);
            lbl.GameObject.SetActive(false);
            selected[i] = UiKit.Picture(b.Transform, "selectedImg" + i, new Vector2(108, 108), Vector2.Zero, Highlight, Ring).GameObject;
            // No hero is picked at first. The dark cover made next stays active, so it is for the
            // panel to clear it from the heroes that can be chosen.
            selected[i]!.SetActive(false);
            heroBlinds[i] = UiKit.Picture(b.Transform, "thumBlindImg" + i, new Vector2(96, 96), Vector2.Zero, new Color(0, 0, 0, 0.7f), Dot).GameObject;
            heroBtns[i] = b;
            if (jobNames)
                Txt(b.Transform, "equipHeroText" + i, VQ_Lang.GetText("JOB_" + (i + 1)), new Vector2(96, 24), new Vector2(0, -34), 18, TextAnchor.MiddleCenter, Color.White).Wrap = false;
        }
        var qEquip = Btn(qp.Transform, "equipPanelBtn", "", new Vector2(280, 70), new Vector2(-145, -180), "button_green", out var qEquipText);
        var qCancel = Btn(qp.Transform, "equipCancelBtn", "", new Vector2(280, 70), new Vector2(145, -180), "button_gray", out var qCancelText);
        var panel = qp.AddComponent(new EquipPanel { selectedImg = selected, thumBlindImg = heroBlinds, equipText = qEquipText, cancelText = qCancelText });
        for (int i = 0; i < 5; i++)
        {
            // The panel is told the hero's number, counted from 1, so the first button passes 1.
            // The copy gives each lambda its own number.
            int no = i + 1;
            heroBtns[i].OnClick += () => panel.OnClickHeroBtn(no);
        }
        qEquip.OnClick += panel.OnClickEquipBtn;
        qCancel.OnClick += panel.OnClickCancelBtn;
        // The component is returned and not its object, so the caller can store both: the panel
        // itself, and its GameObject for turning and hiding.
        return panel;
    }
}
