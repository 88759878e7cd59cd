using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// Where the hero screen's preview is drawn: the five display models stand on a stage far below the
/// battle field, and a camera that sees only their layer draws them just after the screen that shows
/// them, into the rectangle of that screen's preview area.
/// </summary>
public partial class CharacterModelHelper
{
    public const string TemplateName = "CharacterModelCanvas";

    /// <summary>The name of the hero screen's widget the preview is drawn into.</summary>
    public const string PreviewAreaName = "previewArea";

    /// <summary>The stage, out of sight of the battle camera and clear of everything on the field.</summary>
    internal static readonly Vector3 StagePosition = new(0f, -400f, 0f);

    /// <summary>The display models are 100 times a unit's size; the camera stands back to frame one whole.</summary>
    private static readonly Vector3 CameraOffset = new(0f, 95f, -520f);

    private RectTransform? _previewArea;

    /// <summary>The template: the stage with its models' holder, the preview camera and the canvas it draws at.</summary>
    public static GameObject BuildStage(Transform? parent)
    {
        var root = new GameObject(TemplateName, parent: parent);
        root.Transform.Position = StagePosition;
        var canvasGo = new GameObject("PreviewCanvas", rect: true, parent: root.Transform);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        var unitPoint = new GameObject("UnitPoint", parent: root.Transform);
        unitPoint.Transform.LocalPosition = Vector3.Zero;
        var camGo = new GameObject("UICamera", parent: root.Transform);
        camGo.Transform.LocalPosition = CameraOffset;
        camGo.Transform.LookAt(StagePosition + new Vector3(0f, 80f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.NearClipPlane = 10f;
        cam.FarClipPlane = 2000f;
        StaticSet.RegisterLayers(root.Host);
        var layer = root.Host.Layers.NameToLayer(StaticSet.LAYER_UI_CHARACTER_MODEL);
        cam.CullingMask = layer >= 0 ? 1u << layer : 0u;
        root.AddComponent(new CharacterModelHelper { characterModelCanvas = canvas, unitPoint = unitPoint.Transform, UICamera = cam });
        return root;
    }

    /// <summary>
    /// Puts the preview canvas just above the hero screen (the screen on top when there is none) and finds
    /// that screen's preview area; screens opened over it later still draw above the preview.
    /// </summary>
    private void PlaceOverHeroScreen()
    {
        _previewArea = null;
        var layers = VQ_Layer.Instance;
        if (layers == null || layers.GetLayerListCnt() == 0) return;
        var screen = layers.GetLayer(UIName.HeroLayer) ?? layers.TopLayer;
        _previewArea = FindDeep(screen.Transform, PreviewAreaName) as RectTransform;
        int order = (screen.GetComponent<Canvas>()?.SortingOrder ?? 0) + 1;
        if (characterModelCanvas != null) characterModelCanvas.SortingOrder = order;
        if (UICamera != null) UICamera.CanvasOrder = order;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    // The screen slides in and out, so the camera follows its preview area every frame it is shown.
    protected override void LateUpdate()
    {
        if (UICamera == null || !UICamera.GameObject.ActiveSelf) return;
        if (_previewArea is not { IsAlive: true }) PlaceOverHeroScreen();
        if (_previewArea is not { IsAlive: true } area || !area.GameObject.ActiveInHierarchy)
        {
            UICamera.Viewport = new RectF(0, 0, 0, 0);
            return;
        }
        UICamera.Viewport = area.WorldRect;
    }
}
