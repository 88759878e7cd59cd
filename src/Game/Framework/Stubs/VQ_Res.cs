// temporary: replaced when the real one lands
using System.Numerics;
using Engine;
using Engine.Resources;

namespace Game.Framework;

public partial class VQ_Res : Behaviour
{
    private readonly List<GameObject> _toasts = new();
    private GameObject? _toastHolder;

    public static VQ_Res? Instance => HostSlot<VQ_Res>.Get();

    protected override void Awake() => HostSlot<VQ_Res>.Set(this);

    /// <summary>A new copy of the screen template "01_UI/Prefabs/{name}", or none.</summary>
    public GameObject? GetUIPrefab(string name) => Host.Resources.Load<Prefab>("01_UI/Prefabs/" + name)?.Create(null);

    /// <summary>The next inactive pooled toast, active and placed at the position (one more when all are in use).</summary>
    public GameObject? GetToast(Vector3 position)
    {
        _toastHolder ??= new GameObject("poolToast", rect: true, parent: Transform);
        var go = _toasts.FirstOrDefault(t => t.IsAlive && !t.ActiveSelf);
        if (go == null)
        {
            go = Host.Resources.Load<Prefab>("01_UI/Prefabs/Toast")?.Create(_toastHolder.Transform);
            if (go == null) return null;
            _toasts.Add(go);
        }
        go.Transform.SetParent(_toastHolder.Transform);
        go.Transform.Position = position;
        go.SetActive(true);
        return go;
    }

    public void SetCameraCullingMask() { }

    public Sprite? GetThumToken(string key) => Host.Resources.Load<Sprite>("01_UI/ThumSprite/Token/" + key);
}
