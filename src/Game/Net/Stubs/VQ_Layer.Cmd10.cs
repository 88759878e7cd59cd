// temporary: replaced when the real one lands
using Engine;
using Game.Main;

namespace Game.Framework;

/// <summary>The screen manager: a stack of open screens found by their identifier.</summary>
public partial class VQ_Layer : Behaviour
{
    /// <summary>
    /// Null until Awake has run on a layer manager; callers use a null check.
    /// </summary>
    public static VQ_Layer? Instance
    {
        get => HostSlot<VQ_Layer>.Get();
        private set => HostSlot<VQ_Layer>.Set(value);
    }

    public GameObject? loadingLayer;
    public CameraLayer? csCameraLayer;
    public UIBtnLayer? csUIBtnLayer;
    public MainLayer? csMainLayer;
    public ResultLayer? csResultLayer;

    /// <summary>
    /// The last entry is the top screen. An identifier may occur more than once if other screens
    /// lie between.
    /// </summary>
    private readonly List<(UIName Id, GameObject Layer)> _stack = new();

    protected override void Awake() => Instance = this;

    public GameObject PushLayer(UIName id, float delayTime = 0f)
    {
        // Pushing the identifier already on top returns the existing screen, so a repeated push
        // does not stack it twice. The same identifier further down does not count, and a second
        // object is then made.
        if (_stack.Count > 0 && _stack[^1].Id == id) return _stack[^1].Layer;
        var go = new GameObject(id.ToString(), rect: true, parent: Transform);
        _stack.Add((id, go));
        return go;
    }

    /// <summary>
    /// Removes the top screen, or with isAll each screen from the top down. With three screens
    /// open, isAll leaves none and otherwise two remain. An empty stack is left alone.
    /// </summary>
    public void PopLayer(bool isAction, bool isAll)
    {
        if (_stack.Count == 0) return;
        do
        {
            var top = _stack[^1];
            // The entry leaves the stack before its object is destroyed, so the stack no longer
            // lists it by then.
            _stack.RemoveAt(_stack.Count - 1);
            GameObject.Destroy(top.Layer);
        } while (isAll && _stack.Count > 0);
    }

    /// <summary>
    /// Searches from the top down, so with duplicates the one opened last is returned; null means
    /// the screen is not open.
    /// </summary>
    public GameObject? GetLayer(UIName id)
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
            if (_stack[i].Id == id) return _stack[i].Layer;
        return null;
    }

    /// <summary>
    /// Throws when no screen is open, so check GetLayerListCnt first.
    /// </summary>
    public UIName TopID => _stack[^1].Id;

    public int GetLayerListCnt() => _stack.Count;
}

/// <summary>The screen cover that fades over the battle.</summary>
public partial class CameraLayer : Behaviour
{
    /// <summary>
    /// The fade time is not used and no state changes.
    /// </summary>
    public void ActEnable(float time) { }

    public void ActDisable(float time) { }
}
