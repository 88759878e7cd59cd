/*
 * Connects changes of the player state to the screens that show them. Each screen tests the change
 * set it is given and calls its own redraw methods only for the parts it displays, so a reply that
 * touches something else costs it nothing. The methods only redraw; they read nothing from the
 * reply itself.
 */
using Game.Net;

namespace Game.Screens.Heroes;

// What the hero, god and item screens redraw when a reply changes the player state (see PlayerChanges).

public partial class InvenLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.EnchantPoint)) UpdateEnchantPoint();
        if (what.Has(PlayerChange.InvenCount)) UpdateInvenCntText();
        // the list shows one kind of record at a time: the tab's own
        var shown = tabIdx switch { 0 => PlayerChange.Items, 1 => PlayerChange.Costumes, _ => PlayerChange.Runes };
        // On tab 0 a change to runes alone leaves the list as it is. A new tab needs its own case,
        // since every index other than 0 and 1 counts as runes.
        if (what.Has(shown)) UpdateAuto();
    }
}

public partial class HeroLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        // A change to the heroes redraws the whole screen, so the return spares the partial
        // updates below. Those are separate tests, not alternatives: a set with Items and Runes
        // runs both.
        if (what.Has(PlayerChange.Heroes))
        {
            UpdateAll();
            return;
        }
        if (what.Has(PlayerChange.Items)) UpdateAllItem();
        if (what.Has(PlayerChange.Runes)) UpdateAllRune();
        if (what.Has(PlayerChange.Costumes)) UpdateAllCostume();
        if (what.Has(PlayerChange.HeroSkills)) UpdateSkill();
        if (what.Has(PlayerChange.RebirthPoint)) UpdateRebirth();
        if (what.Has(PlayerChange.HeroStats)) UpdateStatus();
    }
}

public partial class HeroAwakenLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.Heroes)) UpdateUI();
    }
}

public partial class HeroTransLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.Heroes)) UpdateUI();
    }
}

public partial class GodLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.God)) UpdateAll();
    }
}

public partial class GodAwakenLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.God)) UpdateUI();
    }
}

public partial class GodInfoLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.GodIcon)) UpdateGodIconThum();
    }
}

public partial class TokenLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.Tokens)) UpdateTokenCnt();
    }
}
