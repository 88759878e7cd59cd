namespace Game.Data;

/// <summary>The item prices and limits the item screens ask and the server charges and enforces.</summary>
public static class ItemPrices
{
    /// <summary>Slots one inventory change adds or gives back.</summary>
    public const int InvenStep = 5;

    /// <summary>The most slots an inventory holds (where the screens stop offering more).</summary>
    public const int MaxInvenSlot = 400;

    /// <summary>Diamonds of the inventory extension that reaches <paramref name="slots"/> + <see cref="InvenStep"/> slots.</summary>
    public static int ExtendInvenDia(int slots) => FormulaController.GetNeedDiaToExtendInven(unchecked(slots + InvenStep));

    /// <summary>Slots can be given back only where the extension price has reached its highest, 100 diamonds (from 85 slots on).</summary>
    public static bool CanGiveBackSlots(int slots) => FormulaController.GetNeedDiaToExtendInven(slots) == 100;

    /// <summary>Diamonds charged for one sub-option change: 100 for the god family, 50 otherwise.</summary>
    public static int OptionChangeDia(int gradeM) => gradeM == 3 ? 100 : 50;
}
