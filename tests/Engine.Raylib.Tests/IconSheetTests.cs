/*
 * Builds picture paths from the numbers in the shipped tables, lays the pictures out in captioned
 * rows on one canvas, and saves the window as an image. It then samples that image at each
 * picture's place, so a picture that loads but draws blank or as a white square fails too. The
 * layout loop records each position with its path, and the sampling loop depends on that list.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Engine.Raylib.Tests;

/// <summary>
/// The acceptance sheet of the game's pictures: every skill, pet skill, item, product, portrait, monster and
/// boss face, rune, token, tier and guild mark of the shipped tables, in the real window, saved as a PNG
/// (ICON_SHEET chooses the path; it is printed). Skipped where no display exists.
/// </summary>
[Collection("window")]
public class IconSheetTests
{
    /// <summary>
    /// Reads one column of a table's "cfgData" rows. Repeated numbers are dropped, so a key that
    /// several rows share gives one picture; a missing file, array or key throws.
    /// </summary>
    private static IEnumerable<int> Numbers(string table, string key = "no") =>
        ((JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", table + ".json")))!["cfgData"]!)
        .OfType<JsonObject>().Select(r => (int)r[key]!).Distinct();

    /// <summary>The sheet's rows: a caption and the pictures of one kind.</summary>
    public static IReadOnlyList<(string Title, IReadOnlyList<string> Paths)> Sections()
    {
        // Not each number has a picture of its own: products up to 10 share the daily one, so
        // product 7 gives shop_prod_daily and product 11 gives shop_prod_11. Runes are limited to
        // the first 20 distinct numbers.
        var thumbs = GameArt.ThumbsFolder;
        return
        [
            ("skills", Numbers("CFG_SKILL").Select(n => thumbs + "Skill/Skill_" + n).ToList()),
            ("pet skills", Numbers("CFG_PAT_SKILL", "s_no").Select(n => thumbs + "Skill/pat_skill_" + n).ToList()),
            ("items", Numbers("CFG_ITEM").Select(n => thumbs + "Item/Item_" + n).Concat(Enumerable.Range(0, 3).Select(n => thumbs + "Item/Item_" + n)).ToList()),
            ("products", Numbers("CFG_SHOP_PROD").Select(n => n <= 10 ? thumbs + "ShopProduct/shop_prod_daily" : thumbs + "ShopProduct/shop_prod_" + n).ToList()),
            ("portraits", Enumerable.Range(1, 5).Select(n => thumbs + "Hero/hero_" + n)
                .Concat(Enumerable.Range(0, 12).Select(n => thumbs + "GodIcon/godicon_" + n))
                .Append(GameArt.ImagesFolder + "pet_portrait").Append(GameArt.ImagesFolder + "gaia_portrait").ToList()),
            ("monsters", Numbers("CFG_MONSTER").Select(n => thumbs + "Monster/monster_" + n)
                .Concat(Numbers("CFG_BOSS", "m_no").Select(n => thumbs + "Monster/boss_" + n)).ToList()),
            ("runes tokens tiers", Numbers("CFG_RUNE").Take(20).Select(n => thumbs + "Rune/rune_" + n).Append(thumbs + "Rune/rune_0")
                .Concat(StaticSet.ITokenKeys.Select(k => thumbs + "Token/" + k))
                .Concat(Enumerable.Range(1, 9).Select(n => thumbs + "Tier/tier_" + n)).ToList()),
            ("guild marks", Numbers("CFG_GUILD_MARK").Select(n => thumbs + "GuildMark/icon_guild_" + n).ToList()),
        ];
    }

    [SkippableFact]
    public void Every_icon_and_portrait_draws_on_the_sheet()
    {
        // The background colour matters below: times 255 it is about (18, 23, 36), the values the
        // sampling compares against. Change both together.
        using var sheet = SheetWindow.Open("icon", 1080, 1920, new Color(0.07f, 0.09f, 0.14f));
        var host = sheet.Host;
        GameArt.EnsureRegistered(host);
        var canvas = Canvas.CreateRoot("Sheet", 0, host);
        // 17 cells of 40 put the centres from -320 to 320, inside the half width of 360.
        const int columns = 17;
        const float cell = 40f;
        // Positions count from the middle of a 720 by 1280 area, so 620 is just below its top edge
        // at 640.
        var y = 620f;
        var placed = new List<(Vector2 At, string Path)>();
        foreach (var (title, paths) in Sections())
        {
            var caption = new GameObject(host, title, rect: true, parent: canvas.Transform);
            ((RectTransform)caption.Transform).Size = new Vector2(700, 22);
            ((RectTransform)caption.Transform).AnchoredPosition = new Vector2(0, y);
            var label = caption.AddComponent<Label>();
            label.FontSize = 18;
            label.Color = new Color(1f, 0.93f, 0.72f);
            label.Alignment = TextAnchor.MiddleLeft;
            label.SetPlainText(title + " (" + paths.Count + ")");
            // Steps from the caption to the centre of the section's first row.
            y -= 26 + cell / 2;
            for (var i = 0; i < paths.Count; i++)
            {
                // Picture 20 falls in column 3 of the second row: x = -320 + 3 * 40 = -200, one
                // cell below y.
                var at = new Vector2(-320 + i % columns * cell, y - i / columns * cell);
                var sprite = host.Resources.Load<Sprite>(paths[i]) ?? throw new Xunit.Sdk.XunitException("no picture at " + paths[i]);
                var go = new GameObject(host, paths[i], rect: true, parent: canvas.Transform);
                ((RectTransform)go.Transform).Size = new Vector2(cell - 4, cell - 4);
                ((RectTransform)go.Transform).AnchoredPosition = at;
                go.AddComponent<Image>().Sprite = sprite;
                placed.Add((at, paths[i]));
            }
            // The row count is rounded up: 20 pictures give 36 / 17 = 2 rows, so y drops one
            // further row, then half a cell and a gap of 10.
            y -= ((paths.Count + columns - 1) / columns - 1) * cell + cell / 2 + 10;
        }
        Assert.True(y > -640, $"the sheet runs off the window ({y})");

        var shot = sheet.Save();
        // Every picture puts colour into its cell: none is blank, none is a white square.
        var lb = host.RaylibRender.Letterbox;
        foreach (var (at, path) in placed)
        {
            // Offsets of -15 to 15 in steps of 3 give 11 * 11 = 121 samples, all within the
            // picture's 36 units.
            int inked = 0, white = 0, n = 0;
            for (var dy = -15; dy <= 15; dy += 3)
                for (var dx = -15; dx <= 15; dx += 3)
                {
                    // Adding 360 and 640 moves the origin from the middle to a corner before the
                    // letterbox maps the point to window pixels.
                    var w = lb.ToWindow(new Vector2(360 + at.X + dx, 640 + at.Y + dy));
                    var c = Raylib_cs.Raylib.GetImageColor(shot, (int)w.X, (int)w.Y);
                    n++;
                    // A sample counts as ink when its channels differ from the background by more
                    // than 40 in sum, which leaves out slight blending. White counts as ink too,
                    // hence the separate tally.
                    if (Math.Abs(c.R - 18) + Math.Abs(c.G - 23) + Math.Abs(c.B - 36) > 40) inked++;
                    if (c.R > 240 && c.G > 240 && c.B > 240) white++;
                }
            // With 121 samples, at least 8 must be inked and at most 59 may be white.
            Assert.True(inked > n / 16, $"{path} is almost blank");
            Assert.True(white < n / 2, $"{path} is a white square");
        }
    }
}
