/*
 * Exercises the Util helpers that lean on the engine: shared waits, quitting, restarting, placing
 * an icon with its text, data files and layers. Most tests create a HeadlessHost and then call a
 * static helper that is not handed the host, so the host has to be alive before the call. What the
 * helper did is then read from the host's events, platform, layers and log, or from the objects
 * passed in.
 */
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
        // BitIncrement gives the very next float above 0.1f, so waits are matched on the exact
        // value, with no rounding that would merge close ones.
        Assert.NotSame(a, Util.WaitForSeconds(MathF.BitIncrement(0.1f)));
        Assert.NotSame(a, Util.WaitForSeconds(0.2f));
    }

    /// <summary>
    /// Stands in for a signed-in service and writes each call to a list. The quit handler adds to
    /// the same list, which is how the test can compare the order of the two events.
    /// </summary>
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

    /// <summary>
    /// The expected x of 20 holds whatever width the text measures, while type 2 leaves the label
    /// at its starting x of 7. The label's width, height and y are checked alike for all types.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(0, 20f)]
    [InlineData(2, 7f)]
    public void An_icon_and_its_text_are_centred_together_unless_the_type_is_2(int type, float expectedX)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root", rect: true);
        var icon = (Engine.Ui.RectTransform)new GameObject("icon", rect: true, parent: root.Transform).Transform;
        icon.Size = new System.Numerics.Vector2(40f, 30f);
        icon.LocalScale = new System.Numerics.Vector3(1.5f, 1f, 1f);
        icon.LocalPosition = new System.Numerics.Vector3(10f, 3f, 0f);
        var label = new GameObject("text", rect: true, parent: root.Transform).AddComponent<Engine.Ui.Label>();
        label.Text = "12,345";
        label.RectTransform.Size = new System.Numerics.Vector2(300f, 24f);
        label.RectTransform.LocalPosition = new System.Numerics.Vector3(7f, 5f, 0f);

        Util.RePosCenterForIconAndText(icon, label, type);

        Assert.True(label.PreferredWidth > 0f);
        // The starting width of 300 is replaced by the measured width plus 1; the height of 24 is
        // left alone.
        Assert.Equal(label.PreferredWidth + 1f, label.RectTransform.Width);
        Assert.Equal(24f, label.RectTransform.Height);
        Assert.Equal(expectedX, label.RectTransform.LocalPosition.X);
        Assert.Equal(5f, label.RectTransform.LocalPosition.Y);
    }

    [Fact]
    public void Files_live_in_the_persistent_data_folder()
    {
        using var host = new HeadlessHost();
        Util.SaveFile("cache.txt", "text");
        // Reading the file directly shows that it lies in the host's data folder as plain text,
        // which a round trip through LoadFile alone could not show.
        Assert.Equal("text", File.ReadAllText(Path.Combine(host.Platform.DataFolder, "cache.txt")));
        Assert.Equal("text", Util.LoadFile("cache.txt"));
        Assert.Contains(host.Log.Lines, l => l == "SaveFile > fileName: cache.txt");
    }

    [Fact]
    public void Changing_layers_reaches_every_descendant_and_an_unknown_name_changes_nothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Effect");
        var child = new GameObject("Spark", parent: root.Transform);
        var grandchild = new GameObject("Glow", parent: child.Transform);
        var all = new[] { root, child, grandchild };

        Util.ChangeLayersRecursively(root.Transform, StaticSet.LayerNames[3]);
        var layer = host.Layers.NameToLayer(StaticSet.LayerNames[3]);
        Assert.True(layer > 0);
        Assert.All(all, go => Assert.Equal(layer, go.Layer));

        // Sets a known number on all three objects, so that any write made by the call with the
        // unknown name would show.
        foreach (var go in all) go.Layer = 5;
        Util.ChangeLayersRecursively(root.Transform, "NoSuchLayer");
        Assert.All(all, go => Assert.Equal(5, go.Layer));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchLayer", StringComparison.Ordinal));
    }
}
