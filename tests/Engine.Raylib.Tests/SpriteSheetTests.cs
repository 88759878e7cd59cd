/*
 * Lays the art set out on one canvas, has SheetWindow save it, then reads two pixels back from the
 * saved picture. Picture and Caption build the scene under a given parent, and positions count
 * from the parent's middle with y upwards. Buttons, frames and gauges are placed by hand, and the
 * remaining pictures fill a grid below them. Only a yellow and a grey button are checked by
 * colour; a missing sprite fails the test at loading, and the rest is for the eye.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Engine.Raylib.Tests;

/// <summary>
/// Draws every picture of the game's art set on one sheet in the real window and saves it as a PNG (the
/// path is printed; SPRITE_SHEET chooses it). Skipped where no display exists.
/// </summary>
[Collection("window")]
public class SpriteSheetTests
{
    private static readonly Color Backdrop = new(0.07f, 0.09f, 0.14f);

    [SkippableFact]
    public void Every_sprite_of_the_art_set_draws_on_the_sheet()
    {
        using var sheet = SheetWindow.Open("sprite", 720, 1280, Backdrop);
        var host = sheet.Host;
        // Has to come before the first sprite is loaded, as the paths below are looked up in this
        // host's resources.
        GameArt.EnsureRegistered(host);
        Sprite S(string path) => host.Resources.Load<Sprite>(path) ?? throw new Xunit.Sdk.XunitException("no sprite at " + path);
        Sprite I(string name) => S(GameArt.ImagesFolder + name);

        var canvas = Canvas.CreateRoot("Sheet", 0, host);
        var t = canvas.Transform;

        // Buttons at two sizes, a wide one and a grey one: the corners stay the same at every size.
        var buttons = GameArt.ButtonColors.Keys.ToList();
        // Four to a row, 180 apart, with rows 70 apart: i = 5 lands at (-90, 520).
        for (var i = 0; i < buttons.Count; i++)
        {
            var at = new Vector2(-270 + i % 4 * 180, 590 - i / 4 * 70);
            var b = Picture(host, t, at, new Vector2(164, 60), I(buttons[i]));
            // The slice cuts as many characters as the prefix has without comparing them, so each
            // key must start with it.
            Caption(host, b.Transform, buttons[i]["button_".Length..].ToUpperInvariant(), 24);
        }
        Caption(host, Picture(host, t, new Vector2(-200, 440), new Vector2(300, 84), I("button_yellow")).Transform, "확인 OK", 34);
        var grey = Picture(host, t, new Vector2(90, 440), new Vector2(220, 84), I("button_blue"));
        // Starting from the blue button gives the pixel check at the end a colour that must have
        // vanished.
        grey.Grey = true;
        Caption(host, grey.Transform, "GREY", 30);
        Picture(host, t, new Vector2(250, 440), new Vector2(64, 64), I("button_red"));
        Picture(host, t, new Vector2(250, 440), new Vector2(40, 40), I("icon_close"));
        // A held button shows its pressed twin.
        var held = Picture(host, t, new Vector2(320, 440), new Vector2(60, 60), I("button_green"));
        held.Held = true;

        // Frames, gauges and small widgets.
        var panel = Picture(host, t, new Vector2(-250, 290), new Vector2(200, 180), I("frame_panel"));
        Caption(host, panel.Transform, "panel", 26);
        var popup = Picture(host, t, new Vector2(-30, 290), new Vector2(220, 180), I("frame_popup"));
        Caption(host, popup.Transform, "pop-up", 26);
        var title = Picture(host, t, new Vector2(-30, 365), new Vector2(180, 40), I("frame_title"));
        Caption(host, title.Transform, "TITLE", 24);
        var row = Picture(host, t, new Vector2(225, 345), new Vector2(250, 60), I("frame_list_row"));
        Caption(host, row.Transform, "list row", 24);
        Picture(host, t, new Vector2(225, 280), new Vector2(250, 60), I("frame_list_row_selected"));
        Picture(host, t, new Vector2(140, 215), new Vector2(56, 56), I("frame_tick_box"));
        Picture(host, t, new Vector2(140, 215), new Vector2(48, 48), I("icon_tick"));
        Picture(host, t, new Vector2(250, 215), new Vector2(140, 56), I("tab_highlight"));
        var coins = Picture(host, t, new Vector2(-220, 160), new Vector2(220, 44), I("frame_coin_number_bg"));
        // The parent is the coin frame, so -88 counts from its middle and puts the icon near the
        // left end at -110.
        Picture(host, coins.Transform, new Vector2(-88, 0), new Vector2(48, 48), I("icon_coin"));
        Caption(host, coins.Transform, "  1,234,567", 26);
        var fills = new[] { ("gauge_fill", 0.8f), ("gauge_fill_red", 0.45f), ("gauge_fill_green", 0.65f), ("gauge_fill_blue", 0.25f) };
        for (var i = 0; i < fills.Length; i++)
        {
            // The first two gauges share the left column and the others the right one; i = 3 lands
            // at (290, 130).
            var at = new Vector2(i < 2 ? 30 : 290, 170 - i % 2 * 40);
            Picture(host, t, at, new Vector2(i < 2 ? 260 : 240, 30), I("gauge_frame"));
            var fill = Picture(host, t, at, new Vector2(i < 2 ? 260 : 240, 30), I(fills[i].Item1));
            // The fill has the full size of its frame; FillAmount, not the width, decides how much
            // shows, such as 0.45 for the red one.
            fill.Type = ImageType.Filled;
            fill.FillAmount = fills[i].Item2;
        }
        Picture(host, t, new Vector2(-80, 160), new Vector2(30, 30), I("icon_badge"));

        // Every other picture in a grid: the named ones, then a few members of each numbered family
        // and every tier.
        var shown = new HashSet<string>(buttons.Select(b => GameArt.ImagesFolder + b))
        {
            GameArt.ImagesFolder + "frame_panel", GameArt.ImagesFolder + "frame_popup", GameArt.ImagesFolder + "frame_list_row",
            GameArt.ImagesFolder + "frame_list_row_selected", GameArt.ImagesFolder + "frame_tick_box", GameArt.ImagesFolder + "tab_highlight",
            GameArt.ImagesFolder + "frame_coin_number_bg", GameArt.ImagesFolder + "gauge_frame", GameArt.ImagesFolder + "frame_title",
        };
        // The limit of six would cut the tiers short, so all 23 are added and Distinct drops those
        // already listed. Gauge fills are left out by a part of their name, which covers the plain
        // one and the coloured ones.
        var grid = GameArt.AllPaths(familyLimit: 6)
            .Concat(Enumerable.Range(1, 23).Select(n => GameArt.ThumbsFolder + "Tier/tier_" + n))
            .Where(p => !shown.Contains(p) && !p.Contains("gauge_fill", StringComparison.Ordinal))
            .Distinct().ToList();
        const int columns = 13;
        const float cell = 53f;
        for (var i = 0; i < grid.Count; i++)
        {
            // Thirteen cells of 53 take 689 of the 720 width. Rows go down from 90, and row 13 at
            // -599 is the last to fit above the bottom edge at -640, so the grid has room for 14 *
            // 13 = 182 pictures.
            var at = new Vector2(-318 + i % columns * cell, 90 - i / columns * cell);
            Picture(host, t, at, new Vector2(cell - 3, cell - 3), S(grid[i]));
        }

        var shot = sheet.Save();
    Assert.True(host.RaylibRender.UploadedTextureCount >= 1);
        var lb = host.RaylibRender.Letterbox;
        // The middle of the first button shows its own colour, not a white rectangle.
        var c = Pixel(shot, lb, new Vector2(90, 1230));
        // Pixel counts from the bottom left corner: (90, 1230) less half the canvas, (360, 640),
        // is (-270, 590), the place of the first button. The yellow one must therefore stay first
        // in ButtonColors.
        Assert.True(c.R > c.B + 0.2f && c.G > c.B, $"the yellow button reads {c}");
        // The grey button is grey.
        var g = Pixel(shot, lb, new Vector2(450, 1080 - 10));
        // The point (450, 1070) is (90, 430) on the canvas, ten below the middle of the grey
        // button. The tolerance of 0.05 is about 12 steps of 255.
        Assert.True(MathF.Abs(g.R - g.B) < 0.05f && MathF.Abs(g.R - g.G) < 0.05f, $"the grey button reads {g}");
    }

    private static Image Picture(GameHost host, Transform parent, Vector2 at, Vector2 size, Sprite sprite)
    {
        // rect: true gives the object the RectTransform that the cast on the next line relies on.
        var go = new GameObject(host, sprite.Name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = at;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    private static void Caption(GameHost host, Transform parent, string text, float size)
    {
        var go = new GameObject(host, "Caption", rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        // The label stretches over its parent, so it needs no size or place of its own.
        rt.Stretch = true;
        var label = go.AddComponent<Label>();
        label.FontSize = size;
        label.Color = Color.White;
        label.SetPlainText(text);
    }

    /// <summary>
    /// Maps a canvas point through the letterbox to a window pixel and reads it from the
    /// screenshot, so it holds only while the picture has the window's size. The bytes become a
    /// Color with parts from 0 to 1, the scale the checks use. Call it before the sheet is
    /// disposed, which unloads the picture.
    /// </summary>
    private static Color Pixel(Raylib_cs.Image image, Letterbox lb, Vector2 reference)
    {
        var w = lb.ToWindow(reference);
        var c = Raylib_cs.Raylib.GetImageColor(image, (int)w.X, (int)w.Y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }
}
