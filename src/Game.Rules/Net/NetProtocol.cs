using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Game.Framework;

namespace Game.Net;

/// <summary>The player and build values that go into the leading fields of every request.</summary>
/// <param name="IsDevServer">the development-server switch; adds the leading "dev" field</param>
/// <param name="Market">the store letter</param>
/// <param name="AppVersion">the application's version text</param>
/// <param name="Language">the system language as the engine names it ("Korean", "English", ...)</param>
/// <param name="UserNo">the user number, 0 when none</param>
/// <param name="UserToken">the login token, "" when none</param>
public readonly record struct BaseFields(bool IsDevServer, string Market, string AppVersion, string Language,
    int UserNo, string UserToken);

/// <summary>One request ready to post: the form body, its content type and the signature header value.</summary>
public sealed record SignedRequest(string Url, string Body, string Signature)
{
    public string ContentType => NetProtocol.FormContentType;

    /// <summary>An HTTP request message carrying the form body and the signature header.</summary>
    public HttpRequestMessage ToHttpRequestMessage()
    {
        var msg = new HttpRequestMessage(HttpMethod.Post, Url)
        {
            Content = new StringContent(Body, Encoding.UTF8, ContentType),
        };
        // StringContent adds "; charset=utf-8" which is what the form encoding promises.
        msg.Headers.TryAddWithoutValidation(NetProtocol.SignatureHeader, Signature);
        return msg;
    }
}

/// <summary>
/// The wire format shared by the game client and its server: the leading request fields, how values are
/// printed, the signing text and its HMAC, the form body, and the choice of server address. Pure code:
/// the transport component calls it and does the posting and the dialogs itself.
/// </summary>
public static class NetProtocol
{
    public const string SignatureHeader = "HMAC-SHA256";
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>Settings key of the request-signing key shared with the server.</summary>
    public const string SignKeySetting = "NetSignKey";
    public const int SignKeyLength = 10;

    /// <summary>Settings keys of the three server addresses.</summary>
    public const string DevServerUrlSetting = "ServerUrlDev";
    public const string KoreaServerUrlSetting = "ServerUrlKorea";
    public const string AsiaServerUrlSetting = "ServerUrlAsia";

    /// <summary>The command code of the version check, the one command sent before the player is known.</summary>
    public const string VersionCheckCommand = "cav";

    // ---- request fields ---------------------------------------------------------------------------

    /// <summary>
    /// Adds the leading fields to an empty map: "dev" (development server only), "aKey", "mk", "av",
    /// "la", then "un" and "ut" when <paramref name="isUserData"/> is set.
    /// </summary>
    public static void BaseParam(RequestParams dict, string aKey, bool isUserData, in BaseFields fields)
    {
        if (fields.IsDevServer) dict.Add("dev", "dev");
        dict.Add("aKey", aKey);
        dict.Add("mk", fields.Market);
        dict.Add("av", fields.AppVersion);
        dict.Add("la", fields.Language);
        if (isUserData)
        {
            AddParam(dict, "un", fields.UserNo);
            dict.Add("ut", fields.UserToken);
        }
    }

    public static void AddParam(RequestParams dict, string key, int data) =>
        dict.Add(key, data.ToString(CultureInfo.InvariantCulture));

    public static void AddParam(RequestParams dict, string key, float data) => dict.Add(key, FormatFloat(data));

    public static void AddParam(RequestParams dict, string key, double data) => dict.Add(key, FormatDouble(data));

    public static void AddParam(RequestParams dict, string key, string data) => dict.Add(key, data);

    public static void AddParam(RequestParams dict, string key, bool data) => dict.Add(key, data ? "1" : "0");

    /// <summary>
    /// 7 significant digits: fixed notation while the decimal exponent is from -5 to 6, otherwise exponent
    /// notation with a signed exponent of at least two digits (1.234568E+07); point decimals, no grouping,
    /// no trailing zeros.
    /// </summary>
    public static string FormatFloat(float value) => float.IsFinite(value)
        ? FormatGeneral(value.ToString("E6", CultureInfo.InvariantCulture), 7)
        : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>As <see cref="FormatFloat"/> with 15 significant digits (1.5E+15).</summary>
    public static string FormatDouble(double value) => double.IsFinite(value)
        ? FormatGeneral(value.ToString("E14", CultureInfo.InvariantCulture), 15)
        : value.ToString(CultureInfo.InvariantCulture);

    // From the rounded scientific text "-d.dddddE+xxx". The runtime's own "G" format switches to exponent
    // notation already at an exponent of -5, one step earlier than this protocol prints numbers.
    private static string FormatGeneral(string scientific, int precision)
    {
        int e = scientific.IndexOf('E');
        bool negative = scientific[0] == '-';
        var digits = scientific[(negative ? 1 : 0)..e].Replace(".", "", StringComparison.Ordinal).TrimEnd('0');
        int exponent = int.Parse(scientific.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        if (negative) sb.Append('-');
        if (digits.Length == 0) return sb.Append('0').ToString();
        if (exponent >= -5 && exponent < precision)
        {
            if (exponent < 0)
                sb.Append("0.").Append('0', -exponent - 1).Append(digits);
            else if (digits.Length <= exponent + 1)
                sb.Append(digits).Append('0', exponent + 1 - digits.Length);
            else
                sb.Append(digits, 0, exponent + 1).Append('.').Append(digits, exponent + 1, digits.Length - exponent - 1);
            return sb.ToString();
        }
        sb.Append(digits[0]);
        if (digits.Length > 1) sb.Append('.').Append(digits, 1, digits.Length - 1);
        sb.Append('E').Append(exponent < 0 ? '-' : '+').Append(Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>A list sent as one field: items joined by "|", no bar at either end.</summary>
    public static string JoinList(IEnumerable<string> items) => string.Join("|", items);

    // ---- signing and the body ---------------------------------------------------------------------

    /// <summary>
    /// "k1=v1&amp;...&amp;kN=vN" of the keys and values in order, each exactly as it stands in the map:
    /// nothing is form-encoded or escaped, so a value holding "&amp;", "=", "%" or non-ASCII characters
    /// is signed raw. The server rebuilds this text from the decoded fields in the order received.
    /// </summary>
    public static string BuildSigningText(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var kv in fields)
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(kv.Key).Append('=').Append(kv.Value);
        }
        return sb.ToString();
    }

    /// <summary>HMAC-SHA256 of the UTF-8 signing text under the UTF-8 key.</summary>
    public static byte[] ComputeSignature(string signingText, string key) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(signingText));

    /// <summary>The header value: padded standard Base64 of the HMAC (44 characters).</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> fields, string key) =>
        Convert.ToBase64String(ComputeSignature(BuildSigningText(fields), key));

    /// <summary>The form body, "application/x-www-form-urlencoded" over UTF-8, fields in order.</summary>
    public static string EncodeForm(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var kv in fields)
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(FormEncode(kv.Key)).Append('=').Append(FormEncode(kv.Value));
        }
        return sb.ToString();
    }

    /// <summary>Form encoding of one key or value: unreserved characters kept, blank as "+", the rest %XX of UTF-8.</summary>
    public static string FormEncode(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

    /// <summary>
    /// The signed request for one command, or null when the map is empty (nothing is sent then).
    /// Throws <see cref="InvalidOperationException"/> when the key is unusable: the signature cannot be
    /// computed and the exchange must end before anything is sent.
    /// </summary>
    public static SignedRequest? BuildRequest(string url, RequestParams map, string key)
    {
        if (map.Count == 0) return null;
        CheckSignKey(key);
        return new SignedRequest(url, EncodeForm(map), Sign(map, key));
    }

    /// <summary>The signing key from the settings; throws when it is missing or not 10 ASCII characters.</summary>
    public static string ReadSignKey(GameSettings settings)
    {
        var key = settings.Get(SignKeySetting);
        CheckSignKey(key);
        return key;
    }

    private static void CheckSignKey(string key)
    {
        if (key.Length != SignKeyLength || !Ascii.IsValid(key))
            throw new InvalidOperationException($"the request-signing key setting {SignKeySetting} must be {SignKeyLength} ASCII characters");
    }

    // ---- server address ---------------------------------------------------------------------------

    /// <summary>
    /// The address every command is posted to: the development server when the development switch is on,
    /// else the Asia server for region 2 and the Korea server otherwise.
    /// </summary>
    public static string ChooseBaseUrl(bool isDevServer, int storedRegion, GameSettings settings)
    {
        if (isDevServer) return settings.Get(DevServerUrlSetting);
        return storedRegion == 2 ? settings.Get(AsiaServerUrlSetting) : settings.Get(KoreaServerUrlSetting);
    }

    /// <summary>
    /// Whether an address may be used: https anywhere, plain http only for 127.0.0.1 and localhost,
    /// so nothing leaves the machine unencrypted.
    /// </summary>
    public static bool IsAllowedServerUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.Host == "127.0.0.1" || string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase);
    }
}
