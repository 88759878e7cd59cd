using System.Numerics;
using Engine;
using Engine.Ui;

namespace Game.Battle;

/// <summary>A flying icon of the reward fly-ins: its rectangle, found when it wakes.</summary>
public abstract class FlyingPickup : Behaviour
{
    public RectTransform? rectTr;

    /// <summary>The flight it made last, replayed for its next one.</summary>
    internal Game.Main.MainLayer.PickupFlight? flight;

    protected override void Awake() => rectTr = Transform as RectTransform;
}

/// <summary>A flying icon drawn as one picture.</summary>
public abstract class FlyingIcon : FlyingPickup
{
    public Image? img;

    protected override void Awake()
    {
        base.Awake();
        img ??= GetComponent<Image>();
    }
}

/// <summary>A flying gold icon and the gold it credits when it arrives.</summary>
public partial class Gold : FlyingIcon
{
    public BigInteger count = BigInteger.Zero;
}

/// <summary>A flying diamond icon and the diamonds it credits.</summary>
public partial class Dia : FlyingIcon
{
    public int count;
}

/// <summary>A flying guild-point icon with its number text and the points it credits.</summary>
public partial class GPoint : FlyingPickup
{
    public Label? text;
    public int count;

    protected override void Awake()
    {
        base.Awake();
        text ??= GetComponentInChildren<Label>();
    }
}

/// <summary>
/// The model of an equipped item: its transform, the renderers shown or hidden together, and for a melee
/// weapon the hit volume of its normal attack.
/// </summary>
public partial class ItemModel : Behaviour
{
    public Transform? tr;
    public List<ModelRenderer> rend = new();
    public NormalAtkEffect? csShortNormalAtkEffect;

    protected override void Awake()
    {
        tr = Transform;
        if (rend.Count == 0) rend.AddRange(GetComponentsInChildren<ModelRenderer>(true));
    }

    /// <summary>Shows or hides every renderer of the item.</summary>
    public void SetVisible(bool visible)
    {
        foreach (var r in rend)
            if (r.IsAlive) r.Enabled = visible;
    }
}
