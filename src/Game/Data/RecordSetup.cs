using System.Text.Json.Nodes;
using Game.Framework;

namespace Game.Data;

/// <summary>
/// What the owned records take from the running game: the configuration tables of the player state they
/// are read against, and the descriptions in the current language.
/// </summary>
public static class RecordSetup
{
    /// <summary>Fills the record from one server object with the row of the running state's skill table.</summary>
    public static void InitData(this Skill skill, JsonObject data) => skill.InitData(data, VQ_Data.CurrentTables.cfgSkills);

    public static void InitDataToMonster(this Skill skill, int skillNo) => skill.InitDataToMonster(skillNo, VQ_Data.CurrentTables.cfgSkills);

    public static void InitData(this PatSkill patSkill, JsonObject data) => patSkill.InitData(data, VQ_Data.CurrentTables.cfgPatSkills);

    /// <summary>Fills the record from one server object with the row of the running state's item table.</summary>
    public static void InitData(this Item item, JsonObject data) => item.InitData(data, VQ_Data.CurrentTables.cfgItems);

    /// <summary>Fills the record from one server object with the row of the running state's rune table.</summary>
    public static void InitData(this Rune rune, JsonObject data) => rune.InitData(data, VQ_Data.CurrentTables.cfgRunes);

    /// <summary>
    /// The skill's description: the text of "SKILL_DESC_{0}" with the values of this record's level, so
    /// a clone with a raised level describes the next level. The text's placeholders decide how the
    /// numbers print; a text asking for more values than the skill has is shown as it stands.
    /// </summary>
    public static string GetDesc(this Skill skill) => DataText.Format(DataText.Get("SKILL_DESC_{0}", skill.cfgSkill.no), skill.DescArgs());

    /// <summary>The values a skill's description is formatted with, by skill number.</summary>
    internal static object[] DescArgs(this Skill skill)
    {
        var c = skill.cfgSkill;
        int lv = skill.lv;
        float maxCoolTime = skill.maxCoolTime;
        float Cent(int v) => v * 0.01f;
        switch (c.no)
        {
            case 10:
                return [Cent(FormulaController.CalcSkillToInt(skill)),
                    FormulaController.CalcBuffTimeToSkillLv(c.buffNo, c.buffTime, c.buffVal, lv), maxCoolTime];
            case 11: case 20: case 21: case 30: case 40: case 41: case 50: case 51: case 101: case 102:
                return [Cent(FormulaController.CalcSkillToInt(skill)), maxCoolTime];
            case 31: case 103:
                return [FormulaController.CalcBuffTimeToSkillLv(c.buffNo, c.buffTime, c.buffVal, lv),
                    Cent(FormulaController.CalcBuffValToSkillLv(c.buffNo, c.buffVal, c.addVal, lv)), maxCoolTime];
            case 200:
                return [Util.ConvertUnitFromNum2(FormulaController.CalcSkillBaseToInt(skill)), Cent(FormulaController.CalcSkillSubToMutli(skill))];
            case 201:
                return [FormulaController.CalcSkillToFloat(skill), Cent(FormulaController.CalcSkillSubToMutli(skill))];
            case 202:
                return [Cent(FormulaController.CalcSkillToInt(skill)) + 1f, Cent(FormulaController.CalcSkillSubToMutli(skill))];
            case 203: case 204:
                return [FormulaController.CalcDecreaseCoolTime(skill, null), Cent(FormulaController.CalcSkillSubToMutli(skill))];
            case 300: case 301:
                return [Cent(FormulaController.CalcSkillBaseToMutli(skill))];
            case 400:
                return [Cent(FormulaController.CalcAddGoldToMonsterKill(null, skill)), Cent(FormulaController.CalcSkillSubToMutli(skill))];
            case 401:
                return [Cent(FormulaController.CalcAddGoldToBossMonsterKill(null, skill)), Cent(FormulaController.CalcSkillSubToMutli(skill))];
            case 402: return [FormulaController.CalcBonusWaveChance(null, skill)];
            case 403: return [FormulaController.CalcEnchantPointToBonusWave(null, skill)];
            case 404: return [FormulaController.CalcSaleGoldToHeroLvUp(null, skill)];
            case 405: return [FormulaController.CalcAddRebirth(null, skill)];
            case 406: return [FormulaController.CalcWaveMonsterCnt(null, skill)];
            case 407: return [FormulaController.CalcDecreaseWave(null, skill)];
            case 408: return [FormulaController.CalcMaxGameTime(null, skill)];
            default: return [0];
        }
    }

    /// <summary>The pet skill's description: the text of "PAT_SKILL_DESC_{0}" with its values at this level.</summary>
    public static string GetDesc(this PatSkill patSkill) =>
        DataText.Format(DataText.Get("PAT_SKILL_DESC_{0}", patSkill.cfgSkill.no), patSkill.DescArgs(VQ_Data.Instance?.Wave ?? 1));
}
