using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

// The double-gold and auto-skill boosts, the boost grant after "cad", the goal reward and the hot time.
public partial class MainLayer
{
    private RepeatingCall? goldRepeat, autoRepeat;

    /// <summary>The goals whose reward message is the larger one.</summary>
    private static readonly int[] BigGoals = [90, 300, 600, 900, 1200, 1500, 1800, 2400, 3000, 3600, 4200];

    public void UpdateDoubleGold()
    {
        goldRepeat?.Cancel();
        RepeatUpdateDoubleGold();
        goldRepeat = InvokeRepeating(RepeatUpdateDoubleGold, 0f, 1f);
        if (Data != null && GameUtil.IsGoldBuff() && goldIconBg != null)
        {
            goldIconBgSeq?.Kill();
            goldIconBg.GameObject.SetActive(true);
            var seq = Tween.Sequence();
            seq.Append(goldIconBg.TweenFade(0.3f, 0.5f)).Append(goldIconBg.TweenFade(1f, 0.5f));
            seq.SetLoops(-1).SetTarget(goldIconBg);
            goldIconBgSeq = seq;
        }
    }

    public void RepeatUpdateDoubleGold()
    {
        if (Data == null) return;
        if (GameUtil.IsGoldBuff())
        {
            ShowBoost(goldBuffBtn, goldBuffOffPanel, goldBuffOnPanel, goldBuffCoolPanel, true, false, true, false);
            if (goldBuffTimeText != null) goldBuffTimeText.Text = Util.ConvertSecondToString3(GameUtil.GetRemainTimeGoldBuff());
            return;
        }
        if (GameUtil.IsGoldBuffCoolTime())
        {
            ShowBoost(goldBuffBtn, goldBuffOffPanel, goldBuffOnPanel, goldBuffCoolPanel, false, true, false, true);
            if (goldBuffCoolText != null) goldBuffCoolText.Text = Util.ConvertSecondToString3(GameUtil.GetCoolTimeGoldBuff());
        }
        else ShowBoost(goldBuffBtn, goldBuffOffPanel, goldBuffOnPanel, goldBuffCoolPanel, true, true, false, false);
        StopGoldPulse();
    }

    private void StopGoldPulse()
    {
        if (goldIconBg != null)
        {
            goldIconBg.GameObject.SetActive(false);
            SetAlpha(goldIconBg, 1f);
        }
        goldIconBgSeq?.Kill();
        goldIconBgSeq = null;
    }

    // While a boost cools down its name stays under the button and the time left shows on the dark cover,
    // so the button never reads as an empty square.
    private static void ShowBoost(Button? btn, GameObject? off, GameObject? on, GameObject? cool, bool enabled, bool showOff, bool showOn, bool showCool)
    {
        if (btn != null) btn.Interactable = enabled;
        off?.SetActive(showOff);
        on?.SetActive(showOn);
        cool?.SetActive(showCool);
    }

    public void UpdateAutoSkill()
    {
        autoRepeat?.Cancel();
        autoRepeat = null;
        RepeatUpdateAutoSkill();
        // a ready button would cancel the repetition at its first call anyway
        if (!_autoReady) autoRepeat = InvokeRepeating(RepeatUpdateAutoSkill, 0f, 1f);
    }

    private bool _autoReady;

    public void RepeatUpdateAutoSkill()
    {
        if (Data == null) return;
        _autoReady = false;
        if (GameUtil.IsAutoBuff())
        {
            ShowBoost(autoBuffBtn, autoBuffOffPanel, autoBuffOnPanel, autoBuffCoolPanel, true, false, true, false);
            if (autoBuffTimeText != null) autoBuffTimeText.Text = Util.ConvertSecondToString3(GameUtil.GetRemainTimeAutoSkill());
        }
        else if (GameUtil.IsAutoBuffCoolTime())
        {
            ShowBoost(autoBuffBtn, autoBuffOffPanel, autoBuffOnPanel, autoBuffCoolPanel, false, true, false, true);
            if (autoCoolText != null) autoCoolText.Text = Util.ConvertSecondToString3(GameUtil.GetCoolTimeAutoSkill());
        }
        else
        {
            ShowBoost(autoBuffBtn, autoBuffOffPanel, autoBuffOnPanel, autoBuffCoolPanel, true, true, false, false);
            // ready: nothing left to count down until the next grant
            _autoReady = true;
            autoRepeat?.Cancel();
        }
    }

    /// <summary>Whether the auto-skill button is still refreshed once a second.</summary>
    public bool IsAutoSkillRefreshing => autoRepeat is { IsPending: true };

    /// <summary>Whether the double-gold button is still refreshed once a second.</summary>
    public bool IsDoubleGoldRefreshing => goldRepeat is { IsPending: true };

    public void OnClickGoldBuffBtn() => OpenBoost(AdBuffLayer.AdType.DoubleGold);

    public void OnClickAutoBuffBtn() => OpenBoost(AdBuffLayer.AdType.AutoSkill);

    private static void OpenBoost(AdBuffLayer.AdType type)
    {
        UiKit.Click();
        if (RefuseInSideMode()) return;
        VQ_Layer.Instance?.PushLayer(UIName.AdBuffLayer).GetComponent<AdBuffLayer>()?.SetAdType(type);
    }

    /// <summary>
    /// Takes the pending boost 0.1 s from now with "shad". The kind is read now, not when the request
    /// leaves, so a second grant arriving in between cannot turn this one into the other boost.
    /// </summary>
    public void AdReward()
    {
        var code = AdTypeOf(pendingRewardType);
        Invoke(() => CoAdRewardDelay(code), 0.1f);
    }

    /// <summary>The request's "adType" for a pending kind; empty for anything else.</summary>
    public static string AdTypeOf(string rewardType) => rewardType switch
    {
        NetController.AdKindDoubleGold => "gold",
        NetController.AdKindAutoSkill => "god",
        NetController.AdKindFreeDia => "freeDia",
        _ => "",
    };

    /// <summary>Sends the boost request; an unknown kind sends nothing.</summary>
    public void CoAdRewardDelay(string adType)
    {
        if (adType.Length == 0) return;
        NetController.Instance?.ReqShowAd(adType);
    }

    public void UpdateGoalDiaText()
    {
        if (Data is not { } data) return;
        if (GoalDiaText != null) GoalDiaText.Text = Util.SafeFormat(VQ_Lang.GetText("uiCommonGoal"), data.goalWave);
        var enabled = data.goalWave < data.BestWave;
        if (GoalDiaButton != null)
        {
            GoalDiaButton.Interactable = enabled;
            if (GoalDiaButton.GetComponent<Image>() is { } img) img.Grey = !enabled;
        }
    }

    /// <summary>The goal's reward message key and its two arguments.</summary>
    public static (string key, int goal, int tenth) GoalMessage(int goalWave) =>
        (Array.IndexOf(BigGoals, goalWave) >= 0 ? "uiCommonGoalMsg2" : "uiCommonGoalMsg", goalWave, goalWave / 10);

    public void OnClickGoalDiaBtn()
    {
        if (Data is not { } data) return;
        if (data.goalWave >= data.BestWave)
        {
            AlertLayer.Show(VQ_Lang.GetText("uiServerMsg66"));
            return;
        }
        var (key, goal, tenth) = GoalMessage(data.goalWave);
        AlertLayer.Show(0, (int)AlertType.ConfirmOnly, Util.SafeFormat(VQ_Lang.GetText(key), goal, tenth), "", result =>
        {
            if (result == 1) NetController.Instance?.ReqGetGoalDia();
        });
    }

    public void OnClickHotTimeBtn()
    {
        if (Data is not { } data) return;
        string T(int i, bool end)
        {
            var arr = end ? data.hotEndTime : data.hotStartTime;
            var v = arr != null && i < arr.Length ? arr[i] : 0;
            return Util.ConvertLocalTime(v, data.serverResion).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        }
        AlertLayer.Show(Util.SafeFormat(VQ_Lang.GetText("uiCommonHotTimeContent"), T(0, false), T(0, true), T(1, false), T(1, true)));
    }
}
