namespace Game.Data;

/// <summary>
/// What moves the daily quests, the one rule the game and its server count by. The game keeps the counts
/// and shows a quest done by them; the server pays a claim once a day, checking the count itself only
/// where every step of it reaches the server through a command it serves.
/// </summary>
public static class QuestRules
{
    /// <summary>Daily quest numbers.</summary>
    public const int MonstersKilled = 1, GodSkills = 2, GodTaps = 3, DragonRaids = 4, ItemsObtained = 5;

    /// <summary>
    /// What one monster's death adds to quest 1: 1 in the Normal and Repeat modes, else 0. Every death
    /// counts, in a wave that is lost or left as well as in a cleared one.
    /// </summary>
    public static int MonsterKill(GameMode mode) => mode is GameMode.Normal or GameMode.Repeat ? 1 : 0;

    /// <summary>
    /// The quests whose every count reaches the server: dragon-raid entries ("erd") and items obtained
    /// (a wave's drop, kept or dismantled on the spot, "di"; the items and costumes of a mail or an
    /// attendance day; a costume combination's result). Kills (quest 1) happen in the battle, a lost
    /// wave's reported by no command; god skills and taps (2, 3) by none at all: those claims stand on
    /// the game's word, as achievement counts do ("sa").
    /// </summary>
    public static IReadOnlySet<int> CountedByServer { get; } = new HashSet<int> { DragonRaids, ItemsObtained };
}
