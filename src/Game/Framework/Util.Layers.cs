using Engine;

namespace Game.Framework;

public static partial class Util
{
    /// <summary>
    /// Puts the object and all its descendants on the named layer. An unknown name is an error in the log
    /// and changes nothing.
    /// </summary>
    public static void ChangeLayersRecursively(Transform tr, string layerName)
    {
        StaticSet.RegisterLayers(tr.Host);
        var layer = tr.Host.Layers.NameToLayer(layerName);
        if (layer < 0) return;
        Apply(tr, layer);

        static void Apply(Transform t, int layer)
        {
            t.GameObject.Layer = layer;
            foreach (var child in t.Children) Apply(child, layer);
        }
    }
}
