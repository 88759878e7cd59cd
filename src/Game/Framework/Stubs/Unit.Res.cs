/*
 * Gives battle units an optional AnimEvent reference and parameterless handlers for attack, skill
 * and death animation moments; the handler bodies are empty, so calling one changes nothing.
 */
using Engine;

namespace Game.Battle;

// temporary: replaced when the real one lands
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
