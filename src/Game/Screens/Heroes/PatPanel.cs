/*
 * Shows the guild pet's level and stats, sells enchant levels for points, and lists the pet
 * skills. Each enable runs the one-time setup, then redraws the stats, the price and the skill
 * list from the shared player data. Enchanting runs from a tap through a local balance check and a
 * confirm dialog to the "ep" command; its reply handler writes the new level and balance into that
 * shared data before redrawing. The chosen level count feeds the price, the dialog and the request
 * alike.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>
/// The guild pet on the guild screen's first tab: its enchant level and stats, enchanting by 1 or 10
/// levels for enchant points ("ep"), and the pet skills, which need a guild.
/// </summary>
public partial class PatPanel : Behaviour
{
    public Image? thumImg;
    public Label? patEnchantText;
    public Button? btn1, btn10, enchantBtn;
    public Label? enchantTitleText;
    public RectTransform? enchantPointIconRectTr;
    public Label? enchantPointText, lvValueText, transTitleText, transValueText, awakenTitleText, awakenValueText;
    public Label? enchantAtkTitleText, enchantAtkText, atkTitleText, atkValueText, criDmgTitleText, criDmgValueText;
    public Label? guildBonusTitleText, guildBonusValueText, noGuildText;
    public ListView? listView;
    /// <summary>
    /// Doubles as the selected button and the number of levels to buy, so it is a count (1 or 10),
    /// not a position.
    /// </summary>
    public int enchantBtnIdx = 1;

    private bool _made;

    private static VQ_Data? D => VQ_Data.Instance;

    protected override void Awake() => Make();

    /// <summary>
    /// Reached from both Awake and OnEnable. While the labels are not yet assigned it returns
    /// without setting the flag, so a later enable can still do the setup; after that the flag
    /// keeps the template from being registered twice.
    /// </summary>
    private void Make()
    {
        if (_made || noGuildText == null) return;
        _made = true;
        ItemUi.SetText(noGuildText, VQ_Lang.GetText("uiGuildPatSkillExcept"));
        ItemUi.SetText(enchantTitleText, VQ_Lang.GetText("uiCommonEnchant"));
        ItemUi.SetText(transTitleText, VQ_Lang.GetText("uiCommonHeroTrans"));
        ItemUi.SetText(awakenTitleText, VQ_Lang.GetText("uiCommonAwaken"));
        ItemUi.SetText(enchantAtkTitleText, VQ_Lang.GetText("uiCommonEnchant"));
        ItemUi.SetText(atkTitleText, VQ_Lang.GetText("ATK"));
        ItemUi.SetText(criDmgTitleText, VQ_Lang.GetText("CRID"));
        ItemUi.SetText(guildBonusTitleText, VQ_Lang.GetText("uiGuildPatGuildBonus"));
        enchantBtnIdx = 1;
        listView?.RegisterTemplate(CellKey, new Engine.Resources.Prefab(CellKey, parent => HeroScreenTemplates.BuildPatSkillCell(parent)));
    }

    protected override void OnEnable()
    {
        Make();
        UpdatePatInfo();
        UpdateEnchantUI();
        UpdateView();
    }

    private static UnitData? Pet => D?.csPat?.csUnitData;

    public void UpdatePatInfo()
    {
        if (Pet is not { } p || D is not { } d) return;
        ItemUi.SetText(patEnchantText, "+" + ItemUi.N(p.patEnchant));
        ItemUi.SetText(lvValueText, ItemUi.N(p.lv));
        ItemUi.SetText(transValueText, ItemUi.N(p.trans));
        ItemUi.SetText(awakenValueText, ItemUi.N(p.awaken));
        ItemUi.SetText(enchantAtkText, "+" + Util.ConvertUnitFromNum2(p.addAtk) + "%");
        var a = FormulaController.CalcHeroAtk(d.gameMode, d.csGod, p, false, false);
        ItemUi.SetText(atkValueText, Util.ConvertUnitFromNum(FormulaController.CalcHeroNormalAtk(d.gameMode, p.awaken, a)));
        // The critical damage is held in percent: 150 is shown as "x1.5".
        ItemUi.SetText(criDmgValueText, "x" + (p.crid * 0.01f).ToString(CultureInfo.InvariantCulture));
        // The factor is 2 without a guild and doubles the guild level plus one otherwise: level 3
        // gives 2 * (3 + 1), shown as "x8.00".
        float bonus = d.csGuild is { no: >= 1 } g ? 2f * (g.lv + 1) : 2f;
        ItemUi.SetText(guildBonusValueText, "x" + bonus.ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>Enchant points for the chosen count of levels from the next one on.</summary>
    public int Price() => (int)Math.Min(UpgradeCost.PetEnchant(Pet?.patEnchant ?? 0, enchantBtnIdx), int.MaxValue);

    /// <summary>
    /// A count other than 1 or 10 leaves both button faces as they were. The faces are set even
    /// without a pet; only the price needs one.
    /// </summary>
    public void UpdateEnchantUI()
    {
        if (enchantBtnIdx == 1) { ItemUi.SetSprite(btn1, "button_pink"); ItemUi.SetSprite(btn10, "button_gray"); }
        else if (enchantBtnIdx == 10) { ItemUi.SetSprite(btn1, "button_gray"); ItemUi.SetSprite(btn10, "button_pink"); }
        if (Pet == null) return;
        HeroUi.Count(enchantPointText, ItemUi.N(Price()));
    }

    public void OnClickEnchantSelectBtn(int btnIdx)
    {
        enchantBtnIdx = btnIdx;
        UpdateEnchantUI();
    }

    public void OnClickEnchantBtn()
    {
        if (Pet is not { } p) return;
        int price = Price();
        // Missing player data counts as zero points, and a balance equal to the price passes.
        if ((D?.EnchantPoint ?? 0) < price)
        {
            ItemUi.RedToast("uiServerMsg17");
            return;
        }
        string now = "+" + Util.ConvertUnitFromNum(p.addAtk) + "%";
        string after = "+" + Util.ConvertUnitFromNum(new BigInteger(10 + FormulaController.CalcAtkToBasePat(p.patEnchant, enchantBtnIdx))) + "%";
        // Names the level before and after: level 5 with ten levels chosen reads 5 and 15. Nothing
        // is sent or spent until the dialog answers 1.
        AlertLayer.Show(0, (int)AlertType.CancelConfirm,
            VQ_Lang.GetText("uiGuildPatEnchantText", price, p.patEnchant, now, p.patEnchant + enchantBtnIdx, after), "", result =>
            {
                if (result != 1) return;
                InFlight.Hold(enchantBtn, ReqEnchantPat());
            });
    }

    public void OnClickPatBtn() => AlertLayer.Show(VQ_Lang.GetText("uiPatInfo"));

    public PendingCommand ReqEnchantPat() => NetCommand.Of("ep").Add("enchant", enchantBtnIdx).Send(OnResEnchantPat, true);

    public void OnResEnchantPat(JsonObject root)
    {
        if (!CommandReply.Accept(root, "ep", res =>
            {
                // Stays null when the reply carries no pet record, and the stored level is then
                // kept.
                int? enchant = JsonRead.OptObj(res, "resPat") is { } pat ? JsonRead.Int(pat, "enchant") : null;
                return (Enchant: enchant, EPoint: Balance.Read(res, "ePoint"));
            }, out var r)) return;
        if (D is not { } d) return;
        if (d.csPat is { } pet)
        {
            if (r.Enchant is int e) pet.csUnitData.patEnchant = e;
            // Must follow the level's assignment and precede the redraw, since the status is
            // worked out from the pet and the labels below read it.
            GameUtil.SetPatStatus(GameMode.Normal, d.csGod, pet, d.heroes, false, true, false);
        }
        d.EnchantPoint = r.EPoint;
        UpdatePatInfo();
        UpdateEnchantUI();
        if (enchantBtn != null) enchantBtn.Interactable = true;
    }

    /// <summary>The pet skills show only with a guild; the list keeps its scroll position.</summary>
    public void UpdateView()
    {
        // A missing guild record and one numbered below 1 both count as having no guild.
        bool noGuild = D?.csGuild is not { no: >= 1 };
        noGuildText?.GameObject.SetActive(noGuild);
        ReloadTable();
    }

    public void ReloadTable()
    {
        if (listView == null) return;
        // Shown together with its panel, the list wakes after the panel: its rows come a frame later.
        if (listView.Scroll is null)
        {
            StartRoutine(ReloadNextFrame());
            return;
        }
        // Set before the source is handed over, because the source reads its row count from this
        // field.
        _rows = D?.csGuild is { no: >= 1 } ? D.patSkills.Count : 0;
        listView.SetSource(_source ??= new SkillRows(this), keepPosition: true);
    }

    private int _rows;
    private SkillRows? _source;

    private System.Collections.IEnumerator ReloadNextFrame()
    {
        // Waits a single frame and checks again; if the list is still not awake it gives up until
        // the next reload, instead of starting a routine every frame.
        yield return null;
        if (listView?.Scroll is not null) ReloadTable();
    }

    public const string CellKey = "PatSkillCell";

    /// <summary>The list's rows: pet skill index + 1 at position index.</summary>
    private sealed class SkillRows(PatPanel panel) : IListSource
    {
        public int RowCount => panel._rows;
        public float RowHeight(int index) => 120f;
        public string TemplateKey(int index) => CellKey;
        public void Bind(GameObject cell, int index)
        {
            // Skills are keyed from 1, so row 0 shows skill 1. A row whose key is absent leaves
            // its cell untouched.
            if (D is not { } d || index < 0 || index >= d.patSkills.Count || !d.patSkills.TryGetValue(index + 1, out var skill)) return;
            var c = cell.GetComponent<PatSkillCell>();
            c?.SetData(index, skill);
            c?.UpdateSkill();
        }
    }
}
