// temporary: replaced when the real one lands
namespace Game.Battle;

public partial class Commander : Engine.Behaviour
{
    public bool stubAutoOn;

    public void SetGodAutoController(bool isOn) => stubAutoOn = isOn;
}

public partial class CharacterModelHelper
{
    public void UpdateUnit(Unit unit) { }
}
