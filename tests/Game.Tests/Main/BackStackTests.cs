using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Main;

/// <summary>
/// The back key always closes the top thing the player sees. From each screen the main screen opens, every
/// button is pressed in turn and the back key is pressed until the main screen is alone again: each press
/// must close exactly what is on top (a read-only detail before the screen under it), and nothing may be
/// left floating once the screen that opened it is gone.
/// </summary>
public sealed class BackStackTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public BackStackTests()
    {
        _w.UntilStarted();
        var p = _w.Data.PrefInfo;
        p.tutoRaid = p.tutoRebirth = p.tutoGod = p.tutoHero = p.tutoInven = p.tutoEnchant = p.tutoAwaken = p.tutoAdvance = 1;
        _w.Main.CancelInvoke();
        _w.Host.Advance(0.5f);
    }

    public void Dispose() => _w.Dispose();

    private VQ_Layer Layers => _w.Layers;
    private ResultLayer? Overlay => Layers.csResultLayer;
    private int Details => Overlay?.OpenDetails.Count() ?? 0;

    // The screens that wait on the start-up, the battle or their own button are not opened from the main screen.
    private static readonly HashSet<UIName> NotFromMain =
    [
        UIName.MainLayer, UIName.InitLayer, UIName.PolicyLayer, UIName.ServerSelectLayer, UIName.NicknameLayer,
        UIName.StoryLayer, UIName.AccountReturnLayer, UIName.ComebackGoldLayer, UIName.TutorialLayer, UIName.AlertLayer,
        UIName.RaidResultLayer, UIName.TodayResultLayer, UIName.PVPResultLayer, UIName.GuildRaidResultLayer,
        UIName.RebirthResultLayer,
    ];

    public static TheoryData<UIName> ScreensFromMain()
    {
        var data = new TheoryData<UIName>();
        foreach (var id in UINames.All)
            if (!NotFromMain.Contains(id)) data.Add(id);
        return data;
    }

    private void Settle()
    {
        _w.Host.Advance(0.6f);
        // Requests are never answered here: the busy cover would hold the back key for ever.
        if (Layers.loadingLayer is { IsAlive: true, ActiveSelf: true } cover) cover.SetActive(false);
    }

    private void BackToMain(string after)
    {
        for (int guard = 0; guard < 16 && (Layers.GetLayerListCnt() > 1 || Details > 0); guard++)
        {
            var detail = Overlay?.OpenDetails.LastOrDefault();
            var top = Layers.TopLayer;
            int count = Layers.GetLayerListCnt();
            _w.Host.PressBack();
            Settle();
            if (detail != null)
                Assert.False(detail.IsAlive && detail.ActiveSelf, after + ": the back key left the detail on top open");
            else
                Assert.True(!Layers.IsOnStack(top) || Layers.GetLayerListCnt() > count,
                    after + ": the back key did not close the top screen " + top.Name);
        }
        Assert.Equal((UIName.MainLayer, 1, 0), (Layers.TopID, Layers.GetLayerListCnt(), Details));
    }

    [Theory]
    [MemberData(nameof(ScreensFromMain))]
    public void Every_popup_a_screen_opens_closes_from_the_top_down_to_the_main_screen(UIName id)
    {
        var root = Layers.PushLayer(id);
        Settle();
        int buttons = root.GetComponentsInChildren<Button>().Length;
        for (int i = 0; i < buttons; i++)
        {
            if (!Layers.IsOnStack(root))
            {
                root = Layers.PushLayer(id);
                Settle();
            }
            var all = root.GetComponentsInChildren<Button>();
            if (i >= all.Length) break;
            var b = all[i];
            if (!b.IsAlive || !b.GameObject.ActiveInHierarchy || !b.Interactable) continue;
            var r = ((RectTransform)b.Transform).WorldRect;
            _w.Host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            Settle();
            BackToMain(id + " after " + b.GameObject.Name);
            // The quit question comes over everything on the main screen.
            _w.Host.PressBack();
            Settle();
            Assert.Equal(UIName.AlertLayer, Layers.TopID);
            Assert.True(Layers.TopLayer.GetComponent<Canvas>()!.SortingOrder > ResultLayer.DetailOrder);
            _w.Host.PressBack();
            Settle();
            Assert.Equal(UIName.MainLayer, Layers.TopID);
        }
    }

    [Fact]
    public void A_detail_opened_from_the_inventory_closes_first_and_never_outlives_it()
    {
        var inven = Layers.PushLayer(UIName.InvenLayer);
        Settle();
        var rune = new Game.Data.Rune { cfgRune = new Game.Data.CfgRune { no = 3, maxEnchant = 30 } };
        Overlay!.ShowRuneDetailInfo(rune, 4);
        Settle();
        Assert.Equal(1, Details);
        _w.Host.PressBack();
        Settle();
        Assert.Equal((0, UIName.InvenLayer), (Details, Layers.TopID));

        // Closing the inventory by its own button takes its details along.
        Overlay.ShowRuneDetailInfo(rune, 4);
        Settle();
        Layers.PopLayer(true, false);
        Settle();
        Assert.Equal((0, UIName.MainLayer), (Details, Layers.TopID));
        Assert.False(inven.IsAlive && Layers.IsOnStack(inven));
    }
    [Theory]
    [InlineData(TutorialLayer.TutoName.Raid, UIName.RebirthLayer)]
    [InlineData(TutorialLayer.TutoName.Rebirth, UIName.ShopLayer)]
    public void A_battle_tutorial_waits_until_the_main_screen_is_on_top(TutorialLayer.TutoName name, UIName over)
    {
        Layers.PushLayer(over);
        Settle();
        AlertLayer.Show("an alert over it");
        Settle();
        Assert.Null(TutorialLayer.Show(name));
        Settle();
        Assert.Null(Layers.GetLayer(UIName.TutorialLayer));
        _w.Host.PressBack();
        Settle();
        Assert.Null(Layers.GetLayer(UIName.TutorialLayer));
        _w.Host.PressBack();
        Settle();
        Assert.Equal(UIName.TutorialLayer, Layers.TopID);
    }

    [Fact]
    public void A_screens_own_tutorial_opens_over_that_screen()
    {
        Layers.PushLayer(UIName.InvenLayer);
        Settle();
        Assert.NotNull(TutorialLayer.Show(TutorialLayer.TutoName.InvenLayer));
        Assert.Equal(UIName.TutorialLayer, Layers.TopID);
    }
}
