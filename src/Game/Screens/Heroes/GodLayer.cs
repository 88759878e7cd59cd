using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The god tab screen.</summary>
public partial class GodLayer : TabUI
{
}
