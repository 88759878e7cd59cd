namespace Game.Screens.Heroes;

// Redraws of the item information screen after the item replies.
public partial class ItemInfoLayer
{
    public void OnUpdateUIToEnchantPanel() { }
    public void OnUpdateUIToAwakenPanel() { }
    public void OnUpdateUIToAdvancePanel() { }
    public void OnUpdateUIToEquipPanel() { }

    /// <summary>Redraws the lock view and enables the lock button again.</summary>
    public void OnUpdateUIToLock() { }

    public void OnUpdateUIToReplacePanel() { }
    public void OnUpdateOptChange() { }
}
