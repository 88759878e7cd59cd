/*
 * Checks the transport below the commands, from VQ_Net.Request to the callback or the alert. A
 * test builds a field map, sends it, waits until the held handler has the request, answers it and
 * pumps the host until the effect shows. Callback records delivered replies in _calls with a tag
 * and the game time, so tests can check order, delay and absence. Refused, failed and unreadable
 * exchanges show up in _f.Dialog instead, and the server time reveals whether a reply was applied.
 * The remaining tests cover the choice of server address and the formatting of fields.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net;

public class TransportTests : IDisposable
{
    private readonly NetFixture _f = new();
    /// <summary>
    /// At is the game clock, not wall time, so delays can be measured even though replies arrive
    /// asynchronously.
    /// </summary>
    private readonly List<(string Tag, JsonObject Root, double At)> _calls = new();

    public void Dispose() => _f.Dispose();

    private VQ_Net.HttpResponseDelegate Callback(string tag) => root => _calls.Add((tag, root, _f.Host.Clock.Time));

    [Fact]
    public void A_request_is_posted_to_the_server_signed_over_its_fields_in_order()
    {
        // The text contains form separators, a plus, a space and non-ASCII letters, so faulty
        // escaping would change the field on arrival. The empty value must still be sent as a
        // field.
        var map = NetFixture.Map("di", "txt", "a&b=c+d é 한", "empty", "");
        _f.Net.Request(Callback("di"), map, false);
        _f.WaitForRequests(1);

        var sent = _f.Handler.Requests[0];
        Assert.Equal(NetFixture.ServerUrl, sent.Url);
        Assert.Equal("application/x-www-form-urlencoded", sent.ContentType);
        Assert.Equal(map.ToList(), sent.Fields);
        Assert.Equal(["dev", "aKey", "mk", "av", "la", "un", "ut", "txt", "empty"], sent.Fields.Select(f => f.Key));
        Assert.Equal(("42", NetFixture.Token), (sent.Field("un"), sent.Field("ut")));
        // The signature is recomputed from the same map. It covers the fields in their order, so
        // sorting or adding a field after signing would break the match.
        Assert.Equal(NetProtocol.Sign(map, NetFixture.SignKey), sent.Signature);
        Assert.StartsWith("dev=dev&aKey=di&", NetProtocol.BuildSigningText(map));
    }

    [Fact]
    public void An_empty_map_sends_nothing_and_never_calls_back()
    {
        // The overlay is asked for, yet it must not appear: with no exchange under way, nothing
        // would take it down again.
        _f.Net.Request(Callback("none"), new RequestParams(), true);
        _f.Host.Advance(1f);
        Assert.Equal(0, _f.Handler.Count);
        Assert.Empty(_calls);
        Assert.Null(_f.Dialog);
        Assert.False(_f.Overlay.ActiveSelf);
    }

    [Fact]
    public void A_signing_key_of_the_wrong_length_sends_nothing_and_only_logs()
    {
        VQ_Net.Settings = VQ_Net.Settings.With(NetProtocol.SignKeySetting, "short");
        _f.Net.Request(Callback("x"), NetFixture.Map("gcv"), false);
        _f.Host.Advance(1f);
        Assert.Equal(0, _f.Handler.Count);
        Assert.Null(_f.Dialog);
        Assert.Empty(_calls);
        // The log entry is the sole trace of the failure, as no alert is shown and the callback
        // stays silent.
        Assert.Contains(_f.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("signed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Alert code 0 is a lost connection, 1 an HTTP error status, -3 an unreadable reply; a
    /// negative "rs" is shown as it is. The status is judged before the body, so the 500 row fails
    /// despite its "rs" of 0. A text starting with @ names a localised entry, used when "mc" is
    /// sent without "msg"; "msg" without "mc" gives the fixed text "Known Error".
    /// </summary>
    public static TheoryData<string, int, string, int, string> Failures => new()
    {
        // how the exchange ends (network | status), status, body, alert code, alert text
        { "network", 0, "", 0, "Something went wrong, and returned error: connection refused" },
        { "status", 500, "{\"res\":{\"rs\":0}}", 1, "Server Error [CL_CODE:500]" },
        { "status", 404, "", 1, "Server Error [CL_CODE:404]" },
        { "status", 200, "{\"res\":{\"rs\":-1,\"mc\":-1,\"msg\":\"Server closed\"},\"stm\":999}", -1, "Server closed" },
        { "status", 200, "{\"res\":{\"rs\":-2,\"msg\":\"only a message\"},\"stm\":999}", -2, "Known Error" },
        { "status", 200, "{\"res\":{\"rs\":-7,\"mc\":-1},\"stm\":999}", -7, "@uiServerMsg-1" },
        { "status", 200, "{\"res\":{\"mc\":3},\"stm\":999}", -3, "[gcv]the reply has no integer \"rs\"" },
        { "status", 200, "[1,2]", -3, "[gcv]the reply is not a JSON object" },
        { "status", 200, "{\"res\":{\"rs\":0},\"stm\":\"soon\"}", -3, "[gcv]\"stm\" is not an integer" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_and_refusals_show_the_alert_and_never_reach_the_callback(string how, int status, string body, int code, string text)
    {
        // Set well above the 999 in the refused replies, so applying that "stm" would show as a
        // step back in time.
        _f.Data.serverTime = 5000;
        _f.Net.Request(Callback("gcv"), NetFixture.Map("gcv"), false);
        _f.WaitForRequests(1);
        if (how == "network") _f.Handler.Requests[0].Fail("connection refused");
        else _f.Handler.Requests[0].Answer(status, body);

        _f.Until(() => _f.Dialog is not null, "the alert");
        // Leaves more than the callback's normal delay, so a wrongly delivered reply would be in
        // _calls by now.
        _f.Host.Advance(0.5f);
        if (text.StartsWith('@')) text = VQ_Lang.GetText(text[1..]);   // a localised text
        Assert.Equal((code, text), _f.Dialog);
        Assert.Empty(_calls);
        // The refused reply's "stm" (999) is not applied; only the one-second tick moves the clock on
        // (by how much depends on how many frames ran while the request was on its way).
        Assert.True(_f.Data.serverTime >= 5000, $"server time went back to {_f.Data.serverTime}");
    }

    [Fact]
    public void A_server_message_code_picks_the_localised_text_and_appends_the_message()
    {
        _f.Net.Request(Callback("x"), NetFixture.Map("x"), false);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":-5,\"mc\":12,\"msg\":\"abc\"}}");
        _f.Until(() => _f.Dialog is not null, "the alert");
        // "mc" 12 selects the text uiServerMsg12, and "msg" follows after a space. With "mc" -1,
        // as in the other tests, the message stands alone.
        Assert.Equal((-5, VQ_Lang.GetText("uiServerMsg12") + " abc"), _f.Dialog);
    }

    [Fact]
    public void Result_code_minus_ten_erases_every_preference_before_the_alert()
    {
        _f.Prefs.SetString(StaticSet.KEY_USER_TOKEN, NetFixture.Token);
        _f.Prefs.SetInt("CFG_HERO", 3);
        // -1 means not sampled yet. The wait below replaces it once, with the number of the two
        // keys still present.
        int seenKeysAtAlert = -1;
        _f.Net.Request(Callback("x"), NetFixture.Map("gaud"), false);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":-10,\"mc\":-1,\"msg\":\"reinstall\"}}");
        _f.Until(() =>
        {
            // Sampled the first time the dialog is seen. A check made only after the wait could
            // not tell whether the keys were erased before or after the alert.
            if (_f.Dialog is not null && seenKeysAtAlert < 0)
                seenKeysAtAlert = (_f.Prefs.HasKey(StaticSet.KEY_USER_TOKEN) ? 1 : 0) + (_f.Prefs.HasKey("CFG_HERO") ? 1 : 0);
            return _f.Dialog is not null;
        }, "the alert");

        Assert.Equal((-10, "reinstall"), _f.Dialog);
        Assert.Equal(0, seenKeysAtAlert);
        Assert.False(_f.Prefs.HasKey("CFG_HERO"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void An_unreadable_reply_alerts_minus_three_then_reports_itself_without_the_token()
    {
        // The body is valid JSON but has no "rs", which makes it unreadable. It also holds a
        // token, ids and a mail address that must not reach the report, and a harmless "nick" that
        // must.
        var body = "{\"res\":{\"ut\":\"" + NetFixture.Token + "\",\"un\":42,\"id\":\"acc-1\",\"em\":\"a@b.c\"},\"nick\":\"n\"}";
        _f.Net.Request(Callback("lgn"), NetFixture.Map("lgn"), false);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok(body);

        // The test sends only one request; the second is the error report that the transport sends
        // by itself.
        _f.WaitForRequests(2);
        Assert.Equal((-3, "[lgn]the reply has no integer \"rs\""), _f.Dialog);
        var report = _f.Handler.Requests[1];
        Assert.Equal(["dev", "aKey", "mk", "av", "la", "un", "ut", "errMsg", "resMsg"], report.Fields.Select(f => f.Key));
        Assert.Equal(ErrorReport.Command, report.Field("aKey"));
        // the error's kind and text, not the call trace through the game's own code
        Assert.Equal("System.FormatException: the reply has no integer \"rs\"", report.Field("errMsg"));
        var resMsg = report.Field("resMsg");
        Assert.Contains("\"nick\":\"n\"", resMsg);
        // Both the member names and the values must be gone, so blanking the values alone would
        // not pass.
        foreach (var secret in new[] { "\"ut\"", "\"un\"", "\"id\"", "\"em\"", "acc-1", "a@b.c" })
            Assert.DoesNotContain(secret, resMsg);
        // the report's own base fields carry the identity as every request does, the reported text never does
        Assert.DoesNotContain(NetFixture.Token, report.Field("errMsg") + resMsg);
        Assert.DoesNotContain(_f.Host.Log.Lines, l => l.Contains(NetFixture.Token, StringComparison.Ordinal));
        Assert.Contains(_f.Host.Log.Lines, l => l.StartsWith("Response: ", StringComparison.Ordinal));

        // the report's reply is not looked at, and a failed report is not reported again
        _f.CloseDialog();
        report.Ok("not json either");
        // The dialog was closed first, so this wait can only end on a new alert, the one raised
        // for the report's reply.
        _f.Until(() => _f.Dialog is not null, "the report's own alert");
        Assert.StartsWith("[" + ErrorReport.Command + "]", _f.Dialog!.Value.Msg);
        _f.Host.Advance(0.5f);
        // Still two requests: if a failed report were reported too, a server that keeps sending
        // bad replies would cause an endless chain.
        Assert.Equal(2, _f.Handler.Count);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The duplicate sits inside "res", at the top level and in a nested object, so the check has
    /// to reach the whole tree. Equal values do not excuse it, as the first row shows.
    /// </summary>
    [Theory]
    [InlineData("{\"res\":{\"rs\":0,\"rs\":0}}", "rs")]
    [InlineData("{\"res\":{\"rs\":0},\"stm\":1,\"stm\":2}", "stm")]
    [InlineData("{\"res\":{\"rs\":0,\"item\":{\"r_no\":1,\"r_no\":2}}}", "r_no")]
    public void A_member_named_twice_is_an_unreadable_reply_alerted_and_reported_like_any_other(string body, string member)
    {
        _f.Data.serverTime = 5000;
        _f.Net.Request(Callback("gcv"), NetFixture.Map("gcv"), false);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok(body);

        _f.WaitForRequests(2);
        Assert.Equal((-3, $"[gcv]Duplicate property '{member}' encountered during deserialization."), _f.Dialog);
        var report = _f.Handler.Requests[1];
        Assert.Equal(ErrorReport.Command, report.Field("aKey"));
        Assert.StartsWith("System.Text.Json.JsonException: Duplicate property", report.Field("errMsg"));
        // This body has none of the identity members that are stripped, so the report must carry
        // it unchanged.
        Assert.Equal(body, report.Field("resMsg"));
        _f.Host.Advance(0.5f);
        Assert.Empty(_calls);
        // The upper bound leaves room for the one-second tick while still proving that "stm" 1 or
        // 2 was not applied.
        Assert.True(_f.Data.serverTime is >= 5000 and < 5010, $"server time {_f.Data.serverTime}");
    }

    [Theory]
    [InlineData(1800000000L)]
    [InlineData(4102444800L)]   // 2100: past the 32-bit limit of 2038
    public void A_request_without_callback_still_applies_the_server_time_while_no_main_screen_exists(long stm)
    {
        _f.Net.Request(null, NetFixture.Map("sa"), false);
        _f.WaitForRequests(1);
        // "sckon" and "ntcIdx" are meant for the main screen. Without one they must be passed over
        // quietly, with no alert and no effect on the server time.
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0},\"stm\":" + stm + ",\"sckon\":1,\"ntcIdx\":7}");
        _f.Until(() => _f.Data.serverTime == stm, "the server time");
        _f.Host.Advance(0.5f);
        Assert.Null(_f.Dialog);
    }

    /// <summary>
    /// Null means the reply did not contain the field, so the screen keeps what it shows; false and
    /// 0 are real updates. "sckon" 2 gives false, and the string "1" counts as the number 1.
    /// </summary>
    [Theory]
    [InlineData("{\"res\":{\"rs\":0},\"sckon\":1,\"ntcIdx\":7}", true, 7)]
    [InlineData("{\"res\":{\"rs\":0},\"sckon\":0,\"ntcIdx\":0}", false, 0)]
    [InlineData("{\"res\":{\"rs\":0},\"sckon\":2}", false, null)]
    [InlineData("{\"res\":{\"rs\":0},\"sckon\":\"1\"}", true, null)]
    [InlineData("{\"res\":{\"rs\":0},\"ntcIdx\":12}", null, 12)]
    [InlineData("{\"res\":{\"rs\":3},\"stm\":5}", null, null)]
    public void The_maintenance_flag_is_shown_only_for_one_and_the_notice_number_passes_as_sent(string body, bool? maintenance, int? notice)
    {
        Assert.True(NetReply.TryParse(body, out var env, out _));
        Assert.Equal((maintenance, notice), NetReply.MainScreenUpdates(env!));
    }

    [Fact]
    public void A_reply_with_the_main_screen_fields_reaches_its_callback_once_the_main_screen_exists()
    {
        // The main screen must exist before the request is answered, because this test covers the
        // path where the reply's fields are handed to it.
        VQ_Layer.Instance!.PopLayer(false, false);   // the start-up screen closes and the main screen opens
        Assert.NotNull(VQ_Layer.Instance.csMainLayer);
        _f.Net.Request(Callback("sa"), NetFixture.Map("sa"), false);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0},\"stm\":77,\"sckon\":1,\"ntcIdx\":7}");
        _f.Until(() => _calls.Count == 1, "the callback");
        Assert.Null(_f.Dialog);
        // One tick of the clock may pass between applying 77 and this check.
        Assert.InRange(_f.Data.serverTime, 77, 78);
    }

    [Fact]
    public void The_callback_runs_a_tenth_of_a_second_of_game_time_after_the_reply_and_after_the_overlay_is_gone()
    {
        // Starts as true so that the final assert passes only if the callback ran and saw the
        // overlay hidden.
        bool overlayAtCall = true;
        double handledAt = -1;
        _f.Net.Request(root => { overlayAtCall = _f.Overlay.ActiveSelf; _calls.Add(("gcv", root, _f.Host.Clock.Time)); }, NetFixture.Map("gcv"), true);
        Assert.True(_f.Overlay.ActiveSelf);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":3,\"verInfo\":[]},\"stm\":1234}");
        // The server time is set when the reply is handled, before the delayed callback, so it
        // marks the start of the delay.
        _f.Until(() => _f.Data.serverTime == 1234, "the reply");
        handledAt = _f.Host.Clock.Time;
        Assert.False(_f.Overlay.ActiveSelf);
        Assert.Empty(_calls);

        _f.Host.Step(2);                       // 0.067 s: not yet
        Assert.Empty(_calls);
        // Four frames of 1/30 s make 0.133 s, which is past the tenth of a second.
        _f.Host.Step(2);
        var call = Assert.Single(_calls);
        // The callback can run only on a frame, so it may be late by up to one frame; the small
        // margin absorbs rounding.
        Assert.InRange(call.At - handledAt, 0.1 - 1e-6, 0.1 + HeadlessHostFrame);
        // A positive code such as 3 is no failure to the transport and reaches the callback with
        // the reply intact.
        Assert.Equal(3, (int)call.Root["res"]!["rs"]!);
        Assert.False(overlayAtCall);
    }

    /// <summary>
    /// Length of one frame at 30 frames per second, plus a rounding margin.
    /// </summary>
    private const double HeadlessHostFrame = 1.0 / 30.0 + 1e-6;

    [Fact]
    public void The_callback_waits_for_game_time_so_a_paused_game_holds_it()
    {
        _f.Net.Request(Callback("gcv"), NetFixture.Map("gcv"), false);
        _f.WaitForRequests(1);
        // Stopped before the answer, so the whole delay falls into the pause. The reply is still
        // handled, as the server time of 55 shows; only the callback is held.
        _f.Host.Clock.TimeScale = 0;
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0},\"stm\":55}");
        _f.Until(() => _f.Data.serverTime == 55, "the reply");
        _f.Host.Advance(1f);
        Assert.Empty(_calls);
        _f.Host.Clock.TimeScale = 1;
        _f.Host.Advance(0.2f);
        Assert.Single(_calls);
    }

    [Fact]
    public void The_shared_overlay_goes_when_the_first_exchange_that_showed_it_finishes()
    {
        _f.Net.Request(Callback("a"), NetFixture.Map("a"), true);
        _f.Net.Request(Callback("b"), NetFixture.Map("b"), true);
        _f.Net.Request(Callback("quiet"), NetFixture.Map("quiet"), false);
        _f.WaitForRequests(3);
        Assert.True(_f.Overlay.ActiveSelf);
        // Looked up by command because requests may arrive in a different order from the one they
        // were sent in.
        var byKey = _f.Handler.Requests.ToDictionary(r => r.Field("aKey"));

        // an exchange sent without the overlay never touches it
        byKey["quiet"].Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => _calls.Count == 1, "the quiet reply");
        Assert.True(_f.Overlay.ActiveSelf);

        // the first of the two finishing hides it although the other still waits; a failure counts too
        byKey["b"].Answer(502, "");
        // An HTTP error brings an alert and no callback, so the dialog is the sign that this
        // exchange has finished.
        _f.Until(() => _f.Dialog is not null, "b's alert");
        Assert.False(_f.Overlay.ActiveSelf);

        byKey["a"].Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => _calls.Count == 2, "a's callback");
        Assert.False(_f.Overlay.ActiveSelf);
    }

    [Fact]
    public void Replies_are_handled_in_the_order_they_complete_not_the_order_sent()
    {
        _f.Net.Request(Callback("first"), NetFixture.Map("first", "n", "1"), false);
        _f.Net.Request(Callback("second"), NetFixture.Map("second", "n", "2"), false);
        // The tag is "third" but the command is "first" again, which is why the requests are told
        // apart by "n" below; keying them by "aKey" would throw on the duplicate.
        _f.Net.Request(Callback("third"), NetFixture.Map("first", "n", "3"), false);   // the same command twice is not merged
        _f.WaitForRequests(3);
        var held = _f.Handler.Requests.ToDictionary(r => r.Field("n"));
        var (first, second, third) = (held["1"], held["2"], held["3"]);

        second.Ok("{\"res\":{\"rs\":0},\"stm\":200}");
        // Waiting for the callback before giving the next answer fixes the order in which the
        // replies complete.
        _f.Until(() => _calls.Count == 1, "the second reply");
        third.Ok("{\"res\":{\"rs\":0},\"stm\":300}");
        _f.Until(() => _calls.Count == 2, "the third reply");
        // Its "stm" of 100 is lower than the 300 already applied and still replaces it: the
        // transport does not keep the highest time.
        first.Ok("{\"res\":{\"rs\":0},\"stm\":100}");
        _f.Until(() => _calls.Count == 3, "the first reply");

        Assert.Equal(["second", "third", "first"], _calls.Select(c => c.Tag));
        Assert.InRange(_f.Data.serverTime, 100, 101);   // the last to complete set the time
    }

    [Fact]
    public void A_failing_callback_does_not_stop_later_exchanges()
    {
        _f.Net.Request(_ => throw new InvalidOperationException("handler bug"), NetFixture.Map("a"), false);
        _f.WaitForRequests(1);
        _f.Handler.Requests[0].Ok("{\"res\":{\"rs\":0}}");
        // The exception is caught and logged without an alert, so the log is the place to see that
        // the callback ran.
        _f.Until(() => _f.Host.Log.Lines.Any(l => l.Contains("handler bug", StringComparison.Ordinal)), "the callback's error in the log");

        _f.Net.Request(Callback("b"), NetFixture.Map("b"), false);
        _f.WaitForRequests(2);
        // The handler keeps answered requests in its list, so the new one is at index 1.
        _f.Handler.Requests[1].Ok("{\"res\":{\"rs\":0}}");
        _f.Until(() => _calls.Count == 1, "b's callback");
        Assert.Null(_f.Dialog);
    }

    [Fact]
    public void The_address_is_read_when_a_request_is_made()
    {
        _f.Net.Request(Callback("a"), NetFixture.Map("a"), false);
        // Changed after the first call but before either request is known to have arrived, so "a"
        // keeps the old address only if Request reads it during the call.
        _f.Net.baseUrl = "http://127.0.0.1:10/";
        _f.Net.Request(Callback("b"), NetFixture.Map("b"), false);
        _f.WaitForRequests(2);
        var urls = _f.Handler.Requests.ToDictionary(r => r.Field("aKey"), r => r.Url);
        Assert.Equal(NetFixture.ServerUrl, urls["a"]);
        Assert.Equal("http://127.0.0.1:10/", urls["b"]);
    }

    /// <summary>
    /// The development switch takes precedence over the region. Regions 0 and 1 share one address,
    /// and 2 has its own.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "http://127.0.0.1:9/")]
    [InlineData(false, 0, "https://kr.example.invalid")]
    [InlineData(false, 1, "https://kr.example.invalid")]
    [InlineData(false, 2, "https://asia.example.invalid")]
    public void The_server_address_follows_the_development_switch_and_the_stored_region(bool dev, int region, string expected)
    {
        _f.Data.IS_DEV_SERVER = dev;
        _f.Prefs.SetInt(StaticSet.KEY_SERVER_RESION, region);
        // The address is worked out in InitData, so changes to the switch or the region take
        // effect when it runs again.
        _f.Net.InitData();
        Assert.Equal(expected, _f.Net.baseUrl);
    }

    /// <summary>
    /// Plain http is accepted for the loopback address used elsewhere in these tests but not for
    /// another host; ftp is refused even on loopback.
    /// </summary>
    [Theory]
    [InlineData("http://game.example.com")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void An_address_that_would_leave_the_machine_unencrypted_is_refused(string url)
    {
        VQ_Net.Settings = VQ_Net.Settings.With(NetProtocol.DevServerUrlSetting, url);
        _f.Net.InitData();
        Assert.Equal("", _f.Net.baseUrl);

        _f.Net.Request(Callback("a"), NetFixture.Map("a"), false);
        // With an empty address the request fails before anything is sent, and the player sees the
        // alert for no connection, code 0.
        _f.Until(() => _f.Dialog is not null, "the alert");
        Assert.Equal(0, _f.Dialog!.Value.Res);
        Assert.Equal(0, _f.Handler.Count);
    }

    [Fact]
    public void The_version_check_carries_no_identity()
    {
        var map = new RequestParams();
        // The false leaves out "un" and "ut", which the other requests carry after "la".
        VQ_Net.BaseParam(map, "cav", false);
        VQ_Net.AddParam(map, "bid", "com.example.game");
        VQ_Net.AddParam(map, "f", 12345678f);
        VQ_Net.AddParam(map, "d", 1.5e15);
        VQ_Net.AddParam(map, "b", true);
        VQ_Net.AddParam(map, "i", -7);
        Assert.Equal(["dev", "aKey", "mk", "av", "la", "bid", "f", "d", "b", "i"], map.Select(f => f.Key));
        // Numbers are sent as text in a fixed form: the float is rounded to seven digits, so
        // 12345678 becomes 1.234568E+07, the double 1.5e15 becomes 1.5E+15, and true becomes 1.
        Assert.Equal(["dev", "cav", StaticSet.market, StaticSet.APP_VERSION, _f.Host.Platform.DeviceLanguage, "com.example.game", "1.234568E+07", "1.5E+15", "1", "-7"],
            map.Select(f => f.Value));
    }
}
