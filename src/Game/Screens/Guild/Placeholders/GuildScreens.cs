// Placeholder until the side-battle result screens and the opponent list are built: only the members that the code written so far calls.
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Guild;

public partial class RaidResultLayer
{
    internal JsonObject? stubReply;
    public void SetJsonData(JsonObject root) { stubReply = root; isClose = true; }
}

/// <summary>What every side-mode result screen's confirm does: close, then back to the endless mode.</summary>
public abstract class SideResultLayer : Behaviour
{
    internal JsonObject? stubReply;
    protected abstract GameMode Mode { get; }
    public void SetJsonData(JsonObject root) => stubReply = root;

    public void OnClickConfirmBtn()
    {
        Framework.UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
        GameController.Instance?.ReturnFromSideMode(Mode);
    }
}

public partial class TodayResultLayer : SideResultLayer { protected override GameMode Mode => GameMode.Today; }

public partial class GuildRaidResultLayer : SideResultLayer { protected override GameMode Mode => GameMode.GuildRaid; }

public partial class PVPResultLayer : SideResultLayer { protected override GameMode Mode => GameMode.PVP_5VS5; }

