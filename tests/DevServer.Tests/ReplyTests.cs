/*
 * Checks how NetReply turns the outcome of a request into a ReplyDecision, with replies given as
 * JSON text and no server running. A failed connection, a status other than 200, an unreadable
 * body, a negative rs and any other rs each lead to their own ReplyKind. Decide wraps a body as a
 * received reply, and Lookup makes visible which text key was asked for. The later tests cover
 * what logs and error reports may contain: secrets blanked and lengths capped.
 */
using System.Text.Json.Nodes;
using Game.Net;

namespace DevServer.Tests;

public class ReplyTests
{
    /// <summary>
    /// Returns the key itself in brackets, so an expected text shows whether a lookup took place
    /// and with which key.
    /// </summary>
    private static string Lookup(string key) => "<" + key + ">";

    /// <summary>
    /// The last argument is the player's token, which NetReply must keep out of logs and reports.
    /// </summary>
    private static ReplyDecision Decide(string body, int status = 200, string? aKey = "gcv") =>
        NetReply.Decide(aKey, TransportResult.Replied(status, body), Lookup, "SECRETTOKEN");

    /// <summary>
    /// An mc of 0 or more looks up uiServerMsg with that number and adds msg after it. With -1 the
    /// msg stands alone, and only without one is uiServerMsg-1 looked up. Without mc, or without
    /// res, the result is "Known Error" even if there is a msg.
    /// </summary>
    [Theory]
    [InlineData("""{"res":{"rs":1,"mc":12,"msg":"abc"}}""", "<uiServerMsg12> abc")]
    [InlineData("""{"res":{"rs":1,"mc":-1,"msg":"server text"}}""", "server text")]
    [InlineData("""{"res":{"rs":1,"mc":-1}}""", "<uiServerMsg-1>")]
    [InlineData("""{"res":{"rs":1,"msg":"ignored"}}""", "Known Error")]
    [InlineData("""{"res":{"rs":1}}""", "Known Error")]
    [InlineData("""{"res":{"rs":1,"mc":0}}""", "<uiServerMsg0>")]
    [InlineData("""{"res":{"rs":1,"mc":0,"msg":"x"}}""", "<uiServerMsg0> x")]
    [InlineData("""{"res":{"rs":1,"mc":"7","msg":"x"}}""", "<uiServerMsg7> x")]
    [InlineData("""{"nores":1}""", "Known Error")]
    public void Server_message_text(string reply, string expected) =>
        Assert.Equal(expected, NetReply.GetServerMsg(JsonNode.Parse(reply)!.AsObject(), Lookup));

    [Fact]
    public void Network_failure_is_alert_zero_with_the_error_text_and_no_delivery()
    {
        // Calls NetReply directly, since the helper above can only describe a reply that did
        // arrive.
        var d = NetReply.Decide("cav", TransportResult.Failed("Connection refused"), Lookup);
        Assert.Equal(ReplyKind.NetworkFailure, d.Kind);
        Assert.Equal(0, d.AlertCode);
        Assert.Equal("Something went wrong, and returned error: Connection refused", d.AlertText);
        Assert.Equal([d.AlertText!], d.LogLines);
        Assert.Null(d.Envelope);
        Assert.Null(d.Report);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(201)]
    public void A_status_other_than_200_is_alert_one(int status)
    {
        // The body is a valid success, so the status alone causes the failure. Even 201 fails: the
        // rule is exactly 200, not the whole 2xx range.
        var d = Decide("""{"res":{"rs":0}}""", status);
        Assert.Equal(ReplyKind.HttpFailure, d.Kind);
        Assert.Equal(1, d.AlertCode);
        Assert.Equal($"Server Error [CL_CODE:{status}]", d.AlertText);
        Assert.Null(d.Envelope);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(-2, false)]
    [InlineData(-3, false)]
    [InlineData(-10, true)]
    [InlineData(-11, false)]
    [InlineData(-24, false)]
    public void Negative_codes_are_alerts_with_the_code_and_only_minus_ten_erases_preferences(int rs, bool erases)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON. The mc of -1 makes msg the whole alert text.
        var d = Decide($$"""{"res":{"rs":{{rs}},"mc":-1,"msg":"no"},"stm":99}""");
        Assert.Equal(ReplyKind.Refused, d.Kind);
        Assert.Equal(rs, d.AlertCode);
        Assert.Equal("no", d.AlertText);
        Assert.Equal(erases, d.ErasePreferences);
        Assert.Null(d.Report);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Zero_and_positive_codes_are_delivered_with_the_envelope_fields(int rs)
    {
        // A positive rs raises no alert here. It is delivered, and the caller has to look at Rs.
        var d = Decide($$"""{"res":{"rs":{{rs}},"x":1},"stm":4102444800,"sckon":1,"ntcIdx":"17"}""");
        Assert.Equal(ReplyKind.Delivered, d.Kind);
        Assert.Equal(rs, d.Envelope!.Rs);
        // The value is above 2147483647, the largest int, so Stm has to be a long.
        Assert.Equal(4102444800L, d.Envelope.Stm);    // after 2038
        Assert.Equal(1, d.Envelope.Sckon);
        Assert.Equal(17, d.Envelope.NtcIdx);           // numbers in text are read leniently
        Assert.Equal(1, (int)d.Envelope.Res["x"]!);
    }

    [Fact]
    public void Absent_envelope_fields_stay_absent()
    {
        // The rs is sent as text and still read as a number. The other fields must come out as
        // null and not 0, so that "not sent" differs from a sent zero.
        var d = Decide("""{"res":{"rs":"0"}}""");
        Assert.Equal(ReplyKind.Delivered, d.Kind);
        Assert.Null(d.Envelope!.Stm);
        Assert.Null(d.Envelope.Sckon);
        Assert.Null(d.Envelope.NtcIdx);
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a missing or wrong res, to an rs that is no
    /// whole number or does not fit an int (3000000000). The last three have a good rs: an optional
    /// field may be absent, but one of the wrong type spoils the whole reply.
    /// </summary>
    [Theory]
    [InlineData("<html>502</html>")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"rs":0}""")]
    [InlineData("""{"res":[]}""")]
    [InlineData("""{"res":{}}""")]
    [InlineData("""{"res":{"rs":"zero"}}""")]
    [InlineData("""{"res":{"rs":1.5}}""")]
    [InlineData("""{"res":{"rs":3000000000}}""")]
    [InlineData("""{"res":{"rs":0},"stm":"soon"}""")]
    [InlineData("""{"res":{"rs":0},"sckon":{}}""")]
    [InlineData("""{"res":{"rs":0},"ntcIdx":true}""")]
    public void Unreadable_replies_are_alert_minus_three_with_the_command_and_an_error_report(string body)
    {
        var d = Decide(body);
        Assert.Equal(ReplyKind.Unreadable, d.Kind);
        // A server can send -3 as its rs too; Kind tells the two apart, Unreadable here and
        // Refused there.
        Assert.Equal(-3, d.AlertCode);
        Assert.StartsWith("[gcv]", d.AlertText);
        // Longer than the prefix, so an error text really follows the command.
        Assert.True(d.AlertText!.Length > "[gcv]".Length);
        Assert.Null(d.Envelope);
        Assert.NotNull(d.Report);
        Assert.Contains(d.LogLines, l => l.StartsWith("Response: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_command_code_the_alert_is_the_error_text_alone()
    {
        var d = Decide("oops", aKey: null);
        Assert.Equal(ReplyKind.Unreadable, d.Kind);
        Assert.False(d.AlertText!.StartsWith('['));
    }

    [Fact]
    public void Reports_and_logs_never_carry_the_token_or_account_fields()
    {
        // Without rs and with a stm that is no number the reply is unreadable, which is the
        // outcome that builds a Report. The id and em sit inside a list, so the blanking must
        // reach nested objects.
        const string body = """{"res":{"ut":"SECRETTOKEN","un":77,"list":[{"id":"acct@x","em":"mail","keep":1}]},"stm":"x"}""";
        var d = Decide(body);

        Assert.Equal(ReplyKind.Unreadable, d.Kind);
        foreach (var text in d.LogLines.Append(d.Report!.ResMsg).Append(d.Report.ErrMsg))
        {
            Assert.DoesNotContain("SECRETTOKEN", text);
            Assert.DoesNotContain("acct@x", text);
            Assert.DoesNotContain("\"un\"", text);
            Assert.DoesNotContain("mail", text);
        }
        // Only the secret fields may go; the rest has to survive for the report to be of use.
        Assert.Contains("\"keep\":1", d.Report.ResMsg);
    }

    [Theory]
    [InlineData("""{"res":{"rs":0,"ut":"abc123def","un":5,"em":"e@x" """, "abc123def")]   // cut short
    [InlineData("""garbage "id" : "acct-9", "ut":"tok\"en" more""", "acct-9")]
    public void A_body_that_is_not_json_has_the_secret_values_blanked(string body, string secret)
    {
        // Neither body can be parsed, so the values must be found in plain text. The first stops
        // before its closing braces; the second has spaces around a colon and an escaped quote
        // inside a value.
        var scrubbed = NetReply.ScrubReply(body);
        Assert.DoesNotContain(secret, scrubbed);
        Assert.DoesNotContain("e@x", scrubbed);
    }

    [Fact]
    public void The_report_is_capped()
    {
        var big = new string('x', 100_000);
        // Both texts are far above their caps, so lengths equal to the caps show a cut at exactly
        // that point.
        var report = NetReply.BuildErrorReport(big, "{\"res\":\"" + big + "\"}");
        Assert.Equal(NetReply.ReportErrMsgMaxChars, report.ErrMsg.Length);
        Assert.Equal(NetReply.ReportResMsgMaxChars, report.ResMsg.Length);

        var map = new RequestParams();
        report.AddTo(map);
        // These are the field names, in order, with which the senderrmsg command is sent.
        Assert.Equal(["errMsg", "resMsg"], map.Select(kv => kv.Key));
    }

    [Fact]
    public void A_cap_never_splits_a_character()
    {
        // The emoji takes two chars. With a cap of N its first half is the last char inside the
        // cap and its second half the first one outside, so a plain cut at N would leave half a
        // character.
        var text = new string('x', NetReply.ReportErrMsgMaxChars - 1) + "😀tail";
        var report = NetReply.BuildErrorReport(text, "");
        Assert.False(char.IsHighSurrogate(report.ErrMsg[^1]));
    }
}
