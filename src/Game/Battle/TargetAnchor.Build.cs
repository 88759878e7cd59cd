using System.Numerics;
using Engine;
using Game.Framework;

namespace Game.Battle;

public partial class TargetAnchor
{
    /// <summary>The marker of the scene: a red ring with a downward point, on the heroes' effect layer, hidden until a target is chosen.</summary>
    public static TargetAnchor Create(GameHost host)
    {
        var go = new GameObject(host, "TargetAnchor");
        var mark = new GameObject("Anchor", parent: go.Transform);
        var ring = new GameObject("Ring", parent: mark.Transform);
        ring.Transform.LocalScale = new Vector3(0.7f, 0.05f, 0.7f);
        ModelRenderer.AddShape(ring, ShapeKind.Ring, new Color(1f, 0.25f, 0.2f, 0.9f)).Unlit = true;
        var point = new GameObject("Point", parent: mark.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        point.Transform.LocalScale = new Vector3(0.25f, -0.35f, 0.25f);
        ModelRenderer.AddShape(point, ShapeKind.Cone, new Color(1f, 0.25f, 0.2f, 1f)).Unlit = true;
        Util.ChangeLayersRecursively(go.Transform, StaticSet.LAYER_UNIT_EFFECT);
        mark.SetActive(false);
        return go.AddComponent(new TargetAnchor { anchor = mark });
    }
}
