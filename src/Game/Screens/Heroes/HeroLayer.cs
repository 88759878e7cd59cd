using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The hero tab screen.</summary>
public partial class HeroLayer : TabUI
{
}
