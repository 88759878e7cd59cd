namespace Game.Battle;

/// <summary>The animation states of a unit's model.</summary>
public enum AnimState
{
    StanBy, Idle, Move, Via, NormalAtk, Die, Skill1, Skill2, FlyIdle, FlyDown,
}
