using System.Numerics;
using Engine;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// A timed status on a unit (1 attack cut, 2 attack up, 3 attack speed up, 4 stun, 5 slow, 6 damage
/// over time, 7 shield, 8 heal over time), shown as an icon under the unit's board.
/// </summary>
public partial class Buff : Behaviour, IBuff
{
    public int no { get; set; }
    public float buffTime { get; set; }
    public float curBuffTime { get; set; }
    public Unit? csUnit;

    bool IBuff.IsLive => IsAlive;

    /// <summary>Elapsed time of one tick: 0.1 s in player fights, else 0.2 s.</summary>
    public static float TickSeconds(GameMode mode) => mode == GameMode.PVP_5VS5 ? 0.1f : 0.2f;

    /// <summary>One tick: false once the elapsed time exceeds the duration, else the tick's effect and true.</summary>
    public bool UpdateBuff()
    {
        var mode = VQ_Data.Instance?.gameMode ?? GameMode.None;
        curBuffTime += TickSeconds(mode);
        if (curBuffTime > buffTime) return false;
        OnTick();
        return true;
    }

    /// <summary>Ends the buff: undoes its effect and hides the icon; nothing once the player state is gone.</summary>
    public void StopBuffTime()
    {
        if (VQ_Data.Instance is null) return;
        OnStop();
        if (IsAlive) GameObject.SetActive(false);
    }

    /// <summary>Places the icon among the unit's buffs.</summary>
    public void InitPos(int index)
    {
        if (!IsAlive) return;
        Transform.LocalPosition = new Vector3(index * 20 - 30, 5, 0);
    }

    /// <summary>The tick's effect (damage or heal over time).</summary>
    partial void OnTick();

    /// <summary>Undoing the buff's effect.</summary>
    partial void OnStop();
}
