// Placeholder until the battle is built: only the members that the code written so far calls.
namespace Game.Battle;

public partial class Commander : Engine.Behaviour
{
    public bool stubAutoOn;

    public void SetGodAutoController(bool isOn) => stubAutoOn = isOn;
}
