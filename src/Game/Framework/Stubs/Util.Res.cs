/*
 * Walks a transform's subtree depth first, setting each object's layer from the same name before
 * going on to its children.
 */
using Engine;

namespace Game.Framework;

// temporary: replaced when the real one lands
public static partial class Util
{
    public static void ChangeLayersRecursively(Transform tr, string layerName)
    {
        var layer = Math.Max(0, StaticSet.LayerNames.ToList().IndexOf(layerName));
        tr.GameObject.Layer = layer;
        foreach (var child in tr.Children) ChangeLayersRecursively(child, layerName);
    }
}
