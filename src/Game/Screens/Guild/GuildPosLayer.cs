/*
 * Lets the player pick a guild position and sends the choice to the server. InitData stores the
 * target and the current position, UpdateUI draws the check marks, a position button changes the
 * choice, and the change button sends it. A player whose own position is 2 may not hand out
 * position 2.
 */
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Guild;

/// <summary>Giving a member one of the positions 2 to 5.</summary>
public partial class GuildPosLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText;
    public Label?[] posText = new Label?[4];
    public GameObject?[] chk = new GameObject?[4];
    public Button? posBtn2;
    public Label? changeBtnText;
    public int targetUserNo;
    public int pos;

    /// <summary>
    /// Without player or guild data the comparison is with null and gives false.
    /// </summary>
    private static bool IAmSubMaster => VQ_Data.Instance?.csGuild?.pos == 2;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiGuildSetPos");
        if (changeBtnText != null) changeBtnText.Text = VQ_Lang.GetText("uiGuildSetPos");
        for (int k = 0; k < posText.Length; k++)
            if (posText[k] is { } t) t.Text = VQ_Lang.GetText("uiGuildPos_" + (k + 2));
        if (IAmSubMaster && posBtn2 != null)
        {
            ButtonLook.Set(posBtn2, "button_gray");
            posBtn2.Interactable = false;
        }
        VQ_Layer.RaisePopupOrder(this);
    }

    /// <summary>
    /// Only stores the values; the check marks follow at the next UpdateUI.
    /// </summary>
    public void InitData(int targetUserNo, int pos)
    {
        this.targetUserNo = targetUserNo;
        this.pos = pos;
    }

    public void UpdateUI()
    {
        // Array index k stands for position k + 2, so position 4 ticks chk[2].
        for (int k = 0; k < chk.Length; k++) chk[k]?.SetActive(k + 2 == pos);
    }

    public void OnClickPosBtn(int p)
    {
        if (p > 2 || !IAmSubMaster)
        {
            pos = p;
            UpdateUI();
        }
    }

    public void OnClickChangeBtn()
    {
        UiKit.Click();
        // Tested again here because InitData can set pos to 2 without a click on a position
        // button.
        if (!IAmSubMaster || pos > 2) ReqSetGuildPos();
        else AlertLayer.Show(VQ_Lang.GetText("uiServerMsg87"));
    }

    public void ReqSetGuildPos() => NetController.Instance?.ReqSetGuildPos(targetUserNo, pos);

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
