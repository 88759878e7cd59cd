using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;

namespace Game.Framework;

/// <summary>
/// The pieces a pop-up is made of, shared by every template family: the frame (root, backdrop, frame and
/// its way in and out), the close cross and the buttons with a face of the art set ("button_yellow",
/// "button_gray", ...). A family passes what its own look differs in (sizes, places, the label's ink).
/// </summary>
public static class WidgetKit
{
    /// <summary>The backdrop of a dimmed pop-up: black at three quarters.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.75f);

    /// <summary>A pop-up's root, its backdrop and its frame, the parent of everything it shows.</summary>
    public sealed record PopupParts(GameObject Root, Image Blind, Image Frame)
    {
        public Transform Content => Frame.Transform;

        /// <summary>
        /// Adds the pop-up's way in and out to its root (<see cref="UiKit.PopupTransition"/>). Called after the
        /// widgets exist and before the screen component, which reads the action as it wakes. With
        /// <paramref name="frameCallbacks"/> the screen hears when its frame has come in and gone out.
        /// </summary>
        public brenvok.UIAction AddTransition(bool frameCallbacks = false)
        {
            var action = UiKit.PopupTransition(Blind, Frame);
            if (frameCallbacks)
            {
                var last = action.actDataList.Count - 1;
                action.actDataList[last] = action.actDataList[last] with { IsEnableCallback = true, IsDisableCallback = true };
            }
            return Root.AddComponent(action);
        }
    }

    /// <summary>
    /// A pop-up: its screen root, a full backdrop of <paramref name="blind"/> (<see cref="Dim"/> unless given;
    /// closing the screen when pressed beside the frame with <paramref name="easyClose"/>) and a centred
    /// rounded frame named <paramref name="frameName"/>, drawn with the art set's "frame_popup" when
    /// <paramref name="popupArt"/> is on and the art set has it.
    /// </summary>
    public static PopupParts Popup(string name, Transform? parent, Vector2 frameSize, Color? blind = null, bool popupArt = false,
        string frameName = "Frame", bool easyClose = false)
    {
        var root = UiKit.ScreenRoot(name, parent);
        var backdrop = UiKit.FullImage(root.Transform, "Blind", blind ?? Dim);
        if (easyClose) backdrop.GameObject.AddComponent<EasyCloseHelper>();
        var frame = UiKit.Panel(root.Transform, frameName, frameSize, Vector2.Zero, UiKit.PanelColor);
        if (popupArt && GameHost.CurrentOrNull?.Resources.Load<Sprite>("01_UI/Images/frame_popup") is { } art)
        {
            frame.Sprite = art;
            frame.Color = Color.White;
        }
        return new PopupParts(root, backdrop, frame);
    }

    /// <summary>The pop-up of the art set: a black backdrop that the way in fades, and the "frame_popup" frame.</summary>
    public static PopupParts FramedPopup(string name, Transform? parent, Vector2 frameSize) =>
        Popup(name, parent, frameSize, Color.Black, popupArt: true);

    /// <summary>A pop-up's title across the top of its frame, <paramref name="fromTop"/> below the frame's top edge.</summary>
    public static Label Title(Transform frame, Vector2 frameSize, string text = "", float fontSize = 36f, float fromTop = 55f) =>
        UiKit.Text(frame, "Title", text, new Vector2(frameSize.X - 160, 70), new Vector2(0, frameSize.Y / 2 - fromTop), fontSize, UiKit.TitleColor);

    /// <summary>Where a close cross sits in a frame of that size: 50 in from the upper right corner.</summary>
    public static Vector2 Corner(Vector2 frameSize) => new(frameSize.X / 2 - 50, frameSize.Y / 2 - 50);

    /// <summary>
    /// The close cross: a square "X" button (<paramref name="size"/> wide, 60 unless given) with the
    /// <paramref name="face"/> of the art set, or the plain drawn cancel colour when the face is null.
    /// </summary>
    public static Button CloseCross(Transform frame, string name, Vector2 position, Vector2? size = null, string? face = "button_gray",
        float fontSize = 30f)
    {
        var s = size ?? new Vector2(60, 60);
        return face == null
            ? UiKit.MakeButton(frame, name, "X", s, position, UiKit.CancelColor, out _, fontSize: fontSize)
            : FaceButton(frame, name, "X", s, position, face, out _, fontSize);
    }

    /// <summary>
    /// A button with a face of the art set and a centred label (named "{name}Text"); <paramref name="ink"/>
    /// colours the label, the kit's text colour unless given.
    /// </summary>
    public static Button FaceButton(Transform parent, string name, string text, Vector2 size, Vector2 position, string face,
        out Label label, float fontSize = 26f, Color? ink = null)
    {
        var button = UiKit.MakeButton(parent, name, text, size, position, Color.White, out label, fontSize: fontSize);
        SetFace(button.GetComponent<Image>(), face);
        if (ink is { } c) label.Color = c;
        return button;
    }

    /// <summary>The yellow button: the face of what is bought, taken or confirmed.</summary>
    public static Button YellowButton(Transform parent, string name, string text, Vector2 size, Vector2 position, out Label label,
        float fontSize = 26f, Color? ink = null) =>
        FaceButton(parent, name, text, size, position, "button_yellow", out label, fontSize, ink);

    /// <summary>The grey button: the face of what cancels, closes or is not available.</summary>
    public static Button GreyButton(Transform parent, string name, string text, Vector2 size, Vector2 position, out Label label,
        float fontSize = 26f, Color? ink = null) =>
        FaceButton(parent, name, text, size, position, "button_gray", out label, fontSize, ink);

    /// <summary>Gives an image a face of the art set (white tint, so the face's own colour shows).</summary>
    public static void SetFace(Image? image, string face)
    {
        if (image == null) return;
        image.Sprite = Face(face);
        image.Color = Color.White;
    }

    /// <summary>An interface sprite by file name; until the art set has it, a drawn button face of the same name.</summary>
    public static Sprite Face(string fileName) =>
        VQ_Res.Instance?.GetUISprite(fileName) ?? StandIns.GetValueOrDefault(fileName)
        ?? new Sprite("01_UI/Images/" + fileName, SpriteShape.RoundedRect, Color.White, 8f);

    private static readonly Dictionary<string, Sprite> StandIns = new[]
    {
        ("button_yellow", new Color(0.93f, 0.72f, 0.18f)), ("button_gray", new Color(0.42f, 0.44f, 0.50f)),
        ("button_red", new Color(0.84f, 0.26f, 0.24f)), ("button_green", new Color(0.24f, 0.62f, 0.34f)),
        ("button_blue", new Color(0.25f, 0.45f, 0.82f)), ("button_pink", new Color(0.90f, 0.45f, 0.70f)),
        ("button_on", new Color(0.30f, 0.70f, 0.95f)), ("button_off", new Color(0.30f, 0.32f, 0.38f)),
    }.ToDictionary(p => p.Item1, p => new Sprite("01_UI/Images/" + p.Item1, SpriteShape.RoundedRect, p.Item2, 8f));
}
