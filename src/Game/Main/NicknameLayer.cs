using System.Globalization;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>The nickname screen after the story; the accepted name ends the start-up.</summary>
public partial class NicknameLayer : StartupScreen
{
    public Label? titleText;
    public Label? btnText;
    /// <summary>Where the player types the name.</summary>
    public InputField? nickText;

    protected override void Awake()
    {
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiNickTitle");
        if (btnText != null) btnText.Text = VQ_Lang.GetText("uiNickEnter");
    }

    public void OnClickEnterBtn()
    {
        UiKit.Click();
        var nick = nickText?.Text ?? "";
        if (new StringInfo(nick).LengthInTextElements <= 1)
        {
            AlertLayer.Show(VQ_Lang.GetText("uiNickAlertEmpty"));
            return;
        }
        NetController.Instance?.ReqSetNickname(nick);
    }

    /// <summary>The server took the name (as it returns it): the screen closes and start-up ends.</summary>
    public void FinishSetNickname(string nick)
    {
        VQ_Layer.Instance?.PopLayer(true, false);
        if (VQ_Data.Instance is { } data) data.Nickname = nick;
        InitLayer.Find()?.StepController(InitLayer.InitStep.End);
    }
}
