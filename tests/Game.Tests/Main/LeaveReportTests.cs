using System.Numerics;
using Game.Battle;
using Game.Data;
using Game.Main;

namespace Game.Tests.Main;

/// <summary>
/// Leaving reports the gold and hero levels the device holds ("svp"): what was bought since the last wave
/// clear lives only here until then.
/// </summary>
public sealed class LeaveReportTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public LeaveReportTests() => _w.UntilStarted();

    public void Dispose() => _w.Dispose();

    private List<Unit> ThreeHeroes()
    {
        var heroes = new List<Unit> { _w.AddHero(1, 3), _w.AddHero(2, 5), _w.AddHero(3, 9) };
        for (int i = 0; i < heroes.Count; i++) heroes[i].csUnitData.rNo = 11 + i;
        return heroes;
    }

    private List<HeldHandler.Held> Reports() => _w.Handler.Requests.Where(r => r.Field("aKey") == "svp").ToList();

    [Fact]
    public void Closing_the_window_mid_wave_reports_the_levels_just_bought_with_the_gold_left()
    {
        ThreeHeroes();
        // Levels 3, 5 and 9 each one up: the all-heroes button charges the sum and one gold is left.
        var sum = LvUp.GetNeedGold(3, 1) + LvUp.GetNeedGold(5, 1) + LvUp.GetNeedGold(9, 1);
        _w.Data.Gold = sum + 1;
        _w.Main.UpdateAllHeroLvUpgold();
        _w.Main.csAllLvUp!.OnClickLevelUpBtn();
        _w.Data.gameStep = GameStep.WavePlay;

        // As the desktop closes its window: the pause first, then the quit.
        _w.Host.Pause(true);
        _w.Host.Quit();
        Assert.True(_w.Host.PumpUntil(() => Reports().Count >= 1, 5), "sent only " + string.Join(",", _w.Sent));

        var report = Reports()[0];
        Assert.Equal(["gold", "rHNos", "hLvs"], report.Fields.SkipWhile(f => f.Key != "ut").Skip(1).Select(f => f.Key));
        Assert.Equal(("1", "11|12|13", "4|6|10"), (report.Field("gold"), report.Field("rHNos"), report.Field("hLvs")));
    }

    [Fact]
    public void Putting_the_game_away_and_back_reports_each_time_in_order_and_changes_nothing_here()
    {
        ThreeHeroes();
        _w.Data.Gold = new BigInteger(777);
        _w.Host.Pause(true);
        _w.Host.Pause(false);
        // The next report goes once this one has its answer, so the two reach the server in order.
        _w.G.Answer("svp");
        _w.Data.Gold = new BigInteger(800);
        _w.Host.Pause(true);
        Assert.True(_w.Host.PumpUntil(() => Reports().Count >= 2, 5), "sent only " + string.Join(",", _w.Sent));
        Assert.Equal(["777", "800"], Reports().Select(r => r.Field("gold")));
        Assert.Equal(new BigInteger(800), _w.Data.Gold);
        Assert.Equal([3, 5, 9], _w.Data.heroes.Values.Select(h => h.csUnitData.lv));
    }

    [Fact]
    public void No_report_goes_while_a_rebirth_is_on_its_way_and_one_goes_once_it_was_refused()
    {
        ThreeHeroes();
        _w.Data.Gold = new BigInteger(5000);
        GameController.Instance!.Rebirth(0);
        Assert.True(_w.Host.PumpUntil(() => _w.Sent.Contains("rb"), 10), "sent only " + string.Join(",", _w.Sent));

        // The server is about to zero the gold and the levels: reporting the old ones now could undo that.
        _w.Host.Pause(true);
        _w.Host.Advance(0.5f);
        Assert.Empty(Reports());

        _w.Host.Pause(false);
        _w.G.Answer("rb", rs: 3);
        _w.Host.Pause(true);
        Assert.True(_w.Host.PumpUntil(() => Reports().Count >= 1, 5), "sent only " + string.Join(",", _w.Sent));
        Assert.Equal(("5000", "3|5|9"), (Reports()[0].Field("gold"), Reports()[0].Field("hLvs")));
    }
}
