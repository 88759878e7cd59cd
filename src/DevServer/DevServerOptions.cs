namespace DevServer;

/// <summary>Where the development server keeps and finds its files, and its clock.</summary>
public sealed class DevServerOptions
{
    /// <summary>Folder of the database file (created when missing).</summary>
    public required string DataDir { get; init; }

    /// <summary>Folder of the configuration tables, one "NAME.json" per table holding {"cfgData":[rows]}.</summary>
    public string TablesDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Tables");

    /// <summary>Folder of the asset bundles, served under "/Android/{name}". Null serves none.</summary>
    public string? BundlesDir { get; init; }

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The application version a client must have at least.</summary>
    public string RequiredVersion { get; init; } = "0.0.0";

    /// <summary>Another place the server's log goes besides the console (tests read it).</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? LogProvider { get; init; }

    /// <summary>Gives every new player the demo inventory (<see cref="DevServer.DemoInventory"/>); off unless asked for.</summary>
    public bool DemoInventory { get; init; }
    /// <summary>
    /// Bytes per second at which bundles are sent, in small chunks after their length; 0 sends them at
    /// once. A slow rate lets the client's download gauge be seen moving on this machine.
    /// </summary>
    public int BundleBytesPerSecond { get; init; }

    /// <summary>Called with each command code and its answer once it is handled (tests watch the conversation with it).</summary>
    public Action<string, System.Text.Json.Nodes.JsonObject>? CommandHandled { get; init; }

    /// <summary>
    /// The region whose calendar the daily counts follow (the daily dungeon's tickets and weekday): 1 is
    /// Korea's time zone (UTC+9), any other region is UTC.
    /// </summary>
    public int Region { get; init; }

    /// <summary>The setting that names <see cref="Region"/> for a server the desktop program starts.</summary>
    public const string RegionSetting = "DevServerRegion";

    /// <summary>The server clock (tests pass a fixed one).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
