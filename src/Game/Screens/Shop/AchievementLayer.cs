using Engine;

namespace Game.Screens.Shop;

/// <summary>The achievement list.</summary>
public partial class AchievementLayer : Behaviour
{
    /// <summary>Redraws the achievement rows from their counts.</summary>
    public void UpdateUI() { }
}
