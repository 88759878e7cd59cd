using Engine;

namespace Game.Screens.Heroes;

/// <summary>The screen that shows a newly learned god skill (template "GetGodSkillLayer").</summary>
public partial class GetSGodSkillLayer : Behaviour
{
}
