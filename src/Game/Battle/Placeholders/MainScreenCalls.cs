// Placeholder until the wave controller and the battle units land: the least of the members the main
// screen calls on them.
using Game.Data;

namespace Game.Battle;

public partial class GameController
{
    /// <summary>The hero under manual control.</summary>
    public Unit? csSelectedUnit;

    /// <summary>Puts hero <paramref name="no"/> under manual control when the player owns it.</summary>
    public void SetSelectedHero(int no)
    {
        if (VQ_Data.Instance is not { } data) return;
        csSelectedUnit = data.heroes.TryGetValue(no, out var hero) ? hero : null;
        var main = Game.Net.OpenScreens.Main;
        main?.UpdateHeroSkill();
        main?.csHeroBtns?.UpdateSelectedImg();
    }

    /// <summary>Stops the wave check.</summary>
    public void StopWaveCoroutine() { }
}

public partial class UnitBoard
{
    /// <summary>Redraws the hit-point gauge from the stat sheet.</summary>
    public void UpdateGage(UnitData csUnitData) { }
}
