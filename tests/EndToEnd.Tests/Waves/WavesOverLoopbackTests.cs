/*
 * Plays the battle loop headless against a real loopback server and checks both the client's state
 * and the server's rows. StartBattleAsync prepares a logged-in player with tables, bundles and
 * heroes, but the battle starts only when a test sends the controller to WaveReset. RunUntil then
 * drives frames, and Referee can decide a wave by killing its monsters. Game state hangs on static
 * instances such as GameController.Instance and VQ_Layer.Instance, which StartBattleAsync sets up
 * again for each test. Tests change the server's rows directly where a player's progress is
 * needed, and must set the matching client values themselves.
 */
using System.Numerics;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;
using EndToEnd.Tests.HeroesModesAndAccounts;
using Game.Screens.Guild;

namespace EndToEnd.Tests.Waves;

/// <summary>
/// The battle running by itself against the development server over loopback (headless, seed 12345): a new
/// player's waves with their heroes joining and the wave-clear reports, the boss wave, the dragon raid and
/// its way back, and the rebirth run accepted and refused.
/// </summary>
public class WavesOverLoopbackTests
{
    /// <summary>
    /// The order is needed: login fills the identity, tables come before heroes because UnitData
    /// looks up its configured unit, and bundles come before MakeHero builds the models.
    /// </summary>
    private static async Task<ClientAndServer> StartBattleAsync()
    {
        var c = await ClientAndServer.StartAsync();
        c.StartClient();
        // Closes whatever start-up screens lie above the main screen; the count check ends the
        // loop if the main screen is not in the stack.
        var layers = VQ_Layer.Instance!;
        while (layers.GetLayerListCnt() > 0 && layers.TopID != UIName.MainLayer) layers.PopLayer(false, false);
        c.Host.Step();
        var d = c.Data;
        d.InitData();
        d.IS_DEV_SERVER = true;
        var res = c.Login();
        d.csGod!.SetJsonData(res.AsObject());
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        // Ordinal order makes the tables load in the same sequence on every machine.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Tables"), "*.json").Order(StringComparer.Ordinal))
            Assert.True(d.cfg.LoadTable(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var error), error);
        var vqRes = VQ_Res.Instance!;
        // The reset comes before the bundles are put into the dictionary and LoadData after, since
        // it works from what the dictionary holds.
        vqRes.ResetData();
        foreach (var name in VQ_Res.BundleNames)
        {
            var path = Path.Combine(assets, "BundleFiles", "Android", name);
            Assert.True(AssetBundle.TryOpen(name, 1, File.ReadAllBytes(path), out var bundle, out var error), error);
            vqRes.bundleDict[name] = bundle!;
        }
        vqRes.LoadData();
        vqRes.ResetMonsterPool(true);
        d.PrefInfo.tutoRaid = 1;
        d.PrefInfo.tutoRebirth = 1;

        var owned = c.Send(ClientAndServer.Map("gaud", true, "step", "1"))["res"]!;
        foreach (var h in owned["heroes"]!.AsArray())
        {
            var data = new UnitData();
            data.InitHeroData(UnitType.Hero, h!.AsObject());
            // Heroes are keyed by their configured unit number, which is why the tests can look up
            // d.heroes[1].
            d.heroes[data.cfgUnit.no] = GameController.Instance!.MakeHero(data);
        }
        // Stats are recomputed once, after the last hero is in the dictionary, so the result takes
        // in the whole team.
        CommandReply.RecomputeStats(d);
        d.Wave = 1;
        GameController.Instance!.InitData();
        return c;
    }

    /// <summary>Frames of game time until the condition holds; a reply on its way is awaited before each frame.</summary>
    private static bool RunUntil(ClientAndServer c, Func<bool> condition, float seconds, Action? eachFrame = null)
    {
        // Game time is counted at 30 frames a second, so 6 seconds are 180 frames and 31.5 seconds
        // are 945.
        int frames = (int)MathF.Round(seconds * 30f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            eachFrame?.Invoke();
            // Real time is spent here so that game time does not run ahead of the network. After
            // ten seconds the frame runs anyway, and the caller's condition decides whether the
            // test fails.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (c.Host.MainThread.InFlight > 0 && DateTime.UtcNow < deadline) Thread.Sleep(1);
            c.Host.Step();
        }
        // The last frame may have met the condition, so it is checked once more after the loop.
        return condition();
    }

    /// <summary>Every live monster dies at once: the waves are decided by the test, the controller does the rest.</summary>
    private static void Referee(VQ_Data d)
    {
        // The loop walks a copy because a dying monster may be taken out of d.enemies while it
        // runs.
        foreach (var m in d.enemies.ToList())
            if (GameUtil.IsLive(m)) { m.csUnitData.hp = 0; m.ActDie(); }
        // Heroes are healed on each call, so a wave under the referee cannot be lost.
        foreach (var h in d.heroes.Values) h.csUnitData.hp = h.csUnitData.maxHp;
    }

    /// <summary>
    /// Reads the value the server stored, not the client's copy. A column name cannot be a SQL
    /// parameter, so it is joined into the text, and callers pass it as a literal.
    /// </summary>
    private static int UserInt(ClientAndServer c, string column) =>
        c.Scalar<int>("SELECT " + column + " FROM users WHERE user_no=$u", ("$u", c.Data.userNo));

    [Fact]
    public async Task Twelve_waves_run_by_themselves_with_heroes_joining_the_boss_wave_and_each_report_reaching_the_server()
    {
        await using var c = await StartBattleAsync();
        var d = c.Data;
        var controller = GameController.Instance!;
        // the development server's new player starts with hero 1
        Assert.Equal([1], d.heroes.Keys);
        controller.Controller(GameStep.WaveReset);
        // The mode is noted while each wave is being played, because d.gameMode has moved on by
        // the time the modes are compared.
        var modes = new Dictionary<int, GameMode>();
        for (int wave = 1; wave <= 12; wave++)
        {
            Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay && d.Wave == wave, 6), $"wave {wave} starts; step {d.gameStep}, wave {d.Wave}, dialog {c.Dialog}");
            modes[wave] = d.gameMode;
            Assert.True(RunUntil(c, () => d.gameStep == GameStep.WaveEnd, 20, () => Referee(d)), $"wave {wave} ends");
            // The client counts up as soon as the wave ends, while the server follows only when
            // the report arrives, hence the separate wait below. After wave 12 both must hold 13.
            Assert.Equal(wave + 1, d.Wave);
            Assert.True(RunUntil(c, () => UserInt(c, "cur_wave") == wave + 1, 3), $"the report of wave {wave}");
        }
        Assert.Equal(GameMode.Boss, modes[10]);
        Assert.Equal(GameMode.Normal, modes[11]);
        Assert.All(modes.Where(m => m.Key != 10), m => Assert.Equal(GameMode.Normal, m.Value));
        // hero 2 joined at wave 3 and hero 3 at wave 11
        Assert.Equal([1, 2, 3], d.heroes.Keys);
        // The heroes that joined during play must also have become rows on the server, not just
        // entries in the client.
        Assert.Equal(3, c.Scalar<int>("SELECT COUNT(*) FROM heroes WHERE user_no=$u", ("$u", d.userNo)));
        Assert.Equal(d.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture),
            c.Scalar<string>("SELECT gold FROM users WHERE user_no=$u", ("$u", d.userNo)));
        Assert.Null(c.Dialog);
    }

    [Fact]
    public async Task A_dragon_raid_entered_with_its_command_plays_its_entry_fights_closes_and_returns_to_the_waves()
    {
        await using var c = await StartBattleAsync();
        var d = c.Data;
        var controller = GameController.Instance!;
        // Wave 5 is the place the raid has to lead back to, checked at the end of the test.
        d.Wave = 5;
        controller.Controller(GameStep.WaveReset);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay, 6));

        // Only the server's row is raised; the client's own best wave is left as it was.
        c.Exec("UPDATE users SET best_wave=15 WHERE user_no=$u", ("$u", d.userNo));
        VQ_Layer.Instance!.PushLayer(UIName.SubBattleLayer);
        NetController.Instance!.ReqEnterRaidDragon();
        Assert.True(RunUntil(c, () => d.gameMode == GameMode.DragonRaid, 3), $"dialog {c.Dialog}");
        var cam = CameraController.Instance!;
        var flash = VQ_Layer.Instance.csCameraLayer!;
        // hide, walk, then the flash: the camera takes the dragon pose as the flash starts fading
        Assert.True(RunUntil(c, () => cam.tr!.Position == new Vector3(-114.1f, 11.31f, -26.87f), 4.5f));
        Assert.True(flash.GameObject.ActiveSelf);
        Assert.Single(d.enemies);
        Assert.Equal(UnitType.RaidMonster, d.enemies[0].csUnitData.unitType);
        // The raid monster is already there, but the step stays at WaveReady until the entry
        // sequence has played out.
        Assert.Equal(GameStep.WaveReady, d.gameStep);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay, 8));
        Assert.Equal(GameMode.Normal, d.beforeGameMode);

        // The test sets the wave-time flag itself and then waits for the end. No referee is
        // passed, so the fight runs without forced kills or healing.
        controller.isStartWaveTime = true;
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WaveEnd, 31.5f), $"the raid ends; time {d.gameTime}");
        Assert.True(RunUntil(c, () => VQ_Layer.Instance.GetLayer(UIName.RaidResultLayer) is not null, 3), $"dialog {c.Dialog}");
        VQ_Layer.Instance.GetLayer(UIName.RaidResultLayer)!.GetComponent<RaidResultLayer>()!.OnClickConfirmBtn();
        // The confirm handler changes the mode at once, before another frame runs; the wave itself
        // comes back over the following frames.
        Assert.Equal(GameMode.ReturnWave, d.gameMode);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay, 6));
        Assert.Equal((GameMode.Normal, 5), (d.gameMode, d.Wave));
        // The raid's entry in the monster pool must not remain once normal waves are running.
        Assert.False(VQ_Res.Instance!.poolMonsters.ContainsKey(1000));
    }

    [Fact]
    public async Task A_rebirth_at_an_allowed_wave_restarts_the_run_and_one_below_it_keeps_everything()
    {
        await using var c = await StartBattleAsync();
        var d = c.Data;
        var controller = GameController.Instance!;
        // Server and client are set to the same wave, so the refusal below comes from the rebirth
        // rule and not from a mismatch between them.
        c.Exec("UPDATE users SET cur_wave=12 WHERE user_no=$u", ("$u", d.userNo));
        d.Wave = 12;
        d.Gold = 5000;
        controller.Controller(GameStep.WaveReset);
        // Starting at wave 12 brings the team to three, as it lies past waves 3 and 11, where
        // heroes 2 and 3 join.
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay && d.heroes.Count == 3, 6), $"dialog {c.Dialog}");

        // below the server's minimum wave: refused, nothing lost, the wave runs again
        controller.Rebirth(0);
        Assert.True(RunUntil(c, () => c.Dialog is not null, 4));
        // The wave has to restart behind the refusal's dialog, which is still open here and is
        // closed only after the values are compared.
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay, 2), $"step {d.gameStep} mode {d.gameMode} dialog {c.Dialog}");
        Assert.Equal((new BigInteger(5000), 12, GameMode.Normal), (d.Gold, d.Wave, d.gameMode));
        c.CloseDialog();

        c.Exec("UPDATE users SET cur_wave=250 WHERE user_no=$u", ("$u", d.userNo));
        d.Wave = 250;
        controller.Rebirth(0);
        // From wave 250 the run restarts at 25. Wave, step and mode are tested together so that
        // the wait does not end halfway through the change.
        Assert.True(RunUntil(c, () => d.Wave == 25 && d.gameStep == GameStep.WavePlay && d.gameMode == GameMode.Normal, 6),
            $"wave {d.Wave}, step {d.gameStep}, mode {d.gameMode}, dialog {c.Dialog}");
        Assert.Equal(BigInteger.Zero, d.Gold);
        Assert.Equal(25, UserInt(c, "cur_wave"));
    }
    [Fact]
    public async Task A_player_fight_entered_with_its_command_ends_by_sides_or_time_and_reports_who_won()
    {
        await using var c = await StartBattleAsync();
        var d = c.Data;
        var controller = GameController.Instance!;
        // Kept before the second login replaces d.userNo, since the fight request needs the first
        // player's number.
        int rival = d.userNo;
        // the first player's wave runs with its starter hero
        controller.Controller(GameStep.WaveReset);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay && d.heroes.Count == 1, 6), $"dialog {c.Dialog}");
        // a second player on the same client takes the first one on
        d.UserNo = 0;
        d.UserToken = "";
        var res = c.Login();
        c.Exec("UPDATE users SET best_wave=200, cur_wave=2 WHERE user_no=$u", ("$u", d.userNo));
        d.Wave = 2;
        controller.Controller(GameStep.WaveReset);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay, 6));

        VQ_Layer.Instance!.PushLayer(UIName.SubBattleLayer);
        NetController.Instance!.ReqEnterPVP(rival, 1, 10, 10);
        Assert.True(RunUntil(c, () => d.gameMode == GameMode.PVP_5VS5, 3), $"dialog {c.Dialog}");
        Assert.NotEmpty(d.enemyHeroes);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay, 8));
        controller.isStartWaveTime = true;
        // 150 s of ticks after the wave check's first second (single-precision steps may need one tick more)
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WaveEnd, 153), $"the fight ends; time {d.gameTime}");
        // The expected winner is worked out the moment the fight ends, before the result screen
        // opens. Fallen heroes are skipped and negative health counts as zero, so leftover damage
        // cannot lower a side's total.
        BigInteger own = 0, theirs = 0;
        foreach (var h in d.heroes.Values) if (h.csUnitModel!.animState != AnimState.Die) own += BigInteger.Max(h.csUnitData.hp, 0);
        foreach (var h in d.enemyHeroes.Values) if (h.csUnitModel!.animState != AnimState.Die) theirs += BigInteger.Max(h.csUnitData.hp, 0);
        // A total of 300 against 120 gives 1, the reverse gives -1, and equal totals, including
        // both at zero, give 0.
        int expected = own > theirs ? 1 : own < theirs ? -1 : 0;

        Assert.True(RunUntil(c, () => VQ_Layer.Instance.GetLayer(UIName.PVPResultLayer) is not null, 3), $"dialog {c.Dialog}");
        var result = VQ_Layer.Instance.GetLayer(UIName.PVPResultLayer)!.GetComponent<PVPResultLayer>()!;
        Assert.Equal(expected, (int)result.jsonData!["isw"]!);
        result.OnClickConfirmBtn();
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay && d.gameMode == GameMode.Normal, 6));
        // The rival's heroes must be gone once normal waves are back.
        Assert.Empty(d.enemyHeroes);
    }

    [Fact]
    public async Task Levels_bought_while_a_wave_clear_report_is_on_its_way_are_what_the_next_login_finds()
    {
        await using var c = await StartBattleAsync();
        var d = c.Data;
        var controller = GameController.Instance!;
        var main = VQ_Layer.Instance!.csMainLayer!;
        // Stops the main screen's scheduled calls, so they do not add changes between the steps
        // below.
        main.CancelInvoke();
        controller.Controller(GameStep.WaveReset);
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WavePlay && d.Wave == 1, 6), $"step {d.gameStep}, dialog {c.Dialog}");
        // RunUntil checks its condition before it waits for replies, so it can return with the
        // wave-clear report still unanswered, which is the situation this test needs.
        Assert.True(RunUntil(c, () => d.gameStep == GameStep.WaveEnd, 20, () => Referee(d)));

        // The wave-clear report of wave 1 has just gone with the gold and level 1; the player buys two
        // levels at once and puts the game away before it is answered.
        var hero = d.heroes[1];
        Assert.Equal(1, hero.csUnitData.lv);
        d.Gold = 1000;
        // Refreshed before each click, so the second purchase starts from the level and gold the
        // first one left.
        main.UpdateAllHeroLvUpgold();
        main.csAllLvUp!.OnClickLevelUpBtn();
        main.UpdateAllHeroLvUpgold();
        main.csAllLvUp.OnClickLevelUpBtn();
        Assert.Equal(3, hero.csUnitData.lv);
        var gold = d.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Pausing is what sends the leave report. No frame is run between the purchases and the
        // pause, so the older report's answer has not been handled by the game yet.
        c.Host.Pause(true);
        c.Host.Pause(false);

        // The server keeps the leave report's values, not the older report's that was sent before it.
        Assert.True(RunUntil(c, () => c.Host.MainThread.InFlight == 0 && c.Host.Platform.Http.WaitForExchanges(TimeSpan.Zero), 5));
        // The reply is only read, not copied into the client, so the comparison is with what the
        // server kept. Had the older report won, the hero would be back at level 1 instead of 3.
        var again = c.Send(ClientAndServer.Map("lgn", true, "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION))["res"]!;
        Assert.Equal(gold, (string)again["gold"]!);
        var heroes = c.Send(ClientAndServer.Map("gaud", true, "step", "1"))["res"]!["heroes"]!.AsArray();
        Assert.Equal([3], heroes.Select(h => (int)h!["lv"]!));
        Assert.Null(c.Dialog);
    }
}
