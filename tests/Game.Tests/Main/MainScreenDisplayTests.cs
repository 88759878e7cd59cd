/*
 * Checks the main screen in a running game: gauges, mode buttons, boosts, goal, flying rewards,
 * hero level-up buttons, skill and tab buttons, and the blinking automatic level-up indicator.
 * xUnit builds a new instance for each test case, so each case has its own MainScreenWorld,
 * started in the constructor and released in Dispose. A test changes _w.Data, calls the matching
 * update method or presses a button, and reads the widgets. Coins, blinking, held buttons and
 * refreshes move with the host's clock, so those tests step or advance it between the action and
 * the check.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Tests.Main;

public sealed class MainScreenDisplayTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public MainScreenDisplayTests() => _w.UntilStarted();

    public void Dispose() => _w.Dispose();

    private MainLayer M => _w.Main;

    /// <summary>
    /// The full gauge is 187 wide and the share is cut down to a whole percent: 999 of 1000 gives
    /// 99 %, so 187 x 0.99 = 185.13, and 5 of 1000 gives 0. A maximum of zero or less never reaches
    /// the division's result and draws an empty gauge.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, 185.13f)]
    [InlineData(1000, 1000, 187f)]
    [InlineData(5, 1000, 0f)]
    [InlineData(10, 0, 0f)]
    [InlineData(10, -5, 0f)]
    public void The_hp_gauge_moves_in_whole_percents_and_a_zero_maximum_gives_an_empty_gauge(int hp, int max, float width)
    {
        _w.Data.totalHp = hp;
        _w.Data.totalMaxHp = max;
        M.UpdateHp();
        Assert.Equal(width, M.hpGageTr!.Size.X, 2);
        Assert.NotEqual("", M.hpGageText!.Text);
    }

    [Fact]
    public void A_player_fight_with_no_own_maximum_yet_draws_both_sides_without_failing()
    {
        _w.Data.gameMode = GameMode.PVP_5VS5;
        _w.Data.totalHp = _w.Data.totalMaxHp = 100;
        // The own side has 0 of 0 and must come out empty, while the other side, fed by totalHp
        // and totalMaxHp, is full at 187.
        _w.Data.totalHpToMy = 0;
        _w.Data.totalMaxHpToMy = 0;
        M.UpdatePVP(true);
        Assert.Equal((0f, 187f), (M.myHpGageTr!.Size.X, M.enemyHpGageTr!.Size.X));
        Assert.True(M.pvpFrame!.ActiveSelf);
        Assert.False(M.waveFrame!.ActiveSelf);
    }

    /// <summary>
    /// In Repeat the wave decides which challenge is offered: wave 30 shows the boss button and
    /// wave 31 the normal one. Normal at wave 30 offers neither, and giving up appears in Boss.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 30, "uiCommonNormalMode", false, false, false)]
    [InlineData(GameMode.Repeat, 30, "uiCommonRepeatMode", false, true, false)]
    [InlineData(GameMode.Repeat, 31, "uiCommonRepeatMode", true, false, false)]
    [InlineData(GameMode.Boss, 30, "uiCommonBossMode", false, false, true)]
    public void The_wave_header_follows_the_mode(GameMode mode, int wave, string title, bool normalBtn, bool bossBtn, bool giveUp)
    {
        _w.Data.gameMode = mode;
        _w.Data.wave = wave;
        M.UpdateWave();
        Assert.Equal(VQ_Lang.GetText(title), M.waveTitleText!.Text);
        Assert.Equal(wave.ToString(), M.waveText!.Text);
        Assert.Equal((normalBtn, bossBtn, giveUp), (M.normalChallengeBtn!.ActiveSelf, M.bossChallengeBtn!.ActiveSelf, M.bossGiveUpBtn!.ActiveSelf));
        var ribbon = mode switch { GameMode.Normal => StaticSet.UI_COLOR_2, GameMode.Repeat => StaticSet.UI_COLOR_8, _ => StaticSet.UI_COLOR_3 };
        Assert.Equal(ribbon, M.waveTitleRibbon!.Color);
        Assert.True(M.GoalDiaBtn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The factor is held in tenths: 15 reads as 1.5, and 10 means an unchanged attack, so its text
    /// is hidden.
    /// </summary>
    [Theory]
    [InlineData(10, false, "")]
    [InlineData(15, true, "1.5")]
    public void A_dragon_raid_shows_its_attack_factor_above_ten(int factor, bool shown, string part)
    {
        _w.Data.gameMode = GameMode.DragonRaid;
        _w.Data.raidDragonLv = 3;
        _w.Data.factorAtkToDragonRaid = factor;
        M.UpdateWave();
        Assert.Equal(shown, M.dragonRaidFactorText!.GameObject.ActiveSelf);
        if (shown) Assert.Contains(part, M.dragonRaidFactorText.Text);
        Assert.False(M.GoalDiaBtn!.GameObject.ActiveSelf);
        // FindIndex gives the first lit icon, or -1 with none lit. Raid dragon level 3 lights
        // index 2.
        Assert.Equal(2, Array.FindIndex(M.attrObj, o => o!.ActiveSelf));
    }

    /// <summary>
    /// Weekday 1 lights index 1 but weekday 6 lights index 5, so the index is neither the weekday
    /// itself nor one less for both rows.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(1, 1)]
    public void The_daily_dungeon_lights_the_element_of_its_weekday(int today, int icon)
    {
        _w.Data.gameMode = GameMode.Today;
        _w.Data.today = today;
        _w.Data.todayLv = 1;
        M.UpdateWave();
        Assert.Equal(icon, Array.FindIndex(M.attrObj, o => o!.ActiveSelf));
    }

    [Fact]
    public void Level_up_buttons_show_only_for_owned_heroes()
    {
        foreach (var no in new[] { 1, 2, 4 }) _w.AddHero(no);
        M.UpdateWave();
        // The buttons have fixed places, hero number less one, so the missing hero 3 leaves a gap
        // at index 2. The level texts checked below fill from the front instead: three heroes
        // light the first three.
        var shown = M.csHeroBtns!.csLvUp.Select(b => b!.GameObject.ActiveSelf).ToArray();
        Assert.Equal([true, true, false, true, false], shown);
        M.csHeroBtns.UpdateHeroLevelText();
        Assert.Equal([true, true, true, false, false], M.csHeroBtns.curLvText.Select(t => t!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Mode_buttons_do_nothing_outside_the_wave_play()
    {
        _w.Data.gameMode = GameMode.Repeat;
        // The same click is made twice with only the step changed, which shows that the step, not
        // the mode, blocks the first one.
        _w.Data.gameStep = GameStep.WaveEnd;
        M.OnClickBossChallengeBtn();
        Assert.Equal(GameMode.Repeat, _w.Data.gameMode);
        _w.Data.gameStep = GameStep.WavePlay;
        M.OnClickBossChallengeBtn();
        Assert.Equal(GameMode.Boss, _w.Data.gameMode);
    }

    [Fact]
    public void The_multiplier_toggle_goes_one_ten_one_and_is_stored()
    {
        M.OnClickLvUpToggleBtn();
        // The value in use, the stored preference and the label are compared together, since a
        // toggle that updated only some of them would show one step and charge another.
        Assert.Equal((10, 10, "LV +10"), (M.lvUpMultiValue, _w.Prefs.GetInt(StaticSet.KEY_LEVEL_UP_MULTI_VALUE), M.lvUpToggleText!.Text));
        M.OnClickLvUpToggleBtn();
        Assert.Equal((1, 1, "LV +1"), (M.lvUpMultiValue, _w.Prefs.GetInt(StaticSet.KEY_LEVEL_UP_MULTI_VALUE), M.lvUpToggleText!.Text));
    }

    [Fact]
    public void The_clear_banner_shows_and_starts_the_next_wave_after_one_and_a_half_seconds()
    {
        _w.Data.gameStep = GameStep.WaveEnd;
        M.UpdateClear();
        Assert.True(M.clearTextRectTr!.GameObject.ActiveSelf);
        // 1.4 s is just short of the 1.5 s wait and the next 0.2 s goes just past it, so the
        // change is pinned to that gap.
        _w.Host.Advance(1.4f);
        Assert.Equal(GameStep.WaveEnd, _w.Data.gameStep);
        _w.Host.Advance(0.2f);
        Assert.Equal(GameStep.WaveReset, _w.Data.gameStep);
        Assert.False(M.clearTextRectTr.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("PostBtn")]
    [InlineData("OptionBtn")]
    public void A_left_menu_button_comes_back_to_its_size_after_a_press_and_after_its_screen_closed(string name)
    {
        var btn = _w.Host.FindObject(name)!;
        // The resting scale of these buttons is 0.8, not 1. A press animation that ended at 1
        // would leave the button enlarged for good, hence the check after the screen above has
        // closed.
        Assert.Equal(0.8f, btn.Transform.LocalScale.X, 3);
        Assert.True(_w.Host.Press(name));
        _w.Host.Advance(0.2f);
        Assert.NotEqual(UIName.MainLayer, _w.Layers.TopID);
        _w.Host.PressBack();
        _w.Host.Advance(1f);
        Assert.Equal(UIName.MainLayer, _w.Layers.TopID);
        Assert.Equal((0.8f, 0.8f), (MathF.Round(btn.Transform.LocalScale.X, 3), MathF.Round(btn.Transform.LocalScale.Y, 3)));
    }

    // ---- boosts and the goal ----

    [Theory]
    [InlineData(1500, "running", "05:00")]
    [InlineData(1200, "cooling", "20:00")]
    [InlineData(0, "ready", "")]
    public void The_double_gold_button_shows_running_cooling_or_ready(int ahead, string state, string text)
    {
        // The last 1200 s before this time are the cool-down. 1500 s ahead leaves 1500 - 1200 =
        // 300 s of boost, shown as 05:00; exactly 1200 s ahead is already cooling and shows 20:00.
        _w.Data.Ad.goldCoolTime = (int)_w.Data.serverTime + ahead;
        M.UpdateDoubleGold();
        Assert.Equal(state == "running", M.goldBuffOnPanel!.ActiveSelf);
        Assert.Equal(state == "cooling", M.goldBuffCoolPanel!.ActiveSelf);
        // The name stays under the button unless the running time stands there.
        Assert.Equal(state != "running", M.goldBuffOffPanel!.ActiveSelf);
        // The button is off only while cooling; during the running boost it can still be pressed.
        Assert.Equal(state != "cooling", M.goldBuffBtn!.Interactable);
        Assert.Equal(state == "running", M.goldIconBg!.GameObject.ActiveSelf);
        if (state == "running") Assert.Equal(text, M.goldBuffTimeText!.Text);
        if (state == "cooling") Assert.Equal(text, M.goldBuffCoolText!.Text);
        // This holds in all three rows: the gold refresh keeps running even when the boost is
        // ready, unlike the auto-skill refresh, which stops then.
        Assert.True(M.IsDoubleGoldRefreshing);
    }

    [Fact]
    public void The_double_gold_time_counts_down_while_the_screen_is_hidden()
    {
        _w.Data.Ad.goldCoolTime = (int)_w.Data.serverTime + 1500;
        M.UpdateDoubleGold();
        // With the screen's object inactive the text must still be refreshed, or it would show an
        // old time when the screen comes back.
        M.GameObject.SetActive(false);
        _w.Data.serverTime += 10;
        _w.Host.Advance(1.1f);
        // the server clock also runs on by itself; the text is at most one refresh behind it
        var left = GameUtil.GetRemainTimeGoldBuff();
        Assert.Contains(M.goldBuffTimeText!.Text, new[] { Util.ConvertSecondToString3(left), Util.ConvertSecondToString3(left + 1) });
        // The boost began with 1500 - 1200 = 300 s left and the server clock was moved on by 10,
        // so at most 290 remain.
        Assert.True(left <= 290);
    }

    [Fact]
    public void The_auto_skill_refresh_stops_when_ready_and_starts_again_on_a_grant()
    {
        _w.Data.Ad.godCoolTime = 0;
        // A cool time of 0 is long past, so this update ends the refresh. Nothing restarts it by
        // itself: the update after the grant does.
        M.UpdateAutoSkill();
        Assert.False(M.IsAutoSkillRefreshing);
        _w.Data.Ad.godCoolTime = (int)_w.Data.serverTime + 3000;
        M.UpdateAutoSkill();
        Assert.True(M.IsAutoSkillRefreshing);
        Assert.True(M.autoBuffOnPanel!.ActiveSelf);
    }

    /// <summary>
    /// 300 is a milestone with its own message and 310 is not. The tenth is a whole-number
    /// division, so 305 gives 30.
    /// </summary>
    [Theory]
    [InlineData(300, "uiCommonGoalMsg2", 30)]
    [InlineData(310, "uiCommonGoalMsg", 31)]
    [InlineData(305, "uiCommonGoalMsg", 30)]
    public void The_goal_message_names_milestones_and_a_tenth_of_the_goal(int goal, string key, int tenth) =>
        Assert.Equal((key, goal, tenth), MainLayer.GoalMessage(goal));

    // The second value is the goal's number (wave 10 is the first goal), never a diamond count.
    [Theory]
    [InlineData(10, "You passed wave 10.\nTake the diamonds of goal 1?")]
    [InlineData(300, "A milestone! You passed wave 300.\nTake the diamonds of goal 30?")]
    public void The_goal_message_reads_the_wave_and_the_goals_number(int goal, string expected)
    {
        var (key, wave, tenth) = MainLayer.GoalMessage(goal);
        var text = Game.Framework.VQ_Lang.LoadDefault("English").GetText(key);
        // The line ends are made equal first, because the language text may hold either kind while
        // the expected string uses a bare line feed.
        Assert.Equal(expected, Util.SafeFormat(text, wave, tenth).Replace("\r\n", "\n"));
    }

    [Fact]
    public void The_goal_button_is_grey_at_the_best_wave_and_answers_with_a_message()
    {
        _w.Data.goalWave = 20;
        _w.Data.BestWave = 20;
        M.UpdateGoalDiaText();
        Assert.False(M.GoalDiaButton!.Interactable);
        Assert.True(M.GoalDiaButton.GetComponent<Image>()!.Grey);
        // The button is not interactable when goal and best wave are equal, so the handler is
        // called directly; it must answer with the alert rather than hand out the goal.
        M.OnClickGoalDiaBtn();
        _w.Host.Step(2);
        Assert.Equal(VQ_Lang.GetText("uiServerMsg66"), _w.Layers.TopLayer.GetComponent<AlertLayer>()!.msgTxt!.Text);
    }

    [Fact]
    public void During_a_dragon_raid_the_boost_and_menu_buttons_answer_with_the_red_toast()
    {
        var res = VQ_Res.Instance!;
        // The toasts come from this pool, so it has to exist before the first refusal.
        res.poolToast = new Engine.Resources.ObjectPool("Toast", res.prefToast!, 5, canGrow: true);
        _w.Data.gameMode = GameMode.DragonRaid;
        M.OnClickGoldBuffBtn();
        Assert.Equal(1, ToastLayer.Instance!.toastList.Count(t => t.msg!.Text == VQ_Lang.GetText("uiServerMsg45")));
        // The same message while it still shows is merged into it; once it has gone the next refusal shows it again.
        _w.Host.Advance(3.5f);
        Assert.Empty(ToastLayer.Instance.toastList);
        M.OnClickPostBtn();
        Assert.Equal(UIName.MainLayer, _w.Layers.TopID);
        Assert.Equal(1, ToastLayer.Instance.toastList.Count(t => t.msg!.Text == VQ_Lang.GetText("uiServerMsg45")));
        // The screen saver is the exception among these buttons: it still works during the raid.
        M.OnClickScreenSaverBtn();
        Assert.True(_w.Data.screenSaverMode);
    }

    // ---- header and links ----

    [Fact]
    public void Nickname_and_guild_name_are_shown_as_typed_and_no_guild_hides_the_frame()
    {
        _w.Data.Nickname = "<b>Bo</b>";
        M.UpdateNickname();
        Assert.Equal("<b>Bo</b>", M.nicknameText!.Text);
        // A guild object with number 0 means no guild, so the frame must go by the number and not
        // by whether the object is null.
        _w.Data.csGuild = new Guild { no = 0 };
        M.UpdateGuild();
        Assert.False(M.guildFrame!.ActiveSelf);
        _w.Data.csGuild = new Guild { no = 3, name = "<color=red>G</color>", mark = 2 };
        M.UpdateGuild();
        Assert.True(M.guildFrame.ActiveSelf);
        Assert.Equal("<color=red>G</color>", M.guildNameText!.Text);
    }

    [Theory]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData("file:///etc/passwd", 0)]
    [InlineData("https://example.com/event", 1)]
    public void The_event_link_opens_only_as_a_web_address(string url, int opened)
    {
        (_w.Data.gameEvents ??= new())[1] = new GameEvent { eventNo = 1, eventType = "DROP_RATE_UP", startDate = 0, endDate = int.MaxValue, url = url };
        // The event runs from 0 to int.MaxValue, so it is on at any server time and the address
        // alone decides whether a link is opened.
        M.OnClickDropRateEventBtn();
        Assert.Equal(opened, _w.Host.Platform.OpenedLinks.Count);
    }

    /// <summary>
    /// The badge needs a notice number above the last one seen: 12 after 11 shows it, 12 after 12
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(12, 12, false)]
    [InlineData(11, 12, true)]
    public void The_notice_badge_shows_for_a_newer_notice(int seen, int ntcIdx, bool shown)
    {
        _w.Prefs.SetInt(StaticSet.KEY_LAST_NOTICE_ID, seen);
        M.UpdateNoticeBadge(ntcIdx);
        Assert.Equal(shown, M.noticeBadge!.ActiveSelf);
    }
}

public sealed class MainScreenFlyInTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public MainScreenFlyInTests() => _w.UntilStarted();

    public void Dispose() => _w.Dispose();

    private MainLayer M => _w.Main;

    /// <summary>
    /// The number of icons is capped at ten, the amount is not: 250 diamonds fly as 10 icons, yet
    /// the count goes from 7 to 257.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(250, 10)]
    [InlineData(0, 0)]
    public void Diamonds_fly_at_most_ten_icons_and_add_the_whole_count(int count, int icons)
    {
        _w.Data.Dia = 7;
        var from = M.GoalDiaBtn!;
        M.MakeDia(from, count);
        var flying = 0;
        // The highest number of active icons over these frames is kept, since a single reading
        // could miss icons that start later or have already gone back to the pool.
        for (var i = 0; i < 12; i++)
        {
            _w.Host.Step();
            flying = Math.Max(flying, VQ_Res.Instance!.poolDia!.ActiveCount);
        }
        Assert.Equal(icons, flying);
        Assert.Equal(7 + count, _w.Data.Dia);
        Assert.Equal((7 + count).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), M.diaText!.Text);
    }

    [Fact]
    public void Screen_reward_gold_is_added_once_after_ten_coins()
    {
        _w.Data.Gold = 0;
        M.MakeGoldForUI(M.GoalDiaBtn!, 5);
        _w.Host.Step(12);
        Assert.Equal(new BigInteger(5), _w.Data.Gold);
        // The whole 5 is credited within the first twelve frames. The two seconds let the coins
        // finish, and a second credit on landing would show here.
        _w.Host.Advance(2f);
        Assert.Equal(new BigInteger(5), _w.Data.Gold);
    }

    /// <summary>
    /// A boss kill is worth thirty times the base, so 1000 becomes 30000. Unlike the screen
    /// rewards, nothing is credited in the first half second; the gold arrives as the coins land.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 1000)]
    [InlineData(GameMode.Boss, 30000)]
    public void Kill_gold_lands_coin_by_coin(GameMode mode, int total)
    {
        _w.Data.gameMode = mode;
        _w.Data.Gold = 0;
        var hero = _w.AddHero(1);
        M.MakeGold(hero, 1000);
        _w.Host.Advance(0.5f);
        Assert.Equal(BigInteger.Zero, _w.Data.Gold);
        _w.Host.Advance(2.5f);
        Assert.Equal(new BigInteger(total), _w.Data.Gold);
    }

    [Fact]
    public void Hiding_the_screen_mid_flight_still_credits_the_exact_totals()
    {
        _w.Data.gameMode = GameMode.Boss;
        _w.Data.Gold = 0;
        _w.Data.Dia = 0;
        var hero = _w.AddHero(1);
        M.MakeGold(hero, 100);
        M.MakeGoldForUI(M.GoalDiaBtn!, 7);
        M.MakeDia(M.GoalDiaBtn!, 40);
        // Three frames in, the rewards are still in flight. Hiding the screen then must not lose
        // any of them: 30 x 100 boss gold plus 7 makes 3007, and all 40 diamonds count.
        _w.Host.Step(3);
        M.GameObject.SetActive(false);
        _w.Host.Advance(3f);
        Assert.Equal(new BigInteger(30 * 100 + 7), _w.Data.Gold);
        Assert.Equal(40, _w.Data.Dia);
    }
}

public sealed class MainScreenLevelUpTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public MainScreenLevelUpTests() => _w.UntilStarted();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The index counts from zero, so hero number 1 has button 0.
    /// </summary>
    private LvUp Button(int i) => _w.Main.csHeroBtns!.csLvUp[i]!;

    [Fact]
    public void Ten_levels_at_level_forty_cost_the_sum_of_the_single_levels_and_end_at_fifty()
    {
        _w.Main.OnClickLvUpToggleBtn();
        var hero = _w.AddHero(1, lv: 40, chkLv: 1);
        // Levels 41..50 at 1.5 x the wave's hit points: 41..49 give 1.5 x ((210 x w x 161 / 100) - 16), that is
        // 20769, 21276, 21783, 22290, 22797, 23304, 23811, 24318, 24825; 50 gives 1.5 x (12600 x 161 / 100 - 16) = 30405.
        var cost = new BigInteger(235578);
        // The purse holds exactly the price: charging more would refuse the press and charging
        // less would leave gold behind, so both mistakes show.
        _w.Data.Gold = cost;
        _w.Main.UpdateAllHeroLvUpgold();
        Assert.Equal(cost, Button(0).needGold);
        Button(0).OnClickLevelUpBtn();
        Assert.Equal(50, hero.csUnitData.lv);
        Assert.Equal(BigInteger.Zero, _w.Data.Gold);
    }

    [Fact]
    public void The_level_up_effect_goes_back_to_its_pool_two_seconds_later_and_outlives_its_hero()
    {
        var hero = _w.AddHero(1, lv: 3);
        var pool = VQ_Res.Instance!.poolEffectLvUp ??= new ObjectPool("LvUp", GameTemplates.Effect("LvUp"), 2, canGrow: true);
        int count = pool.Count;
        Button(0).ShowEffect(hero);
        // Single also checks that one call lights exactly one effect of the pool.
        var fx = pool.Items.Single(g => g.ActiveSelf);
        Assert.Same(hero.Transform, fx.Transform.Parent);
        _w.Host.Advance(1.5f);
        Assert.True(fx.ActiveSelf);
        _w.Host.Advance(1f);
        // The effect must hang under the pool's parent again by now. An effect still attached to
        // the hero would be destroyed with it below, and the pool would lose an item.
        Assert.Equal((false, pool.Parent), (fx.ActiveSelf, fx.Transform.Parent));
        GameObject.Destroy(hero.GameObject);
        _w.Host.Step(2);
        Assert.True(fx.IsAlive);
        Assert.Equal(count, pool.Count);
    }

    [Fact]
    public void The_all_heroes_button_charges_the_sum_and_raises_each_hero()
    {
        var heroes = new[] { _w.AddHero(1, 3), _w.AddHero(2, 5), _w.AddHero(3, 9) };
        var sum = heroes.Aggregate(BigInteger.Zero, (s, h) => s + LvUp.GetNeedGold(h.csUnitData.lv, 1));
        _w.Data.Gold = sum + 1;
        _w.Main.UpdateAllHeroLvUpgold();
        Assert.Equal(sum, _w.Main.csAllLvUp!.needGold);
        _w.Main.csAllLvUp.OnClickLevelUpBtn();
        Assert.Equal([4, 6, 10], heroes.Select(h => h.csUnitData.lv));
        Assert.Equal(BigInteger.One, _w.Data.Gold);
        // The next price is worked out from the new levels 4, 6 and 10. No update is called in
        // between, so the press itself has to refresh needGold.
        var next = heroes.Aggregate(BigInteger.Zero, (s, h) => s + LvUp.GetNeedGold(h.csUnitData.lv, 1));
        Assert.Equal(next, _w.Main.csAllLvUp.needGold);
    }

    [Fact]
    public void The_check_level_repair_never_lowers_a_level_and_one_click_charges_one_press()
    {
        // The first hero is below its check level and is lifted from 3 to 8 without charge; the
        // one paid press, priced at level 8, then makes it 9. The second is above its check level
        // and must stay at 20.
        var behind = _w.AddHero(1, lv: 3, chkLv: 8);
        var ahead = _w.AddHero(2, lv: 20, chkLv: 8);
        _w.Main.UpdateAllHeroLvUpgold();
        var press = LvUp.GetNeedGold(8, 1);
        _w.Data.Gold = press + 5;
        Button(0).OnClickLevelUpBtn();
        Assert.Equal((9, 20), (behind.csUnitData.lv, ahead.csUnitData.lv));
        Assert.Equal(new BigInteger(5), _w.Data.Gold);
    }

    [Fact]
    public void The_button_face_follows_affordability_and_comes_back_if_something_else_replaced_it()
    {
        _w.AddHero(1, lv: 5);
        _w.Main.UpdateAllHeroLvUpgold();
        var img = Button(0).btnImg!;
        var grey = VQ_Res.Instance!.GetUISprite("button_gray");
        var yellow = VQ_Res.Instance.GetUISprite("button_yellow");
        Assert.NotNull(grey);
        // If both names gave the same sprite, the comparisons below would pass whatever the button
        // did.
        Assert.NotSame(grey, yellow);
        _w.Data.Gold = 0;
        Button(0).UpdateBtnEnable();
        Assert.Same(grey, img.Sprite);
        _w.Data.Gold = 1_000_000;
        Button(0).UpdateBtnEnable();
        Assert.Same(yellow, img.Sprite);
        // The gold has not changed here, only the sprite. A button that redraws just when
        // affordability changes would skip the next update and stay grey.
        img.Sprite = grey;
        Button(0).UpdateBtnEnable();
        Assert.Same(yellow, img.Sprite);
        _w.Data.Gold = 0;
        Button(0).UpdateBtnEnable();
        Assert.Same(grey, img.Sprite);
    }

    [Fact]
    public void Without_the_gold_a_press_does_nothing_and_the_button_is_grey()
    {
        var hero = _w.AddHero(1, lv: 5);
        _w.Data.Gold = 0;
        _w.Main.UpdateAllHeroLvUpgold();
        Button(0).OnClickLevelUpBtn();
        Assert.Equal(5, hero.csUnitData.lv);
        Assert.False(Button(0).IsLit);
        Assert.False(Button(0).lvUpText!.ActiveSelf);
        _w.Data.Gold = 1_000_000;
        // No update is called after the gold changes; the button has to notice it by itself within
        // this time.
        _w.Host.Advance(0.6f);
        Assert.True(Button(0).IsLit);
    }

    [Fact]
    public void Holding_for_half_a_second_gives_three_repeats_and_the_release_click()
    {
        var hero = _w.AddHero(1, lv: 5);
        _w.Data.Gold = 1_000_000_000;
        _w.Main.UpdateAllHeroLvUpgold();
        var button = Button(0);
        button.OnPointerDown(new PointerEventData());
        _w.Host.Advance(0.5f);
        button.OnPointerUp(new PointerEventData());
        // The click that follows a release is made by hand, as OnPointerUp is called directly
        // here. It adds one level to the three repeats: 5 + 3 + 1 = 9. The half second after it
        // would reveal repeats that go on after the release.
        button.OnClickLevelUpBtn();
        _w.Host.Advance(0.5f);
        Assert.Equal(5 + 3 + 1, hero.csUnitData.lv);
    }

    [Fact]
    public void The_automatic_level_up_presses_only_with_the_switch_on()
    {
        var hero = _w.AddHero(1, lv: 5);
        _w.Data.Gold = 1_000_000;
        _w.Main.UpdateAllHeroLvUpgold();
        // Arming the button is not enough: with the stored switch off a whole second passes
        // without a level. Once the preference is 1 the presses begin without arming it again.
        _w.Main.csAllLvUp!.SetAutoLvUp(true);
        _w.Host.Advance(1f);
        Assert.Equal(5, hero.csUnitData.lv);
        _w.Data.PrefInfo.autoLevelUp = 1;
        _w.Host.Advance(0.35f);
        Assert.True(hero.csUnitData.lv > 5);
    }
}

public sealed class MainScreenButtonTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public MainScreenButtonTests() => _w.UntilStarted();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_god_skill_cools_down_in_tenths_of_game_time_only_while_its_button_shows()
    {
        var skill = new Skill { lv = 1, maxCoolTime = 30f };
        var button = _w.Main.godBtnObj[0]!.GetComponent<GodSkillButton>()!;
        button.UpdateSkill(skill);
        button.SetCoolTime();
        _w.Host.Advance(1f);
        // The cool-down starts at the maximum of 30 and loses about 1 in a second. It moves in
        // tenths, so the range allows one step and a half either way.
        Assert.InRange(skill.coolTime, 28.85f, 29.15f);
        Assert.Equal("29", button.coolTimeText!.Text);
        _w.Main.godSkillFrame!.SetActive(false);
        var held = skill.coolTime;
        _w.Host.Advance(1f);
        // An exact comparison of floats is right here, because the value must not be touched at
        // all while the frame is hidden.
        Assert.Equal(held, skill.coolTime);
    }

    /// <summary>
    /// In floats 3 / 0 is infinity, so a zero maximum has to be caught before it becomes the
    /// cover's fill.
    /// </summary>
    [Fact]
    public void A_skill_without_a_maximum_cool_down_leaves_the_cover_empty() =>
        Assert.Equal(0f, GodSkillButton.Fill(new Skill { coolTime = 3f, maxCoolTime = 0f }));

    [Fact]
    public void A_dead_hero_turns_grey_and_back()
    {
        var hero = _w.AddHero(1);
        // Zero hit points are what makes the picture grey; the same method must also clear it once
        // they are above zero.
        hero.csUnitData.hp = 0;
        _w.Main.csHeroBtns!.UpdateHeroThumImgForGrayScale(hero);
        Assert.True(_w.Main.csHeroBtns.heroThumImg[0]!.Grey);
        hero.csUnitData.hp = 50;
        _w.Main.csHeroBtns.UpdateHeroThumImgForGrayScale(hero);
        Assert.False(_w.Main.csHeroBtns.heroThumImg[0]!.Grey);
    }

    [Fact]
    public void Tab_two_twice_opens_and_closes_the_hero_screen()
    {
        var bar = _w.Layers.csUIBtnLayer!;
        _w.Host.Press("TabBtn2");
        Assert.Equal((UIName.HeroLayer, 2, true), (_w.Layers.TopID, bar.TabNo, bar.IsHighlighted(2)));
        _w.Host.Press("TabBtn2");
        _w.Host.Step();
        // TabNo 0 stands for no open tab. The highlight has to go with the screen, or the next
        // press on tab two would start from a wrong state.
        Assert.Equal((UIName.MainLayer, 0, false), (_w.Layers.TopID, bar.TabNo, bar.IsHighlighted(2)));
    }

    [Fact]
    public void Tab_one_then_six_leaves_only_the_shop_highlighted()
    {
        // the god tab's first-visit tutorial has been seen
        VQ_Data.Instance!.PrefInfo.tutoGod = 1;
        var bar = _w.Layers.csUIBtnLayer!;
        _w.Host.Press("TabBtn1");
        _w.Host.Step(12);
        _w.Host.Press("TabBtn6");
        _w.Host.Step(12);
        Assert.Equal(UIName.ShopLayer, _w.Layers.TopID);
        // The flags of tabs 1 to 6 are compared as a whole, so a highlight left behind on tab one
        // fails as much as a missing one on tab six.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => i == 6), Enumerable.Range(1, 6).Select(bar.IsHighlighted));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_shop_badge_shows_from_the_end_of_the_free_diamond_cool_down(int offset, bool shown)
    {
        // The offset is subtracted: -1 puts the end one second ahead and hides the badge, 0 puts
        // it at this very second and shows it. The shop is tab six, hence index 5 among the
        // badges.
        _w.Data.Ad.freeDiaCoolTime = (int)_w.Data.serverTime - offset;
        _w.Layers.csUIBtnLayer!.UpdateBadges();
        Assert.Equal(shown, _w.Layers.csUIBtnLayer.badges[5]!.GameObject.ActiveSelf);
    }
}

/// <summary>The automatic level-up indicator: shown whenever the switch is on outside the side modes, blinking.</summary>
public sealed class AutoLevelUpIndicatorTests : IDisposable
{
    private readonly MainScreenWorld _w = new();

    public AutoLevelUpIndicatorTests()
    {
        // The switch is set before the start so that the main screen comes up with it already on.
        _w.Data.PrefInfo.autoLevelUp = 1;
        _w.UntilStarted();
    }

    public void Dispose() => _w.Dispose();

    private bool Active => _w.Main.autoLevelUpText!.GameObject.ActiveSelf;

    [Fact]
    public void It_blinks_off_a_fifth_of_a_second_at_a_time_and_is_on_three_quarters_of_the_time()
    {
        int on = 0, hiddenRun = 0, longestHidden = 0;
        for (int f = 0; f < 240; f++)
        {
            _w.Host.Step();
            // Both the active state and the alpha are looked at, so the blink counts as hidden
            // whichever of the two it works with.
            bool seen = _w.Main.autoLevelUpText!.GameObject.ActiveInHierarchy && _w.Main.autoLevelUpText.Color.A > 0.5f;
            if (seen) { on++; hiddenRun = 0; }
            else longestHidden = Math.Max(longestHidden, ++hiddenRun);
        }
        // 0.2 s off and 0.6 s on: 6 frames off in every 24, 180 of 240 on
        Assert.InRange(longestHidden, 5, 7);
        // 240 frames hold ten cycles of 24. The margin of ten frames either way leaves room for a
        // cycle cut off at the ends.
        Assert.InRange(on, 170, 190);
    }

    [Fact]
    public void A_wave_of_the_endless_mode_after_a_side_mode_shows_it_at_once()
    {
        _w.Data.gameMode = GameMode.DragonRaid;
        _w.Main.UpdateWave();
        Assert.False(Active);
        _w.Data.gameMode = GameMode.Normal;
        _w.Main.UpdateWave();
        // at once, not at the next ten-second badge pass
        _w.Host.Step(3);
        Assert.True(Active);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    public void The_settings_reply_sets_it_as_the_server_keeps_the_switch(int before, int server, bool shown)
    {
        _w.Data.PrefInfo.autoLevelUp = before;
        // The preference was changed after the start, so the indicator is redrawn here to begin
        // from a known state.
        _w.Main.UpdateAutoLevelUpUI();
        Assert.Equal(before == 1, Active);
        // The reply goes straight into its handler with no request before it. In both rows it
        // contradicts the local value, so the indicator can match only if the server's value is
        // taken over and redrawn.
        Game.Net.NetController.Instance!.OnSetPref((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(
            "{\"res\":{\"rs\":0,\"auto_levelup\":" + server + "}}")!);
        Assert.Equal(shown, Active);
    }
}
