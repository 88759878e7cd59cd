using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Main;

/// <summary>The main screen, at the bottom of the stack for the whole run; the screen manager keeps it in <c>csMainLayer</c>.</summary>
public partial class MainLayer : Behaviour
{
    /// <summary>Covers the running battle with the screen saver, above every screen.</summary>
    public void OnClickScreenSaverBtn()
    {
        UiKit.Click();
        var saver = VQ_Res.Instance?.GetUIPrefab("ScreenSaverLayer");
        if (saver == null) return;
        var canvas = saver.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = 1000;
        if (VQ_Data.Instance is { } data) data.screenSaverMode = true;
        VQ_Res.Instance?.SetCameraCullingMask();
    }
}
