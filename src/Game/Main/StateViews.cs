/*
 * Redraws the parts of the main screen and the boost screen that a change of player state touches,
 * chosen by the flags passed in.
 */
using Game.Net;

namespace Game.Main;

// What the main-screen layer's screens redraw when a reply changes the player state (see PlayerChanges).

public partial class MainLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        // These are separate tests without else, since one value can carry several flags and each
        // asks for its own redraw.
        if (what.Has(PlayerChange.Dia)) UpdateDia();
        if (what.Has(PlayerChange.Gold)) UpdateGold();
        if (what.Has(PlayerChange.HeroJoined)) csHeroBtns?.UpdateHeroThumImg();
        if (what.Has(PlayerChange.HeroLevels | PlayerChange.HeroJoined)) csHeroBtns?.UpdateHeroLevelText();
        if (what.Has(PlayerChange.LevelUpGold | PlayerChange.HeroJoined)) UpdateAllHeroLvUpgold();
        if (what.Has(PlayerChange.HeroSkills | PlayerChange.HeroJoined)) UpdateHeroSkill();
        if (what.Has(PlayerChange.GodActiveSkills)) UpdateGodSkills();
        if (what.Has(PlayerChange.GodIcon)) UpdateGodIconThumb();
        if (what.Has(PlayerChange.Post)) UpdatePostBadge();
        if (what.Has(PlayerChange.Guild)) UpdateGuild();
    }
}

public partial class AdBuffLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        // Text and gauge are redrawn together on a boost change; other changes leave this screen
        // as it is.
        if (!what.Has(PlayerChange.Boosts)) return;
        UpdateText();
        UpdateGauge();
    }
}
