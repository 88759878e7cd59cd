using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The inventory tab screen.</summary>
public class InvenLayer : TabUI
{
}
