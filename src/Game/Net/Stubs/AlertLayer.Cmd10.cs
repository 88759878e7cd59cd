// temporary: replaced when the real one lands
using Engine;

namespace Game.Framework;

public partial class AlertLayer : Behaviour
{
    /// <summary>Dialogs asked for so far on this host, oldest first.</summary>
    internal sealed class Cmd10Record
    {
        public readonly List<(int Res, string Msg)> shown = new();
    }

    internal static List<(int Res, string Msg)> Cmd10Shown => GameHost.Current.Statics.Get<Cmd10Record>().shown;

    public static AlertLayer? Show(int res, string msg, Action<int>? callback = null)
    {
        Cmd10Shown.Add((res, msg));
        return null;
    }
}
