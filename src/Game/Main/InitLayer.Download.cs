using System.Globalization;
using Game.Framework;

namespace Game.Main;

// The asset bundles of step 2: the ten bundles one after the other through the resource manager, which
// calls back here after each bundle it has stored; the gauge shows which bundle and how far.
public partial class InitLayer
{
    /// <summary>Starts the next bundle, or goes on to the sign-in once all ten have been started and stored.</summary>
    public void DownloadController()
    {
        if (downloadStep >= maxDownloadStep)
        {
            StepController(InitStep.PlatformLogin);
            return;
        }
        var name = VQ_Res.BundleNames[downloadStep];
        VQ_Res.Instance?.DownloadAsset(name, UpdateGageForDownload);
        downloadStep++;
    }

    /// <summary>
    /// The caption of the download gauge: the counter runs one ahead of the bundles started (the first report
    /// of a bundle comes before the counter moves) and counts to 11.
    /// </summary>
    public static string DownloadCaption(int downloadStep, float progress) =>
        string.Format(CultureInfo.InvariantCulture, "DATA CHECK ({0} / {1})  {2:0.#}%", downloadStep + 1, 11, progress * 100f);

    public void UpdateGageForDownload(float progress)
    {
        if (!IsAlive) return;
        SetGageBar(progress);
        if (gageText != null) gageText.Text = DownloadCaption(downloadStep, progress);
    }
}
