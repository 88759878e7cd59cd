using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// A headless game with the transport wired to a <see cref="HeldHandler"/>: a fresh player state on the
/// development server, the screen manager with its loading overlay, and settings that hold a test key.
/// The start-up screen stays open.
/// </summary>
public sealed class NetFixture : IDisposable
{
    public const string SignKey = TestGame.SignKey;
    public const string ServerUrl = TestGame.ServerUrl;
    public const string Token = TestGame.Token;

    public TestGame G { get; }
    public HeadlessHost Host => G.Host;
    public MemoryPreferenceStore Prefs { get; } = new();
    public HeldHandler Handler => G.Server;
    public VQ_Net Net { get; }
    public VQ_Data Data { get; }
    public GameObject Overlay { get; }

    public NetFixture()
    {
        G = TestGame.New(Prefs).Scene().Frames().StandInServer().Player();
        Data = G.Data;
        Overlay = VQ_Layer.Instance!.loadingLayer!;
        Assert.False(Overlay.ActiveSelf);
        Net = VQ_Net.Instance!;
    }

    /// <summary>The open dialog's result code and text, or none.</summary>
    public (int Res, string Msg)? Dialog => G.Dialog;

    /// <summary>Closes the open dialog with its close button.</summary>
    public void CloseDialog() => G.CloseDialog();

    public static (int Res, string Msg)? DialogOf(GameHost host) => TestGame.DialogOf(host);

    public static void CloseDialogOf(GameHost host) => TestGame.CloseDialogOf(host);

    /// <summary>A map as a command builds it: base fields with the player, then the given fields.</summary>
    public static RequestParams Map(string aKey, params string[] keysAndValues)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, aKey, true);
        for (int i = 0; i < keysAndValues.Length; i += 2) VQ_Net.AddParam(map, keysAndValues[i], keysAndValues[i + 1]);
        return map;
    }

    /// <summary>Runs frames until the handler holds <paramref name="count"/> requests.</summary>
    public void WaitForRequests(int count) => G.UntilSent(count);

    /// <summary>Runs frames until the condition holds (replies come back on other threads).</summary>
    public void Until(Func<bool> condition, string what) => G.Pump(condition, what);

    public static JsonObject Reply(string json) => (JsonObject)JsonNode.Parse(json)!;

    public void Dispose() => G.Dispose();
}
