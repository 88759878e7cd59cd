using Engine;

namespace Game.Framework;

// Placeholder until the battle is built: only the members that the code written so far calls.
public static partial class Util
{
    public static void ChangeLayersRecursively(Transform tr, string layerName)
    {
        var layer = Math.Max(0, StaticSet.LayerNames.ToList().IndexOf(layerName));
        tr.GameObject.Layer = layer;
        foreach (var child in tr.Children) ChangeLayersRecursively(child, layerName);
    }
}
