namespace Game.Screens.Heroes;

public partial class CostumeInfoLayer
{
    /// <summary>Redraws the screen after the costume equip reply.</summary>
    public void OnUpdateUIToEquipPanel() { }
}
