/*
 * Checks the back key against the player state: with the state object destroyed, the key must not
 * bring it back.
 */
using Engine;
using Game.Data;
using Game.Framework;

namespace Tests.Framework.Screens;

public class BackKeyBeforePlayerStateTests : ScreenFixture
{
    [Fact]
    public void The_back_key_never_makes_the_player_state_it_asks_about()
    {
        Host.Step();
        var data = VQ_Data.Instance!;
        GameObject.Destroy(data.GameObject);
        // The destruction has taken effect once this frame is over.
        Host.Step();
        Assert.Null(VQ_Data.Existing);

        Layers.Escape();

        Assert.Null(VQ_Data.Existing);
        Assert.Equal(UIName.InitLayer, Layers.TopID);
    }

    [Fact]
    public void An_open_screen_saver_still_swallows_the_back_key()
    {
        StartAtMain();
        VQ_Data.Instance!.screenSaverMode = true;
        // Without the flag, this press would put the quit dialog on top.
        Host.PressBack();
        Host.Step();
        Assert.Equal(UIName.MainLayer, Layers.TopID);
    }
}
