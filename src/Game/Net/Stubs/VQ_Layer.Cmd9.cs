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
    /// Pushing adds at the end, so the last entry is the top screen.
    /// </summary>
    private readonly List<(UIName Id, GameObject Layer)> _stack = new();

    public MainLayer? csMainLayer;
    public UIBtnLayer? csUIBtnLayer;
    public ResultLayer? csResultLayer;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// The caller supplies the object, and the same identifier may be pushed twice in a row. From
    /// then on PopLayer destroys the object, so the caller must not rely on it after that.
    /// </summary>
    public GameObject PushLayer(UIName id, GameObject layer)
    {
        _stack.Add((id, layer));
        return layer;
    }

    public GameObject? GetLayer(UIName id)
    {
        // Going backwards finds the most recently pushed screen when an identifier occurs twice.
        for (int i = _stack.Count - 1; i >= 0; i--)
            if (_stack[i].Id == id) return _stack[i].Layer;
        return null;
    }

    /// <summary>
    /// Indexing from the end throws on an empty stack, so a caller must know that a screen is open.
    /// </summary>
    public UIName TopID => _stack[^1].Id;

    public int GetLayerListCnt() => _stack.Count;

    /// <summary>
    /// Removes one screen per call whatever isAll says; with three open, two remain. An empty stack
    /// is left as it is.
    /// </summary>
    public void PopLayer(bool isAction, bool isAll)
    {
        if (_stack.Count == 0) return;
        GameObject.Destroy(_stack[^1].Layer);
        _stack.RemoveAt(_stack.Count - 1);
    }
}
