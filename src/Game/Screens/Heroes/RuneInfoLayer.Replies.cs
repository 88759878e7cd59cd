namespace Game.Screens.Heroes;

public partial class RuneInfoLayer
{
    public void OnUpdateUIToEquipPanel() { }
    public void OnUpdateUIToEnchantPanel() { }
}
