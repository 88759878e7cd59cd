/*
 * Names game modes, steps and unit types, each defaulting to None at zero.
 */
namespace Game.Data;

/// <summary>
/// Past wave 1800, Normal, Repeat and Boss share one monster growth curve; other modes use another.
/// </summary>
public enum GameMode
{
    None, Normal, Repeat, Boss, DragonRaid, PVP_5VS5, Today, GuildRaid, ReturnWave,
}

public enum GameStep
{
    None, WaveReset, WaveReady, WavePlay, WavePause, WaveEnd,
}

public enum UnitType
{
    None, God, EnemyGod, Hero, EnemyHero, Pat, NormalMonster, BossMonster, RaidMonster, TodayMonster,
}
