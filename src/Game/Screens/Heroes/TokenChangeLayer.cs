using Engine;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The token exchange dialog.</summary>
public partial class TokenChangeLayer : Behaviour
{
    /// <summary>Closes the dialog (the top screen) with its leave animation.</summary>
    public void FinishChange()
    {
        var layers = VQ_Layer.Instance;
        if (layers is not null && layers.GetLayerListCnt() > 0 && layers.TopID == UIName.TokenChangeLayer) layers.PopLayer(true, false);
    }
}
