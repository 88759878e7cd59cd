using Engine.Ui;
using Game.Screens.Heroes;

namespace Tests.Screens;

/// <summary>The marks on an item's slot stand apart.</summary>
public class ItemSlotMarkTests : ItemScreenFixture
{
    // The NEW badge is 40 wide round x -30 (its right edge at -10); the awaken star is 22 wide and its count
    // "3" 11 wide on the test host (0.55 of the size 20), so the pair centred starts at -(22 + 11 + 2) / 2 - 2.
    [Theory]
    [InlineData(false, -19.5f)]
    [InlineData(true, -7f)]     // right of the badge, 3 clear of it
    public void The_awaken_mark_of_a_new_item_stands_clear_of_the_new_badge(bool isNew, float starX)
    {
        var slot = ItemScreenTemplates.BuildItemSlot(null).GetComponent<ItemSlot>()!;
        var item = AddItem(1, HumanWeapon, 3);
        item.awaken = 3;
        item.isNew = isNew;
        slot.UpdateSlot(item);
        Assert.Equal(isNew, slot.newImg!.ActiveSelf);
        Assert.Equal(starX, slot.awakenIcon!.RectTransform.LocalPosition.X, 2);
        Assert.Equal(starX + 24f, slot.awakenText!.RectTransform.LocalPosition.X, 2);
    }
}
