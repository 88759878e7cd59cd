using Engine;
using Engine.Ui;
using Game.Framework;

namespace Game.Main;

/// <summary>The region screen: shown while no server region is stored; its start button stores the choice and runs the region check again.</summary>
public partial class ServerSelectLayer : StartupScreen
{
    public int selectedIdx = -1;
    public Label? titleText;
    public Label? descText;
    public List<GameObject> chkImg = new();
    public Label? startBtnText;

    protected override void Awake()
    {
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiServerSelect1");
        if (descText != null) descText.Text = VQ_Lang.GetText("uiServerSelect2");
        if (startBtnText != null) startBtnText.Text = VQ_Lang.GetText("uiServerSelect3");
        UpdateChkImg();
    }

    public void OnClickServerSelectBtn(int idx)
    {
        selectedIdx = idx;
        UpdateChkImg();
    }

    public void UpdateChkImg()
    {
        for (var i = 0; i < chkImg.Count; i++) chkImg[i].SetActive(i == selectedIdx);
    }

    public void OnClickStartBtn()
    {
        // While the screen leaves it can still be pressed: a second press would close the start-up screen.
        if (!OpenScreens.IsTop(UIName.ServerSelectLayer)) return;
        if (selectedIdx < 0)
        {
            AlertLayer.Show(VQ_Lang.GetText("uiServerSelectNone"));
            return;
        }
        var prefs = Host.Platform.Prefs;
        if (selectedIdx == 0) prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        else if (selectedIdx == 1) prefs.SetInt(StaticSet.KEY_SERVER_RESION, 2);
        prefs.Save();
        VQ_Layer.Instance?.PopLayer(true, false);
        InitLayer.Find()?.OnActEnableEnd();
    }
}
