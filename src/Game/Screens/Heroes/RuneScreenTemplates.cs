/*
 * Builds the object trees of the rune popup and of the transfer grid's rows in code. BuildRuneInfo
 * lays out the frame, then the button panel and the three action panels that share its place, then
 * adds the RuneInfoLayer that holds references to them, and connects the clicks last, because the
 * handlers belong to components made along the way. BuildTransCell runs separately: RuneTransPanel
 * registers it as the template of its list and passes itself in to receive the clicks. Component
 * fields are filled by hand here, so a field added to one of these components needs its assignment
 * here too.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Framework;
using static Game.Screens.Heroes.ItemScreenTemplates;

namespace Game.Screens.Heroes;

/// <summary>
/// The templates of the rune information screen: the screen with its equip, enchant-down and transfer
/// panels, and the transfer grid's row. Objects carry the names of the component fields they fill.
/// </summary>
public static class RuneScreenTemplates
{
    private const float FrameHeight = 1160f;
    /// <summary>
    /// Shared by btnPanel, equipPanel, enchantDownPanel and transPanel, which therefore lie on top
    /// of one another and are meant to be seen one at a time. The tallest is the transfer panel
    /// with 700: 430 + 700 = 1130, just inside the 1160 of FrameHeight, so a taller panel needs a
    /// taller frame.
    /// </summary>
    private const float PanelTop = -430f;

    /// <summary>
    /// Labels created with an empty text depend on the rune or the language and are handed to the
    /// components to fill; only layout, fixed captions and click wiring are settled here.
    /// </summary>
    public static GameObject BuildRuneInfo(Transform? parent)
    {
        var (root, blind, frame, title, close) = InfoShell(UIName.RuneInfoLayer, parent, FrameHeight, "RuneInfoCloseBtn");
        var f = frame.Transform;

        var (slot, name) = InfoSlot(f, -165, 1.2f, 420, -120);
        var job = Txt(f, "jobText", "", new Vector2(420, 40), new Vector2(-120, -168), 26, TextAnchor.MiddleLeft, UiKit.TitleColor);
        Rt(job).Pivot = Left;
        var maxLv = Txt(f, "maxLvText", "", new Vector2(420, 40), new Vector2(-120, -210), 24, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.85f));
        Rt(maxLv).Pivot = Left;
        var desc = Txt(f, "descText", "", new Vector2(580, 80), new Vector2(0, -290), 24);
        var gaugeBg = UiKit.Picture(f, "gaugeBg", new Vector2(540, 30), new Vector2(0, -370), new Color(0.55f, 0.57f, 0.62f, 1f), Round);
        // The bar is as wide as its background and sits at -270, half of 540, with its pivot on
        // the left edge. Scaling it in x therefore shrinks it towards the left end instead of
        // towards the middle.
        var gauge = UiKit.Picture(gaugeBg.Transform, "gauge", new Vector2(540, 30), new Vector2(-270, 0), RuneInfoLayer.Cyan, Round);
        Rt(gauge).Pivot = Left;
        var gaugeText = Txt(gaugeBg.Transform, "gaugeText", "", new Vector2(540, 30), Vector2.Zero, 22, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.15f));

        // Buttons.
        var bp = Node(f, "btnPanel", new Vector2(580, 260), new Vector2(0, PanelTop), Top);
        var enchant = CostButton(bp.Transform, "enchantBtn", new Vector2(0, -45), out var icon, out var cost, out var caption);
        // Lies over the middle of the enchant button, in the same place as the cost and caption
        // made by CostButton, so RuneInfoLayer gets references to all of them.
        var maxLevel = Txt(enchant.Transform, "maxLevelText", VQ_Lang.GetText("uiRuneMaxLevel"), new Vector2(400, 60), Vector2.Zero, 28);
        var equip = Btn(bp.Transform, "equipBtn", "", new Vector2(570, 72), new Vector2(0, -215), "button_green", out var equipText);
        var trans = Btn(bp.Transform, "transBtn", "", new Vector2(280, 72), new Vector2(-145, -130), "button_blue", out var transText);
        var down = Btn(bp.Transform, "enchantDownBtn", "", new Vector2(280, 72), new Vector2(145, -130), "button_red", out var downText);

        // Equip panel: the hero, its two rune slots.
        var qp = Node(f, "equipPanel", new Vector2(580, 260), new Vector2(0, PanelTop), Top);
        var heroThum = UiKit.Picture(qp.Transform, "heroThumImg", new Vector2(110, 110), new Vector2(-200, -70), Color.White);
        var slotImgs = new Image?[2];
        var selected = new GameObject?[2];
        var slotBtns = new Button[2];
        // The slots stand at x = -20 and x = 130, to the right of the hero picture at -200. The
        // index ends up in the object names, in the arrays and later in the click argument, so the
        // three must keep the same order.
        for (int i = 0; i < 2; i++)
        {
            var b = UiKit.MakeButton(qp.Transform, "runeSlotBtn" + i, "", new Vector2(110, 110), new Vector2(-20 + i * 150, -70), new Color(0.12f, 0.13f, 0.18f, 1f), out var lbl);
            // MakeButton brings a centred label of its own; it is hidden because the slot shows a
            // rune picture there and has its caption below the button.
            lbl.GameObject.SetActive(false);
            b.GetComponent<Image>()!.Sprite = Round;
            slotImgs[i] = UiKit.Picture(b.Transform, "slotRuneImg" + i, new Vector2(90, 90), Vector2.Zero, Color.White);
            // At 124 against the button's 110 the ring stands out 7 units on each side, so it
            // stays visible around the slot.
            selected[i] = UiKit.Picture(b.Transform, "selectedImg" + i, new Vector2(124, 124), Vector2.Zero, Highlight, Ring).GameObject;
            Txt(b.Transform, "runeSlotText" + i, "SLOT " + (i + 1), new Vector2(110, 24), new Vector2(0, -68), 18, TextAnchor.MiddleCenter, Color.White).Wrap = false;
            slotBtns[i] = b;
        }
        var qEquip = Btn(qp.Transform, "runeEquipPanelBtn", "", new Vector2(280, 70), new Vector2(-145, -200), "button_green", out var qEquipText);
        var qCancel = Btn(qp.Transform, "runeEquipCancelBtn", "", new Vector2(280, 70), new Vector2(145, -200), "button_gray", out var qCancelText);
        var equipPanel = qp.AddComponent(new RuneEquipPanel { heroThumImg = heroThum, slotRuneImg = slotImgs, selectedImg = selected, equipText = qEquipText, cancelText = qCancelText });
        // Hidden from the start, like the two panels below, because btnPanel occupies the same
        // place.
        qp.SetActive(false);

        // Enchant-down panel.
        var dp = Node(f, "enchantDownPanel", new Vector2(580, 300), new Vector2(0, PanelTop), Top);
        // The captions x1 and x10 never change, so their labels are discarded; the panel keeps
        // just the buttons, at the index that is passed to OnClickTypeBtn.
        var dType = new Button?[2];
        dType[0] = Btn(dp.Transform, "downTypeBtn0", "x1", new Vector2(130, 56), new Vector2(-75, -35), "button_blue", out _, 24);
        dType[1] = Btn(dp.Transform, "downTypeBtn1", "x10", new Vector2(130, 56), new Vector2(75, -35), "button_blue", out _, 24);
        // The signs speak of the rune's level, not of the amount being chosen: "-" passes true to
        // OnClickAddBtn and "+" passes false. The transfer panel below does it the other way
        // round.
        var dMore = Btn(dp.Transform, "downMoreBtn", "-", new Vector2(70, 56), new Vector2(-250, -35), "button_red", out _, 32);
        var dLess = Btn(dp.Transform, "downLessBtn", "+", new Vector2(70, 56), new Vector2(250, -35), "button_green", out _, 32);
        var dDesc = Txt(dp.Transform, "downDescText", "", new Vector2(570, 110), new Vector2(0, -125), 24);
        var dDo = Btn(dp.Transform, "enchantDownPanelBtn", "", new Vector2(280, 70), new Vector2(-145, -230), "button_red", out var dDoText);
        var dCancel = Btn(dp.Transform, "enchantDownCancelBtn", "", new Vector2(280, 70), new Vector2(145, -230), "button_gray", out var dCancelText);
        var downPanel = dp.AddComponent(new RuneEnchantDownPanel { typeBtn = dType, descText = dDesc, downBtnText = dDoText, cancelBtnText = dCancelText });
        dp.SetActive(false);

        // Transfer panel: steps, the 5 x 5 grid, the buttons.
        var tp = Node(f, "transPanel", new Vector2(600, 700), new Vector2(0, PanelTop), Top);
        // The captions must agree with the steps in RuneTransPanel.OnClickAddBtn, where index 0
        // moves the amount by 10 and index 1 by 100.
        var tType = new Button?[2];
        tType[0] = Btn(tp.Transform, "transTypeBtn0", "x10", new Vector2(130, 56), new Vector2(-75, -35), "button_blue", out _, 24);
        tType[1] = Btn(tp.Transform, "transTypeBtn1", "x100", new Vector2(130, 56), new Vector2(75, -35), "button_blue", out _, 24);
        var tMinus = Btn(tp.Transform, "transMinusBtn", "-", new Vector2(70, 56), new Vector2(-250, -35), "button_gray", out _, 32);
        var tPlus = Btn(tp.Transform, "transPlusBtn", "+", new Vector2(70, 56), new Vector2(250, -35), "button_green", out _, 32);
        // Five rows of 112 make 560, exactly the five rows that RuneTransPanel reports, so the
        // whole grid fits the view. A change to RowCountValue there has to be matched by this
        // height.
        var listGo = Node(tp.Transform, "transListView", new Vector2(600, RuneTransPanel.RowHeightValue * 5), new Vector2(0, -75), Top);
        listGo.AddComponent<RectMask>();
        listGo.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        var list = listGo.AddComponent<ListView>();
        var tDo = Btn(tp.Transform, "transPanelBtn", "", new Vector2(340, 70), new Vector2(-115, -665), "button_blue", out var tDoText, 24);
        var tCancel = Btn(tp.Transform, "transCancelBtn", "", new Vector2(220, 70), new Vector2(185, -665), "button_gray", out var tCancelText);
        // The initialiser fills the fields before AddComponent receives the object, so the panel's
        // Awake already finds cancelBtnText. sampleCell stays null, because rows come from
        // BuildTransCell.
        var transPanel = tp.AddComponent(new RuneTransPanel { typeBtn = tType, transBtnText = tDoText, cancelBtnText = tCancelText, listView = list });
        tp.SetActive(false);

        root.AddComponent(UiKit.PopupTransition(blind, frame));

        // The layer receives each panel twice, as an object to show or hide and as the component
        // whose methods it can call. That is why the panels have to be complete before this point.
        var info = root.AddComponent(new RuneInfoLayer
        {
            frameOut = Rt(frame), titleText = title, nameText = name, descText = desc, jobText = job, maxLvText = maxLv,
            equipText = equipText, enchantPointText = cost, enchantBtnText = caption, maxLevelText = maxLevel, transText = transText,
            enchantDownText = downText, gaugeText = gaugeText, equipBtn = equip, enchantBtn = enchant, transBtn = trans, enchantDownBtn = down,
            enchantPointIconRectTr = icon, enchantPointTextRectTr = Rt(cost), enchantTextRectTr = Rt(caption), gauge = gauge,
            btnPanel = bp, equipPanel = qp, transPanel = tp, enchantDownPanel = dp, csEquipPanel = equipPanel, csTransPanel = transPanel,
            csEnchantDownPanel = downPanel, csItemSlot = slot,
        });
        close.OnClick += info.OnClickCloseBtn;
        enchant.OnClick += info.OnClickEnchantBtn;
        equip.OnClick += info.OnClickEquipBtn;
        trans.OnClick += info.OnClickTransBtn;
        down.OnClick += info.OnClickEnchantDownBtn;
        for (int i = 0; i < 2; i++)
        {
            // A for loop has one variable for all its rounds, and the lambdas run long after it
            // ends. Without this copy every button would pass 2, which is outside the two-element
            // arrays.
            int idx = i;
            slotBtns[i].OnClick += () => equipPanel.OnClickSlotBtn(idx);
            dType[i]!.OnClick += () => downPanel.OnClickTypeBtn(idx);
            tType[i]!.OnClick += () => transPanel.OnClickTypeBtn(idx);
        }
        qEquip.OnClick += equipPanel.OnClickEquipBtn;
        qCancel.OnClick += equipPanel.OnClickCancelBtn;
        // True raises the number of levels to take away, although the button shows "-".
        dMore.OnClick += () => downPanel.OnClickAddBtn(true);
        dLess.OnClick += () => downPanel.OnClickAddBtn(false);
        dDo.OnClick += downPanel.OnClickEnchantDownBtn;
        dCancel.OnClick += downPanel.OnClickCancelBtn;
        tMinus.OnClick += () => transPanel.OnClickAddBtn(false);
        tPlus.OnClick += () => transPanel.OnClickAddBtn(true);
        tDo.OnClick += transPanel.OnClickTransBtn;
        tCancel.OnClick += transPanel.OnClickCancelBtn;
        return root;
    }

    /// <summary>One row of the transfer grid ("TransCell"): five entries whose check buttons call the panel.</summary>
    public static GameObject BuildTransCell(Transform? parent, RuneTransPanel panel)
    {
        // The row is as wide as the list view and as high as the RowHeight the panel reports, so
        // rows meet without a gap. The entries are 104 high in a row of 112, which leaves 8 units
        // between them.
        var row = new GameObject("TransCell", rect: true, parent: parent);
        ((RectTransform)row.Transform).Size = new Vector2(600, RuneTransPanel.RowHeightValue);
        // RuneTransPanel turns a row and a place in it into a list position with index * 5 + i, so
        // this length, both loop bounds and that factor belong together.
        var items = new TransCellItem?[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres lie at -240, -120, 0, 120 and 240. With a width of 108 the gaps are 12, and
            // the outer edges at 294 stay inside the half width of 300.
            var e = Node(row.Transform, "TransCellItem" + i, new Vector2(108, 104), new Vector2(-240 + i * 120, 0));
            var t = e.Transform;
            var frame = UiKit.Picture(t, "frameImg", new Vector2(104, 104), Vector2.Zero, new Color(0.30f, 0.33f, 0.42f), Round);
            var thum = UiKit.Picture(t, "thumImg", new Vector2(78, 78), new Vector2(0, 6), Color.White);
            var enchant = Txt(t, "enchantText", "", new Vector2(60, 24), new Vector2(48, 38), 20, TextAnchor.MiddleRight);
            // Pivot on the right edge, so a longer level text such as "+100" grows to the left,
            // into the entry.
            Rt(enchant).Pivot = new Vector2(1f, 0.5f);
            enchant.Wrap = false;
            var heroFrame = Node(t, "heroFrame", new Vector2(36, 36), new Vector2(-34, 28));
            var hf = heroFrame.AddComponent<Image>();
            hf.Sprite = Dot;
            hf.Color = new Color(0.05f, 0.05f, 0.08f, 0.9f);
            // One portrait per hero number, stacked in the same spot: index 0 holds hero 1 and
            // index 4 hero 5. TransCellItem.SetData switches on the one that matches the wearer.
            var heroThums = new GameObject?[5];
            for (int h = 0; h < 5; h++)
                heroThums[h] = UiKit.Picture(heroFrame.Transform, "heroThumImg" + h, new Vector2(30, 30), Vector2.Zero, Color.White, HeroThumb(h + 1)).GameObject;
            var gageBg = Node(t, "gageBg", new Vector2(96, 18), new Vector2(0, -40));
            gageBg.AddComponent<Image>().Color = new Color(0.55f, 0.57f, 0.62f, 1f);
            // Same arrangement as the large gauge: -48 is half of 96 and the pivot is on the left,
            // so SetData can set the fill through the x scale. A ratio of 0.5 covers the left 48
            // units.
            var gage = UiKit.Picture(gageBg.Transform, "gage", new Vector2(96, 18), new Vector2(-48, 0), RuneInfoLayer.Cyan);
            Rt(gage).Pivot = Left;
            var gageText = Txt(gageBg.Transform, "gageText", "", new Vector2(96, 18), Vector2.Zero, 15, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.15f));
            // The mark is created visible. Its state is set on every bind of the row and on every
            // accepted click, so nothing is decided here.
            var check = UiKit.Picture(t, "checkImg", new Vector2(50, 50), new Vector2(0, 6), Color.White,
                new Engine.Resources.Sprite("check_mark", Engine.Resources.SpriteShape.Circle, new Color(0.2f, 0.8f, 0.3f, 0.85f)));
            Txt(check.Transform, "checkText", "V", new Vector2(50, 50), Vector2.Zero, 28, TextAnchor.MiddleCenter, Color.White);
            // Alpha 0 gives the button's object an image over the full 108 x 104 without hiding
            // the rune picture.
            var hit = e.AddComponent<Image>();
            hit.Color = new Color(0, 0, 0, 0);
            var btn = e.AddComponent<Button>();
            var item = e.AddComponent(new TransCellItem
            {
                frameImg = frame, thumImg = thum, enchantText = enchant, heroFrame = heroFrame, heroThumImg = heroThums,
                checkImg = check.GameObject, checkBtn = btn, gageBg = gageBg, gageText = gageText, gage = Rt(gage),
            });
            // The lambda holds the entry, not a rune. Rows are bound again and again, so the panel
            // reads the entry's csRune at the moment of the click. item is declared inside the
            // loop, so each button has its own.
            btn.OnClick += () => panel.OnClickCheckBtn(item);
            items[i] = item;
        }
        // OnGetItemByIndex finds the entries through this component; a row without it is returned
        // unfilled.
        row.AddComponent(new TransCell { items = items });
        return row;
    }
}
