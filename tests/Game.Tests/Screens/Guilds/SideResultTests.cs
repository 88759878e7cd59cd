/*
 * Checks the result screens that follow a dragon raid, a today dungeon, a player fight and a guild
 * raid. Close hands a reply to the network handler of the mode, which credits the reward to Data
 * and pushes the result layer, and returns that layer's component. Stepping the host then drives
 * the count-up, the blinking line, the flip to the damage meter and the idle count. The confirm
 * button, the back key and the idle count end the same way: the layer is popped, the mode of the
 * fight is kept in Data.returnWaveGameMode and Data.gameMode becomes ReturnWave.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;

namespace Game.Tests.Screens.Guilds;

public sealed class SideResultTests : GuildScreenWorld
{
    /// <summary>
    /// A killed dragon, with hp 0, and points of 35 + 4 = 39 to credit.
    /// </summary>
    private const string Raid = "\"lv\":12,\"hp\":0.0,\"rankInfo\":{\"tier\":3,\"rank\":40,\"percent\":0},\"baseDP\":35,\"subDP\":4";

    /// <summary>
    /// No host step lies between the handler and the lookup, so the layer has to be pushed within
    /// the handler itself. Theories that run over several modes pass the base type SideResultLayer
    /// as T and work with the members that the screens share. An id not named in the switch is
    /// treated as the guild raid.
    /// </summary>
    private T Close<T>(UIName id, string members) where T : SideResultLayer
    {
        var root = Reply(members);
        switch (id)
        {
            case UIName.RaidResultLayer: Net.OnCloseRaidDragon(root); break;
            case UIName.TodayResultLayer: Net.OnCloseToday(root); break;
            case UIName.PVPResultLayer: Net.OnClosePVP(root); break;
            default: Net.OnResCloseGuildRaid(root); break;
        }
        return W.Layers.GetLayer(id)!.GetComponent<T>()!;
    }

    private static string Text(Label? l) => l!.Text;

    [Fact]
    public void The_dragon_raid_result_fills_itself_and_credits_the_points_at_once_and_only_once()
    {
        Data.DragonPoint = 100;
        var s = Close<RaidResultLayer>(UIName.RaidResultLayer, Raid);
        // 100 + 35 + 4, read before the host has taken a single step: the credit does not wait for
        // the count-up.
        Assert.Equal(139, Data.DragonPoint);
        Assert.Equal("DRAGON LV. 12", Text(s.lvText));
        Assert.Equal(GuildRanks.TierName(3), Text(s.tierText));
        Assert.Equal(VQ_Lang.Format("uiRaidSomeRank", 40), Text(s.rankText));
        Assert.Equal("HP 0%", Text(s.hpText));
        Assert.Equal(0f, ((RectTransform)s.gauge!.Transform).Size.X);
        Assert.Equal(VQ_Lang.GetText("uiRaidResultTItle"), Text(s.titleText));

        // The count-up is only a display: it rises one a step and ends at the amounts.
        W.Host.Advance(1f);
        // One a step at about ten steps a second gives 10 after the first second; the range allows
        // for a step more or less. The second amount has already stopped at its 4, while 35 needs
        // about three and a half seconds and is done after four.
        int shown = int.Parse(Text(s.baseDPText), CultureInfo.InvariantCulture);
        Assert.InRange(shown, 9, 11);
        Assert.Equal("4", Text(s.subDPText));
        W.Host.Advance(3f);
        Assert.Equal(("35", false), (Text(s.baseDPText), s.IsCounting));
        // Read again after the count-up has ended, because a credit made there as well would give
        // 178.
        Assert.Equal(139, Data.DragonPoint);
    }

    [Fact]
    public void Nothing_to_count_keeps_the_template_texts_and_stops_at_the_first_step()
    {
        // Both amounts are zero, so the count-up has no number to write and the labels must
        // already hold "0".
        var s = Close<TodayResultLayer>(UIName.TodayResultLayer, "\"lv\":3,\"hp\":55.5,\"baseDP\":0,\"subDP\":0");
        W.Host.Step(3);
        Assert.False(s.IsCounting);
        Assert.Equal(("0", "0"), (Text(s.baseDPText), Text(s.subDPText)));
        Assert.Equal(("Today LV. 3", "HP 55.5%"), (Text(s.lvText), Text(s.hpText)));
        // The full gauge is 520 wide, so 55.5 percent leaves 288.6.
        Assert.Equal(520f * 0.555f, ((RectTransform)s.gauge!.Transform).Size.X, 2);
    }

    /// <summary>
    /// Only an hp of exactly zero counts as a kill; a boss left with 0.01 percent keeps the line
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(UIName.RaidResultLayer, 0.0, true)]
    [InlineData(UIName.RaidResultLayer, 0.01, false)]
    [InlineData(UIName.TodayResultLayer, 0.0, true)]
    [InlineData(UIName.TodayResultLayer, 0.01, false)]
    public void A_killed_boss_blinks_the_level_up_line_three_times(UIName id, double hp, bool blinks)
    {
        // The invariant culture keeps the decimal point, since a comma from the machine's own
        // culture would break the JSON.
        var members = "\"lv\":2,\"hp\":" + hp.ToString(CultureInfo.InvariantCulture) + ",\"baseDP\":1,\"subDP\":1";
        SideResultLayer s = id == UIName.RaidResultLayer ? Close<RaidResultLayer>(id, members) : Close<TodayResultLayer>(id, members);
        // The two layers keep this line in fields of different names, so it is picked by type.
        var line = s is RaidResultLayer r ? r.dragonLvUpText! : ((TodayResultLayer)s).lvUpText!;
        Assert.Equal(blinks, line.GameObject.ActiveSelf);
        if (!blinks) return;
        W.Host.Step();
        // The blink begins transparent and is opaque 0.3 seconds later. After another 2.5 seconds
        // it has to have come to rest opaque, or the line would vanish for good.
        Assert.Equal(0f, line.Color.A);
        W.Host.Advance(0.3f);
        Assert.Equal(1f, line.Color.A);
        W.Host.Advance(2.5f);
        Assert.Equal(1f, line.Color.A);
    }

    /// <summary>
    /// An isw of 0 is a draw and 1 a win, while 2 and -1 both read as a loss. Without isw there is
    /// no outcome and the text stays empty, yet the colour is still green for the gain of 12.
    /// </summary>
    [Theory]
    [InlineData(null, 12, "", "green")]
    [InlineData(0, 0, "uiPVPResultDraw", "white")]
    [InlineData(1, 12, "uiPVPResultWin", "green")]
    [InlineData(2, -8, "uiPVPResultLose", "red")]
    [InlineData(-1, -8, "uiPVPResultLose", "red")]
    public void The_player_fight_line_shows_the_outcome_with_the_score_change(int? isw, int aScore, string key, string colour)
    {
        // A null isw leaves the member out of the reply altogether instead of sending a null.
        var members = "\"rankInfo\":{\"tier\":9,\"percent\":37,\"score\":1240},\"baseDP\":5,\"subDP\":2,\"aScore\":" + aScore
            + (isw is { } w ? ",\"isw\":" + w : "");
        var s = Close<PVPResultLayer>(UIName.PVPResultLayer, members);
        // The sign is worked out here again rather than taken from PVPResultLayer.ScoreChange, so
        // a mistake there cannot hide in the expected text.
        var change = aScore > 0 ? "+" + aScore : aScore.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(key == "" ? "" : string.Format(CultureInfo.InvariantCulture, VQ_Lang.GetText(key), change), Text(s.winText));
        var expected = colour switch { "green" => PVPResultLayer.Green, "red" => PVPResultLayer.Red, _ => Color.White };
        // Alpha is left out of the comparison; only the colour itself is under test.
        Assert.Equal((expected.R, expected.G, expected.B), (s.winText!.Color.R, s.winText.Color.G, s.winText.Color.B));
        Assert.True(s.winText.GameObject.ActiveSelf);
        Assert.Equal("SCORE: 1240", Shown(s.scoreText!));
        // The rankInfo has a tier and a percent but no rank, and the missing rank alone makes the
        // player unranked.
        Assert.Equal(GuildRanks.UnrankText, Text(s.rankText));
    }

    /// <summary>
    /// Only a gain needs a sign added: the minus comes with the number and zero has none.
    /// </summary>
    [Theory]
    [InlineData(12, "+12")]
    [InlineData(0, "0")]
    [InlineData(-8, "-8")]
    public void Score_changes_carry_their_sign(int aScore, string shown) => Assert.Equal(shown, PVPResultLayer.ScoreChange(aScore));

    [Fact]
    public void The_opponent_block_draws_the_opponent_literally_and_stays_blank_without_one()
    {
        // With no opponent in Data the screen must still open, with an empty name.
        Data.csEnemyGod = null;
        var blank = Close<PVPResultLayer>(UIName.PVPResultLayer, "\"baseDP\":1,\"subDP\":1,\"isw\":1,\"aScore\":3");
        Assert.Equal("", Text(blank.targetNickText));
        // The first result is removed so that the lookup in the second Close finds the newly
        // pushed layer.
        W.Layers.PopLayer(false, false);
        W.Host.Step(2);

        // The name contains markup on purpose: it has to appear letter by letter and not turn
        // bold.
        Data.csEnemyGod = new God { enemeyNick = "<b>Rex</b>", enemyScore = 1300, enemyTier = 8, icon = 4, enemyUserNo = 60 };
        var s = Close<PVPResultLayer>(UIName.PVPResultLayer, "\"baseDP\":1,\"subDP\":1,\"isw\":1,\"aScore\":3");
        Assert.Equal("<b>Rex</b>", Shown(s.targetNickText!));
        Assert.Equal("1300", Text(s.targetScoreText));
        Assert.NotNull(s.targetGodIconImg!.Sprite);
    }

    [Fact]
    public void The_guild_raid_result_credits_guild_points_at_once_without_a_count_up()
    {
        Data.GuildPoint = 50;
        var s = Close<GuildRaidResultLayer>(UIName.GuildRaidResultLayer,
            "\"lv\":4,\"hp\":12.345,\"rankInfo\":{\"tier\":5,\"rank\":150,\"percent\":12},\"baseGP\":250");
        // 50 + 250, credited to the guild points and not to the dragon points.
        Assert.Equal(300, Data.GuildPoint);
        // The hp is rounded to two decimals, 12.345 to 12.35. Rank 150 is beyond the first hundred
        // and so shows its 12 percent below.
        Assert.Equal(("250", "LV. 4", "HP 12.35%"), (Text(s.baseGPText), Text(s.lvText), Text(s.hpText)));
        Assert.Equal(VQ_Lang.Format("uiRaidSomeRankPercent", 12), Text(s.rankText));
        Assert.False(s.IsCounting);
    }

    [Fact]
    public void A_negative_or_malformed_reward_counts_as_nothing()
    {
        Data.DragonPoint = 10;
        // A negative amount must not take points away and text must not stop the screen: both
        // count as 0, so the 10 points stay and there is nothing to count.
        var s = Close<TodayResultLayer>(UIName.TodayResultLayer, "\"lv\":1,\"hp\":5,\"baseDP\":-5,\"subDP\":\"x\"");
        W.Host.Advance(0.5f);
        Assert.Equal((10, "0", "0", false), (Data.DragonPoint, Text(s.baseDPText), Text(s.subDPText), s.IsCounting));
    }

    [Fact]
    public void A_refused_close_pushes_no_result_and_credits_nothing()
    {
        Data.DragonPoint = 7;
        // With rs 4 the handler has to stop before both the credit and the push.
        Net.OnCloseRaidDragon(Reply("\"rs\":4,\"mc\":-1,\"msg\":\"late\""));
        Assert.Null(W.Layers.GetLayer(UIName.RaidResultLayer));
        Assert.Equal(7, Data.DragonPoint);
    }

    [Theory]
    [InlineData(UIName.RaidResultLayer, GameMode.DragonRaid)]
    [InlineData(UIName.TodayResultLayer, GameMode.Today)]
    [InlineData(UIName.PVPResultLayer, GameMode.PVP_5VS5)]
    [InlineData(UIName.GuildRaidResultLayer, GameMode.GuildRaid)]
    public void Six_idle_seconds_confirm_once_and_start_the_way_back(UIName id, GameMode mode)
    {
        // One reply serves all four modes, since it carries the dragon point members and the guild
        // point member together.
        var s = Close<SideResultLayer>(id, "\"lv\":1,\"hp\":50,\"baseDP\":1,\"subDP\":1,\"baseGP\":1");
        W.Host.Advance(5.5f);
        Assert.NotNull(W.Layers.GetLayer(id));
        // The total is now 6.5 seconds, past the limit of six that 5.5 had not reached.
        W.Host.Advance(1f);
        Assert.Null(W.Layers.GetLayer(id));
        Assert.Equal((mode, GameMode.ReturnWave), (Data.returnWaveGameMode, Data.gameMode));
        Assert.False(s.isClose);

        // Later presses and the back key are ignored: they would otherwise close the screen beneath.
        var (top, count) = (W.Layers.TopID, W.Layers.GetLayerListCnt());
        // The component is still held here although its layer is gone, which is how a late press
        // would arrive. The top layer and the number of layers must both stay as they were.
        s.OnClickConfirmBtn();
        Assert.Equal((top, count), (W.Layers.TopID, W.Layers.GetLayerListCnt()));
    }

    [Fact]
    public void The_confirm_button_and_the_back_key_confirm_the_same_way()
    {
        var s = Close<RaidResultLayer>(UIName.RaidResultLayer, Raid);
        W.Host.Step(2);
        Assert.True(W.Host.Press("confirmBtn"));
        Assert.Null(W.Layers.GetLayer(UIName.RaidResultLayer));
        Assert.Equal(GameMode.DragonRaid, Data.returnWaveGameMode);

        // A second result in another mode: Data.returnWaveGameMode still holds DragonRaid from the
        // button, so its change to Today shows that the back key confirmed as well.
        Close<TodayResultLayer>(UIName.TodayResultLayer, "\"lv\":1,\"hp\":1,\"baseDP\":1,\"subDP\":1");
        W.Host.Step(2);
        W.Host.PressBack();
        Assert.Null(W.Layers.GetLayer(UIName.TodayResultLayer));
        Assert.Equal(GameMode.Today, Data.returnWaveGameMode);
        Assert.False(s.isClose);
    }

    [Fact]
    public void A_scroll_of_the_meter_resets_the_idle_count()
    {
        var s = Close<TodayResultLayer>(UIName.TodayResultLayer, "\"lv\":1,\"hp\":50,\"baseDP\":1,\"subDP\":1");
        W.Host.Advance(4.5f);
        // The scroll comes at 4.5 seconds and starts the six seconds anew. The screen therefore
        // survives the 7.5 second mark and closes only after another 6.5 seconds without input.
        s.OnValueChanged(default);
        W.Host.Advance(3f);
        Assert.NotNull(W.Layers.GetLayer(UIName.TodayResultLayer));
        W.Host.Advance(3.5f);
        Assert.Null(W.Layers.GetLayer(UIName.TodayResultLayer));
    }

    /// <summary>
    /// Both screens are flipped at 4.5 seconds and looked at 2 seconds later. The raid has started
    /// its count again and still shows the meter; the today screen has gone on to 6.5 and closed.
    /// </summary>
    [Theory]
    [InlineData(UIName.RaidResultLayer, true)]
    [InlineData(UIName.TodayResultLayer, false)]
    public void Only_the_dragon_raid_counts_a_flip_as_interaction(UIName id, bool resets)
    {
        var s = Close<SideResultLayer>(id, "\"lv\":1,\"hp\":50,\"baseDP\":1,\"subDP\":1");
        W.Host.Advance(4.5f);
        Assert.True(W.Host.Press("damageMeterBtn"));
        W.Host.Advance(2f);
        Assert.Equal(resets, W.Layers.GetLayer(id) is not null);
        // IsAlive is asked first, so the meter frame is not read on a screen that has closed.
        Assert.Equal(resets, s.IsAlive && s.meterFrame!.ActiveSelf);
    }

    /// <summary>
    /// The today dungeon has no meter mode of its own here: its meter is set up as for the dragon
    /// raid.
    /// </summary>
    [Theory]
    [InlineData(UIName.TodayResultLayer, GameMode.DragonRaid)]
    [InlineData(UIName.PVPResultLayer, GameMode.PVP_5VS5)]
    [InlineData(UIName.GuildRaidResultLayer, GameMode.GuildRaid)]
    public void The_meter_side_flips_in_filled_for_the_fight_and_flips_back(UIName id, GameMode meterMode)
    {
        Data.Nickname = "Me";
        Data.csEnemyGod = new God { enemeyNick = "Rex" };
        var m = Data.dmgMeter ??= new Game.Battle.DamageMeter();
        // Clears what an earlier fight may have left, so that the share below rests only on the
        // values set here.
        m.ResetData();
        m.ourSet[1] = new Game.Battle.MeterSet { normalAtk = 300 };
        m.ourTotalDmg = 600;
        var s = Close<SideResultLayer>(id, "\"lv\":1,\"hp\":50,\"baseDP\":1,\"subDP\":1,\"baseGP\":1");
        W.Host.Step(2);
        Assert.True(W.Host.Press("damageMeterBtn"));
        W.Host.Advance(0.5f);
        Assert.True(s.meterFrame!.ActiveSelf);
        Assert.False(s.resultFrame!.ActiveSelf);
        Assert.Equal(meterMode, s.csMeter!.gameMode);
        // The bar is scaled by the share of the total, 300 of 600. Slot 1 of ourSet fills the
        // first row, index 0.
        Assert.Equal(0.5f, s.csMeter.ourNormalAtkRectTr[0]!.LocalScale.X, 3);
        Assert.Equal(VQ_Lang.GetText("uiBack"), s.csMeter.resultBtnText!.Text);

        Assert.True(W.Host.Press("resultBtn"));
        // The flip takes time, so the frames are compared only after half a second.
        W.Host.Advance(0.5f);
        Assert.True(s.resultFrame.ActiveSelf);
        Assert.False(s.meterFrame.ActiveSelf);

        // The meter side's own confirm button confirms too.
        Assert.True(W.Host.Press("damageMeterBtn"));
        W.Host.Advance(0.5f);
        Assert.True(W.Host.Press("meterConfirmBtn"));
        Assert.Null(W.Layers.GetLayer(id));
    }

    [Fact]
    public void The_idle_count_stands_while_the_opponent_profile_is_open_and_the_confirm_closes_it_too()
    {
        Data.csEnemyGod = new God { enemeyNick = "Rex", enemyUserNo = 60 };
        var s = Close<PVPResultLayer>(UIName.PVPResultLayer, "\"baseDP\":1,\"subDP\":1,\"isw\":1,\"aScore\":3");
        // 3.5 seconds leave closeDt at 3, which the later check relies on. The ten seconds under
        // the profile would otherwise be enough to close the result.
        W.Host.Advance(3.5f);
        s.OnClickTargetInfoBtn();
        Assert.Equal(UIName.UserInfoLayer, W.Layers.TopID);
        Assert.True(SentOnly("gui"));
        W.Host.Advance(10f);
        Assert.NotNull(W.Layers.GetLayer(UIName.PVPResultLayer));
        Assert.Equal(3f, s.closeDt);

        var main = W.Layers.csMainLayer!;
        // Switched on by hand, so that the confirm has a header to hide.
        main.pvpFrame!.SetActive(true);
        // The profile lies on top of the result, so one confirm has to remove both layers.
        s.OnClickConfirmBtn();
        Assert.Null(W.Layers.GetLayer(UIName.UserInfoLayer));
        Assert.Null(W.Layers.GetLayer(UIName.PVPResultLayer));
        Assert.Equal(GameMode.PVP_5VS5, Data.returnWaveGameMode);
        // The player fight header gives way to the wave header again.
        Assert.False(main.pvpFrame.ActiveSelf);
    }
}
