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
        foreach (var name in new[] { "CFG_SHOP_PROD", "CFG_REWARD_ITEM", "CFG_QUEST", "CFG_ACHIEVE", "CFG_ITEM", "CFG_RUNE" })
        {
            var loaded = Data.cfg.LoadTable(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", name + ".json")), out var error);
            Assert.True(loaded, name + ": " + error);
        }
        Data.serverTime = Wednesday;
        Data.serverResion = 2;
        DeviceClock.Zone = TimeZoneInfo.Utc;
    }

    public void Dispose() => W.Dispose();

    public T Push<T>(UIName id) where T : Component
    {
        var go = Layers.PushLayer(id);
        // past the enter animation, so presses land where the buttons rest
        Host.Step();
        Host.Advance(0.5f);
        return go.GetComponent<T>()!;
    }

    /// <summary>Presses a button where it is drawn, through hit testing, as a player would.</summary>
    public void Press(Component button)
    {
        var r = ((RectTransform)button.Transform).WorldRect;
        Host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public static IEnumerable<T> Rows<T>(ListView list) where T : Component =>
        list.ShownCells.Select(c => c.Cell.GetComponent<T>()!).Where(c => c != null);

    public static JsonObject Reply(string members = "") => CommandWorld.Reply(members);

    private readonly HashSet<object> _answered = new();

    /// <summary>Answers the oldest unanswered request of that code through the transport and runs frames until <paramref name="arrived"/> holds.</summary>
    public void Answer(string aKey, string resMembers, Func<bool> arrived)
    {
        Assert.True(W.WasSent(aKey), "no \"" + aKey + "\" was sent");
        var held = W.Handler.Requests.First(r => !_answered.Contains(r) && r.Fields.Any(f => f.Key == "aKey" && f.Value == aKey));
        _answered.Add(held);
        held.Ok("{\"res\":{\"rs\":0" + (resMembers.Length > 0 ? "," + resMembers : "") + "}}");
        Assert.True(Host.PumpUntil(arrived, 5), "the reply to " + aKey + " did not arrive");
        var overlay = Layers.loadingLayer!;
        Assert.True(Host.PumpUntil(() => !overlay.ActiveSelf, 5), "the loading overlay stayed up");
        Host.Step();
    }

    public static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
}

public static class CommandWorldWaits
{
    /// <summary>Whether a command of that code reached the server within a short wait (for asserting that nothing was sent).</summary>
    public static bool WasSentWithin(this CommandWorld w, string aKey, double seconds) =>
        w.Host.PumpUntil(() => w.Handler.Requests.Any(r => r.Fields.Any(f => f.Key == "aKey" && f.Value == aKey)), seconds);
}
