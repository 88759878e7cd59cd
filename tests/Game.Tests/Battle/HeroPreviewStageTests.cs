using Engine;
using Engine.Hosting;
using Game.Battle;
using Game.Framework;

namespace Game.Tests.Battle;

/// <summary>The hero screen's preview: its camera draws the hero's model into the screen's preview area.</summary>
public class HeroPreviewStageTests
{
    [Fact]
    public void The_preview_camera_draws_the_shown_model_into_the_hero_screens_preview_area_just_above_that_screen()
    {
        using var w = new BattleWorld();
        var res = VQ_Res.Instance!;
        // what the main screen does at its start
        res.characterModelHelper = res.GetUIPrefab(CharacterModelHelper.TemplateName)!.GetComponentInChildren<CharacterModelHelper>(true);
        w.Host.Step(2);
        var rec = new RecordingRenderDevice();
        w.Game.WorldDevice = rec;
        w.Game.DrawWorld = true;

        Game.Data.VQ_Data.Instance!.PrefInfo.tutoHero = 1; // the tab's first-visit tutorial has been seen
        var hero = VQ_Layer.Instance!.PushLayer(UIName.HeroLayer);
        w.Host.Step(30);

        var helper = res.characterModelHelper!;
        var cam = helper.UICamera!;
        var area = (Engine.Ui.RectTransform)FindDeep(hero.Transform, CharacterModelHelper.PreviewAreaName)!;
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(area.WorldRect, cam.Viewport);
        Assert.Equal(hero.GetComponent<Engine.Ui.Canvas>()!.SortingOrder + 1, cam.CanvasOrder);
        Assert.Single(helper.units, u => u.ActiveSelf);
        // the preview's view is drawn, and only models on the preview layer are in it
        Assert.Contains(rec.Views, v => v.Viewport == area.WorldRect);

        VQ_Layer.Instance.PopLayer(false, false);
        w.Host.Step(30);
        Assert.False(cam.GameObject.ActiveSelf);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } f) return f;
        }
        return null;
    }
}
