/*
 * Tests the main menu: the screens its buttons open, its badges, the event shop button and the
 * boards that open once a day. The tests share a ShopWorld, change its player data, and then press
 * a button or call an update method and read the layer stack or a badge.
 */
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Shop;

public sealed class MainMenuTests : IDisposable
{
    private readonly ShopWorld _s = new();

    /// <summary>
    /// Gives toasts a pool of 5 that can grow. It must exist before a refused press, whose message
    /// is looked up in ToastLayer's list.
    /// </summary>
    public MainMenuTests()
    {
        var res = VQ_Res.Instance!;
        res.poolToast = new Engine.Resources.ObjectPool("Toast", res.prefToast!, 5, canGrow: true);
    }

    public void Dispose() => _s.Dispose();

    private MainMenu Menu => _s.Layers.csMainLayer!.csMenu!;

    [Theory]
    [InlineData("MenuPostBtn", UIName.PostLayer)]
    [InlineData("MenuOptionBtn", UIName.OptionLayer)]
    [InlineData("MenuAttendBtn", UIName.AttendLayer)]
    public void A_menu_button_opens_its_screen_and_refuses_during_a_side_mode(string button, UIName screen)
    {
        // The same button is pressed twice with only gameMode changed between, so the refusal must
        // depend on the mode at the time of the press.
        _s.Data.gameMode = GameMode.DragonRaid;
        _s.Press(_s.Host.FindObject(button)!.GetComponent<Engine.Ui.Button>()!);
        Assert.Equal(UIName.MainLayer, _s.Layers.TopID);
        Assert.Contains(ToastLayer.Instance!.toastList, t => t.msg!.Text == VQ_Lang.GetText("uiServerMsg45"));

        _s.Data.gameMode = GameMode.Normal;
        _s.Press(_s.Host.FindObject(button)!.GetComponent<Engine.Ui.Button>()!);
        Assert.Equal(screen, _s.Layers.TopID);
    }

    [Fact]
    public void The_event_shop_button_is_shown_only_while_the_event_shop_runs()
    {
        var parent = _s.Layers.csMainLayer!.Transform;
        Assert.False(MainMenu.Build(parent).eventShopBtn!.GameObject.ActiveSelf);
        // A start of 0 and the largest possible end make the event run at any normal server time.
        // The menu is built anew afterwards, so what is tested is the state chosen in Build.
        _s.Data.gameEvents![3] = new GameEvent { eventNo = 3, eventType = "EVENT_SHOP", startDate = 0, endDate = int.MaxValue };
        Assert.True(MainMenu.Build(parent).eventShopBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Badges_follow_the_mail_count_and_the_last_notice_seen()
    {
        _s.Data.PostCnt = 2;
        _s.Layers.csMainLayer!.UpdatePostBadge();
        Assert.True(Menu.postBadge!.GameObject.ActiveSelf);
        _s.Data.PostCnt = 0;
        _s.Layers.csMainLayer.UpdatePostBadge();
        Assert.False(Menu.postBadge.GameObject.ActiveSelf);

        // The last notice seen is 5: number 6 is newer and lights the badge, while 5 itself clears
        // it.
        _s.W.Prefs.SetInt(StaticSet.KEY_LAST_NOTICE_ID, 5);
        _s.Layers.csMainLayer.UpdateNoticeBadge(6);
        Assert.True(Menu.noticeBadge!.GameObject.ActiveSelf);
        _s.Layers.csMainLayer.UpdateNoticeBadge(5);
        Assert.False(Menu.noticeBadge.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_boards_open_once_per_device_date_attendance_under_the_notices()
    {
        var day = new DateTime(2026, 3, 11, 8, 0, 0);
        MainMenu.CheckNoticeDate(day);
        Assert.Equal(UIName.NoticeLayer, _s.Layers.TopID);
        Assert.NotNull(_s.Layers.GetLayer(UIName.AttendLayer));
        Assert.True(_s.Layers.GetLayerOrder(UIName.AttendLayer) < _s.Layers.GetLayerOrder(UIName.NoticeLayer));
        var depth = _s.Layers.GetLayerListCnt();
        // Ten hours after 08:00 is still the same date, so the stack keeps its depth; a full day
        // later the boards open again.
        MainMenu.CheckNoticeDate(day.AddHours(10));
        Assert.Equal(depth, _s.Layers.GetLayerListCnt());
        MainMenu.CheckNoticeDate(day.AddDays(1));
        Assert.True(_s.Layers.GetLayerListCnt() > depth);
    }
}
