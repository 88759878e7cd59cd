namespace Engine.Raylib.Tests;

/// <summary>
/// The window an acceptance sheet is drawn in: the real window over a data folder of its own (removed at the
/// end), cleared to the sheet's backdrop, and the path the sheet is saved to ({NAME}_SHEET chooses it, else
/// a file in the temporary folder). Skips where no display exists or the window cannot be opened.
/// </summary>
internal sealed class SheetWindow : IDisposable
{
    private readonly string _folder, _name;
    private Raylib_cs.Image? _shot;

    public DesktopHost Host { get; }
    public string Output { get; }

    private SheetWindow(DesktopHost host, string folder, string output, string name)
    {
        Host = host;
        _folder = folder;
        Output = output;
        _name = name;
    }

    /// <summary>Opens the window of the sheet <paramref name="name"/> ("icon", "model" ...) at the size.</summary>
    public static SheetWindow Open(string name, int width, int height, Color backdrop)
    {
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), name + "-sheet-" + Guid.NewGuid().ToString("N"));
        var output = Environment.GetEnvironmentVariable(name.ToUpperInvariant() + "_SHEET") is { Length: > 0 } chosen
            ? chosen : Path.Combine(Path.GetTempPath(), name + "-sheet.png");
        DesktopHost host;
        try
        {
            host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = name + " sheet", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false,
                Width = width, Height = height,
            }, out var failure), failure));
        }
        catch
        {
            Delete(folder);
            throw;
        }
        host.ClearColor = backdrop;
        return new SheetWindow(host, folder, output, name);
    }

    /// <summary>Draws three frames, saves the sheet and gives back its picture to read pixels from.</summary>
    public Raylib_cs.Image Save()
    {
        for (var i = 0; i < 3; i++) Assert.True(Host.RunOneFrame());
        Assert.True(Host.SaveScreenshot(Output), "the sheet could not be saved");
        Console.WriteLine(_name + " sheet: " + Output);
        _shot = Raylib_cs.Raylib.LoadImage(Output);
        return _shot.Value;
    }

    public void Dispose()
    {
        if (_shot is { } shot) Raylib_cs.Raylib.UnloadImage(shot);
        Host.Dispose();
        Delete(_folder);
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
