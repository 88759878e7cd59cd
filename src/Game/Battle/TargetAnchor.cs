/*
 * Keeps one marker above the target of the selected hero by reading the hero and its target anew
 * in each late update, so nothing has to tell it when either changes.
 */
using System.Numerics;
using Engine;
using Game.Data;

namespace Game.Battle;

/// <summary>The marker that hovers over the selected hero's target.</summary>
[LateUpdateOrder(20)]
public partial class TargetAnchor : Behaviour
{
    public Transform? tr;
    public GameObject? anchor;

    /// <summary>
    /// A transform assigned beforehand is kept.
    /// </summary>
    protected override void Awake() => tr ??= Transform;

    protected override void LateUpdate()
    {
        if (anchor == null) return;
        var hero = GameController.Instance?.csSelectedUnit;
        var target = hero?.csTargetUnit;
        // A missing or dead hero or target hides the marker, as does a hero in stand-by.
        if (hero == null || !hero.IsAlive || hero.csUnitModel?.animState is AnimState.StanBy or AnimState.Die || target == null || !target.IsAlive)
        {
            if (anchor.ActiveSelf) anchor.SetActive(false);
            return;
        }
        if (!anchor.ActiveSelf) anchor.SetActive(true);
        (tr ?? Transform).Position = target.tr.Position + new Vector3(0f, (target.nv?.height ?? 0f) + 0.2f, 0f);
    }
}
