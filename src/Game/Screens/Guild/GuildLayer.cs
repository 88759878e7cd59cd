using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>The guild tab screen.</summary>
public class GuildLayer : TabUI
{
}
