// temporary: replaced when the real one lands
using System.Numerics;

namespace Game.Data;

/// <summary>The balance formulas the rules call, in simple stand-in forms.</summary>
public static partial class FormulaController
{
    /// <summary>
    /// One number for an item's strength, scaled or offset by the item formulas below. With gradeS
    /// 3, enchant 5 and gradeM 2 it is 3 * 10 + 5 + 2 = 37; overflow wraps.
    /// </summary>
    private static int Lv(Item i) => unchecked(i.gradeS * 10 + i.enchant + i.cfgItem.gradeM);

    public static int CalcItemAtkToBaseHero(Item item, int addGradeS, int addEnchant) => Lv(item) * 7;
    public static int CalcItemHpToBaseHero(Item item, int addGradeS, int addEnchant) => Lv(item) * 5;
    public static int CalcItemAspdToBaseHero(Item item, int addGradeS, int addEnchant) => Lv(item);
    public static int CalcItemAtkToSubHero(Item item, int addGradeS, int addEnchant) => Lv(item) * 3;
    public static int CalcItemHpToSubHero(Item item, int addGradeS, int addEnchant) => Lv(item) * 2;
    public static int CalcItemAspdToSubHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 1;
    public static int CalcItemCricToSubHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 2;
    public static int CalcItemCridToSubHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 3;
    public static int CalcItemResiToSubHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 4;
    public static int CalcItemAtkToSubAllHero(Item item, int addGradeS, int addEnchant) => Lv(item) * 4;
    public static int CalcItemHpToSubAllHero(Item item, int addGradeS, int addEnchant) => Lv(item) * 6;
    public static int CalcItemAspdToSubAllHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 5;
    public static int CalcItemCricToSubAllHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 6;
    public static int CalcItemCridToSubAllHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 7;
    public static int CalcItemResiToSubAllHero(Item item, int addGradeS, int addEnchant) => Lv(item) + 8;
    /// <summary>
    /// Only gradeS 3 to 5 give a value; other grades give 0. Grade 4 gives 300 here and 600 in the
    /// HP counterpart.
    /// </summary>
    public static int CalcItemAtkToMulti(Item item) => item.gradeS switch { 3 => 200, 4 => 300, 5 => 400, _ => 0 };
    public static int CalcItemHpToMulti(Item item) => item.gradeS switch { 3 => 400, 4 => 600, 5 => 800, _ => 0 };
    public static BigInteger CalcItemAwakenAtk(Item item, int addGradeS, int addAwaken) => item.awaken * 11;
    public static BigInteger CalcItemAwakenHp(Item item, int addGradeS, int addAwaken) => item.awaken * 13;

    /// <summary>
    /// Linear in the enchant, with addEnchant on top of the rune's own: base 10, step 2, enchant 3
    /// and addEnchant 1 give 18.
    /// </summary>
    public static float CalcRuneToFloat(Rune rune, int addEnchant) =>
        rune.cfgRune.baseVal + rune.cfgRune.addVal * (float)(rune.enchant + addEnchant);

    /// <summary>
    /// A given skill decides alone: with a number other than 203 or 204 the result is 0 and the
    /// rune is not looked at. With neither argument the result is 0.
    /// </summary>
    public static float CalcDecreaseCoolTime(Skill? skill, Rune? rune)
    {
        if (skill is not null)
            return skill.cfgSkill.no is 203 or 204 ? (float)(skill.cfgSkill.baseVal + skill.cfgSkill.addVal * (skill.lv - 1)) : 0f;
        // Enchant counts from 0, so an unenchanted rune gives baseVal; skill levels count from 1,
        // hence the lv - 1 above.
        if (rune is not null && rune.cfgRune.ruType == "COOL_DOWN") return rune.cfgRune.baseVal + rune.cfgRune.addVal * rune.enchant;
        return 0f;
    }

    /// <summary>
    /// Level 1 gives baseVal and each further level one addVal. Levels of 0 or less are held at
    /// baseVal, since lv - 1 would otherwise go below it.
    /// </summary>
    public static int CalcSkillToInt(Skill skill) =>
        skill.lv <= 0 ? skill.cfgSkill.baseVal : unchecked(skill.cfgSkill.baseVal + skill.cfgSkill.addVal * (skill.lv - 1));
    public static float CalcSkillToFloat(Skill skill) => (float)(skill.cfgSkill.baseVal + skill.cfgSkill.addVal * (skill.lv - 1));
    /// <summary>
    /// Counts the full level twice, so base 100, step 10 and level 3 give 160, where CalcSkillToInt
    /// gives 120.
    /// </summary>
    public static int CalcSkillBaseToInt(Skill skill) => skill.cfgSkill.baseVal + skill.cfgSkill.addVal * skill.lv * 2;
    public static int CalcSkillBaseToMutli(Skill skill) => skill.cfgSkill.baseVal + skill.lv * 3;
    public static int CalcSkillSubToMutli(Skill skill) => skill.cfgSkill.subVal + skill.lv;

    public static int CalcGodAwakenAtk(God god, int addAwaken) => (god.awaken + addAwaken) * 10 + 10;
    public static int GetTransValue(GameMode gameMode, bool isAtk, int trans) => trans * 10;

    /// <summary>
    /// Percentages apply in stages, each division dropping the fraction, so their order affects the
    /// result. Level 10, awaken 5, addAtk 20 and addAllAtk 30 give 105 * 150 / 100 = 157; multiAtk
    /// 200 makes it 314, godMutliAtk 150 makes it 471, and buffAtk 10 makes it 518.
    /// </summary>
    public static BigInteger CalcHeroAtk(GameMode gameMode, God? god, UnitData unitData, bool isLvOne, bool isContainBuff)
    {
        // Replaces the level only; awaken and the bonuses still count.
        int lv = isLvOne ? 1 : unitData.lv;
        BigInteger a = (BigInteger)(lv * 10 + unitData.awaken) * (100 + unitData.addAtk + unitData.addAllAtk) / 100;
        // Both are whole factors in percent, not bonuses: 100 leaves the attack unchanged and 0
        // makes it zero.
        a = a * unitData.multiAtk / 100 * unitData.godMutliAtk / 100;
        if (isContainBuff) a = a * (100 + unitData.buffAtk) / 100;
        return a;
    }

    public static BigInteger CalcHeroNormalAtk(GameMode gameMode, int awaken, BigInteger atk) => atk / 2;

    /// <summary>
    /// Staged like CalcHeroAtk, but awaken and buffs do not enter. Level 10 with addHp 20 and
    /// addAllHp 30 gives 500 * 150 / 100 = 750.
    /// </summary>
    public static BigInteger CalcHeroHp(GameMode gameMode, God? god, UnitData unitData, bool isLvOne)
    {
        int lv = isLvOne ? 1 : unitData.lv;
        BigInteger h = (BigInteger)(lv * 50) * (100 + unitData.addHp + unitData.addAllHp) / 100;
        return h * unitData.multiHp / 100 * unitData.godMultiHp / 100;
    }

    public static float CalcHeroAspd(UnitData unitData) => unitData.cfgUnit.aspd + unitData.addAspd + unitData.addAllAspd + unitData.buffAspd;
    public static float CalcHeroCric(UnitData unitData) => unitData.addCric + unitData.addAllCric + 5f;
    public static float CalcHeroResi(UnitData unitData) => unitData.addResi + unitData.addAllResi;
    public static int CalcHeroCrid(UnitData unitData) => unchecked(unitData.addCrid + unitData.addAllCrid + 150);
    /// <summary>
    /// Works from the atk and crid already stored in the unit, so both must be set first. Crid is a
    /// percentage: atk 200 at the base of 150 gives 300.
    /// </summary>
    public static BigInteger CalcHeroCriAtk(GameMode gameMode, UnitData unitData) => unitData.atk * unitData.crid / 100;
    public static BigInteger CalcHeroNormalCriAtk(GameMode gameMode, UnitData unitData) => unitData.nAtk * unitData.crid / 100;

    /// <summary>
    /// Needs each hero's godAtk filled beforehand; with no heroes the result is 0, whatever addAtk
    /// is.
    /// </summary>
    public static BigInteger CalcGodAtk(God god, IEnumerable<UnitData> heroes)
    {
        BigInteger sum = 0;
        foreach (var h in heroes) sum += h.godAtk;
        // Applied to the sum, so the fraction is dropped once: two heroes of 5 with addAtk 10 give
        // 11, where rounding each would give 10.
        return sum * (100 + god.addAtk) / 100;
    }

    public static float CalcGodCric(God god) => god.addCric + 10f;
    public static int CalcGodCrid(God god) => unchecked(god.addCrid + 200);
    public static BigInteger CalcGodCriAtk(God god) => god.atk * god.crid / 100;

    public static int CalcAtkToBasePat(int enchant, int addEnchant) => (enchant + addEnchant) * 10;
    public static int CalcPatSkillToInt(PatSkill patSkill) => patSkill.cfgSkill.baseVal + patSkill.cfgSkill.addVal * (patSkill.lv - 1);

    /// <summary>
    /// Value of a passive, either from the given skill, whose number is not compared with no, or
    /// from the god's skill of that number. Descriptions use the first way, passing a null god.
    /// </summary>
    private static int GodPassive(God? god, Skill? skill, int no)
    {
        // A null god, a null skill table and a missing number all give 0, meaning no effect. Past
        // this line skill is non-null, as the lookup assigns the parameter itself.
        if (skill is null && (god?.skills is null || !god.skills.TryGetValue(no, out skill))) return 0;
        return skill.cfgSkill.baseVal + skill.cfgSkill.addVal * (skill.lv - 1);
    }

    public static int CalcDecreaseWave(God? god, Skill? skill) => GodPassive(god, skill, 407);
    public static int CalcWaveMonsterCnt(God? god, Skill? skill) => GodPassive(god, skill, 406);
    public static float CalcMaxGameTime(God? god, Skill? skill) => GodPassive(god, skill, 408);

    /// <summary>
    /// The cast comes before the multiplication, so a large wave cannot overflow int.
    /// </summary>
    public static BigInteger CalcMonsterHpToWave(int wave, bool onlyNoBoss) => (BigInteger)wave * 100;
    public static BigInteger CalcGoldPerWave(int wave) => (BigInteger)wave * 1000;
    /// <summary>
    /// Integer division: waves 1 to 9 give 0 and wave 25 gives 2.
    /// </summary>
    public static int GetItemEnchantToDrop(int wave, int gradeS) => wave / 10;
    /// <summary>
    /// With gradeM 2, gradeS 3 and enchant 5 this is 55.
    /// </summary>
    public static int GetEnchantPointToDismantle(int gradeM, int gradeS, int enchant) => (gradeM + gradeS) * 10 + enchant;
    public static int GetRebirthPointToRebirth(int wave, God? god) => wave / 2;
}
