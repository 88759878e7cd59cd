/*
 * Draws the season rankings of the dragon raid, the player fights and the guild raid, plus the
 * wave ranking, and claims the season reward. A layer sends its list request from Start and keeps
 * its panels hidden; the reply enters through SetJsonData, which stores it and calls UpdateUI, and
 * that gives the layer to the ListView as its row source. The list then works from RowCount and
 * Bind, and Bind hands one row's data to the cell component's SetData. In the season layers
 * ReadList must fill the row store before the list reloads, because RowCount and Bind read from
 * it. Reward replies take a separate path, where balances are credited before the code asks
 * whether the screen is still alive.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Shop;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>What the rank rows share: the own-row colour and reading the row objects without failing on a missing key.</summary>
public static class RankRows
{
    public static readonly Color OwnColor = new(0.2509804f, 0.85882354f, 0.07450981f, 1f);
    /// <summary>
    /// The list sources report this height and the row templates are built with it, so rows and
    /// their slots stay the same size when it changes.
    /// </summary>
    public const float RowHeightPx = 120f;
    public const double RefreshSeconds = 60;

    /// <summary>
    /// The result starts as the fallback and a JsonDataException is swallowed, so one malformed
    /// field cannot stop a whole screen from drawing. A null object also gives the fallback.
    /// </summary>
    public static int Int(JsonObject? o, string key, int fallback = 0)
    {
        int v = fallback;
        try { if (o != null) JsonRead.TryInt(o, key, ref v); }
        catch (JsonDataException) { }
        return v;
    }

    /// <summary>
    /// The value is read as a float and widened, so it carries single precision: 99.99 comes back
    /// as about 99.989998, which the two-decimal formats below still print as 99.99.
    /// </summary>
    public static double Dbl(JsonObject? o, string key, double fallback = 0)
    {
        float v = (float)fallback;
        try { if (o != null) JsonRead.TryFloat(o, key, ref v); }
        catch (JsonDataException) { }
        return v;
    }

    /// <summary>
    /// Gives "" for a null object, a missing key or a value that is not a JSON string; a number is
    /// not converted to text.
    /// </summary>
    public static string Str(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>The tier and name of a tier number.</summary>
    public static void Tier(Image? icon, Label? text, int tier)
    {
        GuildRanks.SetTierIcon(icon, tier, false);
        if (text != null) text.Text = GuildRanks.TierName(tier);
    }

    public static string RewardLine(string text) => "<color=#5882FA>" + text + "</color>";
}

/// <summary>
/// A season ranking: last season's own place with its reward button, and the current season's list with
/// the time left. The reward the server grants is credited when its reply arrives, once; the alert only
/// announces it, so another alert replacing it loses nothing.
/// </summary>
public abstract class SeasonRankLayer : Behaviour, IListSource
{
    public UIAction? csUIAction;
    public Label? titleText, myRankTitle;
    public GameObject? beforePanel;
    public Label? beforeTitleText;
    public Image? beforeTierIcon;
    public Label? beforeTierText, beforeRankText, rewardBtnText;
    public Button? rewardBtn;
    public GameObject? currentPanel;
    public Label? currentTitleText, currentDateText, noRankText;
    public JsonObject? jsonData;
    public ListView? listView;

    /// <summary>
    /// The running countdown loop, kept so that a new reply can stop it before starting another.
    /// </summary>
    private Routine? refresh;

    /// <summary>
    /// The members below are what a concrete ranking supplies: its text keys, the reply field that
    /// marks the reward as claimed, its two requests and its row store.
    /// </summary>
    protected abstract string TitleKey { get; }
    protected abstract string ClaimedKey { get; }
    public abstract string CellKey { get; }
    protected abstract void RequestList();
    /// <summary>Sends the season reward claim; its reward comes back to <see cref="ReceiveReward"/> or the screen's own handler.</summary>
    protected abstract PendingCommand? RequestReward();
    /// <summary>
    /// Called from UpdateUI before the list reloads; afterwards RowCount must match the rows that
    /// were read.
    /// </summary>
    protected abstract void ReadList(JsonObject res);
    public abstract int RowCount { get; }
    public abstract void Bind(GameObject cell, int index);
    protected virtual void SetTitles() { }

    public float RowHeight(int index) => RankRows.RowHeightPx;
    public string TemplateKey(int index) => CellKey;

    /// <summary>
    /// The number of the running season, or 0 without seasonInfo. The reward belongs to the season
    /// before it, hence the Season - 1 in the reward texts.
    /// </summary>
    protected int Season => RankRows.Int(jsonData?["seasonInfo"] as JsonObject, "season");

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        // The request goes out before the panels are hidden below, so its reply has to be handled
        // after Start has returned: UpdateUI shows the panels, and a reply handled inside this
        // call would have them hidden again.
        RequestList();
        if (titleText != null) titleText.Text = VQ_Lang.GetText(TitleKey);
        if (myRankTitle != null) myRankTitle.Text = VQ_Lang.GetText("uiMyRank");
        SetTitles();
        // Both panels stay hidden until UpdateUI has data for them, so the template's empty texts
        // are not seen.
        beforePanel?.SetActive(false);
        currentPanel?.SetActive(false);
    }

    public void SetJsonData(JsonObject res)
    {
        jsonData = res;
        UpdateUI();
        UpdateRemainTime();
        // Stopping the earlier loop first keeps a single countdown running when a second reply
        // arrives.
        StopRoutine(refresh);
        refresh = StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            // Waits before the first update because SetJsonData has just drawn the time. The loop
            // has no exit of its own; StopRoutine ends it from here.
            yield return new WaitSeconds((float)RankRows.RefreshSeconds);
            UpdateRemainTime();
        }
    }

    public void UpdateUI()
    {
        beforePanel?.SetActive(true);
        currentPanel?.SetActive(true);
        // If the reply has no beforeMyRankInfo, this is null, the reads below all give 0, and the
        // unranked branch is taken.
        var before = jsonData?["beforeMyRankInfo"] as JsonObject;
        int score = RankRows.Int(before, "score"), rank = RankRows.Int(before, "rank"), tier = RankRows.Int(before, "tier");
        int percent = RankRows.Int(before, "percent"), claimed = RankRows.Int(before, ClaimedKey);
        if (beforeTitleText != null) beforeTitleText.Text = VQ_Lang.GetText("uiRaidRankBeforeTitle");
        // Set before the branches, because GreyReward(true) replaces this caption with the
        // "already received" text; the other order would lose that.
        if (rewardBtnText != null) rewardBtnText.Text = VQ_Lang.GetText("uiRaidRankGetReward");
        // Both numbers must be positive to count as placed: rank 12 with score 0 is still drawn as
        // unranked, with no reward to claim.
        if (rank <= 0 || score <= 0)
        {
            if (beforeTierIcon != null) VQ_Res.grayscaleMat.Apply(beforeTierIcon, true);
            if (beforeTierText != null) beforeTierText.Text = GuildRanks.UnrankText;
            if (beforeRankText != null) beforeRankText.Text = "-";
            // False greys the button but leaves the "get reward" caption, since nothing was
            // received.
            GreyReward(false);
        }
        else
        {
            RankRows.Tier(beforeTierIcon, beforeTierText, tier);
            if (beforeRankText != null) beforeRankText.Text = GuildRanks.RankText(rank, percent);
            // A claim flag of 1 means the reward was already paid; other values leave the button
            // open to press.
            if (claimed == 1) GreyReward(true);
            else if (rewardBtn != null) { rewardBtn.Interactable = true; ButtonLook.Set(rewardBtn, "button_yellow"); }
        }
        if (currentTitleText != null) currentTitleText.Text = CurrentTitle(Season);
        // Must come before Reload and before the RowCount test below, which both look at the rows
        // stored here.
        ReadList(jsonData ?? new JsonObject());
        if (listView != null)
        {
            listView.SetSource(this);
            listView.Reload();
        }
        if (noRankText != null) noRankText.Text = RowCount > 0 ? "" : VQ_Lang.GetText("uiRaidRankNoList");
    }

    protected virtual string CurrentTitle(int season) => VQ_Lang.Format("uiRaidRankCurrentTitle", season);

    public void UpdateRemainTime()
    {
        // Runs from SetJsonData and then once per refresh interval; without a date label there is
        // nothing to do.
        if (currentDateText == null) return;
        // An end date that is missing or unreadable leaves 0, which gives no positive remainder
        // and so shows the season as ended. With an end of 10000 and a server time of 6400, 3600
        // seconds remain.
        long end = 0;
        if (jsonData?["seasonInfo"] is JsonObject s) { try { JsonRead.TryLong(s, "end_date", ref end); } catch (JsonDataException) { } }
        // Both times are in the same region calendar, so their difference is the time left.
        long remaining = end - (VQ_Data.Instance?.serverTime ?? 0);
        currentDateText.Text = remaining <= 0
            ? VQ_Lang.GetText("uiRaidDragonEndSeason")
            : Util.ConvertSecondToStringDayToMin(remaining) + " " + VQ_Lang.GetText("uiCommonRemain");
    }

    /// <summary>The button greys for good: claimed now or before, or nothing to claim.</summary>
    protected void GreyReward(bool claimed)
    {
        if (rewardBtn == null) return;
        rewardBtn.Interactable = false;
        ButtonLook.Set(rewardBtn, "button_gray");
        if (claimed && rewardBtnText != null) rewardBtnText.Text = VQ_Lang.GetText("uiRaidRankGetRewarded");
    }

    public void OnClickRewardBtn()
    {
        UiKit.Click();
        // Held while the claim is in flight: a second press before the reply would only be refused.
        InFlight.Hold(rewardBtn, RequestReward());
    }

    /// <summary>
    /// Where the credited diamonds start from on screen: the Image found under the button, else the
    /// button itself, or null without a button.
    /// </summary>
    protected Transform? RewardFrom => rewardBtn?.GetComponentInChildren<Image>()?.Transform ?? rewardBtn?.Transform;

    /// <summary>
    /// Diamonds of the dragon raid or player fight season: credited now, once, even when the screen was closed
    /// before the reply came (the server has paid them), and announced by the alert while it is open.
    /// </summary>
    public void ReceiveReward(JsonArray rwdList)
    {
        // Only the first entry of rwdList is read. An empty list or an entry without addDia gives
        // 0: nothing is credited, yet the button still greys and the alert names 0.
        int dia = rwdList.Count > 0 && rwdList[0] is JsonObject first ? RankRows.Int(first, "addDia") : 0;
        // The start position is passed only while the screen lives; the amount is credited either
        // way.
        if (dia > 0) ShopUi.CreditDia(IsAlive ? RewardFrom : null, dia);
        if (!IsAlive) return;
        GreyReward(true);
        // With season 6 running, the alert names season 5, the one the reward was earned in.
        var text = VQ_Lang.Format("uiRaidRankReceiveReward", Season - 1) + "\n\n" + RankRows.RewardLine(VQ_Lang.Format("REWARD_2", dia));
        AlertLayer.Show(text);
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>A season list of players, kept as the reply's array and read row by row when drawn.</summary>
public abstract class PlayerRankLayer : SeasonRankLayer
{
    public GameObject? sampleCell;
    public JsonArray userList = new();

    protected override string ClaimedKey => "is_receive";

    protected override void Start()
    {
        base.Start();
        sampleCell?.SetActive(false);
    }

    /// <summary>
    /// Replaces the previous rows; a reply without userList gives an empty array, so RowCount is 0
    /// and the "no list" text appears.
    /// </summary>
    protected override void ReadList(JsonObject res) => userList = res["userList"] as JsonArray ?? new JsonArray();

    public override int RowCount => userList.Count;

    public override void Bind(GameObject cell, int index)
    {
        // An entry that is not an object still counts in RowCount, but its cell is left as it was.
        if (index < 0 || index >= userList.Count || userList[index] is not JsonObject o) return;
        if (cell.GetComponent<RankCell>() is { } row) row.SetData(index, o);
    }
}

public partial class RaidRankLayer : PlayerRankLayer
{
    public const string Key = "RaidRankCell";
    protected override string TitleKey => "uiRaidRankTItle";
    public override string CellKey => Key;
    /// <summary>
    /// The reply is not handled here; the panels stay hidden until SetJsonData is called with it.
    /// </summary>
    protected override void RequestList() => NetController.Instance?.ReqGetRaidRankList();
    /// <summary>
    /// Then attaches ReceiveReward to the pending command, and the command itself is returned so
    /// that the button can be held until it ends.
    /// </summary>
    protected override PendingCommand? RequestReward() => NetController.Instance?.ReqGetRaidDragonSeasonReward().Then(ReceiveReward);
}

public partial class PVPRankLayer : PlayerRankLayer
{
    public const string Key = "PVPRankCell";
    public static string BetaSeasonTitle => VQ_Lang.GetText("uiPVPBetaSeason");
    protected override string TitleKey => "uiPVPRankTitle";
    public override string CellKey => Key;
    protected override void RequestList() => NetController.Instance?.ReqGetPVPRankList();
    protected override PendingCommand? RequestReward() => NetController.Instance?.ReqGetPVPSeasonReward().Then(ReceiveReward);
    /// <summary>
    /// Season 1 is shown under the beta title; from season 2 on, the numbered title is used.
    /// </summary>
    protected override string CurrentTitle(int season) => season == 1 ? BetaSeasonTitle : base.CurrentTitle(season);

    protected override void Start()
    {
        base.Start();
        // With rich text off, any markup in the title is printed literally.
        if (currentTitleText != null) currentTitleText.RichText = false;
    }
}

/// <summary>The guild raid's season ranking; it sends its own list and reward commands.</summary>
public partial class GuildRaidRankLayer : SeasonRankLayer
{
    public const string Key = "GuildRaidRankCell";
    public Label? beforeRankTitleText;
    public List<GuildRecord> guildList = new();

    protected override string TitleKey => "uiGuildRaidRankTitle";
    protected override string ClaimedKey => "is_raid_receive";
    public override string CellKey => Key;

    /// <summary>
    /// Called from Start between the titles and the hiding of the panels; it also gives the layer a
    /// fresh row list.
    /// </summary>
    protected override void SetTitles()
    {
        if (beforeRankTitleText != null) beforeRankTitleText.Text = VQ_Lang.GetText("uiGuildRankTitle");
        guildList = new List<GuildRecord>();
    }

    protected override void RequestList() => ReqGetGuildRaidRankList();

    protected override PendingCommand? RequestReward() => ReqGetGuildRaidSeasonReward();

    public void ReqGetGuildRaidRankList() => NetCommand.Of("ggrrl").Send(OnResGetGuildRaidRankList, false);

    public void OnResGetGuildRaidRankList(JsonObject root)
    {
        // A list has no use once the screen is gone, so the reply is dropped; the reward reply
        // below is treated differently because it carries a payment.
        if (!IsAlive) return;
        // Every guild is read first, so a reply that cannot be read changes nothing.
        if (!CommandReply.Accept(root, "ggrrl", res => { _ = Guilds(res); return res; }, out var r)) return;
        // The records built during the check were thrown away; SetJsonData leads to ReadList,
        // which parses guildList again for display.
        SetJsonData(r);
    }

    private static List<GuildRecord> Guilds(JsonObject res)
    {
        var list = new List<GuildRecord>();
        foreach (var g in CommandReply.ObjectsOf(res, "guildList"))
        {
            var rec = new GuildRecord();
            rec.SetJsonData(g);
            list.Add(rec);
        }
        return list;
    }

    protected override void ReadList(JsonObject res) => guildList.AddRange(Guilds(res));

    public override int RowCount => guildList.Count;

    public override void Bind(GameObject cell, int index)
    {
        if (index < 0 || index >= guildList.Count || cell.GetComponent<GuildRaidRankCell>() is not { } row) return;
        row.SetData(index, guildList[index]);
    }

    /// <summary>"{count} {name}"; the shared reward text already carries its count, so it is filled instead.</summary>
    private static string GuildPointLine(int gp)
    {
        var name = VQ_Lang.GetText("REWARD_104");
        // With 30 points, a text of "{0} points" is formatted to "30 points", while a plain
        // "points" gets the number put in front.
        return name.Contains("{0}", StringComparison.Ordinal) ? VQ_Lang.Format("REWARD_104", gp) : gp + " " + name;
    }

    public PendingCommand ReqGetGuildRaidSeasonReward() => NetCommand.Of("ggrsr").Send(OnResGetGuildRaidSeasonReward, false);

    public void OnResGetGuildRaidSeasonReward(JsonObject root)
    {
        // Amounts and alert lines are all collected inside this callback, before any balance is
        // touched; if Accept returns false, nothing is credited.
        if (!CommandReply.Accept(root, "ggrsr", res =>
            {
                int dia = 0, gp = 0;
                var lines = new List<string>();
                foreach (var e in CommandReply.ObjectsOf(res, "rwdList"))
                {
                    // An entry counts as diamonds or as guild points, never both: addDia is tested
                    // first. An entry with neither key adds no line.
                    if (JsonRead.Has(e, "addDia")) { dia = JsonRead.Int(e, "addDia"); lines.Add(VQ_Lang.Format("REWARD_101", dia)); }
                    else if (JsonRead.Has(e, "addGPoint")) { gp = JsonRead.Int(e, "addGPoint"); lines.Add(GuildPointLine(gp)); }
                }
                return (Dia: dia, Gp: gp, Lines: lines);
            }, out var r)) return;
        // Credited here, once, whatever becomes of the alert or of this screen.
        var from = IsAlive ? RewardFrom : null;
        if (r.Dia > 0) ShopUi.CreditDia(from, r.Dia);
        if (r.Gp > 0)
        {
            // One branch at most takes the points. The open guild screen gets them when there is a
            // start position; otherwise they are added straight to the stored balance, as happens
            // when this layer was closed before the reply.
            if (OpenScreens.Find<GuildLayer>(UIName.GuildLayer) is { } guild && from != null) guild.MakeGuildPoint(from, r.Gp);
            else if (VQ_Data.Instance is { } d) d.GuildPoint = Balance.Add(d.GuildPoint, r.Gp, "GuildPoint");
        }
        if (!IsAlive) return;
        GreyReward(true);
        // One line break here and one before each reward line leave a blank line between the
        // headline and the rewards.
        var text = new StringBuilder(VQ_Lang.Format("uiRaidRankReceiveReward", Season - 1)).Append('\n');
        foreach (var line in r.Lines) text.Append('\n').Append(RankRows.RewardLine(line));
        AlertLayer.Show(text.ToString());
    }
}

/// <summary>The best-wave ranking with the player's own row pinned under the list.</summary>
public partial class WaveRankLayer : Behaviour, IListSource
{
    public UIAction? csUIAction;
    public Label? titleText;
    public GameObject? currentPanel;
    public Label? noRankText;
    public JsonObject? jsonData;
    public ListView? listView;
    public GameObject? sampleCell;
    public PVPRankCell? myRankCell;
    public JsonArray userList = new();

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiCommonWaveRank");
        currentPanel?.SetActive(false);
        sampleCell?.SetActive(false);
        myRankCell?.GameObject.SetActive(false);
        // Sent last, after the panels and cells are hidden, since SetJsonData will show what it
        // has data for.
        NetController.Instance?.ReqGetWaveRankList();
    }

    public void SetJsonData(JsonObject res)
    {
        jsonData = res;
        UpdateUI();
    }

    public void UpdateUI()
    {
        currentPanel?.SetActive(true);
        userList = jsonData?["userList"] as JsonArray ?? new JsonArray();
        if (listView != null) { listView.SetSource(this); listView.Reload(); }
        if (noRankText != null) noRankText.Text = userList.Count > 0 ? "" : VQ_Lang.GetText("uiRaidRankNoList");
        // Without the player's own entry the pinned row stays hidden.
        if (jsonData?["myRankInfo"] is JsonObject mine && myRankCell != null)
        {
            myRankCell.GameObject.SetActive(true);
            // The row number 0 is just stored by the cell; the rank it prints comes from the
            // entry's own rankInfo.
            myRankCell.SetData(0, mine);
        }
    }

    public int RowCount => userList.Count;
    public float RowHeight(int index) => RankRows.RowHeightPx;
    /// <summary>
    /// The wave rows reuse the player fight cell, so this must be the key under which the list's
    /// cells are registered.
    /// </summary>
    public string TemplateKey(int index) => PVPRankLayer.Key;

    public void Bind(GameObject cell, int index)
    {
        if (index < 0 || index >= userList.Count || userList[index] is not JsonObject o) return;
        cell.GetComponent<PVPRankCell>()?.SetData(index, o);
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>A player row of a ranking: rank, tier, god icon, nickname (green for the player), guild.</summary>
public abstract class RankCell : Behaviour
{
    public Label? rankText;
    public Image? tierIcon;
    public Label? tierText;
    public Image? godIcon;
    public Label? nickText;
    public Image? guildIcon;
    /// <summary>
    /// nickText2 is the name's place beside a guild; nickText is used without one. UpdateUI fills
    /// both but shows just one.
    /// </summary>
    public Label? guildText, nickText2;
    public int row;
    public JsonObject? jObj;

    public void Init() { }

    public void SetData(int row, JsonObject o)
    {
        this.row = row;
        jObj = o;
        UpdateUI();
    }

    /// <summary>
    /// Draws the part that differs between rankings. It receives an empty object, not null, when
    /// the entry has no rankInfo.
    /// </summary>
    protected abstract void DrawScore(JsonObject rankInfo);

    public void UpdateUI()
    {
        if (jObj is not { } o) return;
        // The two defaults differ on purpose of the comparison: a missing user_no reads as 0 and
        // missing player data as -1, so two unknowns do not match and colour a row as the player's
        // own.
        bool own = RankRows.Int(o, "user_no") == (VQ_Data.Instance?.UserNo ?? -1);
        var color = own ? RankRows.OwnColor : Color.White;
        var nick = RankRows.Str(o, "nick");
        // The nickname is a player's text, so it is set as plain text instead of through Text.
        if (nickText != null) { nickText.SetPlainText(nick); nickText.Color = color; }
        if (godIcon != null) godIcon.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(RankRows.Int(o, "god_icon", 1));
        var rankInfo = o["rankInfo"] as JsonObject ?? new JsonObject();
        if (rankText != null) rankText.Text = VQ_Lang.Format("uiRaidSomeRank", RankRows.Int(rankInfo, "rank"));
        // A missing tier falls back to the unranked tier, not to 0, which the reward table has no
        // row for.
        RankRows.Tier(tierIcon, tierText, RankRows.Int(rankInfo, "tier", GuildRanks.UnrankedTier));
        DrawScore(rankInfo);
        // A cell without a guild icon keeps its single name label; the switching below needs the
        // guild widgets.
        if (guildIcon == null) return;
        var g = o["gInfo"] as JsonObject;
        // A guild number of 0 or less means no guild, even if a gInfo object is present.
        bool hasGuild = g != null && RankRows.Int(g, "g_no") > 0;
        // All four objects are set on each draw, so a cell that showed a guild member is right
        // again when it is given a player without a guild.
        guildIcon.GameObject.SetActive(hasGuild);
        guildText?.GameObject.SetActive(hasGuild);
        nickText2?.GameObject.SetActive(hasGuild);
        nickText?.GameObject.SetActive(!hasGuild);
        if (!hasGuild) return;
        guildIcon.Sprite = VQ_Res.Instance?.GetThumGuildIcon(RankRows.Int(g, "mark", 1));
        guildText?.SetPlainText(RankRows.Str(g, "g_name"));
        if (nickText2 != null) { nickText2.SetPlainText(nick); nickText2.Color = color; }
    }

    public void OnClickUserInfoBtn()
    {
        UiKit.Click();
        if (jObj is null) return;
        VQ_Layer.Instance?.PushLayer(UIName.UserInfoLayer)?.GetComponent<UserInfoLayer>()?.SetData(1, RankRows.Int(jObj, "user_no"));
    }
}

public partial class RaidRankCell : RankCell
{
    public Label? dragonLvText, dragonHpText;
    public Image? dragonHpGuage;

    protected override void DrawScore(JsonObject rankInfo)
    {
        double hp = RankRows.Dbl(rankInfo, "hp"), tm = RankRows.Dbl(rankInfo, "tm");
        if (dragonLvText != null) dragonLvText.Text = $"DRAGON LV. {RankRows.Int(rankInfo, "lv")}";
        // The invariant culture keeps a point as decimal sign: hp 45.678 and tm 12.34 print "HP
        // 45.68% (12.3s)".
        if (dragonHpText != null) dragonHpText.Text = string.Format(CultureInfo.InvariantCulture, "HP {0:0.##}% ({1:0.#}s)", hp, tm);
        // hp is a percentage, so 45 scales the bar to 0.45; the clamp keeps 130 at full width and
        // a negative value at 0.
        if (dragonHpGuage != null) dragonHpGuage.Transform.LocalScale = new System.Numerics.Vector3((float)Math.Clamp(hp / 100, 0, 1), 1, 1);
    }
}

public partial class PVPRankCell : RankCell
{
    public Label? scoreText;

    protected override void DrawScore(JsonObject rankInfo)
    {
        if (scoreText != null) scoreText.Text = RankRows.Int(rankInfo, "score").ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A guild row of the guild raid ranking; the player's own guild is green.</summary>
public partial class GuildRaidRankCell : Behaviour
{
    public Image? guildIconFrame, guildIcon;
    public Label? guildNameText, rankText;
    public Image? tierIcon;
    public Label? tierText, lvText, hpText;
    public Image? hpGuage;
    public int row;
    public GuildRecord? csGuild;

    public void SetData(int row, GuildRecord guild)
    {
        this.row = row;
        csGuild = guild;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (csGuild is not { } g) return;
        if (guildIcon != null) guildIcon.Sprite = VQ_Res.Instance?.GetThumGuildIcon(g.mark);
        if (guildNameText != null)
        {
            guildNameText.SetPlainText($"LV {g.lv}\n{g.name}");
            // The test for a positive number stops an unset 0 from matching another 0, and a
            // player without a guild gives null, which equals no number.
            guildNameText.Color = g.no > 0 && g.no == VQ_Data.Instance?.csGuild?.no ? RankRows.OwnColor : Color.White;
        }
        if (rankText != null) rankText.Text = VQ_Lang.Format("uiRaidSomeRank", g.raidRank);
        RankRows.Tier(tierIcon, tierText, g.raidTier);
        if (lvText != null) lvText.Text = $"LV. {g.raidLv}";
        if (hpText != null) hpText.Text = string.Format(CultureInfo.InvariantCulture, "HP {0:0.##}%", g.raidHp);
        // The same percentage scaling as in the raid row: 25 gives a quarter of the bar, and
        // values outside 0 to 100 are held at its ends.
        if (hpGuage != null) hpGuage.Transform.LocalScale = new System.Numerics.Vector3(Math.Clamp(g.raidHp / 100f, 0f, 1f), 1, 1);
    }
}
