namespace Engine;

/// <summary>Something that lives on a scene object. Destroying it takes effect at the end of the frame.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    // The throw sits in a helper of its own so that this getter, read everywhere, stays small enough to inline.
    public GameObject GameObject => _gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public GameHost Host => GameObject.Host;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>False once a destroy has taken effect; a destroyed component counts as absent.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment destroy was asked for.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;
    internal void MarkDead() => IsAlive = false;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal virtual void InternalDestroy() { }

    public override string ToString() => $"{GetType().Name} ({_gameObject?.Name})";
}

public static class ComponentExtensions
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool Exists(this Component? c) => c != null && c.IsAlive;

    public static bool Exists(this GameObject? go) => go != null && go.IsAlive;
}
