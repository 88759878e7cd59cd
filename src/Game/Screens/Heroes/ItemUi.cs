using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>Small shared pieces of the item screens: button sprites, refusal toasts and the option value texts.</summary>
public static class ItemUi
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>Interface sprite by file name; until the packed art has it, a drawn button face of the same name.</summary>
    public static Sprite UISprite(string fileName) => WidgetKit.Face(fileName);

    /// <summary>Gives a button's image an interface sprite (white tint, so the sprite's own colour shows).</summary>
    public static void SetSprite(Image? image, string fileName) => WidgetKit.SetFace(image, fileName);

    public static void SetSprite(Button? button, string fileName) => SetSprite(button?.GetComponent<Image>(), fileName);

    /// <summary>The red toast of a refused local check.</summary>
    public static void RedToast(string key) => ToastLayer.Show(VQ_Lang.GetText(key), Red);

    public static void Click() => VQ_Sound.Instance?.PlayEffect("click");

    public static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public static void SetActive(Component? c, bool on) => c?.GameObject.SetActive(on);

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private sealed class ReportedOptions { public readonly HashSet<int> numbers = new(); }

    /// <summary>
    /// The option row of a number, or none when the tables lack it: such a slot is drawn as empty instead
    /// of failing the whole screen, and the gap is logged once per number.
    /// </summary>
    public static CfgOption? Option(int no)
    {
        var data = VQ_Data.Instance;
        if (data != null && data.cfgOptions.TryGetValue(no, out var row)) return row;
        var reported = GameHost.CurrentOrNull?.Statics.Get<ReportedOptions>().numbers;
        if (reported == null || reported.Add(no)) Log.Warning("item screens: option " + N(no) + " has no row in the option table");
        return null;
    }

    /// <summary>A sub option's value by its kind and reach (wearer only or all heroes), or none for another pair.</summary>
    public static int? SubValue(Item item, CfgOption o, int addGradeS, int addEnchant)
    {
        bool all = o.typeM == "AH";
        if (o.typeM != "H" && !all) return null;
        return o.typeS switch
        {
            "ATK" => all ? FormulaController.CalcItemAtkToSubAllHero(item, addGradeS, addEnchant) : FormulaController.CalcItemAtkToSubHero(item, addGradeS, addEnchant),
            "HP" => all ? FormulaController.CalcItemHpToSubAllHero(item, addGradeS, addEnchant) : FormulaController.CalcItemHpToSubHero(item, addGradeS, addEnchant),
            "ASPD" => all ? FormulaController.CalcItemAspdToSubAllHero(item, addGradeS, addEnchant) : FormulaController.CalcItemAspdToSubHero(item, addGradeS, addEnchant),
            "CRIC" => all ? FormulaController.CalcItemCricToSubAllHero(item, addGradeS, addEnchant) : FormulaController.CalcItemCricToSubHero(item, addGradeS, addEnchant),
            "CRID" => all ? FormulaController.CalcItemCridToSubAllHero(item, addGradeS, addEnchant) : FormulaController.CalcItemCridToSubHero(item, addGradeS, addEnchant),
            "RESI" => all ? FormulaController.CalcItemResiToSubAllHero(item, addGradeS, addEnchant) : FormulaController.CalcItemResiToSubHero(item, addGradeS, addEnchant),
            _ => null,
        };
    }

    /// <summary>A sub option value text: percent kinds with "+..%", CRID with "..%", the rest with "+..".</summary>
    public static string SubText(string typeS, string number) => typeS switch
    {
        "ATK" or "HP" => "+" + number + "%",
        "CRID" => number + "%",
        _ => "+" + number,
    };

    /// <summary>The base option value (ATK or HP kinds only), or none.</summary>
    public static int? BaseValue(Item item, CfgOption o, int addGradeS, int addEnchant) => o.typeS switch
    {
        "ATK" => FormulaController.CalcItemAtkToBaseHero(item, addGradeS, addEnchant),
        "HP" => FormulaController.CalcItemHpToBaseHero(item, addGradeS, addEnchant),
        _ => null,
    };

    public static string OptionName(int no) => VQ_Lang.GetText("OPTION_" + N(no));

    public static string Unit(int value) => Util.ConvertUnitFromNum(new BigInteger(value));

    public static string Unit2(int value) => Util.ConvertUnitFromNum2(new BigInteger(value));

    /// <summary>The player's hero whose record number is <paramref name="rHeroNo"/>, or none.</summary>
    public static Battle.Unit? Wearer(int rHeroNo)
    {
        var data = VQ_Data.Instance;
        if (data == null || rHeroNo < 1) return null;
        foreach (var h in data.heroes.Values)
            if (h != null && h.csUnitData.rNo == rHeroNo) return h;
        return null;
    }

    /// <summary>Lays a row out as icon, cost and label centred on their button, 15 units between cost and label.</summary>
    public static void CentreIconCostLabel(RectTransform? icon, Label? cost, Label? label)
    {
        if (icon == null || cost == null || label == null) return;
        var costRt = cost.RectTransform;
        var labelRt = label.RectTransform;
        float costW = cost.PreferredWidth, labelW = label.PreferredWidth;
        costRt.Size = new Vector2(costW + 1, costRt.Size.Y);
        float iconX = -(icon.Size.X + costW + 15 + labelW) * 0.5f;
        icon.LocalPosition = new Vector3(iconX, icon.LocalPosition.Y, 0);
        float costX = iconX + icon.Size.X;
        costRt.LocalPosition = new Vector3(costX, costRt.LocalPosition.Y, 0);
        labelRt.LocalPosition = new Vector3(costX + costW + 15, labelRt.LocalPosition.Y, 0);
    }
}
