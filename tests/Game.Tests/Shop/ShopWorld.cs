using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Shop;
using Game.Tests.Net.HeroesModesAndAccounts;

namespace Game.Tests.Shop;

/// <summary>
/// A headless game at its main screen with the shipped shop, reward, quest and achievement tables, a fixed
/// server time, the device in UTC, and every request held unanswered.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    /// <summary>Wednesday 2026-03-11 12:00:00 UTC.</summary>
    public const long Wednesday = 1773230400;

    public CommandWorld W { get; } = new();
    public VQ_Data Data => W.Data;
    public Engine.Hosting.HeadlessHost Host => W.Host;
    public VQ_Layer Layers => W.Layers;

    public ShopWorld()
    {
        Data.cfgItems.Clear();
        Data.cfgRunes.Clear();
        W.G.Tables("CFG_SHOP_PROD", "CFG_REWARD_ITEM", "CFG_QUEST", "CFG_ACHIEVE", "CFG_ITEM", "CFG_RUNE");
        Data.serverTime = Wednesday;
        Data.serverResion = 2;
        DeviceClock.Zone = TimeZoneInfo.Utc;
    }

    public void Dispose() => W.Dispose();

    /// <summary>Pushes the screen and runs frames past its enter animation, so presses land where the buttons rest.</summary>
    public T Push<T>(UIName id) where T : Component => W.G.Open<T>(id, settle: 0.5f + Engine.Hosting.HeadlessHost.FrameTime);

    /// <summary>Presses a button where it is drawn, through hit testing, as a player would.</summary>
    public void Press(Component button) => W.G.PressAt(button);

    public static IEnumerable<T> Rows<T>(ListView list) where T : Component =>
        list.ShownCells.Select(c => c.Cell.GetComponent<T>()!).Where(c => c != null);

    public static JsonObject Reply(string members = "") => CommandWorld.Reply(members);

    /// <summary>Answers the oldest unanswered request of that code through the transport and runs frames until <paramref name="arrived"/> holds.</summary>
    public void Answer(string aKey, string resMembers, Func<bool> arrived)
    {
        W.G.Answer(aKey, resMembers);
        Assert.True(Host.PumpUntil(arrived, 5), "the reply to " + aKey + " did not arrive");
        var overlay = Layers.loadingLayer!;
        Assert.True(Host.PumpUntil(() => !overlay.ActiveSelf, 5), "the loading overlay stayed up");
        Host.Step();
        // rewards are credited when their fly-in has launched its icons, a few frames after the reply
        Assert.True(Host.PumpUntil(() => Layers.csMainLayer is not { IsCrediting: true }, 5), "a fly-in never credited");
    }

    /// <summary>Runs frames until the main screen's reward fly-ins have credited what they carry.</summary>
    public void Landed() => Assert.True(Host.PumpUntil(() => Layers.csMainLayer is not { IsCrediting: true }, 5), "a fly-in never credited");

    public static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
}

public static class CommandWorldWaits
{
    /// <summary>Whether a command of that code reached the server within a short wait (for asserting that nothing was sent).</summary>
    public static bool WasSentWithin(this CommandWorld w, string aKey, double seconds) => w.G.WasSent(aKey, seconds);
}
