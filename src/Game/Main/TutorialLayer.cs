using Engine;
using Game.Framework;

namespace Game.Main;

/// <summary>The tutorial screen (a pop-up) over the screen it explains.</summary>
public partial class TutorialLayer : Behaviour
{
    public enum TutoName
    {
        MainLayer = 0,
        Raid = 1,
        Rebirth = 2,
        GodLayer = 3,
        HeroLayer = 4,
        InvenLayer = 5,
        Enchant = 6,
        Awaken = 7,
        Advance = 8,
    }

    /// <summary>The tutorial being shown.</summary>
    public TutoName tutoName;

    /// <summary>Opens the tutorial screen and starts the named tutorial.</summary>
    public static TutorialLayer? Show(TutoName tutoName)
    {
        var tutorial = VQ_Layer.Instance?.PushLayer(UIName.TutorialLayer).GetComponent<TutorialLayer>();
        if (tutorial != null) tutorial.tutoName = tutoName;
        return tutorial;
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);
}
