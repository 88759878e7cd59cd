using Engine.Ui;
using Game.Framework;
using Game.Data;

namespace Game.Screens.Guild;

/// <summary>The tier and rank texts every rank display shares: tiers 1 (best) to 23 (unranked).</summary>
public static class GuildRanks
{
    public const int UnrankedTier = TierRewards.UnrankedTier;
    public const string UnrankText = "UNRANK";

    public static string TierName(int tier) => VQ_Lang.GetText("uiRaidTier_" + tier);

    /// <summary>"UNRANK" without a rank or at rank 0 or below, the rank up to 100, the percent above it
    /// (a share such as 0.5 shown as it came).</summary>
    public static string RankText(int? rank, double percent) => rank switch
    {
        null or <= 0 => UnrankText,
        <= 100 => VQ_Lang.Format("uiRaidSomeRank", rank.Value),
        _ => VQ_Lang.Format("uiRaidSomeRankPercent", percent),
    };

    /// <summary>The tier icon; the unranked icon is drawn grey.</summary>
    public static void SetTierIcon(Image? icon, int tier, bool grey)
    {
        if (icon == null) return;
        icon.Sprite = VQ_Res.Instance?.GetTierThumSprite(tier);
        VQ_Res.grayscaleMat.Apply(icon, grey);
    }
}

/// <summary>Text written by players, made safe to show inside a markup string.</summary>
public static class PlayerText
{
    public static string Escape(string text) => TextLayout.Escape(text);
}
