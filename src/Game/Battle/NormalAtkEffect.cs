using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>Counts of what the battle did on one host.</summary>
public sealed class BattleCounters
{
    public int shots;
    public int numbers;
}

/// <summary>The value record of an effect template: its number (and pool), its explosion and its hit rule.</summary>
public struct CfgEffect
{
    public int no;
    public int expNo;
    public int rangeType;
}

/// <summary>
/// The hit object of a normal attack: a pooled projectile for ranged units, or the hit volume on a melee
/// weapon, switched on for the swing. Victims come from trigger contacts; each hit deals the normal
/// damage, bursts an explosion for the look and applies the weapon rune's specials.
/// </summary>
public partial class NormalAtkEffect : Behaviour, ITriggerEnterHandler
{
    public Transform? tr;
    public Collider? col;
    public SphereCollider? sphereColl;
    public CfgEffect cfgEffect;
    public Unit? csUnit;
    public float speed = 1000f;
    public Vector3 targetPos;
    public Dictionary<string, Unit>? collList;
    public Routine? MoveCoroutine;
    public Routine? ActiveDelayCoroutine;
    public int specialNo;
    public Vector3 specialTargetPos;

    /// <summary>Hit-sphere radius a projectile template gets when its description names none.</summary>
    public const float DefaultSphereRadius = 0.3f;

    /// <summary>Normal attacks launched on this host (projectiles and swings); tests and the benchmark read it.</summary>
    public static int shotCount
    {
        get => GameHost.Current.Statics.Get<BattleCounters>().shots;
        set => GameHost.Current.Statics.Get<BattleCounters>().shots = value;
    }

    /// <summary>The coll is the melee weapon's volume; projectiles fly with their sphere.</summary>
    public Collider? coll { get => col; set => col = value; }

    private bool IsFlying => MoveCoroutine != null;

    /// <summary>
    /// The effect component of a pooled projectile object; a template from the effect bundle gets its hit
    /// sphere and record on first use (number from the pool, explosion of the same number, single target
    /// unless the description says otherwise).
    /// </summary>
    public static NormalAtkEffect? Of(GameObject go, int effectNo)
    {
        var effect = go.GetComponent<NormalAtkEffect>();
        if (effect != null) return effect;
        var info = go.GetComponent<ModelInfo>();
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = DefaultSphereRadius;
        effect = go.AddComponent(new NormalAtkEffect
        {
            sphereColl = sphere,
            cfgEffect = new CfgEffect
            {
                no = info?.EffectNo > 0 ? info.EffectNo : effectNo,
                expNo = info?.ExpNo > 0 ? info.ExpNo : effectNo,
                rangeType = info?.RangeType > 0 ? info.RangeType : 2,
            },
            speed = info?.Speed > 0 ? info.Speed : 25f,
        });
        effect.tr = go.Transform;
        // A projectile is a small bright slug in flight; the description's flat ring is its trail mark.
        if (go.Transform.Find(BundleModels.VisualName) is { } visual) visual.LocalScale = new Vector3(0.35f, 0.35f, 1.2f);
        return effect;
    }

    public void InitData(Unit unit)
    {
        csUnit = unit;
        var layer = StaticSet.GetEffectLayerName(unit.csUnitData.unitType, false);
        if (tr == null) GameObject.Layer = Host.Layers.NameToLayer(layer);
        else Util.ChangeLayersRecursively(tr, layer);
    }

    public void InitData(Unit unit, Vector3 targetPos)
    {
        InitData(unit);
        specialNo = 0;
        this.targetPos = targetPos;
        var t = tr ?? Transform;
        if (targetPos != t.Position) t.Rotation = Transform.LookRotation(targetPos - t.Position, Vector3.UnitY);
        if (cfgEffect.no == 2 && sphereColl != null && sphereColl.Radius != 0.15f) sphereColl.Radius = 0.15f;
        else if (sphereColl != null && cfgEffect.no != 2) sphereColl.Radius = DefaultSphereRadius;
    }

    public void InitSpecialData(int specialNo, Vector3 startPos, Quaternion rot)
    {
        switch (specialNo)
        {
            case 11:
                if (csUnit != null) ActBuff(csUnit, 7, 100);
                break;
            case 12:
                if (sphereColl != null) sphereColl.Radius = 1f;
                break;
            case 13:
                this.specialNo = 13;
                break;
            case 14: Extra(startPos, rot, -4f, -2f, 2f, 4f); break;
            case 15: Extra(startPos, rot, -13.6f, -6.8f, 6.8f, 13.6f); break;
            case 16: Extra(startPos, rot, -5f, 5f); break;
            default:
                this.specialNo = 0;
                break;
        }
    }

    private void Extra(Vector3 startPos, Quaternion rot, params float[] angles)
    {
        if (csUnit == null || VQ_Res.Instance is not { } res) return;
        foreach (var a in angles)
        {
            var go = res.GetEffect(cfgEffect.no, startPos, rot);
            if (go == null || Of(go, cfgEffect.no) is not { } extra) continue;
            extra.InitData(csUnit, targetPos);
            var t = extra.tr ?? extra.Transform;
            t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f);
            extra.ActLongEffect();
        }
    }

    public void ActLongEffect()
    {
        (collList ??= new Dictionary<string, Unit>()).Clear();
        shotCount++;
        if (MoveCoroutine != null) StopRoutine(MoveCoroutine);
        MoveCoroutine = ProjectileFlight.Start(this, ActMove());
    }

    public void ActShortEffect()
    {
        (collList ??= new Dictionary<string, Unit>()).Clear();
        shotCount++;
        SetIsEnabledCollider(true);
    }

    public void SetIsEnabledCollider(bool isEnabled)
    {
        if (col != null) col.Enabled = isEnabled;
    }

    /// <summary>The flight: straight along the facing set at launch, after each drawn frame; out of the scene's bounds it ends as at a wall.</summary>
    public IEnumerator ActMove() =>
        ProjectileFlight.Ready(ref _flight, GameObject, tr ?? Transform, _speedOf ??= () => speed, 0f, _forget ??= () => MoveCoroutine = null,
            _hide ??= () => GameObject.SetActive(false));

    // made once per effect: an effect shoots again and again
    private ProjectileFlight? _flight;
    private Func<float>? _speedOf;
    private Action? _forget, _hide;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Host.Layers.NameToLayer(StaticSet.LAYER_MAP_WALL))
        {
            // Walls end projectiles only: a melee weapon's volume is used again at every swing.
            if (!IsFlying) return;
            StopRoutine(MoveCoroutine);
            MoveCoroutine = null;
            GameObject.SetActive(false);
            return;
        }
        collList ??= new Dictionary<string, Unit>();
        var name = other.GameObject.Name;
        if (cfgEffect.rangeType == 1 && collList.ContainsKey(name)) return;
        var target = other.GetComponent<Unit>();
        if (!GameUtil.IsLive(target) || csUnit == null) return;
        if (cfgEffect.rangeType == 1) collList[name] = target!;
        ActExplosionEffect(target!, false);
        GameUtil.CalcUnitNormalAtkDamage(csUnit, target!);
        if (specialNo == 13) ActBuff(target!, 5, 100);
        if (cfgEffect.rangeType == 2 && ActiveDelayCoroutine == null && GameObject.ActiveSelf) StartActiveDelay();
    }

    /// <summary>Outside every arena with a wide margin, or under the ground: a shot there can hit nothing more.</summary>
    public static bool IsOutOfBounds(Vector3 p) => p.X < -130f || p.X > 40f || p.Z < -40f || p.Z > 100f || p.Y < -5f || p.Y > 60f;

    // The wait of ActiveDelay, kept with the routine object that ran it: a shot that hits makes it every time.
    private WaitThenCall? _activeDelay;
    private Routine? _activeDelayRun;

    private void StartActiveDelay()
    {
        if (_activeDelay == null || _activeDelayRun is { IsRunning: true })
        {
            _activeDelay = new WaitThenCall(Util.WaitForSeconds(0.03f), () =>
            {
                ActiveDelayCoroutine = null;
                GameObject.SetActive(false);
            });
            _activeDelayRun = null;
        }
        _activeDelay.Reset();
        ActiveDelayCoroutine = _activeDelayRun = StartRoutine(_activeDelay, _activeDelayRun);
    }

    public IEnumerator ActiveDelay(float delay)
    {
        yield return Util.WaitForSeconds(0.03f);
        ActiveDelayCoroutine = null;
        GameObject.SetActive(false);
    }

    public void ActBuff(Unit target, int buffNo, int rate)
    {
        var sheet = target.csUnitData;
        if (!sheet.IsActBuff(buffNo, rate)) return;
        if (sheet.IsExistBuff(buffNo)) sheet.RefillBuff(buffNo, 1f);
        else if (Buff.Of(VQ_Res.Instance?.GetBuff(buffNo, Vector3.Zero, Quaternion.Identity)) is { } buff)
        {
            buff.InitData(target, csUnit, null, 1f);
            buff.ActBuffTime();
            sheet.AddBuff(buff);
        }
        target.csUnitBoard?.MakeBuff(target, buffNo);
    }

    public void ActExplosionEffect(Unit target, bool isEnabledColl)
    {
        var h = csUnit?.nv?.height ?? 0f;
        var go = VQ_Res.Instance?.GetEffectExplosion(cfgEffect.expNo, target.tr.Position + new Vector3(0f, 0.4f * h, 0f), Quaternion.Identity);
        if (go == null) return;
        var exp = ExplosionEffect.Of(go);
        exp.InitData(null, csUnit, null, false);
        exp.ActEffect();
    }

    protected override void OnDisable()
    {
        if (MoveCoroutine != null) StopRoutine(MoveCoroutine);
        if (ActiveDelayCoroutine != null) StopRoutine(ActiveDelayCoroutine);
        MoveCoroutine = null;
        ActiveDelayCoroutine = null;
    }
}
