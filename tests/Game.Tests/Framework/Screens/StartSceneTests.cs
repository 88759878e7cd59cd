/*
 * Checks the start scene as built, before a frame has run: its managers exist, its overlays are
 * hidden and their sorting orders leave room for the screen stack, and a reload replaces it all.
 */
using Engine;
using Engine.Ui;
using Game.Framework;

namespace Tests.Framework.Screens;

public class StartSceneTests : ScreenFixture
{
    [Fact]
    public void The_start_scene_holds_the_managers_the_toast_layer_and_the_hidden_overlays()
    {
        Assert.NotNull(VQ_Res.Instance);
        Assert.NotNull(VQ_Sound.Instance);
        Assert.NotNull(ToastLayer.Instance);
        Assert.NotNull(Layers.csUIBtnLayer);
        Assert.NotNull(Layers.csResultLayer);
        Assert.False(Layers.loadingLayer!.ActiveSelf);
        Assert.False(Layers.csCameraLayer!.GameObject.ActiveSelf);
        Assert.False(Layers.csLogolayer!.GameObject.ActiveSelf);
        Assert.NotNull(VQ_Res.Instance!.prefToast);
    }

    [Fact]
    public void Overlays_draw_above_every_screen_and_the_tab_bar_between_a_tab_and_what_opens_over_it()
    {
        int OrderOf(GameObject go) => go.GetComponent<Canvas>()!.SortingOrder;
        var toast = ToastLayer.Instance!.GameObject;
        Assert.True(OrderOf(Layers.loadingLayer!) > OrderOf(toast));
        Assert.True(OrderOf(toast) > OrderOf(Layers.csCameraLayer!.GameObject));
        var bar = OrderOf(Layers.csUIBtnLayer!.GameObject);
        // A tab at depth 2 has order 20 and a screen at depth 3 starts at 30, so the bar has to
        // lie strictly between them.
        Assert.InRange(bar, 21, 29);
    }

    [Fact]
    public void A_reload_builds_a_new_scene_that_starts_again()
    {
        StartAtMain();
        // Kept in a variable because Layers looks up the current instance at each use.
        var before = Layers;
        var toasts = ToastLayer.Instance;
        Host.ReloadScene();
        Host.Step();

        Assert.NotSame(before, Layers);
        Assert.NotSame(toasts, ToastLayer.Instance);
        Assert.Single(Host.Scene.FindObjectsOfType<VQ_Layer>());
        Host.Step();
        // StartAtMain had closed this screen, so its return shows that the new stack has run its
        // own start.
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        Assert.Equal(1, Layers.GetLayerListCnt());
    }
}
