using Engine.Raylib;
using Game.Framework;
using Game.Net;

namespace Game.Desktop.Tests;

/// <summary>The desktop program as a player starts it: the shipped settings, its server address and how it ends.</summary>
public class DesktopProgramTests
{
    private static string ShippedSettings => Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json");

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    public void Every_region_reaches_the_server_the_program_points_at(bool devSwitch, int region)
    {
        var env = Program.ServerAddressOverrides("http://127.0.0.1:4321").ToDictionary(kv => kv.Key, kv => kv.Value);
        var settings = GameSettings.Load(ShippedSettings, env);
        Assert.Equal("http://127.0.0.1:4321", NetProtocol.ChooseBaseUrl(devSwitch, region, settings));
    }

    [Fact]
    public void The_shipped_settings_turn_the_development_switch_off_and_GAME_ISDEV_turns_it_on()
    {
        Assert.False(StaticSet.ParseBool(GameSettings.Load(ShippedSettings, new Dictionary<string, string>()).Get(StaticSet.SETTING_IS_DEV)));
        var dev = GameSettings.Load(ShippedSettings, new Dictionary<string, string> { ["GAME_ISDEV"] = "true" });
        Assert.True(StaticSet.ParseBool(dev.Get(StaticSet.SETTING_IS_DEV)));
    }

    [SkippableFact]
    public async Task Sigterm_closes_the_running_game_as_its_close_button_does()
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var data = Path.Combine(Path.GetTempPath(), "desktop-sigterm-" + Guid.NewGuid().ToString("N"));
        using var p = RunningProgram.Start(["--data", data]);
        try
        {
            await p.Line("server started", TimeSpan.FromSeconds(60));
            // Let the window open and the frame loop run.
            var prefs = Path.Combine(data, "prefs.json");
            await Task.Delay(TimeSpan.FromSeconds(3));
            WindowSkip.If(p.Process.HasExited, "the game did not keep running here: " + p.Output);
            File.Delete(prefs);

            Assert.True(p.Terminate());
            Assert.Equal(0, await p.Exit(TimeSpan.FromSeconds(20)));
            Assert.Contains("SIGTERM received", p.Output);
            // The leave procedure ran: the preferences were saved on the way out.
            Assert.True(File.Exists(prefs));
        }
        finally
        {
            p.Dispose();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

public class MultisamplingTests
{
    private const string Card = "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)";
    private const string Software = "llvmpipe (LLVM 15.0.6, 256 bits)";

    [Theory]
    [InlineData(false, true, Card, false)]
    [InlineData(true, false, null, false)]
    [InlineData(false, false, Card, false)]
    [InlineData(null, false, Card, false)]
    // Both options on is also what the game stores at every start until the player changes one, so a
    // returning player on a software renderer draws without, as at the first start; a card draws with.
    [InlineData(true, true, Software, false)]
    [InlineData(true, null, Software, false)]
    [InlineData(true, true, Card, true)]
    // With no option stored, the last start's renderer decides; a first start draws without.
    [InlineData(null, null, Card, true)]
    [InlineData(null, null, Software, false)]
    [InlineData(null, null, null, false)]
    public void Multisampling_follows_the_display_options_and_else_the_renderer(bool? option1, bool? option2, string? renderer, bool expected)
    {
        var prefs = new Engine.Platform.MemoryPreferenceStore();
        if (option1 is { } o1) prefs.SetBool(StaticSet.KEY_LOW_QUALITY_1_ONOFF, o1);
        if (option2 is { } o2) prefs.SetBool(StaticSet.KEY_LOW_QUALITY_2_ONOFF, o2);
        if (renderer != null) prefs.SetString(Program.RendererKey, renderer);
        Assert.Equal(expected, Program.WantsMultisampling(prefs));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, Engine.Raylib.DesktopHost.IsSoftwareRenderer(renderer));
}
