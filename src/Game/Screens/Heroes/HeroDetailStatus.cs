/*
 * Fills three columns of six rows with a hero's base values, the additions to that hero and the
 * additions to all heroes. UpdateStatus builds one string array per column and writes each to its
 * labels by index. The value arrays, the title arrays and the label arrays therefore have to keep
 * one order and one length.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>
/// The hero screen's expanded status: the hero's base values at its level and awakening, the additions
/// to this hero only and the additions to all heroes.
/// </summary>
public class HeroDetailStatus : Behaviour
{
    public Label? statusDefaultTitle, statusHeroAddTitle, statusTotalAddTitle;
    public Label?[] statusDefaultTitleText = new Label?[6];
    public Label?[] statusDefaultText = new Label?[6];
    public Label?[] statusHeroAddTitleText = new Label?[6];
    public Label?[] statusHeroAddText = new Label?[6];
    public Label?[] statusTotalTitleText = new Label?[6];
    public Label?[] statusTotalText = new Label?[6];

    /// <summary>
    /// The order here is the row order: each value array in UpdateStatus has to list its stats the
    /// same way.
    /// </summary>
    private static readonly string[] BaseKeys = ["ATK", "HP", "ASPD", "CRIC", "CRID", "RESI"];
    private static readonly string[] AddTitles =
        ["uiHeroAddATK", "uiHeroAddHP", "uiHeroAddASPD", "uiHeroAddCRIC", "uiHeroAddCRID", "uiHeroAddRESI"];

    protected override void Awake() => SetHeadings();

    private void SetHeadings()
    {
        ItemUi.SetText(statusDefaultTitle, VQ_Lang.GetText("uiHeroDetailBase"));
        ItemUi.SetText(statusHeroAddTitle, VQ_Lang.GetText("uiHeroDetailHeroAdd"));
        ItemUi.SetText(statusTotalAddTitle, VQ_Lang.GetText("uiHeroDetailAllAdd"));
    }

    /// <summary>
    /// The invariant culture keeps a dot as the decimal sign whatever the device's language.
    /// </summary>
    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>"x" and the value in its shortest form: 150 reads x1.5, 200 x2, 35 x0.35.</summary>
    public static string Multiplier(float v) => "x" + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The unit must not be null, as it is read at once; HeroLayer.UpdateStatus calls this only
    /// when it has a hero.
    /// </summary>
    public void UpdateStatus(Unit csUnit)
    {
        SetHeadings();
        var u = csUnit.csUnitData;
        // Attack and hit points are taken at the hero's real awakening and level. The CRIC and
        // CRID rows are fixed at 10.00% and x1.5 for every hero, not read from the unit.
        string[] baseValues =
        [
            Util.ConvertUnitFromNum(FormulaController.CalcHeroAtkToLv(u.cfgUnit, u.awaken, u.lv)),
            Util.ConvertUnitFromNum(FormulaController.CalcHeroHpToLv(u.cfgUnit, u.awaken, u.lv)),
            u.cfgUnit.aspd.ToString("0.000", CultureInfo.InvariantCulture),
            F2(10.0f) + "%",
            Multiplier(1.5f),
            F2(FormulaController.CalcHeroResi(u)) + "%",
        ];
        // addCrid is held in hundredths, so 50 reads x0.5. Only the first two rows carry a percent
        // sign.
        string[] hero =
        [
            Util.ConvertUnitFromNum(u.addAtk) + "%", Util.ConvertUnitFromNum(u.addHp) + "%", F2(u.addAspd), F2(u.addCric),
            Multiplier((float)u.addCrid / 100f), F2(u.addResi),
        ];
        // Same rows and formats as the hero's own additions, taken from the addAll fields.
        string[] all =
        [
            Util.ConvertUnitFromNum(u.addAllAtk) + "%", Util.ConvertUnitFromNum(u.addAllHp) + "%", F2(u.addAllAspd), F2(u.addAllCric),
            Multiplier((float)u.addAllCrid / 100f), F2(u.addAllResi),
        ];
        // Both addition columns share the titles of AddTitles; the base column has its own keys.
        for (int i = 0; i < 6; i++)
        {
            ItemUi.SetText(statusDefaultTitleText[i], VQ_Lang.GetText(BaseKeys[i]));
            ItemUi.SetText(statusDefaultText[i], baseValues[i]);
            ItemUi.SetText(statusHeroAddTitleText[i], VQ_Lang.GetText(AddTitles[i]));
            ItemUi.SetText(statusHeroAddText[i], hero[i]);
            ItemUi.SetText(statusTotalTitleText[i], VQ_Lang.GetText(AddTitles[i]));
            ItemUi.SetText(statusTotalText[i], all[i]);
        }
    }
}
