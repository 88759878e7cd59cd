using Engine;

namespace Game.Main;

/// <summary>The boost dialog: levels, running times and experience of the gold and god boosts.</summary>
public partial class AdBuffLayer : Behaviour
{
    public enum AdType { DoubleGold = 0, AutoSkill = 1 }

    /// <summary>The boost the dialog is about.</summary>
    public AdType adType;

    public void SetAdType(AdType type)
    {
        adType = type;
        UpdateText();
        UpdateGauge();
    }

    /// <summary>Redraws the texts from the boost record.</summary>
    public void UpdateText() { }

    /// <summary>Redraws the experience gauges from the boost record.</summary>
    public void UpdateGauge() { }
}
