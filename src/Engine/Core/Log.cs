namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. The host owns one; tests read <see cref="Lines"/>.</summary>
public sealed class LogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly object _gate = new();

    /// <summary>Write lines to the console as well (the desktop does; tests keep it quiet).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>How many lines are kept in memory.</summary>
    public int Capacity { get; set; } = 2000;

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveAt(0);
            _lines.Add((level, text));
        }
        if (EchoToConsole)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.Select(l => l.Text).ToArray(); }
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}

/// <summary>Log lines of the host that runs on this thread (the console when there is none).</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        var host = GameHost.CurrentOrNull;
        if (host != null) host.Log.Write(level, text);
        else (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(text);
    }
}
