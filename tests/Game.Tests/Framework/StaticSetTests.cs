/*
 * Pins the fixed lookups of `StaticSet` (item token keys, grade colours, layer names, store pages,
 * version text, settings) and the geometry and canvas helpers of `Util`. Most cases are literal
 * tables, so a changed constant or boundary fails on the row that names it. `PreferenceKeyTests`
 * works differently: it reads the key constants by reflection and checks that version keys built
 * from table names stay apart from them.
 */
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Framework;

public class StaticSetTests
{
    /// <summary>
    /// The first number picks the prefix and the second is appended as it is: (1, 12) gives
    /// human_12 although that is not among the listed keys. A first number outside 1 to 3 gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "human_3")]
    [InlineData(2, 5, "dragon_5")]
    [InlineData(3, 4, "god_4")]
    [InlineData(1, 12, "human_12")]
    [InlineData(4, 3, "")]
    [InlineData(0, 1, "")]
    [InlineData(-1, 1, "")]
    public void Item_token_keys(int gradeM, int gradeS, string expected) =>
        Assert.Equal(expected, StaticSet.GetITokenKey(gradeM, gradeS));

    /// <summary>
    /// Order counts in this comparison. The human keys start at 1, the dragon and god keys at 3,
    /// which makes 5 + 3 + 3 = 11.
    /// </summary>
    [Fact]
    public void The_item_token_keys_are_the_eleven_kinds_in_order() =>
        Assert.Equal(["human_1", "human_2", "human_3", "human_4", "human_5", "dragon_3", "dragon_4", "dragon_5", "god_3", "god_4", "god_5"],
            StaticSet.ITokenKeys);

    /// <summary>
    /// Grades outside 1 to 5 do not throw; they get the same white as grade 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    public void Unknown_grades_are_white(int grade) => Assert.Equal(new Color(1, 1, 1, 1), StaticSet.GetItemGradeColor(grade));

    /// <summary>
    /// Channels are bytes scaled to the range 0 to 1, so 31 becomes 31 / 255, about 0.122, with
    /// alpha fixed at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 255, 255, 255)]
    [InlineData(2, 31, 222, 60)]
    [InlineData(3, 39, 140, 255)]
    [InlineData(4, 245, 47, 223)]
    [InlineData(5, 255, 144, 0)]
    public void Grade_colours(int grade, int r, int g, int b) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1), StaticSet.GetItemGradeColor(grade));

    [Fact]
    public void The_hero_gauge_green() => Assert.Equal(new Color(0.467f, 0.757f, 0.329f, 1), StaticSet.green);

    /// <summary>
    /// An effect that hits goes on the layer of the opposing side, otherwise on the layer of its
    /// owner's effects. Types without a case of their own, such as None and the monsters, share the
    /// EnemyHero row.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Hero, "Unit", "Enemy", "Enemy", "UnitEffect")]
    [InlineData(UnitType.Pat, "Pat", "Unit", "Unit", "UnitEffect")]
    [InlineData(UnitType.God, "Enemy", "Unit", "Unit", "GodEffect")]
    [InlineData(UnitType.EnemyGod, "Enemy", "Unit", "Unit", "EnemyGodEffect")]
    [InlineData(UnitType.EnemyHero, "Enemy", "Unit", "Unit", "EnemyEffect")]
    [InlineData(UnitType.None, "Enemy", "Unit", "Unit", "EnemyEffect")]
    [InlineData(UnitType.BossMonster, "Enemy", "Unit", "Unit", "EnemyEffect")]
    [InlineData(UnitType.NormalMonster, "Enemy", "Unit", "Unit", "EnemyEffect")]
    public void Layer_names(UnitType type, string unit, string enemy, string effectHit, string effect)
    {
        Assert.Equal(unit, StaticSet.GetUnitLayerName(type));
        Assert.Equal(enemy, StaticSet.GetEnemyLayerName(type));
        Assert.Equal(effectHit, StaticSet.GetEffectLayerName(type, true));
        Assert.Equal(effect, StaticSet.GetEffectLayerName(type, false));
        Assert.Contains(effect, StaticSet.LayerNames);
    }

    /// <summary>
    /// An unknown letter is answered with an empty address, and the match is case-sensitive: "G"
    /// opens a page, "g" does not.
    /// </summary>
    [Theory]
    [InlineData("G", true)]
    [InlineData("O", true)]
    [InlineData("A", true)]
    [InlineData("X", false)]
    [InlineData("g", false)]
    [InlineData("", false)]
    public void Only_known_store_letters_open_a_store_page(string letter, bool opens) =>
        Assert.Equal(opens, StaticSet.GetStoreUrl(letter).Length > 0);

    [Fact]
    public void Version_text()
    {
        Assert.Equal("1.2.3 DEV_G", StaticSet.GetVersionName("1.2.3", true, "G"));
        Assert.Equal("1.2.3 LIVE_O", StaticSet.GetVersionName("1.2.3", false, "O"));
        // The overload without arguments takes its version and mode from the build, so only the
        // shape of the text can be checked.
        Assert.Matches(@"^\d+\.\d+\.\d+ (DEV|LIVE)_G$", StaticSet.GetVersionName());
    }

    [Fact]
    public void Pass_phrases_and_links_come_from_the_settings_with_their_lengths()
    {
        Assert.Equal(20, StaticSet.FILE_NAME_PASS.Length);
        Assert.Equal(23, StaticSet.FILE_CONTENT_PASS.Length);
        Assert.Equal(11, GameSettings.Default.Get("NetAesKey").Length);
        Assert.All(new[] { StaticSet.POLICY_URL, StaticSet.PRIVARY_URL, StaticSet.NAVER_CAFE_URL, StaticSet.PLAY_STORE_URL,
            StaticSet.ONE_STORE_URL, StaticSet.APPLE_STORE_URL }, url => Assert.StartsWith("https://", url));
    }
}

public class GeometryTests
{
    /// <summary>
    /// The distance is taken at right angles to the line through a and b, and a distance equal to
    /// the radius still counts: 2 against 2 is a hit, 2 against 2.01 away is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 5, 2, 2, true)]    // horizontal line, point 2 away
    [InlineData(0, 0, 10, 0, 5, 2.01f, 2, false)]
    [InlineData(0, 0, 10, 0, 50, -2, 2, true)]  // the line is infinite
    [InlineData(3, 0, 3, 10, 5, 5, 2, true)]    // vertical line: |a.x - o.x|
    [InlineData(3, 0, 3, 10, 5.5f, 5, 2, false)]
    [InlineData(0, 0, 10, 10, 0, 10, 7.08f, true)] // diagonal: distance 7.071
    [InlineData(0, 0, 10, 10, 0, 10, 7.0f, false)]
    public void Distance_from_a_line_in_the_ground_plane(float ax, float az, float bx, float bz, float ox, float oz, float r, bool expected)
    {
        // The heights differ strongly to show that y is ignored. Measured in three dimensions, the
        // first row would be about 2.33 away and miss its radius of 2.
        var a = new Vector3(ax, 100, az);
        var b = new Vector3(bx, -50, bz);
        var o = new Vector3(ox, 7, oz);
        Assert.Equal(expected, Util.IsExistPointBetweenLineAndCircle(a, b, o, r, UnitType.Hero, 0));
    }

    [Fact]
    public void A_line_of_infinite_slope_is_not_a_hit()
    {
        var a = new Vector3(0, 0, 0);
        // The two x values differ, yet float.MaxValue / float.Epsilon overflows to infinity. The
        // answer is then false even with a radius of 1000.
        var b = new Vector3(float.Epsilon, 0, float.MaxValue);
        Assert.False(Util.IsExistPointBetweenLineAndCircle(a, b, new Vector3(1, 0, 1), 1000, UnitType.None, 0));
    }

    /// <summary>
    /// On the ground 3 and 4 give exactly 5, which is still inside a radius of 5; the height of 99
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5, true)]
    [InlineData(3, 4, 4.99f, false)]
    public void Distance_between_two_points_ignores_height(float x, float z, float r, bool expected) =>
        Assert.Equal(expected, Util.IsShortDistanceTwoPointToCircleRadius(new Vector3(0, 0, 0), new Vector3(x, 99, z), r, UnitType.Hero, 1));

    /// <summary>
    /// Match 0 uses the width ratio alone (1440 / 720 = 2) and match 1 the height ratio alone (640
    /// / 1280 = 0.5).
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.5f, 720, 1280, 1f)]
    [InlineData(720, 1280, 0f, 1440, 1280, 2f)]
    [InlineData(720, 1280, 1f, 1440, 640, 0.5f)]
    public void Canvas_scale_blends_width_and_height(float rx, float ry, float match, float w, float h, float expected) =>
        Assert.Equal(expected, Util.GetScale(new Vector2(rx, ry), match, w, h), 5);

    /// <summary>
    /// At match 0.5 the ratios 2 and 0.5 blend to 1, as a geometric mean does; an arithmetic mean
    /// would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1440, 640, 1f)]
    [InlineData(0f, 1440, 640, 2f)]
    [InlineData(1f, 1440, 640, 0.5f)]
    public void Canvas_scale_without_a_screen_size_takes_the_window_of_the_running_game(float match, float w, float h, float expected)
    {
        // The host has to be running before the call, since the overload without a size reads the
        // window from it.
        using var host = new Engine.Hosting.HeadlessHost();
        host.NullRender.WindowSize = new Vector2(w, h);
        Assert.Equal(expected, Util.GetScale(new Vector2(720, 1280), match), 5);
    }
}

public class PreferenceKeyTests
{
    [Theory]
    [InlineData("CFG_HERO")]
    [InlineData("KEY_USER_TOKEN")]
    [InlineData("KEY_SERVER_RESION")]
    [InlineData("")]
    public void Table_versions_never_share_a_key_with_other_preferences(string tableName)
    {
        var key = StaticSet.GetCfgVersionKey(tableName);
        // New public constants starting with KEY_ are picked up here without editing the test.
        // They have to be strings, or the cast below throws. The prefix constant itself is left
        // out, as the version keys are built on it.
        var others = typeof(StaticSet).GetFields()
            .Where(f => f.IsLiteral && f.Name.StartsWith("KEY_") && f.Name != nameof(StaticSet.KEY_CFG_VERSION))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.DoesNotContain(key, others);
        Assert.StartsWith(StaticSet.KEY_CFG_VERSION, key);
    }
}
