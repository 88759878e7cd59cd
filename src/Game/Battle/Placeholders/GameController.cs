// Placeholder until the battle is built: only the members that the code written so far calls.
using Game.Data;
using Game.Framework;

namespace Game.Battle;

public partial class GameController : Singleton<GameController>
{
    /// <summary>Sets the battle step; pause and none only set it.</summary>
    public void Controller(GameStep gameStep)
    {
        var data = VQ_Data.Instance;
        if (data != null) data.gameStep = gameStep;
    }
}
