/*
 * Checks how SpriteAtlas packs pictures into shared pages and how Image and Button show them. The
 * packing tests give each picture a flat colour, so that a pixel read back from a page tells which
 * picture lies there. The drawing tests go through Draw, which places an Image around (100, 100)
 * and records the quads it sends to a NullRenderDevice; their corners and texture coordinates are
 * then compared with sizes worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;

namespace Engine.Tests;

public class SpriteAtlasTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Four bytes a pixel, in the order red, green, blue and full alpha.
    /// </summary>
    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }

    [Fact]
    public void Pictures_share_pages_without_overlapping_and_a_large_one_gets_its_own()
    {
        var atlas = new SpriteAtlas("test", pageSize: 128, gap: 2);
        // Widths go round 20, 27 and 34, and the red byte is the index. Together the pictures
        // cover 19,314 pixels against 16,384 in a page, so they cannot all fit on one.
        var sprites = Enumerable.Range(0, 40).Select(i => atlas.Add("s" + i, 20 + i % 3 * 7, 18, Solid(20 + i % 3 * 7, 18, (byte)i, 0, 0))).ToList();
        var big = atlas.Add("big", 200, 50, Solid(200, 50, 9, 9, 9));
        var after = atlas.Add("after", 10, 10, Solid(10, 10, 7, 7, 7));

        Assert.NotSame(big.Texture, after.Texture);
        // At 200 pixels the picture is wider than a 128 page, so its page is sized to it: 200 plus
        // a gap of 2 on both sides.
        Assert.Equal(202 + 2, big.Texture!.Width);
        var all = sprites.Append(after).ToList();
        foreach (var s in all)
        {
            Assert.True(s.Region.X >= 2 && s.Region.Y >= 2 && s.Region.XMax <= 126 && s.Region.YMax <= 126, $"{s.Name} at {s.Region}");
            // Each picture's pixels are where its region says.
            var c = s.Texture!.GetPixel((int)s.Region.X, (int)s.Region.Y);
            // The name after its first letter is the index used as red. The picture named "after"
            // has no number there and is checked against its own red of 7.
            Assert.Equal(s == after ? 7 / 255f : int.Parse(s.Name[1..]) / 255f, c.R, 3);
        }
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                if (all[i].Texture != all[j].Texture) continue;
                var a = all[i].Region;
                var b = all[j].Region;
                // Two pictures are apart when a gap of at least 2 lies between them along either
                // axis; one such side is enough.
                var apart = a.XMax + 2 <= b.X || b.XMax + 2 <= a.X || a.YMax + 2 <= b.Y || b.YMax + 2 <= a.Y;
                Assert.True(apart, $"{all[i].Name} {a} and {all[j].Name} {b} touch");
            }
        Assert.True(atlas.Pages.Count <= 4);
    }

    [Fact]
    public void The_grey_page_follows_every_write()
    {
        var atlas = new SpriteAtlas("grey", pageSize: 64);
        var red = atlas.Add("red", 8, 8, Solid(8, 8, 255, 0, 0));
        var page = red.Texture!;
        // Read before the second picture is added, so that the later write has to reach a grey
        // copy which already exists.
        var grey = page.Grey;
        var g = grey.GetPixel((int)red.Region.X, (int)red.Region.Y);
        Assert.Equal(0.299f, g.R, 2);
        Assert.Equal(g.R, g.B);

        var version = grey.Version;
        var blue = atlas.Add("blue", 8, 8, Solid(8, 8, 0, 0, 255));
        Assert.Same(page, blue.Texture);
        Assert.Same(grey, page.Grey);
        Assert.NotEqual(version, grey.Version);
        Assert.Equal(0.114f, grey.GetPixel((int)blue.Region.X, (int)blue.Region.Y).G, 2);
    }

    private (Image Image, NullRenderDevice Device) Draw(Sprite sprite, Vector2 size, Action<Image>? setup = null)
    {
        var go = new GameObject("img", rect: true);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.LocalPosition = new Vector3(100, 100, 0);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        setup?.Invoke(image);
        var device = new NullRenderDevice { RecordQuads = true };
        // Drawn directly on the device, without a canvas, so the log holds this image's quads
        // alone.
        image.Draw(device, 1f);
        return (image, device);
    }

    /// <summary>
    /// A border of 30 pixels at 2 pixels per unit is drawn 15 units wide.
    /// </summary>
    private static Sprite Framed(float border = 30, float ppu = 2) =>
        new SpriteAtlas("frames", 256).Add("frame", 96, 96, Solid(96, 96, 200, 100, 50), new SliceBorder(border), ppu);

    /// <summary>
    /// Uses smallest and largest values, so the order of a quad's corners does not matter.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Bounds(TexturedQuad q) =>
        (q.Corners.Min(c => c.X), q.Corners.Min(c => c.Y), q.Corners.Max(c => c.X), q.Corners.Max(c => c.Y));

    [Fact]
    public void A_sliced_picture_keeps_its_corners_at_their_size_at_any_size()
    {
        var sprite = Framed();
        foreach (var size in new[] { new Vector2(300, 80), new Vector2(60, 200) })
        {
            var (_, device) = Draw(sprite, size);
            Assert.Equal(9, device.QuadLog.Count);
            // The bottom-left corner cell is border / pixels-per-unit wide and high, and shows the picture's
            // bottom-left 30 x 30 pixels.
            var corner = device.QuadLog[0];
            var (x0, y0, x1, y1) = Bounds(corner);
            Assert.Equal(15f, x1 - x0, 3);
            Assert.Equal(15f, y1 - y0, 3);
            Assert.Equal(100 - size.X / 2, x0, 3);
            var page = sprite.Texture!;
            Assert.Equal(sprite.Region.X / page.Width, corner.Uvs[0].X, 4);
            // Drawn y grows upward while rows in the page grow downward, so the bottom of the
            // picture is at YMax and its border reaches up to YMax - 30.
            Assert.Equal(sprite.Region.YMax / page.Height, corner.Uvs[0].Y, 4);
            Assert.Equal((sprite.Region.X + 30) / page.Width, corner.Uvs[2].X, 4);
            Assert.Equal((sprite.Region.YMax - 30) / page.Height, corner.Uvs[2].Y, 4);
            // Together the cells cover the rectangle exactly.
            var area = device.QuadLog.Sum(q => { var b = Bounds(q); return (b.X1 - b.X0) * (b.Y1 - b.Y0); });
            Assert.Equal(size.X * size.Y, area, 1);
        }
    }

    [Fact]
    public void A_rectangle_smaller_than_both_borders_shrinks_them_alike()
    {
        var (_, device) = Draw(Framed(), new Vector2(20, 20));
        // Two borders of 15 need 30 units but only 20 are there, so each shrinks to 10. The middle
        // row and column have no size left, and only the four corners are drawn.
        Assert.Equal(4, device.QuadLog.Count);
        Assert.All(device.QuadLog, q => { var b = Bounds(q); Assert.Equal(10f, b.X1 - b.X0, 3); });
    }

    [Fact]
    public void A_horizontal_fill_clips_the_sliced_cells_and_their_texture()
    {
        var sprite = Framed();
        // The image spans x 0 to 200, so half the fill ends at 100. The middle column runs from 15
        // to 185 and is cut after 85 of its 170 units, which is 18 of the 36 picture pixels
        // between the borders.
        var (_, device) = Draw(sprite, new Vector2(200, 40), i => { i.Type = ImageType.Filled; i.FillAmount = 0.5f; });
        var right = device.QuadLog.SelectMany(q => q.Corners).Max(c => c.X);
        Assert.Equal(100f, right, 3);
        // The middle column is cut half way, and so is its stretch of the picture: x 30 .. 48 of 96.
        var middle = device.QuadLog.First(q => Bounds(q).X1 - 100f is > -0.01f and < 0.01f);
        var page = sprite.Texture!;
        Assert.Equal((sprite.Region.X + 48) / page.Width, middle.Uvs.Max(u => u.X), 4);

        var (_, none) = Draw(sprite, new Vector2(200, 40), i => { i.Type = ImageType.Filled; i.FillAmount = 0f; });
        Assert.Empty(none.QuadLog);
    }

    [Fact]
    public void A_plain_picture_is_one_quad_and_keeps_its_shape_when_asked()
    {
        var icon = new SpriteAtlas("icons", 256).Add("icon", 64, 32, Solid(64, 32, 1, 2, 3));
        var (_, stretched) = Draw(icon, new Vector2(100, 100));
        var b = Bounds(Assert.Single(stretched.QuadLog));
        Assert.Equal(100f, b.Y1 - b.Y0, 3);
        var (_, kept) = Draw(icon, new Vector2(100, 100), i => i.PreserveAspect = true);
        b = Bounds(Assert.Single(kept.QuadLog));
        Assert.Equal(100f, b.X1 - b.X0, 3);
        // A 64 x 32 picture in a 100 x 100 square keeps its 2:1 shape as 100 x 50, centred, so it
        // starts at 75.
        Assert.Equal(50f, b.Y1 - b.Y0, 3);
        Assert.Equal(75f, b.Y0, 3);
    }

    [Fact]
    public void A_radial_fill_fans_out_from_the_centre()
    {
        var (_, device) = Draw(Framed(), new Vector2(100, 100), i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.25f; });
        Assert.NotEmpty(device.QuadLog);
        // A quarter from the top, clockwise: everything lies in the upper-right quarter.
        Assert.All(device.QuadLog.SelectMany(q => q.Corners), c => Assert.True(c.X >= 99.99f && c.Y >= 99.99f, $"{c}"));
    }

    [Fact]
    public void A_held_button_shows_its_pictures_pressed_twin_and_one_without_a_twin_is_darkened()
    {
        var atlas = new SpriteAtlas("buttons", 256);
        var pressed = atlas.Add("b#pressed", 32, 32, Solid(32, 32, 10, 10, 10), new SliceBorder(8));
        // The twin is attached to a copy of the sprite, so it has to be in the atlas first.
        var up = atlas.Add("b", 32, 32, Solid(32, 32, 200, 200, 200), new SliceBorder(8)) with { Pressed = pressed };

        var go = new GameObject("button", rect: true);
        ((RectTransform)go.Transform).Size = new Vector2(100, 40);
        var image = go.AddComponent<Image>();
        image.Sprite = up;
        var button = go.AddComponent<Button>();
        var e = new PointerEventData();

        button.OnPointerDown(e);
        Assert.Same(pressed, image.ShownSprite);
        // With a twin to show, the press is not tinted as well.
        Assert.Equal(Color.White, image.Tint);
        var device = new NullRenderDevice { RecordQuads = true };
        image.Draw(device, 1f);
        // Multiplying by the page size of 256 turns u back into pixels, which must lie within the
        // twin's region.
        Assert.All(device.QuadLog, q => Assert.True(q.Uvs.All(u => u.X * 256 >= pressed.Region.X - 0.01f && u.X * 256 <= pressed.Region.XMax + 0.01f)));
        button.OnPointerUp(e);
        Assert.Same(up, image.ShownSprite);

        // Not interactable: no twin, the disabled tint.
        button.Interactable = false;
        button.OnPointerDown(e);
        Assert.Same(up, image.ShownSprite);
        Assert.Equal(button.DisabledTint, image.Tint);
        button.OnPointerUp(e);

        button.Interactable = true;
        // The twin has no twin of its own, so holding the button falls back to the pressed tint.
        image.Sprite = pressed;
        button.OnPointerDown(e);
        Assert.Equal(button.PressedTint, image.Tint);
    }
}
