using System.Globalization;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Rules.Commands;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>The guild settings: notice, mark, wave condition for applicants, and the join and auto-join switches.</summary>
public partial class GuildEditLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, guildNoticeTitleText;
    public InputField? noticeInputField;
    public Label? guildMarkTitleText, waveCondText;
    public InputField? waveCondInputField;
    public Label? isJoinText;
    public Image? isJoinImg;
    public Label? isAutoJoinText;
    public Image? isAutoJoinImg;
    public Label? editBtnText;
    public GameObject?[] chkObjs = [];
    public Label?[] lvText = [];
    public int markNo;
    public int waveCond;
    public bool isJoin, isAutoJoin;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        Set(titleText, "uiGuildEditTitle2");
        Set(guildNoticeTitleText, "uiNoticeTitle");
        Set(guildMarkTitleText, "uiGuildMark");
        Set(waveCondText, "uiGuildEditWaveCondTitle");
        Set(isJoinText, "uiGuildEditIsJoinTitle");
        Set(isAutoJoinText, "uiGuildAutoJoin");
        Set(editBtnText, "uiGuildEditTitle");
        var d = VQ_Data.Instance;
        for (int i = 1; i <= lvText.Length; i++)
        {
            if (lvText[i - 1] is not { } label) continue;
            if (d == null || !d.cfgGuildMarks.TryGetValue(i, out var row))
            {
                // A mark without its configuration row cannot be chosen; its label says nothing.
                label.GameObject.SetActive(false);
                continue;
            }
            if (row.type == "FREE") label.GameObject.SetActive(false);
            else if (row.type == "LV") label.Text = string.Format(CultureInfo.InvariantCulture, "LV {0}", row.cond);
        }
        var g = d?.csGuild ?? new GuildRecord();
        markNo = g.mark;
        UpdateMarkChk();
        waveCond = g.waveCond;
        if (waveCondInputField != null) waveCondInputField.Text = waveCond.ToString(CultureInfo.InvariantCulture);
        isJoin = g.isJoin;
        UpdateIsJoin();
        isAutoJoin = g.isAutoJoin;
        UpdateIsAutoJoin();
        if (noticeInputField != null) noticeInputField.Text = g.notice;
    }

    private static void Set(Label? label, string key)
    {
        if (label != null) label.Text = VQ_Lang.GetText(key);
    }

    public void UpdateMarkChk()
    {
        for (int i = 1; i <= chkObjs.Length; i++) chkObjs[i - 1]?.SetActive(i == markNo);
    }

    public void UpdateIsJoin() => isJoinImg?.GameObject.SetActive(isJoin);

    public void UpdateIsAutoJoin() => isAutoJoinImg?.GameObject.SetActive(isAutoJoin);

    /// <summary>A mark needs its configuration row, and an "LV" mark the guild's level; others are ignored without a word.</summary>
    public void OnClickMarkBtn(int markNo)
    {
        var d = VQ_Data.Instance;
        if (d == null || !d.cfgGuildMarks.TryGetValue(markNo, out var row)) return;
        if (row.type == "LV" && (d.csGuild?.lv ?? 1) < row.cond) return;
        this.markNo = markNo;
        UpdateMarkChk();
    }

    public void OnClickIsJoinBtn()
    {
        isJoin = !isJoin;
        UpdateIsJoin();
    }

    public void OnClickIsAutoJoinBtn()
    {
        isAutoJoin = !isAutoJoin;
        if (isAutoJoin && !isJoin)
        {
            isJoin = true;
            UpdateIsJoin();
        }
        UpdateIsAutoJoin();
    }

    /// <summary>Digits the wave condition input takes: those of the highest condition the server accepts.</summary>
    public static readonly int WaveCondDigits = CommandBounds.GuildWaveCondMax.ToString(CultureInfo.InvariantCulture).Length;

    /// <summary>
    /// The wave condition to send: the typed whole number when it is positive, held to the highest
    /// condition the server accepts (written back), else the stored one (written back).
    /// </summary>
    public void OnClickEditBtn()
    {
        var text = waveCondInputField?.Text ?? "";
        if (text.Length == 0 || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v <= 0)
        {
            if (waveCondInputField != null) waveCondInputField.Text = waveCond.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            waveCond = Math.Min(v, CommandBounds.GuildWaveCondMax);
            if (v != waveCond && waveCondInputField != null) waveCondInputField.Text = waveCond.ToString(CultureInfo.InvariantCulture);
        }
        ReqEditGuild();
    }

    public void ReqEditGuild() =>
        NetController.Instance?.ReqEditGuild(noticeInputField?.Text ?? "", markNo, waveCond, isJoin, isAutoJoin);

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
    }
}
