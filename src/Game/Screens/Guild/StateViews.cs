using Game.Net;

namespace Game.Screens.Guild;

// What the guild screen redraws when a reply changes the player state (see PlayerChanges).

public partial class GuildLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.GuildPoint)) UpdateGuildPoint();
        if (what.Has(PlayerChange.Pet)) csPatPanel?.UpdateView();
        // the current tab is drawn afresh, which asks the server again for what it lists
        if (what.Has(PlayerChange.Guild | PlayerChange.GuildMembers)) UpdateView();
    }
}
