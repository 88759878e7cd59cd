using System.Numerics;
using Engine;
using Game.Battle;
using Game.Framework;

namespace Game.Data;

// Sides, life, the nearest opponent, attack reach and hostile effects in the way.
public static partial class GameUtil
{
    /// <summary>A hero of either side.</summary>
    public static bool IsHero(UnitType t) => t is UnitType.Hero or UnitType.EnemyHero;

    /// <summary>Whether a unit of type u fights a target of type t.</summary>
    public static bool IsEnemy(UnitType u, UnitType t)
    {
        if (u is UnitType.God or UnitType.Hero or UnitType.Pat) return t is not (UnitType.Hero or UnitType.Pat);
        return t == UnitType.Hero;
    }

    /// <summary>Whether a target is not on the player's side.</summary>
    public static bool IsEnemyToMy(UnitType t) => t is not (UnitType.God or UnitType.Hero or UnitType.Pat);

    public static bool IsMonster(UnitType t) =>
        t is UnitType.NormalMonster or UnitType.BossMonster or UnitType.RaidMonster or UnitType.TodayMonster;

    /// <summary>The unit exists, its object is active and its model is neither dying nor standing by.</summary>
    public static bool IsLive(Unit? unit)
    {
        if (!unit.Exists() || !unit!.GameObject.ActiveSelf) return false;
        var model = unit.csUnitModel;
        if (model is null) return true;
        return model.animState is not (AnimState.Die or AnimState.StanBy);
    }

    /// <summary>
    /// The nearest live opponent whose squared distance is below the sight value (which is therefore a
    /// squared range); on equal distances the first candidate wins.
    /// </summary>
    public static Unit? FindClosestEnemey(Unit unit, float sight)
    {
        var state = VQ_Data.Instance;
        if (state is null) return null;
        var pos = unit.tr.Position;
        Unit? best = null;
        float limit = sight;

        void Consider(Unit candidate)
        {
            if (!IsLive(candidate)) return;
            float d2 = Vector3.DistanceSquared(candidate.tr.Position, pos);
            if (limit > d2)
            {
                best = candidate;
                limit = d2;
            }
        }

        var type = unit.csUnitData.unitType;
        if (type is not (UnitType.Hero or UnitType.Pat))
        {
            foreach (var h in state.heroes.Values) Consider(h);
        }
        else if (state.gameMode == GameMode.PVP_5VS5)
        {
            foreach (var h in state.enemyHeroes.Values) Consider(h);
        }
        else
        {
            foreach (var m in state.enemies) Consider(m);
        }
        return best;
    }

    /// <summary>Whether the target is within reach, the two agents' radii taken off the distance.</summary>
    public static bool IsExistTargetInNormalAtkRange(Unit unit, Unit target, float range)
    {
        float d = Vector3.Distance(unit.tr.Position, target.tr.Position);
        float targetRadius = target.nv?.radius ?? 0f;
        float unitRadius = unit.nv?.radius ?? 0f;
        return d - targetRadius - unitRadius <= range;
    }

    /// <summary>
    /// Whether a hostile skill effect lies on the way to the target: "MOVE" (with the skill's "name")
    /// when the unit stands inside a circle, "STANBY" when a circle lies ahead (the scan stops there),
    /// else "NONE".
    /// </summary>
    public static Dictionary<string, string> IsExistEffectForMove(Unit unit, Unit target)
    {
        var result = new Dictionary<string, string>();
        var state = VQ_Data.Instance;
        if (state is not null)
        {
            var type = unit.csUnitData.unitType;
            bool mySide = type is UnitType.God or UnitType.Hero or UnitType.Pat;
            var from = unit.tr.Position;
            var to = target.tr.Position;
            int unitNo = unit.csUnitData.cfgUnit.no;
            foreach (var effect in state.effects)
            {
                if (!effect.Exists() || effect.csUnit is null) continue;
                var caster = effect.csUnit.csUnitData.unitType;
                bool hostile = mySide ? caster is not (UnitType.Hero or UnitType.Pat) : caster == UnitType.Hero;
                if (!hostile) continue;
                var centre = (effect.tr ?? effect.Transform).Position;
                if (!Util.IsExistPointBetweenLineAndCircle(from, to, centre, effect.explosionRadius + 0.8f, type, unitNo)) continue;
                string name = effect.csSkill?.cfgSkill.GetName() ?? "";
                if (Util.IsShortDistanceTwoPointToCircleRadius(from, centre, effect.explosionRadius + 0.5f, type, unitNo))
                {
                    result["type"] = "MOVE";
                    result["name"] = name;
                    continue;
                }
                result["type"] = "STANBY";
                result["name"] = name;
                break;
            }
        }
        if (result.Count == 0) result["type"] = "NONE";
        return result;
    }
}
