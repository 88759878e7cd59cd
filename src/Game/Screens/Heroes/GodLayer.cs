using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The god tab screen.</summary>
public class GodLayer : TabUI
{
}
