// temporary: replaced when the real one lands
using Engine;

namespace Game.Screens.Shop;

public partial class ShopLayer : Behaviour
{
    /// <summary>
    /// The body is empty and takes no value, so the caller must have stored the new points
    /// elsewhere.
    /// </summary>
    public void UpdateDragonPoint() { }
    public void ReloadTable() { }
    public void EndAdvertizeFreeDia() { }
}

public partial class AchievementLayer : Behaviour
{
    public void UpdateUI() { }
}

public partial class QuestLayer : Behaviour
{
    public void UpdateUI() { }
}
