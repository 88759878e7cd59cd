/*
 * Drives quest progress through a headless game and checks the toast the player sees. The
 * constructor loads the start scene, pops its top layer and sets up the toast pool; xUnit creates
 * a new instance per test, so Dispose ends the host each time.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Resources;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Data;

public class ProgressToastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ProgressToastTests()
    {
        _host.LoadScene(StartScene.Build);
        _host.Step();
        VQ_Layer.Instance!.PopLayer(false, false);
        _host.Step();
        var res = VQ_Res.Instance!;
        res.poolToast = new ObjectPool("Toast", res.prefToast!, 5, canGrow: true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_reached_quest_shows_one_success_toast()
    {
        var data = VQ_Data.Instance!;
        // The goal row goes in before the saved record is loaded, because a quest without a row
        // never counts.
        data.cfgQuests[2] = new CfgQuest { no = 2, limitVal = 3 };
        data.SetQuestData((JsonObject)JsonNode.Parse("""{"reset_date":9,"datas":[{"no":2,"rwd":0}]}""")!);
        data.UpdateQuest(2, 2);
        Assert.Empty(ToastLayer.Instance!.toastList);

        data.UpdateQuest(2, 2);
        // The goal is 3: the count passes it at 4, so this third call must not add another toast.
        data.UpdateQuest(2, 2);
        var toast = Assert.Single(ToastLayer.Instance!.toastList);
        Assert.EndsWith("] daily quest complete!", toast.msg!.Text);
        Assert.Equal(StaticSet.UI_COLOR_1, toast.msg.Color);
    }
}
