// temporary: replaced when the real one lands
using Engine;

namespace Game.Framework;

public partial class ToastLayer : Behaviour
{
    internal sealed class StubRecord
    {
        /// <summary>
        /// Entries stay in the order shown.
        /// </summary>
        public readonly List<(string Kind, string Name, string Msg, Color Color)> shown = new();
    }

    internal static List<(string Kind, string Name, string Msg, Color Color)> StubShown =>
        GameHost.Current.Statics.Get<StubRecord>().shown;

    /// <summary>
    /// Plain messages are recorded even in screen saver mode, unlike the item and token ones, and
    /// carry an empty name.
    /// </summary>
    public static void Show(string msg, Color color) => StubShown.Add(("plain", "", msg, color));

    /// <summary>
    /// Missing player data counts as the saver being off, so messages are then recorded.
    /// </summary>
    private static bool Saver => Game.Data.VQ_Data.Instance?.screenSaverMode ?? false;

    public static void ShowItem(string itemName, string msg, Color color)
    {
        if (!Saver) StubShown.Add(("item", itemName, msg, color));
    }

    /// <summary>
    /// In screen saver mode the message is dropped, not held back for later.
    /// </summary>
    public static void ShowIToken(string tokenName, string msg, Color color)
    {
        if (!Saver) StubShown.Add(("token", tokenName, msg, color));
    }
}
