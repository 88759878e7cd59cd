using DevServer;
using Engine.Raylib;
using Game.Framework;
using Game.Net;

/// <summary>
/// A returning player's data folder, laid out as the desktop program keeps its own (the embedded server's
/// data under "devserver"): a new player walked through the start-up to the main screen in a window of
/// this process, against a development server on that data. The launch bench and the quit test start the
/// built program on such a folder.
/// </summary>
internal static class ReturningPlayer
{
    /// <summary>Makes the player in <paramref name="folder"/>; false when no window could be opened here, with the reason.</summary>
    public static bool Make(string folder, string nick, out string failure)
    {
        var server = DevGameServer.StartAsync(new DevServerOptions
        {
            DataDir = Path.Combine(folder, "devserver"),
            BundlesDir = DevGameServer.ProgramBundlesDir,
        }, GameSettings.Default).GetAwaiter().GetResult();
        try
        {
            using var host = DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "returning player", DataFolder = folder, Audio = false, EchoLog = false,
                FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
            }, out failure);
            if (host == null) return false;
            VQ_Net.Settings = server.PointClientAtForAllRegions(GameSettings.Default);
            VQ_Res.CDN_URL = server.BundleBaseUrl;
            host.LoadScene(StartScene.Build);
            new StartUpWalk(host).NewPlayer(nick);
            new StartUpWalk(host).Frames(30);
            host.Quit();
            return true;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
