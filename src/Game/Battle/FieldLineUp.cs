using System.Numerics;
using Engine;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// A still line-up on the field for looking at it and measuring it: the five hero models at their start
/// points, the pet beside hero 1, monsters at the portals and the portals open. Models only: no unit
/// behaviour runs.
/// </summary>
public static class FieldLineUp
{
    /// <summary>A unit from the template at a point, wearing the model, turned to a heading, on a layer.</summary>
    private static GameObject Place(VQ_Res res, GameObject model, Transform? holder, Vector3 at, float heading, string layer)
    {
        var unit = res.GetUnit();
        if (unit == null) return model;
        unit.Transform.SetParent(holder);
        unit.Transform.Position = at;
        unit.csUnitModel!.Model = model;
        model.Transform.EulerAngles = new Vector3(0, heading, 0);
        var info = model.GetComponent<ModelInfo>();
        if (info != null && unit.nv != null)
        {
            unit.nv.radius = MathF.Max(info.Size.X, info.Size.Z) / 2;
            unit.shadowTr!.LocalScale = new Vector3(2 * unit.nv.radius, 1, 2 * unit.nv.radius);
        }
        Util.ChangeLayersRecursively(unit.Transform, layer);
        return model;
    }

    private static void Wear(VQ_Res res, GameObject model, string point, int itemNo)
    {
        var at = model.Transform.Find(point);
        var item = at == null ? null : res.GetItemModel(itemNo);
        if (item == null) return;
        item.Transform.SetParent(at);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
        // Weapons are held forward and up.
        if (point == "WeaponPoint") item.Transform.LocalEulerAngles = new Vector3(35, 0, 0);
        Util.ChangeLayersRecursively(item.Transform, StaticSet.LAYER_EQUIP);
    }

    public static (List<GameObject> Heroes, List<GameObject> Monsters) Build(VQ_Res res, int monsters = 6, int effects = 0)
    {
        var heroes = new List<GameObject>();
        var mons = new List<GameObject>();
        var host = res.Host;
        var unitLayer = StaticSet.LAYER_UNIT;
        for (var i = 0; i < res.startPointTr.Count; i++)
        {
            var m = res.GetHeroModel(i + 1);
            if (m == null) continue;
            Place(res, m, res.heroesTr, res.startPointTr[i].Position, 0, unitLayer);
            m.GetComponent<Animator>()?.SetInteger(UnitModel.AnimParameter, 10);
            Wear(res, m, "WeaponPoint", 1101 + i);
            if (i < 2) Wear(res, m, "HelmetPoint", 1201 + i);
            heroes.Add(m);
        }
        var pet = res.GetPatModel(1000);
        if (pet != null && res.startPointTr.Count > 0)
        {
            Place(res, pet, res.patTr, res.startPointTr[0].Position + new Vector3(1.1f, 0, -0.6f), 0, StaticSet.LAYER_PAT);
            // The pet flies beside its hero; its model is drawn at half width and doubled along x, as the
            // battle's pet set-up does.
            pet.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            pet.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            heroes.Add(pet);
        }
        for (var i = 0; i < monsters; i++)
        {
            var portal = res.csPortal[i % res.csPortal.Count];
            var m = res.GetMonsterModel(100 + i % 5);
            if (m == null) continue;
            var ring = i / res.csPortal.Count;
            var off = new Vector3((ring % 3 - 1) * 1.5f, 0, -1.6f - ring / 3 * 1.5f);
            Place(res, m, res.enemiesTr, portal.Transform.Position + off, 180, StaticSet.LAYER_ENEMY);
            m.GetComponent<Animator>()?.SetInteger(UnitModel.AnimParameter, 20);
            mons.Add(m);
        }
        foreach (var p in res.csPortal) p.ActEnable();
        for (var i = 0; i < effects; i++)
        {
            var fx = new GameObject(host, "Effect" + i, parent: res.enemiesTr);
            fx.Transform.Position = new Vector3(-8 + i % 5 * 4, 1, -4 + i / 5 * 4);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.Rate = 20;
            ps.Burst = 8;
            ps.StartColor = new Color(1f, 0.7f, 0.3f);
            ps.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            Util.ChangeLayersRecursively(fx.Transform, StaticSet.LAYER_UNIT_EFFECT);
            if (i % 2 == 0) fx.AddComponent<Light>().Range = 1.5f;
        }
        return (heroes, mons);
    }

    /// <summary>The side arenas' line-ups: the dragon hovering over its point with heroes facing it, and two hero teams facing each other.</summary>
    public static void BuildArenas(VQ_Res res)
    {
        var dragon = res.GetMonsterModel(1000);
        if (dragon != null && res.dragonPointToRaidMapTr != null)
        {
            Place(res, dragon, res.enemiesTr, res.dragonPointToRaidMapTr.Position, 200, StaticSet.LAYER_ENEMY);
            // Raised to its hover height, as the flying idle pose does.
            dragon.Transform.LocalPosition = new Vector3(0, 7, 0);
            dragon.GetComponent<Animator>()?.SetInteger(UnitModel.AnimParameter, 100);
        }
        void Team(IReadOnlyList<Transform> points, float heading, string layer, int offset)
        {
            for (var i = 0; i < points.Count; i++)
            {
                var m = res.GetHeroModel((i + offset) % 5 + 1);
                if (m == null) continue;
                Place(res, m, res.heroesTr, points[i].Position, heading, layer);
                Wear(res, m, "WeaponPoint", 1101 + i);
                m.GetComponent<Animator>()?.SetInteger(UnitModel.AnimParameter, 30);
            }
        }
        Team(res.startPointToRaidMapTr, 40, StaticSet.LAYER_UNIT, 0);
        Team(res.startPointToPvpMapTr, -15, StaticSet.LAYER_UNIT, 0);
        Team(res.enemyPointToPvpMapTr, 165, StaticSet.LAYER_ENEMY, 2);
    }
}
