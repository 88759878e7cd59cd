using System.Numerics;
using Engine;
using Engine.Ui;

namespace Game.Battle;

/// <summary>A flying gold icon and the gold it credits when it arrives.</summary>
public partial class Gold : Behaviour
{
    public RectTransform? rectTr;
    public Image? img;
    public BigInteger count = BigInteger.Zero;

    protected override void Awake()
    {
        rectTr = Transform as RectTransform;
        img ??= GetComponent<Image>();
    }
}

/// <summary>A flying diamond icon and the diamonds it credits.</summary>
public partial class Dia : Behaviour
{
    public RectTransform? rectTr;
    public Image? img;
    public int count;

    protected override void Awake()
    {
        rectTr = Transform as RectTransform;
        img ??= GetComponent<Image>();
    }
}

/// <summary>A flying guild-point icon with its number text and the points it credits.</summary>
public partial class GPoint : Behaviour
{
    public RectTransform? rectTr;
    public Label? text;
    public int count;

    protected override void Awake()
    {
        rectTr = Transform as RectTransform;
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
