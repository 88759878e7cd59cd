// temporary: replaced when the real one lands
using Engine;

namespace Game.Screens.Heroes;

public partial class InvenLayer : Behaviour
{
    /// <summary>
    /// Starts at 0; the update methods of this class neither read nor change it.
    /// </summary>
    public int tabIdx;
    /// <summary>
    /// The body is empty, so a call leaves the layer as it was.
    /// </summary>
    public void UpdateInvenCntText() { }
    public void UpdateAuto() { }
    public void UpdateEnchantPoint() { }
}

public partial class ItemInfoLayer : Behaviour
{
    /// <summary>
    /// The panel updates of this class have empty bodies, so their number and order make no
    /// difference to the layer.
    /// </summary>
    public void OnUpdateUIToEnchantPanel() { }
    public void OnUpdateUIToAwakenPanel() { }
    public void OnUpdateUIToAdvancePanel() { }
    public void OnUpdateUIToEquipPanel() { }
    public void OnUpdateUIToLock() { }
    public void OnUpdateUIToReplacePanel() { }
    public void OnUpdateOptChange() { }
}

public partial class HeroLayer : Behaviour
{
    /// <summary>
    /// These three calls are independent and leave no state behind.
    /// </summary>
    public void UpdateAllItem() { }
    public void UpdateAllCostume() { }
    public void UpdateStatus() { }
}

public partial class RuneInfoLayer : Behaviour
{
    /// <summary>
    /// Neither rune update takes the rune as an argument or changes anything on the layer.
    /// </summary>
    public void OnUpdateUIToEquipPanel() { }
    public void OnUpdateUIToEnchantPanel() { }
}

public partial class CostumeInfoLayer : Behaviour
{
    public void OnUpdateUIToEquipPanel() { }
}

public partial class TokenLayer : Behaviour
{
    public void UpdateTokenCnt() { }
}

public partial class TokenChangeLayer : Behaviour
{
    /// <summary>
    /// Does not close the layer; a caller that wants it gone has to pop it.
    /// </summary>
    public void FinishChange() { }
}
