using Engine;

namespace Game.Screens.Shop;

/// <summary>The daily quest list.</summary>
public partial class QuestLayer : Behaviour
{
    /// <summary>Redraws the quest rows from their counts.</summary>
    public void UpdateUI() { }
}
