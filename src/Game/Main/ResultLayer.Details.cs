using Engine;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Main;

// The read-only details a tapped reward or profile slot opens: made under this overlay, not on the screen stack.
// Each remembers the screen that was on top when it opened: the back key closes the newest detail first,
// and a detail closes with the screen it was opened from, so it never floats over the field on its own.
public partial class ResultLayer
{
    /// <summary>Drawing order of the read-only details.</summary>
    public const int DetailOrder = 1000;

    private readonly List<(GameObject Detail, GameObject? Opener)> _details = new();

    /// <summary>The details still open, oldest first.</summary>
    public IEnumerable<GameObject> OpenDetails => _details.Where(d => IsOpen(d.Detail)).Select(d => d.Detail);

    private static bool IsOpen(GameObject go) => go.IsAlive && !go.IsDestroyPending && go.ActiveSelf;

    /// <summary>Closes the newest open detail; false when none is open.</summary>
    public bool CloseTopDetail()
    {
        for (int i = _details.Count - 1; i >= 0; i--)
        {
            var go = _details[i].Detail;
            _details.RemoveAt(i);
            if (!IsOpen(go)) continue;
            go.SetActive(false);
            GameObject.Destroy(go);
            return true;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        if (_details.Count == 0) return;
        var layers = VQ_Layer.Instance;
        for (int i = _details.Count - 1; i >= 0; i--)
        {
            var (go, opener) = _details[i];
            if (!IsOpen(go)) { _details.RemoveAt(i); continue; }
            if (opener == null || layers == null || (opener.IsAlive && layers.IsOnStack(opener))) continue;
            _details.RemoveAt(i);
            go.SetActive(false);
            GameObject.Destroy(go);
        }
    }

    private GameObject MakeDetail(UIName id)
    {
        var layers = VQ_Layer.Instance;
        var template = layers?.GetResources(id) ?? throw new InvalidOperationException("no template for " + id);
        var go = template.Create(Transform);
        _details.Add((go, layers.GetLayerListCnt() > 0 ? layers.TopLayer : null));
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
