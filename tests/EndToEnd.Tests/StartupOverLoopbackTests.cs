/*
 * Runs the client's start-up commands over real loopback HTTP and compares what lands in the
 * client state with the server's own database. Each test starts its own server and client, so no
 * rows are shared between tests, though VQ_Net.Settings is static and must be put back after a
 * change. LoginNew supplies the identity that later signed commands rely on. The refusal tests
 * take a snapshot, send something the server must refuse, and require an equal snapshot
 * afterwards. PostRaw goes around the normal request building so that a body and a signature that
 * do not match can be sent.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using DevServer;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace EndToEnd.Tests;

/// <summary>
/// The client's real transport against the development server over loopback: what a new player's
/// start-up requests bring back lands in the client state, and refused requests change nothing.
/// </summary>
public class StartupOverLoopbackTests
{
    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Logs in as a new player and keeps the identity the reply carries, as the start-up does.</summary>
    private static JsonObject LoginNew(ClientAndServer c)
    {
        // The identity is sent empty, with the e-mail field still enciphered, so the server
        // creates a player instead of finding one.
        var root = c.Send(ClientAndServer.Map("lgn", true,
            "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION));
        var res = root["res"]!.AsObject();
        Assert.Equal(0, (int)res["rs"]!);
        // Setting the properties, not the fields, also writes the number to the preferences, which
        // the start-up test checks. The whole reply is returned because the server time sits
        // beside "res", not inside it.
        c.Data.UserNo = (int)res["un"]!;
        c.Data.UserToken = (string)res["ut"]!;
        return root;
    }

    /// <summary>
    /// The order of requests matters here: login gives the identity, the tables must be loaded
    /// before user data is read, and step 1 of the user data comes before step 2.
    /// </summary>
    [Fact]
    public async Task A_new_player_starts_up_and_the_client_state_holds_what_the_replies_carried()
    {
        await using var c = await ClientAndServer.StartAsync();
        c.StartClient();
        var d = c.Data;

        // version check, sent before the player is known
        var cav = c.Send(ClientAndServer.Map("cav", false, "bid", "com.example.game"))["res"]!;
        Assert.Equal(0, (int)cav["rs"]!);
        Assert.False(string.IsNullOrEmpty((string?)cav["reqVer"]));
        Assert.IsType<JsonObject>(cav["bundleList"]);

        // login as nobody: the server issues a number and a token, and the client keeps them
        var lgnRoot = LoginNew(c);
        var lgn = lgnRoot["res"]!.AsObject();
        d.Nickname = (string)lgn["nick"]!;
        // Gold travels as a string and is parsed to a BigInteger, so its size is not bound by a
        // JSON number or an int.
        d.Gold = BigInteger.Parse((string)lgn["gold"]!, CultureInfo.InvariantCulture);
        d.Dia = (int)lgn["dia"]!;
        d.Wave = (int)lgn["cur_wave"]!;
        d.BestWave = (int)lgn["best_wave"]!;
        d.InvenSlot = (int)lgn["inven_slot"]!;
        d.csGod!.SetJsonData(lgn);

        Assert.True(d.userNo > 0);
        Assert.Equal(d.userNo, c.Prefs.GetInt(StaticSet.KEY_USER_NO));
        // The expected values come straight from the users row, so a reply that differs from what
        // the server stored fails here even if the client copied it faithfully.
        Assert.Equal(c.Scalar<string>("SELECT token FROM users WHERE user_no=$u", ("$u", d.userNo)), d.userToken);
        Assert.Equal(c.Scalar<string>("SELECT gold FROM users WHERE user_no=$u", ("$u", d.userNo)), d.Gold.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(c.Scalar<int>("SELECT dia FROM users WHERE user_no=$u", ("$u", d.userNo)), d.Dia);
        Assert.Equal(c.Scalar<int>("SELECT cur_wave FROM users WHERE user_no=$u", ("$u", d.userNo)), d.Wave);
        Assert.Equal(c.Scalar<int>("SELECT inven_slot FROM users WHERE user_no=$u", ("$u", d.userNo)), d.InvenSlot);
        // the reply's server time is the client's clock now
        Assert.InRange(d.serverTime, (int)lgnRoot["stm"]!, (int)lgnRoot["stm"]! + 2);
        // The first range ties the clock to the reply; this one ties it to real Unix time in
        // seconds, with a minute of slack on either side.
        Assert.InRange(d.serverTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);

        // every table in the version list, fetched one by one, cached enciphered and read back
        var gcv = c.Send(ClientAndServer.Map("gcv", true))["res"]!;
        var verInfo = gcv["verInfo"]!.AsArray();
        Assert.NotEmpty(verInfo);
        var cache = ConfigCache.InFolder(c.Host.Platform.DataFolder);
        // Steps count from 1 while the version list counts from 0, so step 1 must bring the table
        // at verInfo[0]. With five tables the last request is step 5 and reads verInfo[4].
        for (int step = 1; step <= verInfo.Count; step++)
        {
            var res = c.Send(ClientAndServer.Map("gcd", true, "step", Dec(step)))["res"]!.AsObject();
            var name = (string)verInfo[step - 1]!["t_name"]!;
            Assert.Equal(name, (string)res["tName"]!);
            Assert.Equal((int)verInfo[step - 1]!["ver"]!, (int)res["ver"]!);
            Assert.True(cache.TrySave(name, res.ToJsonString()));
            // The version is kept in the preferences under the table's own name, next to the
            // cached document it belongs to.
            c.Prefs.SetInt(name, (int)res["ver"]!);
        }
        // Tables are loaded from the cache rather than from the replies still in memory, so this
        // pass proves that what was saved can be deciphered and parsed. It must finish before
        // items are built, since they look up d.cfgItems.
        foreach (var v in verInfo)
        {
            var name = (string)v!["t_name"]!;
            Assert.True(cache.TryLoad(name, out var doc), name);
            Assert.True(d.cfg.LoadTable(name, doc, out var error), error);
        }
        // Counts the rows of the table file copied beside the tests, giving an expectation that
        // does not pass through the server or the cache.
        int ShippedRows(string table) =>
            JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", table + ".json")))!["cfgData"]!.AsArray().Count;
        Assert.Equal(ShippedRows(ConfigTables.CFG_HERO), d.cfgHeros.Count);
        Assert.Equal(ShippedRows(ConfigTables.CFG_SKILL), d.cfgSkills.Count);
        Assert.Equal(ShippedRows(ConfigTables.CFG_ITEM), d.cfgItems.Count);
        Assert.Equal(ShippedRows(ConfigTables.CFG_BOSS), d.cfgBossNos.Count);

        // user data, step 1: what the new player owns
        var ud1 = c.Send(ClientAndServer.Map("gaud", true, "step", "1"))["res"]!;
        Assert.Equal(1, (int)ud1["step"]!);
        foreach (var o in ud1["items"]!.AsArray())
        {
            var item = new Item();
            item.InitData(o!.AsObject(), d.cfgItems);
            // Items are keyed by rNo, so two rows with the same rNo would collapse into one and
            // the count against the database below would fail.
            d.items[item.rNo] = item;
        }
        var heroes = ud1["heroes"]!.AsArray();
        Assert.Equal(c.Scalar<int>("SELECT COUNT(*) FROM heroes WHERE user_no=$u", ("$u", d.userNo)), heroes.Count);
        Assert.NotEmpty(heroes);
        Assert.All(heroes, h => Assert.True(d.cfgHeros.ContainsKey((int)h!["hero_no"]!), "hero of a known row"));
        // Costumes are left out of the count because the "items" list is expected to hold only
        // rows with is_costume=0.
        Assert.Equal(c.Scalar<int>("SELECT COUNT(*) FROM items WHERE user_no=$u AND is_costume=0", ("$u", d.userNo)), d.items.Count);
        Assert.All(ud1["godSkills"]!.AsArray(), s => Assert.True(d.cfgSkills.ContainsKey((int)s!["s_no"]!)));

        // user data, step 2: achievements, quests, boosts, settings and tokens
        var ud2 = c.Send(ClientAndServer.Map("gaud", true, "step", "2"))["res"]!.AsObject();
        d.SetAchieveData(ud2["achieves"]!.AsArray());
        d.SetQuestData(ud2["quests"]!.AsObject());
        d.Ad.SetJsonData(ud2["ads"]!.AsObject());
        d.PrefInfo.SetJsonData(ud2["pref"]!.AsObject());
        d.IToken.SetJsonData(ud2["iTokens"]!.AsObject());
        // The client must end up with one achievement and one quest for each configured row, even
        // though this player has only just been created.
        Assert.Equal(d.cfgAchieves.Count, d.achieves.Count);
        Assert.Equal(d.cfgQuests.Count, d.quests.Count);
        Assert.Equal((int)ud2["quests"]!["reset_date"]!, c.Prefs.GetInt(StaticSet.KEY_DAY_QUEST_RESET_DATE));
        Assert.Equal((int)ud2["ads"]!["gold_lv"]!, d.Ad.goldLv);
        Assert.Equal((int)ud2["pref"]!["auto_try_cnt"]!, d.PrefInfo.autoTryCnt);

        Assert.Null(c.Dialog);
    }

    /// <summary>
    /// Flattens the upload keys into alternating names and values, the shape Map takes. Flag fields
    /// get the given value and the others "0", so "1" and "0" produce uploads that differ only in
    /// their flags.
    /// </summary>
    private static string[] SettingsUpload(string flag) =>
        StartupCommands.PrefUploadKeys.SelectMany(k => new[] { k.Field, k.IsFlag ? flag : "0" }).ToArray();

    [Fact]
    public async Task A_wrong_signing_key_a_wrong_token_and_a_tampered_body_are_refused_and_change_nothing()
    {
        await using var c = await ClientAndServer.StartAsync();
        c.StartClient();
        LoginNew(c);
        // Taken after the login, so the rows the login itself creates do not count as a change.
        var before = c.Snapshot();

        // signed with another key
        var goodSettings = VQ_Net.Settings;
        // Only the signing key differs; the server still expects the usual one. The settings are
        // static, so they are restored before the next request is built.
        VQ_Net.Settings = goodSettings.With(NetProtocol.SignKeySetting, "zz9otherK!");
        var (code, msg) = c.SendRefused(ClientAndServer.Map("sapf", true, SettingsUpload("1")));
        Assert.Equal(ResultCodes.BadSignature, code);
        Assert.False(string.IsNullOrEmpty(msg));
        VQ_Net.Settings = goodSettings;
        Assert.Equal(before, c.Snapshot());

        // the right player number with another token
        var token = c.Data.userToken;
        // The false token has the real one's length, so only its content can cause the refusal.
        c.Data.userToken = new string('A', token.Length);
        Assert.Equal(ResultCodes.WrongToken, c.SendRefused(ClientAndServer.Map("sapf", true, SettingsUpload("1"))).Res);
        c.Data.userToken = token;
        Assert.Equal(before, c.Snapshot());

        // a value changed after signing, and a body that is no form at all
        var map = ClientAndServer.Map("sapf", true, SettingsUpload("0"));
        var signed = NetProtocol.BuildRequest(c.Net.baseUrl, map, VQ_Net.KEY_HMACSHA256)!;
        var tampered = signed.Body.Replace("KEY_CHK_DRAGON_AUTO=0", "KEY_CHK_DRAGON_AUTO=1", StringComparison.Ordinal);
        // Guards the test itself: if the replaced text were not in the body, the request would
        // still be valid and the next check would mean nothing.
        Assert.NotEqual(signed.Body, tampered);
        Assert.Equal(ResultCodes.BadSignature, PostRaw(c, tampered, signed.Signature).AlertCode);
        // This body does not match the signature either, yet the answer is MalformedRequest, so
        // the form is judged before the signature is.
        Assert.Equal(ResultCodes.MalformedRequest, PostRaw(c, "aKey=sapf&%ZZ&&=", signed.Signature).AlertCode);
        Assert.Equal(before, c.Snapshot());

        // the untampered request still goes through afterwards, so the refusals above were about the request
        Assert.Equal(0, (int)c.Send(map)["res"]!["rs"]!);
        Assert.NotEqual(before, c.Snapshot());
    }

    /// <summary>
    /// The lock is held by a second connection to the same store, which stands for the other
    /// process.
    /// </summary>
    [Fact]
    public async Task A_store_another_process_holds_answers_a_busy_refusal_the_game_shows_and_nothing_changes()
    {
        await using var c = await ClientAndServer.StartAsync();
        c.StartClient();
        LoginNew(c);
        var before = c.Snapshot();
        using (var holder = c.Server.Store.Open())
        {
            // An exclusive SQLite transaction keeps other connections from writing until the
            // rollback, so the command has to fail on the lock.
            Sql.Exec(holder, null, "BEGIN EXCLUSIVE");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var (code, msg) = c.SendRefused(ClientAndServer.Map("sapf", true, SettingsUpload("1")));
            // The server must give up within five seconds of real time instead of leaving the
            // player waiting.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), clock.Elapsed.ToString());
            Assert.Equal((ResultCodes.ServerBusy, "The server is busy, try again."), (code, msg));
            Sql.Exec(holder, null, "ROLLBACK");
        }
        // Compared only after the rollback, when the store can be used normally again; the same
        // upload then succeeds.
        Assert.Equal(before, c.Snapshot());
        Assert.Equal(0, (int)c.Send(ClientAndServer.Map("sapf", true, SettingsUpload("1")))["res"]!["rs"]!);
    }

    /// <summary>Posts a raw body over the game's HTTP client and reads the reply as the transport does.</summary>
    private static ReplyDecision PostRaw(ClientAndServer c, string body, string signature)
    {
        // The reply arrives through a callback while frames are pumped, so the decision stays null
        // until then. The text lookup returns its key unchanged, and anything but a refusal fails
        // the test here.
        ReplyDecision? decision = null;
        c.Host.Platform.Http.PostForm(c.Net.baseUrl, body, [new(NetProtocol.SignatureHeader, signature)], r =>
            decision = NetReply.Decide("sapf", r.NetworkError ? TransportResult.Failed(r.Error) : TransportResult.Replied(r.StatusCode, r.Text), k => k));
        Assert.True(c.Host.PumpUntil(() => decision is not null, 10));
        Assert.Equal(ReplyKind.Refused, decision!.Kind);
        return decision;
    }

    [Fact]
    public async Task A_request_for_an_unknown_player_is_refused_without_creating_one()
    {
        await using var c = await ClientAndServer.StartAsync();
        c.StartClient();
        // Nobody has logged in, so a player created by the refused request would show up as a
        // difference from this snapshot.
        var before = c.Snapshot();
        c.Data.userNo = 9999;
        c.Data.userToken = "whatever";
        Assert.Equal(ResultCodes.UnknownUser, c.SendRefused(ClientAndServer.Map("gaud", true, "step", "1")).Res);
        Assert.Equal(before, c.Snapshot());
    }
}
