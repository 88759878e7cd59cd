// temporary: replaced when the real one lands
using Engine;
using Game.Main;

namespace Game.Framework;

public partial class VQ_Layer : Behaviour
{
    public static VQ_Layer? Instance
    {
        get => HostSlot<VQ_Layer>.Get();
        private set => HostSlot<VQ_Layer>.Set(value);
    }

    /// <summary>
    /// May be null, so users of the overlay check for it before switching it.
    /// </summary>
    public GameObject? loadingLayer;
    public MainLayer? csMainLayer;

    /// <summary>
    /// Publishes this object as the host's instance, so Instance is usable only after this has run.
    /// </summary>
    protected override void Awake() => Instance = this;
}
