/*
 * Checks which image, prefab or thumbnail the resource manager returns for a name or number, and
 * what it does when nothing matches. The manager is made without bundles, as these lookups go
 * through the host's resource paths. The first tests put their own provider or template into the
 * host to count requests. The later ones compare the loaded sprite's name, which is its full path,
 * with the expected one.
 */
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

public class ResourcePathTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VQ_Res _res;

    public ResourcePathTests() => _res = ResTestSupport.MakeRes(withBundles: false);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_path_is_loaded_once_and_a_miss_stays_cached()
    {
        var asked = new List<string>();
        // The provider notes each path it is asked for and answers just one, so the list shows
        // which requests got past the manager's cache.
        _host.Resources.AddProvider(p => { asked.Add(p); return p == "01_UI/Images/extra" ? new Sprite("extra", SpriteShape.Circle, Color.Red) : null; });

        var first = _res.GetUISprite("extra");
        Assert.Same(first, _res.GetUISprite("extra"));
        Assert.Null(_res.GetUISprite("no_such_image"));
        Assert.Null(_res.GetUISprite("no_such_image"));
        Assert.Equal(1, asked.Count(p => p == "01_UI/Images/extra"));
        // Two lookups lead to one request, so the null result is remembered too. A resource
        // registered after a miss would not be found by asking again.
        Assert.Equal(1, asked.Count(p => p == "01_UI/Images/no_such_image"));
    }

    [Fact]
    public void A_resource_of_another_kind_gives_none()
    {
        Assert.NotNull(_res.Load<Sprite>("01_UI/Images/icon_coin"));
        // The path holds a sprite, and asking for it as another type gives null instead of a
        // failed cast.
        Assert.Null(_res.Load<AudioClip>("01_UI/Images/icon_coin"));
        Assert.Null(_res.GetModelObject("01_UI/Images/icon_coin"));
    }

    [Fact]
    public void Screen_templates_are_copied_on_every_request()
    {
        var built = 0;
        // The counter rises each time the factory runs, so it tells a fresh build from a shared
        // object. Unlike sprites, screens must not be shared, since each caller gets its own
        // object.
        _host.Resources.RegisterTemplate("01_UI/Prefabs/MainLayer", parent => { built++; return new GameObject("MainLayer", rect: true, parent: parent); });
        var a = _res.GetUIPrefab("MainLayer");
        var b = _res.GetUIPrefab("MainLayer");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Equal(2, built);
        Assert.Null(_res.GetUIPrefab("NoSuchLayer"));
    }

    /// <summary>
    /// Tier 1 has its own image, and the rows after it fit groups of three: 2 to 4 give image 2, 5
    /// to 7 give 3, and so on to 20 to 22 with 8. Tier 23 gives 9, as do zero and the negative row.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(10, 4)]
    [InlineData(13, 5)]
    [InlineData(16, 6)]
    [InlineData(19, 7)]
    [InlineData(20, 8)]
    [InlineData(22, 8)]
    [InlineData(23, 9)]
    [InlineData(0, 9)]
    [InlineData(-3, 9)]
    public void Tiers_map_to_their_image(int tier, int image)
    {
        Assert.Equal(image, VQ_Res.TierImage(tier));
        Assert.Equal("01_UI/ThumSprite/Tier/tier_" + image, _res.GetTierThumSprite(tier)!.Name);
    }

    /// <summary>
    /// 10 is the last number on the shared image, and from 11 on the number becomes part of the
    /// path.
    /// </summary>
    [Theory]
    [InlineData(1, "01_UI/ThumSprite/ShopProduct/shop_prod_daily")]
    [InlineData(10, "01_UI/ThumSprite/ShopProduct/shop_prod_daily")]
    [InlineData(11, "01_UI/ThumSprite/ShopProduct/shop_prod_11")]
    [InlineData(105, "01_UI/ThumSprite/ShopProduct/shop_prod_105")]
    public void Shop_products_up_to_ten_share_the_daily_image(int icon, string path) =>
        Assert.Equal(path, _res.GetShopProdThumSprite(icon)!.Name);

    /// <summary>
    /// An ICON number without its own image, such as 77, falls back to icon_item. For TOKEN the
    /// tens digit picks the family and the units digit the image, so 23 gives dragon_3. Numbers 20,
    /// 16 and 22 give no image, and neither does an unknown type.
    /// </summary>
    [Theory]
    [InlineData("ICON", 1, "01_UI/Images/icon_coin")]
    [InlineData("ICON", 2, "01_UI/Images/icon_dia")]
    [InlineData("ICON", 3, "01_UI/Images/icon_enchant")]
    [InlineData("ICON", 4, "01_UI/Images/icon_rebirth")]
    [InlineData("ICON", 77, "01_UI/Images/icon_item")]
    [InlineData("PROD", 12, "01_UI/ThumSprite/ShopProduct/shop_prod_12")]
    [InlineData("ITEM", 1101, "01_UI/ThumSprite/Item/Item_1101")]
    [InlineData("TOKEN", 11, "01_UI/ThumSprite/Token/human_1")]
    [InlineData("TOKEN", 15, "01_UI/ThumSprite/Token/human_5")]
    [InlineData("TOKEN", 23, "01_UI/ThumSprite/Token/dragon_3")]
    [InlineData("TOKEN", 35, "01_UI/ThumSprite/Token/god_5")]
    [InlineData("TOKEN", 20, null)]
    [InlineData("TOKEN", 16, null)]
    [InlineData("TOKEN", 22, null)]
    [InlineData("OTHER", 1, null)]
    public void Reward_images_follow_their_type_and_number(string type, int no, string? path) =>
        Assert.Equal(path, _res.GetRewardImageSprite(type, no)?.Name);

    [Fact]
    public void Thumbnails_are_drawn_by_the_game_and_numbers_outside_a_family_load_nothing()
    {
        Assert.NotNull(_res.GetHeroThumSprite(7)?.Texture);
        Assert.NotNull(_res.GetItemThumSprite(9253));
        Assert.NotNull(_res.GetRuneThumSprite(3));
        Assert.NotNull(_res.GetAchieveThumSprite(17));
        Assert.NotNull(_res.GetQuestThumSprite(5));
        Assert.NotNull(_res.GetGodIconThumSprite(0));
        Assert.NotNull(_res.GetThumGuildIcon(4));
        Assert.NotNull(_res.GetSkillThumSprite(101));
        Assert.NotNull(_res.GetPatSkillThumSprite(2));
        // From here on the numbers or names lie just outside what their family draws.
        Assert.Null(_res.GetItemGradeSprite(6));
        Assert.Null(_res.GetHeroThumSprite(-1));
        Assert.Null(_res.GetThumToken("human_9"));
        Assert.NotNull(_res.Load<Sprite>("01_UI/ThumSprite/Tier/tier_23"));
        Assert.Null(_res.Load<Sprite>("01_UI/ThumSprite/Tier/tier_24"));
        // The part after the underscore must be a number as a whole, so a trailing letter is
        // refused rather than ignored.
        Assert.Null(_res.Load<Sprite>("01_UI/ThumSprite/Hero/hero_1x"));
    }
}
