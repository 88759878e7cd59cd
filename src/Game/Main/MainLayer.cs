using brenvok;
using Engine.Platform;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The main screen, at the bottom of the stack for the whole run; the screen manager keeps it in
/// <c>csMainLayer</c>. This file holds its widgets and its life cycle: creation, the game start, the badge
/// and clock routines, the daily boards, leaving and coming back.
/// </summary>
public partial class MainLayer : Behaviour
{
    /// <summary>The wave-clear banner's whole sequence, in seconds: the pause between two waves.</summary>
    public const float ClearBannerTime = 1.5f;

    /// <summary>Away for this long (device seconds) and the game starts over on return.</summary>
    public const int RestartAfterSeconds = 600;

    public RectTransform? rectTr;
    public UIAction? csUIAction;
    public HeroBtns? csHeroBtns;
    public LvUp? csAllLvUp;
    public Image? godIconThumb;
    public GameObject? topObj, leftObj, rightObj;
    public GameObject? godSkillFrame;
    public GameObject? godSkillCollider;
    public GameObject?[] godBtnObj = new GameObject?[3];
    public GameObject? AllUpBtn;
    public GameObject? waveFrame;
    public Label? waveText, waveText2, newRecordText;
    public RectTransform? waveText2RectTr;
    public GameObject? normalChallengeBtn, bossChallengeBtn, bossGiveUpBtn;
    public GameObject? hpGageFrame;
    public RectTransform? hpGageTr;
    public Label? hpGageText;
    public GameObject? timeGageFrame;
    public RectTransform? timeGageTr;
    public Label? timeGageText;
    public Image? waveTitleRibbon;
    public Label? waveTitleText, bonusWaveText, monsterAtkText;
    public GameObject? autoTryObj;
    public Transform? GoalDiaBtn;
    public Button? GoalDiaButton;
    public Label? GoalDiaText;
    public GameObject?[] attrObj = new GameObject?[6];
    public Label?[] uiWaveText = [];
    public GameObject? pvpFrame, enemyHpGageFrame;
    public RectTransform? enemyHpGageTr;
    public Label? enemyHpGageText, enemyNickText;
    public Image? enemyGodIcon, enemyTierIcon;
    public Label? enemyScoreText;
    public GameObject? myHpGageFrame;
    public RectTransform? myHpGageTr;
    public Label? myNickText;
    public Image? myGodIcon, myTierIcon;
    public Label? myScoreText, myHpGageText, pvpTimeText, pvpSurrenText;
    public RectTransform? clearTextRectTr;
    public RectTransform? goldRectTr, diaRectTr;
    public Label? goldText, diaText;
    public Label? nicknameText;
    public GameObject? guildFrame;
    public Image? guildMarkImg;
    public Label? guildNameText;
    public Label? serverTimeText;
    public Label? maintenanceText;
    public GameObject? noticeBadge, postBadge, achieveBadge, questBadge;
    public HeroSkillUI?[] csHeroSkillUI = new HeroSkillUI?[5];
    /// <summary>The god's touch commander of the battle.</summary>
    public Commander? csCommander;
    public Button? goldBuffBtn;
    public GameObject? goldBuffOffPanel, goldBuffOnPanel;
    public Label? goldBuffTimeText;
    public Image? goldIconBg;
    public Label? goldDoubleText;
    public Tween? goldIconBgSeq;
    public GameObject? goldBuffCoolPanel;
    public Label? goldBuffCoolText;
    public Button? autoBuffBtn;
    public GameObject? autoBuffOffPanel, autoBuffOnPanel;
    public Label? autoBuffTimeText, autoText;
    public GameObject? autoBuffCoolPanel;
    public Label? autoCoolText;
    public Image? autoDismantleBtn;
    public Label? autoDismantleText;
    public Image? lvUpToggleBtn;
    public int lvUpMultiValue = 1;
    public Label? autoLevelUpText;
    public GameObject? autoHelperBtn;
    public GameObject? eventShopBtn, dropRateEventBtn;
    public GameObject? hotTimeBtn;
    public Label? hotTimeText;
    public Label? dragonRaidFactorText, weekEventText;
    public Vector2 screenSize;
    /// <summary>The boost the last "cad" reply granted: "DoubleGold", "AutoSkill" or "FreeDia"; empty at start.</summary>
    public string pendingRewardType = "";

    /// <summary>The caption of the multiplier toggle.</summary>
    public Label? lvUpToggleText;

    private Routine? _badgeRoutine, _clockRoutine;
    private readonly List<Tween> _loops = new();
    private bool _started;
    private VQ_Data? _state;

    private static VQ_Data? Data => VQ_Data.Instance;
    private IPreferenceStore Prefs => Host.Platform.Prefs;

    protected override void Awake()
    {
        rectTr ??= Transform as RectTransform;
        csUIAction ??= GetComponent<UIAction>();
        if (rectTr != null) screenSize = new Vector2(rectTr.Size.X * rectTr.LocalScale.X, rectTr.Size.Y * rectTr.LocalScale.Y);

        // The desktop has no notch: its safe area starts at 0, so the groups stay where the template put them.
        const float safeAreaY = 0f;
        foreach (var group in new[] { topObj, leftObj, rightObj })
            if (group != null) group.Transform.LocalPosition -= new Vector3(0, safeAreaY, 0);

        if (pvpSurrenText != null) pvpSurrenText.Text = VQ_Lang.GetText("uiCommonSurren");
        if (newRecordText != null) newRecordText.Text = VQ_Lang.GetText("UICommonNewRecord");
        if (GoalDiaText != null) GoalDiaText.Text = Util.SafeFormat(VQ_Lang.GetText("uiCommonGoal"), Data?.goalWave ?? 9999);
        for (var k = 0; k < uiWaveText.Length; k++)
            if (uiWaveText[k] is { } t) t.Text = Util.SafeFormat(VQ_Lang.GetText("uiWave{0}".Replace("{0}", (k + 1).ToString(CultureInfo.InvariantCulture))), k + 1);

        godSkillCollider?.SetActive(false);
        csHeroBtns?.GameObject.SetActive(false);
        achieveBadge?.SetActive(false);
        postBadge?.SetActive(false);

        eventShopBtn?.SetActive(GameEvent.IsEnableEvent("EVENT_SHOP"));
        dropRateEventBtn?.SetActive(GameEvent.IsEnableEvent("DROP_RATE_UP"));
        if (hotTimeText != null) hotTimeText.Text = VQ_Lang.GetText("uiCommonHotTime");
        hotTimeBtn?.SetActive(Data != null && GameUtil.IsHotTime());
        dragonRaidFactorText?.GameObject.SetActive(false);
        UpdateWeekEvent();

        lvUpMultiValue = Prefs.GetInt(StaticSet.KEY_LEVEL_UP_MULTI_VALUE, 1);
        Invoke(StartGame, 0.1f);
        LaunchTimes.MarkAfterFrame("main screen drawn");
    }

    // The badge refresh and the server clock run while the screen is shown and start again when a
    // side-mode sequence shows it again; at most one of each runs.
    protected override void OnEnable()
    {
        if (csUIAction != null)
        {
            csUIAction.OnActEnableEnd += OnActEnableEnd;
            csUIAction.OnActDisableEnd += OnActDisableEnd;
        }
        if (_badgeRoutine is not { IsRunning: true }) _badgeRoutine = StartRoutine(CoCheckBadge());
        if (_clockRoutine is not { IsRunning: true }) _clockRoutine = StartRoutine(UpdateServerTime());
    }

    protected override void OnDisable()
    {
        if (csUIAction != null)
        {
            csUIAction.OnActEnableEnd -= OnActEnableEnd;
            csUIAction.OnActDisableEnd -= OnActDisableEnd;
        }
        _badgeRoutine = null;
        _clockRoutine = null;
        SettleFlyIns();
    }

    protected override void OnDestroy()
    {
        foreach (var t in _loops) t.Kill();
        _loops.Clear();
        goldRepeat?.Cancel();
        autoRepeat?.Cancel();
    }

    public void OnActEnableEnd() { }
    public void OnActDisableEnd() { }

    /// <summary>The game start, 0.1 s after creation.</summary>
    public void StartGame()
    {
        if (_started || !IsAlive) return;
        _started = true;
        var data = Data;
        _state = data;

        UpdateGodIconThumb();
        UpdateNickname();
        UpdateGuild();
        UpdateGold();
        UpdateDia();
        UpdateGodSkills();
        UpdateDoubleGold();
        UpdateAutoSkill();
        UpdateLvUpToggleBtn();

        RepeatAutoDismantle();
        autoHelperBtn?.SetActive(true);
        UpdateAutoLevelUpUI();
        UpdateAutoTryUI();

        VQ_Layer.Instance?.csUIBtnLayer?.UpdateBadges();

        if (data != null && !GameUtil.IsSubContent())
        {
            if (csHeroBtns != null)
            {
                csHeroBtns.GameObject.SetActive(true);
                csHeroBtns.UpdateHeroThumImg();
                csHeroBtns.UpdateHeroLevelText();
                // Each owned hero's level-up button stands under it from the start, not from the first wave:
                // the first tutorial waits before that wave and points at one of them.
                UpdateAllHeroLvUpgold();
            }
            var controller = GameController.Instance;
            controller?.SetSelectedHero(1);
            if (data.PrefInfo.tutoMain <= 0)
            {
                controller?.Controller(GameStep.WavePause);
                TutorialLayer.Show(TutorialLayer.TutoName.MainLayer);
            }
            else controller?.Controller(GameStep.WaveReset);
        }

        VQ_Sound.Instance?.PlayBGMRandom();
        NetController.Instance?.ReqComebackGame();
        if (!(Host.Platform.Kind == PlatformKind.IOS && Util.ChkReviewToIOS(Prefs.GetString("reviewVer"), StaticSet.APP_VERSION)))
            Invoke(CheckNoticeDate, 0.3f);
        NetController.Instance?.ReqGetPostList();

        Blink(goldDoubleText, 0.3f, 0.5f);
        Blink(autoText, 0.3f, 0.5f);
        Blink(maintenanceText, 0.2f, 0.6f);
        Blink(autoLevelUpText, 0.2f, 0.6f);
        Sway(normalChallengeBtn);
        Sway(bossChallengeBtn);
        Sway(autoTryObj);

        if (VQ_Res.Instance is { } res && res.GetUIPrefab("CharacterModelCanvas") is { } canvas)
            res.characterModelHelper = canvas.GetComponentInChildren<CharacterModelHelper>(true);
        LaunchTimes.MarkAfterFrame("game started");
    }

    /// <summary>An endless blink: hidden at once, shown after <paramref name="off"/>, held for <paramref name="on"/>.</summary>
    private void Blink(Label? label, float off, float on)
    {
        if (label == null) return;
        var seq = Tween.Sequence();
        seq.AppendCallback(() => { if (label.IsAlive) SetAlpha(label, 0f); })
            .AppendInterval(off)
            .AppendCallback(() => { if (label.IsAlive) SetAlpha(label, 1f); })
            .AppendInterval(on);
        seq.SetLoops(-1).SetTarget(label);
        _loops.Add(seq);
    }

    internal static void SetAlpha(Graphic g, float a) { var c = g.Color; g.Color = new Color(c.R, c.G, c.B, a); }

    /// <summary>An endless sway: local x to 10 and back in 0.5 s each, then a 0.6 s rest.</summary>
    private void Sway(GameObject? go)
    {
        if (go == null) return;
        var tr = go.Transform;
        var baseX = tr.LocalPosition.X;
        var seq = Tween.Sequence();
        seq.Append(tr.TweenLocalMoveX(baseX + 10f, 0.5f))
            .Append(tr.TweenLocalMoveX(baseX, 0.5f))
            .AppendInterval(0.6f);
        seq.SetLoops(-1).SetTarget(go);
        _loops.Add(seq);
    }

    /// <summary>Every 10 s: the achievement and quest badges and the automation indicators.</summary>
    public IEnumerator CoCheckBadge()
    {
        while (true)
        {
            UpdateAchieveBadge();
            UpdateQuestBadge();
            autoHelperBtn?.SetActive(true);
            UpdateAutoLevelUpUI();
            UpdateAutoTryUI();
            yield return BadgeWait;
        }
    }

    // immutable, so shared by every pass of the screen's loops
    private static readonly WaitSeconds BadgeWait = new(10f), ClockWait = new(1f);

    /// <summary>The server clock, once a second while the screen is shown.</summary>
    public IEnumerator UpdateServerTime()
    {
        long shown = long.MinValue;
        while (GameObject.ActiveInHierarchy)
        {
            var data = Data;
            if (serverTimeText != null && data != null && data.serverTime != shown)
            {
                shown = data.serverTime;
                var t = Util.ConvertLocalTime(data.serverTime, data.serverResion);
                serverTimeText.Text = "GAME TIME\n" + t.ToString("yy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            }
            yield return ClockWait;
        }
    }

    /// <summary>The attendance and notice boards open by themselves once a device day.</summary>
    public void CheckNoticeDate()
    {
        var today = Host.Platform.Clock.GetLocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (Prefs.GetString(StaticSet.KEY_DATE_NOTICE) == today) return;
        var layers = VQ_Layer.Instance;
        if (layers == null) return;
        layers.PushLayer(UIName.AttendLayer);
        layers.PushLayer(UIName.NoticeLayer);
        Prefs.SetString(StaticSet.KEY_DATE_NOTICE, today);
    }

    private bool _homeHeld;

    // Android's Home and Menu keys: the leave procedure runs once per press, not once per frame held.
    protected override void Update()
    {
        if (Host.Platform.Kind != PlatformKind.Android) return;
        var held = Host.Input.GetKey(Key.Home) || Host.Input.GetKey(Key.Menu);
        if (held && !_homeHeld) AppDownProcess();
        _homeHeld = held;
    }

    /// <summary>Leaving: the leave times, the saved state, the gold and hero levels reported, and the return notification.</summary>
    public void AppDownProcess()
    {
        var now = Host.Platform.Clock.GetUtcNow().ToUnixTimeSeconds();
        Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE_CLIENT, (int)now);
        // While the application quits the managers no longer answer by name; the screen kept its own.
        var data = Data ?? _state;
        Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)(data?.serverTime ?? 0));
        Prefs.Save();
        if (data == null) return;
        data.SaveData();
        // Gold and the levels bought since the last wave clear live only here until they are reported.
        NetController.Instance?.ReqSaveProgress();
        var amount = FormulaController.CalcGoldPerWave(data.Wave) * 360;
        var text = Util.SafeFormat(VQ_Lang.GetText("pushGold"), Util.ConvertUnitFromNumForDamage(amount));
        var id = VQ_LocalPush.SetLocalPushAndroid(21600, VQ_Lang.GetText("appName"), text);
        Prefs.SetInt("localPushId_ReturnGold", id);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            AppDownProcess();
            Host.Clock.TimeScale = 0f;
            return;
        }
        VQ_Res.Instance?.SetCameraCullingMask();
        Host.Clock.TimeScale = 1f;
        var leave = Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE_CLIENT, 0);
        if (leave == 0) return;
        var away = (int)Host.Platform.Clock.GetUtcNow().ToUnixTimeSeconds() - leave;
        if (away >= RestartAfterSeconds)
        {
            Util.RestartApp();
            return;
        }
        NetController.Instance?.ReqComebackGame();
    }

    // Closing the window is the desktop's way of leaving: the leave times and the saved state are kept once.
    protected override void OnApplicationQuit() => AppDownProcess();

    /// <summary>After "cbg": offers the gold of the time away when it was five minutes or more.</summary>
    public void CheckComebackGold(int epCnt)
    {
        var data = Data;
        if (data == null) return;
        var leave = Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE, 0);
        if (leave == 0) return;
        var minutes = (int)MathF.Floor((float)(data.serverTime - leave) / 60f);
        if (minutes < 5) return;
        minutes = Math.Min(minutes, 21600);
        var gold = FormulaController.CalcGoldPerWave(data.Wave) * minutes;
        var screen = VQ_Layer.Instance?.PushLayer(UIName.ComebackGoldLayer).GetComponent<ComebackGoldLayer>();
        screen?.UpdateUI(gold, epCnt, minutes);
        // The absence is paid once: the next comeback counts from now.
        Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)data.serverTime);
        Prefs.Save();
    }

    /// <summary>Covers the running battle with the screen saver, above every screen.</summary>
    public void OnClickScreenSaverBtn()
    {
        UiKit.Click();
        var saver = VQ_Res.Instance?.GetUIPrefab("ScreenSaverLayer");
        if (saver == null) return;
        var canvas = saver.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = 1000;
        if (Data is { } data) data.screenSaverMode = true;
        VQ_Res.Instance?.SetCameraCullingMask();
    }
}
