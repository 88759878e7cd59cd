/*
 * Plays a new player through start-up to the main screen, then checks the requests sent there and
 * a granted gold boost. The session records the commands, so the test can wait for a request and
 * count it.
 */
using Game.Data;
using Game.Framework;
using Game.Net;

namespace EndToEnd.Tests.Startup;

/// <summary>The real main screen after a new player's start-up, against the development server.</summary>
public sealed class MainScreenOverLoopbackTests
{
    [Fact]
    public async Task The_game_start_asks_once_for_the_comeback_and_the_mailbox_and_a_granted_boost_runs()
    {
        await using var s = await StartupSession.StartAsync();
        s.Launch();
        s.PlayNewPlayer();
        s.Until(() => s.Commands.Contains("cbg") && s.Commands.Contains("gpl"), "the comeback and mailbox requests");
        s.Host.Advance(1f);
        // The counts are taken a second after both requests were seen, so a late repeat would be
        // caught.
        Assert.Equal(1, s.Commands.Count(c => c == "cbg"));
        Assert.Equal(1, s.Commands.Count(c => c == "gpl"));

        // close what the first start opened over the main screen
        while (s.Top != UIName.MainLayer) s.Layers.PopLayer(false, false);
        s.Until(() => s.Commands.Contains("spf"), "the tutorial report");
        var main = s.Layers.csMainLayer!;
        Assert.True(main.goldBuffOffPanel!.ActiveSelf);

        // A missing achievement counts as 0, so an entry first created by the boost must stand at
        // 1.
        var achieved = s.Data.achieves.TryGetValue(5, out var a) ? a.cnt : 0;
        NetController.Instance!.ReqCantAd("gold");
        s.Until(() => s.Commands.Contains("shad"), "the boost grant");
        s.Until(() => GameUtil.IsGoldBuff(), "the running boost");
        // More than a second passes, so a display refreshed once a second has changed over.
        s.Host.Advance(1.2f);
        Assert.True(main.goldBuffOnPanel!.ActiveSelf);
        Assert.False(main.goldBuffOffPanel.ActiveSelf);
        Assert.Matches("^[0-9]{2}:[0-9]{2}", main.goldBuffTimeText!.Text);
        if (s.Data.achieves.TryGetValue(5, out var after)) Assert.Equal(achieved + 1, after.cnt);
    }
}
