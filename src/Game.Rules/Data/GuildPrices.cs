namespace Game.Data;

/// <summary>What a guild costs: the founding screen asks it, the server charges it.</summary>
public static class GuildPrices
{
    /// <summary>Diamonds of founding a guild.</summary>
    public const int MakeDia = 100;
}
