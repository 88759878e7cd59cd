using Engine.Ui;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The consent screen of start-up step 5: the terms and the privacy policy must be agreed to; the two
/// push-notice boxes are sent as the player's push switches, and their stored reply moves start-up on.
/// </summary>
public partial class PolicyLayer : StartupScreen
{
    /// <summary>The text shown when a required box is not ticked.</summary>
    public static string RequiredText => VQ_Lang.GetText("uiPolicyRequired");

    public Label?[] subjectText = new Label?[4];
    public Label?[] detailText = new Label?[2];
    public Label? allAgreeText;
    public Label? confirmText;
    public Image?[] checkImg = new Image?[4];
    public bool[] isCheck = new bool[4];

    protected override void Awake()
    {
        for (var i = 0; i < subjectText.Length; i++)
            if (subjectText[i] != null) subjectText[i]!.Text = VQ_Lang.GetText("uiPolicySubject" + (i + 1));
        foreach (var d in detailText)
            if (d != null) d.Text = VQ_Lang.GetText("uiPolicyDetail");
        if (allAgreeText != null) allAgreeText.Text = VQ_Lang.GetText("uiPolicyAllAgree");
        if (confirmText != null) confirmText.Text = VQ_Lang.GetText("uiCommonConfirm");
        for (var i = 0; i < isCheck.Length; i++) ShowCheck(i);
    }

    private void ShowCheck(int idx) => checkImg[idx]?.GameObject.SetActive(isCheck[idx]);

    public void OnClickDetailBtn1()
    {
        UiKit.Click();
        Links.Open(StaticSet.POLICY_URL);
    }

    public void OnClickDetailBtn2()
    {
        UiKit.Click();
        Links.Open(StaticSet.PRIVARY_URL);
    }

    public void OnClickCheckBtn(int idx)
    {
        UiKit.Click();
        isCheck[idx] = !isCheck[idx];
        ShowCheck(idx);
    }

    public void OnClickAllAgreeBtn()
    {
        UiKit.Click();
        for (var i = 0; i < isCheck.Length; i++)
        {
            isCheck[i] = true;
            ShowCheck(i);
        }
    }

    public void OnClickConfirmBtn()
    {
        UiKit.Click();
        if (!isCheck[0] || !isCheck[1])
        {
            AlertLayer.Show(RequiredText);
            return;
        }
        NetController.Instance?.ReqSetPushCheck(isCheck[2] ? 1 : 0, isCheck[3] ? 1 : 0);
    }

    /// <summary>The push switches are stored: the screen closes and start-up goes on to the configuration tables.</summary>
    public void Complete()
    {
        VQ_Layer.Instance?.PopLayer(false, false);
        InitLayer.Find()?.StepController(InitLayer.InitStep.GetCfgVer);
    }
}
