namespace Game.Main;

public partial class UIBtnLayer
{
    /// <summary>The shop tab's badge.</summary>
    public Engine.Ui.Image? shopBadge;

    /// <summary>Shows the shop badge once the free-diamond cool-down has ended.</summary>
    public void UpdateBadges()
    {
        if (shopBadge is null || !shopBadge.IsAlive || Game.Data.VQ_Data.Instance is not { } data) return;
        shopBadge.GameObject.SetActive(data.serverTime >= data.Ad.freeDiaCoolTime);
    }
}
