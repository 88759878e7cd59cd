/*
 * Fills the deletion screen's labels once in Awake, then just forwards its two buttons: one pops
 * this layer, the other sends the deletion request and leaves the layer open.
 */
using Engine.Ui;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>The account deletion screen (from the options): cancel closes it, delete asks the server at once.</summary>
public partial class AccountDropLayer : StartupScreen
{
    public Label? titleText;
    public Label? descText;
    public Label? cancelText;
    public Label? dropText;

    protected override void Awake()
    {
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiGameDrop1");
        // Title and button use the same key, so changing that text changes both.
        if (dropText != null) dropText.Text = VQ_Lang.GetText("uiGameDrop1");
        if (descText != null) descText.Text = VQ_Lang.GetText("uiGameDrop2");
        if (cancelText != null) cancelText.Text = VQ_Lang.GetText("uiCommonCancel");
    }

    public void OnClickCancelBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    public void OnClickDropBtn()
    {
        UiKit.Click();
        NetController.Instance?.ReqAccountDrop();
    }
}
