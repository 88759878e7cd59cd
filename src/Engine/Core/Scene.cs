namespace Engine;

/// <summary>
/// The loaded scene: root objects and the behaviours to update. Lists change only between walks:
/// new behaviours are appended, destroyed ones are removed at the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<object> _pendingDestroy = new();
    private readonly GameHost _host;

    internal Scene(GameHost host) { _host = host; }

    public IReadOnlyList<GameObject> Roots => _roots;
    public int BehaviourCount => _behaviours.Count;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    // The walks below visit only the behaviours that have the hook and are switched on (enabled on an
    // active object), in the order they were added: of the several thousand behaviours in a battle scene
    // (models, interface parts) a few hundred update, and most of those sit in pools, switched off. Each
    // walk list is kept twice: every behaviour with the hook in the order added, and the switched-on ones
    // alone, in the same order (by the number each was registered with).
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _liveUpdaters = new();
    // One pair of lists per late-update order, in rising order; the array is replaced when an order is
    // first seen, so a walk in progress keeps the lists it started with.
    private (int Order, List<Behaviour> List, List<Behaviour> Live)[] _lateByOrder = [(0, new List<Behaviour>(), new List<Behaviour>())];
    private long _walkSeq;
    // raised whenever a behaviour joins or leaves a list of switched-on ones: a walk then finds its place again
    private int _liveVersion;

    internal void Register(Behaviour b)
    {
        _behaviours.Add(b);
        b.WalkSeq = ++_walkSeq;
        if (b.Hooks.HasUpdate) _updaters.Add(b);
        if (b.Hooks.HasLateUpdate) LateLists(b.Hooks.LateOrder).List.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        _behaviours.RemoveSame(b);
        if (b.Hooks.HasUpdate) { _updaters.RemoveSame(b); Leave(_liveUpdaters, b); }
        if (b.Hooks.HasLateUpdate)
        {
            var (_, list, live) = LateLists(b.Hooks.LateOrder);
            list.RemoveSame(b);
            Leave(live, b);
        }
    }

    /// <summary>A behaviour is switched on (its enable hook is about to run) or off.</summary>
    internal void SetLive(Behaviour b, bool on)
    {
        if (b.Hooks.HasUpdate)
        {
            if (on) Join(_liveUpdaters, b);
            else Leave(_liveUpdaters, b);
        }
        if (b.Hooks.HasLateUpdate)
        {
            var live = LateLists(b.Hooks.LateOrder).Live;
            if (on) Join(live, b);
            else Leave(live, b);
        }
    }

    /// <summary>The first place in a list of switched-on behaviours whose number is at least <paramref name="seq"/>.</summary>
    private static int PlaceOf(List<Behaviour> live, long seq)
    {
        int lo = 0, hi = live.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (live[mid].WalkSeq < seq) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Join(List<Behaviour> live, Behaviour b)
    {
        var at = PlaceOf(live, b.WalkSeq);
        if (at < live.Count && live[at] == b) return;
        live.Insert(at, b);
        _liveVersion++;
    }

    private void Leave(List<Behaviour> live, Behaviour b)
    {
        var at = PlaceOf(live, b.WalkSeq);
        if (at >= live.Count || live[at] != b) return;
        live.RemoveAt(at);
        _liveVersion++;
    }

    private (int Order, List<Behaviour> List, List<Behaviour> Live) LateLists(int order)
    {
        var lists = _lateByOrder;
        var at = 0;
        while (at < lists.Length && lists[at].Order < order) at++;
        if (at < lists.Length && lists[at].Order == order) return lists[at];
        var grown = new (int, List<Behaviour>, List<Behaviour>)[lists.Length + 1];
        Array.Copy(lists, grown, at);
        grown[at] = (order, new List<Behaviour>(), new List<Behaviour>());
        Array.Copy(lists, at, grown, at + 1, lists.Length - at);
        _lateByOrder = grown;
        return grown[at];
    }

    // The snapshots of components and children that switching an object on or off walks: a stack, as
    // the walk goes down the tree (the deeper levels sit above), kept between walks. The stack's array
    // may be replaced while a level is walked, so a level reads it by index through the property.
    internal Component[] ComponentStack { get; private set; } = new Component[64];
    internal Transform[] ChildStack { get; private set; } = new Transform[64];
    private int _componentTop, _childTop;

    // A stack's array made room for n more above its first `at` items, which it keeps.
    private static T[] Grown<T>(T[] stack, int at, int n)
    {
        var grown = new T[Math.Max(stack.Length * 2, at + n)];
        Array.Copy(stack, grown, at);
        return grown;
    }

    internal int PushComponents(List<Component> components)
    {
        var at = _componentTop;
        var n = components.Count;
        if (at + n > ComponentStack.Length) ComponentStack = Grown(ComponentStack, at, n);
        components.CopyTo(ComponentStack, at);
        _componentTop = at + n;
        return at;
    }

    internal void PopComponents(int at, int n)
    {
        Array.Clear(ComponentStack, at, n);
        _componentTop = at;
    }

    internal int PushChildren(IReadOnlyList<Transform> children)
    {
        var at = _childTop;
        var n = children.Count;
        if (at + n > ChildStack.Length) ChildStack = Grown(ChildStack, at, n);
        for (var i = 0; i < n; i++) ChildStack[at + i] = children[i];
        _childTop = at + n;
        return at;
    }

    internal void PopChildren(int at, int n)
    {
        Array.Clear(ChildStack, at, n);
        _childTop = at;
    }

    internal void QueueStart(Behaviour b) => _pendingStart.Add(b);
    internal void QueueDestroy(object o) => _pendingDestroy.Add(o);

    /// <summary>Every live component of type T on objects active in the hierarchy (or all, with includeInactive).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray())
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots.ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A root object, or any object, with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && r.ActiveInHierarchy) return r;
            var t = r.Transform.Find(name);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        // A behaviour disabled before it started is queued again when it is next enabled.
        foreach (var b in batch)
        {
            if (b.Started || !b.IsActiveAndEnabled || b.IsDestroyPending) continue;
            b.Started = true;
            b.InvokeStart();
        }
    }

    internal void RunUpdates() => Walk(_liveUpdaters, _walkSeq, late: false);

    internal void RunLateUpdates()
    {
        // Behaviours added during the walk wait for the next frame, in every order.
        var lists = _lateByOrder;
        var limit = _walkSeq;
        for (var o = 0; o < lists.Length; o++) Walk(lists[o].Live, limit, late: true);
    }

    /// <summary>
    /// One walk over switched-on behaviours with the hook. Behaviours added during the walk (numbered
    /// after <paramref name="limit"/>) wait for the next frame. The walk goes by registration number: the
    /// next one visited is always the first switched-on behaviour after the last one visited, whatever the
    /// hooks switch on and off meanwhile, as a walk over every behaviour with the hook meets them.
    /// </summary>
    private void Walk(List<Behaviour> live, long limit, bool late)
    {
        var version = _liveVersion;
        var at = 0;
        long last = 0;
        while (true)
        {
            if (version != _liveVersion)
            {
                at = PlaceOf(live, last + 1);
                version = _liveVersion;
            }
            if (at >= live.Count) break;
            var b = live[at];
            if (b.WalkSeq > limit) break;
            at++;
            last = b.WalkSeq;
            if (!b.Started || !b.IsActiveAndEnabled || b.IsDestroyPending) continue;
            if (late) b.InvokeLateUpdate();
            else b.InvokeUpdate();
        }
    }

    internal void ProcessDestroys()
    {
        // A destroy hook may destroy more objects; those go in the same frame.
        for (var guard = 0; _pendingDestroy.Count > 0 && guard < 64; guard++)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) go.DestroyNow();
                else if (o is Component c && c.IsAlive) c.GameObject.DestroyComponentNow(c);
            }
        }
    }

    internal void Broadcast(Action<Behaviour> action)
    {
        foreach (var b in _behaviours.ToArray())
            if (b.IsAlive && b.Awoken) action(b);
    }

    /// <summary>Destroys every object not marked to survive a reload.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesReload) root.DestroyNow();
        _pendingStart.RemoveAll(b => !b.IsAlive);
    }
}
