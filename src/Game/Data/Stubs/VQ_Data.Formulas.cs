// temporary: replaced when the real one lands
using System.Numerics;
using Game.Framework;

namespace Game.Data;

/// <summary>The members of the player state that the stat sheet and the balance formulas read.</summary>
public partial class VQ_Data : Singleton<VQ_Data>
{
    public GameMode gameMode;
    public int factorHPToPVP = 1;
    public int factorAtkToDragonRaid = 10;
    public int factorHPToDragonRaid = 10;
    public int wave;
    public int today = -1;
    public double guildRaidHp = 100.0;
    public int guildRaidBalanceVal = 1;
    public int serverTime = -1;
    public AdInfo Ad = new();

    public readonly ConfigTables cfg = new();
    public Dictionary<int, CfgUnit> cfgHeros => cfg.cfgHeros;
    public Dictionary<int, CfgUnit> cfgMonsters => cfg.cfgMonsters;
    public Dictionary<int, CfgSkill> cfgSkills => cfg.cfgSkills;

    public God? csGod;

    /// <summary>Memo of monster hit points per wave.</summary>
    public readonly Dictionary<int, BigInteger> hps = new();
}
