using Engine;

namespace Game.Battle;

/// <summary>
/// The relay on the root of every unit model between its animation clips and the unit: the clips call
/// its entry points at fixed moments (the hit frame of an attack, the end of a death, the effect frames of
/// a skill) and each raises its event, whose handlers run in subscription order.
/// </summary>
public partial class AnimEvent : Behaviour, IAnimationEventReceiver
{
    public delegate void AnimEventDelegate();

    public event AnimEventDelegate? OnEventNormalAtkEffectStart;
    public event AnimEventDelegate? OnEventNormalAtkEffectEnd;
    public event AnimEventDelegate? OnEventDieEnd;
    public event AnimEventDelegate? OnEventSkillAtkEffectStart;
    public event AnimEventDelegate? OnEventSkillAtkEffectEnd;
    public event AnimEventDelegate? OnEventSkillAtkEffectStart2;
    public event AnimEventDelegate? OnEventSkillAtkEffectEnd2;

    public void OnNormalAtkEffectStart() => OnEventNormalAtkEffectStart?.Invoke();
    public void OnNormalAtkEffectEnd() => OnEventNormalAtkEffectEnd?.Invoke();
    public void OnDieEnd() => OnEventDieEnd?.Invoke();
    public void OnSkillAtkEffectStart() => OnEventSkillAtkEffectStart?.Invoke();
    public void OnSkillAtkEffectEnd() => OnEventSkillAtkEffectEnd?.Invoke();
    public void OnSkillAtkEffectStart2() => OnEventSkillAtkEffectStart2?.Invoke();
    public void OnSkillAtkEffectEnd2() => OnEventSkillAtkEffectEnd2?.Invoke();

    /// <summary>A clip event by its name in the model description ("NormalAtkEffectStart" calls <see cref="OnNormalAtkEffectStart"/>).</summary>
    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case "NormalAtkEffectStart": OnNormalAtkEffectStart(); break;
            case "NormalAtkEffectEnd": OnNormalAtkEffectEnd(); break;
            case "DieEnd": OnDieEnd(); break;
            case "SkillAtkEffectStart": OnSkillAtkEffectStart(); break;
            case "SkillAtkEffectEnd": OnSkillAtkEffectEnd(); break;
            case "SkillAtkEffectStart2": OnSkillAtkEffectStart2(); break;
            case "SkillAtkEffectEnd2": OnSkillAtkEffectEnd2(); break;
            default: Log.Warning($"Clip event {name} has no entry point"); break;
        }
    }
}
