

namespace Game.Framework;

public static partial class Util
{
    /// <summary>An information line in the log.</summary>
    public static void Log(string message) => Engine.Log.Info(message);

    /// <summary>An error line in the log.</summary>
    public static void LogError(string message) => Engine.Log.Error(message);

    public static void LogFormat(string format, params object?[] args) => Log(SafeFormat(format, args));

    public static void LogErrorFormat(string format, object? arg) => LogError(SafeFormat(format, arg));

}
