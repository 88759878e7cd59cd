using Engine;

namespace Game.Battle;

// Placeholder until the battle is built: only the members that the code written so far calls.
public partial class Unit : Behaviour
{
    public AnimEvent? csAnimEvent;

    public void OnEventNormalAtkEffectStart() { }
    public void OnEventNormalAtkEffectEnd() { }
    public void OnEventDieEnd() { }
    public void OnEventSkillAtkEffectStart() { }
    public void OnEventSkillAtkEffectEnd() { }
    public void OnEventSkillAtkEffectStart2() { }
    public void OnEventSkillAtkEffectEnd2() { }
}
