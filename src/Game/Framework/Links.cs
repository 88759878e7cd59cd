using Engine;

namespace Game.Framework;

/// <summary>
/// Opens a link for the player. Where no browser can show it (a machine without one), the address is
/// shown in the alert dialog instead, so the player can type it elsewhere; a link that is not an absolute
/// http or https address is refused by the platform and shows nothing.
/// </summary>
public static class Links
{
    public static bool Open(string url)
    {
        if (string.IsNullOrEmpty(url) || GameHost.CurrentOrNull?.Platform is not { } platform) return false;
        return platform.OpenUrl(url, () => ShowAddress(url));
    }

    /// <summary>The dialog a link falls back to.</summary>
    public static void ShowAddress(string url) => AlertLayer.Show(VQ_Lang.GetText("uiLinkNoBrowser", url));
}
