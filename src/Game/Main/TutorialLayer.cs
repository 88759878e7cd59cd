using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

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

    private bool _reported;

    // Closing reports the tutorial as seen and lets a wave that waited for it start.
    protected override void OnDisable()
    {
        if (_reported) return;
        _reported = true;
        NetController.Instance?.ReqSetPref(string.Format(System.Globalization.CultureInfo.InvariantCulture, StaticSet.KEY_TUTORIAL, tutoName.ToString()), 1);
        if (VQ_Data.Instance is { gameStep: GameStep.WavePause }) GameController.Instance?.Controller(GameStep.WaveReset);
    }
}
