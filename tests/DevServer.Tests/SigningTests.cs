/*
 * Pins down the request format that the game's client and the development server must agree on.
 * Fields keep the order they were added in; the signature covers their raw text, while the body
 * carries the same fields form-encoded. The tests check the client's side against fixed texts and
 * signatures, the server's parser against good and malformed bodies, and then one against the
 * other. The rest cover the base fields, the signing key, the HTTP message and the choice of
 * server address. No server is started, and the addresses are never contacted.
 */
using Game.Net;

namespace DevServer.Tests;

/// <summary>
/// Covers both directions of the format, so a change to the encoder, the parser or the signing text
/// has to keep these tests in step.
/// </summary>
public class SigningTests
{
    /// <summary>
    /// The expected signatures below were computed with this key, so changing it makes them all
    /// wrong.
    /// </summary>
    private const string Key = "dEv0sIgn9k";

    /// <summary>
    /// Takes keys and values in turn and adds them in that order, which is also the signing order.
    /// An odd number of strings runs past the end of the array and throws.
    /// </summary>
    private static RequestParams Map(params string[] keysAndValues)
    {
        var map = new RequestParams();
        for (int i = 0; i < keysAndValues.Length; i += 2) map.Add(keysAndValues[i], keysAndValues[i + 1]);
        return map;
    }

    // Expected signatures were computed outside .NET (Python hmac) from the same key and text.
    [Theory]
    [InlineData(new[] { "k", "" }, "k=", "k=", "8qacyCX2TR1cOk1IjNWyYFw64wLeHSzMy0stadaJGVI=")]
    [InlineData(new[] { "dev", "dev", "aKey", "cav", "mk", "G", "av", "1.0.0", "la", "English", "bid", "com.example.game" },
        "dev=dev&aKey=cav&mk=G&av=1.0.0&la=English&bid=com.example.game",
        "dev=dev&aKey=cav&mk=G&av=1.0.0&la=English&bid=com.example.game",
        "Zta3SGV3+zHYbxdx+Jz+z/kMFBHe9PKlEIHaSdKG7yQ=")]
    // An ordinary player request, a token with "=" and "+" in it: signed as the plain raw text, as ever.
    [InlineData(new[] { "dev", "dev", "aKey", "spf", "mk", "G", "av", "1.0.0", "la", "English", "un", "42", "ut", "q9Zx+b/T0k==", "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1" },
        "dev=dev&aKey=spf&mk=G&av=1.0.0&la=English&un=42&ut=q9Zx+b/T0k==&pKey=KEY_AUTO_TRY_ON_OFF&cVal=1",
        "dev=dev&aKey=spf&mk=G&av=1.0.0&la=English&un=42&ut=q9Zx%2Bb%2FT0k%3D%3D&pKey=KEY_AUTO_TRY_ON_OFF&cVal=1",
        "lYBI1KfXcuq24qUNT8cSyrqhk0qLRJQhZjhVLhxifYA=")]
    // Values holding "&", "=", "%" and non-ASCII characters are signed raw (UTF-8) and form-encoded in the body.
    [InlineData(new[] { "dev", "dev", "aKey", "lgn", "a", "x&y=z+w v", "h", "한글", "e", "" },
        "dev=dev&aKey=lgn&a=x&y=z+w v&h=한글&e=",
        "dev=dev&aKey=lgn&a=x%26y%3Dz%2Bw+v&h=%ED%95%9C%EA%B8%80&e=",
        "/1FYH/H0kPW4F4S6wDozciSMYO77O0vGGyjiDatrrBg=")]
    [InlineData(new[] { "aKey", "sc", "cCode", "50%OFF", "notice", "R&D" },
        "aKey=sc&cCode=50%OFF&notice=R&D",
        "aKey=sc&cCode=50%25OFF&notice=R%26D",
        "ImiYGLd/no3qnkrE3aWZmdjz3yCwe2USyvPV3pFl1Bg=")]
    public void Fields_are_signed_raw_in_order_and_form_encoded_in_the_body(string[] fields, string signingText, string body, string signature)
    {
        var map = Map(fields);

        Assert.Equal(signingText, NetProtocol.BuildSigningText(map));
        Assert.Equal(signature, NetProtocol.Sign(map, Key));
        var request = NetProtocol.BuildRequest("http://127.0.0.1:1", map, Key)!;
        Assert.Equal(body, request.Body);
        Assert.Equal(signature, request.Signature);
        // An HMAC-SHA256 is 32 bytes, and Base64 writes each started group of 3 bytes as 4
        // characters: 11 groups make 44, including one "=" of padding.
        Assert.Equal(44, request.Signature.Length);
    }

    /// <summary>
    /// A "+" in the body is a space, while a real plus sign arrives as "%2B"; hex digits are
    /// accepted in either case.
    /// </summary>
    [Theory]
    [InlineData("k=", new[] { "k", "" })]
    [InlineData("a=x%26y%3Dz%2Bw+v&h=%ED%95%9C%EA%B8%80", new[] { "a", "x&y=z+w v", "h", "한글" })]
    [InlineData("aKey=gcv&b=%2B%2b", new[] { "aKey", "gcv", "b", "++" })]
    public void The_server_decodes_the_body_back_into_the_signed_fields_in_order(string body, string[] expected)
    {
        Assert.True(FormBody.TryParse(body, 1000, out var fields, out _));
        // Flattens the pairs back into one list, so that a wrong order fails as well as a wrong
        // value.
        Assert.Equal(expected, fields.SelectMany(f => new[] { f.Key, f.Value }));
    }

    [Theory]
    [InlineData("")]
    [InlineData("aKey")]
    [InlineData("aKey=cav&mk")]
    [InlineData("a=%zz")]
    [InlineData("a=%E")]
    [InlineData("a=%FF%FE")]        // not UTF-8
    [InlineData("a=1&a=2")]         // a repeated key
    [InlineData("a.b=1")]           // a key outside the allowed characters
    [InlineData("=1")]
    [InlineData("a=한")]            // raw non-ASCII is not form encoding
    public void Malformed_bodies_are_rejected(string body)
    {
        Assert.False(FormBody.TryParse(body, 1000, out _, out var error));
        // A rejected body must also come with a reason, not just a false result.
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Client_encoding_and_server_decoding_agree_on_awkward_values()
    {
        // Mixes the separators themselves, leading and trailing spaces, an empty value, line
        // breaks and a character beyond the 16-bit range, each of which a careless encoder or
        // parser could lose.
        var map = Map("aKey", "x", "v1", " & = + % ? # / \\ \" ' < > ", "v2", "한글 テキスト 😀", "v3", "", "v4", "a\r\nb\t");
        Assert.True(FormBody.TryParse(NetProtocol.EncodeForm(map), 1000, out var fields, out _));
        Assert.Equal(map.ToList(), fields);
        // The server can only confirm a signature if its decoded fields rebuild exactly the text
        // the client signed.
        Assert.Equal(NetProtocol.BuildSigningText(map), NetProtocol.BuildSigningText(fields));
    }

    [Theory]
    [InlineData(true, true, "dev,aKey,mk,av,la,un,ut")]
    [InlineData(true, false, "dev,aKey,mk,av,la")]
    [InlineData(false, true, "aKey,mk,av,la,un,ut")]
    public void Base_fields_come_first_in_their_fixed_order(bool isDev, bool isUserData, string expectedKeys)
    {
        // "dev" appears only for a development build, and "un" and "ut" only when user data is
        // asked for. The command's own field, "step", must come after them, since the order is
        // part of what is signed.
        var map = new RequestParams();
        NetProtocol.BaseParam(map, "gcv", isUserData, new BaseFields(isDev, "G", "1.2.3", "Korean", 42, "tok"));
        NetProtocol.AddParam(map, "step", 3);

        Assert.Equal(expectedKeys + ",step", string.Join(",", map.Select(kv => kv.Key)));
        Assert.Equal("gcv", map.Single(kv => kv.Key == "aKey").Value);
        if (isDev) Assert.StartsWith("dev=dev&aKey=gcv&", NetProtocol.BuildSigningText(map));
        if (isUserData)
        {
            Assert.Equal("42", map.Single(kv => kv.Key == "un").Value);
            Assert.Equal("tok", map.Single(kv => kv.Key == "ut").Value);
        }
    }

    [Fact]
    public void An_empty_map_sends_nothing_and_an_unusable_key_refuses_to_sign()
    {
        // With no fields there is no request at all, so callers get null and not an empty body. A
        // missing or too short key throws instead, so nothing goes out with a worthless signature.
        Assert.Null(NetProtocol.BuildRequest("http://127.0.0.1:1", new RequestParams(), Key));
        Assert.Throws<InvalidOperationException>(() => NetProtocol.BuildRequest("http://127.0.0.1:1", Map("aKey", "cav"), ""));
        Assert.Throws<InvalidOperationException>(() => NetProtocol.BuildRequest("http://127.0.0.1:1", Map("aKey", "cav"), "short"));
    }

    [Fact]
    public void A_key_added_twice_is_refused_and_keeps_the_first_value()
    {
        var map = Map("a", "1");
        Assert.Throws<ArgumentException>(() => map.Add("a", "2"));
        // The failed second add must leave the map as it was, because the server rejects a body
        // with a repeated key.
        Assert.Equal("a=1", NetProtocol.BuildSigningText(map));
    }

    [Fact]
    public async Task The_signed_request_carries_the_header_and_the_form_content_type()
    {
        var request = NetProtocol.BuildRequest("http://127.0.0.1:1", Map("aKey", "cav", "h", "한"), Key)!;
        using var msg = request.ToHttpRequestMessage();
        Assert.Equal(HttpMethod.Post, msg.Method);
        Assert.Equal(request.Signature, msg.Headers.GetValues("HMAC-SHA256").Single());
        // `MediaType` leaves out parameters such as the charset, so this checks the type alone.
        // The body below shows that the encoded text was put into the message unchanged.
        Assert.Equal("application/x-www-form-urlencoded", msg.Content!.Headers.ContentType!.MediaType);
        Assert.Equal("aKey=cav&h=%ED%95%9C", await msg.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The host has to match as a whole: "127.0.0.1.example.org" begins like the loopback address
    /// but is an ordinary name, so plain http to it is refused. Https is allowed for a remote host,
    /// while another scheme is refused even for loopback.
    /// </summary>
    [Theory]
    [InlineData("https://kr.example.org", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://kr.example.org", false)]
    [InlineData("http://127.0.0.1.example.org", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not a url", false)]
    public void Plain_http_is_allowed_for_loopback_only(string url, bool allowed) =>
        Assert.Equal(allowed, NetProtocol.IsAllowedServerUrl(url));

    /// <summary>
    /// The development switch wins over the region, as region 2 with the switch on gives "dev".
    /// With it off, only 2 leads to the Asian server, and an unknown region such as 7 falls back to
    /// the Korean one.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "dev")]
    [InlineData(false, 2, "asia")]
    [InlineData(false, 1, "korea")]
    [InlineData(false, 0, "korea")]
    [InlineData(false, 7, "korea")]
    public void The_base_address_follows_the_development_switch_then_the_region(bool isDev, int region, string expected)
    {
        // Each setting holds a plain word instead of an address, so the result shows directly
        // which setting was picked.
        var settings = Game.Framework.GameSettings.FromValues(new Dictionary<string, string>
        {
            [NetProtocol.DevServerUrlSetting] = "dev", [NetProtocol.AsiaServerUrlSetting] = "asia", [NetProtocol.KoreaServerUrlSetting] = "korea",
        });
        Assert.Equal(expected, NetProtocol.ChooseBaseUrl(isDev, region, settings));
    }

    [Fact]
    public void The_shipped_settings_hold_a_usable_signing_key()
    {
        var settings = Game.Framework.GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json"), new Dictionary<string, string>());
        // `ReadSignKey` has to return ten characters from the settings file in the test output,
        // the same length as `Key` above.
        Assert.Equal(10, NetProtocol.ReadSignKey(settings).Length);
    }
}
