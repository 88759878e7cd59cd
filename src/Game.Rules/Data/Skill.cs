using System.Numerics;
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>One owned skill at a level: a hero skill, a god active or passive skill, or a monster skill.</summary>
public sealed class Skill
{
    public CfgSkill cfgSkill = new();
    public int rNo;
    public int rHeroNo;
    public int lv;
    /// <summary>Running cool-down in seconds, counted by the battle.</summary>
    public float coolTime;
    public float maxCoolTime;
    public int repeatCnt;

    /// <summary>Fills the record from one server object: "s_no", "r_no" and "lv" required, "r_hero_no" optional.</summary>
    public void InitData(JsonObject data, IReadOnlyDictionary<int, CfgSkill> cfgSkills)
    {
        int sNo = JsonRead.Int(data, "s_no");
        if (!cfgSkills.TryGetValue(sNo, out var row))
            throw new JsonDataException("s_no", $"skill {sNo} has no configuration row");
        int r = JsonRead.Int(data, "r_no");
        int hero = 0;
        JsonRead.TryInt(data, "r_hero_no", ref hero);
        int level = JsonRead.Int(data, "lv");
        cfgSkill = row; rNo = r; rHeroNo = hero; lv = level;
        maxCoolTime = row.maxCoolTime;
        coolTime = 0;
        repeatCnt = 0;
    }

    /// <summary>A monster's skill at level 1.</summary>
    public void InitDataToMonster(int skillNo, IReadOnlyDictionary<int, CfgSkill> cfgSkills)
    {
        if (!cfgSkills.TryGetValue(skillNo, out var row))
            throw new JsonDataException("s_no", $"skill {skillNo} has no configuration row");
        cfgSkill = row;
        rNo = 0;
        rHeroNo = 0;
        lv = 1;
        maxCoolTime = row.maxCoolTime;
        coolTime = 0;
    }

    public Skill CloneObject() => new()
    {
        cfgSkill = cfgSkill, rNo = rNo, rHeroNo = rHeroNo, lv = lv,
        coolTime = coolTime, maxCoolTime = maxCoolTime, repeatCnt = repeatCnt,
    };
}

/// <summary>One skill of the guild pet at a level (0 = not learned).</summary>
public sealed class PatSkill
{
    public CfgPatSKill cfgSkill = new();
    public int lv;
    public int resetCnt;

    public void InitData(JsonObject data, IReadOnlyDictionary<int, CfgPatSKill> cfgPatSkills)
    {
        int sNo = JsonRead.Int(data, "s_no");
        if (!cfgPatSkills.TryGetValue(sNo, out var row))
            throw new JsonDataException("s_no", $"pet skill {sNo} has no configuration row");
        int level = JsonRead.Int(data, "lv");
        int resets = 0;
        JsonRead.TryInt(data, "reset_cnt", ref resets);
        cfgSkill = row; lv = level; resetCnt = resets;
    }

    /// <summary>The values of the description; pet skill 1 also tells the extra rebirth points at the given wave.</summary>
    internal object[] DescArgs(int curWave) => cfgSkill.no switch
    {
        1 => [FormulaController.CalcPatSkillToFloat(this), FormulaController.CalcPatSkillToRebirth(this, curWave) + 350],
        8 => [FormulaController.CalcPatSkillToFloat(this)],
        _ => [FormulaController.CalcPatSkillToInt(this) * 0.01f],
    };

    /// <summary>A copy with the row and the level; its reset count is 0.</summary>
    public PatSkill CloneObject() => new() { cfgSkill = cfgSkill, lv = lv, resetCnt = 0 };
}

/// <summary>The god: its skills, its computed tap stats, its awakening and the player-fight rank data.</summary>
public sealed class God
{
    public UnitType unitType = UnitType.None;
    public int maxPassiveCnt;
    public int icon;
    public int awaken;
    /// <summary>Learned god skills by skill number, in the order they were added.</summary>
    public OrderedDictionary<int, Skill>? skills;
    public BigInteger atk;
    public BigInteger criAtk;
    public float cric;
    public int crid;
    public BigInteger addAtk;
    public float addCric;
    public int addCrid;
    public int awakenAtk = 10;
    public int myTier, myScore, myRank;
    public int enemyTier, enemyScore, enemyRank;
    public int enemyUserNo;
    public string enemeyNick = "";
    public int wave = 1, bestWave = 1;

    /// <summary>Empties the skill map, creating it when missing.</summary>
    public void InitData()
    {
        if (skills is null) skills = new OrderedDictionary<int, Skill>();
        else skills.Clear();
    }

    /// <summary>Clears the computed stats before a recompute; skills and identity stay.</summary>
    public void ResetData()
    {
        atk = 0; criAtk = 0; addAtk = 0;
        cric = 0; addCric = 0;
        crid = 0; addCrid = 0;
        awakenAtk = 10;
    }

    /// <summary>Every key optional; an absent key keeps its field.</summary>
    public void SetJsonData(JsonObject data)
    {
        int userNo = enemyUserNo, maxPassive = maxPassiveCnt, ic = icon, aw = awaken, cur = wave, best = bestWave;
        string nick = enemeyNick;
        JsonRead.TryInt(data, "user_no", ref userNo);
        JsonRead.TryInt(data, "max_passive_cnt", ref maxPassive);
        JsonRead.TryInt(data, "god_icon", ref ic);
        JsonRead.TryInt(data, "god_awaken", ref aw);
        JsonRead.TryStr(data, "nick", ref nick);
        JsonRead.TryInt(data, "cur_wave", ref cur);
        JsonRead.TryInt(data, "best_wave", ref best);
        enemyUserNo = userNo; maxPassiveCnt = maxPassive; icon = ic; awaken = aw; enemeyNick = nick;
        wave = cur; bestWave = best;
    }

    /// <summary>Files a skill under its skill number; a number already held keeps its first record.</summary>
    public void AddSkill(Skill skill)
    {
        skills ??= new OrderedDictionary<int, Skill>();
        skills.TryAdd(skill.cfgSkill.no, skill);
    }
}
