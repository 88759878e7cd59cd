using Engine.Ui;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The account-return screen: the login found the account waiting for deletion. Return cancels the
/// deletion and runs the start-up again; confirm quits and leaves the account marked.
/// </summary>
public partial class AccountReturnLayer : StartupScreen
{
    public Label? descText;
    public Label? returnText;
    public Label? confirmText;

    protected override void Awake()
    {
        if (returnText != null) returnText.Text = VQ_Lang.GetText("uiGameReturn");
        if (confirmText != null) confirmText.Text = VQ_Lang.GetText("uiCommonConfirm");
    }

    /// <summary>Shows the time left before the deletion, once; it does not count down.</summary>
    public void UpdateDesc(string remainTime)
    {
        if (descText != null) descText.Text = Util.SafeFormat(VQ_Lang.GetText("uiServerMsg120"), remainTime);
    }

    public void OnClickReturnBtn()
    {
        UiKit.Click();
        NetController.Instance?.ReqAccountReturn();
    }

    public void OnClickConfirmBtn()
    {
        UiKit.Click();
        Util.CustomApplicationQuit();
    }
}
