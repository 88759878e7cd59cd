// temporary: replaced when the real one lands
using Game.Battle;

namespace Game.Data;

public static partial class GameUtil
{
    /// <summary>
    /// The body is empty, so the units in the list keep the status they had before the call.
    /// </summary>
    public static void ResetAllStatus(GameMode mode, God god, OrderedDictionary<int, Unit> list) { }

    public static void SetAllAddData(God god, OrderedDictionary<int, Unit> list, bool isEnableGodSkill) { }

    public static void SetAllStatus(GameMode mode, God god, OrderedDictionary<int, Unit> list, bool isLvOne, bool isContainBuff) { }

    /// <summary>
    /// The god and the pet may be null; neither they nor the heroes are read or changed.
    /// </summary>
    public static void SetPatStatus(GameMode mode, God? god, Unit? pet, OrderedDictionary<int, Unit> heroes, bool isLvOne,
        bool isContainBuff, bool isReset) { }

    /// <summary>
    /// The signature lets a caller pass a list, a single unit or neither.
    /// </summary>
    public static void SetPassiveSkill(God? god, OrderedDictionary<int, Unit>? list, Unit? single, Skill skill, bool isAdd) { }
}
