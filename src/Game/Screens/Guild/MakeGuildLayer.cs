/*
 * Checks a guild's name and cost before asking the server to found it. Start fills the texts and
 * resets the mark to 1, and OnClickMarkBtn changes it; both then call UpdateUI, which redraws the
 * check objects from markNo. OnClickMakeBtn stops at the first failed check with a red toast, and
 * otherwise passes the name to ReqMakeGuild, which adds the current markNo.
 */
using System.Globalization;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Rules.Commands;

namespace Game.Screens.Guild;

/// <summary>Founding a guild: a name and one of the offered marks, for 100 diamonds.</summary>
public partial class MakeGuildLayer : Behaviour
{
    public const int Price = GuildPrices.MakeDia;

    public UIAction? csUIAction;
    public Label? titleText, guildNameTitleText;
    public InputField? nameInputField;
    public Label? guildMarkTitleText, makeBtnText;
    public GameObject?[] chkObjs = [];
    public int markNo = 1;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiGuildMake");
        if (guildNameTitleText != null) guildNameTitleText.Text = VQ_Lang.GetText("uiGuildName");
        if (nameInputField?.Placeholder is { } ph) ph.Text = VQ_Lang.GetText("uiGuildSearch");
        if (guildMarkTitleText != null) guildMarkTitleText.Text = VQ_Lang.GetText("uiGuildMark");
        // The price is on the button, so the player knows it before pressing.
        if (makeBtnText != null) makeBtnText.Text = VQ_Lang.Format("uiGuildMakePrice", Price);
        markNo = 1;
        UpdateUI();
    }

    public void UpdateUI()
    {
        // Marks count from 1 but the array from 0: with markNo 2, chkObjs[1] is switched on and
        // the others off.
        for (int i = 1; i <= chkObjs.Length; i++) chkObjs[i - 1]?.SetActive(i == markNo);
    }

    public void OnClickMarkBtn(int markNo)
    {
        this.markNo = markNo;
        UpdateUI();
    }

    public void OnClickMakeBtn()
    {
        var name = nameInputField?.Text ?? "";
        // Without a data instance the balance counts as 0, so the request is refused.
        if ((VQ_Data.Instance?.Dia ?? 0) < Price)
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg8"), Color.Red);
            return;
        }
        // Counts text elements, not chars, so a letter plus its combining accent is one.
        if (new StringInfo(name).LengthInTextElements < CommandBounds.GuildNameMinChars)
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg80"), Color.Red);
            return;
        }
        ReqMakeGuild(name);
    }

    public void ReqMakeGuild(string name) => NetController.Instance?.ReqMakeGuild(name, markNo);

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
    }
}
