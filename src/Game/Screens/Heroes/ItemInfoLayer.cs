using Engine;

namespace Game.Screens.Heroes;

/// <summary>How an item or costume information screen is shown: on the stack, or outside it for information only.</summary>
public enum ItemInfoType
{
    Full = 0,
    OnlyInfo = 1,
}

/// <summary>The item information screen.</summary>
public partial class ItemInfoLayer : Behaviour
{
    public ItemInfoType infoType;
}
