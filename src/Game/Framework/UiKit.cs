using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;

namespace Game.Framework;

/// <summary>
/// Small builders for the game's screen templates in the 720 x 1280 reference space: a screen root with its
/// own canvas, panels, texts and buttons drawn as plain shapes and colours.
/// </summary>
public static class UiKit
{
    public const float Width = 720f;
    public const float Height = 1280f;

    public static readonly Color Backdrop = new(0.10f, 0.11f, 0.15f, 1f);
    public static readonly Color PanelColor = new(0.18f, 0.20f, 0.27f, 1f);
    public static readonly Color PanelEdge = new(0.36f, 0.40f, 0.52f, 1f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.55f, 1f);
    public static readonly Color TextColor = new(0.93f, 0.94f, 0.97f, 1f);
    public static readonly Color ConfirmColor = new(0.22f, 0.56f, 0.33f, 1f);
    public static readonly Color CancelColor = new(0.45f, 0.47f, 0.55f, 1f);
    public static readonly Color BuyColor = new(0.80f, 0.52f, 0.12f, 1f);
    public static readonly Color AccentColor = new(0.25f, 0.45f, 0.80f, 1f);

    private static readonly Sprite Rounded = new("ui_rounded", SpriteShape.RoundedRect, Color.White, 14f);
    private static readonly Sprite RoundedSmall = new("ui_rounded_small", SpriteShape.RoundedRect, Color.White, 8f);

    /// <summary>
    /// The way in and out every pop-up has: its dimmed backdrop fades (0.2 s in, 0.15 s out; none without
    /// one) and its frame scales (0.25 s in, 0.15 s out). The caller adds the action to the screen root.
    /// </summary>
    public static brenvok.UIAction PopupTransition(Component? blind, Component frame)
    {
        var action = new brenvok.UIAction();
        if (blind != null)
            action.actDataList.Add(new brenvok.ActionData { Transform = blind.Transform, Type = brenvok.ActionType.Blind, InActTime = 0.2f, OutActTime = 0.15f });
        action.actDataList.Add(new brenvok.ActionData { Transform = frame.Transform, Type = brenvok.ActionType.Scale, InActTime = 0.25f, OutActTime = 0.15f });
        return action;
    }

    /// <summary>
    /// A full-screen screen root with its own canvas (drawn on its own, in its sorting order). Under a
    /// parent it sits at the parent's centre; at the scene root it covers the reference space.
    /// </summary>
    public static GameObject ScreenRoot(string name, Transform? parent, int sortingOrder = 0)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = new Vector2(Width, Height);
        rt.LocalPosition = parent == null ? new Vector3(Width / 2, Height / 2, 0) : Vector3.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A rectangle image the size of its parent.</summary>
    public static Image FullImage(Transform parent, string name, Color color, bool raycast = true)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Stretch = true;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position, Color color, bool raycast = true)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A plain image of a sprite (or a coloured rectangle).</summary>
    public static Image Picture(Transform parent, string name, Vector2 size, Vector2 position, Color color, Sprite? sprite = null)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text.</summary>
    public static Label Text(Transform parent, string name, string text, Vector2 size, Vector2 position, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = position;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label; <paramref name="pivot"/> places the rectangle around its position.</summary>
    public static Button MakeButton(Transform parent, string name, string text, Vector2 size, Vector2 position, Color color,
        out Label label, Vector2? pivot = null, float fontSize = 28f)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.Sprite = RoundedSmall;
        image.Color = color;
        var button = go.AddComponent<Button>();
        go.AddComponent<UIBtnAction>();
        var labelGo = new GameObject(name + "Text", rect: true, parent: go.Transform);
        var lrt = (RectTransform)labelGo.Transform;
        lrt.Stretch = true;
        lrt.Pivot = rt.Pivot;
        label = labelGo.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = TextColor;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        return button;
    }

    /// <summary>Plays the click sound, when the sound manager exists.</summary>
    public static void Click() => VQ_Sound.Instance?.PlayEffect("click");
}
