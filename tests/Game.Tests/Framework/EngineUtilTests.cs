using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Framework;

namespace Game.Tests.Framework;

public class EngineUtilTests
{
    [Fact]
    public void Shared_waits_are_one_object_per_exact_number_of_seconds()
    {
        var a = Util.WaitForSeconds(0.1f);
        Assert.Same(a, Util.WaitForSeconds(0.1f));
        Assert.Equal(0.1f, a.Seconds);
        Assert.NotSame(a, Util.WaitForSeconds(MathF.BitIncrement(0.1f)));
        Assert.NotSame(a, Util.WaitForSeconds(0.2f));
    }

    private sealed class SignedInGames : IGamesService
    {
        public List<string> Calls { get; } = [];
        public bool IsSignedIn => true;
        public void ReportScore(string board, long score) => Calls.Add("score");
        public void SignOut() => Calls.Add("signout");
    }

    [Fact]
    public void Quitting_signs_out_of_the_games_service_first()
    {
        using var host = new HeadlessHost();
        var games = new SignedInGames();
        host.Platform.GamesService = games;
        host.QuitRequested += () => games.Calls.Add("quit");

        Util.CustomApplicationQuit();

        Assert.Equal(["signout", "quit"], games.Calls);
        Assert.True(host.IsQuitting);
    }

    [Fact]
    public void Restart_asks_the_host()
    {
        using var host = new HeadlessHost();
        int restarts = 0;
        host.RestartRequested += () => restarts++;
        Util.RestartApp();
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void Files_live_in_the_persistent_data_folder()
    {
        using var host = new HeadlessHost();
        Util.SaveFile("cache.txt", "text");
        Assert.Equal("text", File.ReadAllText(Path.Combine(host.Platform.DataFolder, "cache.txt")));
        Assert.Equal("text", Util.LoadFile("cache.txt"));
        Assert.Contains(host.Log.Lines, l => l == "SaveFile > fileName: cache.txt");
    }
}
