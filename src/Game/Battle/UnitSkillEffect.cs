using Engine;
using Game.Data;

namespace Game.Battle;

/// <summary>A live skill effect on the field: where its hit circle lies and who cast which skill.</summary>
public partial class UnitSkillEffect : Behaviour
{
    public Unit? csUnit;
    public Skill? csSkill;
    public float explosionRadius;

    /// <summary>The effect's transform: the world position of its centre.</summary>
    public Transform tr => Transform;
}
