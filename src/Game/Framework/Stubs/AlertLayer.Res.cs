using Engine;

namespace Game.Framework;

// temporary: replaced when the real one lands
public partial class AlertLayer : Behaviour
{
    public static AlertLayer? Show(string msg)
    {
        Log.Warning("Alert: " + msg);
        return null;
    }

    public void SetCallback(Action<int> callback) { }
}
