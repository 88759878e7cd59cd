using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Engine.Raylib.Tests;

/// <summary>
/// The reward overlay, the automation screen, the boost dialog and the main tutorial in the real window,
/// one screenshot per state (OVERLAY_SHOTS chooses the folder). Skipped where no display exists.
/// </summary>
[Collection("window")]
public class OverlayScreenShotTests
{
    [SkippableFact]
    public void The_overlays_draw_with_real_content()
    {
        using var session = WindowShotSession.Open("overlays", "overlay", "OVERLAY_SHOTS");
        session.PreparePlayer();
        var host = session.Host;
        var layers = session.Layers;
        var res = VQ_Res.Instance!;
        var d = session.Data;
        void Frames(int n) => session.Frames(n);
        void Shot(string name, int frames = 25) => session.Shot(name, frames);
        var result = layers.csResultLayer!;

        // 1. Three cards: popping in and shaking, then one turning.
        var rows = d.cfgItems.Values.Where(r => !r.isCostume).Take(3).ToList();
        var list = new JsonArray(rows.Select((r, i) => (JsonNode)new JsonObject
        {
            ["r_no"] = 9001 + i, ["i_no"] = r.no, ["r_hero_no"] = 0, ["grade_s"] = i + 2, ["awaken"] = i, ["enchant"] = i * 3,
            ["base_opt_no"] = 1, ["sub_opt_no_1"] = 0, ["sub_opt_no_2"] = 0, ["sub_opt_no_3"] = 0,
        }).ToArray());
        result.RewardedItems(list);
        Shot("01-cards-popping", 20);
        Frames(40);
        result.OnClickItemButton(0);
        result.OnClickItemButton(1);
        Shot("02-cards-mid-turn", 12);
        result.OnClickAllOpenBtn();
        Shot("03-cards-revealed", 90);
        result.Close();

        // 2. Rebirth points counting up, then done with the close button.
        result.ActRebirthPoint(45);
        for (int i = 0; i < 300 && !(result.rPointText!.Text.StartsWith('+') && int.Parse(result.rPointText.Text[1..]) >= 14); i++) Frames(1);
        Shot("04-count-running", 0);
        Shot("05-count-done", 60);
        result.Close();

        // 3. The token panel: one added token.
        result.RewardToken(JsonNode.Parse("""{"iTokens":{"human_3":12,"addITokens":{"human_3":2}}}""")!.AsObject());
        Shot("06-token-panel", 40);
        result.Close();

        // 4. The awaken result 4 -> 5.
        result.ActAwaken(new Item { cfgItem = rows[0] }, 3, 4);
        Shot("07-awaken", 110);
        result.Close();
        Frames(5);

        // 5. The automation screen.
        d.PrefInfo.InitData();
        d.PrefInfo.autoLevelUp = 1;
        layers.PushLayer(UIName.AutoHelperLayer);
        Shot("08-automation", 30);
        layers.PopLayer(false, false);
        Frames(5);

        // 6. The boost dialog at level 3 with 25 / 30.
        d.serverTime = 10_000;
        d.Ad.goldLv = 3;
        d.Ad.goldExp = 25;
        layers.PushLayer(UIName.AdBuffLayer).GetComponent<AdBuffLayer>()!.SetAdType(AdBuffLayer.AdType.DoubleGold);
        Shot("09-boost", 30);
        layers.PopLayer(false, false);
        Frames(5);

        // 7. The main tutorial: typing, then a step with its arrow.
        // The main tutorial waits for the main screen to be on top: a closing overlay may still stand over
        // it for a few frames on a slow machine.
        TutorialLayer.Show(TutorialLayer.TutoName.MainLayer);
        for (int i = 0; i < 300 && !(layers.GetLayerListCnt() > 0 && layers.TopID == UIName.TutorialLayer); i++) Frames(1);
        var tutorial = layers.GetLayer(UIName.TutorialLayer)?.GetComponent<TutorialLayer>()
            ?? throw new InvalidOperationException("the main tutorial did not open; top " + layers.TopID);
        Shot("10-tutorial-typing", 30);
        var panel = tutorial.Current!;
        panel.Tap();
        panel.Tap();
        Shot("11-tutorial-arrow", 70);
        for (int i = 0; i < 4; i++) panel.Tap();
        Shot("12-tutorial-tabs-arrow", 70);
        session.CheckShots();
    }
}
