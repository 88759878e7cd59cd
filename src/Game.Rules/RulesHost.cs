namespace Game.Rules;

public enum RulesLogLevel { Info, Warning, Error }

/// <summary>
/// The little the rules need of the program that runs them: where their log lines go, the texts of the
/// current language and the draw that decides whether a buff lands. The game points these at its own log,
/// localisation table and random source as it loads; the server leaves the defaults (the console, no
/// texts, the shared random source).
/// </summary>
public static class RulesHost
{
    private static Action<RulesLogLevel, string> _log = WriteToConsole;
    private static Func<string, string> _text = _ => "";
    private static Func<float> _buffDraw = () => Random.Shared.NextSingle() * 99f;

    public static Action<RulesLogLevel, string> Log
    {
        get => _log;
        set => _log = value ?? WriteToConsole;
    }

    /// <summary>The text of a localisation key; the empty text for a missing key.</summary>
    public static Func<string, string> Text
    {
        get => _text;
        set => _text = value ?? (_ => "");
    }

    /// <summary>A draw from the closed range [0, 99] for a sheet that was given no draw of its own.</summary>
    public static Func<float> BuffDraw
    {
        get => _buffDraw;
        set => _buffDraw = value ?? (() => Random.Shared.NextSingle() * 99f);
    }

    internal static void Info(string text) => _log(RulesLogLevel.Info, text);
    internal static void Warning(string text) => _log(RulesLogLevel.Warning, text);
    internal static void Error(string text) => _log(RulesLogLevel.Error, text);

    private static void WriteToConsole(RulesLogLevel level, string text) =>
        (level == RulesLogLevel.Info ? Console.Out : Console.Error).WriteLine(text);
}
