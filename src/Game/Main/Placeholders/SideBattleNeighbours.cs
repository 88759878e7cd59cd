// Placeholder until the main screen is built: only the members the side battles call.
namespace Game.Main;

public partial class MainLayer
{
    /// <summary>Shows or hides the player fight header.</summary>
    public void UpdatePVP(bool isPVP) { }
}
