using Engine;

namespace Game.Battle;

// Placeholder until the battle is built: only the members that the code written so far calls.
#pragma warning disable CS0067 // raised by the animation playback
public partial class AnimEvent : Behaviour
{
    public event Action? OnEventNormalAtkEffectStart;
    public event Action? OnEventNormalAtkEffectEnd;
    public event Action? OnEventDieEnd;
    public event Action? OnEventSkillAtkEffectStart;
    public event Action? OnEventSkillAtkEffectEnd;
    public event Action? OnEventSkillAtkEffectStart2;
    public event Action? OnEventSkillAtkEffectEnd2;
}
