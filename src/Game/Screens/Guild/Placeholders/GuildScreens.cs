// Placeholder until the guild and side-mode screens is built: only the members that the code written so far calls.
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Guild;

public partial class SubBattleLayer
{
    public void SetJsonData(JsonObject root) { }
    public void UpdatePVE() { }
    public void UpdateToday() { }
    public void UpdatePVP5VS5() { }
    public void SetTicketTimer() { }
    // After an entry reply the hub closes, the tab bar goes back to its first tab, the music stops and the
    // battle switches into the side mode.
    public void EnterRaid() => Enter(GameMode.DragonRaid);
    public void EnterToday() => Enter(GameMode.Today);
    public void EnterPVP() => Enter(GameMode.PVP_5VS5);

    private static void Enter(GameMode mode)
    {
        var layers = VQ_Layer.Instance;
        if (layers is not null && layers.GetLayer(UIName.SubBattleLayer) is not null) layers.PopLayer(false, false);
        if (layers?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
        VQ_Sound.Instance?.StopBGM();
        GameController.Instance?.ChangeMode(mode);
    }
}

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

public partial class PVPTargetLayer : Behaviour { public void SetJsonData(JsonObject res) { } }

public partial class RaidRankLayer : Behaviour
{
    public void SetJsonData(JsonObject res) { }
    public void ReceiveReward(JsonArray rwdList) { }
}

public partial class PVPRankLayer : Behaviour
{
    public void SetJsonData(JsonObject res) { }
    public void ReceiveReward(JsonArray rwdList) { }
}

public partial class WaveRankLayer : Behaviour { public void SetJsonData(JsonObject res) { } }

public partial class GuildRaidRankLayer : Behaviour { }

public partial class GuildRaidInfoLayer : Behaviour { public void SetInfoText(JsonObject seasonInfo) { } }
