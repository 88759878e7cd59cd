namespace Engine;

/// <summary>
/// A scene object: a name, an active flag, a transform and components. Created objects join the scene of
/// the host that runs on this thread.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public string Name { get; set; }
    public Transform Transform { get; }
    public GameHost Host { get; }
    internal Scene? Scene { get; set; }
    public bool IsAlive { get; private set; } = true;
    public bool IsDestroyPending { get; private set; }

    /// <summary>Kept when the scene is reloaded.</summary>
    public bool SurvivesReload { get; private set; }

    /// <summary>A free text tag that game code may use to group objects.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Render and hit-test layer number (0..31).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object at the scene root. <paramref name="rect"/> gives it a RectTransform (interface objects).</summary>
    public GameObject(string name = "GameObject", bool rect = false, Transform? parent = null)
        : this(GameHost.Current, name, rect, parent) { }

    public GameObject(GameHost host, string name, bool rect = false, Transform? parent = null)
    {
        Host = host;
        Name = name;
        Transform = rect ? new Ui.RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = host.Scene;
        _activeInHierarchy = true;
        if (parent != null)
        {
            Transform.SetParent(parent);
            _activeInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else host.Scene.AddRoot(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (for components whose constructors take arguments).</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"{Name} is destroyed");
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b)
        {
            Host.Scene.Register(b);
            if (_activeInHierarchy) Wake(b);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => c.IsAlive).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // index loops here and below: a foreach over the read-only list boxes its enumerator at every level
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeInHierarchy) return;
            foreach (var c in go._components) if (c.IsAlive && c is T t) into.Add(t);
            var children = go.Transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object. Deactivating disables its components and stops their routines.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    /// <summary>Keeps this object (a root object) when the scene is reloaded.</summary>
    public void MarkSurvivesReload()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SurvivesReload = true;
    }

    internal void OnHierarchyChanged() => UpdateActiveInHierarchy();

    private void UpdateActiveInHierarchy()
    {
        var should = _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy) && IsAlive;
        // Every object's flag follows its parent's as soon as that changes, so when this one stays as it
        // is, nothing below it changes either: a model's switched-off parts are not walked again.
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        // Only the transform (a model's bones): no hooks to call.
        var scene = Host.Scene;
        if (_components.Count > 1)
        {
            // A snapshot, as hooks may add or remove components; it sits on the scene's stack of
            // snapshots (this walk nests down the tree), as pooled objects are switched on and off all
            // the time.
            var n = _components.Count;
            var at = scene.PushComponents(_components);
            try
            {
                for (var i = 0; i < n; i++)
                {
                    if (scene.ComponentStack[at + i] is not Behaviour b) continue;
                    if (should) { if (b.IsAlive) Wake(b); }
                    else Sleep(b);
                }
            }
            finally
            {
                scene.PopComponents(at, n);
            }
        }
        var children = Transform.Children;
        var count = children.Count;
        if (count == 0) return;
        var from = scene.PushChildren(children);
        try
        {
            for (var i = 0; i < count; i++) scene.ChildStack[from + i].GameObject.UpdateActiveInHierarchy();
        }
        finally
        {
            scene.PopChildren(from, count);
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.InvokeAwake();
            if (!b.IsAlive || !_activeInHierarchy) return;
        }
        RefreshEnabled(b);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        var want = b.Enabled && _activeInHierarchy && b.IsAlive && !b.IsDestroyPending;
        if (want && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Host.Scene.SetLive(b, true);
            b.InvokeOnEnable();
            if (!b.Started) Host.Scene.QueueStart(b);
        }
        else if (!want && b.EnabledCalled)
        {
            Sleep(b);
        }
    }

    private void Sleep(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Host.Scene.SetLive(b, false);
            b.InvokeOnDisable();
        }
        // Deactivating an object stops the routines its components started.
        if (!_activeInHierarchy || !b.IsAlive) b.StopAllRoutines();
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || !go.IsAlive || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        go.Host.Scene.QueueDestroy(go);
    }

    /// <summary>Destroys one component at the end of the frame (a transform cannot be destroyed alone).</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive || c.IsDestroyPending) return;
        if (c is Engine.Transform) { Destroy(c.GameObject); return; }
        c.IsDestroyPending = true;
        c.GameObject.Host.Scene.QueueDestroy(c);
    }

    /// <summary>Destroys an object now (scene reload, tests).</summary>
    public static void DestroyImmediate(GameObject go)
    {
        if (!go.IsAlive) return;
        go.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        foreach (var c in _components.ToArray()) DestroyComponentNow(c);
        IsAlive = false;
        _activeInHierarchy = false;
        if (Transform.Parent != null) Transform.Parent.DetachChildForDestroy(Transform);
        else Scene?.RemoveRoot(this);
        Scene = null;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) { b.EnabledCalled = false; Host.Scene.SetLive(b, false); b.InvokeOnDisable(); }
            b.StopAllRoutines();
            Host.Scheduler.CancelDelays(b);
            if (b.Awoken) b.InvokeOnDestroy();
            Host.Scene.Unregister(b);
        }
        c.InternalDestroy();
        c.MarkDead();
        if (c is not Engine.Transform) _components.Remove(c);
    }

    /// <summary>Creates an object from a template.</summary>
    public static GameObject Instantiate(Resources.Prefab prefab, Transform? parent = null) => prefab.Create(parent);

    public override string ToString() => $"GameObject({Name})";
}
