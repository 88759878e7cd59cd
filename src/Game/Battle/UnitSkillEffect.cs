/*
 * Runs one skill effect from setup to its return to the pool. Of finds or builds the component,
 * InitData then sets owner, skill and aim, and ActEffect branches on rangeType: buffs and a single
 * explosion act at once, while longer effects start routines for flight, repeated bursts and a
 * timed end. Contacts, routines and the particle callback lead to OnEffectStopped, which
 * deactivates the object; OnDisable then stops the routines and clears their fields for the next
 * use. SkillExplosion spawns the bursts.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// The visible and hitting part of a unit's skill: it buffs at once, flies at its target and bursts on
/// contact, or stays on an area and bursts at a fixed beat. Damage comes from the explosions it spawns
/// and, for the flying swords (40, 50), from the contact itself. It switches itself off (back to its
/// pool) at a contact, when its end routine runs out or when its particles have played.
/// </summary>
public partial class UnitSkillEffect : Behaviour, ITriggerEnterHandler
{
    public Transform? tr;
    public Collider? rb;
    public UnitSkillEffectCallback? csUnitSkillEffectCallback;
    public Light[] lights = [];
    public ParticleSystem[] particles = [];
    public CfgEffect cfgEffect;
    public Unit? csUnit;
    public Skill? csSkill;
    public float speed = 1000f;
    /// <summary>
    /// ActEffect branches on this field, not on cfgEffect.rangeType, which Of sets to 2 for every
    /// effect it builds.
    /// </summary>
    public int rangeType = 1;
    public float explosionRadius;
    /// <summary>
    /// Read for effects 30 and 31 only; the aim of a flight comes from targetPos.
    /// </summary>
    public Unit? csTargetUnit;
    public Vector3 targetPos;
    /// <summary>
    /// These three fields also serve as running flags: a routine starts through ??= and so only
    /// while its field is null. Whatever ends a routine must clear its field, or the next use will
    /// not start it.
    /// </summary>
    public Routine? MoveCoroutine;
    public Routine? ChkDamageCoroutine;
    public Routine? ActStopCoroutine;
    public Dictionary<string, Unit>? collList;

    private Transform T => tr ?? Transform;

    /// <summary>The skill-effect component of a pooled effect; a bundle template gets it, its volume and its lifetime on first use.</summary>
    public static UnitSkillEffect Of(GameObject go, int effectNo)
    {
        var effect = go.GetComponent<UnitSkillEffect>();
        if (effect != null) return effect;
        var info = go.GetComponent<ModelInfo>();
        // A positive number in the template wins over the argument.
        int no = info?.EffectNo > 0 ? info.EffectNo : effectNo;
        // Buffs and areas (11, 21, 30, 31, 10001) must not touch anything: a contact ends an effect.
        bool touches = no is 10 or 20 or 40 or 41 or 50 or 51;
        SphereCollider? sphere = null;
        if (touches)
        {
            sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = no == 10 ? 1f : 0.3f;
            // The running blade stays clear of the ground it runs over.
            if (no == 51) sphere.Center = new Vector3(0f, 1f, 0f);
        }
        // An existing particle system is kept unchanged. In a new one the listed numbers get 3 s
        // whatever the template says; others take the template's positive duration or 1.2 s.
        var ps = go.GetComponent<ParticleSystem>() ?? go.AddComponent(new ParticleSystem
        {
            Duration = no is 20 or 21 or 40 or 41 or 50 or 51 ? 3f : info?.Duration > 0 ? info.Duration : 1.2f,
            Burst = 6, Lifetime = 0.5f, Speed = 1.5f, StartColor = info?.Color ?? Color.White,
        });
        var callback = go.AddComponent<UnitSkillEffectCallback>();
        // Positive template values win over the defaults by number. Number 20 without any gets
        // rangeType 2, speed 30, explosion radius 2 and explosion number 20.
        effect = go.AddComponent(new UnitSkillEffect
        {
            rb = sphere,
            particles = [ps],
            csUnitSkillEffectCallback = callback,
            cfgEffect = new CfgEffect { no = no, expNo = info?.ExpNo > 0 ? info.ExpNo : no, rangeType = 2 },
            rangeType = info?.RangeType > 0 ? info.RangeType : no is 11 or 30 or 31 or 10001 or 10 ? 1 : 2,
            speed = info?.Speed > 0 ? info.Speed : no switch { 20 or 41 => 30f, 51 => 14f, _ => 25f },
            explosionRadius = info?.ExplosionRadius > 0 ? info.ExplosionRadius : 2f,
        });
        effect.tr = go.Transform;
        // Subscribing happens on enable; the object was already active when the component was added.
        effect.Subscribe();
        return effect;
    }

    /// <summary>
    /// Must run before ActEffect on each use, because a pooled effect still holds the owner, skill,
    /// target and explosion count of its last one.
    /// </summary>
    public void InitData(Unit csUnit, Skill csSkill, Unit? csTargetUnit, Vector3 targetPos)
    {
        this.csUnit = csUnit;
        var layer = StaticSet.GetEffectLayerName(csUnit.csUnitData.unitType, false);
        if (tr == null) GameObject.Layer = Host.Layers.NameToLayer(layer);
        else Util.ChangeLayersRecursively(tr, layer);
        var data = VQ_Data.Instance;
        // Lights are also off when there is no game data, as the pattern does not match null.
        bool on = data is { screenSaverMode: false, LowQuality2OnOff: true };
        foreach (var l in lights) l.Enabled = on;
        this.csSkill = csSkill;
        this.csTargetUnit = csTargetUnit;
        this.targetPos = targetPos;
        explosions = 0;
        // Registers areas and bursting projectiles in 5v5 fights; the Contains test prevents a
        // second entry if InitData runs again, and OnDisable removes the entry.
        if (data?.gameMode == GameMode.PVP_5VS5 && cfgEffect.no is 21 or 41 && !data.effects.Contains(this)) data.effects.Add(this);
    }

    public void ActEffect(float delay)
    {
        if (rangeType == 2) ActLongEffect(delay);
        else if (rangeType == 1) ActShortEffect(delay);
    }

    public void ActShortEffect(float delay)
    {
        var data = VQ_Data.Instance;
        switch (cfgEffect.no)
        {
            case 11 when data != null && csUnit != null:
                if (data.gameMode == GameMode.PVP_5VS5)
                {
                    // The foes are the heroes of the other side; an owner of any other type gives
                    // null, and nobody is buffed.
                    var foes = csUnit.csUnitData.unitType == UnitType.Hero ? data.enemyHeroes.Values
                        : csUnit.csUnitData.unitType == UnitType.EnemyHero ? data.heroes.Values : null;
                    // Loops over a copy, so a change to the collection while buffs are applied
                    // cannot break the enumeration.
                    if (foes != null) foreach (var u in foes.ToList()) if (GameUtil.IsLive(u)) ActBuff(u);
                }
                else foreach (var u in data.enemies.ToList()) if (GameUtil.IsLive(u)) ActBuff(u);
                break;
            case 30 or 31:
                if (csTargetUnit != null) ActBuff(csTargetUnit);
                break;
            case 10001:
                ActExplosionEffect();
                break;
        }
    }

    public void ActLongEffect(float delay)
    {
        switch (cfgEffect.no)
        {
            // Bursts come at about 0, 0.5, 1, 1.5 and 2 s, five in all, before the end routine
            // switches the area off at 2.2 s.
            case 21:
                ChkDamageCoroutine ??= StartRoutine(ChkDamge(0.5f));
                ActStopCoroutine ??= StartRoutine(ActStop(2.2f));
                break;
            case 40 or 50:
                LookAtAim();
                (collList ??= new Dictionary<string, Unit>()).Clear();
                MoveCoroutine ??= ProjectileFlight.Start(this, ActMove(delay));
                break;
            case 51:
                LookAtAim();
                // The blade bursts at its current position every 0.2 s while it moves, without
                // waiting for a contact.
                ChkDamageCoroutine ??= StartRoutine(ChkDamge(0.2f));
                MoveCoroutine ??= ProjectileFlight.Start(this, ActMove(delay));
                break;
            // Number 41 also starts here: it only flies, and its repeated bursts begin at the
            // first contact.
            default:
                LookAtAim();
                MoveCoroutine ??= ProjectileFlight.Start(this, ActMove(delay));
                break;
        }
    }

    private void LookAtAim()
    {
        var d = targetPos - T.Position;
        // With no distance to the aim the old rotation stays. Within about 2.6 degrees of
        // vertical, Z replaces Y as the up vector, since an up vector parallel to the view
        // direction defines no rotation: an aim straight below gives Y = -1 and takes Z.
        if (d.LengthSquared() > 1e-8f) T.Rotation = Transform.LookRotation(d, MathF.Abs(Vector3.Normalize(d).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
    }

    public void ActBuff(Unit target)
    {
        if (csSkill == null) return;
        var row = csSkill.cfgSkill;
        int buffNo = row.buffNo;
        if (buffNo <= 0) return;
        var sheet = target.csUnitData;
        if (!sheet.IsActBuff(buffNo, 100)) return;
        float time = FormulaController.CalcBuffTimeToSkillLv(buffNo, row.buffTime, row.buffVal, csSkill.lv);
        // A buff already present only gets its time refilled; no second buff object or board entry
        // is made.
        if (sheet.IsExistBuff(buffNo)) { sheet.RefillBuff(buffNo, time); return; }
        if (Buff.Of(VQ_Res.Instance?.GetBuff(buffNo, Vector3.Zero, Quaternion.Identity)) is not { } buff) return;
        buff.InitData(target, csUnit, csSkill, time);
        buff.ActBuffTime();
        sheet.AddBuff(buff);
        target.csUnitBoard?.MakeBuff(target, buffNo);
    }

    public void ActExplosionEffect() => ActExplosionEffect2(T.Position);

    /// <summary>Explosions this effect has spawned since it was taken from its pool.</summary>
    public int explosions;

    public void ActExplosionEffect2(Vector3 startPos)
    {
        // Without an explosion number or an owner nothing spawns and the count stays; otherwise it
        // rises even if Spawn returns null.
        if (cfgEffect.expNo <= 0 || csUnit == null) return;
        explosions++;
        SkillExplosion.Spawn(cfgEffect.expNo, startPos, null, csUnit, csSkill);
    }

    /// <summary>The flight; out of every arena it can hit nothing more, and stops.</summary>
    public IEnumerator ActMove(float delay) =>
        ProjectileFlight.Ready(ref _flight, GameObject, T, _speedOf ??= () => speed, delay, _forget ??= () => MoveCoroutine = null,
            _stopped ??= OnEffectStopped);

    // made once per effect: an effect flies again and again
    private ProjectileFlight? _flight;
    /// <summary>
    /// Reads the speed field at each call, so a later change of speed reaches a delegate made
    /// earlier.
    /// </summary>
    private Func<float>? _speedOf;
    private Action? _forget, _stopped;

    /// <summary>
    /// Bursts first and waits afterwards. The loop ends by itself only when the owner is no longer
    /// live in a 5v5 fight; otherwise OnDisable stops it.
    /// </summary>
    public IEnumerator ChkDamge(float delay)
    {
        while (true)
        {
            if (cfgEffect.no is 21 or 41 or 51)
            {
                if (VQ_Data.Instance?.gameMode == GameMode.PVP_5VS5 && !GameUtil.IsLive(csUnit))
                {
                    // Cleared before switching off, so that OnDisable does not stop the routine
                    // that is still executing this call; ActStop keeps the same order.
                    ChkDamageCoroutine = null;
                    OnEffectStopped();
                    yield break;
                }
                ActExplosionEffect();
            }
            yield return Util.WaitForSeconds(delay);
        }
    }

    public IEnumerator ActStop(float dt)
    {
        yield return Util.WaitForSeconds(dt);
        ActStopCoroutine = null;
        OnEffectStopped();
    }

    public void OnTriggerEnter(Collider other)
    {
        // Ignores further contacts reported after an earlier one has already switched the effect
        // off.
        if (!GameObject.ActiveSelf) return;
        switch (cfgEffect.no)
        {
            case 40 or 50:
            {
                StopMove();
                var unit = other.GetComponent<Unit>();
                // The map, or anything that is not a live unit, ends the sword without burst or
                // damage. The unit! below relies on IsLive rejecting null.
                if (other.GameObject.Layer == Host.Layers.NameToLayer(StaticSet.LAYER_MAP) || !GameUtil.IsLive(unit))
                {
                    OnEffectStopped();
                    return;
                }
                ActExplosionEffect();
                if (csUnit != null && csSkill != null) GameUtil.CalcUnitSkillAtkDamage(csUnit, unit!, csSkill);
                OnEffectStopped();
                return;
            }
            // Stays active after contact and bursts at about 0, 0.2, 0.4 and 0.6 s, four times,
            // until the 0.62 s end. Further contacts neither restart nor prolong this, as both
            // fields are already set.
            case 41:
                StopMove();
                ActStopCoroutine ??= StartRoutine(ActStop(0.62f));
                ChkDamageCoroutine ??= StartRoutine(ChkDamge(0.2f));
                return;
            default:
                StopMove();
                ActExplosionEffect();
                OnEffectStopped();
                return;
        }
    }

    private void StopMove()
    {
        StopRoutine(MoveCoroutine);
        MoveCoroutine = null;
    }

    /// <summary>Switches the effect off: back to its pool.</summary>
    public void OnEffectStopped() => GameObject.SetActive(false);

    private bool _subscribed;

    private void Subscribe()
    {
        // Both Of and OnEnable call this; the flag keeps the handler from being added twice.
        if (_subscribed || csUnitSkillEffectCallback == null) return;
        csUnitSkillEffectCallback.OnEffectStopped += OnEffectStopped;
        _subscribed = true;
    }

    protected override void OnEnable() => Subscribe();

    /// <summary>
    /// Each way of switching off passes here, so this is where the routines, the 5v5 registration
    /// and the subscription are undone together.
    /// </summary>
    protected override void OnDisable()
    {
        StopRoutine(MoveCoroutine);
        StopRoutine(ChkDamageCoroutine);
        StopRoutine(ActStopCoroutine);
        MoveCoroutine = ChkDamageCoroutine = ActStopCoroutine = null;
        if (cfgEffect.no is 21 or 41) VQ_Data.Instance?.effects.Remove(this);
        if (_subscribed && csUnitSkillEffectCallback != null) csUnitSkillEffectCallback.OnEffectStopped -= OnEffectStopped;
        _subscribed = false;
    }
}

/// <summary>Tells its skill effect that the effect's particles have played.</summary>
public partial class UnitSkillEffectCallback : Behaviour, IParticleStoppedHandler
{
    public delegate void OnEffectStoppedDelegate();

    public event OnEffectStoppedDelegate? OnEffectStopped;

    public void OnParticleSystemStopped() => OnEffectStopped?.Invoke();
}

/// <summary>The triggering burst of a skill: it deals the skill's damage to what its volume touches.</summary>
public static class SkillExplosion
{
    /// <summary>Radius of the burst's volume when its template names none.</summary>
    public const float Radius = 1.5f;

    public static ExplosionEffect? Spawn(int expNo, Vector3 at, God? god, Unit? unit, Skill? skill)
    {
        var go = VQ_Res.Instance?.GetEffectExplosion(expNo, at, Quaternion.Identity);
        if (go == null) return null;
        var exp = ExplosionEffect.Of(go);
        // The volume is added on the first use and found again on later ones; a collider the
        // template brings keeps its own size and trigger setting.
        if (go.GetComponent<Collider>() == null)
        {
            var sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = Radius;
        }
        exp.InitData(god, unit, skill, true);
        exp.ActEffect();
        return exp;
    }
}
