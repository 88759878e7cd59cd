using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>The side-battle tab screen.</summary>
public partial class SubBattleLayer : TabUI
{
}
