/*
 * Checks that every picture the game asks for is painted, shared between atlas pages and fit for
 * its use. Sprites come either straight from the headless host's resources or through VQ_Res,
 * which serves the same sprites from that host. A sprite is a region of a larger texture page, so
 * the helpers at the end turn positions within a sprite into positions on its page before reading
 * pixels. Each test gets a fresh host, which keeps page counts and log lines from mixing.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

public class ArtKitTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when MakeRes
    /// is called.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly VQ_Res _res;

    public ArtKitTests() => _res = ResTestSupport.MakeRes(withBundles: false);
    public void Dispose() => _host.Dispose();

    private Sprite? Load(string path) => _host.Resources.Load<Sprite>(path);

    [Fact]
    public void Every_picture_of_the_tables_is_painted_into_an_atlas_page()
    {
        // Each family over its first and last members, every named picture.
        var paths = GameArt.AllPaths(familyLimit: 3)
            .Concat(GameArt.Families.Select(f => f.PathOf(f.Max)))
            .ToList();
        foreach (var path in paths)
        {
            var sprite = Load(path);
            Assert.True(sprite != null, "nothing at " + path);
            Assert.NotNull(sprite.Texture);
            Assert.Equal(path, sprite.Name);
            // More than a tenth of the region must be opaque: a 100 by 100 picture needs over 1000
            // such pixels. This catches a sprite that has a place on a page but was hardly drawn.
            Assert.True(Opaque(sprite) > sprite.Region.Width * sprite.Region.Height / 10, path + " is almost empty");
        }
        // Pictures share pages rather than one page each.
        Assert.True(GameArt.Pages(_host).Count < paths.Count / 20);
    }

    [Fact]
    public void Numbered_thumbnails_start_over_in_fresh_pages_so_a_long_session_keeps_a_bounded_number()
    {
        // Page count before any thumbnail is loaded. Subtracting it below leaves the pages that
        // the thumbnails added.
        var named = GameArt.Pages(_host).Count;
        var first = Load(GameArt.ThumbsFolder + "Item/Item_3")!;
        var firstPage = first.Texture;
        // Far more distinct item thumbnails than the kept pages hold.
        for (var n = 4; n < 4 + 2000; n++)
        {
            Assert.NotNull(Load(GameArt.ThumbsFolder + "Item/Item_" + n));
            // Checked after every load, not once at the end, so that going over the limit for a
            // moment fails too.
            Assert.InRange(GameArt.Pages(_host).Count - named, 1, GameArt.ThumbnailPages);
        }
        // The first one was forgotten with its pages and is painted again, the same picture on a new page.
        var again = Load(GameArt.ThumbsFolder + "Item/Item_3")!;
        Assert.NotSame(firstPage, again.Texture);
        Assert.Equal(first.Region.Width, again.Region.Width);
        // Equal size and an equal number of opaque pixels stand for the same picture; the pixels
        // themselves are not compared.
        Assert.Equal(Opaque(first), Opaque(again));
        // Named pictures never move.
        Assert.Same(Load(GameArt.ImagesFolder + "icon_coin")!.Texture, Load(GameArt.ImagesFolder + "icon_coin")!.Texture);
    }

    [Fact]
    public void Every_sprite_name_the_game_code_asks_for_resolves()
    {
        var root = RepoRoot();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // The art tables define the names; the walk is over the code that uses them.
            if (Path.GetFileName(file).StartsWith("GameArt", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            // The outer pattern takes the argument of a call and the inner one each string in it,
            // so GetUISprite(on ? "icon_a" : "icon_b"); yields both names. Strings with a slash
            // are left out, as the folder is added here.
            foreach (Match call in Regex.Matches(text, @"GetUISprite\(([^;]*?)\)\s*[;,?)]"))
                foreach (Match lit in Regex.Matches(call.Groups[1].Value, "\"([^\"/]+)\""))
                    names.Add(GameArt.ImagesFolder + lit.Groups[1].Value);
            // Finds button names that are written away from the call, for example kept in a
            // variable first.
            foreach (Match lit in Regex.Matches(text, "\"(button_[a-z_]+)\""))
                names.Add(GameArt.ImagesFolder + lit.Groups[1].Value);
            // Full paths only. Braces are excluded to skip interpolated strings, and a final
            // underscore or slash to skip prefixes that get a number appended, such as
            // "01_UI/ThumSprite/Hero/hero_".
            foreach (Match lit in Regex.Matches(text, "\"(01_UI/(?:Images|ThumSprite)/[^\"{}]*[^\"{}_/])\""))
                names.Add(lit.Groups[1].Value);
        }
        // Guards against a walk that finds nothing, which would leave no names to be missing and
        // let the test pass.
        Assert.Contains(GameArt.ImagesFolder + "icon_coin", names);
        var missing = names.Where(n => Load(n) == null).ToList();
        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("button_yellow")]
    [InlineData("frame_panel")]
    [InlineData("frame_popup")]
    [InlineData("gauge_fill")]
    [InlineData("frame_coin_number_bg")]
    public void Frames_and_buttons_are_nine_sliced(string name)
    {
        var sprite = _res.GetUISprite(name)!;
        Assert.True(sprite.IsSliced);
        var b = sprite.Border;
        // The borders must leave a middle part to stretch: 16 on each side of a 48 wide sprite
        // leaves 16.
        Assert.True(b.Left + b.Right < sprite.Region.Width && b.Top + b.Bottom < sprite.Region.Height);
    }

    [Fact]
    public void Heroes_and_gods_each_have_a_face_of_their_own()
    {
        // Heroes are numbered from 1, gods from 0. Every pair within a set is compared, 66 for the
        // twelve heroes and 28 for the eight gods.
        var heroes = Enumerable.Range(1, 12).Select(n => Pixels(_res.GetHeroThumSprite(n)!)).ToList();
        var gods = Enumerable.Range(0, 8).Select(n => Pixels(_res.GetGodIconThumSprite(n)!)).ToList();
        foreach (var set in new[] { heroes, gods })
            for (var i = 0; i < set.Count; i++)
                for (var j = i + 1; j < set.Count; j++)
                    Assert.False(set[i].SequenceEqual(set[j]), $"portraits {i} and {j} are the same picture");
        // Drawn once per host: asking again gives the same sprite.
        Assert.Same(_res.GetHeroThumSprite(3), _host.Resources.Load<Sprite>("01_UI/ThumSprite/Hero/hero_3"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Grade_frames_wear_the_grade_colours(int grade)
    {
        var want = StaticSet.GetItemGradeColor(grade);
        foreach (var sprite in new[] { _res.GetItemGradeSprite(grade)!, _res.GetCostumeGradeSprite(grade)! })
        {
            // The rim, half way down the left edge.
            var c = At(sprite, 4, (int)sprite.Region.Height / 2);
            Assert.True(Near(c, want, 0.2f), $"{sprite.Name} rim is {c}, grade colour {want}");
        }
    }

    [Fact]
    public void A_missing_path_is_logged_once_with_its_path()
    {
        Assert.Null(_res.GetUISprite("button_purple"));
        Assert.Null(_res.GetUIPrefab("NoSuchLayer"));
        // The record of missing paths must outlive an unload, or the second request for
        // button_purple would log it again.
        _host.Resources.UnloadUnused();
        Assert.Null(_host.Resources.Load<Sprite>("01_UI/Images/button_purple"));
        Assert.Single(_host.Log.Lines, l => l.Contains("01_UI/Images/button_purple", StringComparison.Ordinal));
        Assert.Single(_host.Log.Lines, l => l.Contains("01_UI/Prefabs/NoSuchLayer", StringComparison.Ordinal));
        Assert.Contains("01_UI/Images/button_purple", _host.Resources.MissingPaths);
    }

    [Fact]
    public void The_grey_look_switches_the_images_grey_mode_and_draws_from_the_grey_page()
    {
        var go = new GameObject("Button", rect: true);
        var image = go.AddComponent<Image>();
        image.Sprite = _res.GetUISprite("button_red");
        VQ_Res.grayscaleMat.Apply(image, true);
        Assert.True(image.Grey);
        Assert.True(VQ_Res.grayscaleMat.IsOn(image));

        var device = new NullRenderDevice { RecordQuads = true };
        image.Draw(device, 1f);
        // Every quad drawn must use one and the same texture, the grey twin of the sprite's page.
        var page = Assert.Single(device.QuadLog.Select(q => q.Texture).Distinct());
        Assert.Same(image.Sprite!.Texture!.Grey, page);
        var grey = page.GetPixel((int)image.Sprite.Region.X + 48, (int)image.Sprite.Region.Y + 48);
        // Grey means nearly equal red, green and blue; the sampled point lies 48 pixels right and
        // down from the region's corner.
        Assert.True(MathF.Abs(grey.R - grey.G) < 0.01f && MathF.Abs(grey.G - grey.B) < 0.01f);

        VQ_Res.grayscaleMat.Apply(image, false);
        // The grey quads have to be gone from the log after this call, or the check below would
        // meet them and fail.
        device.BeginFrame(Color.Black);
        image.Draw(device, 1f);
        Assert.All(device.QuadLog, q => Assert.Same(image.Sprite.Texture, q.Texture));
        // A null image must be accepted without throwing.
        VQ_Res.grayscaleMat.Apply(null, true);
    }

    // ---- helpers ----

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a parent holds src/Game, so the build folder
        // may lie at any depth below the root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Game"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (with src/Game) is not above the test folder");
    }

    private static Color At(Sprite s, int x, int y) => s.Texture!.GetPixel((int)s.Region.X + x, (int)s.Region.Y + y);

    private static int Opaque(Sprite s)
    {
        var n = 0;
        for (var y = 0; y < (int)s.Region.Height; y++)
            for (var x = 0; x < (int)s.Region.Width; x++)
                if (At(s, x, y).A > 0.5f) n++;
        return n;
    }

    private static byte[] Pixels(Sprite s)
    {
        var w = (int)s.Region.Width;
        var h = (int)s.Region.Height;
        var bytes = new byte[w * h * 4];
        // Copies row by row because the page is wider than the sprite. At 4 bytes a pixel, a
        // region at x 10, y 2 on a page 100 wide starts at byte (2 * 100 + 10) * 4 = 840.
        for (var y = 0; y < h; y++)
            Array.Copy(s.Texture!.Pixels, (((int)s.Region.Y + y) * s.Texture.Width + (int)s.Region.X) * 4, bytes, y * w * 4, w * 4);
        return bytes;
    }

    /// <summary>
    /// Each colour channel must differ by less than the tolerance; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b, float by) =>
        MathF.Abs(a.R - b.R) < by && MathF.Abs(a.G - b.G) < by && MathF.Abs(a.B - b.B) < by;
}
