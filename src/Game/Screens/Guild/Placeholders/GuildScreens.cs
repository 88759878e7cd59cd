// Placeholder until the side-battle result screens and the opponent list are built: only the members that the code written so far calls.
using System.Text.Json.Nodes;
using Engine;

namespace Game.Screens.Guild;

public partial class RaidResultLayer { public void SetJsonData(JsonObject root) { } }

public partial class TodayResultLayer : Behaviour { public void SetJsonData(JsonObject root) { } }

public partial class GuildRaidResultLayer : Behaviour { public void SetJsonData(JsonObject root) { } }

public partial class PVPResultLayer : Behaviour { public void SetJsonData(JsonObject root) { } }

