namespace Game.Data;

/// <summary>The gold and god boosts: a taken boost runs its minutes and then cools down this long.</summary>
public static class BoostRules
{
    public const int CoolDownSeconds = 1200;
}
