using System.Globalization;
using Engine;
using Engine.Resources;
using Game.Battle;

namespace Game.Framework;

/// <summary>
/// The pictures and sounds the game makes itself, answered by path through the host's resources: icons,
/// thumbnails with a number in the name (drawn shapes with a colour of their own and the number as
/// glyph), grade frames in the grade colours, token and tier badges, and synthesised music and effects.
/// A path outside these families, or a number outside a family's range, loads nothing.
/// </summary>
public static class GameArt
{
    private sealed class Registered { public bool done; }

    /// <summary>Adds the providers to the host's resources once.</summary>
    public static void EnsureRegistered(GameHost host)
    {
        var flag = host.Statics.Get<Registered>();
        if (flag.done) return;
        flag.done = true;
        host.Resources.AddProvider(Resolve);
    }

    private static readonly Dictionary<string, Func<Sprite>> Icons = new(StringComparer.Ordinal)
    {
        ["icon_coin"] = () => new Sprite("icon_coin", SpriteShape.Circle, new Color(1f, 0.78f, 0.15f), 0, "G", Color.Black),
        ["icon_dia"] = () => new Sprite("icon_dia", SpriteShape.Diamond, new Color(0.35f, 0.85f, 1f)),
        ["icon_enchant"] = () => new Sprite("icon_enchant", SpriteShape.Star, new Color(0.7f, 0.4f, 1f)),
        ["icon_rebirth"] = () => new Sprite("icon_rebirth", SpriteShape.Ring, new Color(0.4f, 0.9f, 0.5f)),
        ["icon_item"] = () => new Sprite("icon_item", SpriteShape.RoundedRect, new Color(0.75f, 0.6f, 0.4f), 8f, "?", Color.White),
    };

    /// <summary>The resource at a path, or none.</summary>
    public static object? Resolve(string path)
    {
        if (path.StartsWith("03_Sounds/", StringComparison.Ordinal)) return GameSounds.Make(path["03_Sounds/".Length..]);
        const string images = "01_UI/Images/";
        if (path.StartsWith(images, StringComparison.Ordinal))
            return Icons.TryGetValue(path[images.Length..], out var make) ? make() with { Name = path } : null;
        const string thumbs = "01_UI/ThumSprite/";
        if (!path.StartsWith(thumbs, StringComparison.Ordinal)) return null;
        var rest = path[thumbs.Length..];
        var slash = rest.IndexOf('/');
        if (slash < 0) return null;
        var family = rest[..slash];
        var file = rest[(slash + 1)..];
        return family switch
        {
            "Hero" => Numbered(file, "hero_", 1, 999, n => Badge(path, SpriteShape.Circle, n)),
            "Item" when file.StartsWith("slot_item_", StringComparison.Ordinal) =>
                Numbered(file, "slot_item_", 1, 5, g => new Sprite(path, SpriteShape.RoundedRect, StaticSet.GetItemGradeColor(g), 10f)),
            "Item" when file.StartsWith("slot_costume_", StringComparison.Ordinal) =>
                Numbered(file, "slot_costume_", 1, 5, g => new Sprite(path, SpriteShape.RoundedRect, StaticSet.GetItemGradeColor(g), 18f, "C", Color.Black)),
            "Item" => Numbered(file, "Item_", 1, 99999, n => Badge(path, SpriteShape.RoundedRect, n)),
            "Rune" => Numbered(file, "rune_", 1, 99999, n => Badge(path, SpriteShape.Diamond, n)),
            "Achieve" => Numbered(file, "achieve_", 1, 9999, n => Badge(path, SpriteShape.Star, n)),
            "Quest" => Numbered(file, "quest_", 1, 9999, n => Badge(path, SpriteShape.RoundedRect, n)),
            "GodIcon" => Numbered(file, "godicon_", 0, 9999, n => Badge(path, SpriteShape.Circle, n)),
            "GuildMark" => Numbered(file, "icon_guild_", 0, 9999, n => Badge(path, SpriteShape.Ring, n)),
            "Skill" when file.StartsWith("pat_skill_", StringComparison.Ordinal) => Numbered(file, "pat_skill_", 1, 99999, n => Badge(path, SpriteShape.Circle, n)),
            "Skill" => Numbered(file, "Skill_", 1, 99999, n => Badge(path, SpriteShape.RoundedRect, n)),
            "Token" => Token(path, file),
            "ShopProduct" when file == "shop_prod_daily" => new Sprite(path, SpriteShape.RoundedRect, new Color(0.3f, 0.75f, 0.95f), 12f, "D", Color.White),
            "ShopProduct" => Numbered(file, "shop_prod_", 11, 99999, n => Badge(path, SpriteShape.RoundedRect, n)),
            "Tier" => Numbered(file, "tier_", 1, 9, t => new Sprite(path, SpriteShape.Star, TierColor(t), 0, t.ToString(CultureInfo.InvariantCulture), Color.Black)),
            _ => null,
        };
    }

    private static Sprite? Numbered(string file, string prefix, int min, int max, Func<int, Sprite> make)
    {
        if (!file.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var digits = file.AsSpan(prefix.Length);
        if (digits.Length is 0 or > 6) return null;
        foreach (var c in digits) if (!char.IsAsciiDigit(c)) return null;
        var n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return n >= min && n <= max ? make(n) : null;
    }

    private static Sprite Badge(string path, SpriteShape shape, int n) =>
        new(path, shape, Hue(n), shape == SpriteShape.RoundedRect ? 10f : 0f, n.ToString(CultureInfo.InvariantCulture), Color.White);

    private static Sprite? Token(string path, string key)
    {
        if (!StaticSet.ITokenKeys.Contains(key)) return null;
        var grade = key[^1] - '0';
        var glyph = key[0] switch { 'h' => "H", 'd' => "D", _ => "G" };
        return new Sprite(path, SpriteShape.Triangle, StaticSet.GetItemGradeColor(grade), 0, glyph, Color.Black);
    }

    private static Color TierColor(int tier)
    {
        var t = (tier - 1) / 8f;
        return Color.Lerp(new Color(0.72f, 0.45f, 0.2f), new Color(0.55f, 0.9f, 1f), t);
    }

    /// <summary>A steady colour per number, spread round the colour wheel.</summary>
    public static Color Hue(int n)
    {
        var h = (int)((uint)n * 47u % 360u) / 60f;
        var x = 1f - MathF.Abs(h % 2f - 1f);
        const float c = 0.65f, m = 0.25f;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x * c, 0f),
            1 => (x * c, c, 0f),
            2 => (0f, c, x * c),
            3 => (0f, x * c, c),
            4 => (x * c, 0f, c),
            _ => (c, 0f, x * c),
        };
        return new Color(r + m, g + m, b + m);
    }
}

/// <summary>
/// Templates of the pooled interface and battle objects used when the scene sets none: an object with
/// the component the pool hands out, inactive until spawned.
/// </summary>
public static class GameTemplates
{
    /// <summary>An interface object named <paramref name="name"/> carrying <typeparamref name="T"/>.</summary>
    public static Prefab Pooled<T>(string name) where T : Behaviour, new() => new(name, parent =>
    {
        var go = new GameObject(name, rect: true, parent: parent);
        go.AddComponent<T>();
        return go;
    });

    /// <summary>A plain effect object.</summary>
    public static Prefab Effect(string name) => new(name, parent => new GameObject(name, parent: parent));

    /// <summary>The battle unit: a unit with its model holder.</summary>
    public static Prefab Unit { get; } = new("Unit", parent =>
    {
        var go = new GameObject("Unit", parent: parent);
        var model = go.AddComponent<UnitModel>();
        var unit = go.AddComponent<Unit>();
        unit.csUnitModel = model;
        return go;
    });
}
