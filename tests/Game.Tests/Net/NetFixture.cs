using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// An HTTP handler that holds every request until the test answers it, so a test decides when and in
/// which order replies arrive.
/// </summary>
public sealed class HeldHandler : HttpMessageHandler
{
    public sealed class Held
    {
        public required string Url { get; init; }
        public required string Body { get; init; }
        public required string? Signature { get; init; }
        public required string? ContentType { get; init; }
        internal TaskCompletionSource<HttpResponseMessage> Reply { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>The form fields in the order sent, decoded.</summary>
        public List<KeyValuePair<string, string>> Fields => Body.Split('&').Select(p =>
        {
            var i = p.IndexOf('=');
            return new KeyValuePair<string, string>(Decode(p[..i]), Decode(p[(i + 1)..]));
        }).ToList();

        public string Field(string key) => Fields.First(f => f.Key == key).Value;

        private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

        public void Answer(int status, string body) => Reply.TrySetResult(new HttpResponseMessage((HttpStatusCode)status)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        });

        public void Ok(string body) => Answer(200, body);

        public void Fail(string message) => Reply.TrySetException(new HttpRequestException(message));
    }

    private readonly ConcurrentQueue<Held> _arrived = new();
    public List<Held> Requests => _arrived.ToList();
    public int Count => _arrived.Count;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var held = new Held
        {
            Url = request.RequestUri!.ToString(),
            Body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct),
            Signature = request.Headers.TryGetValues(NetProtocol.SignatureHeader, out var v) ? v.Single() : null,
            ContentType = request.Content?.Headers.ContentType?.MediaType,
        };
        _arrived.Enqueue(held);
        return await held.Reply.Task;
    }
}

/// <summary>
/// A headless game with the transport wired to a <see cref="HeldHandler"/>: a fresh player state on the
/// development server, the screen manager with its loading overlay, and settings that hold a test key.
/// </summary>
public sealed class NetFixture : IDisposable
{
    public const string SignKey = "t3stK3y!9x";
    public const string ServerUrl = "http://127.0.0.1:9/";
    public const string Token = "tok-SECRET-4711";

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public HeldHandler Handler { get; } = new();
    public VQ_Net Net { get; }
    public VQ_Data Data { get; }
    public GameObject Overlay { get; }

    public NetFixture()
    {
        Host = new HeadlessHost(prefs: Prefs);
        StartScene.Build(Host);
        Host.Step();
        Host.Platform.Http.Dispose();
        Host.Platform.Http = new HttpService(Host.MainThread, Handler);
        VQ_Net.Settings = GameSettings.FromValues(new Dictionary<string, string>
        {
            [NetProtocol.SignKeySetting] = SignKey,
            [NetProtocol.DevServerUrlSetting] = ServerUrl,
            [NetProtocol.KoreaServerUrlSetting] = "https://kr.example.invalid",
            [NetProtocol.AsiaServerUrlSetting] = "https://asia.example.invalid",
        });
        Data = VQ_Data.Instance!;
        Data.InitData();
        Data.IS_DEV_SERVER = true;
        Data.userNo = 42;
        Data.userToken = Token;

        Overlay = VQ_Layer.Instance!.loadingLayer!;
        Assert.False(Overlay.ActiveSelf);

        Net = VQ_Net.Instance!;
        Net.InitData();
    }

    /// <summary>The open dialog's result code and text, or none.</summary>
    public (int Res, string Msg)? Dialog => DialogOf(Host);

    /// <summary>Closes the open dialog with its close button.</summary>
    public void CloseDialog() => CloseDialogOf(Host);

    public static (int Res, string Msg)? DialogOf(GameHost host)
    {
        host.MakeCurrent();
        var alert = VQ_Layer.Instance?.GetLayer(UIName.AlertLayer)?.GetComponent<AlertLayer>();
        return alert is null ? null : (alert.res, alert.msgTxt?.Text ?? "");
    }

    public static void CloseDialogOf(GameHost host)
    {
        VQ_Layer.Instance?.GetLayer(UIName.AlertLayer)?.GetComponent<AlertLayer>()?.OnClickCloseBtn();
        Assert.Null(DialogOf(host));
    }

    /// <summary>A map as a command builds it: base fields with the player, then the given fields.</summary>
    public static RequestParams Map(string aKey, params string[] keysAndValues)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, aKey, true);
        for (int i = 0; i < keysAndValues.Length; i += 2) VQ_Net.AddParam(map, keysAndValues[i], keysAndValues[i + 1]);
        return map;
    }

    /// <summary>Runs frames until the handler holds <paramref name="count"/> requests.</summary>
    public void WaitForRequests(int count) =>
        Assert.True(Host.PumpUntil(() => Handler.Count >= count, 5), $"expected {count} requests, saw {Handler.Count}");

    /// <summary>Runs frames until the condition holds (replies come back on other threads).</summary>
    public void Until(Func<bool> condition, string what) => Assert.True(Host.PumpUntil(condition, 5), "timed out waiting for " + what);

    public static JsonObject Reply(string json) => (JsonObject)JsonNode.Parse(json)!;

    public void Dispose() => Host.Dispose();
}
