using Game.Data;
using Game.Framework;

namespace Tests.Framework.Screens;

public class BackKeyBeforePlayerStateTests : ScreenFixture
{
    [Fact]
    public void The_back_key_on_the_start_up_screen_makes_no_player_state()
    {
        Host.Step();
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        Assert.Null(VQ_Data.Existing);

        Host.PressBack();
        Host.Step();

        Assert.Null(VQ_Data.Existing);
        Assert.Equal(UIName.InitLayer, Layers.TopID);
        Assert.DoesNotContain(Host.Log.Lines, l => l.Contains("is needed in the scene", StringComparison.Ordinal));
    }

    [Fact]
    public void An_open_screen_saver_still_swallows_the_back_key()
    {
        StartAtMain();
        VQ_Data.Instance!.screenSaverMode = true;
        Host.PressBack();
        Host.Step();
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }
}
