// Placeholder until the guild and side-mode screens is built: only the members that the code written so far calls.
using System.Text.Json.Nodes;
using Engine;

namespace Game.Screens.Guild;

public partial class RaidResultLayer { public void SetJsonData(JsonObject root) { } }

public partial class TodayResultLayer : Behaviour { public void SetJsonData(JsonObject root) { } }

public partial class GuildRaidResultLayer : Behaviour { public void SetJsonData(JsonObject root) { } }

public partial class PVPResultLayer : Behaviour { public void SetJsonData(JsonObject root) { } }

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


