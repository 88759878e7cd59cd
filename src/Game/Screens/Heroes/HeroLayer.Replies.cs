namespace Game.Screens.Heroes;

public partial class HeroLayer
{
    /// <summary>Redraws the selected hero's three item slots.</summary>
    public void UpdateAllItem() { }

    /// <summary>Redraws the selected hero's three costume slots.</summary>
    public void UpdateAllCostume() { }

    /// <summary>Redraws the selected hero's name, level and stats.</summary>
    public void UpdateStatus() { }
}
