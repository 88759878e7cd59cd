// temporary: replaced when the real one lands
namespace Game.Main;

/// <summary>The main screen's top hit-point bars.</summary>
public partial class MainLayer
{
    public void UpdateHp() { }

    public void UpdateHpPVP(bool isEnemy) { }
}
