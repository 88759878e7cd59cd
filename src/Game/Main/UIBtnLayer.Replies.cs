namespace Game.Main;

public partial class UIBtnLayer
{
    /// <summary>Shows the shop badge once the free-diamond cool-down has ended.</summary>
    public void UpdateBadges() { }
}
