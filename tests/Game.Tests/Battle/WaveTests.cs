/*
 * Drives the battle controller through its wave steps in simulated time and checks what the shared
 * game data, the screen and the sent commands show afterwards. A test sets mode, wave and
 * preferences on the world's data, calls the controller with a step, then advances frames until a
 * condition holds or the seconds run out. The in-memory server looks up each reply in a dictionary
 * when the command arrives, so a refusal must be entered before the step that sends it. xUnit
 * builds a new instance for every test case, so worlds and answers are not carried from one to the
 * next.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Battle;

/// <summary>
/// The wave cycle on the battle world, with an in-memory server that answers every command: reset, ready,
/// play and end, the modes, the side-mode closing and the rebirth run, and the ways on when a reply does
/// not come.
/// </summary>
public class WaveTests : IDisposable
{
    /// <summary>
    /// Reply for a command that has no entry of its own; result code 0 counts as accepted, in
    /// contrast to the non-zero codes Refuse writes.
    /// </summary>
    private const string Ok = "{\"res\":{\"rs\":0}}";
    private readonly BattleWorld _w;
    /// <summary>
    /// Replies by command key. A missing key gives the accepting reply, while a key stored with
    /// null hands null to the server, which stands for a reply that does not come.
    /// </summary>
    private readonly Dictionary<string, (int, string)?> _answers = new();

    public WaveTests() : this(5) { }

    /// <summary>
    /// Only the value 5 brings the ready-made heroes. Any other count gives a world without heroes,
    /// so a test that passes 0 or 1 adds the ones it needs with AddHero and then calls Recompute.
    /// </summary>
    private WaveTests(int heroes)
    {
        _w = new BattleWorld(heroLevel: 60, withHeroes: heroes == 5);
        _w.ServeCommands((aKey, _) => _answers.TryGetValue(aKey, out var a) ? a : (200, Ok));
        // Marks the raid tutorial as seen; at 0, a reset on wave 15 would pause the game instead
        // of starting the wave.
        _w.Data.PrefInfo.tutoRaid = 1;
        _w.Data.PrefInfo.tutoRebirth = 1;
    }

    public void Dispose() => _w.Dispose();

    private VQ_Data D => _w.Data;
    private GameController C => _w.Controller;
    private MainLayer Main => VQ_Layer.Instance!.csMainLayer!;

    private void Refuse(string aKey, int rs = 5) => _answers[aKey] = (200, "{\"res\":{\"rs\":" + rs + ",\"mc\":-1,\"msg\":\"no\"}}");

    /// <summary>
    /// Goes through the real reset and returns as soon as play is reached, two simulated seconds at
    /// most. In a normal wave the first monster is then already out; in a boss wave the field is
    /// still empty.
    /// </summary>
    private void StartWave(GameMode mode, int wave)
    {
        D.gameMode = mode;
        D.Wave = wave;
        C.Controller(GameStep.WaveReset);
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 2), $"the wave starts; step {D.gameStep}");
    }

    /// <summary>
    /// The condition is never true, so the full time passes; the false result carries no news and
    /// is dropped.
    /// </summary>
    private void Run(float seconds) => _w.RunUntil(() => false, seconds);

    /// <summary>
    /// Takes the newest command with this key and throws when none was sent, so callers first wait
    /// for the key to appear in SentCodes.
    /// </summary>
    private Dictionary<string, string> LastSent(string aKey) => _w.Sent.Last(s => s.AKey == aKey).Fields;

    /// <summary>
    /// Throws when no alert is open, which makes a missing dialog fail the test here.
    /// </summary>
    private void CloseDialog()
    {
        var alert = VQ_Layer.Instance!.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!;
        alert.OnClickCloseBtn();
    }

    private bool DialogOpen => VQ_Layer.Instance!.GetLayer(UIName.AlertLayer) is not null;

    [Fact]
    public void A_normal_wave_streams_its_monsters_out_of_its_portal_and_a_win_reports_then_waits_for_the_banner()
    {
        StartWave(GameMode.Normal, 1);
        var portal = _w.Res.csPortal[0];
        Assert.True(portal.GameObject.ActiveSelf);
        var p = portal.Transform.Position;
        // monsters come out in turn at the offset point and at the portal's own point
        Assert.Equal(p + new Vector3(1, 0, 1), D.enemies[0].tr.Position);
        // The 0.3 tolerance leaves room for the steps the second monster may have walked since it
        // came out.
        Assert.True(_w.RunUntil(() => D.enemies.Count == 2, 1));
        Assert.InRange(Vector3.Distance(p, D.enemies[1].tr.Position), 0f, 0.3f);
        // the wave is not won while monsters are still due, even with every monster so far dead
        _w.KillMonsters();
        Run(1.5f);
        Assert.Equal(GameStep.WavePlay, D.gameStep);

        // The condition itself kills whatever is on the field at each check, so the end depends
        // only on the spawning: 20 monsters at 0.4 s take about 8 s of the 20 allowed.
        Assert.True(_w.RunUntil(() => { _w.KillMonsters(); return D.gameStep == GameStep.WaveEnd; }, 20));
        // 20 monsters a wave: the god holds no fewer-monsters passive (406)
        Assert.Equal(20, C.waveMonsterCnt);
        // The wave number has already moved on when the end step shows, hence the report below
        // names wave 1 as the one that dropped and wave 2 as the current one.
        Assert.Equal((2, GameMode.Normal), (D.Wave, D.gameMode));
        Assert.True(Main.clearTextRectTr!.GameObject.ActiveSelf);
        Assert.True(_w.RunUntil(() => _w.SentCodes.Contains("di"), 2));
        var di = LastSent("di");
        Assert.Equal(("1", "2"), (di["dropWave"], di["cWave"]));
        Assert.False(di.ContainsKey("boss"));
        Assert.Equal(D.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), di["gold"]);

        // the banner holds the field for 1.5 s, then the next wave starts from its reset
        Run(1.2f);
        Assert.Equal(GameStep.WaveEnd, D.gameStep);
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 1));
        Assert.Equal("2", Main.waveText!.Text);
    }

    /// <summary>
    /// The tenth wave is the boss wave that a win on wave 9 leads to, so ten reports cover nine
    /// normal waves and one boss wave and leave the player on wave 11.
    /// </summary>
    [Fact]
    public void Ten_normal_waves_run_to_their_ends_in_a_bounded_number_of_frames()
    {
        // Hit points of 10^40 keep the heroes from dying. A lost wave would send no report and
        // switch to repeat mode, and the count of ten would not be reached in time.
        foreach (var h in D.heroes.Values) h.csUnitData.maxHp = h.csUnitData.hp = BigInteger.Pow(10, 40);
        D.gameMode = GameMode.Normal;
        D.Wave = 1;
        C.Controller(GameStep.WaveReset);
        int frames = 0;
        // each wave: twenty monsters 0.4 s apart, the fight, the 1.5 s banner; twelve seconds a wave is ample
        Assert.True(_w.RunUntil(() => { frames++; return _w.SentCodes.Count(c => c == "di") == 10; }, 10 * 12));
        // The world runs 30 frames a second: 8 to 12 seconds for each of ten waves gives 2400 to
        // 3600 frames. Fewer would mean that waves ended before their monsters were out.
        Assert.InRange(frames, 10 * 8 * 30, 10 * 12 * 30);
        Assert.Equal(11, D.Wave);
    }

    /// <summary>
    /// A loss keeps the wave and falls back to repeat mode. When a win leads onto the chosen repeat
    /// wave, repeat mode wins over the usual choice: from wave 9 the player goes to 10 in Repeat,
    /// not Boss, and no banner is shown.
    /// </summary>
    [Theory]
    // mode, wave, won, repeat wave (0: switch off), next wave, next mode, banner
    [InlineData(GameMode.Normal, 9, true, 0, 10, GameMode.Boss, true)]
    [InlineData(GameMode.Normal, 5, false, 0, 5, GameMode.Repeat, false)]
    [InlineData(GameMode.Boss, 10, true, 0, 11, GameMode.Normal, true)]
    [InlineData(GameMode.Boss, 10, false, 0, 10, GameMode.Repeat, false)]
    [InlineData(GameMode.Boss, 10, true, 11, 11, GameMode.Repeat, false)]
    [InlineData(GameMode.Normal, 9, true, 10, 10, GameMode.Repeat, false)]
    [InlineData(GameMode.Repeat, 7, true, 0, 7, GameMode.Repeat, false)]
    [InlineData(GameMode.Repeat, 7, false, 0, 7, GameMode.Repeat, false)]
    public void The_wave_end_picks_the_next_wave_and_mode(GameMode mode, int wave, bool won, int repeatWave, int nextWave, GameMode nextMode, bool banner)
    {
        D.PrefInfo.isAutoRepeatWave = repeatWave > 0 ? 1 : 0;
        D.PrefInfo.autoRepeatWave = repeatWave;
        D.gameMode = mode;
        D.Wave = wave;
        // The wave is not played: step and outcome are set by hand so that the end step alone
        // decides the result.
        D.gameStep = GameStep.WavePlay;
        C.isClear = won;
        C.Controller(GameStep.WaveEnd);

        Assert.Equal((nextWave, nextMode), (D.Wave, D.gameMode));
        Assert.Equal(banner, Main.clearTextRectTr!.GameObject.ActiveSelf);
        // without the banner the next reset runs at once
        Assert.Equal(banner, D.gameStep == GameStep.WaveEnd);
        // The result is ignored on purpose. After a win this stops at the report; after a loss the
        // whole second passes, which gives a wrong report time to show up.
        _w.RunUntil(() => _w.SentCodes.Contains("di"), 1);
        Assert.Equal(won, _w.SentCodes.Contains("di"));
        if (!won) return;
        var di = LastSent("di");
        Assert.Equal((wave.ToString(), nextWave.ToString()), (di["dropWave"], di["cWave"]));
        Assert.Equal(mode == GameMode.Boss, di.ContainsKey("boss"));
    }

    /// <summary>
    /// The third repeat end leaves repeat mode: wave 7 goes on as Normal and wave 20, a multiple of
    /// ten, as Boss. With wave 7 chosen as the repeat wave the mode stays, yet the counter still
    /// returns to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 0, GameMode.Normal)]
    [InlineData(20, 0, GameMode.Boss)]
    [InlineData(7, 7, GameMode.Repeat)]
    public void Auto_try_returns_after_its_count_of_repeat_waves_except_on_the_repeat_wave(int wave, int repeatWave, GameMode after)
    {
        D.PrefInfo.autoTry = 1;
        D.PrefInfo.autoTryCnt = 3;
        D.PrefInfo.isAutoRepeatWave = repeatWave > 0 ? 1 : 0;
        D.PrefInfo.autoRepeatWave = repeatWave;
        D.Wave = wave;
        for (int i = 0; i < 3; i++)
        {
            // Mode and step are set again in each round because an end without a banner runs the
            // next reset at once and moves the step on.
            D.gameMode = GameMode.Repeat;
            D.gameStep = GameStep.WavePlay;
            // Only the second round is won, so the count of three is shown to take in lost and won
            // ends alike.
            C.isClear = i == 1;
            C.Controller(GameStep.WaveEnd);
            if (i < 2) Assert.Equal(GameMode.Repeat, D.gameMode);
        }
        Assert.Equal(after, D.gameMode);
        Assert.Equal(0, C.autoTryRepCnt);
    }

    /// <summary>
    /// Wave 30, a multiple of ten, logs in to Repeat and not straight into a boss fight.
    /// </summary>
    [Theory]
    [InlineData(30, 0, GameMode.Repeat)]
    [InlineData(25, 25, GameMode.Repeat)]
    [InlineData(25, 0, GameMode.Normal)]
    public void The_login_mode_follows_the_wave_stood_on(int wave, int repeatWave, GameMode mode)
    {
        D.PrefInfo.isAutoRepeatWave = repeatWave > 0 ? 1 : 0;
        // With the switch off the stored number is still 25, so the last row stands on that very
        // wave and gets Normal: the switch decides, not the number alone.
        D.PrefInfo.autoRepeatWave = repeatWave > 0 ? repeatWave : 25;
        D.Wave = wave;
        C.InitData();
        Assert.Equal(mode, D.gameMode);
        Assert.Equal(GameStep.None, D.gameStep);
    }

    [Theory]
    [InlineData(GameMode.ReturnWave)]
    [InlineData(GameMode.None)]
    public void A_mode_change_to_no_mode_only_restarts_the_wave(GameMode mode)
    {
        StartWave(GameMode.Repeat, 5);
        // No frame runs between this call and the check, so the restart has to reach play inside
        // the call.
        C.ChangeMode(mode);
        Assert.Equal((GameMode.Repeat, GameStep.WavePlay), (D.gameMode, D.gameStep));
        // the field was cleared and the new wave's first monster is out
        Assert.Equal(1, C.waveMonsterCnt);
    }

    [Fact]
    public void Entering_a_side_mode_remembers_the_endless_mode_and_leaving_it_resets_the_meter()
    {
        StartWave(GameMode.Normal, 5);
        C.ChangeMode(GameMode.DragonRaid);
        Assert.Equal((GameMode.DragonRaid, GameMode.Normal), (D.gameMode, D.beforeGameMode));
        // Puts damage into the meter first; without it a total of zero after leaving would prove
        // nothing.
        D.dmgMeter!.AddData(null, D.heroes[1], 77, MeterSet.MeterType.NormalAtk);
        C.ChangeMode(GameMode.Normal);
        Assert.Equal(BigInteger.Zero, D.dmgMeter.ourTotalDmg);
    }

    /// <summary>
    /// The second play must keep the running check. The same coroutine object before and after
    /// shows that it was neither replaced nor started anew.
    /// </summary>
    [Fact]
    public void Two_plays_in_a_row_start_one_wave_check()
    {
        StartWave(GameMode.Normal, 1);
        var check = C.ChkWaveCoroutine;
        C.Controller(GameStep.WavePlay);
        Assert.Same(check, C.ChkWaveCoroutine);
    }

    [Fact]
    public void The_time_runs_only_from_the_first_attack_and_a_repeat_wave_never_times_out()
    {
        StartWave(GameMode.Normal, 1);
        // Clears the flag that lets the time run, in case a fight has already set it.
        C.isStartWaveTime = false;
        var full = D.gameTime;
        // the heroes are kept from fighting: nothing starts the timer
        foreach (var h in D.heroes.Values) h.SetAI(false);
        foreach (var m in D.enemies) m.SetAI(false);
        Run(2);
        Assert.Equal(full, D.gameTime);
        C.isStartWaveTime = true;
        Run(1);
        Assert.InRange(D.gameTime, full - 1.2f, full - 0.8f);

        StartWave(GameMode.Repeat, 1);
        C.isStartWaveTime = true;
        Assert.Equal("∞", Main.timeGageText!.Text);
        // Time at zero is where another mode would run out; here the step must stay at play and
        // the time must not go below zero.
        D.gameTime = 0f;
        Run(1.5f);
        Assert.Equal((GameStep.WavePlay, 0f), (D.gameStep, D.gameTime));
    }

    [Fact]
    public void The_boss_wave_makes_one_boss_half_a_second_after_its_portal_opens()
    {
        StartWave(GameMode.Boss, 10);
        var bossPortal = _w.Res.csBossPortal!;
        Assert.True(bossPortal.GameObject.ActiveSelf);
        // Checks both sides of the half second: nothing at 0.4 s, one boss at 0.6 s.
        Run(0.4f);
        Assert.Empty(D.enemies);
        Run(0.2f);
        var boss = Assert.Single(D.enemies);
        Assert.Equal(UnitType.BossMonster, boss.csUnitData.unitType);
        // The spawning routine outlives the boss's arrival. It still runs at 0.6 s and is gone by
        // 2.7 s, with the monster count still at one.
        Assert.NotNull(C.MakeMonstersCoroutine);
        Run(2.1f);
        Assert.Null(C.MakeMonstersCoroutine);
        Assert.Equal(1, C.waveMonsterCnt);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    public void A_boss_killed_while_it_waits_at_its_portal_falls_away_from_the_heroes(int wave)
    {
        StartWave(GameMode.Boss, wave);
        Assert.True(_w.RunUntil(() => D.enemies.Count > 0, 1));
        var boss = D.enemies[0];
        Assert.True(boss.chkWaitTime > 0f, "still waiting");
        // killed at once, as strong heroes do, then watched until the death clip puts it away
        boss.ActDie();
        var visual = boss.csUnitModel!.modelTr!.Find(BundleModels.VisualName)!;
        var height = boss.csUnitData.cfgUnit.height;
        // Starting value for a standing boss, three times the row's height above its feet; the
        // loop replaces it with the measured pose.
        var head = boss.tr.Position + new Vector3(0, 3 * height, 0);
        // Stops when the boss is put away, or after 90 frames, which is three seconds. The head is
        // read before each step, so the last value kept is a pose in which the boss was still
        // active.
        for (int i = 0; i < 90 && boss.GameObject.ActiveSelf; i++)
        {
            // Goes through the visual's own transform, so the scale and the rotation of the fall
            // are both in the result.
            head = visual.TransformPoint(new Vector3(0, height, 0));
            _w.Step();
        }
        // Leaves out the height, so a standing boss has a head-to-feet distance near zero and a
        // lying one nearly its full length.
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        // three times the row's height, lying flat: its head is that far from its feet
        Assert.InRange(Flat(head, boss.tr.Position), 2.5f * height, 3.1f * height);
        foreach (var hero in D.heroes.Values)
            Assert.True(Flat(head, hero.tr.Position) > Flat(boss.tr.Position, hero.tr.Position),
                $"hero {hero.csUnitData.cfgUnit.no} at {hero.tr.Position}: the boss at {boss.tr.Position} fell with its head to {head}");
    }

    /// <summary>
    /// After two seconds part of the first wave is already out. A spawning routine that survived
    /// the reset would push the count past 20, which is why the count is read once more a second
    /// after the new routine ends.
    /// </summary>
    [Fact]
    public void A_reset_in_the_middle_of_a_wave_leaves_one_spawning_routine_that_makes_exactly_one_wave()
    {
        StartWave(GameMode.Normal, 1);
        Run(2);
        C.Controller(GameStep.WaveReset);
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 1));
        Assert.True(_w.RunUntil(() => C.MakeMonstersCoroutine is null, 15));
        // one wave of 20 (no fewer-monsters passive), and no second routine adds more
        Assert.Equal(20, C.waveMonsterCnt);
        Run(1);
        Assert.Equal(20, C.waveMonsterCnt);
    }

    [Fact]
    public void A_negative_alert_in_the_middle_of_a_wave_restarts_the_wave_when_it_closes()
    {
        StartWave(GameMode.Normal, 1);
        Run(1);
        AlertLayer.Show(-25, "gate");
        Assert.Equal(GameStep.WavePause, D.gameStep);
        // The pause has to last as long as the dialog is open, not just for the frame in which it
        // appears.
        Run(1);
        Assert.Equal(GameStep.WavePause, D.gameStep);
        CloseDialog();
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 1));
        Run(0.2f);
        // Shorter than the 0.4 s between two monsters, so more than one would mean that the old
        // wave's monsters were left on the field.
        Assert.InRange(D.enemies.Count, 0, 1);
    }

    /// <summary>
    /// Closing these alerts must not start a wave: the first code asks for a reload, and in the
    /// second row the mode is None, as it is while a rebirth runs.
    /// </summary>
    [Theory]
    [InlineData(AlertLayer.RES_RELOAD, GameMode.Normal)]
    [InlineData(-25, GameMode.None)]
    public void Alerts_that_reload_or_close_over_a_rebirth_leave_the_pause_alone(int code, GameMode mode)
    {
        D.gameMode = mode;
        D.gameStep = GameStep.WavePlay;
        var alert = AlertLayer.Show(code, "x")!;
        alert.OnClickCloseBtn();
        Run(0.1f);
        Assert.Equal(GameStep.WavePause, D.gameStep);
    }

    [Fact]
    public void A_refused_new_hero_lets_the_wave_start_without_it_and_the_next_reset_asks_again()
    {
        // A second world beside the one xUnit built for this test; it is disposed at the end of
        // the method, before the outer one. Here it starts without heroes, and hero 1 is added by
        // hand.
        using var w = new WaveTests(heroes: 1);
        w._w.AddHero(1, 60);
        w._w.Recompute();
        w.Refuse("gnh");
        w.D.gameMode = GameMode.Normal;
        w.D.Wave = 3;
        w.C.Controller(GameStep.WaveReset);
        Assert.True(w._w.RunUntil(() => w.D.gameStep == GameStep.WavePlay, 3), $"step {w.D.gameStep}");
        Assert.Single(w.D.heroes);
        Assert.Single(w._w.SentCodes, "gnh");
        // With hero 1 owned, hero 2 is the one asked for, and the refusal has to leave the count
        // of heroes at one.
        Assert.Equal("2", w.LastSent("gnh")["hNo"]);
        w.CloseDialog();
        w.C.Controller(GameStep.WaveReset);
        Assert.True(w._w.RunUntil(() => w._w.SentCodes.Count(c => c == "gnh") == 2, 2));
    }

    [Fact]
    public void Without_any_hero_no_wave_starts_and_the_first_hero_is_asked_for_again_after_three_seconds()
    {
        using var w = new WaveTests(heroes: 0);
        // No reply at all, unlike a refusal.
        w._answers["gnh"] = null;
        w.D.gameMode = GameMode.Normal;
        w.D.Wave = 1;
        w.C.Controller(GameStep.WaveReset);
        Assert.True(w._w.RunUntil(() => w._w.SentCodes.Contains("gnh"), 1));
        Assert.Equal("1", w.LastSent("gnh")["hNo"]);
        // Still one request after 2.5 s; the second must come within the next 1.5 s, which places
        // the three-second retry between the two checks.
        w.Run(2.5f);
        Assert.NotEqual(GameStep.WavePlay, w.D.gameStep);
        Assert.Single(w._w.SentCodes, "gnh");
        Assert.True(w._w.RunUntil(() => w._w.SentCodes.Count(c => c == "gnh") == 2, 1.5f));
        Assert.Null(w.C.MakeMonstersCoroutine);
    }

    /// <summary>
    /// Each row pairs a side mode with the command that closes it. The way back goes to the mode
    /// kept in beforeGameMode and records the side mode just left in returnWaveGameMode.
    /// </summary>
    [Theory]
    [InlineData(GameMode.DragonRaid, "crd")]
    [InlineData(GameMode.Today, "cpvetdy")]
    [InlineData(GameMode.GuildRaid, "cgr")]
    [InlineData(GameMode.PVP_5VS5, "cpvp")]
    public void A_refused_close_takes_the_way_back_once_the_alert_is_closed(GameMode side, string aKey)
    {
        Refuse(aKey);
        D.beforeGameMode = GameMode.Normal;
        D.gameMode = side;
        D.Wave = 12;
        D.gameStep = GameStep.WavePlay;
        C.Controller(GameStep.WaveEnd);
        Assert.True(_w.RunUntil(() => DialogOpen, 3));
        Assert.Contains(aKey, _w.SentCodes);
        // The dialog stays open for two seconds to show that the return waits for its closing and
        // not for a timer.
        Run(2);
        Assert.Equal(GameStep.WaveEnd, D.gameStep);
        CloseDialog();
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 6), $"back to the waves; step {D.gameStep}");
        Assert.Equal((GameMode.Normal, side), (D.gameMode, D.returnWaveGameMode));
    }

    [Fact]
    public void A_refused_rebirth_keeps_the_gold_wave_and_mode_and_the_wave_runs_again()
    {
        Refuse("rb", -7);
        StartWave(GameMode.Normal, 40);
        D.Gold = 123456;
        C.Rebirth(0);
        Run(0.1f);
        // These are the values shown while the rebirth is under way, before the reply: wave 4
        // instead of 40, no mode and a paused step. The refusal has to bring back the values from
        // before.
        Assert.Equal((GameMode.None, GameStep.WavePause, 4), (D.gameMode, D.gameStep, D.Wave));
        Assert.True(_w.RunUntil(() => _w.SentCodes.Contains("rb"), 3));
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 2), $"step {D.gameStep}");
        Assert.Equal((new BigInteger(123456), 40, GameMode.Normal), (D.Gold, D.Wave, D.gameMode));
        Run(0.3f);
        Assert.False(VQ_Layer.Instance!.csCameraLayer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_raid_without_its_dragon_ends_at_once_and_reports_the_dragon_untouched()
    {
        // Takes away both sources of a dragon: the pooled monsters numbered 1000 and the unit
        // prefab, which is replaced by one that makes a bare object. The raid then has to end
        // without a fight.
        _w.Res.DeleteMonsterPool(1000);
        _w.Res.prefUnit = new Engine.Resources.Prefab("NoUnit", p => new GameObject("NoUnit", parent: p));
        D.beforeGameMode = GameMode.Normal;
        C.ChangeMode(GameMode.DragonRaid);
        Assert.True(_w.RunUntil(() => _w.SentCodes.Contains("crd"), 15), $"step {D.gameStep}");
        Assert.Equal("100", LastSent("crd")["hp"]);
    }

    [Fact]
    public void Monsters_without_a_first_hero_pick_their_own_and_the_hero_tip_speaks_for_an_owned_hero()
    {
        using var w = new WaveTests(heroes: 0);
        w._w.AddHero(2, 60);
        w._w.AddHero(5, 60);
        w._w.Recompute();
        for (int i = 0; i < 6; i++)
        {
            w.D.gameMode = GameMode.Repeat;
            w.D.Wave = 2;
            w.C.Controller(GameStep.WaveReset);
            Assert.True(w._w.RunUntil(() => w.D.enemies.Count > 0, 2));
            // Yields the target only if it is hero 1, otherwise null. A monster without a target
            // passes, and so does one aiming at hero 2 or 5.
            Assert.Null(w.D.enemies[0].csTargetUnit is { } t && t.csUnitData.cfgUnit.no == 1 ? t : null);
        }
        // An exception that is only written to the log would not fail the test by itself, so the
        // log is searched as well.
        Assert.DoesNotContain(w._w.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Exception"));
    }
    [Theory]
    [InlineData(500, 400, 1)]
    [InlineData(400, 500, -1)]
    [InlineData(450, 450, 0)]
    public void A_player_fight_is_decided_by_the_hit_points_left_on_each_side(int own, int theirs, int isWin)
    {
        var sheet = new UnitData();
        sheet.InitHeroData(UnitType.EnemyHero, new System.Text.Json.Nodes.JsonObject { ["hero_no"] = 1, ["r_no"] = 77, ["lv"] = 10, ["awaken"] = 0 });
        var rival = C.MakeHero(sheet);
        D.enemyHeroes[1] = rival;
        rival.StartAI(AnimState.Idle);
        D.csEnemyGod = new God { enemyScore = 1234 };
        // Empties the whole team before hero 1 gets its points, so the own side's total is exactly
        // the row's number: 500 against 400 reports 1, equal totals report 0.
        foreach (var h in D.heroes.Values) h.csUnitData.hp = 0;
        D.heroes[1].csUnitData.hp = own;
        rival.csUnitData.hp = theirs;
        D.gameMode = GameMode.PVP_5VS5;
        D.gameStep = GameStep.WavePlay;
        C.Controller(GameStep.WaveEnd);
        Assert.True(_w.RunUntil(() => _w.SentCodes.Contains("cpvp"), 2));
        var cpvp = LastSent("cpvp");
        Assert.Equal((isWin.ToString(), "1234"), (cpvp["isw"], cpvp["tscr"]));
    }

    [Fact]
    public void Wave_fifteen_pauses_once_for_the_raid_tutorial()
    {
        // Undoes the constructor's setting so that the tutorial is due. The reset sets it back to
        // 1, and that is what prevents a second pause.
        D.PrefInfo.tutoRaid = 0;
        D.gameMode = GameMode.Normal;
        D.Wave = 15;
        C.Controller(GameStep.WaveReset);
        Assert.Equal(GameStep.WavePause, D.gameStep);
        Assert.Equal(1, D.PrefInfo.tutoRaid);
        Assert.NotNull(VQ_Layer.Instance!.GetLayer(UIName.TutorialLayer));
        // the tutorial's closing restarts the wave, which does not pause a second time
        C.Controller(GameStep.WaveReset);
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 1));
    }
    [Theory]
    [InlineData(299, false, false)]
    [InlineData(300, false, true)]
    [InlineData(299, true, true)]
    public void Every_three_hundredth_wave_and_a_passive_reset_rebuild_the_monster_pools(int wave, bool force, bool rebuilt)
    {
        // Plays the wave before the tested one to fill the pools; for the row with 300 that is
        // wave 299, which does not rebuild them itself.
        StartWave(GameMode.Repeat, wave - 1);
        // The list is copied now because a rebuild changes the pools. Whether these old units are
        // still alive then tells if they were thrown away.
        var pooled = _w.Res.poolMonsters.Values.SelectMany(l => l).ToList();
        Assert.NotEmpty(pooled);
        C.IsMonsterPoolForceReset = force;
        D.Wave = wave;
        C.Controller(GameStep.WaveReset);
        Run(0.1f);
        Assert.Equal(rebuilt, pooled.All(u => !u.IsAlive));
        Assert.False(C.IsMonsterPoolForceReset);
    }

    [Fact]
    public void A_hero_already_nearer_the_portal_than_its_waypoint_goes_idle_instead_of_walking_back()
    {
        var near = D.heroes[1];
        // One unit from the portal, while hero 2 keeps its place and serves as the comparison: it
        // still walks to its waypoint.
        near.tr.Position = _w.Res.csPortal[0].Transform.Position + new Vector3(0, 0, -1);
        D.gameMode = GameMode.Normal;
        D.Wave = 1;
        C.Controller(GameStep.WaveReset);
        Assert.Equal(AnimState.Idle, near.csUnitModel!.animState);
        Assert.Equal(AnimState.Via, D.heroes[2].csUnitModel!.animState);
    }
    [Theory]
    // the sequences' waits: 1.5 + 1 + 0.3 + 2 + 1 + 1 s for the dragon, 1.5 + 1 + 1 + 0.3 + 1 s for the others
    [InlineData(GameMode.DragonRaid, UnitType.RaidMonster, 6.8f)]
    [InlineData(GameMode.Today, UnitType.TodayMonster, 4.8f)]
    [InlineData(GameMode.GuildRaid, UnitType.RaidMonster, 4.8f)]
    public void A_side_mode_entry_makes_its_boss_and_starts_the_fight_at_the_end_of_its_sequence(GameMode side, UnitType boss, float seconds)
    {
        D.today = 1;
        StartWave(GameMode.Normal, 5);
        C.ChangeMode(side);
        Assert.Equal(GameStep.WaveReady, D.gameStep);
        // Looks 0.2 s before the end of the sequence and then allows 0.4 s, so the fight has to
        // start within 0.2 s of the expected time.
        Run(seconds - 0.2f);
        Assert.Equal(GameStep.WaveReady, D.gameStep);
        var made = Assert.Single(D.enemies);
        Assert.Equal(boss, made.csUnitData.unitType);
        Assert.True(_w.RunUntil(() => D.gameStep == GameStep.WavePlay, 0.4f));
        Assert.True(Main.GameObject.ActiveSelf);
        Assert.All(D.heroes.Values, h => Assert.NotNull(h.AIControllerCoroutine));
        // a raid's learned skills and active god skills are ready
        Assert.All(D.heroes.Values, h => Assert.True(h.csUnitSkill.heroSkill1 is not { lv: > 0 } s || s.coolTime == 0f));
    }
}
