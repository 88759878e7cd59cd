using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// The link between a unit and its current model: it hangs the model under the unit, keeps the unit's
/// animation state, turns the model, and turns each state into the animator's "animState" value and a
/// playback speed.
/// </summary>
public partial class UnitModel : Behaviour
{
    public const string AnimParameter = "animState";

    public Transform? tr;
    public Transform? modelTr;
    private GameObject? model;
    public Animator? anim;
    public AnimState animState = AnimState.StanBy;

    private Routine? _promotion;

    protected override void Awake() => tr = Transform;

    public GameObject? Model
    {
        get => model;
        set
        {
            model = value;
            if (value == null)
            {
                modelTr = null;
                anim = null;
                return;
            }
            modelTr = value.Transform;
            modelTr.SetParent(tr ?? Transform);
            modelTr.LocalScale = Vector3.One;
            modelTr.LocalRotation = Quaternion.Identity;
            modelTr.LocalPosition = Vector3.Zero;
            anim = value.GetComponent<Animator>();
        }
    }

    /// <summary>The animator value of a state: Skill1 and Skill2 only for heroes of either side; 0 for anything else.</summary>
    public static int GetAnimationIdx(AnimState state, UnitData? data)
    {
        var hero = data?.unitType is UnitType.Hero or UnitType.EnemyHero;
        return state switch
        {
            AnimState.StanBy => 0,
            AnimState.Idle => 10,
            AnimState.Move => 20,
            AnimState.Via => 21,
            AnimState.NormalAtk => 30,
            AnimState.Die => 40,
            AnimState.Skill1 => hero ? 50 : 0,
            AnimState.Skill2 => hero ? 60 : 0,
            AnimState.FlyIdle => 100,
            AnimState.FlyDown => 101,
            _ => 0,
        };
    }

    /// <summary>Sets the state, then the animator's speed and (always, or only when the state changed) its parameter.</summary>
    private void SetState(AnimState state, UnitData? data, float speed, bool always)
    {
        var changed = animState != state;
        animState = state;
        if (anim == null || !anim.IsAlive) return;
        anim.speed = speed;
        if (!always && !changed) return;
        var value = GetAnimationIdx(state, data);
        var same = anim.GetInteger(AnimParameter) == value;
        anim.SetInteger(AnimParameter, value);
        // The same value does not start the clip again by itself; a clip that does not loop has played out
        // (or is playing), so asking for it again starts it over - a skill used again in a row plays again.
        if (always && same && anim.CurrentClip is { Loop: false } clip) anim.Play(clip.Name);
    }

    private static int HeroNo(UnitData? data) => data?.cfgUnit.no ?? 0;
    private static bool IsHeroKind(UnitData? data) => data?.unitType is UnitType.Hero or UnitType.EnemyHero;

    public void AnimStanBy(UnitData? data) => SetState(AnimState.StanBy, data, 1f, true);
    public void AnimIdle(UnitData? data) => SetState(AnimState.Idle, data, 1f, false);

    public void AnimMove(Vector3 pos, UnitData? data, float addMspd, bool isAI)
    {
        float speed;
        if (!IsHeroKind(data)) speed = 1.5f;
        else speed = addMspd * 0.1f + HeroNo(data) switch { 1 => 1.6f, 5 => 1.45f, _ => 1.2f };
        SetState(AnimState.Move, data, speed, false);
        RotateModel(pos, isAI);
    }

    public void AnimVia(Vector3 pos, UnitData? data, float addMspd, bool isAI)
    {
        SetState(AnimState.Via, data, addMspd * 0.1f + 1.2f, true);
        RotateModel(pos, isAI);
    }

    public void AnimDie(UnitData? data) => SetState(AnimState.Die, data, 1f, true);
    public void AnimNormalAtk(UnitData? data) => SetState(AnimState.NormalAtk, data, data?.aspd ?? 1f, false);

    public void AnimSkill(UnitData? data, AnimState state)
    {
        var speed = 1f;
        if (IsHeroKind(data) && HeroNo(data) is 4 or 5) speed = state == AnimState.Skill1 ? 4f : 3f;
        SetState(state, data, speed, true);
    }

    public void AnimFlyIdle(UnitData? data) => SetState(AnimState.FlyIdle, data, 1f, true);
    public void AnimFlyDown(UnitData? data) => SetState(AnimState.FlyDown, data, 1f, true);

    /// <summary>The showcase of a model: idle, walk, attack, two seconds each, then idle again.</summary>
    public void AnimPromotion(UnitData? data)
    {
        if (_promotion is { IsRunning: true }) StopRoutine(_promotion);
        _promotion = StartRoutine(AnimPromotionCoroutine(data));
    }

    public IEnumerator AnimPromotionCoroutine(UnitData? data)
    {
        if (anim == null) yield break;
        anim.speed = 1f;
        anim.SetInteger(AnimParameter, 10);
        yield return Util.WaitForSeconds(2f);
        anim.speed = 1.5f;
        anim.SetInteger(AnimParameter, 20);
        yield return Util.WaitForSeconds(2f);
        anim.speed = HeroNo(data) switch { 5 => 1.4f, 1 => 1.5f, _ => 1.2f };
        anim.SetInteger(AnimParameter, 30);
        yield return Util.WaitForSeconds(2f);
        anim.speed = 1f;
        anim.SetInteger(AnimParameter, 10);
    }

    /// <summary>
    /// Turns the model: towards a point (isAI; nothing when the point is where the model stands), or to
    /// the heading of a joystick direction on the ground, 0 along +z.
    /// </summary>
    public void RotateModel(Vector3 pos, bool isAI)
    {
        if (modelTr == null) return;
        if (isAI)
        {
            var from = (tr ?? Transform).Position;
            if (pos == from) return;
            modelTr.Rotation = Transform.LookRotation(pos - from, Vector3.UnitY);
            return;
        }
        modelTr.EulerAngles = new Vector3(0f, MathF.Atan2(pos.X, pos.Z) * 180f / MathF.PI, 0f);
    }
}
