/*
 * Holds the reply handlers to one rule: a reply that cannot be read raises an alert with code -3,
 * sends one senderrmsg report and leaves the player's state alone. Handlers on NetController are
 * found by reflection and called through Call, while those on screens are listed by hand because
 * each needs its own damaged reply. Further tests cover members of the wrong kind and numbers that
 * would push a balance below zero or past the int range. The starting values differ from those in
 * the replies, so a partial write is visible.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Game.Net;
using Game.Tests.Net.Items;

namespace Game.Tests.Net;

/// <summary>Every reply handler accepts its reply through the one path, with one behaviour for a reply it cannot read.</summary>
public class ReplyPathTests : CommandFixture
{
    // The two handlers that never look at their reply.
    private static readonly string[] Unlooked = [nameof(NetController.OnSendErrorMsg), nameof(NetController.OnSetPrefDismantle)];

    /// <summary>Every reply handler of the commands, found by its shape, so a command added later is covered too.</summary>
    public static TheoryData<string> Handlers()
    {
        var data = new TheoryData<string>();
        // Takes public instance methods declared on the class itself whose name starts with On and
        // whose single parameter is a JsonObject. OnShowAd is left out by this shape, since it
        // takes the kind of boost as a second argument; a handler with such an extra parameter
        // needs a test of its own.
        foreach (var m in typeof(NetController).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (m.Name.StartsWith("On", StringComparison.Ordinal) && !Unlooked.Contains(m.Name)
                && m.GetParameters() is [{ ParameterType: var t }] && t == typeof(JsonObject))
                data.Add(m.Name);
        return data;
    }

    /// <summary>
    /// The parameter type is given to pick the right overload. An exception thrown inside the
    /// handler comes out of Invoke and fails the test, so handlers must deal with unreadable
    /// replies themselves.
    /// </summary>
    private void Call(string handler, JsonObject root) =>
        typeof(NetController).GetMethod(handler, [typeof(JsonObject)])!.Invoke(Net, [root]);

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_reply_without_a_result_code_is_unreadable_alerted_as_minus_three_and_reported(string handler)
    {
        Data.Dia = 9;
        Data.EnchantPoint = 9;
        // There is no rs, but there are balances of 1 under three names. A handler that took the
        // missing code for success would replace a 9 with one of them.
        Call(handler, Reply("""{"mc":-1,"msg":"No","dia":1,"ePoint":1,"enchant_point":1}"""));

        Assert.Equal(-3, TopAlert!.res);
        // The text starts with the command's code in lower-case letters, so the alert tells which
        // command failed; the rest is the same for the handlers tested here.
        Assert.Matches("""^\[[a-z]+\]the reply has no integer "rs"$""", TopAlert.msgTxt!.Text);
        Assert.Equal((9, 9, 0), (Data.Dia, Data.EnchantPoint, Data.PostCnt));
        // One report and no more; the alert and the report must both come from a single failure.
        var report = Assert.Single(Sent(1));
        Assert.Equal("senderrmsg", report.Code);
        Assert.Equal("System.FormatException: the reply has no integer \"rs\"", report.Fields.Single(f => f.Key == "errMsg").Value);
        // The report carries the reply itself, so the cause can be looked up from the server's
        // side.
        Assert.Contains("\"msg\":\"No\"", report.Fields.Single(f => f.Key == "resMsg").Value);
    }

    /// <summary>The reply handlers that live on screens, with their command and a reply of the right shape but damaged members.</summary>
    public static TheoryData<Type, string, string, string> ScreenHandlers => new()
    {
        { typeof(Game.Screens.Heroes.PatPanel), nameof(Game.Screens.Heroes.PatPanel.OnResEnchantPat), "ep", """{"rs":0,"resPat":{"enchant":"x"},"ePoint":1}""" },
        { typeof(Game.Screens.Heroes.CostumeInfoLayer), nameof(Game.Screens.Heroes.CostumeInfoLayer.OnResShowCostume), "isscos", """{"rs":0,"iss":[1]}""" },
        { typeof(Game.Screens.Heroes.RuneEnchantDownPanel), nameof(Game.Screens.Heroes.RuneEnchantDownPanel.OnResDownRune), "dr", """{"rs":0,"ruNo":1,"enchant":1,"exp":"many"}""" },
        { typeof(Game.Screens.Heroes.RuneTransPanel), nameof(Game.Screens.Heroes.RuneTransPanel.OnResTransRune), "tr", """{"rs":0,"bRune":7,"tRune":{}}""" },
        { typeof(Game.Screens.Guild.GuildRaidRankLayer), nameof(Game.Screens.Guild.GuildRaidRankLayer.OnResGetGuildRaidRankList), "ggrrl", """{"rs":0,"guildList":{"g_no":1}}""" },
        { typeof(Game.Screens.Guild.GuildRaidRankLayer), nameof(Game.Screens.Guild.GuildRaidRankLayer.OnResGetGuildRaidSeasonReward), "ggrsr", """{"rs":0,"rwdList":[{"addDia":"lots"}],"dia":-1}""" },
    };

    [Theory]
    [MemberData(nameof(ScreenHandlers))]
    public void A_screens_reply_without_a_result_code_or_with_damaged_members_is_unreadable_and_changes_nothing(Type screen, string handler, string code, string damaged)
    {
        var component = (Engine.Behaviour)Activator.CreateInstance(screen)!;
        // The screen is attached to a bare object and not opened through the screen manager, so
        // the handler has to turn the reply down without the screen having been shown.
        new Engine.GameObject("probe").AddComponent(component);
        var method = screen.GetMethod(handler, [typeof(JsonObject)])!;
        Data.Dia = 9;
        Data.EnchantPoint = 9;
        // Requests already held by the handler are not part of this test; the count below starts
        // after them.
        int before = Handler.Count;
        // The first reply lacks the result code and the second has rs 0 but a damaged member, so
        // the second one gets past the code check and must fail on its contents.
        var replies = new[] { """{"mc":-1,"msg":"No","dia":1,"ePoint":1}""", damaged };
        for (int i = 0; i < replies.Length; i++)
        {
            method.Invoke(component, [Reply(replies[i])]);
            Assert.Equal(-3, TopAlert!.res);
            Assert.StartsWith("[" + code + "]", TopAlert.msgTxt!.Text);
            Assert.Equal((9, 9), (Data.Dia, Data.EnchantPoint));
            // The reports add up over the rounds: one after the first reply, two after the second.
            Assert.Equal(i + 1, Sent(before + i + 1).Skip(before).Count(r => r.Code == "senderrmsg"));
            // Closes the alert so that the next round can't pass by reading this one again.
            DismissAlert();
        }
    }

    [Fact]
    public void A_token_exchange_reply_with_damaged_added_tokens_changes_neither_points_nor_tokens()
    {
        Data.EnchantPoint = 40;
        var before = Data.IToken.human1;
        // The points and human_1 are readable and only addITokens is wrong, a number where an
        // object belongs. The good members must not be stored before the bad one has been found.
        Net.OnResReplaceToken(Reply("""{"rs":0,"ePoint":10,"iTokens":{"human_1":5,"human_2":1,"addITokens":7}}"""));
        Assert.Equal(-3, TopAlert!.res);
        Assert.Equal((40, before), (Data.EnchantPoint, Data.IToken.human1));
        DismissAlert();
        // Now addITokens is an object but its value is text, so the check has to go down to the
        // single entries.
        Net.OnResReplaceToken(Reply("""{"rs":0,"ePoint":10,"iTokens":{"human_1":5,"human_2":1,"addITokens":{"human_2":"one"}}}"""));
        Assert.Equal(-3, TopAlert!.res);
        Assert.Equal((40, before), (Data.EnchantPoint, Data.IToken.human1));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_is_unreadable_in_the_same_way_and_changes_nothing()
    {
        AddItem(5, HumanWeapon, enchant: 2);
        Data.EnchantPoint = 40;
        // The new level is readable and the points are not. Were the level written first, the item
        // would stand at +3 with the old points.
        Net.OnResEnchantItem(Reply("""{"rs":0,"resIRNo":5,"resIEnchant":3,"ePoint":"lots"}"""));
        Assert.Equal((-3, "[ei]\"ePoint\": \"lots\" is not a 32-bit integer"), (TopAlert!.res, TopAlert.msgTxt!.Text));
        // Still +2 and 40 points, as before the reply.
        Assert.Equal((2, 40), (Data.items[5].enchant, Data.EnchantPoint));
        Assert.Equal("senderrmsg", Assert.Single(Sent(1)).Code);
    }

    /// <summary>
    /// Two kinds of row are mixed here. Some give a new balance that is itself negative, such as an
    /// invenSlot of -56. Others give a gain that is fine alone but too large for the balance the
    /// test sets: 10 points + 2147483640 = 2147483650, which is beyond the int limit of 2147483647
    /// and would wrap to a negative number.
    /// </summary>
    public static TheoryData<string, string> WrappingBalances => new()
    {
        // handler, reply members that would leave a balance below zero or wrapped
        { nameof(NetController.OnResExtendInven), """{"rs":0,"dia":90,"invenSlot":-56}""" },
        { nameof(NetController.OnResExtendInven), """{"rs":0,"dia":-2147483648,"invenSlot":60}""" },
        { nameof(NetController.OnCloseTransHero), """{"rs":0,"trans_point":-1001,"hero":{"hero_no":1,"trans":2}}""" },
        { nameof(NetController.OnCloseAwakenHero), """{"rs":0,"rebirth_point":-1,"hero":{"hero_no":1,"awaken":2}}""" },
        { nameof(NetController.OnResEnchantItem), """{"rs":0,"resIRNo":5,"resIEnchant":3,"ePoint":-5}""" },
        { nameof(NetController.OnResDropItem), """{"rs":2,"mc":-1,"msg":"x","bep":2147483647}""" },
        { nameof(NetController.OnResDropItem), """{"rs":0,"autoDsm":{"addEPoint":2147483640}}""" },
        { nameof(NetController.OnResDropItem), """{"rs":0,"autoDsm":{"addITokens":{"human_1":2147483647}}}""" },
        { nameof(NetController.OnResDropItem), """{"rs":0,"iToken":{"human_1":-4,"name":"human_1","addCnt":1,"grade":1}}""" },
        { nameof(NetController.OnResGetGoalDia), """{"rs":0,"goalWave":20,"gDia":2147483647}""" },
        { nameof(NetController.OnBuyProduct), """{"rs":0,"dragon_point":-3}""" },
        { nameof(NetController.OnResUpgradePatSkill), """{"rs":0,"guild_point":-1,"sNo":1,"nextLv":2}""" },
        { nameof(NetController.OnResAchieveReward), """{"rs":0,"aNo":5,"step":1,"gDia":2147483647}""" },
    };

    [Theory]
    [MemberData(nameof(WrappingBalances))]
    public void A_value_that_would_leave_a_balance_below_zero_or_wrapped_is_refused_as_unreadable(string handler, string res)
    {
        var hero = AddHero();
        // Starts at 1 because the reply for this hero offers 2; the refused point balance must
        // hold back the hero's change too.
        hero.csUnitData.trans = 1;
        AddItem(5, HumanWeapon, enchant: 2);
        (Data.Dia, Data.EnchantPoint, Data.InvenSlot, Data.TransPoint, Data.RebirthPoint, Data.GuildPoint, Data.DragonPoint) = (10, 10, 50, 10, 10, 10, 10);
        // Three tokens are enough for a gain of 2147483647 to overflow.
        Data.IToken.human1 = 3;
        // Differs from the goal wave of 20 in the reply whose diamond gain overflows, so a goal
        // moved before the sum was checked would show.
        Data.goalWave = 10;

        Call(handler, Reply(res));

        Assert.Equal(-3, TopAlert!.res);
        Assert.Equal((10, 10, 50, 10, 10, 10, 10), (Data.Dia, Data.EnchantPoint, Data.InvenSlot, Data.TransPoint, Data.RebirthPoint, Data.GuildPoint, Data.DragonPoint));
        // These values sit beside the refused balance in some of the replies. They must be
        // unchanged as well, because a reply is applied whole or not at all.
        Assert.Equal((3, 1, 2, 10, 0), (Data.IToken.human1, hero.csUnitData.trans, Data.items[5].enchant, Data.goalWave, Data.PostCnt));
        // No toast with text may appear either, since it would announce a gain that was not given.
        Assert.DoesNotContain(Toasts, t => t.Msg.Length > 0);
        Assert.Equal("senderrmsg", Assert.Single(Sent(1)).Code);
    }

    [Fact]
    public void A_mail_count_at_its_limit_is_not_wrapped_by_a_purchase()
    {
        // The overflow comes from the client's own step here: the reply is in order, but one more
        // mail would wrap int.MaxValue to a negative count.
        Data.PostCnt = int.MaxValue;
        Data.Dia = 10;
        Net.OnBuyProduct(Reply("""{"rs":0,"dia":5,"mc":-1,"msg":"Bought"}"""));
        // The diamonds stay at 10 although the 5 in the reply is valid, so the mail count has to
        // be checked before the balance is written.
        Assert.Equal((int.MaxValue, 10), (Data.PostCnt, Data.Dia));
        Assert.Equal(-3, TopAlert!.res);
    }
}
