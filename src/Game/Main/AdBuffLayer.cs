using Engine;

namespace Game.Main;

/// <summary>The boost dialog: levels, running times and experience of the gold and god boosts.</summary>
public partial class AdBuffLayer : Behaviour
{
    /// <summary>Redraws the texts from the boost record.</summary>
    public void UpdateText() { }

    /// <summary>Redraws the experience gauges from the boost record.</summary>
    public void UpdateGauge() { }
}
