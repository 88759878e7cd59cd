// temporary: replaced when the real one lands
using Engine;

namespace Game.Framework;

public partial class AlertLayer
{
    internal sealed class StubRecord
    {
        public readonly List<(int Res, string Msg)> shown = new();
    }

    internal static List<(int Res, string Msg)> StubShown => GameHost.Current.Statics.Get<StubRecord>().shown;

    /// <summary>
    /// The alert is appended to the current host's list and the return is null, so callers must
    /// handle getting no layer.
    /// </summary>
    public static AlertLayer? Show(int res, string msg)
    {
        // Repeated alerts with the same code and text are kept as separate entries.
        StubShown.Add((res, msg));
        return null;
    }
}
