using Game.Framework;

namespace Game.Screens.Shop;

/// <summary>The shop tab screen.</summary>
public partial class ShopLayer : TabUI
{
}
