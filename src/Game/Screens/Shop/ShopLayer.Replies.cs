using Game.Data;
using Game.Framework;

namespace Game.Screens.Shop;

public partial class ShopLayer
{
    /// <summary>The shop product whose reward the free diamonds are.</summary>
    public const int FreeDiaProductNo = 200;

    /// <summary>Redraws the dragon points.</summary>
    public void UpdateDragonPoint() { }

    /// <summary>Rebuilds the product list.</summary>
    public void ReloadTable() { }

    /// <summary>The free row's diamonds fly to the main screen's counter and count once they land.</summary>
    public void EndAdvertizeFreeDia()
    {
        var data = VQ_Data.Instance;
        if (data is null || !data.cfgShopProds.TryGetValue(FreeDiaProductNo, out var row)) return;
        data.Dia = unchecked(data.Dia + row.rwdCnt);
        VQ_Layer.Instance?.csMainLayer?.UpdateDia();
    }
}
