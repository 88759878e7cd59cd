/*
 * Turns a god's tap or armed skill into effect objects in the world, which then deal the hits,
 * bursts and buffs themselves. JoyStick's firing methods find the aim point, take an effect object
 * from VQ_Res and pass it to Of, which fits it with a collider, particles and callback on first
 * use only. InitData must follow before the effect acts, because the trigger handlers and the
 * damage beat do nothing useful without a god. An effect ends by switching its object off, either
 * on contact or when its particles stop, and OnDisable then clears the running routines so that
 * the same object can be fired again. GodFireLog records shots and meteor landings along the way.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Battle;

/// <summary>The god's tap: a beam and a ground ring that hit every live unit they touch, once per contact.</summary>
public partial class GodEffect : Behaviour, ITriggerEnterHandler
{
    public Transform? tr;
    public Collider? coll;
    public Light[] lights = [];
    public God? csGod;
    public CfgEffect cfgEffect;
    public Vector3 targetPos;

    /// <summary>Radius of the tap's hit volume when its template names none.</summary>
    public const float TapRadius = 1.6f;

    /// <summary>
    /// Fits an object once: if it already carries a GodEffect, that one is returned untouched, so a
    /// reused object doesn't gather a second set of components. A collider already on the object
    /// keeps its own size; TapRadius serves only when there is none.
    /// </summary>
    public static GodEffect Of(GameObject go)
    {
        var effect = go.GetComponent<GodEffect>();
        if (effect != null) return effect;
        var info = go.GetComponent<ModelInfo>();
        var col = go.GetComponent<Collider>();
        if (col == null)
        {
            col = go.AddComponent<SphereCollider>();
            col.IsTrigger = true;
            col.Radius = TapRadius;
        }
        // The particles also time the effect, since their stop is what makes GodEffectCallback
        // switch the object off.
        if (go.GetComponent<ParticleSystem>() == null)
            go.AddComponent(new ParticleSystem
            {
                Duration = 0.5f, Burst = 14, Lifetime = 0.6f, Speed = 5f, Shape = EmitterShape.Cone, ConeAngle = 8f,
                StartColor = info?.Color ?? Color.White, StartSize = 0.35f,
            });
        effect = go.AddComponent(new GodEffect { coll = col, cfgEffect = new CfgEffect { no = 100 } });
        effect.tr = go.Transform;
        go.AddComponent(new GodEffectCallback { csGodEffect = effect });
        return effect;
    }

    public void InitData(God csGod)
    {
        this.csGod = csGod;
        GodLayers.Apply(this, tr, csGod, lights);
    }

    public void ActTapEffect() { }

    public void ActStop() => GameObject.SetActive(false);

    public void OnTriggerEnter(Collider other)
    {
        var target = other.GetComponent<Unit>();
        // The unit lookup yields null for anything that isn't a unit, and IsLive has to answer
        // false for it, as the next line relies on a real unit. A contact before InitData has set
        // the god is dropped.
        if (!GameUtil.IsLive(target) || csGod == null) return;
        GameUtil.CalcGodTapDamage(csGod, target!);
    }
}

/// <summary>What the god fired on this host: taps (100) and skills with their game time and point; meteor landings.</summary>
public sealed class GodFireLog
{
    /// <summary>
    /// SkillNo is 100 for a tap and 101 to 103 for the skills. Time is the host's game clock, not
    /// wall time.
    /// </summary>
    public readonly List<(double Time, int SkillNo, Vector3 Point)> fires = new();
    public readonly List<(double Time, Vector3 Pos)> landings = new();

    /// <summary>
    /// The log is held in the current host's statics, so each host has its own and a change of host
    /// changes the log.
    /// </summary>
    public static GodFireLog Current => GameHost.Current.Statics.Get<GodFireLog>();
}

internal static class GodLayers
{
    /// <summary>Puts a god effect on the god's effect layer and switches its lights by the quality option.</summary>
    public static void Apply(Behaviour b, Transform? tr, God god, Light[] lights)
    {
        // A god whose unit type is None takes the layer of UnitType.God.
        var layer = StaticSet.GetEffectLayerName(god.unitType == UnitType.None ? UnitType.God : god.unitType, false);
        if (tr == null) b.GameObject.Layer = b.Host.Layers.NameToLayer(layer);
        else Util.ChangeLayersRecursively(tr, layer);
        // Without a VQ_Data instance the pattern fails and the lights go off, just as they do in
        // screen saver mode.
        bool on = VQ_Data.Instance is { screenSaverMode: false, LowQuality2OnOff: true };
        foreach (var l in lights) l.Enabled = on;
    }
}

/// <summary>
/// A god skill's effect: a meteor of skill 101 that falls on its aim point and bursts at its first
/// contact, the area of skill 102 that hits the units inside it every 0.3 s, or the buff of skill 103.
/// </summary>
public partial class GodSkillEffect : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public Transform? tr;
    public SphereCollider? sphereColl;
    public Light[] lights = [];
    public CfgEffect cfgEffect;
    public God? csGod;
    public Skill? csSkill;
    /// <summary>
    /// Of replaces this default with the model's own speed, or with 25 when the model gives none
    /// above zero.
    /// </summary>
    public float speed = 1000f;
    public Vector3 targetPos;
    /// <summary>
    /// Doubles as the "in flight" mark: a meteor bursts on contact only while this is set.
    /// </summary>
    public Routine? MoveCoroutine;
    public Routine? ChkDamageCoroutine;
    /// <summary>
    /// Units now inside the area, keyed by the name of the collider's object so that enter and exit
    /// find the same entry. Unit objects therefore need distinct names.
    /// </summary>
    public OrderedDictionary<string, Unit>? collList;

    private Transform T => tr ?? Transform;

    /// <summary>How long the area of skill 102 lies on the ground when its template names no time.</summary>
    public const float AreaTime = 5f;

    /// <summary>
    /// The number counts only at the first fitting; later calls return the existing effect with the
    /// number it was given then. An object must therefore be asked for under the same number each
    /// time. Skill 103 gets no collider here, as its buff is handed over directly and not by touch.
    /// </summary>
    public static GodSkillEffect Of(GameObject go, int no)
    {
        var effect = go.GetComponent<GodSkillEffect>();
        if (effect != null) return effect;
        var info = go.GetComponent<ModelInfo>();
        SphereCollider? sphere = null;
        if (no is 101 or 102)
        {
            sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = no == 101 ? 0.1f : 3f;
        }
        // Duration also limits how long the object stays active, because the stop of the particles
        // switches it off. A meteor's 4 s leaves room for the longest start delay of a volley, 1.2
        // s.
        if (go.GetComponent<ParticleSystem>() == null)
            go.AddComponent(new ParticleSystem
            {
                Duration = no switch { 102 => AreaTime, 101 => 4f, _ => 1.2f }, Burst = 10, Rate = no == 102 ? 20f : 0f,
                Lifetime = 0.6f, Speed = 1.5f, Shape = no == 102 ? EmitterShape.Ring : EmitterShape.Sphere, ShapeRadius = no == 102 ? 3f : 0.4f,
                StartColor = info?.Color ?? Color.White, StartSize = 0.3f,
            });
        // The area's trigger has radius 3, so a visual one unit wide must be scaled by 6 to cover
        // its diameter.
        if (no == 102 && go.Transform.Find(BundleModels.VisualName) is { } visual) visual.LocalScale = new Vector3(6f, 1f, 6f);
        if (no == 101 && go.Transform.Find(BundleModels.VisualName) is { } meteor) meteor.LocalScale = new Vector3(0.8f, 8f, 0.8f);
        effect = go.AddComponent(new GodSkillEffect
        {
            sphereColl = sphere,
            cfgEffect = new CfgEffect { no = no, expNo = info?.ExpNo > 0 ? info.ExpNo : no },
            speed = info?.Speed > 0 ? info.Speed : 25f,
        });
        effect.tr = go.Transform;
        go.AddComponent(new GodEffectCallback { csGodSkillEffect = effect });
        return effect;
    }

    public void InitData(God csGod, Skill csSkill)
    {
        this.csGod = csGod;
        this.csSkill = csSkill;
        GodLayers.Apply(this, tr, csGod, lights);
    }

    /// <summary>
    /// Use this overload for effects with an aim point; it also turns the effect towards it.
    /// </summary>
    public void InitData(God csGod, Skill csSkill, Vector3 targetPos)
    {
        InitData(csGod, csSkill);
        this.targetPos = targetPos;
        var d = targetPos - T.Position;
        // A direction of almost no length can't be turned into a rotation. An area is spawned on
        // its own aim point, so its distance is zero and it keeps the rotation it has.
        if (d.LengthSquared() > 1e-8f) T.Rotation = Transform.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>
    /// Starts an area or a meteor; the delay matters only to the meteor, and skill 103 goes through
    /// ActBuff instead. The list is emptied first so that a reused area doesn't hit units left from
    /// its last use. A routine already running is kept, so a second call doesn't double the beats
    /// or the flight.
    /// </summary>
    public void ActEffect(float delay)
    {
        if (cfgEffect.no == 102)
        {
            (collList ??= new OrderedDictionary<string, Unit>()).Clear();
            hits = 0;
            ChkDamageCoroutine ??= StartRoutine(ChkDamge(0.3f));
        }
        else if (cfgEffect.no == 101) MoveCoroutine ??= ProjectileFlight.Start(this, ActMove(delay));
    }

    /// <summary>
    /// The time comes from the skill's row and level, unlike ActBuff2, which gives a fixed 5 s and
    /// passes no skill.
    /// </summary>
    public void ActBuff(Unit target)
    {
        if (csSkill == null) return;
        var row = csSkill.cfgSkill;
        Give(target, row.buffNo, FormulaController.CalcBuffTimeToSkillLv(row.buffNo, row.buffTime, row.buffVal, csSkill.lv), csSkill);
    }

    public void ActBuff2(Unit target, int buffNo) => Give(target, buffNo, 5f, null);

    /// <summary>
    /// Gives a buff at most once per unit: one that is already there has its time refilled and no
    /// second is made. A number of zero or less means the skill has no buff. A new buff gets its
    /// data before its time starts, and only then joins the unit's sheet and board.
    /// </summary>
    private void Give(Unit target, int buffNo, float time, Skill? skill)
    {
        if (buffNo <= 0) return;
        var sheet = target.csUnitData;
        if (!sheet.IsActBuff(buffNo, 100)) return;
        if (sheet.IsExistBuff(buffNo)) { sheet.RefillBuff(buffNo, time); return; }
        if (Buff.Of(VQ_Res.Instance?.GetBuff(buffNo, Vector3.Zero, Quaternion.Identity)) is not { } buff) return;
        buff.InitData(target, csGod, skill, time);
        buff.ActBuffTime();
        sheet.AddBuff(buff);
        target.csUnitBoard?.MakeBuff(target, buffNo);
    }

    public void ActExplosionEffect() => ActExplosionEffect2(T.Position);

    /// <summary>
    /// An explosion number of zero or less means no burst. The god and skill are passed on to the
    /// explosion.
    /// </summary>
    public void ActExplosionEffect2(Vector3 startPos)
    {
        if (cfgEffect.expNo <= 0 || csGod == null) return;
        SkillExplosion.Spawn(cfgEffect.expNo, startPos, csGod, null, csSkill);
    }

    public IEnumerator ActMove(float delay) =>
        ProjectileFlight.Ready(ref _flight, GameObject, T, _speedOf ??= () => speed, delay, _forget ??= () => MoveCoroutine = null, _stop ??= ActStop);

    // made once per effect: an effect flies again and again
    private ProjectileFlight? _flight;
    /// <summary>
    /// Reads the speed field when called, so a changed speed counts without making a new delegate.
    /// </summary>
    private Func<float>? _speedOf;
    private Action? _forget, _stop;

    /// <summary>Units hit by the beats of this area so far.</summary>
    public int hits;

    /// <summary>
    /// Loops without an end of its own; OnDisable stops it. The units are hit before the wait, so
    /// the delay lies between beats.
    /// </summary>
    public IEnumerator ChkDamge(float delay)
    {
        while (true)
        {
            if (cfgEffect.no == 102 && collList != null && csGod != null && csSkill != null)
            {
                int i = 0;
                // The index moves on only past a unit that stays. With A live, B dead and C live,
                // A is hit at 0, B is removed at 1, C slides into 1 and is hit there. Advancing
                // after a removal would skip C.
                while (i < collList.Count)
                {
                    var unit = collList.GetAt(i).Value;
                    if (!GameUtil.IsLive(unit)) { collList.RemoveAt(i); continue; }
                    ActExplosionEffect2(unit.tr.Position + new Vector3(0f, 0.1f, 0f));
                    GameUtil.CalcGodSkillDamage(csGod, unit, csSkill);
                    hits++;
                    ActBuff2(unit, csSkill.cfgSkill.buffNo);
                    i++;
                }
            }
            yield return Util.WaitForSeconds(delay);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!GameObject.ActiveSelf) return;
        if (cfgEffect.no == 102)
        {
            var unit = other.GetComponent<Unit>();
            collList ??= new OrderedDictionary<string, Unit>();
            // Add throws on a key that is already there, so a second contact under the same name
            // must be filtered out.
            if (GameUtil.IsLive(unit) && !collList.ContainsKey(other.GameObject.Name)) collList.Add(other.GameObject.Name, unit!);
            return;
        }
        if (cfgEffect.no != 101 || MoveCoroutine == null) return;
        StopRoutine(MoveCoroutine);
        // Cleared before the burst so that a further contact stops at the check above and one
        // meteor lands once. Its position is logged and the explosion spawned before the object is
        // switched off.
        MoveCoroutine = null;
        GodFireLog.Current.landings.Add((Host.Clock.Time, T.Position));
        ActExplosionEffect();
        ActStop();
    }

    public void OnTriggerExit(Collider other)
    {
        if (cfgEffect.no == 102) collList?.Remove(other.GameObject.Name);
    }

    public void ActStop() => GameObject.SetActive(false);

    /// <summary>
    /// The handles must be cleared as well as stopped: ActEffect starts a routine only when its
    /// handle is null, so a stale one would leave the reused effect idle.
    /// </summary>
    protected override void OnDisable()
    {
        StopRoutine(MoveCoroutine);
        StopRoutine(ChkDamageCoroutine);
        MoveCoroutine = ChkDamageCoroutine = null;
    }
}

/// <summary>Returns its god effect to the pool when the effect's particles have played.</summary>
public partial class GodEffectCallback : Behaviour, IParticleStoppedHandler
{
    /// <summary>
    /// Of sets one of these two fields, according to the kind of effect the object carries.
    /// </summary>
    public GodEffect? csGodEffect;
    public GodSkillEffect? csGodSkillEffect;

    public void OnParticleSystemStopped()
    {
        if (csGodEffect != null) csGodEffect.ActStop();
        else csGodSkillEffect?.ActStop();
    }
}

// The two firing operations of the joystick: the tap attack and the armed god skill.
public partial class JoyStick
{
    /// <summary>Where the camera ray through a screen point meets the ground ("Map"), if anywhere.</summary>
    public static bool TryRayPoint(Vector3 screen, out Vector3 point)
    {
        point = default;
        var cam = CameraController.Instance;
        var host = GameHost.CurrentOrNull;
        if (cam == null || host == null) return false;
        // The ground answers; the invisible walls round the arenas and the units would stop the ray short.
        uint mask = 1u << host.Layers.NameToLayer(StaticSet.LAYER_MAP);
        // The mask has a single bit set, that of the map layer; layer 8, for example, would give
        // 256.
        if (!host.Physics.Raycast(cam.GenerateRay(screen), out var hit, float.PositiveInfinity, mask)) return false;
        point = hit.Point;
        return true;
    }

    /// <summary>
    /// An automatic tap passes a world point, a manual one a screen point that must first be cast
    /// onto the ground. A manual tap that misses the ground ends here, with nothing logged or
    /// counted.
    /// </summary>
    public static void FireTapAttack(Vector3 pos, bool isAuto)
    {
        var data = VQ_Data.Instance;
        if (data == null || data.gameMode == GameMode.PVP_5VS5 || data.csGod == null) return;
        var point = pos;
        if (!isAuto && !TryRayPoint(pos, out point)) return;
        var go = VQ_Res.Instance?.GetEffect(100, point, Quaternion.Identity);
        if (go != null)
        {
            var tap = GodEffect.Of(go);
            tap.InitData(data.csGod);
            tap.ActTapEffect();
        }
        GodFireLog.Current.fires.Add((GameHost.Current.Clock.Time, 100, point));
        data.UpdateAchieve(8, 1);
        data.UpdateQuest(3, 1);
    }

    /// <summary>
    /// As with the tap, pos is a world point when isAuto is set and a screen point otherwise.
    /// </summary>
    public void FireGodSkill(Vector3 pos, bool isAuto)
    {
        var data = VQ_Data.Instance;
        var god = data?.csGod;
        if (data == null || god == null || data.gameMode == GameMode.PVP_5VS5) return;
        // Buttons 0, 1 and 2 give skills 101, 102 and 103; any other index gives 0, which is then
        // looked up among the god's skills like the rest.
        int no = skillBtnIdx is >= 0 and <= 2 ? 101 + skillBtnIdx : 0;
        if (god.skills == null || !god.skills.TryGetValue(no, out var skill)) return;
        var point = pos;
        bool hit = isAuto || TryRayPoint(pos, out point);
        var res = VQ_Res.Instance;
        if (hit && res != null)
        {
            switch (no)
            {
                case 103:
                    // The buff goes to the god's side wherever the aim point lies: each live hero,
                    // and csPat if there is one.
                    foreach (var h in data.heroes.Values)
                    {
                        if (!GameUtil.IsLive(h)) continue;
                        BuffOne(res, god, skill, h);
                    }
                    if (data.csPat != null) BuffOne(res, god, skill, data.csPat);
                    break;
                case 102:
                    if (res.GetEffect(102, point, Quaternion.Identity) is { } area)
                    {
                        var e = GodSkillEffect.Of(area, 102);
                        e.InitData(god, skill, point);
                        e.ActEffect(0f);
                    }
                    break;
                case 101:
                    var rnd = Host.Platform.Random;
                    // Five meteors start 0.3 s apart, at 0, 0.3, 0.6, 0.9 and 1.2 s.
                    for (int i = 0; i < 5; i++)
                    {
                        float x = rnd.Range(-0.5f, 0.5f);
                        float z = rnd.Range(-0.5f, 0.5f);
                        // Added to both the start and the target, so it cancels out in the
                        // direction: each meteor falls along (-1, -15, -5), and only the landing
                        // points scatter, by up to half a unit on each axis.
                        var offset = new Vector3(x, 0f, z);
                        if (res.GetEffect(101, point + new Vector3(1f, 15f, 5f) + offset, Quaternion.Identity) is not { } go) continue;
                        var m = GodSkillEffect.Of(go, 101);
                        m.InitData(god, skill, point + offset);
                        m.ActEffect(i * 0.3f);
                    }
                    break;
            }
        }
        GodFireLog.Current.fires.Add((Host.Clock.Time, no, point));
        OpenScreens.Main?.SetGodSkillCoolTime(skillBtnIdx);
        data.UpdateAchieve(4, 1);
        data.UpdateQuest(2, 1);
    }

    private static void BuffOne(VQ_Res res, God god, Skill skill, Unit unit)
    {
        // The buff is given through the effect object, so a unit for which none can be had gets no
        // buff either.
        if (res.GetEffect(103, unit.tr.Position, Quaternion.Identity) is not { } go) return;
        var e = GodSkillEffect.Of(go, 103);
        e.InitData(god, skill);
        e.ActBuff(unit);
    }
}
