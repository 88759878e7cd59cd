// Placeholder until the hero, god, pet and item screens is built: only the members that the code written so far calls.
using Engine;
using Game.Data;

namespace Game.Screens.Heroes;

// The least the item slot needs of the costume and rune information screens until they are built.
public partial class CostumeInfoLayer
{
    public Item? csItem;

    public void InitData(Item item, ItemInfoType infoType, int slotMode)
    {
        csItem = item;
        this.infoType = infoType;
    }
}

public partial class RuneInfoLayer
{
    public Rune? csRune;

    public void InitData(Rune rune, RuneInfoType infoType, int slotMode)
    {
        csRune = rune;
        this.infoType = infoType;
    }
}
