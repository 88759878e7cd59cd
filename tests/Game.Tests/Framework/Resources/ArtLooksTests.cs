/*
 * Draws game pictures in memory and checks them against the JSON tables copied beside the test
 * binaries. Paths built from table numbers go to GameArt.RecipeOf, whose recipe gives a size and a
 * Draw step that paints an ArtCanvas. The canvas bytes are then either hashed, to prove that the
 * pictures of one list all differ, or sampled at a single pixel. Tier badges and hero portraits
 * are judged by colour at fixed coordinates, so those tests depend on the layout as well as on the
 * palette.
 */
using System.Text.Json.Nodes;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

/// <summary>Every skill, item and product of the shipped tables gets a picture of its own, telling what it is.</summary>
public class ArtLooksTests
{
    /// <summary>
    /// Reads and parses the table anew on each call; a missing file or a missing "cfgData" array
    /// throws, while entries of the array that are not objects are dropped.
    /// </summary>
    private static IEnumerable<JsonObject> Rows(string table) =>
        ((JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Tables", table + ".json")))!["cfgData"]!)
        .OfType<JsonObject>();

    /// <summary>
    /// Reduces a drawn picture to a hash, so that two paths can be compared without keeping their
    /// pixels. Pictures count as the same only when every byte agrees; a small difference is enough
    /// to pass.
    /// </summary>
    private static string Pixels(string path)
    {
        // RecipeOf gives null for a path it does not know; throwing here puts the path into the
        // test report.
        var recipe = GameArt.RecipeOf(path) ?? throw new Xunit.Sdk.XunitException("no recipe for " + path);
        var canvas = new ArtCanvas(recipe.Width, recipe.Height);
        recipe.Draw(canvas);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(canvas.ToBytes()));
    }

    private static void AllDiffer(IReadOnlyList<string> paths)
    {
        // Maps each hash to the path that produced it, so a failure can name both pictures.
        var seen = new Dictionary<string, string>();
        foreach (var path in paths)
        {
            var hash = Pixels(path);
            // A path listed twice would collide with itself, so callers whose table column may
            // repeat a number apply Distinct first. Where they do not, the check also proves the
            // numbers unique.
            Assert.False(seen.TryGetValue(hash, out var twin), $"{path} looks the same as {twin}");
            seen[hash] = path;
        }
    }

    [Fact]
    public void Every_skill_of_the_tables_has_a_picture_of_its_own()
    {
        var skills = Rows("CFG_SKILL").Select(r => (int)r["no"]!).ToList();
        // Both numbers are used as keys into SkillLooks further down, so the table has to list
        // them.
        Assert.Contains(101, skills);
        Assert.Contains(103, skills);
        AllDiffer(skills.Select(n => GameArt.ThumbsFolder + "Skill/Skill_" + n).ToList());
        // Each listed skill has a look chosen for it, not one picked from its number.
        Assert.All(skills, n => Assert.True(GameArt.SkillLooks.ContainsKey(n), $"skill {n} has no look of its own"));
        // Stricter than the pixel check: a mere change of colour would give different hashes, but
        // these two skills must differ in symbol.
        Assert.NotEqual(GameArt.SkillLooks[101].Symbol, GameArt.SkillLooks[103].Symbol);

        var pets = Rows("CFG_PAT_SKILL").Select(r => (int)r["s_no"]!).Distinct().ToList();
        // AllDiffer passes on an empty list, so the table must be shown to hold rows first.
        Assert.NotEmpty(pets);
        AllDiffer(pets.Select(n => GameArt.ThumbsFolder + "Skill/pat_skill_" + n).ToList());
    }

    /// <summary>
    /// No single digit settles the kind: 1101 and 3140 are both swords, while 2102 is a bow and
    /// 2202 a crown.
    /// </summary>
    [Theory]
    [InlineData(1101, GameArt.ItemKind.Sword)]
    [InlineData(2102, GameArt.ItemKind.Bow)]
    [InlineData(2103, GameArt.ItemKind.Staff)]     // Dragon Staff
    [InlineData(3104, GameArt.ItemKind.Mace)]
    [InlineData(1105, GameArt.ItemKind.Daggers)]
    [InlineData(2201, GameArt.ItemKind.Helm)]
    [InlineData(2202, GameArt.ItemKind.Crown)]     // Dragon Crown
    [InlineData(1301, GameArt.ItemKind.Plate)]
    [InlineData(3302, GameArt.ItemKind.Robe)]
    [InlineData(3140, GameArt.ItemKind.Sword)]     // God Runeblade
    [InlineData(9121, GameArt.ItemKind.Bow)]       // Festival Archer Weapon
    [InlineData(9132, GameArt.ItemKind.WizardHat)]
    [InlineData(9252, GameArt.ItemKind.AssassinHat)]
    [InlineData(9143, GameArt.ItemKind.PriestOutfit)]
    [InlineData(9213, GameArt.ItemKind.KnightOutfit)]
    public void An_item_number_tells_its_kind(int no, GameArt.ItemKind kind)
    {
        Assert.Equal(kind, GameArt.ItemKindOf(no));
    }

    /// <summary>
    /// The e_h_no column counts from 1 and ItemKind from 0, hence the subtraction: a weapon row
    /// with e_h_no 1 must match the enum member of value 0. Reordering the enum therefore breaks
    /// the match with the table.
    /// </summary>
    [Fact]
    public void Every_item_and_product_of_the_tables_has_a_picture_of_its_own()
    {
        var items = Rows("CFG_ITEM").Select(r => (int)r["no"]!).ToList();
        AllDiffer(items.Select(n => GameArt.ThumbsFolder + "Item/Item_" + n).ToList());
        // The kind the table gives a weapon is the kind the picture shows.
        foreach (var r in Rows("CFG_ITEM").Where(r => (string)r["i_type"]! is "W" or "CW"))
            Assert.Equal((GameArt.ItemKind)((int)r["e_h_no"]! - 1), GameArt.ItemKindOf((int)r["no"]!));

        // Products numbered 10 or less are dropped before a picture is asked for, so they need no
        // recipe here.
        var products = Rows("CFG_SHOP_PROD").Select(r => (int)r["no"]!).Where(n => n > 10).ToList();
        AllDiffer(products.Select(n => GameArt.ThumbsFolder + "ShopProduct/shop_prod_" + n).ToList());
        // Every reward shown as a product picture names a product the shop has a picture for.
        foreach (var r in Rows("CFG_REWARD_ITEM").Where(r => (string)r["img_type"]! == "PROD"))
            Assert.NotNull(GameArt.RecipeOf(GameArt.ThumbsFolder + "ShopProduct/shop_prod_" + (int)r["img_no"]!));
    }

    [Fact]
    public void Every_monster_and_boss_face_of_the_tables_is_its_own()
    {
        var monsters = Rows("CFG_MONSTER").Select(r => (int)r["no"]!).ToList();
        AllDiffer(monsters.Select(n => GameArt.ThumbsFolder + "Monster/monster_" + n).ToList());
        // Several boss rows may name the same monster, and a repeated number would fail as its own
        // twin.
        var bosses = Rows("CFG_BOSS").Select(r => (int)r["m_no"]!).Distinct().ToList();
        AllDiffer(bosses.Select(n => GameArt.ThumbsFolder + "Monster/boss_" + n).ToList());
    }

    [Fact]
    public void A_rune_box_reward_shows_the_rune_box_not_an_item_box()
    {
        var runeBoxes = Rows("CFG_REWARD_ITEM").Where(r => (string)r["rwd_type"]! == "RAND_RUNE_BOX").ToList();
        // Assert.All accepts an empty list, so without this line a renamed reward type would pass
        // unseen.
        Assert.NotEmpty(runeBoxes);
        Assert.All(runeBoxes, r => Assert.Equal(703, (int)r["img_no"]!));
    }
}

/// <summary>The tier badges: picture 1 the best group, 8 the lowest ranked, 9 (and beyond) unranked.</summary>
public class TierBadgeTests
{
    /// <summary>
    /// Draws the whole badge and returns the colour of one pixel, leaving out its fourth byte.
    /// </summary>
    private static (byte R, byte G, byte B) At(int image, int x, int y)
    {
        var recipe = GameArt.RecipeOf(GameArt.ThumbsFolder + "Tier/tier_" + image)!;
        var canvas = new ArtCanvas(recipe.Width, recipe.Height);
        recipe.Draw(canvas);
        var px = canvas.ToBytes();
        // Pixels lie row by row, four bytes each: in a picture 100 wide, (18, 40) would start at
        // byte (40 * 100 + 18) * 4 = 16072.
        var i = (y * recipe.Width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// The 23 stands for numbers beyond the last badge: RecipeOf must still return a recipe there,
    /// or reading Glyph would throw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(23)]
    public void No_tier_badge_carries_a_number(int image) =>
        Assert.Equal("", GameArt.RecipeOf(GameArt.ThumbsFolder + "Tier/tier_" + image)!.Glyph);

    [Fact]
    public void The_unranked_badge_is_grey_and_the_best_is_crystal_the_lowest_ranked_bronze()
    {
        // The shield's rim just inside its left edge, at half height.
        var unranked = At(9, 18, 40);
        // Grey means that blue and green each lie within 19 of red. The byte channels widen to int
        // before subtraction, so a negative difference does not wrap.
        Assert.True(Math.Abs(unranked.R - unranked.B) < 20 && Math.Abs(unranked.R - unranked.G) < 20, "the unranked rim is " + unranked);
        var best = At(1, 18, 40);
        Assert.True(best.B > best.R, "the best rim is " + best);
        var lowest = At(8, 18, 40);
        Assert.True(lowest.R > lowest.B + 40, "the lowest ranked rim is " + lowest);
    }
}

/// <summary>Hero portraits show people: a skin tone, never the pale blue or green a god may have.</summary>
public class HeroPortraitTests
{
    /// <summary>
    /// The sampled point (64, 60) is fixed, so moving the face or resizing the portrait can fail
    /// this test with the colours unchanged.
    /// </summary>
    [Theory]
    [InlineData(1)] // Knight
    [InlineData(2)] // Archer
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_heros_face_is_a_skin_tone(int hero)
    {
        var recipe = GameArt.RecipeOf(GameArt.ThumbsFolder + "Hero/hero_" + hero)!;
        var canvas = new ArtCanvas(recipe.Width, recipe.Height);
        recipe.Draw(canvas);
        var px = canvas.ToBytes();
        // Between the eyes, which no hair, headwear or mask covers.
        var i = (60 * recipe.Width + 64) * 4;
        var (r, g, b) = (px[i], px[i + 1], px[i + 2]);
        // Both comparisons are strict, so a grey pixel with equal channels fails just as a blue or
        // green one does.
        Assert.True(r > g && g > b, $"hero {hero}'s face is ({r}, {g}, {b})");
    }
}
