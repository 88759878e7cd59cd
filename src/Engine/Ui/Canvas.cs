using System.Numerics;
using Engine.Hosting;

namespace Engine.Ui;

/// <summary>
/// A drawing surface for interface objects. Canvases draw in increasing <see cref="SortingOrder"/> (equal
/// orders in creation order); within a canvas, parents draw before children and children in sibling order.
/// A canvas nested inside another draws as part of it unless <see cref="OverrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long _nextSerial;
    internal long Serial = Interlocked.Increment(ref _nextSerial);

    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    /// <summary>True for a canvas that draws on its own (a root canvas or one that overrides sorting).</summary>
    public bool IsRootCanvas => OverrideSorting || Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null;

    protected override void OnEnable() => Host.Ui.AddCanvas(this);
    protected override void OnDisable() => Host.Ui.RemoveCanvas(this);

    /// <summary>A full-screen root canvas object in the reference space.</summary>
    public static Canvas CreateRoot(string name, int sortingOrder = 0, GameHost? host = null)
    {
        host ??= GameHost.Current;
        var go = new GameObject(host, name, rect: true);
        var rt = (RectTransform)go.Transform;
        rt.Size = new Vector2(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
        rt.LocalPosition = new Vector3(Letterbox.ReferenceWidth / 2, Letterbox.ReferenceHeight / 2, 0);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }
}
