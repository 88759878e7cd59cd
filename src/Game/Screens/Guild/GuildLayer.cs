using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>The guild tab screen.</summary>
public partial class GuildLayer : TabUI
{
}
