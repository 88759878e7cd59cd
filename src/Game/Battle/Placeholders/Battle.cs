// Placeholder until the battle is built: only the members that the code written so far calls.
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>The battle's wave-and-mode controller.</summary>
public partial class GameController
{
    public bool IsMonsterPoolForceReset;
}
