// Stand-ins until the main screen is built: the least of the members the battle calls, each recording
// its last call so that the battle's tests can see what reached the screen.
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;

namespace Game.Main;

/// <summary>What the battle last handed to the main screen's stand-ins (one record per host).</summary>
public sealed class BattleStandInLog
{
    public Unit? lastGoldUnit;
    public BigInteger lastGold;
    public BigInteger totalGold;
    public int goldCalls;
    public Unit? lastGrayUnit;
    public int grayCalls;

    public static BattleStandInLog Current => GameHost.Current.Statics.Get<BattleStandInLog>();
}

public partial class MainLayer
{
    /// <summary>The kill gold: credited at once (the fly-in comes with the main screen).</summary>
    public static void MakeGold(Unit unit, BigInteger gold)
    {
        var log = BattleStandInLog.Current;
        log.lastGoldUnit = unit;
        log.lastGold = gold;
        log.totalGold += gold;
        log.goldCalls++;
        if (VQ_Data.Instance is { } data) data.Gold += gold;
    }
}

public partial class HeroBtns
{
    /// <summary>A hero's thumbnail turns grey while the hero is down; the stand-in records the call.</summary>
    public static void UpdateHeroThumImgForGrayScale(Unit unit)
    {
        var log = BattleStandInLog.Current;
        log.lastGrayUnit = unit;
        log.grayCalls++;
    }

    /// <summary>The selection frames of the hero buttons.</summary>
    public void UpdateSelectedImg() { }
}
