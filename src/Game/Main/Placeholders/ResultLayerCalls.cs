// Placeholder until the reward overlay is built: only the member that the code written so far calls.
namespace Game.Main;

public partial class ResultLayer
{
    public void ActRebirthPoint(int points) { }
}
