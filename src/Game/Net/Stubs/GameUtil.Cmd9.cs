// temporary: replaced when the real one lands
using Game.Battle;

namespace Game.Data;

public static partial class GameUtil
{
    internal sealed class StubRecord
    {
        public readonly List<string> calls = new();
    }

    /// <summary>What the stand-ins below were asked to do, oldest first.</summary>
    internal static List<string> StubCalls => Engine.GameHost.Current.Statics.Get<StubRecord>().calls;

    /// <summary>
    /// Formats the values at the time of the call, so later changes to the item do not alter the
    /// entry. The item needs at least three subOptNo entries; the sheet itself is left unchanged.
    /// </summary>
    public static void SetAddHeroStatusToItem(UnitData sheet, Item item, bool isAdd) =>
        StubCalls.Add($"item {(isAdd ? "+" : "-")} r{item.rNo} i{item.cfgItem.no} aw{item.awaken} en{item.enchant} gs{item.gradeS} opt{item.subOptNo[0]},{item.subOptNo[1]},{item.subOptNo[2]}");

    public static void SetAddHeroStatusToRune(Unit unit, Rune rune, bool isAdd) =>
        StubCalls.Add($"rune {(isAdd ? "+" : "-")} r{rune.rNo} en{rune.enchant}");

    /// <summary>
    /// Records just the word, so entries do not tell which mode, list or flags were passed.
    /// </summary>
    public static void SetAllStatus(GameMode mode, God god, OrderedDictionary<int, Unit> list, bool isLvOne, bool isContainBuff) =>
        StubCalls.Add("all");

    /// <summary>
    /// Without player data the comparison is null against 1, which is false.
    /// </summary>
    public static bool IsAutoDismantle() => VQ_Data.Instance?.PrefInfo.isAutoDism == 1;

    public static bool IsAutoBuff() => false;
}
