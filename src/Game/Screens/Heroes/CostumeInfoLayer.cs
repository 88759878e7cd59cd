using Engine;

namespace Game.Screens.Heroes;

/// <summary>The costume information screen.</summary>
public partial class CostumeInfoLayer : Behaviour
{
    public ItemInfoType infoType;
}
