using Engine;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>The dragon-raid result screen; it can be closed once its close flag is set.</summary>
public partial class RaidResultLayer : Behaviour
{
    /// <summary>Whether confirming may still close the screen: from the start, and only once.</summary>
    public bool isClose = true;

    /// <summary>Closes the result, once; later presses do nothing. The back key calls it too.</summary>
    public void OnClickConfirmBtn()
    {
        if (!isClose) return;
        isClose = false;
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
        Battle.GameController.Instance?.ReturnFromSideMode(Data.GameMode.DragonRaid);
    }
}
