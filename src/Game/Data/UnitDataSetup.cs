using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using Game.Framework;

namespace Game.Data;

/// <summary>
/// The stat sheet's set-up from the running game: heroes from the player's tables, monsters at the wave,
/// level and element of the mode being played, and the guild raid boss's share of hit points left.
/// </summary>
public static class UnitDataSetup
{
    /// <summary>A draw from [0, 99] of a random source, for a sheet whose buffs land by that source.</summary>
    public static Func<float> BuffDraw(this IRandom random) => () => random.Range(0f, 99f);

    /// <summary>A hero or enemy hero from its server record, with the running state's hero table.</summary>
    public static void InitHeroData(this UnitData u, UnitType unitType, JsonObject hero) =>
        u.InitHeroData(unitType, hero, VQ_Data.Instance?.cfgHeros);

    /// <summary>A monster of the endless modes at the current wave.</summary>
    public static void InitMonsterData(this UnitData u, UnitType unitType, int monsterNo)
    {
        var state = VQ_Data.Instance;
        int wave = state?.wave ?? 1;
        int set = VQ_Res.Instance?.monsterAttr ?? 0;
        u.InitMonster(unitType, monsterNo, wave, wave, state?.csGod, set / 2 % 6);
    }

    /// <summary>The dragon of the dragon raid at a raid level.</summary>
    public static void InitRaidDragonData(this UnitData u, UnitType unitType, int monsterNo, int raidLv) =>
        u.InitMonster(unitType, monsterNo,
            GameUtil.GetSubBattle(GameMode.DragonRaid, raidLv, false),
            GameUtil.GetSubBattle(GameMode.DragonRaid, raidLv, true), null, 2);

    /// <summary>A monster of the daily dungeon at a dungeon level.</summary>
    public static void InitTodayData(this UnitData u, UnitType unitType, int monsterNo, int todayLv) =>
        u.InitMonster(unitType, monsterNo,
            GameUtil.GetSubBattle(GameMode.Today, todayLv, false),
            GameUtil.GetSubBattle(GameMode.Today, todayLv, true), null,
            GameUtil.GetTodayAttr(VQ_Data.Instance?.today ?? -1));

    /// <summary>The boss of the guild raid at a raid level; it starts with the hit points the guild left it.</summary>
    public static void InitGuildRaidData(this UnitData u, UnitType unitType, int monsterNo, int raidLv)
    {
        u.InitMonster(unitType, monsterNo,
            GameUtil.GetSubBattle(GameMode.GuildRaid, raidLv, false),
            GameUtil.GetSubBattle(GameMode.GuildRaid, raidLv, true), null, 4);
        double left = VQ_Data.Instance?.guildRaidHp ?? 0;
        if (left > 0)
        {
            int t = TruncateToInt(left * 1000.0);
            u.hp = u.maxHp * t / 100000;
        }
    }

    /// <summary>
    /// The common monster steps. A monster number without a configuration row is logged and the monster
    /// gets an empty row, so the battle goes on with a unit that has the wave's stats.
    /// </summary>
    private static void InitMonster(this UnitData u, UnitType type, int monsterNo, int atkWave, int hpWave, God? goldGod, int element)
    {
        u.unitType = type;
        var monsters = VQ_Data.Instance?.cfgMonsters;
        if (monsters is not null && monsters.TryGetValue(monsterNo, out var row)) u.cfgUnit = row;
        else
        {
            Log.Error($"UnitData: monster {monsterNo} has no configuration row");
            u.cfgUnit = new CfgUnit { no = monsterNo };
        }
        u.atk = FormulaController.CalcMonsterAtkToWave(atkWave, false);
        u.nAtk = u.atk;
        u.maxHp = FormulaController.CalcMonsterHpToWave(hpWave, false);
        u.hp = u.maxHp;
        u.aspd = u.cfgUnit.aspd;
        u.dropGold = FormulaController.CalcMonsterGoldToWave(VQ_Data.Instance?.wave ?? 1, false, goldGod);
        u.attr = element;
        u.ResetBuff();
    }

    /// <summary>A double truncated towards zero to 32 bits; out of range saturates, NaN gives 0.</summary>
    private static int TruncateToInt(double x)
    {
        if (double.IsNaN(x)) return 0;
        if (x >= int.MaxValue) return int.MaxValue;
        if (x <= int.MinValue) return int.MinValue;
        return (int)x;
    }

    /// <summary>The guild raid boss's hit points lost in this fight, in percent; 0 for a unit without maximum hit points.</summary>
    public static double GetHpPercent3(this UnitData u)
    {
        double left = VQ_Data.Instance?.guildRaidHp ?? 0;
        if (left <= 0 || u.maxHp.IsZero) return 0;
        return left - (double)(u.hp * 1000000 / u.maxHp) * (double)0.0001f;
    }
}
