/*
 * Each screen tests the change flags it is handed and redraws only what depends on them, so an
 * unrelated change leaves its widgets alone.
 */
using Game.Net;

namespace Game.Screens.Shop;

// What the shop and player-service screens redraw when a reply changes the player state (see PlayerChanges).

public partial class ShopLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        // The two tests are independent rather than exclusive, so a reply that changes both points
        // and products redraws the points first and then the table.
        if (what.Has(PlayerChange.DragonPoint | PlayerChange.ShopProducts)) UpdateDragonPoint();
        if (what.Has(PlayerChange.ShopProducts)) ReloadTable();
    }
}

public partial class OptionLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (!what.Has(PlayerChange.PushSettings)) return;
        UpdatePushButtonText();
        UpdatePushNightButtonText();
    }
}

public partial class AchievementLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.Achievements)) UpdateUI();
    }
}

public partial class QuestLayer : IPlayerStateView
{
    public void OnPlayerStateChanged(PlayerChange what)
    {
        if (what.Has(PlayerChange.Quests)) UpdateUI();
    }
}
