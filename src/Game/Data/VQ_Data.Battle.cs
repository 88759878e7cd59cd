using Engine;
using Game.Battle;

namespace Game.Data;

// The battle's objects that the player state refers to. The units are scene objects owned by the
// battle; the state holds only the references.
public partial class VQ_Data
{
    /// <summary>The player's hero units by hero number, in the order they joined.</summary>
    public readonly OrderedDictionary<int, Unit> heroes = new();
    /// <summary>The opponent's hero units in a player fight.</summary>
    public readonly OrderedDictionary<int, Unit> enemyHeroes = new();
    /// <summary>The monsters of the current wave.</summary>
    public readonly List<Unit> enemies = new();
    /// <summary>The guild pet on the field, or none.</summary>
    public Unit? csPat;
    /// <summary>The live skill effects on the field.</summary>
    public readonly List<UnitSkillEffect> effects = new();
    /// <summary>The damage sums of the side battles.</summary>
    public DamageMeter? dmgMeter;

    partial void ResetBattleObjects()
    {
        heroes.Clear();
        enemyHeroes.Clear();
        enemies.Clear();
        if (csPat is not null)
        {
            if (csPat.IsAlive) GameObject.Destroy(csPat.GameObject);
            csPat = null;
        }
        effects.Clear();
    }

    partial void ResetDamageMeter()
    {
        if (dmgMeter is not null)
        {
            dmgMeter.ResetData();
            return;
        }
        dmgMeter = new DamageMeter();
        dmgMeter.InitData();
    }
}
