using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Ui;

namespace Bench;

/// <summary>
/// The canvas walk of one main-screen frame on its own, split to find where its time goes: the whole
/// drawing, the walk alone (no graphic drawn), and the walk drawing only labels or only images. Each
/// operation first marks the transforms changed, as a frame's tweens do, so world matrices are worked out anew.
/// </summary>
[MemoryDiagnoser]
public class MainScreenDrawBench
{
    private readonly MainScreenBench _screen = new() { WithMainScreen = true, Drawn = true };
    private HeadlessHost _host = null!;
    private Transform _touched = null!;

    [GlobalSetup]
    public void Setup()
    {
        _screen.Setup();
        _host = _screen.Host;
        _touched = _host.Scene.Roots[0].Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _screen.Cleanup();

    private void Touch() => _touched.LocalPosition = _touched.LocalPosition;

    [Benchmark(Baseline = true)]
    public void Render() { Touch(); _host.Ui.Render(_host.Render); }

    [Benchmark]
    public void WalkOnly() { Touch(); Walk(_ => false); }

    [Benchmark]
    public void LabelsOnly() { Touch(); Walk(g => g is Label); }

    [Benchmark]
    public void ImagesOnly() { Touch(); Walk(g => g is Image); }

    private void Walk(Func<Graphic, bool> draw)
    {
        foreach (var canvas in _host.Ui.OrderedCanvases()) Tree(canvas.GameObject, 1f, canvas, draw);
    }

    private void Tree(GameObject go, float alpha, Canvas owner, Func<Graphic, bool> draw)
    {
        if (!go.ActiveInHierarchy) return;
        var nested = go.GetComponent<Canvas>();
        if (nested != null && nested != owner && nested.IsRootCanvas) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled && draw(g)) g.Draw(_host.Render, alpha);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Tree(children[i].GameObject, alpha, owner, draw);
    }
}
