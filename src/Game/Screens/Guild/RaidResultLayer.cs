using Engine;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>The dragon-raid result screen; it can be closed once its close flag is set.</summary>
public partial class RaidResultLayer : Behaviour
{
    /// <summary>Set when the result has been shown and the screen may close.</summary>
    public bool isClose;

    /// <summary>Closes the result once allowed; before that it does nothing. The back key calls it too.</summary>
    public void OnClickConfirmBtn()
    {
        if (!isClose) return;
        isClose = false;
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
        Battle.GameController.Instance?.ReturnFromSideMode(Data.GameMode.DragonRaid);
    }
}
