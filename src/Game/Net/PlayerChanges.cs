using Game.Framework;

namespace Game.Net;

/// <summary>What a reply changed in the player state, by record kind; the open screens redraw what shows it.</summary>
[Flags]
public enum PlayerChange
{
    None = 0,
    Dia = 1 << 0,
    Gold = 1 << 1,
    EnchantPoint = 1 << 2,
    RebirthPoint = 1 << 3,
    DragonPoint = 1 << 4,
    GuildPoint = 1 << 5,
    /// <summary>Owned items: levels, grades, options, owner, lock.</summary>
    Items = 1 << 6,
    Costumes = 1 << 7,
    Runes = 1 << 8,
    /// <summary>Records added to or removed from the inventory, or its size.</summary>
    InvenCount = 1 << 9,
    Tokens = 1 << 10,
    /// <summary>The heroes' derived stats were worked out again.</summary>
    HeroStats = 1 << 11,
    /// <summary>A hero's awakening, transcendence or reset.</summary>
    Heroes = 1 << 12,
    HeroSkills = 1 << 13,
    HeroLevels = 1 << 14,
    /// <summary>A hero joined the field.</summary>
    HeroJoined = 1 << 15,
    /// <summary>The price of a hero level, which a god passive changes.</summary>
    LevelUpGold = 1 << 16,
    /// <summary>The god's awakening or skills.</summary>
    God = 1 << 17,
    /// <summary>The god's active skills, which the main screen's buttons show.</summary>
    GodActiveSkills = 1 << 18,
    GodIcon = 1 << 19,
    /// <summary>The number of mails.</summary>
    Post = 1 << 20,
    Achievements = 1 << 21,
    Quests = 1 << 22,
    /// <summary>The player's own guild record.</summary>
    Guild = 1 << 23,
    /// <summary>Who is in the guild, or in what position: the guild screen asks again.</summary>
    GuildMembers = 1 << 24,
    Pet = 1 << 25,
    ShopProducts = 1 << 26,
    Boosts = 1 << 27,
    /// <summary>The two push-notice switches.</summary>
    PushSettings = 1 << 28,
}

/// <summary>A screen that shows player state and redraws it when a reply changes it.</summary>
public interface IPlayerStateView
{
    /// <summary>Called once the change is applied, while the screen is on the screen stack (anywhere on it).</summary>
    void OnPlayerStateChanged(PlayerChange what);
}

/// <summary>
/// The one way reply handlers tell the screens what changed: a handler applies the reply to the player state,
/// then raises what it changed; every screen on the stack that shows player state redraws its part. A screen
/// takes part from the moment it is pushed until it is popped, so a closed screen is never called, and no
/// handler needs to know which screens are open.
/// </summary>
public static class PlayerChanges
{
    public static void Raise(PlayerChange what)
    {
        if (what == PlayerChange.None || VQ_Layer.Instance is not { } layers) return;
        // a snapshot, top first: a redraw may open or close a screen
        foreach (var layer in layers.OpenLayers())
        {
            if (!layer.IsAlive) continue;
            foreach (var view in layer.GetComponents<IPlayerStateView>()) view.OnPlayerStateChanged(what);
        }
    }

    /// <summary>Whether <paramref name="what"/> names any of <paramref name="kinds"/>.</summary>
    public static bool Has(this PlayerChange what, PlayerChange kinds) => (what & kinds) != 0;
}
