using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Main;

// The header (god, nickname, guild), the menu buttons, the badges, the maintenance notice and the
// automation indicators.
public partial class MainLayer
{
    public void UpdateGodIconThumb()
    {
        if (godIconThumb == null || Data?.csGod is not { } god) return;
        if (VQ_Res.Instance?.GetGodIconThumSprite(god.icon) is { } sprite) godIconThumb.Sprite = sprite;
        godIconThumb.Color = Color.White;
    }

    public void UpdateNickname() => nicknameText?.SetPlainText(Data?.Nickname ?? "");

    public void UpdateGuild()
    {
        var guild = Data?.csGuild;
        if (guild == null || guild.no <= 0)
        {
            guildFrame?.SetActive(false);
            return;
        }
        guildFrame?.SetActive(true);
        if (guildMarkImg != null && VQ_Res.Instance?.GetThumGuildIcon(guild.mark) is { } mark) guildMarkImg.Sprite = mark;
        guildNameText?.SetPlainText(guild.name);
    }

    public void UpdateAchieveBadge()
    {
        if (Data is not { } data) return;
        var on = false;
        foreach (var a in data.achieves.Values)
            if (!a.IsAllClear() && a.cnt >= a.GetMaxCnt()) { on = true; break; }
        achieveBadge?.SetActive(on);
    }

    public void UpdateQuestBadge()
    {
        if (Data is not { } data) return;
        var on = false;
        foreach (var q in data.quests.Values)
            if (!q.isReward && q.cnt >= q.cfgQuest.limitVal) { on = true; break; }
        questBadge?.SetActive(on);
    }

    public void UpdatePostBadge() => postBadge?.SetActive(Data is { PostCnt: > 0 });

    public void UpdateNoticeBadge(int ntcIdx) =>
        noticeBadge?.SetActive(Prefs.GetInt(StaticSet.KEY_LAST_NOTICE_ID, 0) < ntcIdx);

    public void UpdateMaintenanceText(bool onOff) => maintenanceText?.GameObject.SetActive(onOff);

    public void RepeatAutoDismantle()
    {
        var on = Data != null && GameUtil.IsAutoDismantle();
        if (autoDismantleText != null) autoDismantleText.Text = on ? "ON" : "OFF";
        if (autoDismantleBtn != null && VQ_Res.Instance?.GetUISprite(on ? "icon_hammer_red" : "icon_hammer") is { } sprite)
            autoDismantleBtn.Sprite = sprite;
    }

    public void UpdateAutoLevelUpUI() =>
        autoLevelUpText?.GameObject.SetActive(Data != null && GameUtil.IsAutoLevelUp() && !GameUtil.IsSubContent());

    public void UpdateAutoTryUI() =>
        autoTryObj?.SetActive(Data != null && GameUtil.IsAutoTry() && !GameUtil.IsSubContent());

    /// <summary>Both automation indicators, as the switches and the mode stand now.</summary>
    public void UpdateAutomationUI()
    {
        UpdateAutoTryUI();
        UpdateAutoLevelUpUI();
    }

    /// <summary>Menus stay shut while a side battle runs: a red toast, and true.</summary>
    private static bool RefuseInSideMode()
    {
        if (Data == null || !GameUtil.IsSubContent()) return false;
        ToastLayer.Show(VQ_Lang.GetText("uiServerMsg45"), Color.Red);
        return true;
    }

    private static void OpenMenu(UIName screen)
    {
        UiKit.Click();
        if (RefuseInSideMode()) return;
        VQ_Layer.Instance?.PushLayer(screen);
    }

    public void OnClickGodThumBtn() => OpenMenu(UIName.GodInfoLayer);
    public void OnClickOptionBtn() => OpenMenu(UIName.OptionLayer);
    public void OnClickPostBtn() => OpenMenu(UIName.PostLayer);
    public void OnClickAchievementBtn() => OpenMenu(UIName.AchievementLayer);
    public void OnClickQuestBtn() => OpenMenu(UIName.QuestLayer);
    public void OnClickLeaderboardBtn() => OpenMenu(UIName.WaveRankLayer);
    public void OnClickAttendBtn() => OpenMenu(UIName.AttendLayer);
    public void OnClickNoticeBtn() => OpenMenu(UIName.NoticeLayer);
    public void OnClickAutoDismantleBtn() => OpenMenu(UIName.AutoDismantleLayer);
    public void OnClickAutoHelperBtn() => OpenMenu(UIName.AutoHelperLayer);
    public void OnClickEventShopBtn() => OpenMenu(UIName.EventShopLayer);

    /// <summary>
    /// The drop-rate event's page. The link comes from server data, so it opens only as an absolute
    /// http(s) address; a refused link opens nothing (the community page is for events without one).
    /// </summary>
    public void OnClickDropRateEventBtn()
    {
        var ev = GameEvent.GetEvent("DROP_RATE_UP");
        if (!ev.IsEnableDate()) return;
        var url = string.IsNullOrEmpty(ev.url) ? StaticSet.NAVER_CAFE_URL : ev.url;
        if (!Links.Open(url)) Log.Warning("[MainLayer] the event link was refused: not an absolute http(s) address");
    }

    /// <summary>Opens the nickname screen (kept for test builds; the main screen carries no button for it).</summary>
    public void OnClickTestBtn() => VQ_Layer.Instance?.PushLayer(UIName.NicknameLayer);
}
