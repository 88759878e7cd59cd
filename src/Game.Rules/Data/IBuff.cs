namespace Game.Data;

/// <summary>
/// What a stat sheet needs of a timed status on its unit. The battle's buff (a pooled icon under the
/// unit's board) implements it.
/// </summary>
public interface IBuff
{
    /// <summary>Buff number: 1 attack cut, 2 attack up, 3 attack speed up, 4 stun, 5 slow, 6 damage over time, 7 shield, 8 heal over time.</summary>
    int no { get; }

    /// <summary>Duration in seconds.</summary>
    float buffTime { get; set; }

    /// <summary>Seconds elapsed.</summary>
    float curBuffTime { get; set; }

    /// <summary>Ends the buff: undoes its effect and returns its icon to the pool.</summary>
    void StopBuffTime();

    /// <summary>One tick; false once the elapsed time exceeds the duration.</summary>
    bool UpdateBuff();

    /// <summary>Places the buff's icon at a position among the unit's buffs.</summary>
    void InitPos(int index);

    /// <summary>Whether the buff still exists (a destroyed buff of the battle is gone and is not stopped again).</summary>
    bool IsLive => true;
}
