using System.Net;
using System.Text;
using Game.Framework;
using Game.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace DevServer;

/// <summary>
/// The development game server running in this process on a loopback port. The desktop program, the
/// standalone server and the tests all start it through <see cref="StartAsync(DevServerOptions, GameSettings, CancellationToken)"/>.
/// </summary>
public sealed class DevGameServer : IAsyncDisposable
{
    /// <summary>Largest request body accepted, in bytes.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    private readonly WebApplication _app;

    /// <summary>The address to post commands to, "http://127.0.0.1:port" (no path, no trailing slash).</summary>
    public string BaseUrl { get; }

    /// <summary>The bundle storage address, ending in "/": bundles are at BundleBaseUrl + "Android/" + name.</summary>
    public string BundleBaseUrl => BaseUrl + "/";

    public Store Store { get; }

    /// <summary>Settings key of the client's bundle storage address.</summary>
    public const string BundleStorageSetting = "BundleStorageUrl";

    /// <summary>The client's settings with its development-server and bundle storage addresses pointed at this server.</summary>
    public GameSettings PointClientAt(GameSettings clientSettings) =>
        clientSettings.With(NetProtocol.DevServerUrlSetting, BaseUrl).With(BundleStorageSetting, BundleBaseUrl);

    /// <summary>The bundle folder the game's build writes beside the program.</summary>
    public static string ProgramBundlesDir => Path.Combine(AppContext.BaseDirectory, "Assets", "BundleFiles", "Android");

    private DevGameServer(WebApplication app, string baseUrl, Store store)
    {
        _app = app;
        BaseUrl = baseUrl;
        Store = store;
    }

    /// <summary>Every command the server answers, each made from its catalogue entry.</summary>
    public static IEnumerable<CommandSpec> Commands =>
        StartupCommands.All.Concat(ItemCommands.All).Concat(HeroCommands.All).Concat(ModeCommands.All)
            .Concat(RankCommands.All).Concat(GuildRankCommands.All).Concat(GuildCommands.All).Concat(AccountCommands.All);

    /// <summary>Starts the server with its data in <paramref name="dataDir"/>, the program's tables and no bundles.</summary>
    public static Task<DevGameServer> StartAsync(string dataDir, GameSettings settings, CancellationToken ct = default) =>
        StartAsync(new DevServerOptions { DataDir = dataDir }, settings, ct);

    /// <summary>Starts the server; the signing key is the same setting the client signs with.</summary>
    public static async Task<DevGameServer> StartAsync(DevServerOptions options, GameSettings settings, CancellationToken ct = default)
    {
        var signKey = NetProtocol.ReadSignKey(settings);
        var store = new Store(options.DataDir);
        var content = new ContentCatalog(options.TablesDir, options.BundlesDir);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(DevGameServer).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole();
        if (options.LogProvider is { } extraLog) builder.Logging.AddProvider(extraLog);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A start that fails (a port in use) is thrown to the caller, which reports it in one line; the
        // host's own report of it would add the whole trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // The per-request hosting log (request started and finished) is never shown; with it off no log
        // scope and no activity are made for each request. Faults are logged by the server itself.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
        });

        var app = builder.Build();
        app.MapGet("/", () => Results.Text("development game server"));
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DevServer");
        var gate = new RequestGate(store, content, options, signKey, Commands, log);
        app.MapPost("/", async (HttpContext http) =>
        {
            string body;
            try
            {
                body = await ReadBodyAsync(http);
            }
            catch (BadHttpRequestException e)
            {
                // An oversized or broken body is the sender's fault: one line, no stack trace.
                log.LogWarning("Request from {Address} refused with {Status}: {Reason}",
                    http.Connection.RemoteIpAddress, e.StatusCode, e.Message);
                return Results.StatusCode(e.StatusCode);
            }
            var signature = http.Request.Headers[NetProtocol.SignatureHeader];
            var reply = await gate.HandleReplyAsync(body, signature.Count == 1 ? signature[0] : null,
                http.Connection.RemoteIpAddress?.ToString() ?? "");
            return new JsonReply(reply);
        });
        app.MapGet("/Android/{name}", async (string name, HttpContext http) =>
        {
            if (content.BundlePath(name) is not { } path)
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            if (options.BundleBytesPerSecond <= 0)
            {
                await Results.File(path, "application/octet-stream").ExecuteAsync(http);
                return;
            }
            await SendThrottled(http, path, options.BundleBytesPerSecond);
        });

        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        var uri = new Uri(address);
        return new DevGameServer(app, $"http://127.0.0.1:{uri.Port}", store);
    }

    /// <summary>
    /// The whole body as text, decoded once from the request's buffers as a reader of it would (a leading
    /// byte order mark dropped, a broken sequence replaced).
    /// </summary>
    private static async Task<string> ReadBodyAsync(HttpContext http)
    {
        var reader = http.Request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(http.RequestAborted);
            var data = read.Buffer;
            if (!read.IsCompleted)
            {
                reader.AdvanceTo(data.Start, data.End);
                continue;
            }
            var text = Decode(data);
            reader.AdvanceTo(data.End);
            return text;
        }
    }

    private static string Decode(in System.Buffers.ReadOnlySequence<byte> data)
    {
        Span<byte> head = stackalloc byte[3];
        if (data.Length >= 3)
        {
            System.Buffers.BuffersExtensions.CopyTo(data.Slice(0, 3), head);
            if (head.SequenceEqual("\uFEFF"u8)) return Encoding.UTF8.GetString(data.Slice(3));
        }
        return Encoding.UTF8.GetString(data);
    }

    /// <summary>A reply object written straight into the response as UTF-8 JSON, with its length.</summary>
    private sealed class JsonReply(System.Text.Json.Nodes.JsonObject root) : IResult
    {
        private const int MaxKeptReplyBuffer = 64 * 1024;
        [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? t_buffer;
        [ThreadStatic] private static System.Text.Json.Utf8JsonWriter? t_writer;

        public async Task ExecuteAsync(HttpContext http)
        {
            // Each thread keeps its buffer and writer: the reply is copied into the response before the
            // first await, so no other reply can reach them meanwhile.
            var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
            var writer = t_writer ??= new System.Text.Json.Utf8JsonWriter(buffer);
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            root.WriteTo(writer);
            writer.Flush();
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = buffer.WrittenCount;
            var body = http.Response.BodyWriter;
            System.Buffers.BuffersExtensions.Write(body, buffer.WrittenSpan);
            if (buffer.Capacity > MaxKeptReplyBuffer) (t_buffer, t_writer) = (null, null);
            await body.FlushAsync(http.RequestAborted);
        }
    }

    /// <summary>Sends a file after its length in chunks of a twentieth of the rate, one chunk each 50 ms.</summary>
    private static async Task SendThrottled(HttpContext http, string path, int bytesPerSecond)
    {
        var bytes = await File.ReadAllBytesAsync(path, http.RequestAborted);
        http.Response.ContentType = "application/octet-stream";
        http.Response.ContentLength = bytes.Length;
        var chunk = Math.Max(1, bytesPerSecond / 20);
        for (var at = 0; at < bytes.Length; at += chunk)
        {
            var n = Math.Min(chunk, bytes.Length - at);
            await http.Response.Body.WriteAsync(bytes.AsMemory(at, n), http.RequestAborted);
            await http.Response.Body.FlushAsync(http.RequestAborted);
            if (at + n < bytes.Length) await Task.Delay(50, http.RequestAborted);
        }
    }

    /// <summary>The client's settings with every server address (development, Korea, Asia) and the bundle storage pointed at this server.</summary>
    public GameSettings PointClientAtForAllRegions(GameSettings clientSettings) =>
        PointClientAt(clientSettings).With(NetProtocol.KoreaServerUrlSetting, BaseUrl).With(NetProtocol.AsiaServerUrlSetting, BaseUrl);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.ReleaseFile();
    }
}
