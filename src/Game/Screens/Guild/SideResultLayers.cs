using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>
/// What the four side-battle result screens share: the result side and the damage meter side that flip,
/// the reward credited as soon as the screen fills itself (the count-up is only a display), the idle
/// routine that confirms after about six seconds, and the one confirm that leads back to the endless waves.
/// </summary>
public abstract class SideResultLayer : Behaviour
{
    public const float CountStep = 0.1f, FlipTime = 0.4f, IdleLimit = 5f;

    public UIAction? csUIAction;
    public Label? titleText;
    public GameObject? resultFrame;
    public Label? confirmBtnText, damageMeterText;
    public Label? baseDPText, subDPText;
    public Image? gauge;
    public GameObject? meterFrame;
    public DamageMeterPanel? csMeter;
    public JsonObject? jsonData;
    public int baseDP, subDP, finalBaseDP, finalSubDP;
    public float closeDt;
    /// <summary>True until the screen has been confirmed: it confirms once.</summary>
    public bool isClose = true;
    public Routine? ChkCloseCoroutine;

    private RepeatingCall? _countUp;
    private float _gaugeWidth = -1;

    /// <summary>The side mode this screen ends.</summary>
    public abstract GameMode Mode { get; }

    /// <summary>The mode the meter panel is filled for (the panel treats the three monster fights alike).</summary>
    protected virtual GameMode MeterMode => GameMode.DragonRaid;

    /// <summary>Whether the flip buttons count as interaction for the idle routine.</summary>
    protected virtual bool FlipResetsIdle => false;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (gauge?.Transform is RectTransform rt) _gaugeWidth = rt.Size.X;
        SetText(confirmBtnText, "uiCommonConfirm");
        SetText(damageMeterText, "uiDamageMeter");
        SetTexts();
    }

    /// <summary>The screen's own fixed texts and the line it hides until the result shows it.</summary>
    protected abstract void SetTexts();

    protected static void SetText(Label? label, string key)
    {
        if (label != null) label.Text = VQ_Lang.GetText(key);
    }

    protected override void OnEnable() => ChkClose();

    protected override void OnDisable()
    {
        if (ChkCloseCoroutine != null) StopRoutine(ChkCloseCoroutine);
        ChkCloseCoroutine = null;
    }

    protected override void OnDestroy() => _countUp?.Cancel();

    public void SetJsonData(JsonObject root)
    {
        jsonData = root["res"] as JsonObject ?? new JsonObject();
        UpdateUI();
    }

    /// <summary>Fills the result side and credits the reward.</summary>
    public abstract void UpdateUI();

    // ---- reading the close reply: a missing or malformed value counts as absent ----

    protected int Int(string key, int fallback = 0) => IntOf(jsonData, key, fallback);

    protected static int IntOf(JsonObject? o, string key, int fallback = 0)
    {
        int v = fallback;
        if (o == null) return v;
        try { JsonRead.TryInt(o, key, ref v); }
        catch (JsonDataException) { v = fallback; }
        return v;
    }

    protected double Double(string key)
    {
        double v = 0;
        if (jsonData == null) return v;
        try { JsonRead.TryDouble(jsonData, key, ref v); }
        catch (JsonDataException) { v = 0; }
        return v;
    }

    protected JsonObject? RankInfo => jsonData?["rankInfo"] as JsonObject;

    /// <summary>Tier icon and name, and the rank text by the one rank rule of the rank displays.</summary>
    protected static void SetRank(Image? tierIcon, Label? tierText, Label? rankText, JsonObject? rankInfo)
    {
        int tier = IntOf(rankInfo, "tier", GuildRanks.UnrankedTier);
        GuildRanks.SetTierIcon(tierIcon, tier, false);
        if (tierText != null) tierText.Text = GuildRanks.TierName(tier);
        if (rankText != null)
        {
            int? rank = rankInfo != null && JsonRead.Has(rankInfo, "rank") ? IntOf(rankInfo, "rank") : null;
            double percent = 0;
            if (rankInfo != null)
            {
                try { JsonRead.TryDouble(rankInfo, "percent", ref percent); }
                catch (JsonDataException) { percent = 0; }
            }
            rankText.Text = GuildRanks.RankText(rank, percent);
        }
    }

    /// <summary>"HP n%" and the bar's width as that share of its template width.</summary>
    protected void SetHp(Label? hpText, double hp)
    {
        if (hpText != null) hpText.Text = string.Format(CultureInfo.InvariantCulture, "HP {0:0.##}%", hp);
        if (gauge?.Transform is RectTransform rt && _gaugeWidth >= 0)
            rt.Size = new Vector2(_gaugeWidth * (float)Math.Clamp(hp / 100.0, 0, 1), rt.Size.Y);
    }

    /// <summary>Takes the dragon points of the reply into the player state, at once, and starts their count-up.</summary>
    protected void CreditDragonPoints()
    {
        finalBaseDP = Math.Max(0, Int("baseDP"));
        finalSubDP = Math.Max(0, Int("subDP"));
        if (VQ_Data.Instance is { } d)
        {
            long sum = (long)d.DragonPoint + finalBaseDP + finalSubDP;
            d.DragonPoint = (int)Math.Min(sum, int.MaxValue);
        }
        _countUp?.Cancel();
        _countUp = InvokeRepeating(UpdateDP, 0f, CountStep);
    }

    /// <summary>One count-up step: each number rises by one until it reaches its amount; then the repetition ends.</summary>
    public void UpdateDP()
    {
        bool changed = Step(ref baseDP, finalBaseDP, baseDPText);
        changed |= Step(ref subDP, finalSubDP, subDPText);
        if (!changed)
        {
            _countUp?.Cancel();
            _countUp = null;
        }
    }

    private static bool Step(ref int shown, int final, Label? text)
    {
        shown++;
        if (shown > final) return false;
        SetCount(text, shown);
        return true;
    }

    /// <summary>A number whose box is as wide as its text, so what stands to its right follows it.</summary>
    protected static void SetCount(Label? text, int value)
    {
        if (text == null) return;
        text.Text = value.ToString(CultureInfo.InvariantCulture);
        if (text.Transform is RectTransform rt) rt.Size = new Vector2(text.PreferredWidth, rt.Size.Y);
    }

    /// <summary>Whether the count-up is still running.</summary>
    public bool IsCounting => _countUp != null;

    /// <summary>The blinking line: off at once, 0.25 s, on at once, 0.5 s, three times.</summary>
    protected void Blink(Label? line)
    {
        if (line == null) return;
        line.GameObject.SetActive(true);
        StartRoutine(BlinkRoutine(line));
    }

    private static IEnumerator BlinkRoutine(Label line)
    {
        for (int i = 0; i < 3; i++)
        {
            SetAlpha(line, 0f);
            yield return Util.WaitForSeconds(0.25f);
            SetAlpha(line, 1f);
            yield return Util.WaitForSeconds(0.5f);
        }
    }

    private static void SetAlpha(Label line, float a)
    {
        if (!line.IsAlive) return;
        var c = line.Color;
        line.Color = new Color(c.R, c.G, c.B, a);
    }

    // ---- the idle routine ----

    /// <summary>Starts counting idle seconds, unless a count already runs.</summary>
    public void ChkClose()
    {
        if (ChkCloseCoroutine is { IsRunning: true }) return;
        closeDt = 0;
        isClose = true;
        ChkCloseCoroutine = StartRoutine(IdleRoutine());
    }

    /// <summary>Whether this second counts as idle (the player fight screen stands still under a profile).</summary>
    protected virtual bool CountsIdle => true;

    private IEnumerator IdleRoutine()
    {
        while (true)
        {
            yield return Util.WaitForSeconds(1f);
            if (CountsIdle) closeDt += 1;
            if (closeDt > IdleLimit)
            {
                ChkCloseCoroutine = null;
                OnClickConfirmBtn();
                yield break;
            }
        }
    }

    /// <summary>The meter side's list was scrolled: interaction, the idle count starts over.</summary>
    public void OnValueChanged(Vector2 position) => closeDt = 0;

    // ---- the two sides ----

    public void OnClickMeterBtn()
    {
        if (FlipResetsIdle) closeDt = 0;
        UIAction.ActFlip(resultFrame, meterFrame, FlipTime);
        if (csMeter == null) return;
        csMeter.InitData(MeterMode, VQ_Data.Instance?.Nickname ?? "", VQ_Data.Instance?.csEnemyGod?.enemeyNick ?? "");
        csMeter.UpdateUI();
    }

    public void OnClickResultBtn()
    {
        if (FlipResetsIdle) closeDt = 0;
        UIAction.ActFlip(meterFrame, resultFrame, FlipTime);
    }

    // ---- confirming ----

    /// <summary>Closes the screen and lets the battle return to the endless mode it left; only the first call acts.</summary>
    public void OnClickConfirmBtn()
    {
        if (!isClose) return;
        isClose = false;
        UiKit.Click();
        BeforePop();
        VQ_Layer.Instance?.PopLayer(false, false);
        if (VQ_Data.Instance is { } d)
        {
            d.returnWaveGameMode = Mode;
            d.gameMode = GameMode.ReturnWave;
        }
        GameController.Instance?.Controller(GameStep.WaveReset);
        AfterReturn(OpenScreens.Main);
        VQ_Sound.Instance?.PlayBGMRandom();
    }

    /// <summary>Runs before the screen is popped; the player fight screen closes a profile left open over it.</summary>
    protected virtual void BeforePop() { }

    /// <summary>What the main screen shows again once the side mode is over.</summary>
    protected virtual void AfterReturn(Main.MainLayer? main)
    {
        main?.UpdateAutoLevelUpUI();
        main?.UpdateAutoTryUI();
    }
}

/// <summary>The dragon raid's result: dragon level, tier and rank, the dragon's hit points left, dragon points and the level-up line.</summary>
public partial class RaidResultLayer : SideResultLayer
{
    public Image? tierIcon;
    public Label? tierText, rankText, lvText, hpText, DPTitleText, dragonLvUpText, baseDPSubjectText, subDPSubjectText;

    public override GameMode Mode => GameMode.DragonRaid;
    protected override bool FlipResetsIdle => true;

    protected override void SetTexts()
    {
        SetText(titleText, "uiRaidResultTItle");
        SetText(DPTitleText, "uiRaidResultPointSubject");
        SetText(baseDPSubjectText, "uiRaidResultBaseReward");
        SetText(subDPSubjectText, "uiRaidResultSubReward");
        SetText(dragonLvUpText, "uiRaidDragonLevelUp");
        dragonLvUpText?.GameObject.SetActive(false);
    }

    public override void UpdateUI()
    {
        if (lvText != null) lvText.Text = "DRAGON LV. " + Int("lv").ToString(CultureInfo.InvariantCulture);
        SetRank(tierIcon, tierText, rankText, RankInfo);
        var hp = Double("hp");
        SetHp(hpText, hp);
        CreditDragonPoints();
        // The dragon fell: the next fight meets the next level.
        if (hp == 0) Blink(dragonLvUpText);
    }
}

/// <summary>The daily dungeon's result: its level, hit points left, dragon points and the level-up line.</summary>
public partial class TodayResultLayer : SideResultLayer
{
    public Label? lvText, hpText, RewardTitleText, DPTitleText, lvUpText, baseDPSubjectText, subDPSubjectText;

    public override GameMode Mode => GameMode.Today;

    protected override void SetTexts()
    {
        SetText(titleText, "uiTodayResultTItle");
        SetText(RewardTitleText, "uiTodayResultReward");
        SetText(DPTitleText, "uiRaidResultPointSubject");
        SetText(baseDPSubjectText, "uiRaidResultBaseReward");
        SetText(subDPSubjectText, "uiRaidResultSubReward");
        SetText(lvUpText, "uiTodayLevelUp");
        lvUpText?.GameObject.SetActive(false);
    }

    public override void UpdateUI()
    {
        if (lvText != null) lvText.Text = "Today LV. " + Int("lv").ToString(CultureInfo.InvariantCulture);
        var hp = Double("hp");
        SetHp(hpText, hp);
        CreditDragonPoints();
        if (hp == 0) Blink(lvUpText);
    }
}

/// <summary>The player fight's result: tier, rank, score and its change, win, draw or lose, dragon points and the opponent.</summary>
public partial class PVPResultLayer : SideResultLayer
{
    public Image? tierIcon;
    public Label? tierText, rankText, winText, scoreText, baseDPSubjectText, subDPSubjectText, targetNickText, targetScoreText;
    public Image? targetGodIconImg, targetTierIcon;

    public static readonly Color Green = new(0f, 1f, 0f, 1f), Red = new(1f, 0f, 0f, 1f);

    public override GameMode Mode => GameMode.PVP_5VS5;
    protected override GameMode MeterMode => GameMode.PVP_5VS5;

    private static bool ProfileOpen => VQ_Layer.Instance?.GetLayer(UIName.UserInfoLayer) is { IsAlive: true };

    protected override bool CountsIdle => !ProfileOpen;

    protected override void SetTexts()
    {
        SetText(titleText, "uiPVPResultTitle");
        SetText(baseDPSubjectText, "uiRaidResultBaseReward");
        SetText(subDPSubjectText, "uiRaidResultSubReward");
        winText?.GameObject.SetActive(false);
    }

    /// <summary>The score change as shown: "+12", "0", "-8".</summary>
    public static string ScoreChange(int aScore) =>
        aScore > 0 ? "+" + aScore.ToString(CultureInfo.InvariantCulture) : aScore.ToString(CultureInfo.InvariantCulture);

    /// <summary>The result line's format and colour: no outcome an empty green line, 0 draw, 1 win, anything else lose.</summary>
    public static (string Format, Color Color) ResultLine(int? isw) => isw switch
    {
        null => ("", Green),
        0 => (VQ_Lang.GetText("uiPVPResultDraw"), Color.White),
        1 => (VQ_Lang.GetText("uiPVPResultWin"), Green),
        _ => (VQ_Lang.GetText("uiPVPResultLose"), Red),
    };

    public override void UpdateUI()
    {
        var rankInfo = RankInfo;
        SetRank(tierIcon, tierText, rankText, rankInfo);
        CreditDragonPoints();
        if (scoreText != null)
        {
            scoreText.RichText = true;
            scoreText.Text = "<color=white>SCORE:</color> " + IntOf(rankInfo, "score").ToString(CultureInfo.InvariantCulture);
        }
        int? isw = jsonData != null && JsonRead.Has(jsonData, "isw") ? Int("isw", -1) : null;
        var (format, color) = ResultLine(isw);
        if (winText != null)
        {
            winText.Text = FormatLine(format, ScoreChange(Int("aScore")));
            winText.Color = color;
        }
        Blink(winText);
        ShowOpponent();
    }

    private static string FormatLine(string format, string change)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, change); }
        catch (FormatException) { return format; }
    }

    /// <summary>The opponent of this fight; without one the block stays blank.</summary>
    private void ShowOpponent()
    {
        if (VQ_Data.Instance?.csEnemyGod is not { } enemy) return;
        targetNickText?.SetPlainText(enemy.enemeyNick);
        if (targetGodIconImg != null) targetGodIconImg.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(enemy.icon);
        if (targetScoreText != null) targetScoreText.Text = enemy.enemyScore.ToString(CultureInfo.InvariantCulture);
        GuildRanks.SetTierIcon(targetTierIcon, enemy.enemyTier, false);
    }

    /// <summary>Opens the opponent's profile; the idle count stands still while it is open.</summary>
    public void OnClickTargetInfoBtn()
    {
        UiKit.Click();
        if (VQ_Data.Instance?.csEnemyGod is not { } enemy) return;
        VQ_Layer.Instance?.PushLayer(UIName.UserInfoLayer).GetComponent<UserInfoLayer>()?.SetData(1, enemy.enemyUserNo);
    }

    protected override void BeforePop() => PopProfile();

    protected override void OnDisable()
    {
        base.OnDisable();
        PopProfile();
    }

    /// <summary>A profile opened from this screen goes with it.</summary>
    private static void PopProfile()
    {
        if (VQ_Layer.Instance is { } layers && layers.GetLayerListCnt() > 0 && layers.TopID == UIName.UserInfoLayer)
            layers.PopLayer(false, false);
    }

    protected override void AfterReturn(Main.MainLayer? main) => main?.UpdatePVP(false);
}

/// <summary>The guild raid's result: raid level, the guild's tier and rank, the boss's hit points left and the guild points.</summary>
public partial class GuildRaidResultLayer : SideResultLayer
{
    public Image? tierIcon;
    public Label? tierText, rankText, rankTitleText, lvText, hpText, gpTitleText, baseGPSubjectText, baseGPText;
    public int guildPoint;

    public override GameMode Mode => GameMode.GuildRaid;
    protected override GameMode MeterMode => GameMode.GuildRaid;

    protected override void SetTexts()
    {
        SetText(titleText, "uiGuildRaidResult");
        SetText(rankTitleText, "uiGuildRankTitle");
        SetText(gpTitleText, "uiGuildRaidResPointTitle");
        SetText(baseGPSubjectText, "uiRaidResultBaseReward");
        guildPoint = 0;
    }

    public override void UpdateUI()
    {
        if (lvText != null) lvText.Text = "LV. " + Int("lv").ToString(CultureInfo.InvariantCulture);
        SetRank(tierIcon, tierText, rankText, RankInfo);
        SetHp(hpText, Double("hp"));
        guildPoint = Math.Max(0, Int("baseGP"));
        if (VQ_Data.Instance is { } d) d.GuildPoint = (int)Math.Min((long)d.GuildPoint + guildPoint, int.MaxValue);
        SetCount(baseGPText, guildPoint);
    }
}
