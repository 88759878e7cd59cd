using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>
/// A unit's hit-point board: the gauge over the unit and its floating numbers. The last number shown
/// is kept so that the battle's display and checks agree on what was drawn.
/// </summary>
public partial class UnitBoard : Behaviour
{
    /// <summary>The last number shown with its style, or none before the first.</summary>
    public (BigInteger amount, bool isCri, bool isAdd, bool isParentGod, bool isDrain)? lastShown;

    /// <summary>Redraws the gauge from the unit's sheet and shows the amount as a floating number.</summary>
    public void UpdateHP(Unit unit, BigInteger amount, bool isCri, bool isAdd, bool isParentGod)
    {
        lastShown = (amount, isCri, isAdd, isParentGod, false);
        OnShown(unit);
    }

    /// <summary>The same for hit points a hero drains back.</summary>
    public void UpdateDrainHP(Unit unit, BigInteger amount, bool isCri, bool isAdd, bool isParentGod)
    {
        lastShown = (amount, isCri, isAdd, isParentGod, true);
        OnShown(unit);
    }

    /// <summary>The drawing of the gauge and the floating number.</summary>
    partial void OnShown(Unit unit);
}
