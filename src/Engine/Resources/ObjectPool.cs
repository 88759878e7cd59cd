using System.Numerics;

namespace Engine.Resources;

/// <summary>
/// Copies of one template made in advance and handed out again and again. Every copy starts inactive;
/// <see cref="Spawn"/> activates the next inactive copy at a position and rotation, and a copy goes back
/// into the pool by being deactivated (<see cref="Return"/> or its own <c>SetActive(false)</c>). A growing
/// pool makes one more copy when all are in use; a fixed pool then hands out none.
/// </summary>
public sealed class ObjectPool
{
    private readonly List<GameObject> _items = new();
    private int _cursor;

    /// <param name="name">the pool's name; copies are named after it</param>
    /// <param name="template">what each copy is made from</param>
    /// <param name="startSize">copies made at once</param>
    /// <param name="canGrow">whether a copy is added when every copy is in use</param>
    /// <param name="parent">where the copies hang; none puts them in the host's shared pool container</param>
    public ObjectPool(string name, Prefab template, int startSize, bool canGrow, Transform? parent = null)
    {
        Name = name;
        Template = template;
        CanGrow = canGrow;
        StartSize = Math.Max(0, startSize);
        Parent = parent ?? SharedContainer();
        for (var i = 0; i < StartSize; i++) AddCopy();
    }

    public string Name { get; }
    public Prefab Template { get; }
    public bool CanGrow { get; }
    public int StartSize { get; }

    /// <summary>Where new copies are put.</summary>
    public Transform Parent { get; private set; }

    /// <summary>Every live copy, in the order they were made.</summary>
    public IReadOnlyList<GameObject> Items
    {
        get
        {
            Prune();
            return _items;
        }
    }

    public int Count => Items.Count;
    public int ActiveCount => Items.Count(g => g.ActiveSelf);

    /// <summary>
    /// The next inactive copy after the one handed out last (going round), activated at the position and
    /// rotation; a new copy when every copy is in use and the pool grows; none for a full fixed pool.
    /// </summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation)
    {
        Prune();
        GameObject? found = null;
        for (var i = 0; i < _items.Count; i++)
        {
            var index = (_cursor + i) % _items.Count;
            if (_items[index].ActiveSelf) continue;
            found = _items[index];
            _cursor = (index + 1) % _items.Count;
            break;
        }
        if (found == null)
        {
            if (!CanGrow) return null;
            found = AddCopy();
            _cursor = 0;
        }
        found.Transform.Position = position;
        found.Transform.Rotation = rotation;
        found.SetActive(true);
        return found;
    }

    /// <summary>At the origin, unrotated.</summary>
    public GameObject? Spawn() => Spawn(Vector3.Zero, Quaternion.Identity);

    /// <summary>Puts a copy back (deactivates it). An object of another pool is left alone.</summary>
    public bool Return(GameObject go)
    {
        if (!_items.Contains(go) || !go.IsAlive) return false;
        go.SetActive(false);
        return true;
    }

    /// <summary>Deactivates every copy.</summary>
    public void ReturnAll()
    {
        foreach (var go in Items) go.SetActive(false);
    }

    /// <summary>Moves every copy, and those made later, under another parent.</summary>
    public void SetParent(Transform parent)
    {
        Parent = parent;
        foreach (var go in Items) go.Transform.SetParent(parent, false);
    }

    /// <summary>Destroys every copy (at the end of the frame); the pool then holds none until it grows again.</summary>
    public void Empty()
    {
        foreach (var go in _items) GameObject.Destroy(go);
        _items.Clear();
        _cursor = 0;
    }

    private GameObject AddCopy()
    {
        var go = Template.Create(Parent);
        go.Name = Name;
        go.SetActive(false);
        _items.Add(go);
        return go;
    }

    private void Prune()
    {
        if (_items.RemoveAll(g => !g.IsAlive || g.IsDestroyPending) > 0) _cursor = 0;
    }

    private sealed class ContainerSlot
    {
        public GameObject? Container;
    }

    /// <summary>The host's own container of pooled copies that were given no parent; it survives scene reloads.</summary>
    public static Transform SharedContainer()
    {
        var slot = GameHost.Current.Statics.Get<ContainerSlot>();
        if (slot.Container is not { IsAlive: true })
        {
            slot.Container = new GameObject("[ ObjectPools ]");
            slot.Container.MarkSurvivesReload();
        }
        return slot.Container.Transform;
    }

    /// <summary>Destroys everything that hangs in the shared container, in or out of a pool.</summary>
    public static void ClearSharedContainer()
    {
        var slot = GameHost.Current.Statics.Get<ContainerSlot>();
        if (slot.Container is not { IsAlive: true }) return;
        foreach (var child in slot.Container.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }
}
