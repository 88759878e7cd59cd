/*
 * Shows one rune with its level, texts and experience gauge, and in the Full form leads to
 * enchanting and to three panels that replace the buttons. InitData is the way in: it stores the
 * rune, picks the form and draws everything through UpdateAll. Opening a panel flips it in for the
 * buttons, and its cancel event flips the buttons back. The reply methods in the other half of the
 * class redraw the parts a server reply has changed. Everything is drawn from csRune, of which
 * this class writes only the isNew flag.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>How a rune information screen is shown: on the stack, or outside it for information only.</summary>
public enum RuneInfoType
{
    Full = 0,
    /// <summary>
    /// This form is not on the layer stack, so closing it destroys the object instead of popping a
    /// layer.
    /// </summary>
    OnlyInfo = 1,
}

/// <summary>
/// The rune information screen: name with level, description, hero, highest level and the experience
/// gauge; in the Full form also enchant, equip, experience transfer and enchant-down, the last three on
/// panels that take the place of the buttons.
/// </summary>
public partial class RuneInfoLayer : Behaviour
{
    public RuneInfoType infoType;
    public Rune? csRune;
    public UIAction? csUIAction;
    public RectTransform? frameOut;
    public Label? titleText, nameText, descText, jobText, maxLvText, equipText, enchantPointText, enchantBtnText,
        maxLevelText, transText, enchantDownText, gaugeText;
    public Button? equipBtn, enchantBtn, transBtn, enchantDownBtn;
    public RectTransform? enchantPointIconRectTr, enchantPointTextRectTr, enchantTextRectTr;
    public Image? gauge;
    public GameObject? btnPanel, equipPanel, transPanel, enchantDownPanel;
    public RuneEquipPanel? csEquipPanel;
    public RuneTransPanel? csTransPanel;
    public RuneEnchantDownPanel? csEnchantDownPanel;
    public ItemSlot? csItemSlot;

    public const float OnlyInfoHeight = 415f;
    private const float FlipTime = 0.4f;
    public static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    private static VQ_Data? Data => VQ_Data.Instance;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiRuneInfoTitle"));
        ItemUi.SetText(transText, VQ_Lang.GetText("uiRuneTrans2"));
        ItemUi.SetText(enchantDownText, VQ_Lang.GetText("uiRuneEhchantDown"));
    }

    /// <summary>
    /// Paired with OnDisable: without the removal there, each new enabling would add another
    /// handler and one cancel would flip the panels several times.
    /// </summary>
    protected override void OnEnable()
    {
        if (csEquipPanel != null) csEquipPanel.OnCancelBtn += OnCancelBtnToEquipPanel;
        if (csTransPanel != null) csTransPanel.OnCancelBtn += OnCancelBtnToTransPanel;
        if (csEnchantDownPanel != null) csEnchantDownPanel.OnCancelBtn += OnCancelBtnToEnchantDownPanel;
    }

    protected override void OnDisable()
    {
        if (csEquipPanel != null) csEquipPanel.OnCancelBtn -= OnCancelBtnToEquipPanel;
        if (csTransPanel != null) csTransPanel.OnCancelBtn -= OnCancelBtnToTransPanel;
        if (csEnchantDownPanel != null) csEnchantDownPanel.OnCancelBtn -= OnCancelBtnToEnchantDownPanel;
    }

    public void InitData(Rune rune, RuneInfoType infoType, int slotMode)
    {
        csRune = rune;
        this.infoType = infoType;
        ItemUi.SetText(jobText, VQ_Lang.GetText("JOB_" + ItemUi.N(rune.cfgRune.equipHeroNo)));
        if (csItemSlot != null)
        {
            // The slot is told its type before UpdateSlot hands it the rune.
            csItemSlot.InitData(-1, slotMode, ItemSlotType.RuneType);
            csItemSlot.UpdateSlot(rune);
        }
        // The equip panel gets its rune here, since OnClickEquipBtn calls only its UpdateAll; the
        // other two panels get theirs through InitData when opened.
        if (csEquipPanel != null) csEquipPanel.csRune = rune;
        transPanel?.SetActive(false);
        enchantDownPanel?.SetActive(false);
        if (infoType == RuneInfoType.OnlyInfo)
        {
            btnPanel?.SetActive(false);
            equipPanel?.SetActive(false);
            if (frameOut != null) frameOut.Height = OnlyInfoHeight;
        }
        else
        {
            btnPanel?.SetActive(true);
            equipPanel?.SetActive(false);
        }
        UpdateAll();
        // Cleared before the inventory is refreshed, so that it already sees the rune as no longer
        // new.
        rune.isNew = false;
        VQ_Layer.Instance?.GetLayer(UIName.InvenLayer)?.GetComponent<InvenLayer>()?.UpdateAuto();
    }

    public void UpdateAll()
    {
        UpdateTexts();
        UpdateThum();
        UpdateGage();
        // The information-only form has its button panel hidden, so the buttons and the enchant
        // cost are not worked out for it.
        if (infoType != RuneInfoType.Full) return;
        UpdateBtns();
        UpdateEnchantCost();
    }

    private void UpdateTexts()
    {
        var rune = csRune;
        if (rune == null) return;
        ItemUi.SetText(nameText, "+" + ItemUi.N(rune.enchant) + " " + VQ_Lang.GetText("RUNE_NAME_" + ItemUi.N(rune.cfgRune.no)));
        ItemUi.SetText(descText, rune.GetDesc());
        ItemUi.SetText(maxLvText, "MAX LV " + ItemUi.N(rune.cfgRune.maxEnchant));
    }

    private void UpdateThum()
    {
        if (csRune != null) csItemSlot?.UpdateSlot(csRune);
    }

    /// <summary>The experience gauge: cyan while it fills, green once the level's requirement is met.</summary>
    public void UpdateGage()
    {
        var rune = csRune;
        if (rune == null) return;
        int need = FormulaController.GetRuneExp(rune.enchant);
        // A requirement of 0 counts as full, which also avoids dividing by zero. The cast keeps
        // the fraction: 30 of 120 gives 0.25, while 150 of 120 is held at 1 although the text
        // still reads "150 / 120".
        float fill = Math.Clamp(need == 0 ? 1f : (float)rune.enchantExp / need, 0f, 1f);
        if (gauge != null)
        {
            gauge.Transform.LocalScale = new Vector3(fill, 1, 1);
            gauge.Color = fill < 1f ? Cyan : Green;
        }
        ItemUi.SetText(gaugeText, ItemUi.N(rune.enchantExp) + " / " + ItemUi.N(need));
        if (infoType == RuneInfoType.Full) UpdateEnchantBtnSprite();
    }

    private void UpdateEnchantBtnSprite()
    {
        var rune = csRune;
        if (rune == null) return;
        // The colour follows the experience alone; the highest level and the enchant points are
        // checked on the click.
        ItemUi.SetSprite(enchantBtn, rune.enchantExp < FormulaController.GetRuneExp(rune.enchant) ? "button_gray" : "button_yellow");
    }

    private void UpdateBtns()
    {
        var rune = csRune;
        if (rune == null) return;
        ItemUi.SetText(enchantBtnText, VQ_Lang.GetText("uiCommonEnchant"));
        UpdateEnchantBtnSprite();
        // A worn rune has a hero number above 0 and loses the equip button, so the equip panel
        // opens only for an unworn one.
        bool worn = rune.rHeroNo > 0;
        ItemUi.SetActive(equipBtn, !worn);
        if (!worn) ItemUi.SetText(equipText, VQ_Lang.GetText("uiCommonEquip"));
    }

    private void UpdateEnchantCost()
    {
        var rune = csRune;
        if (rune == null) return;
        // At the highest level the cost, its icon and the button text give way to the maximum
        // label, and no price is asked for a level beyond it.
        bool atMax = rune.enchant == rune.cfgRune.maxEnchant;
        ItemUi.SetActive(enchantPointText, !atMax);
        enchantPointIconRectTr?.GameObject.SetActive(!atMax);
        ItemUi.SetActive(enchantBtnText, !atMax);
        ItemUi.SetActive(maxLevelText, atMax);
        if (atMax) return;
        ItemUi.SetText(enchantPointText, ItemUi.N(FormulaController.GetRuneNeedEnchantPoint(rune.enchant + 1)));
        // Has to follow the new cost text, so that the icon and labels are centred around what is
        // now shown.
        ItemUi.CentreIconCostLabel(enchantPointIconRectTr, enchantPointText, enchantBtnText);
    }

    // ---- buttons ----

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        // Popping here would close whichever layer is on top of the stack, as this form was never
        // pushed.
        if (infoType == RuneInfoType.OnlyInfo) GameObject.Destroy(GameObject);
        else VQ_Layer.Instance?.PopLayer(true, false);
    }

    public void OnClickEnchantBtn()
    {
        ItemUi.Click();
        var rune = csRune;
        if (rune == null) return;
        if (rune.enchant == rune.cfgRune.maxEnchant) { ItemUi.RedToast("uiExceptMaxEnchant"); return; }
        // The experience is measured at the current level but the points at the next: a +4 rune
        // needs GetRuneExp(4) experience and GetRuneNeedEnchantPoint(5) points.
        if (rune.enchantExp < FormulaController.GetRuneExp(rune.enchant)) { ItemUi.RedToast("uiServerMsg40"); return; }
        if ((Data?.EnchantPoint ?? 0) >= FormulaController.GetRuneNeedEnchantPoint(rune.enchant + 1))
        {
            // The button is handed over together with the request; OnUpdateUIToEnchantPanel makes
            // it clickable again after the reply.
            InFlight.Hold(enchantBtn, NetController.Instance?.ReqEnchantRune(rune.rNo));
        }
        else ItemUi.RedToast("uiExceptEmptyEnchantPoint");
    }

    public void OnClickEquipBtn()
    {
        ItemUi.Click();
        var rune = csRune;
        if (rune == null) return;
        // Checked before the flip, because the equip panel can do nothing without the hero.
        if (Data is { } d && d.heroes.TryGetValue(rune.cfgRune.equipHeroNo, out var hero) && hero != null)
        {
            UIAction.ActFlip(btnPanel, equipPanel, FlipTime);
            csEquipPanel?.UpdateAll();
        }
        else ItemUi.RedToast("uiExceptNoHero");
    }

    public void OnClickTransBtn()
    {
        if (csRune == null) return;
        // Stays disabled until the cancel handler enables it, so a second click during the flip
        // cannot start another one.
        if (transBtn != null) transBtn.Interactable = false;
        UIAction.ActFlip(btnPanel, transPanel, FlipTime);
        csTransPanel?.InitData(csRune);
    }

    public void OnClickEnchantDownBtn()
    {
        if (csRune == null) return;
        if (enchantDownBtn != null) enchantDownBtn.Interactable = false;
        UIAction.ActFlip(btnPanel, enchantDownPanel, FlipTime);
        // Runs on each opening, so a target level left from the last visit is set back to the
        // rune's level.
        csEnchantDownPanel?.InitData(csRune);
    }

    /// <summary>
    /// Opening this panel does not disable the equip button, so there is nothing to enable again
    /// here.
    /// </summary>
    public void OnCancelBtnToEquipPanel() => UIAction.ActFlip(equipPanel, btnPanel, FlipTime);

    public void OnCancelBtnToTransPanel()
    {
        UIAction.ActFlip(transPanel, btnPanel, FlipTime);
        if (transBtn != null) transBtn.Interactable = true;
        UpdateAll();
    }

    public void OnCancelBtnToEnchantDownPanel()
    {
        UIAction.ActFlip(enchantDownPanel, btnPanel, FlipTime);
        if (enchantDownBtn != null) enchantDownBtn.Interactable = true;
        // The enchant-down reply redraws only the texts, the slot and the gauge. The enchant cost
        // and the maximum label catch up here, for instance when a rune has come down from its
        // highest level.
        UpdateAll();
    }
}
