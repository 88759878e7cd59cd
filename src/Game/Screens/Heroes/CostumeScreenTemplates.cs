/*
 * Builds the object tree of the costume information screen and connects it to its behaviours. The
 * frame and its parts are made first, then the combine and equip panels, because the screen
 * component takes references to all of them. Click handlers are attached last, when the components
 * they call exist. The returned screen holds no costume yet: texts and panel states that depend on
 * the item come with CostumeInfoLayer.InitData.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Framework;
using static Game.Screens.Heroes.ItemScreenTemplates;

namespace Game.Screens.Heroes;

/// <summary>The template of the costume information screen with its equip and combine panels; objects carry the names of the fields they fill.</summary>
public static class CostumeScreenTemplates
{
    /// <summary>
    /// Height with the button area included. CostumeInfoLayer.InitData cuts it to OnlyInfoHeight,
    /// 500, for the OnlyInfo kind.
    /// </summary>
    private const float FrameHeight = 880f;

    public static GameObject BuildCostumeInfo(Transform? parent)
    {
        var (root, blind, frame, title, close) = InfoShell(UIName.CostumeInfoLayer, parent, FrameHeight, "CostumeInfoCloseBtn");
        var f = frame.Transform;

        var (slot, name) = InfoSlot(f, -165, 1.2f, 420, -120);
        var type = Txt(f, "itemTypeText", "", new Vector2(200, 36), new Vector2(-120, -165), 22, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.85f));
        // With the pivot at the left, x -120 marks where the text begins, whatever the label's
        // width. The grade label below does the same, so the two line up.
        Rt(type).Pivot = Left;
        var grade = Txt(f, "gradeText", "", new Vector2(420, 40), new Vector2(-120, -205), 26, TextAnchor.MiddleLeft);
        Rt(grade).Pivot = Left;

        // The show box: a tick frame with its tick and label.
        var showGo = Node(f, "showBtn", new Vector2(200, 50), new Vector2(180, -165));
        // Alpha 0 keeps this background unseen; what shows is the box, the tick and the label on
        // top of it.
        showGo.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var box = UiKit.Picture(showGo.Transform, "showBox", new Vector2(40, 40), new Vector2(-75, 0), new Color(0.9f, 0.9f, 0.95f), Round);
        // The tick is an object of its own inside the box, so it can be switched off while the
        // empty box stays visible.
        var tick = UiKit.Picture(box.Transform, "chkImg", new Vector2(30, 30), Vector2.Zero, new Color(0.2f, 0.75f, 0.3f), Round);
        var showText = Txt(showGo.Transform, "showBtnText", "", new Vector2(150, 40), new Vector2(25, 0), 22, TextAnchor.MiddleLeft);
        var showButton = showGo.AddComponent<Button>();

        // Options, and the combine panel in their place.
        var op = Section(f, "optPanel", -270, 200);
        var baseOpt = Txt(op.Transform, "baseOptText", "", new Vector2(560, 44), new Vector2(0, -35), 28, TextAnchor.MiddleCenter, new Color(0.6f, 1f, 0.6f));
        var effect = Txt(op.Transform, "equipEffectText", "", new Vector2(560, 36), new Vector2(0, -80), 22, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var setOpt = Txt(op.Transform, "setOptText", "", new Vector2(560, 40), new Vector2(0, -125), 24, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.4f));
        var setDesc = Txt(op.Transform, "setOptDesc", "", new Vector2(560, 40), new Vector2(0, -165), 20);

        // Starts at the same y as the options, -270, and at 700 high reaches down over the button
        // area. That is why opening it flips away both optPanel and btnPanel.
        var cp = Node(f, "combinePanel", new Vector2(580, 700), new Vector2(0, -270), Top);
        var viewGo = Node(cp.Transform, "itemScrollView", new Vector2(470, 470), new Vector2(0, -10), Top);
        viewGo.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        var scroll = viewGo.AddComponent<ScrollView>();
        // Pivot at the top left and x -235, half the view's 470, put the origin in the view's
        // corner. Slot positions then run right and down from there. The height begins at 0 and is
        // set by MakeItems from the slot count.
        var content = Node(viewGo.Transform, "itemContentRectTr", new Vector2(470, 0), new Vector2(-235, 0), new Vector2(0f, 1f));
        var contentRt = (RectTransform)content.Transform;
        scroll.Content = contentRt;
        var empty = Txt(cp.Transform, "emptyText", "", new Vector2(500, 50), new Vector2(0, -240), 26);
        // Begins grey, matching zero picks; UpdateCombineBtn turns it yellow at two.
        var cCombine = Btn(cp.Transform, "combinePanelBtn", "", new Vector2(280, 72), new Vector2(-145, -530), "button_gray", out var cCombineText);
        var cCancel = Btn(cp.Transform, "combineCancelBtn", "", new Vector2(280, 72), new Vector2(145, -530), "button_gray", out var cCancelText);
        // The fields are filled before the component is added, so its Awake finds the labels it
        // writes to.
        var combinePanel = cp.AddComponent(new CostumeCombinePanel
        {
            prefItemSlot = ItemSlotPrefab, itemContentRectTr = contentRt,
            scrollView = scroll, combineText = cCombineText, cancelText = cCancelText, emptyText = empty, combineBtn = cCombine,
        });
        cp.SetActive(false);

        // Buttons.
        var bp = Node(f, "btnPanel", new Vector2(580, 200), new Vector2(0, -500), Top);
        var equip = Btn(bp.Transform, "equipBtn", "", new Vector2(570, 72), new Vector2(0, -45), "button_green", out var equipText);
        var combine = Btn(bp.Transform, "costumeCombineBtn", "", new Vector2(280, 72), new Vector2(-145, -130), "button_yellow", out var combineText);
        var dismantle = Btn(bp.Transform, "dismantleBtn", "", new Vector2(280, 72), new Vector2(145, -130), "button_red", out var dismantleText);

        // Equip panel (the hero picker of the item screens).
        var equipPanel = BuildEquipPanel(f, new Vector2(0, -500), jobNames: false);
        var qp = equipPanel.GameObject;
        // Hidden from the start, like the combine panel, so the options and buttons are the first
        // view.
        qp.SetActive(false);

        root.AddComponent(UiKit.PopupTransition(blind, frame));

        // Needs both sub-panels built already, since OnEnable subscribes to their cancel events. A
        // reference left out here would go unnoticed, because the layer skips null fields.
        var info = root.AddComponent(new CostumeInfoLayer
        {
            frameOut = Rt(frame), titleText = title, nameText = name, itemTypeText = type, gradeText = grade, baseOptText = baseOpt,
            setOptText = setOpt, setOptDesc = setDesc, equipText = equipText, combineText = combineText, dismantleText = dismantleText,
            showBtnText = showText, equipEffectText = effect, btnPanel = bp, optPanel = op, equipPanel = qp, combinePanel = cp,
            showBtn = showGo, chkImg = tick.GameObject, combineBtn = combine, csEquipPanel = equipPanel, csCostumeCombinePanel = combinePanel,
            csItemSlot = slot,
        });
        // Handlers are added once per built screen. The combine panel gets its own two buttons,
        // and its cancel reaches the layer through OnCancelBtn, not directly.
        close.OnClick += info.OnClickCloseBtn;
        equip.OnClick += info.OnClickEquipBtn;
        combine.OnClick += info.OnClickCombineBtn;
        dismantle.OnClick += info.OnClickDismantleBtn;
        showButton.OnClick += info.OnClickCostumeShowBtn;
        cCombine.OnClick += combinePanel.OnClickCombineBtn;
        cCancel.OnClick += combinePanel.OnClickCancelBtn;
        return root;
    }
}
