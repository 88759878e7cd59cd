using System.Numerics;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>The season rewards per tier (1 the best, 23 unranked); the server pays from the same table.</summary>
public static class SeasonRewards
{
    public const int TierCount = TierRewards.TierCount;
    public static string NotFixed => VQ_Lang.GetText("uiRewardNotFixed");

    public static readonly int[] Tiers = Enumerable.Range(1, TierCount).ToArray();

    public static readonly int[] Dia = TierRewards.Dia;

    public static readonly int[] GuildPoint = TierRewards.GuildPoint;

    public static string Count(int n) => n == -1 ? NotFixed : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the 23 rows under <paramref name="content"/>, 90 units apart.</summary>
    public static List<RaidInfoRankBox> MakeRows(GameObject? content, bool withGuildPoints)
    {
        var rows = new List<RaidInfoRankBox>();
        if (content == null) return rows;
        for (int i = 0; i < TierCount; i++)
        {
            var go = VQ_Res.Instance?.GetUIPrefab(SideBattleTemplates.RankBoxKey);
            if (go?.GetComponent<RaidInfoRankBox>() is not { } box) continue;
            go.Transform.SetParent(content.Transform);
            go.Transform.LocalScale = Vector3.One;
            if (go.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(10, -90 * i);
            int tier = Tiers[i];
            var label = VQ_Lang.GetText("uiRank_" + tier);
            if (withGuildPoints) box.UpdateUI2(tier, label, Dia[i], GuildPoint[i]);
            else box.UpdateUI(tier, label, Dia[i]);
            rows.Add(box);
        }
        return rows;
    }
}

/// <summary>One row of a reward table: tier, the ranks it stands for, diamonds and guild points.</summary>
public partial class RaidInfoRankBox : Behaviour
{
    public Image? tierIcon;
    public Label? tierText, rankText, diaCntText, gPointText;

    public void UpdateUI(int tier, string rankLabel, int dia)
    {
        Draw(tier, rankLabel, dia);
        gPointText?.GameObject.SetActive(false);
    }

    public void UpdateUI2(int tier, string rankLabel, int dia, int gPoint)
    {
        Draw(tier, rankLabel, dia);
        if (gPointText == null) return;
        gPointText.GameObject.SetActive(true);
        gPointText.Text = SeasonRewards.Count(gPoint);
    }

    private void Draw(int tier, string rankLabel, int dia)
    {
        GuildRanks.SetTierIcon(tierIcon, tier, false);
        if (tierText != null) tierText.Text = GuildRanks.TierName(tier);
        if (rankText != null) rankText.Text = rankLabel;
        if (diaCntText == null) return;
        diaCntText.Text = SeasonRewards.Count(dia);
        if (diaCntText.Transform is RectTransform rt)
            rt.Size = new Vector2(diaCntText.PreferredWidth + 1, rt.Size.Y);
    }
}

/// <summary>
/// What the reward table popups share: the transition taken from the screen, the title (when the popup
/// names its own) and the subject line set as it starts, the rows built once, and the close button.
/// </summary>
public abstract class RewardTableLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, rewardSubjectText;
    public List<RaidInfoRankBox> rows = new();

    /// <summary>The title's text key, or none to keep the template's title until the opener sets it.</summary>
    protected virtual string? TitleKey => null;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (TitleKey is { } key && titleText != null) titleText.Text = VQ_Lang.GetText(key);
        if (rewardSubjectText != null) rewardSubjectText.Text = VQ_Lang.GetText("uiRankRewardSubject");
        MakeContents();
    }

    /// <summary>Builds the rows; run once, as the popup starts.</summary>
    public abstract void MakeContents();

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>The diamond table of the dragon raid and player fight seasons, titled for the mode that opened it.</summary>
public partial class RankInfoLayer : RewardTableLayer
{
    public GameObject? content;

    public override void MakeContents() => rows = SeasonRewards.MakeRows(content, false);

    /// <summary>1 the dragon raid, 2 the player fights; any other type keeps the template's title.</summary>
    public void SetTitle(int type)
    {
        if (titleText == null) return;
        if (type == 1) titleText.Text = VQ_Lang.GetText("uiRaidInfoTitle");
        else if (type == 2) titleText.Text = VQ_Lang.GetText("uiPVPInfoTitle");
    }
}

/// <summary>The guild raid's reward table (diamonds and guild points) under the day's two raid windows.</summary>
public partial class GuildRaidInfoLayer : RewardTableLayer
{
    public Label? infoText;
    public GameObject? content;

    protected override string TitleKey => "uiGuildRaidInfoTitle";

    public override void MakeContents() => rows = SeasonRewards.MakeRows(content, true);

    /// <summary>The first two windows, from the day's standard time; a missing window prints "-".</summary>
    public void SetInfoText(JsonObject? seasonInfo)
    {
        if (infoText == null || seasonInfo == null) return;
        long std = 0;
        JsonRead.TryLong(seasonInfo, "guildRaidStdTime", ref std);
        var windows = seasonInfo["guildRaidTime"] as JsonArray;
        string At(int i, string key)
        {
            if (windows is null || i >= windows.Count || windows[i] is not JsonObject w) return "-";
            long t = 0;
            try { if (!JsonRead.TryLong(w, key, ref t)) return "-"; }
            catch (JsonDataException) { return "-"; }
            return Util.ConvertSecondToString3(t - std);
        }
        infoText.Text = string.Format(VQ_Lang.GetText("uiGuildRaidInfo"), At(0, "startTime"), At(0, "endTime"), At(1, "startTime"), At(1, "endTime"));
    }
}

/// <summary>
/// The dragon raid's reward table as a popup of its own: the same 23 diamond rows as the rank reward
/// popup under the dragon raid title. No screen opens it; its template is registered by name.
/// </summary>
public partial class RaidInfoLayer : RewardTableLayer
{
    public const string TemplateName = "RaidInfoLayer";

    public GameObject? content;

    protected override string TitleKey => "uiRaidInfoTitle";

    public override void MakeContents() => rows = SeasonRewards.MakeRows(content, false);
}

/// <summary>
/// An earlier player fight reward table of nine bands with its own labels and diamonds. No screen opens
/// it; its template is registered by name.
/// </summary>
public partial class PVPInfoLayer : RewardTableLayer
{
    public const string TemplateName = "PVPInfoLayer";

    /// <summary>Per row: the tier, the text key of its band and the diamonds.</summary>
    public static readonly (int Tier, string Label, int Dia)[] Table =
    [
        (1, "uiPVPRewardBand1", 2000), (2, "uiPVPRewardBand2", 1400), (3, "uiPVPRewardBand3", 1000), (4, "uiPVPRewardBand4", 700),
        (5, "uiPVPRewardBand5", 500), (6, "uiPVPRewardBand6", 320), (7, "uiPVPRewardBand7", 200), (8, "uiPVPRewardBand8", 100),
        (9, "uiPVPRewardBand9", 20),
    ];

    public GameObject? innerPanel;

    protected override string TitleKey => "uiPVPInfoTitle";

    protected override void Start()
    {
        VQ_Layer.RaisePopupOrder(this);
        base.Start();
    }

    public override void MakeContents()
    {
        rows.Clear();
        if (innerPanel == null) return;
        for (int i = 0; i < Table.Length; i++)
        {
            var go = VQ_Res.Instance?.GetUIPrefab(SideBattleTemplates.RankBoxKey);
            if (go?.GetComponent<RaidInfoRankBox>() is not { } box) continue;
            go.Transform.SetParent(innerPanel.Transform);
            go.Transform.LocalScale = Vector3.One;
            if (go.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(10, 330 - 90 * i);
            var (tier, label, dia) = Table[i];
            box.UpdateUI(tier, VQ_Lang.GetText(label), dia);
            rows.Add(box);
        }
    }
}
