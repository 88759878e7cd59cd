namespace Game.Data;

/// <summary>The hero line-up rules the game and its server share: how many heroes, and when each joins.</summary>
public static class HeroRules
{
    /// <summary>Most heroes a player owns.</summary>
    public const int MaxHeroCnt = Game.Rules.Commands.CommandBounds.HeroesMax;

    /// <summary>The waves from which the first to fifth hero join (the first comes with the account, at 0).</summary>
    public static IReadOnlyList<int> NewHeroWaves { get; } = [0, 3, 11, 21, 41];

    /// <summary>
    /// The wave from which the next hero joins when <paramref name="ownedCnt"/> heroes are owned: 0, 3, 11,
    /// 21 and 41 for 0 to 4 heroes; -1 once five are owned (and for a negative count).
    /// </summary>
    public static int GetNewHeroWave(int ownedCnt) =>
        ownedCnt >= 0 && ownedCnt < NewHeroWaves.Count ? NewHeroWaves[ownedCnt] : -1;

    /// <summary>The lowest wave a rebirth may start from.</summary>
    public const int MinRebirthWave = 50;

    /// <summary>From this awakening on a transcendence needs no further awakening.</summary>
    public const int TransFreeAwaken = 999;

    /// <summary>Below <see cref="TransFreeAwaken"/>, each transcendence needs this many awakenings more than the last.</summary>
    public const int TransAwakenStep = 400;

    /// <summary>The awakening a hero's next transcendence needs (below <see cref="TransFreeAwaken"/>).</summary>
    public static int GetNeedAwakenForTrans(int trans) => unchecked(trans + TransAwakenStep);

    /// <summary>Whether a hero's awakening allows its next transcendence.</summary>
    public static bool IsAwakenEnoughForTrans(int awaken, int trans) =>
        awaken >= TransFreeAwaken || awaken >= GetNeedAwakenForTrans(trans);

    /// <summary>Transcendence points of a hero's next transcendence.</summary>
    public static int GetNeedTransPoint(int trans) => unchecked(trans + 1);

    /// <summary>Most pet enchant steps of one request (the pet panel offers 1 and 10).</summary>
    public const int MaxPetEnchantStep = Game.Rules.Commands.CommandBounds.PetEnchantStepsMax;
}
