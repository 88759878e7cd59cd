namespace Game.Screens.Heroes;

public partial class InvenLayer
{
    /// <summary>The shown tab: 0 equipment, 1 costumes, 2 runes.</summary>
    public int tabIdx;

    /// <summary>Shows the number of owned equipment items against the capacity.</summary>
    public void UpdateInvenCntText() { }

    /// <summary>Rebuilds the list of the current tab.</summary>
    public void UpdateAuto() { }

    /// <summary>Redraws the enchant points.</summary>
    public void UpdateEnchantPoint() { }
}
