/*
 * Sends the test server requests that it must turn down, and checks both the refusal and that
 * nothing was stored. StartWithPlayer gives each test its own server with a logged-in player.
 * Apart from the two tests of message wording, each test then takes a Snapshot, sends its bad
 * request and compares a second Snapshot with the first, so the first one has to come after the
 * set-up and before the request. AssertRefused holds the rules that a refusal has to meet besides
 * its code.
 */
using DevServer.Tests.HeroesModesAndAccounts;
using Game.Net;

namespace DevServer.Tests;

public class RefusalTests
{
    /// <summary>
    /// Codes that a refusal tested here must not carry. ReplyTests shows why it matters for one of
    /// them: on -10 NetReply sets ErasePreferences.
    /// </summary>
    private static readonly int[] ClientActionCodes = [-1, -2, -3, -10, -11];

    /// <summary>
    /// Kind is Refused when the server sends a negative rs; zero and positive codes count as
    /// delivered, so this check fits only refusals with negative codes.
    /// </summary>
    private static void AssertRefused(ReplyDecision d, int code)
    {
        Assert.Equal(ReplyKind.Refused, d.Kind);
        Assert.Equal(code, d.AlertCode);
        Assert.DoesNotContain(code, ClientActionCodes);
        Assert.False(string.IsNullOrWhiteSpace(d.AlertText));
        // NetReply falls back on this text when a reply has no mc, so a different text shows that
        // the server worded the refusal itself.
        Assert.NotEqual(NetReply.KnownError, d.AlertText);
        // A refusal still has an envelope, and Stm would be null if the server had left the field
        // out.
        Assert.NotNull(d.Envelope!.Stm);
    }

    /// <summary>A logged-in player with settings stored, so a refused request has something it could have changed.</summary>
    private static async Task<ServerHarness> StartWithPlayer()
    {
        var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        await h.OkAsync(h.Map("gcv"));
        return h;
    }

    /// <summary>
    /// Gives names and values in turn, the form in which h.Map takes a command's own fields. With
    /// keys a, b, c and a lastValue of "2" the result is a, 1, b, 1, c, 2.
    /// </summary>
    private static string[] PrefFields(string lastValue) =>
        StartupCommands.PrefUploadKeys.SelectMany((k, i) => new[] { k.Field, i == StartupCommands.PrefUploadKeys.Count - 1 ? lastValue : "1" }).ToArray();

    public static TheoryData<string> TamperedBodies => new()
    {
        "cliVer",   // a value changed after signing
        "reorder",  // the same fields in another order
        "drop",     // a field left out
        "append",   // a field added
    };

    [Theory]
    [MemberData(nameof(TamperedBodies))]
    public async Task A_body_that_does_not_match_its_signature_is_refused_and_changes_nothing(string tamper)
    {
        await using var h = await StartWithPlayer();
        var map = h.Map("lgn", "id", "", "em", "", "cliVer", "1.0.0");
        // Signed before the fields are altered, so the signature stays that of the untouched map.
        var signed = NetProtocol.BuildRequest(h.Server.BaseUrl, map, ServerHarness.SignKey)!;
        var fields = map.ToList();
        switch (tamper)
        {
            // The command's own fields follow the base fields, so the last entry is cliVer.
            case "cliVer": fields[^1] = new("cliVer", "9.9.9"); break;
            // Swaps dev and aKey. No name or value changes, so only the order can make the
            // signature fail.
            case "reorder": (fields[0], fields[1]) = (fields[1], fields[0]); break;
            // The last entry but one is em, whose value is empty: leaving out even an empty field
            // has to break the signature.
            case "drop": fields.RemoveAt(fields.Count - 2); break;
            case "append": fields.Add(new("extra", "1")); break;
        }
        var before = h.Snapshot();

        AssertRefused(await h.PostAsync(NetProtocol.EncodeForm(fields), signed.Signature, "lgn"), ResultCodes.BadSignature);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// Covers no header, an empty one, text that is not base64, and valid base64 that holds 3 bytes
    /// where an HMAC-SHA256 signature has 32. All four must end in the same code and not in a
    /// server error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public async Task A_missing_or_unusable_signature_header_is_refused(string? header)
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        var body = NetProtocol.EncodeForm(h.Map("lgn", "id", "", "em", "", "cliVer", "1.0.0"));
        AssertRefused(await h.PostAsync(body, header, "lgn"), ResultCodes.BadSignature);
        Assert.Equal(before, h.Snapshot());
    }

    [Fact]
    public async Task A_request_signed_with_another_key_is_refused()
    {
        await using var h = await StartWithPlayer();
        var map = h.Map("gcv");
        var before = h.Snapshot();
        // Fields, order and encoding are all right here, so the key is the only possible cause of
        // the refusal.
        AssertRefused(await h.PostAsync(NetProtocol.EncodeForm(map), NetProtocol.Sign(map, "otherKey10")), ResultCodes.BadSignature);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// The signature is the base64 of an HMAC-SHA256 over name=value pairs joined with "&amp;". The
    /// server has to decode the body first and then rebuild that text without escaping the values
    /// again.
    /// </summary>
    [Fact]
    public async Task The_server_signs_the_decoded_fields_raw_in_the_order_received()
    {
        await using var h = await StartWithPlayer();
        // The nick holds the three characters that form encoding changes, "&", "=" and "%", so the
        // raw text and the encoded body differ.
        var map = h.Map("snn", "nick", "R&D=50%");
        var token = map.Single(kv => kv.Key == "ut").Value;
        // the signing text written out by hand: every value as it stands, "&" and "=" inside one included
        var raw = $"dev=dev&aKey=snn&mk=G&av=1.0.0&la=English&un={h.UserNo}&ut={token}&nick=R&D=50%";
        string Sign(string text) => Convert.ToBase64String(System.Security.Cryptography.HMACSHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(ServerHarness.SignKey), System.Text.Encoding.UTF8.GetBytes(text)));
        var body = NetProtocol.EncodeForm(map);
        // Makes sure that the two texts really differ; otherwise the refused and the accepted
        // signature below would be the same.
        Assert.EndsWith("&nick=R%26D%3D50%25", body);

        // a signature over the body as it travels (form-encoded) is not the one the server rebuilds
        var before = h.Snapshot();
        AssertRefused(await h.PostAsync(body, Sign(body), "snn"), ResultCodes.BadSignature);
        Assert.Equal(before, h.Snapshot());

        // The same body as in the refused request, so the signature alone decides between the two
        // outcomes.
        var d = await h.PostAsync(body, Sign(raw), "snn");
        Assert.Equal(ReplyKind.Delivered, d.Kind);
        Assert.Equal(0, d.Envelope!.Rs);
        Assert.Equal("R&D=50%", d.Envelope.Res["nick"]!.GetValue<string>());
    }

    // Every message the server words reads like the game's own texts: a capital letter first, a full stop last.
    [Theory]
    [InlineData("nope")]                                      // the gate: an unknown command
    [InlineData("gcd", "step", "0")]                          // a field out of its bounds
    [InlineData("gcd", "step", "12345")]                      // a field longer than its longest
    [InlineData("sc", "cCode", "NOSUCHCODE")]                 // a handler's refusal
    [InlineData("exi", "type", "1")]                          // a handler's refusal: too few diamonds
    [InlineData("gqr", "qNo", "99")]
    [InlineData("ep", "enchant", "11")]
    public async Task A_server_message_is_a_sentence(string code, params string[] own)
    {
        await using var h = await StartWithPlayer();
        var d = await h.SendAsync(h.Map(code, own));
        // Read from the envelope and not from AlertText, where NetReply can put a looked-up text
        // in front of the server's words.
        var msg = d.Envelope!.Res["msg"]!.GetValue<string>();
        // Rules out a success, whose message would not be the one under test. Either sign will do,
        // as some refusals have positive codes.
        Assert.NotEqual(0, d.Envelope.Rs);
        Assert.True(char.IsUpper(msg[0]) && msg.EndsWith('.'), msg);
    }

    [Fact]
    public async Task The_inventory_extension_says_how_many_slots_it_has_now()
    {
        await using var h = await StartWithPlayer();
        // Without this the request would be refused for too few diamonds, as in the test above.
        h.SetUser("dia", 1000);
        // Read before the request, because the message must give the count after it: 30 slots
        // before means "35 slots" in the text.
        long slots = h.UserValue("inven_slot");
        var res = await h.OkAsync(h.Map("exi", "type", "1"));
        Assert.Equal($"The inventory now has {slots + 5} slots.", res["msg"]!.GetValue<string>());
    }

    /// <summary>
    /// "CAV" is the known command cav in capitals, so command names must match in case.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("CAV")]
    [InlineData("")]
    public async Task An_unknown_command_is_refused(string aKey)
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        AssertRefused(await h.SendAsync(h.Map(aKey)), ResultCodes.UnknownCommand);
        Assert.Equal(before, h.Snapshot());
    }

    [Theory]
    [InlineData("lgn")]
    [InlineData("gcv")]
    [InlineData("gaud")]
    [InlineData("sapf")]
    public async Task A_wrong_token_is_refused_and_changes_nothing(string command)
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        // Changes only the last character, so the token keeps its length but is sure to differ: a
        // final "0" becomes "1", and any other character becomes "0".
        h.UserToken = h.UserToken[..^1] + (h.UserToken[^1] == '0' ? '1' : '0');
        // Each command gets the fields it needs, so that the token is the only thing wrong and a
        // field error cannot take the place of WrongToken.
        var map = command switch
        {
            "lgn" => h.Map("lgn", "id", "", "em", "", "cliVer", "1.0.0"),
            "gaud" => h.Map("gaud", "step", "1"),
            "sapf" => h.Map("sapf", PrefFields("1")),
            _ => h.Map(command),
        };
        AssertRefused(await h.SendAsync(map), ResultCodes.WrongToken);
        Assert.Equal(before, h.Snapshot());
    }

    [Theory]
    [InlineData(999)]
    [InlineData(0)]    // only the login takes 0, and makes a new player
    public async Task An_unknown_user_is_refused(int userNo)
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        // Only the number changes; the token is still the real player's. The expected code is
        // UnknownUser, so the missing user has to be noticed before the token is judged.
        h.UserNo = userNo;
        AssertRefused(await h.SendAsync(h.Map("gcv")), ResultCodes.UnknownUser);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// In order: a name without "=", after the empty body, then a broken percent escape, a field
    /// given twice, JSON in place of a form, and a body of 40,002 characters. That last one is
    /// still answered with a result code, unlike the body over MaxBodyBytes in TransportEdgeTests,
    /// which gets HTTP status 413.
    /// </summary>
    public static TheoryData<string, int> MalformedBodies => new()
    {
        { "", ResultCodes.MalformedRequest },
        { "aKey", ResultCodes.MalformedRequest },
        { "aKey=gcv&un=%zz", ResultCodes.MalformedRequest },
        { "aKey=gcv&aKey=cav", ResultCodes.MalformedRequest },
        { "{\"aKey\":\"gcv\"}", ResultCodes.MalformedRequest },
        { "a=" + new string('x', 40000), ResultCodes.MalformedRequest },
    };

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task A_malformed_body_is_refused_and_changes_nothing(string body, int code)
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        // The header is well-formed base64 of 32 bytes, so its form is not at fault.
        // MalformedRequest and not BadSignature is expected because the fields must be parsed
        // before a signature can be rebuilt from them.
        AssertRefused(await h.PostAsync(body, Convert.ToBase64String(new byte[32])), code);
        Assert.Equal(before, h.Snapshot());
    }

    [Fact]
    public async Task A_correctly_signed_request_with_a_field_the_command_does_not_take_is_refused()
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        // A field too many is a MalformedRequest, while a missing one is an InvalidField, as a
        // later test shows.
        AssertRefused(await h.SendAsync(h.Map("gcv", "step", "1")), ResultCodes.MalformedRequest);
        AssertRefused(await h.SendAsync(h.Map("gaud", "step", "1", "sql", "1; DROP TABLE users")), ResultCodes.MalformedRequest);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// For gcd, 0 and 5 lie just outside the range. The upper case depends on the number of tables
    /// in the fixture: a fifth table would make 5 valid, and the case would have to move up.
    /// </summary>
    [Theory]
    [InlineData("gaud", "step", "3")]
    [InlineData("gaud", "step", "x")]
    [InlineData("gaud", "step", "")]
    [InlineData("gcd", "step", "0")]
    [InlineData("gcd", "step", "5")]   // the fixture has four tables
    [InlineData("gcd", "step", "-1")]
    public async Task A_field_value_out_of_range_is_refused(string command, string key, string value)
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        AssertRefused(await h.SendAsync(h.Map(command, key, value)), ResultCodes.InvalidField);
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// An upload counts as a whole: the fields already written must be undone when the last one
    /// fails. PrefFields("2") spoils only that last field.
    /// </summary>
    [Fact]
    public async Task A_settings_upload_refused_at_its_last_field_leaves_no_setting_stored()
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();

        // every field before the last one is valid and written before the last one is checked
        AssertRefused(await h.SendAsync(h.Map("sapf", PrefFields("2"))), ResultCodes.InvalidField);

        Assert.Equal(before, h.Snapshot());
        // Asks the server as well as the store: is_get is 0 when the player has no settings. It
        // comes after the Snapshot comparison, so that this request cannot affect it.
        var ud2 = await h.OkAsync(h.Map("gaud", "step", "2"));
        Assert.Equal(0, (int)ud2["pref"]!["is_get"]!);
    }

    [Fact]
    public async Task A_missing_own_field_is_refused()
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        // The login lacks cliVer, and gaud below lacks step.
        AssertRefused(await h.SendAsync(h.Map("lgn", "id", "", "em", "")), ResultCodes.InvalidField);
        AssertRefused(await h.SendAsync(h.Map("gaud")), ResultCodes.InvalidField);
        Assert.Equal(before, h.Snapshot());
    }

    [Fact]
    public async Task A_value_longer_than_its_field_allows_is_refused()
    {
        await using var h = await StartWithPlayer();
        var before = h.Snapshot();
        // The cav command does take bid, and TransportEdgeTests has a short one accepted, so the
        // length of 129 is what is refused.
        AssertRefused(await h.SendAsync(h.Map("cav", "bid", new string('b', 129))), ResultCodes.InvalidField);
        Assert.Equal(before, h.Snapshot());
    }
}
