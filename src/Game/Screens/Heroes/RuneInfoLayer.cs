using Engine;

namespace Game.Screens.Heroes;

/// <summary>How a rune information screen is shown: on the stack, or outside it for information only.</summary>
public enum RuneInfoType
{
    Full = 0,
    OnlyInfo = 1,
}

/// <summary>The rune information screen.</summary>
public partial class RuneInfoLayer : Behaviour
{
    public RuneInfoType infoType;
}
