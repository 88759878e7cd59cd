/*
 * Shows how much damage each hero, the god and the pet dealt in a fight, as numbers with bars
 * scaled against one common total. InitData stores the mode and nicknames and, outside a player
 * fight, switches the layout to god and pet; Start fills the hero titles. UpdateUI then reads the
 * meter kept in VQ_Data and sends each value through Side and Row, where Fraction turns it into a
 * bar width. InitData has to come before UpdateUI, because the stored mode decides which total is
 * used and which second block is filled.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

using Vec3 = System.Numerics.Vector3;

namespace Game.Screens.Guild;

/// <summary>
/// The back side of a side-battle result: the damage of the fight just ended per hero (normal attack and
/// up to two skills), the god and the pet, or in a player fight the opponent's heroes beside the player's.
/// Bars share one total, so the two teams compare.
/// </summary>
public partial class DamageMeterPanel : Behaviour
{
    /// <summary>
    /// Heroes are numbered from 1 while the arrays start at 0, so hero k sits in slot k - 1 of each
    /// array sized by this constant. Slots for a skill the hero lacks are never written, and empty
    /// slots are tolerated.
    /// </summary>
    public const int Heroes = 5;

    public Label? resultBtnText, confirmBtnText;
    public RectTransform? contentRectTr;
    public Label? ourNickText, ourTotalDmgText;
    public Label?[] ourNormalAtkTitleText = new Label?[Heroes], ourNormalAtkDamageText = new Label?[Heroes];
    public RectTransform?[] ourNormalAtkRectTr = new RectTransform?[Heroes];
    public Label?[] ourSkillAtk1TitleText = new Label?[Heroes], ourSkillAtk1DamageText = new Label?[Heroes];
    public RectTransform?[] ourSkillAtk1RectTr = new RectTransform?[Heroes];
    public Label?[] ourSkillAtk2TitleText = new Label?[Heroes], ourSkillAtk2DamageText = new Label?[Heroes];
    public RectTransform?[] ourSkillAtk2RectTr = new RectTransform?[Heroes];
    public Label? enemyNickText, enemyTotalDmgText;
    public Label?[] enemyNormalAtkTitleText = new Label?[Heroes], enemyNormalAtkDamageText = new Label?[Heroes];
    public RectTransform?[] enemyNormalAtkRectTr = new RectTransform?[Heroes];
    public Label?[] enemySkillAtk1TitleText = new Label?[Heroes], enemySkillAtk1DamageText = new Label?[Heroes];
    public RectTransform?[] enemySkillAtk1RectTr = new RectTransform?[Heroes];
    public Label?[] enemySkillAtk2TitleText = new Label?[Heroes], enemySkillAtk2DamageText = new Label?[Heroes];
    public RectTransform?[] enemySkillAtk2RectTr = new RectTransform?[Heroes];
    public GameObject?[] enemeyObjs = [];
    public Label? godText;
    public Label?[] godAtkTitleText = new Label?[3], godAtkDamageText = new Label?[3];
    public RectTransform?[] godAtkRectTr = new RectTransform?[3];
    public GameObject?[] godObjs = [];
    public Label? patText, patAtkTitleText, patAtkDamageText;
    public RectTransform? patAtkRectTr;
    public GameObject?[] patObjs = [];
    public GameMode gameMode;
    public string ourNick = "", enemyNick = "";

    /// <summary>Whether a hero has a first and a second skill column (hero 1 one skill, hero 3 none).</summary>
    public static bool HasSkill1(int hero) => hero is 1 or 2 or 4 or 5;
    public static bool HasSkill2(int hero) => hero is 2 or 4 or 5;

    /// <summary>
    /// Hero titles depend only on the hero number, so they are set once here; the god and pet
    /// titles depend on the mode and are left to InitData.
    /// </summary>
    protected override void Start()
    {
        if (resultBtnText != null) resultBtnText.Text = VQ_Lang.GetText("uiBack");
        if (confirmBtnText != null) confirmBtnText.Text = VQ_Lang.GetText("uiCommonConfirm");
        for (int k = 1; k <= Heroes; k++)
        {
            foreach (var titles in new[] { ourNormalAtkTitleText, enemyNormalAtkTitleText }) Set(titles[k - 1], VQ_Lang.GetText("uiNormalAtk"));
            // The text key is built from the hero number: hero 2 reads SKILL_NAME_20 for the first
            // skill and, on the next line, SKILL_NAME_21 for the second. Hero 3 fails both checks
            // and gets only the normal attack title.
            if (HasSkill1(k)) foreach (var t in new[] { ourSkillAtk1TitleText, enemySkillAtk1TitleText }) Set(t[k - 1], VQ_Lang.GetText("SKILL_NAME_" + 10 * k));
            if (HasSkill2(k)) foreach (var t in new[] { ourSkillAtk2TitleText, enemySkillAtk2TitleText }) Set(t[k - 1], VQ_Lang.GetText("SKILL_NAME_" + (10 * k + 1)));
        }
    }

    private static void Set(Label? l, string text)
    {
        if (l != null) l.Text = text;
    }

    public void InitData(GameMode mode, string ourNick, string enemyNick)
    {
        gameMode = mode;
        this.ourNick = ourNick;
        this.enemyNick = enemyNick;
        // A player fight keeps the objects' current visibility and content size, since everything
        // below replaces the opponent's block with the god's and the pet's. The mode and nicknames
        // are stored before this return because UpdateUI needs them in both cases.
        if (mode == GameMode.PVP_5VS5) return;
        Set(godAtkTitleText[0], VQ_Lang.GetText("uiNormalAtk"));
        Set(godAtkTitleText[1], VQ_Lang.GetText("SKILL_NAME_101"));
        Set(godAtkTitleText[2], VQ_Lang.GetText("SKILL_NAME_102"));
        Set(patAtkTitleText, VQ_Lang.GetText("uiNormalAtk"));
        Set(godText, VQ_Lang.GetText("GRADE_M_3"));
        Set(patText, VQ_Lang.GetText("uiGuildTabBtn1"));
        foreach (var o in enemeyObjs) o?.SetActive(false);
        foreach (var o in godObjs) o?.SetActive(true);
        foreach (var o in patObjs) o?.SetActive(true);
        if (contentRectTr != null) contentRectTr.Size = new System.Numerics.Vector2(0, 1240);
    }

    /// <summary>A bar's share of the total in whole thousandths; 0 for nothing or no total.</summary>
    public static float Fraction(BigInteger v, BigInteger total) =>
        v <= 0 || total <= 0 ? 0f : (float)(v * 1000 / total) * 0.001f;

    /// <summary>
    /// The label shows the full amount while the bar's X scale is rounded down to thousandths. With
    /// a total of 2000, damage of 1 gives 1000 / 2000 = 0 in whole numbers, so the bar is empty
    /// although the label reads 1. Label and bar are checked separately, so either may be absent.
    /// </summary>
    private static void Row(Label? amount, RectTransform? bar, BigInteger v, BigInteger total)
    {
        if (amount != null) amount.Text = Util.ConvertUnitFromNum(v);
        if (bar != null) bar.LocalScale = new Vec3(Fraction(v, total), 1, 1);
    }

    /// <summary>
    /// Fills one team's columns; the caller passes that team's arrays with the shared total, so
    /// both teams go through the same code.
    /// </summary>
    private void Side(IReadOnlyDictionary<int, MeterSet> sets, Label?[] n, RectTransform?[] nb, Label?[] s1, RectTransform?[] s1b,
        Label?[] s2, RectTransform?[] s2b, BigInteger total)
    {
        for (int k = 1; k <= Heroes; k++)
        {
            // A hero without an entry in the meter is skipped, which leaves its labels and bars as
            // they were instead of setting them to zero.
            if (!sets.TryGetValue(k, out var set)) continue;
            Row(n[k - 1], nb[k - 1], set.normalAtk, total);
            if (HasSkill1(k)) Row(s1[k - 1], s1b[k - 1], set.skillAtk1, total);
            if (HasSkill2(k)) Row(s2[k - 1], s2b[k - 1], set.skillAtk2, total);
        }
    }

    public void UpdateUI()
    {
        if (VQ_Data.Instance?.dmgMeter is not { } m) return;
        bool pvp = gameMode == GameMode.PVP_5VS5;
        // In a player fight the larger team total is the full length for both sides. With 600
        // against 900 the total is 900, so 300 damage gives 300 * 1000 / 900 = 333, a scale of
        // 0.333, on either side. Scaling each team by its own total would make equal damage look
        // different.
        var total = pvp ? (m.ourTotalDmg > m.enemyTotalDmg ? m.ourTotalDmg : m.enemyTotalDmg) : m.ourTotalDmg;
        ourNickText?.SetPlainText(ourNick);
        if (ourTotalDmgText != null) ourTotalDmgText.Text = Util.ConvertUnitFromNum(m.ourTotalDmg);
        Side(m.ourSet, ourNormalAtkDamageText, ourNormalAtkRectTr, ourSkillAtk1DamageText, ourSkillAtk1RectTr, ourSkillAtk2DamageText, ourSkillAtk2RectTr, total);
        // The god and pet rows are filled only in these three modes, and their bars are measured
        // against the player's team total. Any mode that is neither one of these nor the player
        // fight updates just the player's own side.
        if (gameMode is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid)
        {
            Row(godAtkDamageText[0], godAtkRectTr[0], m.godSet.normalAtk, total);
            Row(godAtkDamageText[1], godAtkRectTr[1], m.godSet.skillAtk1, total);
            Row(godAtkDamageText[2], godAtkRectTr[2], m.godSet.skillAtk2, total);
            Row(patAtkDamageText, patAtkRectTr, m.patSet.normalAtk, total);
        }
        else if (pvp)
        {
            enemyNickText?.SetPlainText(enemyNick);
            if (enemyTotalDmgText != null) enemyTotalDmgText.Text = Util.ConvertUnitFromNum(m.enemyTotalDmg);
            Side(m.enemySet, enemyNormalAtkDamageText, enemyNormalAtkRectTr, enemySkillAtk1DamageText, enemySkillAtk1RectTr,
                enemySkillAtk2DamageText, enemySkillAtk2RectTr, total);
        }
    }
}
