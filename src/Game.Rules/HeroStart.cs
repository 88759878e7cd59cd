namespace Game.Data;

/// <summary>
/// What a hero comes with when the player gets it. A hero reset gives back only what was paid on top
/// of this and brings the hero back to it, never below.
/// </summary>
public static class HeroStart
{
    /// <summary>The awakening a new hero has without paying for it.</summary>
    public const int Awaken = 1;
}
