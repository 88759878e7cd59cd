namespace Game.Framework;

/// <summary>Kinds of battle units; the numbering is shared with the stat sheets and the server.</summary>
public enum UnitType
{
    None = 0,
    God = 1,
    EnemyGod = 2,
    Hero = 3,
    EnemyHero = 4,
    Pat = 5,
    NormalMonster = 6,
    BossMonster = 7,
    RaidMonster = 8,
    TodayMonster = 9,
}
