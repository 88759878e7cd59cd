/*
 * Runs the hero tab: it shows one owned hero and turns clicks into popups, dialogs and requests.
 * Shown() decides which hero that is, and the hero's refresh methods read it, so changing hero
 * means setting selectedUnit and then calling UpdateAll. OnActivated and OnDeactivated form a pair
 * that swaps the map's canvas for the model preview and adds or removes the tutorial handler.
 * Button handlers test levels and balances first and leave the change itself to a popup or a
 * NetController request.
 */
using System.Globalization;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>
/// The hero tab screen: one owned hero at a time with its stats, worn things and two skills; dragging
/// across the screen turns the hero's preview.
/// </summary>
public partial class HeroLayer : TabUI, IBeginDragHandler, IDragHandler
{
    public UIAction? csUIAction;
    public RectTransform? rectTr, bgRectTr;
    public Label? titleText, titleRebirthPointText, titleTransPointText;
    /// <summary>
    /// Index is the hero's number less 1, here and in thumBlindImg: hero 1 sits at 0.
    /// </summary>
    public Image?[] selectedImg = new Image?[5];
    public Image?[] thumBlindImg = new Image?[5];
    public GameObject?[] itemSlotObj = new GameObject?[3];
    public GameObject?[] runeSlotObj = new GameObject?[2];
    /// <summary>
    /// These three show equipment places 3 to 5; itemSlotObj shows 0 to 2.
    /// </summary>
    public GameObject?[] costumeSlotObj = new GameObject?[3];
    public Label? heroNameText, awakenBtnText, awakenCntText, transBtnText, transCntText, statusLvText;
    /// <summary>
    /// Seven rows in the order of StatKeys.
    /// </summary>
    public Label?[] statusTitleText = new Label?[7];
    public Label?[] statusText = new Label?[7];
    public Label? detailInfoText, resetBtnText;
    /// <summary>
    /// In the skill arrays, index 0 stands for heroSkill1 and index 1 for heroSkill2.
    /// </summary>
    public Image?[] skillIconImg = new Image?[2];
    public Image?[] skillIconBlindImg = new Image?[2];
    public Label?[] skillLvText = new Label?[2];
    public Label?[] skillNameText = new Label?[2];
    public Label?[] skillRebirthCntText = new Label?[2];
    public Button?[] skillUpgradeBtn = new Button?[2];
    public Label?[] skillDescText = new Label?[2];
    public Button? detailBtn;
    public GameObject? skillPanel, expendStatusPanel;
    public HeroDetailStatus? csHeroDetailStatus;
    public bool isExpendStatus;
    public Vector2 dragBeginPos;
    /// <summary>
    /// May be null until Shown() fills it with a fallback.
    /// </summary>
    public Unit? selectedUnit;

    private static readonly string[] StatKeys = ["NATK", "ATK", "HP", "ASPD", "CRIC", "CRID", "RESI"];

    /// <summary>
    /// Start and OnActivated both try to subscribe; this flag keeps the handler from being added
    /// twice and the tutorial from being asked for twice.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        // The background takes the screen's height less a fixed 116: a height of 1280 gives 1164.
        if (rectTr != null && bgRectTr != null)
            bgRectTr.Size = new Vector2(bgRectTr.Size.X, rectTr.Size.Y - 116 - SafeBottom());
        csHeroDetailStatus ??= expendStatusPanel?.GetComponent<HeroDetailStatus>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiHeroTitle"));
        ItemUi.SetText(awakenBtnText, VQ_Lang.GetText("uiCommonAwaken"));
        ItemUi.SetText(transBtnText, VQ_Lang.GetText("uiCommonHeroTrans"));
        for (int i = 0; i < StatKeys.Length; i++) ItemUi.SetText(statusTitleText[i], VQ_Lang.GetText(StatKeys[i]));
        ItemUi.SetText(detailInfoText, VQ_Lang.GetText("uiHeroDetailInfo"));
        // Has to come before UpdateAll; otherwise Shown() would settle on the first owned hero
        // instead of the one selected in battle.
        selectedUnit = GameController.Instance?.csSelectedUnit;
        UpdateAll();
        SubscribeActions();
    }

    private static float SafeBottom() => 0f;

    /// <summary>The hero shown: the battle's selected hero, else the first owned one (map order), else none.</summary>
    private Unit? Shown()
    {
        if (selectedUnit != null) return selectedUnit;
        var heroes = VQ_Data.Instance?.heroes;
        if (heroes == null) return null;
        // The pick is stored as it is returned, so later calls give the same hero without
        // searching again.
        foreach (var h in heroes.Values)
            if (h != null) return selectedUnit = h;
        return null;
    }

    public override void OnActivated()
    {
        base.OnActivated();
        // Needed at every activation because OnDeactivated removes the handler. If csUIAction
        // isn't set yet this does nothing, and Start subscribes once it has looked the component
        // up.
        SubscribeActions();
        // The map's canvas is turned off while the model's canvas is on; OnDeactivated reverses
        // both.
        if (VQ_Res.Instance?.mapUI?.GameObject.GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
        VQ_Res.Instance?.characterModelHelper?.CanvasOnOff(true);
        // The battle's big wave and wave-clear banners would sit on top of the hero preview.
        if (VQ_Layer.Instance?.csMainLayer is { } main)
        {
            main.HideWaveText2();
            main.HideClearText();
        }
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        // The flag is cleared only together with the removal, so it keeps telling whether the
        // handler is attached.
        if (_subscribed && csUIAction != null)
        {
            csUIAction.OnActEnableEnd -= OnEnableEnd;
            _subscribed = false;
        }
        if (VQ_Res.Instance?.mapUI?.GameObject.GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
        VQ_Res.Instance?.characterModelHelper?.CanvasOnOff(false);
    }

    private void SubscribeActions()
    {
        if (_subscribed || csUIAction == null) return;
        csUIAction.OnActEnableEnd += OnEnableEnd;
        _subscribed = true;
    }

    private void OnEnableEnd()
    {
        // Shows the tutorial while tutoHero is 0. The value isn't changed here, so the check
        // passes again at each opening until something else sets it.
        if (VQ_Data.Instance is { } d && d.PrefInfo.tutoHero == 0) TutorialLayer.Show(TutorialLayer.TutoName.HeroLayer);
    }

    public void OnBeginDrag(PointerEventData e) => dragBeginPos = e.Position;

    public void OnDrag(PointerEventData e)
    {
        // Measured from where the drag began, not from the last event, as dragBeginPos isn't moved
        // along. A drag from 300 to 260 passes 40, and going on to 250 passes 50; leftward is
        // positive. Distances of 1 or less are ignored.
        float d = dragBeginPos.X - e.Position.X;
        if (MathF.Abs(d) > 1f) VQ_Res.Instance?.characterModelHelper?.RotateUnit(d);
    }

    // ---- refresh ----

    public void UpdateAll()
    {
        // The hero may still be undecided at this point. UpdateSelectedImg makes the first Shown()
        // call, and the steps after it then use the same hero.
        UpdateRebirth();
        UpdateTransPoint();
        UpdateSelectedImg();
        UpdateHeroThumBlindImg();
        UpdateAwaken();
        UpdateTrans();
        UpdateReset();
        UpdateStatus();
        UpdateAllItem();
        UpdateAllRune();
        UpdateAllCostume();
        UpdateSkill();
    }

    public void UpdateRebirth() => HeroUi.Count(titleRebirthPointText, ItemUi.N(VQ_Data.Instance?.RebirthPoint ?? 0));

    public void UpdateTransPoint() => HeroUi.Count(titleTransPointText, ItemUi.N(VQ_Data.Instance?.TransPoint ?? 0));

    public void UpdateSelectedImg()
    {
        // With no hero the number is 0, which matches no thumbnail, so all marks are turned off.
        int no = Shown()?.csUnitData.cfgUnit.no ?? 0;
        for (int i = 0; i < selectedImg.Length; i++) ItemUi.SetActive(selectedImg[i], no == i + 1);
    }

    /// <summary>
    /// Only uncovers the thumbnails of owned heroes and doesn't cover one again, so the covers have
    /// to be on to begin with. Numbers outside 1 to 5 have no thumbnail and are skipped.
    /// </summary>
    public void UpdateHeroThumBlindImg()
    {
        if (VQ_Data.Instance is not { } d) return;
        foreach (var no in d.heroes.Keys)
            if (no >= 1 && no <= thumBlindImg.Length) ItemUi.SetActive(thumBlindImg[no - 1], false);
    }

    public void UpdateAwaken() => SetCount(awakenCntText, Shown()?.csUnitData.awaken);

    public void UpdateTrans() => SetCount(transCntText, Shown()?.csUnitData.trans);

    /// <summary>
    /// Null means that no hero is shown and leaves the label blank, so it can't be mistaken for a
    /// count of 0.
    /// </summary>
    private static void SetCount(Label? text, int? value)
    {
        if (text == null) return;
        HeroUi.Count(text, value is int v ? ItemUi.N(v) : "");
    }

    public void UpdateReset() =>
        ItemUi.SetText(resetBtnText, Shown() is { } u ? VQ_Lang.GetText("uiHeroReset", u.csUnitData.resetCnt) : "");

    public void UpdateStatus()
    {
        // Without a hero the texts are blanked, so nothing of an earlier hero stays on screen.
        if (Shown() is not { } unit)
        {
            ItemUi.SetText(heroNameText, "");
            ItemUi.SetText(statusLvText, "");
            foreach (var t in statusText) ItemUi.SetText(t, "");
            return;
        }
        var u = unit.csUnitData;
        ItemUi.SetText(heroNameText, u.cfgUnit.GetName());
        ItemUi.SetText(statusLvText, string.Format(CultureInfo.InvariantCulture, "LV {0}", u.lv));
        var god = VQ_Data.Instance?.csGod;
        // Computed once, because the normal attack below is derived from it. The screen uses the
        // normal mode's numbers whatever mode is being played.
        var atk = FormulaController.CalcHeroAtk(GameMode.Normal, god, u, false, false);
        // Must follow the order of StatKeys, as the labels are matched by index. crid is held in
        // hundredths: 150 reads x1.5.
        string[] values =
        [
            Util.ConvertUnitFromNum(FormulaController.CalcHeroNormalAtk(GameMode.Normal, u.awaken, atk)),
            Util.ConvertUnitFromNum(atk),
            Util.ConvertUnitFromNum(FormulaController.CalcHeroHp(GameMode.Normal, god, u, false)),
            u.aspd.ToString("0.000", CultureInfo.InvariantCulture),
            u.cric.ToString("0.00", CultureInfo.InvariantCulture) + "%",
            "x" + ((float)u.crid / 100f).ToString(CultureInfo.InvariantCulture),
            u.resi.ToString("0.00", CultureInfo.InvariantCulture) + "%",
        ];
        for (int i = 0; i < values.Length; i++) ItemUi.SetText(statusText[i], values[i]);
        // The detail panel is filled even while hidden, so OnClickDetailBtn only has to switch
        // panels.
        csHeroDetailStatus?.UpdateStatus(unit);
    }

    public void UpdateAllItem()
    {
        var equip = Shown()?.csUnitEquip;
        for (int k = 0; k < 3; k++) UpdateItem(k, equip?.GetCsItem(k));
    }

    public void UpdateItem(int slotNo, Item? csItem)
    {
        // A slot number out of range, or an object not assigned, is skipped without an error.
        if (Slot(itemSlotObj, slotNo) is not { } slot) return;
        slot.InitData(slotNo, 2, ItemSlotType.ItemType);
        slot.UpdateSlot(csItem);
        // Comes last because it looks at what the slot holds after UpdateSlot.
        ShowPlaceholder(slot);
    }

    public void UpdateAllRune()
    {
        var equip = Shown()?.csUnitEquip;
        UpdateRune(0, equip?.csRune0);
        UpdateRune(1, equip?.csRune1);
    }

    public void UpdateRune(int slotNo, Rune? csRune)
    {
        if (Slot(runeSlotObj, slotNo) is not { } slot) return;
        slot.InitData(slotNo, 2, ItemSlotType.RuneType);
        slot.UpdateSlot(csRune);
        ShowPlaceholder(slot);
    }

    public void UpdateAllCostume()
    {
        var equip = Shown()?.csUnitEquip;
        // Costumes share the equipment list with the items and start at 3, so costume slot 2 shows
        // place 5.
        for (int k = 0; k < 3; k++) UpdateCostume(k, equip?.GetCsItem(k + 3));
    }

    public void UpdateCostume(int slotNo, Item? csItem)
    {
        if (Slot(costumeSlotObj, slotNo) is not { } slot) return;
        slot.InitData(slotNo, 2, ItemSlotType.CostumeType);
        slot.UpdateSlot(csItem);
        ShowPlaceholder(slot);
    }

    /// <summary>An empty slot shows its placeholder (a sword, helmet or armour outline, or a rune stone), so each slot says what it takes.</summary>
    private static void ShowPlaceholder(ItemSlot slot)
    {
        // A slot counts as filled when its item or its rune has an rNo above 0; only then is the
        // placeholder left out.
        if (slot.csItem is { rNo: > 0 } || slot.csRune is { rNo: > 0 }) return;
        slot.thumImg?.GameObject.SetActive(true);
    }

    private static ItemSlot? Slot(GameObject?[] objs, int k) =>
        k >= 0 && k < objs.Length ? objs[k]?.GetComponentInChildren<ItemSlot>() : null;

    /// <summary>
    /// Any index other than 0 gives the second skill. Null when there is no hero or the hero lacks
    /// that skill.
    /// </summary>
    private Skill? SkillOf(int k) => k == 0 ? Shown()?.csUnitSkill.heroSkill1 : Shown()?.csUnitSkill.heroSkill2;

    public void UpdateSkill()
    {
        for (int k = 0; k < 2; k++)
        {
            var skill = SkillOf(k);
            if (skill == null)
            {
                // A missing skill hides the icon and shows the cover, then the loop goes on to the
                // other skill.
                ItemUi.SetActive(skillIconImg[k], false);
                ItemUi.SetActive(skillIconBlindImg[k], true);
                continue;
            }
            if (skillIconImg[k] is { } icon)
            {
                // Turned on again because an earlier hero without this skill may have hidden it.
                icon.GameObject.SetActive(true);
                icon.Sprite = VQ_Res.Instance?.GetSkillThumSprite(skill.cfgSkill.no);
                icon.Color = Color.White;
            }
            // Level 0 means the skill isn't learned yet: it stays covered and its button is red.
            // From level 1 the button is yellow, until the maximum level below turns it grey.
            ItemUi.SetActive(skillIconBlindImg[k], skill.lv <= 0);
            ItemUi.SetSprite(skillUpgradeBtn[k], skill.lv != 0 ? "button_yellow" : "button_red");
            ItemUi.SetText(skillLvText[k], string.Format(CultureInfo.InvariantCulture, "LV. {0}", skill.lv));
            var cost = skillRebirthCntText[k];
            var costIcon = HeroUi.IconOf(cost);
            if (skill.lv < skill.cfgSkill.maxLv)
            {
                ItemUi.SetText(cost, ItemUi.N(FormulaController.GetNeedPointToSkillUpgrade(skill.cfgSkill.needVal, skill.lv + 1)));
                // The width is restored each time, since a skill at its maximum sets it to 0.
                // Width 0 makes HeroUi.Lay drop the gap and centre "MAX LEVEL" alone.
                if (costIcon != null) costIcon.RectTransform.Size = new Vector2(24, costIcon.RectTransform.Size.Y);
            }
            else
            {
                ItemUi.SetText(cost, "MAX LEVEL");
                if (costIcon != null) costIcon.RectTransform.Size = new Vector2(0, costIcon.RectTransform.Size.Y);
                ItemUi.SetSprite(skillUpgradeBtn[k], "button_gray");
            }
            // Runs after both the text and the icon's width are set, as it measures the two.
            if (cost != null) HeroUi.Lay(cost);
            ItemUi.SetText(skillNameText[k], skill.cfgSkill.GetName());
            ItemUi.SetText(skillDescText[k], skill.GetDesc());
        }
    }

    // ---- buttons ----

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
        if (VQ_Layer.Instance?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
    }

    /// <summary>
    /// Takes the hero's number, the key of the owned map. An unowned hero is ignored, and so is the
    /// one already shown, which saves a full redraw.
    /// </summary>
    public void OnClickHeroBtn(int no)
    {
        ItemUi.Click();
        if (VQ_Data.Instance is not { } d || !d.heroes.TryGetValue(no, out var unit) || unit == null) return;
        if (Shown() == unit) return;
        // Has to be set before UpdateAll, whose methods find the hero through it.
        selectedUnit = unit;
        UpdateAll();
        VQ_Res.Instance?.characterModelHelper?.UpdateUnit(unit);
    }

    public void OnClickItemSlotBtn(int slotNo)
    {
        ItemUi.Click();
        if (Shown()?.csUnitEquip.GetCsItem(slotNo) is not { } item) return;
        var layers = VQ_Layer.Instance;
        if (layers == null) return;
        // The item's own flag picks the popup, not the slot number. An empty slot has already
        // returned above.
        if (item.cfgItem.isCostume)
            layers.PushLayer(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()?.InitData(item, ItemInfoType.Full, 0);
        else
            layers.PushLayer(UIName.ItemInfoLayer).GetComponent<ItemInfoLayer>()?.InitData(item, ItemInfoType.Full, 0);
    }

    public void OnClickDetailBtn()
    {
        ItemUi.Click();
        // Skills and detailed stats share the space: exactly one of the two panels is switched on
        // at each click.
        isExpendStatus = !isExpendStatus;
        skillPanel?.SetActive(!isExpendStatus);
        expendStatusPanel?.SetActive(isExpendStatus);
        ItemUi.SetSprite(detailBtn, isExpendStatus ? "button_green" : "button_blue");
    }

    /// <summary>
    /// Buttons count from 1 while SkillOf counts from 0: idx 1 means the first skill, and anything
    /// else the second.
    /// </summary>
    public void OnClickSkillUpgradeBtn(int idx)
    {
        ItemUi.Click();
        // A hero without this skill has nothing to raise.
        if (SkillOf(idx == 1 ? 0 : 1) is not { } skill) return;
        if (skill.lv >= skill.cfgSkill.maxLv)
        {
            ItemUi.RedToast("uiServerMsg25");
            return;
        }
        // A learned skill is raised in its own popup. Only a skill at level 0 goes on to the
        // confirm dialog below, which buys its first level.
        if (skill.lv >= 1)
        {
            var popup = VQ_Layer.Instance?.PushLayer(UIName.SkillUpLayer).GetComponent<SkillUpLayer>();
            popup?.SetSkill(skill);
            popup?.UpdateUI();
            return;
        }
        // Priced for level 1, the level to be reached from 0.
        int cost = FormulaController.GetNeedPointToSkillUpgrade(skill.cfgSkill.needVal, 1);
        if ((VQ_Data.Instance?.RebirthPoint ?? 0) < cost)
        {
            ItemUi.RedToast("uiServerMsg23");
            return;
        }
        // Read before the dialog opens, so the answer applies to this skill even if another hero
        // is shown by then.
        int rNo = skill.rNo;
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiSkillUpgrade", cost, skill.cfgSkill.GetName()), "", result =>
        {
            if (result == 1) NetController.Instance?.ReqUpgradeSkill(UnitType.Hero, rNo);
        });
    }

    public void OnClickAwaken()
    {
        ItemUi.Click();
        if (Shown() is not { } unit) return;
        var layer = VQ_Layer.Instance?.PushLayer(UIName.HeroAwakenLayer).GetComponent<HeroAwakenLayer>();
        if (layer == null) return;
        // Must be set before UpdateUI, which draws only its fixed texts when it has no hero.
        layer.csUnit = unit;
        layer.UpdateUI();
    }

    public void OnClickTrans()
    {
        ItemUi.Click();
        if (Shown() is not { } unit) return;
        var layer = VQ_Layer.Instance?.PushLayer(UIName.HeroTransLayer).GetComponent<HeroTransLayer>();
        if (layer == null) return;
        layer.csUnit = unit;
        layer.UpdateUI();
    }

    /// <summary>What a reset gives back, as the dialog shows it.</summary>
    public readonly record struct ResetRefund(BigInteger Awaken, BigInteger Trans, BigInteger Skill1, BigInteger Skill2);

    /// <summary>
    /// Works out from the hero's current counts and skill levels what a reset would return, without
    /// changing anything. BigInteger holds the totals, so they can't overflow.
    /// </summary>
    public static ResetRefund GetResetRefund(Unit unit)
    {
        var u = unit.csUnitData;
        return new ResetRefund(UpgradeCost.HeroAwakenRefund(u.awaken), UpgradeCost.TransRefund(u.trans),
            SkillRefund(unit.csUnitSkill.heroSkill1), SkillRefund(unit.csUnitSkill.heroSkill2));
    }

    /// <summary>
    /// A hero without the skill gets zero back for it.
    /// </summary>
    private static BigInteger SkillRefund(Skill? skill) =>
        skill == null ? BigInteger.Zero : UpgradeCost.SkillUpgradeRefund(skill.cfgSkill.needVal, skill.lv);

    /// <summary>
    /// The checks run in order: a reset must be left, the hero must have been awakened, and the
    /// refund must not be zero throughout. A hero at awakening 0 is therefore refused even if
    /// points went into its skills.
    /// </summary>
    public void OnClickResetBtn()
    {
        ItemUi.Click();
        if (Shown() is not { } unit) return;
        var u = unit.csUnitData;
        if (u.resetCnt <= 0)
        {
            ItemUi.RedToast("uiServerMsg101");
            return;
        }
        if (u.awaken <= 0)
        {
            ItemUi.RedToast("uiServerMsg102");
            return;
        }
        var r = GetResetRefund(unit);
        if (r.Awaken.IsZero && r.Trans.IsZero && r.Skill1.IsZero && r.Skill2.IsZero)
        {
            // Nothing was paid for yet: a reset would only use up one of the hero's resets.
            ItemUi.RedToast("uiHeroResetNothing");
            return;
        }
        Skill? s1 = unit.csUnitSkill.heroSkill1, s2 = unit.csUnitSkill.heroSkill2;
        // The arguments are positional and have to match the text's placeholders. A missing skill
        // fills its places with an empty name, level 0 and refund 0.
        string msg = VQ_Lang.GetText("uiHeroReset2", u.resetCnt, u.awaken, r.Awaken.ToString(CultureInfo.InvariantCulture),
            u.trans, r.Trans.ToString(CultureInfo.InvariantCulture),
            s1?.cfgSkill.GetName() ?? "", s1?.lv ?? 0, r.Skill1.ToString(CultureInfo.InvariantCulture),
            s2?.cfgSkill.GetName() ?? "", s2?.lv ?? 0, r.Skill2.ToString(CultureInfo.InvariantCulture));
        int rNo = u.rNo;
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, msg, "", result =>
        {
            // Only result 1 sends the reset. The request names the hero alone, so the refund shown
            // in the dialog isn't passed along.
            if (result == 1) NetController.Instance?.ReqResetHero(rNo);
        });
    }
}
