using System.Collections;
using System.Numerics;
using Engine;
using Engine.Resources;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// The burst where an attack lands. Normal attacks make it for the look only; skills make triggering
/// ones that deal the skill damage to every live unit their volume touches. It goes back to its pool
/// when its particles have played, or 0.1 s after set-up for the pet.
/// </summary>
public partial class ExplosionEffect : Behaviour, ITriggerEnterHandler
{
    public Transform? tr;
    public Light[] lights = [];
    public God? csGod;
    public Unit? csUnit;
    public Skill? csSkill;
    public ParticleSystem[] particles = [];
    public bool isTriger;
    public Routine? ActStopCort;

    /// <summary>The explosion component of a pooled burst; a template from the effect bundle gets it, and its callback, on first use.</summary>
    public static ExplosionEffect Of(GameObject go)
    {
        var exp = go.GetComponent<ExplosionEffect>();
        if (exp != null) return exp;
        exp = go.AddComponent(new ExplosionEffect { particles = go.GetComponentsInChildren<ParticleSystem>(true) });
        go.AddComponent(new ExplosionEffectCallback { csExplosionEffect = exp });
        return exp;
    }

    public void InitData(God? csGod, Unit? csUnit, Skill? csSkill, bool isTriger)
    {
        this.csGod = csGod;
        this.csUnit = csUnit;
        this.csSkill = csSkill;
        this.isTriger = isTriger;
        string? layer = csUnit != null ? StaticSet.GetEffectLayerName(csUnit.csUnitData.unitType, false)
            : csGod != null ? StaticSet.GetEffectLayerName(UnitType.God, false) : null;
        if (layer != null)
        {
            if (tr == null) GameObject.Layer = Host.Layers.NameToLayer(layer);
            else Util.ChangeLayersRecursively(tr, layer);
        }
        var data = VQ_Data.Instance;
        bool on = data is { screenSaverMode: false, LowQuality2OnOff: true };
        foreach (var l in lights) l.Enabled = on;
        if (csUnit?.csUnitData.unitType == UnitType.Pat && ActStopCort == null) StartStop();
    }

    // The wait of ActStopCoroutine, kept with the routine object that ran it: the pet's every hit makes one.
    private WaitThenCall? _stop;
    private Routine? _stopRun;

    private void StartStop()
    {
        if (_stop == null || _stopRun is { IsRunning: true })
        {
            _stop = new WaitThenCall(Util.WaitForSeconds(0.1f), () =>
            {
                ActStopCort = null;
                ActStop();
            });
            _stopRun = null;
        }
        _stop.Reset();
        ActStopCort = _stopRun = StartRoutine(_stop, _stopRun);
    }

    public void ActEffect()
    {
        foreach (var p in particles) p.Play();
        if (VQ_Data.Instance?.gameMode == GameMode.PVP_5VS5 && csSkill?.cfgSkill.no is 21 or 41) Invoke(ChkColliderDelay, 0.1f);
    }

    public void ChkColliderDelay() => isTriger = false;

    public void ActStop() => GameObject.SetActive(false);

    public IEnumerator ActStopCoroutine()
    {
        yield return Util.WaitForSeconds(0.1f);
        ActStopCort = null;
        ActStop();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isTriger) return;
        if (other.GameObject.Layer == Host.Layers.NameToLayer(StaticSet.LAYER_MAP_WALL)) return;
        var target = other.GetComponent<Unit>();
        if (!GameUtil.IsLive(target) || csSkill == null) return;
        if (csUnit != null)
        {
            GameUtil.CalcUnitSkillAtkDamage(csUnit, target!, csSkill);
            if (csSkill.cfgSkill.no is 10001 or 10)
                ActBuff(target!, null, csUnit, csSkill.cfgSkill.buffNo, 100,
                    FormulaController.CalcBuffTimeToSkillLv(csSkill.cfgSkill.buffNo, csSkill.cfgSkill.buffTime, csSkill.cfgSkill.buffVal, csSkill.lv));
        }
        else if (csGod != null)
        {
            GameUtil.CalcGodSkillDamage(csGod, target!, csSkill);
            if (csSkill.cfgSkill.no == 101) ActBuff(target!, csGod, null, csSkill.cfgSkill.buffNo, 100, 3f);
        }
    }

    public void ActBuff(Unit target, God? csGodToParent, Unit? csUnitToParent, int buffNo, int rate, float buffTime)
    {
        var sheet = target.csUnitData;
        if (!sheet.IsActBuff(buffNo, rate)) return;
        if (sheet.IsExistBuff(buffNo)) sheet.RefillBuff(buffNo, buffTime);
        else if (Buff.Of(VQ_Res.Instance?.GetBuff(buffNo, Vector3.Zero, Quaternion.Identity)) is { } buff)
        {
            if (csGodToParent != null) buff.InitData(target, csGodToParent, null, buffTime);
            else buff.InitData(target, csUnitToParent, null, buffTime);
            buff.ActBuffTime();
            sheet.AddBuff(buff);
        }
        target.csUnitBoard?.MakeBuff(target, buffNo);
    }

    protected override void OnDisable()
    {
        if (ActStopCort != null) StopRoutine(ActStopCort);
        ActStopCort = null;
    }
}

/// <summary>Returns its explosion to the pool when the explosion's particles have played.</summary>
public partial class ExplosionEffectCallback : Behaviour, IParticleStoppedHandler
{
    public ExplosionEffect? csExplosionEffect;

    public void OnParticleSystemStopped() => csExplosionEffect?.ActStop();
}

/// <summary>Returns another pooled particle effect (the transport) to its pool when its particles have played.</summary>
public partial class EtcEffectCallback : Behaviour, IParticleStoppedHandler
{
    public ObjectPool? poolParent;

    public void OnParticleSystemStopped()
    {
        if (poolParent == null) return;
        GameObject.Transform.SetParent(poolParent.Parent);
        GameObject.SetActive(false);
    }
}
