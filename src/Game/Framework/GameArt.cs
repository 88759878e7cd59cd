using System.Globalization;
using Engine;
using Engine.Ui;
using Engine.Hosting;
using Engine.Resources;
using Game.Battle;

namespace Game.Framework;

/// <summary>
/// The pictures and sounds the game makes itself, answered by path through the host's resources. Every
/// picture is painted in code (<see cref="ArtCanvas"/>) from a recipe in one of two tables, the first time
/// its path is asked for, and packed into the host's atlas pages: <see cref="Images"/> holds the named
/// pictures under "01_UI/Images/", <see cref="Families"/> the numbered ones ("hero_7", "tier_3"). A path
/// outside the tables, or a number outside a family's range, loads nothing. Screens add their own
/// pictures with <see cref="Add"/> or a line in the table.
/// </summary>
public static partial class GameArt
{
    public const string ImagesFolder = "01_UI/Images/";
    public const string ThumbsFolder = "01_UI/ThumSprite/";

    /// <summary>
    /// How to paint one picture: its size in pixels, the routine, its nine-slice border (pixels) and its
    /// pixels per reference unit; an optional short text drawn over it (a number on a badge).
    /// </summary>
    public sealed record Recipe(int Width, int Height, Action<ArtCanvas> Draw, SliceBorder Border = default, float PixelsPerUnit = 2f,
        string Glyph = "", Color? GlyphColor = null)
    {
        /// <summary>The look while a button showing this picture is held (same size and border).</summary>
        public Action<ArtCanvas>? Pressed { get; init; }
    }

    /// <summary>A numbered family: "{Folder}{Prefix}{n}" for n in Min..Max.</summary>
    public sealed record Family(string Folder, string Prefix, int Min, int Max, Func<int, Recipe> Make)
    {
        public string PathOf(int n) => Folder + Prefix + n.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class Kit
    {
        public bool registered;
        public ResourceStore? store;
        public readonly SpriteAtlas atlas = new("game-art");
        // Numbered thumbnails (items, monsters, runes ...) go into pages of their own: a long session meets
        // ever more of them, so once they fill more than ThumbnailPages pages they start over in fresh
        // pages and the old ones are left to whatever still shows them (the window device lets their
        // textures go once nothing does).
        public SpriteAtlas thumbs = new("game-thumbs");
        public readonly List<string> thumbPaths = new();
        public readonly Dictionary<string, Sprite?> drawn = new(StringComparer.Ordinal);
    }

    /// <summary>Pages of numbered thumbnails kept before they start over in fresh pages.</summary>
    public const int ThumbnailPages = 3;

    /// <summary>Adds the providers to the host's resources once.</summary>
    public static void EnsureRegistered(GameHost host)
    {
        var kit = host.Statics.Get<Kit>();
        if (kit.registered) return;
        kit.registered = true;
        kit.store = host.Resources;
        host.Resources.AddProvider(path => Resolve(kit, path));
        // With a real screen the named pictures are painted now, at start, so that no screen waits for
        // them when it first opens; numbered thumbnails are painted when first asked for. Each recipe
        // paints a canvas of its own and touches nothing shared, so their pixels are painted side by side
        // on the worker threads (this thread too), then packed into the atlas in order here.
        if (host.Render is not NullRenderDevice)
        {
            var named = Images.ToArray();
            var ahead = new Painted?[named.Length];
            Parallel.For(0, named.Length, i =>
            {
                try
                {
                    var recipe = named[i].Value();
                    ahead[i] = new Painted(PaintPixels(recipe, recipe.Draw), recipe.Pressed is { } pressed ? PaintPixels(recipe, pressed) : null);
                }
                // A recipe that fails is painted again below, and fails there as it would have.
                catch (Exception) { }
            });
            for (var i = 0; i < named.Length; i++) Resolve(kit, ImagesFolder + named[i].Key, ahead[i]);
        }
    }

    /// <summary>The pixels of a named picture painted ahead, and of its held look.</summary>
    private sealed record Painted(byte[] Pixels, byte[]? Pressed);

    private static byte[] PaintPixels(Recipe recipe, Action<ArtCanvas> draw)
    {
        var canvas = new ArtCanvas(recipe.Width, recipe.Height);
        draw(canvas);
        return canvas.ToBytes();
    }

    /// <summary>The atlas pages painted so far in this host.</summary>
    public static IReadOnlyList<Texture> Pages(GameHost host)
    {
        var kit = host.Statics.Get<Kit>();
        return [.. kit.atlas.Pages, .. kit.thumbs.Pages];
    }

    /// <summary>Adds (or replaces) a named picture under "01_UI/Images/".</summary>
    public static void Add(string name, Func<Recipe> recipe) => Images[name] = recipe;

    /// <summary>Every path the tables answer, families listed over their whole range up to <paramref name="familyLimit"/> members each.</summary>
    public static IEnumerable<string> AllPaths(int familyLimit = int.MaxValue)
    {
        foreach (var name in Images.Keys) yield return ImagesFolder + name;
        foreach (var f in Families)
            for (var n = f.Min; n <= f.Max && n - f.Min < familyLimit; n++) yield return f.PathOf(n);
        foreach (var key in StaticSet.ITokenKeys) yield return ThumbsFolder + "Token/" + key;
        yield return ThumbsFolder + "ShopProduct/shop_prod_daily";
    }

    /// <summary>The recipe of a path, or none.</summary>
    public static Recipe? RecipeOf(string path)
    {
        if (path.StartsWith(ImagesFolder, StringComparison.Ordinal))
            return Images.TryGetValue(path[ImagesFolder.Length..], out var make) ? make() : null;
        if (!path.StartsWith(ThumbsFolder, StringComparison.Ordinal)) return null;
        if (path == ThumbsFolder + "ShopProduct/shop_prod_daily") return ShopDaily();
        const string token = ThumbsFolder + "Token/";
        if (path.StartsWith(token, StringComparison.Ordinal))
        {
            var key = path[token.Length..];
            return StaticSet.ITokenKeys.Contains(key) ? Token(key) : null;
        }
        var slash = path.LastIndexOf('/');
        var folder = path[..(slash + 1)];
        var file = path[(slash + 1)..];
        foreach (var f in Families)
        {
            if (f.Folder != folder || !file.StartsWith(f.Prefix, StringComparison.Ordinal)) continue;
            var n = Number(file.AsSpan(f.Prefix.Length));
            if (n >= f.Min && n <= f.Max) return f.Make(n);
        }
        return null;
    }

    private static object? Resolve(Kit kit, string path) => Resolve(kit, path, null);

    private static object? Resolve(Kit kit, string path, Painted? ahead)
    {
        if (path.StartsWith("03_Sounds/", StringComparison.Ordinal)) return GameSounds.Make(path["03_Sounds/".Length..]);
        if (kit.drawn.TryGetValue(path, out var done)) return done;
        var recipe = RecipeOf(path);
        Sprite? sprite = null;
        if (recipe != null)
        {
            var thumbnail = !path.StartsWith(ImagesFolder, StringComparison.Ordinal);
            if (thumbnail)
            {
                if (kit.thumbs.Pages.Count >= ThumbnailPages) StartThumbnailsOver(kit);
                kit.thumbPaths.Add(path);
            }
            var atlas = thumbnail ? kit.thumbs : kit.atlas;
            Sprite Pack(string name, byte[] pixels) =>
                atlas.Add(name, recipe.Width, recipe.Height, pixels, recipe.Border, recipe.PixelsPerUnit)
                    with { Glyph = recipe.Glyph, GlyphColor = recipe.GlyphColor };
            sprite = Pack(path, ahead?.Pixels ?? PaintPixels(recipe, recipe.Draw));
            if (recipe.Pressed != null)
                sprite = sprite with { Pressed = Pack(path + "#pressed", ahead?.Pressed ?? PaintPixels(recipe, recipe.Pressed)) };
        }
        kit.drawn[path] = sprite;
        return sprite;
    }

    /// <summary>Fresh thumbnail pages: the painted thumbnails are forgotten here and in the resource cache, and painted again when next asked for.</summary>
    private static void StartThumbnailsOver(Kit kit)
    {
        foreach (var p in kit.thumbPaths)
        {
            kit.drawn.Remove(p);
            kit.store?.Forget(p);
        }
        kit.thumbPaths.Clear();
        kit.thumbs = new SpriteAtlas("game-thumbs");
    }

    /// <summary>A plain decimal of at most six digits, or -1.</summary>
    private static int Number(ReadOnlySpan<char> digits)
    {
        if (digits.Length is 0 or > 6) return -1;
        foreach (var c in digits) if (!char.IsAsciiDigit(c)) return -1;
        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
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

    /// <summary>A flying pickup: <typeparamref name="T"/> on a 40 px picture of the art set.</summary>
    public static Prefab Pickup<T>(string name, string sprite) where T : Behaviour, new() => new(name, parent =>
    {
        var go = new GameObject(name, rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new System.Numerics.Vector2(40, 40);
        var img = go.AddComponent<Engine.Ui.Image>();
        img.Sprite = VQ_Res.Instance?.GetUISprite(sprite);
        img.RaycastTarget = false;
        go.AddComponent<T>();
        return go;
    });

    /// <summary>A plain effect object.</summary>
    public static Prefab Effect(string name) => new(name, parent => new GameObject(name, parent: parent));

    /// <summary>
    /// The battle unit: the unit with its model holder, navigation agent, body capsule (the unit's own
    /// touching volume), its blob shadow (a dark disc 2 x the radius wide) and the shield bubble that the
    /// shield buff shows.
    /// </summary>
    public static Prefab Unit { get; } = new("Unit", parent =>
    {
        var go = new GameObject("Unit", parent: parent);
        var model = go.AddComponent<UnitModel>();
        var nv = go.AddComponent<NavAgent>();
        nv.radius = 0.5f;
        nv.height = 1.8f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1.8f;
        capsule.Center = new System.Numerics.Vector3(0, 0.9f, 0);
        var shield = new GameObject("EffectShield", parent: go.Transform);
        shield.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.9f, 0);
        shield.Transform.LocalScale = new System.Numerics.Vector3(2.2f);
        var look = ModelRenderer.AddShape(shield, ShapeKind.Sphere, new Color(0.45f, 0.8f, 1f, 0.28f));
        look.Unlit = true;
        shield.SetActive(false);
        var unit = go.AddComponent<Unit>();
        unit.csUnitModel = model;
        var agent = nv;
        unit.nv = agent;
        unit.capsule = capsule;
        unit.effectShield = shield;
        var shadow = new GameObject("Shadow", parent: go.Transform);
        shadow.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.02f, 0);
        shadow.Transform.LocalScale = new System.Numerics.Vector3(2 * agent.radius, 1, 2 * agent.radius);
        ModelRenderer.AddShape(shadow, ShapeKind.Disc, new Color(0f, 0f, 0f, 0.32f)).Unlit = true;
        unit.shadowTr = shadow.Transform;
        return go;
    });
}
