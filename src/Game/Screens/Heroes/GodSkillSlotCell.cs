/*
 * Draws one row of the god list and answers its buttons. SetData stores the row's GodCellData,
 * shows the panel that matches its cellType and fills it; OnClickBtn later reads the same stored
 * cellData, so a row has to be set before it is clicked. Prices and limits come from
 * FormulaController, while balances and the god come from VQ_Data.Instance, read afresh on each
 * draw and click. Levels and points aren't changed here: a click opens a popup layer or a confirm
 * dialog, and an accepted dialog sends its request through NetController.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>A row of the god list: a skill, a section title, the awakening, the rebirth or the passive acquisition and reset.</summary>
public class GodSkillSlotCell : Behaviour
{
    public const float Width = 680f;

    public GameObject? skillPanel, sectionPanel, awakenPanel, rebirthPanel, getPassivePanel;
    public Image? effectImg;
    public Label? skillNameText, skillDescText, skillLvText, skillCostText, upgradeText;
    public Button? upgradeBtn;
    public Image? skillThumbImg;
    public Label? sectionTitle;
    public Label? awakenText, awakenDescText;
    public RectTransform? awakenGageTr;
    public Label? awakenGageText, awakenUpgradeCostText, awakenUpgradeText;
    public Button? awakenBtn;
    public Label? rebirthName, rebirthDesc, rebirthBtnText;
    public Label? getPassiveName, getPassiveDesc, costText, btnText, resetPassiveText, resetDiaCntText;
    public Button? getPassiveBtn, resetPassiveBtn;
    public int row;
    public GodCellData cellData;
    public RectTransform? rect;

    /// <summary>
    /// Keeps the last flash started, even after it has ended, so a non-null value doesn't mean a
    /// flash is still running.
    /// </summary>
    private Routine? _flash;

    protected override void Awake() => rect ??= Transform as RectTransform;

    /// <summary>
    /// Null until a data instance exists; the readers below then fall back to 0, to no god or to no
    /// blocked mode.
    /// </summary>
    private static VQ_Data? D => VQ_Data.Instance;

    /// <summary>Owned passives: the map's size less the three actives, never below 0.</summary>
    public static int PassiveCnt(God? god) => Math.Max(0, (god?.skills?.Count ?? 0) - 3);

    /// <summary>
    /// Switches all five panels on or off, so a cell that held another type before is left with
    /// just the matching one.
    /// </summary>
    public void SetData(GodCellData data)
    {
        row = data.row;
        cellData = data;
        rect ??= Transform as RectTransform;
        // Every type starts from the normal row height and the section case below overrides it.
        // Without this reset, a cell that was a title before would keep the title's height.
        if (rect != null) rect.Size = new Vector2(Width, GodLayer.RowHeightValue);
        skillPanel?.SetActive(data.cellType == GodCellType.SkillCell);
        sectionPanel?.SetActive(data.cellType == GodCellType.SectionCell);
        awakenPanel?.SetActive(data.cellType == GodCellType.AwakenCell);
        rebirthPanel?.SetActive(data.cellType == GodCellType.RebirthCell);
        getPassivePanel?.SetActive(data.cellType == GodCellType.GetPassiveCell);
        switch (data.cellType)
        {
            case GodCellType.SkillCell: DrawSkill(); break;
            case GodCellType.SectionCell:
                ItemUi.SetText(sectionTitle, data.stringData ?? "");
                if (rect != null) rect.Size = new Vector2(Width, GodLayer.SectionHeight);
                break;
            case GodCellType.AwakenCell: DrawAwaken(); break;
            case GodCellType.RebirthCell:
                ItemUi.SetText(rebirthName, VQ_Lang.GetText("uiCommonRebirth"));
                ItemUi.SetText(rebirthDesc, data.stringData ?? "");
                ItemUi.SetText(rebirthBtnText, VQ_Lang.GetText("uiCommonRebirth"));
                break;
            case GodCellType.GetPassiveCell: DrawGetPassive(); break;
        }
    }

    private void DrawSkill()
    {
        // A skill row without a skill leaves the labels as they were.
        if (cellData.skill is not { } s) return;
        if (skillThumbImg != null) skillThumbImg.Sprite = VQ_Res.Instance?.GetSkillThumSprite(s.cfgSkill.no);
        ItemUi.SetText(skillNameText, s.cfgSkill.GetName());
        ItemUi.SetText(skillDescText, s.GetDesc());
        ItemUi.SetText(skillLvText, string.Format(CultureInfo.InvariantCulture, "LV {0}", s.lv));
        // At the cap no cost is asked for, since there is no next level to price. The button only
        // turns grey and can still be clicked; OnClickBtn answers that with a toast.
        if (s.lv >= s.cfgSkill.maxLv)
        {
            ItemUi.SetSprite(upgradeBtn, "button_gray");
            HeroUi.Count(skillCostText, "-");
            ItemUi.SetText(upgradeText, "MAX LEVEL");
        }
        else
        {
            ItemUi.SetSprite(upgradeBtn, "button_yellow");
            // The formula takes the level to be reached, not the present one: a skill at level 4
            // is priced with 5.
            HeroUi.Count(skillCostText, ItemUi.N(FormulaController.GetNeedPointToSkillUpgrade(s.cfgSkill.needVal, s.lv + 1)));
            ItemUi.SetText(upgradeText, VQ_Lang.GetText("uiGodSkillUpgrade"));
        }
    }

    /// <summary>
    /// Adds up the awakening of all owned heroes, skipping null entries; without data the sum is 0.
    /// An overflow wraps round instead of throwing.
    /// </summary>
    private static int HeroAwakenSum()
    {
        int sum = 0;
        if (D is { } d)
            foreach (var h in d.heroes.Values)
                if (h != null) sum = unchecked(sum + h.csUnitData.awaken);
        return sum;
    }

    /// <summary>
    /// Both requirements, the heroes' awakening sum and the point cost, are those of the next step
    /// (a + 1). A missing god counts as awakening 0.
    /// </summary>
    private void DrawAwaken()
    {
        var god = D?.csGod;
        int a = god?.awaken ?? 0;
        HeroUi.Count(awakenText, ItemUi.N(a));
        // The cast comes before the division so the fraction survives: 250 becomes 2.5.
        float multi = god == null ? 0f : (float)FormulaController.CalcGodAwakenAtk(god, 0) / 100f;
        ItemUi.SetText(awakenDescText, VQ_Lang.GetText("uiGodAwakenDesc", multi));
        int need = FormulaController.GetNeedHeroAwakenSumForGodAwaken(a + 1);
        int sum = HeroAwakenSum();
        int cost = FormulaController.GetNeedPointForGodAwaken(a + 1);
        if (awakenGageTr != null)
        {
            var sc = awakenGageTr.LocalScale;
            // The gauge is filled by scaling X from 0 to 1. A sum of 30 against a need of 40 gives
            // 0.75, and 50 against 40 is capped at 1. A need of 0 or less counts as full, which
            // also avoids dividing by zero.
            awakenGageTr.LocalScale = new Vector3(MathF.Min(need > 0 ? (float)sum / need : 1f, 1f), sc.Y, sc.Z);
        }
        ItemUi.SetText(awakenGageText, VQ_Lang.GetText("uiGodAwakenGageText", sum, need));
        ItemUi.SetText(awakenUpgradeText, VQ_Lang.GetText("uiCommonAwaken"));
        // Both conditions must hold. Here the button is really disabled, unlike the skill and
        // passive buttons, which only change colour and explain themselves on click.
        bool can = sum >= need && (D?.RebirthPoint ?? 0) >= cost;
        if (awakenBtn != null) awakenBtn.Interactable = can;
        ItemUi.SetSprite(awakenBtn, can ? "button_red" : "button_gray");
        HeroUi.Count(awakenUpgradeCostText, ItemUi.N(cost));
    }

    private void DrawGetPassive()
    {
        var god = D?.csGod;
        int n = PassiveCnt(god), max = god?.maxPassiveCnt ?? 0;
        ItemUi.SetText(getPassiveName, VQ_Lang.GetText("uiGodPassiveAcqTitle", n, max));
        ItemUi.SetText(getPassiveDesc, VQ_Lang.GetText("uiGodPassiveAcqDesc"));
        if (n < max)
        {
            ItemUi.SetText(btnText, VQ_Lang.GetText("uiCommonAcquire"));
            // The price depends on how many passives are owned already: with 8 skills in the map,
            // PassiveCnt gives 5 and the price is asked for 5.
            int price = FormulaController.GetNeedPointToNewSkill(n);
            HeroUi.Count(costText, ItemUi.N(price));
            ItemUi.SetSprite(getPassiveBtn, (D?.RebirthPoint ?? 0) >= price ? "button_red" : "button_gray");
        }
        else
        {
            ItemUi.SetText(btnText, VQ_Lang.GetText("uiCommonAllAcquired"));
            HeroUi.Count(costText, "-");
        }
        resetPassiveBtn?.GameObject.SetActive(n > 0);
        // With no passive to reset the button is hidden, so its price isn't worked out.
        if (n <= 0) return;
        int dia = ResetPrice(god);
        ItemUi.SetText(resetPassiveText, VQ_Lang.GetText("uiGodResetPassive"));
        HeroUi.Count(resetDiaCntText, ItemUi.N(dia));
        ItemUi.SetSprite(resetPassiveBtn, (D?.Dia ?? 0) >= dia ? "button_yellow" : "button_gray");
    }

    /// <summary>
    /// A null map or one without a "dia" entry reads as price 0.
    /// </summary>
    private static int ResetPrice(God? god) =>
        FormulaController.GetResetGodPassiveSkill(god?.skills) is { } r && r.TryGetValue("dia", out var v) ? v : 0;

    public void EffectUpgradeSkill()
    {
        if (effectImg == null) return;
        // The earlier flash is stopped first; otherwise two routines would write the image's alpha
        // in the same frames.
        if (_flash != null) StopRoutine(_flash);
        _flash = StartRoutine(Flash(effectImg));
    }

    /// <summary>
    /// Holds the image at alpha 0.9 for 0.2 seconds, then fades it over one second: at t = 0.5 the
    /// alpha is 0.45. The last step can carry t past 1, so Max keeps the alpha from going negative.
    /// The image stays active at alpha 0 afterwards.
    /// </summary>
    private IEnumerator Flash(Image img)
    {
        img.GameObject.SetActive(true);
        // Only the red, green and blue of this colour are used, so a flash restarted in mid-fade
        // still begins at full strength.
        var c = img.Color;
        img.Color = new Color(c.R, c.G, c.B, 0.9f);
        yield return Util.WaitForSeconds(0.2f);
        float t = 0f;
        while (t < 1f)
        {
            t += Clock.DeltaTime;
            img.Color = new Color(c.R, c.G, c.B, 0.9f * MathF.Max(0f, 1f - t));
            yield return null;
        }
        img.Color = new Color(c.R, c.G, c.B, 0f);
    }

    /// <summary>
    /// Without data the mode is null, which matches none of these, so the result is false.
    /// </summary>
    private static bool InSideMode() =>
        D?.gameMode is GameMode.DragonRaid or GameMode.PVP_5VS5 or GameMode.Today or GameMode.GuildRaid;

    /// <summary>
    /// Acts on the type stored by SetData. A section title has no case, so nothing follows the
    /// ItemUi.Click call.
    /// </summary>
    public void OnClickBtn()
    {
        ItemUi.Click();
        var layers = VQ_Layer.Instance;
        switch (cellData.cellType)
        {
            case GodCellType.SkillCell:
                if (cellData.skill is not { } s) return;
                if (s.lv < s.cfgSkill.maxLv)
                {
                    var popup = layers?.PushLayer(UIName.SkillUpLayer).GetComponent<SkillUpLayer>();
                    popup?.SetSkill(s);
                    popup?.UpdateUI();
                }
                else ItemUi.RedToast("uiServerMsg25");
                break;
            case GodCellType.AwakenCell:
                // Awakening and rebirth are refused in the modes of InSideMode; skill upgrades and
                // passives aren't.
                if (InSideMode()) ItemUi.RedToast("uiServerMsg45");
                else layers?.PushLayer(UIName.GodAwakenLayer);
                break;
            case GodCellType.RebirthCell:
                if (InSideMode()) ItemUi.RedToast("uiServerMsg45");
                else layers?.PushLayer(UIName.RebirthLayer);
                break;
            case GodCellType.GetPassiveCell:
            {
                // Count, limit and price are worked out again at the click, because points or
                // passives may have changed since the row was drawn.
                var god = D?.csGod;
                int n = PassiveCnt(god), max = god?.maxPassiveCnt ?? 0;
                if (n >= max)
                {
                    ItemUi.RedToast("uiServerMsg24");
                    return;
                }
                int price = FormulaController.GetNeedPointToNewSkill(n);
                if ((D?.RebirthPoint ?? 0) < price)
                {
                    ItemUi.RedToast("uiServerMsg23");
                    return;
                }
                AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiGodConfirmNewSkill", ItemUi.N(price)), "", result =>
                {
                    // Only result 1 sends the request; any other answer drops it. The request
                    // carries no price.
                    if (result == 1) NetController.Instance?.ReqGetNewGodSkill();
                });
                break;
            }
        }
    }

    /// <summary>
    /// Price and refund come from one map, and a missing entry counts as 0. If the formula gives no
    /// map, the click ends without a message.
    /// </summary>
    public void OnClickResetPassiveBtn()
    {
        var r = FormulaController.GetResetGodPassiveSkill(D?.csGod?.skills);
        if (r == null) return;
        int price = r.TryGetValue("dia", out var p) ? p : 0;
        int refund = r.TryGetValue("rebirthPoint", out var rp) ? rp : 0;
        if ((D?.Dia ?? 0) < price)
        {
            ItemUi.RedToast("uiServerMsg8");
            return;
        }
        var alert = AlertLayer.Show(0, (int)AlertType.BuyDia, VQ_Lang.GetText("uiGodResetConfirm", refund), ItemUi.N(price), result =>
        {
            if (result == 1) NetController.Instance?.ReqResetPassiveSkill();
        });
        // The caption belongs to the dialog that Show returns, so it can only be replaced after
        // the dialog has been opened.
        if (alert?.buyText != null) alert.buyText.Text = VQ_Lang.GetText("uiGodReset");
    }
}
