namespace Game.Screens.Heroes;

public partial class InvenLayer
{
    /// <summary>The shown tab: 0 equipment, 1 costumes, 2 runes.</summary>
    public int tabIdx;
}
