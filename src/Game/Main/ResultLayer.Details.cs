using Engine;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Main;

// The read-only details a tapped reward or profile slot opens: made under this overlay, not on the screen stack.
public partial class ResultLayer
{
    /// <summary>Drawing order of the read-only details.</summary>
    public const int DetailOrder = 1000;

    private GameObject MakeDetail(UIName id)
    {
        var layers = VQ_Layer.Instance;
        var template = layers?.GetResources(id) ?? throw new InvalidOperationException("no template for " + id);
        var go = template.Create(Transform);
        // Over the whole reference space and above the screen stack, below toasts and the loading cover.
        go.Transform.Position = new System.Numerics.Vector3(UiKit.Width / 2, UiKit.Height / 2, 0);
        var canvas = go.GetComponent<Engine.Ui.Canvas>();
        if (canvas != null) canvas.SortingOrder = DetailOrder;
        go.GetComponent<brenvok.UIAction>()?.ActEnable(true, 0f);
        return go;
    }

    public void ShowItemDetailInfo(Item item, int slotMode)
    {
        var info = MakeDetail(UIName.ItemInfoLayer).GetComponent<ItemInfoLayer>();
        info?.InitData(item, ItemInfoType.OnlyInfo, slotMode);
        info?.HideLockBtn();
    }

    public void ShowCostumeDetailInfo(Item item, int slotMode) =>
        MakeDetail(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()?.InitData(item, ItemInfoType.OnlyInfo, slotMode);

    public void ShowRuneDetailInfo(Rune rune, int slotMode) =>
        MakeDetail(UIName.RuneInfoLayer).GetComponent<RuneInfoLayer>()?.InitData(rune, RuneInfoType.OnlyInfo, slotMode);
}
