using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Game.Screens.Guild;

/// <summary>A button's look by its sprite name ("button_yellow", "button_gray", ...): the UI sprite of that name, or a drawn stand-in of the same name and colour.</summary>
public static class ButtonLook
{
    public static Color ColorOf(string name) => name switch
    {
        "button_yellow" => new Color(0.93f, 0.73f, 0.18f, 1f),
        "button_red" => new Color(0.82f, 0.25f, 0.22f, 1f),
        "button_pink" => new Color(0.90f, 0.45f, 0.62f, 1f),
        "button_blue" => new Color(0.25f, 0.45f, 0.80f, 1f),
        "button_green" => new Color(0.22f, 0.56f, 0.33f, 1f),
        _ => new Color(0.45f, 0.47f, 0.55f, 1f),
    };

    public static Sprite SpriteOf(string name) =>
        VQ_Res.Instance?.GetUISprite(name) ?? new Sprite(name, SpriteShape.RoundedRect, ColorOf(name), 8f);

    public static void Set(Button button, string name)
    {
        if (button.GetComponent<Image>() is not { } image) return;
        image.Sprite = SpriteOf(name);
        image.Color = Color.White;
    }

    /// <summary>The sprite name a button shows now.</summary>
    public static string? NameOf(Button button) =>
        button.GetComponent<Image>()?.Sprite?.Name is { } n ? n[(n.LastIndexOf('/') + 1)..] : null;
}
