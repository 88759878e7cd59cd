using Game.Framework;
using Game.Screens.Shop;

namespace Engine.Raylib.Tests;

/// <summary>
/// Opens the shop in the real window over a player with the shipped tables and saves one screenshot per tab
/// (SHOP_SHOTS chooses the folder, SHOT_SIZE the window size). Skipped where no display exists.
/// </summary>
[Collection("window")]
public class ShopScreenShotTests
{
    [SkippableFact]
    public void Every_shop_tab_draws_with_real_content()
    {
        using var session = WindowShotSession.Open("shop screens", "shop", "SHOP_SHOTS");
        session.PreparePlayer(1_798_416_000);
        session.Data.Dia = 350;
        var shop = session.Layers.PushLayer(UIName.ShopLayer).GetComponent<ShopLayer>()!;
        session.Shot("01-tab-0", 40);
        for (var tab = 1; tab < shop.tabBtns.Length; tab++)
        {
            shop.OnClickTabBtn(tab);
            Assert.Equal(tab, shop.categoryNo);
            session.Shot("0" + (tab + 1) + "-tab-" + tab);
        }
        session.PopAll();
        session.CheckShots();
    }
}
