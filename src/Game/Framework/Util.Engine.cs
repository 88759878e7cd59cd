using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Game.Framework;

public static partial class Util
{
    /// <summary>Float keys that are equal only when x == y; the hash is the float's own.</summary>
    public sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => x == y;
        public int GetHashCode(float obj) => obj.GetHashCode();
    }

    /// <summary>The one shared wait that resumes a routine at the end of the frame.</summary>
    public static readonly WaitEndOfFrame WaitForEndOfFrame = WaitEndOfFrame.Instance;

    // One shared wait per distinct number of seconds; entries are never removed.
    private static readonly ConcurrentDictionary<float, WaitSeconds> _timeInterval = new(new FloatComparer());

    /// <summary>The shared wait of exactly that many seconds of game time, made on first request.</summary>
    public static WaitSeconds WaitForSeconds(float seconds) =>
        _timeInterval.GetOrAdd(seconds, static s => new WaitSeconds(s));

    /// <summary>
    /// Fits the text box to its text (preferred width + 1, height kept) and, unless
    /// <paramref name="type"/> is 2, moves the text to x = icon width x icon x-scale x 0.5 - icon x (y kept),
    /// so that an icon and the text beside it sit centred together.
    /// </summary>
    public static void RePosCenterForIconAndText(RectTransform icon, Label text, int type)
    {
        var box = text.RectTransform;
        box.Width = text.PreferredWidth + 1f;
        if (type == 2)
            return;
        var x = icon.Width * icon.LocalScale.X * 0.5f - icon.LocalPosition.X;
        var p = box.LocalPosition;
        box.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Writes the text to the file in the persistent data folder (see <see cref="SaveFile(string,string,string)"/>).</summary>
    public static void SaveFile(string fileName, string text) =>
        SaveFile(GameHost.Current.Platform.DataFolder, fileName, text);

    /// <summary>The text of the file in the persistent data folder; a missing file is a file-system failure.</summary>
    public static string LoadFile(string fileName) =>
        LoadFile(GameHost.Current.Platform.DataFolder, fileName);

    /// <summary>Signs out of the games service, then quits the application.</summary>
    public static void CustomApplicationQuit()
    {
        var host = GameHost.Current;
        host.Platform.GamesService.SignOut();
        host.Quit();
    }

    /// <summary>Starts the application again (on the desktop: reloaded in the same process).</summary>
    public static void RestartApp() => GameHost.Current.Restart();
}

public static partial class Util
{
    /// <summary>
    /// Puts the object and all its descendants, depth first, on the named render layer. A name that is
    /// not one of the game's layers is an error in the log and changes nothing.
    /// </summary>
    public static void ChangeLayersRecursively(Transform tr, string layerName)
    {
        StaticSet.RegisterLayers(tr.Host);
        var layer = tr.Host.Layers.Contains(layerName) ? tr.Host.Layers.NameToLayer(layerName) : -1;
        if (layer < 0)
        {
            Engine.Log.Error($"Unknown render layer \"{layerName}\": {tr.GameObject.Name} keeps its layers");
            return;
        }
        SetLayer(tr, layer);
    }

    private static void SetLayer(Transform tr, int layer)
    {
        tr.GameObject.Layer = layer;
        // an index loop: every spawned unit walks its whole model here
        var children = tr.Children;
        for (var i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }
}
