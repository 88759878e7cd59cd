using Engine.Ui;
using Game.Framework;
using Tests.Framework.Screens;

namespace Tests.Main;

/// <summary>The main screen's header stays in sight over every tab: no tab's panel reaches its counters or rows.</summary>
public class HeaderClearanceTests : ScreenFixture
{
    [Theory]
    [InlineData(1, UIName.GodLayer)]
    [InlineData(2, UIName.HeroLayer)]
    [InlineData(3, UIName.InvenLayer)]
    [InlineData(4, UIName.SubBattleLayer)]
    [InlineData(5, UIName.GuildLayer)]
    [InlineData(6, UIName.ShopLayer)]
    public void No_tab_panel_covers_the_header(int tab, UIName id)
    {
        StartAtMain();
        var main = Layers.csMainLayer!;
        Host.Press("TabBtn" + tab);
        Host.Advance(1f);
        while (Layers.TopID is UIName.TutorialLayer or UIName.AlertLayer)
        {
            Layers.PopLayer(false, false);
            Host.Step(2);
        }
        Host.Advance(0.5f);
        Assert.Equal(id, Layers.TopID);
        var panel = ((RectTransform)Layers.TopLayer.Transform.Find("Frame")!).WorldRect;
        // The panel rests on the 120-high tab bar; 1060 high, its top is at 1180.
        Assert.Equal((120f, 1180f), (panel.Y, panel.YMax));
        // The background the hero and god screens size on creation is the panel's height less 116.
        var bg = Layers.TopLayer.GetComponent<Game.Screens.Heroes.HeroLayer>()?.bgRectTr ?? Layers.TopLayer.GetComponent<Game.Screens.Heroes.GodLayer>()?.bgRectTr;
        if (bg != null) Assert.Equal(944f, bg.Size.Y);
        var header = new[] { main.goldRectTr!, main.diaRectTr!, (RectTransform)main.nicknameText!.Transform, (RectTransform)main.guildFrame!.Transform };
        Assert.All(header, r => Assert.True(r.WorldRect.Y >= panel.YMax, r.GameObject.Name + " reaches down to " + r.WorldRect.Y));
        Assert.All(header, r => Assert.True(r.WorldRect.YMax <= 1280f, r.GameObject.Name + " reaches up to " + r.WorldRect.YMax));
    }
}
