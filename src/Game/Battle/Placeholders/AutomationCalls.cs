// Placeholder until the wave controller lands: the least of the members the automation screen calls on it.
namespace Game.Battle;

public partial class GameController
{
    /// <summary>Waves repeated since the repeat mode began counting towards the automatic retry.</summary>
    public int autoTryRepCnt;
}
