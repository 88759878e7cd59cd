using Game.Data;

namespace Game.Battle;

public partial class UnitEquip
{
    /// <summary>Which costume slots (3 to 5) show their costume over the piece below; display only.</summary>
    public readonly bool[] costumeShown = [true, true, true];

    /// <summary>Shows the costume of a costume slot, or the item it covers; no model is loaded again.</summary>
    public void ShowCostume(bool isShowCostume, int cosSlotNo)
    {
        int i = cosSlotNo - 3;
        if (i < 0 || i >= costumeShown.Length) return;
        costumeShown[i] = isShowCostume;
        OnCostumeShown(isShowCostume, cosSlotNo);
    }

    partial void OnCostumeShown(bool isShowCostume, int cosSlotNo);
}
