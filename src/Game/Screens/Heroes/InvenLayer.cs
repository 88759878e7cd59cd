using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The inventory tab screen.</summary>
public partial class InvenLayer : TabUI
{
}
