using Engine;

namespace Game.Screens.Heroes;

/// <summary>The item-token screen.</summary>
public partial class TokenLayer : Behaviour
{
    /// <summary>Shows the eleven token counts.</summary>
    public void UpdateTokenCnt() { }
}
