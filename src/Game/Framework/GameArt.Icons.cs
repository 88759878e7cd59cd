/*
 * Turns numbers for skills, items, shop products and classes into drawn pictures. A number is
 * first resolved to a description (a skill look, an item kind or a product look), and a recipe
 * then paints that description on an ArtCanvas. Skills and boxes reach the shared symbols through
 * LookSymbol or Symbol, while portraits and monster faces are painted directly at fixed
 * coordinates. Shared state is limited to read-only colours and tables, so a picture depends on
 * its arguments alone. Later shapes cover earlier ones, so the order of the draw calls is part of
 * each picture.
 */
using System.Numerics;
using Engine;

namespace Game.Framework;

// Pictures that show what a thing is: a skill by what it does, an item by its kind, a product by what the
// player gets, a hero by the headwear of the class. The symbols here add to the line symbols of the kit.
public static partial class GameArt
{
    // =====================================================================================================
    // Skills
    // =====================================================================================================

    /// <summary>A skill's picture: its main symbol, its colour, and a small second symbol in the lower right ("" for none).</summary>
    public readonly record struct SkillLook(string Symbol, Color Color, string Badge = "");

    /// <summary>
    /// These colours must stay above SkillLooks and PetSkillLooks in this same class part. Static
    /// field initialisers run from top to bottom, so a table built before them would store unset
    /// colours, and the order between parts of a partial class is not defined.
    /// </summary>
    private static readonly Color Fire = new(1f, 0.50f, 0.22f), Sky = new(0.45f, 0.75f, 1f), Leaf = new(0.45f, 0.88f, 0.45f),
        Violet = new(0.72f, 0.50f, 1f), Holy = new(1f, 0.90f, 0.55f), Steel = new(0.80f, 0.85f, 0.95f), Blood = new(0.95f, 0.30f, 0.30f);

    /// <summary>The looks of the hero, god and monster skills by number; a number not listed gets a look from its number.</summary>
    public static readonly IReadOnlyDictionary<int, SkillLook> SkillLooks = new Dictionary<int, SkillLook>
    {
        [10] = new("shield", Steel, "burst"),          // Shield Bash
        [11] = new("swirl", Steel),                    // Whirlwind
        [20] = new("arrow", Leaf),                     // Piercing Arrow
        [21] = new("arrows", Leaf),                    // Arrow Rain
        [30] = new("bubble", Sky),                     // Mana Shield
        [31] = new("forward", new(0.40f, 0.95f, 0.85f)), // Haste Aura
        [40] = new("light", Holy),                     // Holy Light
        [41] = new("hammer", Holy, "bolt"),            // Judgement
        [50] = new("dagger", Violet, "dark"),          // Shadow Strike
        [51] = new("dagger", Leaf, "drop"),            // Poison Blade
        [101] = new("meteor", Fire),                   // Meteor
        [102] = new("bolt", new(1f, 0.88f, 0.30f)),    // Thunder
        [103] = new("halo", Holy),                     // Divine Blessing
        [200] = new("fist", new(1f, 0.70f, 0.30f)),    // God's Might
        [201] = new("eye", Violet),                    // God's Eye
        [202] = new("fire", Blood, "bolt"),            // God's Wrath
        [203] = new("meteor", Fire, "forward"),        // Swift Meteor
        [204] = new("bolt", new(1f, 0.88f, 0.30f), "forward"), // Swift Thunder
        [300] = new("sword", Steel, "arrow_up"),       // Heroic Strength
        [301] = new("heart", Blood, "arrow_up"),       // Heroic Vigour
        [400] = new("coin", new(0.97f, 0.74f, 0.24f), "sparkle"), // Golden Touch
        [401] = new("skull", Steel, "coin"),           // Boss Bounty
        [402] = new("clover", Leaf),                   // Lucky Wave
        [403] = new("sparkle", Violet, "plus"),        // Bonus Enchant
        [404] = new("scroll", new(0.95f, 0.85f, 0.62f), "arrow_down"), // Training Discount
        [405] = new("rebirth", Leaf, "star"),          // Rebirth Blessing
        [406] = new("skull", Blood, "minus"),          // Thin the Ranks
        [407] = new("forward", Sky),                   // Wave Skip
        [408] = new("hourglass", new(0.95f, 0.80f, 0.50f)), // Extended Battle
        [10001] = new("fire", new(1f, 0.40f, 0.20f), "claw"), // Dragon Breath
    };

    /// <summary>The looks of the pet skills by number.</summary>
    public static readonly IReadOnlyDictionary<int, SkillLook> PetSkillLooks = new Dictionary<int, SkillLook>
    {
        [1] = new("rebirth", Leaf, "paw"),             // Rebirth Instinct
        [2] = new("claw", Blood),                      // Fierce Bond
        [3] = new("shield", Steel, "paw"),             // Sturdy Bond
        [4] = new("paw", Sky, "forward"),              // Quick Paws
        [5] = new("fang", Steel),                      // Sharp Fangs
        [6] = new("fang", Blood, "bolt"),              // Savage Bite
        [7] = new("chest", new(0.85f, 0.60f, 0.32f), "paw"), // Treasure Nose
        [8] = new("halo", Sky),                        // Guardian Spirit
    };

    /// <summary>
    /// Fallback symbols for skill numbers missing from the tables. Pick chooses the index from the
    /// number and the array length, so adding, removing or moving an entry can change the picture
    /// of unlisted skills. The colour comes from the number too: skill 5 asks for hue 95 and pet
    /// skill 5 for hue 98, which keeps the two apart.
    /// </summary>
    private static readonly string[] SkillSymbols = ["sword", "fire", "shield", "bolt", "heart", "star", "water", "wind", "eye", "claw"];

    /// <summary>The look of skill <paramref name="n"/> (a pet skill with <paramref name="pet"/>).</summary>
    public static SkillLook SkillLookOf(int n, bool pet) =>
        (pet ? PetSkillLooks : SkillLooks).TryGetValue(n, out var look) ? look
            : new SkillLook(SkillSymbols[Pick(n, 40, SkillSymbols.Length)], Lighten(Hue(n * 19 + (pet ? 3 : 0)), 0.4f));

    /// <summary>
    /// Builds the picture from back to front: shadow, plate, rim, glow, main symbol, then the
    /// badge. Pet skills get a round plate and the others a rounded square, so the two families
    /// differ by shape even where symbol and colour agree.
    /// </summary>
    private static Recipe SkillThumb(int n, bool pet) => Icon(c =>
    {
        var look = SkillLookOf(n, pet);
        var col = look.Color;
        // Used by the badge disc alone; the plate darkens the skill's colour by its own amounts.
        var deep = Darken(col, 0.55f);
        if (pet)
        {
            // The shadow sits 3 units below the plate and is drawn first, so just a thin dark edge
            // shows under it.
            c.Circle(48, 51, 44, Alpha(Color.Black, 0.4f));
            c.Circle(48, 48, 44, Paint.Vertical(Darken(col, 0.45f), Darken(col, 0.8f), 4, 92));
            c.Ring(48, 48, 44, 4, Lighten(col, 0.2f));
        }
        else
        {
            // The same 3-unit shadow as for pets: top 7 against the plate's top 4, with equal size
            // and corner radius.
            c.RoundRect(4, 7, 88, 88, 18, Alpha(Color.Black, 0.4f));
            c.RoundRect(4, 4, 88, 88, 18, Paint.Vertical(Darken(col, 0.45f), Darken(col, 0.8f), 4, 92));
            c.RoundRectOutline(4, 4, 88, 88, 18, 4, Lighten(col, 0.2f));
        }
        c.Circle(48, 44, 30, Alpha(Lighten(col, 0.3f), 0.16f));
        var hasBadge = look.Badge.Length > 0;
        // With a badge the main symbol shrinks from 60 to 54 and moves 4 units up and left, which
        // frees the lower right corner. Without one it stays centred at 48.
        LookSymbol(c, look.Symbol, hasBadge ? 44 : 48, hasBadge ? 44 : 48, hasBadge ? 54 : 60, Lighten(col, 0.25f));
        if (hasBadge)
        {
            // The dark disc is 2 units wider than the coloured one, which leaves a rim separating
            // the badge from the main symbol beneath. Centred on 70 with radius 17, it ends at 87,
            // inside the plate's edge at 92.
            c.Circle(70, 70, 17, Alpha(Ink, 0.85f));
            c.Circle(70, 70, 15, Paint.Vertical(Lighten(deep, 0.2f), deep, 55, 85));
            LookSymbol(c, look.Badge, 70, 70, 22, Cream);
        }
    });

    /// <summary>A symbol of the kit, or one of the pictures that are drawn by routines of their own (coin, sparkle).</summary>
    private static void LookSymbol(ArtCanvas c, string name, float cx, float cy, float s, Color color)
    {
        // Coin and Sparkle take a size of their own scale, so the symbol size is multiplied first:
        // a main symbol of 60 gives 25.2 for the coin and 30 for the sparkle. The coin receives no
        // colour, so a coin badge is not tinted cream as other badges are.
        switch (name)
        {
            case "coin": Coin(c, cx, cy, s * 0.42f); break;
            case "sparkle": Sparkle(c, cx, cy, s * 0.5f, color); break;
            default: Symbol(c, name, cx, cy, s, color); break;
        }
    }

    // =====================================================================================================
    // Items
    // =====================================================================================================

    /// <summary>What an item is, read from its number.</summary>
    public enum ItemKind
    {
        /// <summary>
        /// The order carries meaning, because ItemKindOf computes members by adding to a number.
        /// The five weapons come first in hero order, and the five hats and the five outfits must
        /// each stay together in that same order. KindSymbols is indexed by these values as well,
        /// so a change here needs the same change there.
        /// </summary>
        Sword, Bow, Staff, Mace, Daggers, Helm, Crown, Plate, Robe,
        KnightHat, ArcherHat, WizardHat, PriestHat, AssassinHat, KnightOutfit, ArcherOutfit, WizardOutfit, PriestOutfit, AssassinOutfit,
    }

    /// <summary>
    /// The kind of item <paramref name="n"/>: numbers below 9000 are grade (thousands), slot (hundreds: 1
    /// weapon, 2 headwear, 3 armour) and kind (the last digit: weapons 1 sword .. 5 daggers, 0 a named
    /// sword; headwear 1 helm, 2 crown; armour 1 plate, 2 robe); costumes (9000 up) are set, hero class
    /// (tens, 1 knight .. 5 assassin) and part (1 weapon, 2 hat, 3 outfit).
    /// </summary>
    public static ItemKind ItemKindOf(int n)
    {
        // Costumes are tested first because their digits mean something else: the tens give the
        // class and the last digit the part. For 9123 the class is 2 and the part 3, which gives
        // ArcherOutfit.
        if (n >= 9000)
        {
            // Clamping keeps the sum inside the group of five: a tens digit of 0 counts as knight
            // and 6 to 9 as assassin. Subtracting 1 turns the class into an offset from 0 to 4.
            var hero = Math.Clamp(n / 10 % 10, 1, 5) - 1;
            // Part 1 casts the offset straight to a weapon, which works because weapons start at 0
            // in the enum. A last digit other than 1 or 2 is taken as an outfit.
            return (n % 10) switch
            {
                1 => (ItemKind)hero,
                2 => ItemKind.KnightHat + hero,
                _ => ItemKind.KnightOutfit + hero,
            };
        }
        var kind = n % 10;
        // Slots other than 2 and 3 are read as weapons, and unknown kinds fall back to the plain
        // choice of their slot. So 2102 is a bow, 1202 a crown, 1305 a plate and 1107 a sword. The
        // grade is not looked at here; it affects the colour alone.
        return (n / 100 % 10) switch
        {
            2 => kind == 2 ? ItemKind.Crown : ItemKind.Helm,
            3 => kind == 2 ? ItemKind.Robe : ItemKind.Plate,
            _ => kind is >= 1 and <= 5 ? (ItemKind)(kind - 1) : ItemKind.Sword,
        };
    }

    /// <summary>
    /// Parallel to ItemKind: the entry at a position is the symbol for the enum member with that
    /// value. The first row holds the nine ordinary kinds, the second the five hats and then the
    /// five outfits. A missing entry would shift later pictures or make the lookup in ItemThumb run
    /// past the end.
    /// </summary>
    private static readonly string[] KindSymbols =
    [
        "sword", "bow", "staff", "mace", "daggers", "helmet", "crown", "plate", "robe",
        "helmet", "hood", "wizard_hat", "mitre", "mask", "plate", "tunic", "robe", "vestment", "cloak",
    ];

    /// <summary>The metal of a grade: 1 human steel, 2 dragon red, 3 god gold; costume sets their own colours.</summary>
    private static Color ItemColor(int n) => n >= 9000
        ? (n / 100 % 10) switch { 1 => new Color(1f, 0.55f, 0.75f), 2 => new Color(0.55f, 0.70f, 1f), _ => Hue(n / 100) }
        : (n / 1000) switch { 1 => new Color(0.72f, 0.80f, 0.92f), 2 => new Color(1f, 0.42f, 0.32f), 3 => Gold, _ => Hue(n) };

    /// <summary>
    /// Colour comes from the grade or costume set and shape from the kind. The gem's hue follows
    /// the last two digits in steps of 20: 1140 gives 40 / 20 + 1 = 3 and so hue 183, while 1100
    /// and 1110 both give 1. The pattern after "is" always matches; it serves to name the value for
    /// the next line.
    /// </summary>
    private static Recipe ItemThumb(int n) => Icon(c =>
    {
        var col = ItemColor(n);
        c.Circle(48, 48, 40, Alpha(col, 0.18f));
        var kind = ItemKindOf(n);
        Symbol(c, KindSymbols[(int)kind], 48, 48, 76, Lighten(col, 0.15f));
        // Named blades of one grade differ by the gem set in them.
        if (n < 9000 && n % 10 == 0 && n % 100 / 20 + 1 is var gem)
            c.Polygon(Lighten(Hue(gem * 61), 0.2f), ArtCanvas.RegularPoints(48, 62, 6, 4));
        // Costumes are marked by a star in the upper right corner, since several of them share a
        // symbol with ordinary items.
        if (n >= 9000) c.Star(78, 18, 9, 0.45f, 5, Cream);
    });

    /// <summary>The faint outline an empty equipment slot shows: 0 weapon, 1 helmet, 2 armour.</summary>
    private static Recipe EmptyItemSlot(int n) => Icon(c =>
        Symbol(c, (n % 3) switch { 0 => "sword", 1 => "helmet", _ => "plate" }, 48, 48, 72, new Color(0.62f, 0.67f, 0.78f, 0.8f)));

    // =====================================================================================================
    // Shop products and boxes
    // =====================================================================================================

    /// <summary>What a product picture shows: a pile of something, or a box of a kind.</summary>
    private enum ProductLook { Diamonds, Gold, Enchant, Rebirth, HumanBox, DragonBox, GodBox, CostumeBox, EventCostumeBox, RuneBox, Unknown }

    /// <summary>The product pictures by number: the picture shows what the product gives.</summary>
    private static (ProductLook Look, int Size, bool Advanced) ProductOf(int n) => n switch
    {
        200 => (ProductLook.Diamonds, 1, false),
        201 => (ProductLook.Diamonds, 2, false),
        202 => (ProductLook.Diamonds, 4, false),
        301 => (ProductLook.Enchant, 2, false),
        307 => (ProductLook.Enchant, 3, false),
        308 => (ProductLook.Enchant, 4, true),
        302 => (ProductLook.DragonBox, 1, false),
        303 => (ProductLook.GodBox, 1, false),
        304 => (ProductLook.Gold, 3, false),
        305 => (ProductLook.Rebirth, 2, false),
        306 => (ProductLook.Diamonds, 3, false),
        309 => (ProductLook.DragonBox, 3, false),
        310 => (ProductLook.GodBox, 3, false),
        500 => (ProductLook.HumanBox, 1, false),
        501 => (ProductLook.HumanBox, 1, true),
        502 => (ProductLook.DragonBox, 1, false),
        503 => (ProductLook.DragonBox, 1, true),
        504 => (ProductLook.GodBox, 1, false),
        505 => (ProductLook.GodBox, 1, true),
        601 => (ProductLook.CostumeBox, 1, false),
        602 => (ProductLook.CostumeBox, 3, false),
        701 => (ProductLook.Enchant, 4, false),
        702 => (ProductLook.Rebirth, 4, false),
        703 => (ProductLook.RuneBox, 3, false),
        704 => (ProductLook.GodBox, 2, true),
        801 => (ProductLook.EventCostumeBox, 1, false),
        802 => (ProductLook.EventCostumeBox, 3, false),
        _ => (ProductLook.Unknown, 1 + n % 10 % 4, false),
    };

    /// <summary>A product picture: what the product gives, more of it for a bigger product, a star for an advanced box.</summary>
    private static Recipe ShopProduct(int n) => new(128, 128, c =>
    {
        var (look, size, advanced) = ProductOf(n);
        if (look == ProductLook.Unknown)
            look = (n / 10 % 4) switch { 0 => ProductLook.Diamonds, 1 => ProductLook.Gold, 2 => ProductLook.HumanBox, _ => ProductLook.EventCostumeBox };
        // Human boxes have no arm of their own and take the steel glow of the default.
        var glow = look switch
        {
            ProductLook.Diamonds => new Color(0.35f, 0.85f, 1f),
            ProductLook.Gold => Gold,
            ProductLook.Enchant => Violet,
            ProductLook.Rebirth => Leaf,
            ProductLook.DragonBox => new Color(1f, 0.35f, 0.30f),
            ProductLook.GodBox => Holy,
            ProductLook.CostumeBox or ProductLook.EventCostumeBox => new Color(1f, 0.55f, 0.80f),
            ProductLook.RuneBox => new Color(0.55f, 0.65f, 1f),
            _ => Steel,
        };
        c.Circle(64, 70, 54, Alpha(glow, advanced ? 0.32f : 0.18f));
        // Counts down so that piece 0, the front one, is painted last and overlaps its neighbours.
        for (var i = size - 1; i >= 0; i--)
        {
            // The halving is integer division, done before the multiplication by 22f, and it
            // rounds toward zero. Pieces 0, 1, 2 and 3 therefore land at x 64, 86, 42 and 108: one
            // in the middle, then right and left in turn. In floating point the front piece would
            // slip to 53.
            var x = 64 + (i % 2 == 0 ? -1 : 1) * (i + 1) / 2 * 22f;
            // Y grows downward, so the front piece stands 8 units higher than the rest, at 68
            // against 76.
            var y = 76 - (i == 0 ? 8 : 0);
            switch (look)
            {
                case ProductLook.Diamonds: Gem(c, x, y, 26, new Color(0.35f, 0.85f, 1f)); break;
                case ProductLook.Gold: Coin(c, x, y + 4, 26); break;
                case ProductLook.Enchant: Sparkle(c, x, y, 28, Violet); break;
                case ProductLook.Rebirth: Symbol(c, "rebirth", x, y, 54, Leaf); break;
                // Every look without a case above is a box. The front box is drawn at 70 and those
                // behind it at 58, which gives the pile some depth.
                default: Box(c, look, x, y, i == 0 ? 70 : 58); break;
            }
        }
        if (advanced) c.Star(100, 24, 16, 0.45f, 5, Paint.Vertical(Cream, Gold, 8, 40));
        // The day's offers carry the calendar of the daily tab.
        if (n is >= 301 and <= 307) Symbol(c, "calendar", 26, 26, 34, new Color(0.35f, 0.75f, 0.95f));
    });

    /// <summary>A closed box whose wood, band and seal say what is inside.</summary>
    private static void Box(ArtCanvas c, ProductLook look, float cx, float cy, float s)
    {
        // Offsets below are written for a box of size 100 and scaled by k around the centre. At
        // size 70, k is 0.7 and the 80-unit body becomes 56 wide.
        var k = s / 100f;
        // The default arm is the rune box. A new box look without an arm here would be drawn as a
        // rune box too.
        var (wood, band, seal, mark) = look switch
        {
            ProductLook.HumanBox => (new Color(0.62f, 0.45f, 0.30f), new Color(0.75f, 0.80f, 0.88f), Steel, "helmet"),
            ProductLook.DragonBox => (new Color(0.55f, 0.16f, 0.14f), new Color(0.25f, 0.22f, 0.24f), new Color(1f, 0.45f, 0.30f), "claw"),
            ProductLook.GodBox => (new Color(0.95f, 0.92f, 0.85f), Gold, Gold, "eye"),
            ProductLook.CostumeBox => (new Color(0.60f, 0.30f, 0.65f), new Color(1f, 0.75f, 0.90f), new Color(1f, 0.75f, 0.90f), "tunic"),
            ProductLook.EventCostumeBox => (new Color(0.30f, 0.55f, 0.85f), new Color(1f, 0.85f, 0.35f), new Color(1f, 0.55f, 0.80f), "tunic"),
            _ => (new Color(0.30f, 0.32f, 0.45f), new Color(0.55f, 0.65f, 1f), new Color(0.55f, 0.65f, 1f), "rune"),
        };
        c.RoundRect(cx - 42 * k, cy - 20 * k, 84 * k, 60 * k, 8 * k, Alpha(Color.Black, 0.4f));
        c.RoundRect(cx - 40 * k, cy - 24 * k, 80 * k, 60 * k, 8 * k, Paint.Vertical(Lighten(wood, 0.2f), Darken(wood, 0.35f), cy - 24 * k, cy + 36 * k));
        // The lid is 4 units wider than the body on each side and overlaps its top, from -34 to
        // -12 against the body's start at -24, so no gap shows between them.
        c.RoundRect(cx - 44 * k, cy - 34 * k, 88 * k, 22 * k, 6 * k, Paint.Vertical(Lighten(wood, 0.35f), wood, cy - 34 * k, cy - 12 * k));
        // The event costume box is tied like a gift, with one centre ribbon and two rings for the
        // bow; other boxes get two straps. Both kinds of band run from the lid's top to the body's
        // bottom, so they must come after both.
        if (look == ProductLook.EventCostumeBox)
        {
            c.Line(cx, cy - 34 * k, cx, cy + 36 * k, 10 * k, band);
            c.Ring(cx - 10 * k, cy - 40 * k, 9 * k, 5 * k, band);
            c.Ring(cx + 10 * k, cy - 40 * k, 9 * k, 5 * k, band);
        }
        else
        {
            c.Line(cx - 26 * k, cy - 34 * k, cx - 26 * k, cy + 36 * k, 7 * k, band);
            c.Line(cx + 26 * k, cy - 34 * k, cx + 26 * k, cy + 36 * k, 7 * k, band);
        }
        // The seal covers the middle of the box and has to follow the bands, since the gift ribbon
        // runs straight through its place.
        c.Circle(cx, cy + 8 * k, 16 * k, Alpha(Ink, 0.8f));
        c.Circle(cx, cy + 8 * k, 14 * k, Darken(seal, 0.35f));
        Symbol(c, mark, cx, cy + 8 * k, 22 * k, Lighten(seal, 0.3f));
    }

    // =====================================================================================================
    // Portraits
    // =====================================================================================================

    /// <summary>The guild pet: the golden bird of the field, wings spread.</summary>
    private static Recipe PetPortrait() => new(128, 128, c =>
    {
        PortraitBack(c, new Color(0.30f, 0.45f, 0.70f), new Color(1f, 0.95f, 0.70f));
        var gold = new Color(0.95f, 0.76f, 0.19f);
        var wing = new Color(1f, 0.94f, 0.69f);
        // The two wings mirror each other around x 64: each point x on the left has its partner at
        // 128 - x, such as 14 and 114. They are drawn before the body, whose circle hides their
        // inner ends.
        c.Polygon(Paint.Vertical(wing, Darken(wing, 0.25f), 40, 90), new Vector2(58, 70), new Vector2(14, 44), new Vector2(20, 62), new Vector2(12, 70), new Vector2(26, 80), new Vector2(22, 90), new Vector2(56, 86));
        c.Polygon(Paint.Vertical(wing, Darken(wing, 0.25f), 40, 90), new Vector2(70, 70), new Vector2(114, 44), new Vector2(108, 62), new Vector2(116, 70), new Vector2(102, 80), new Vector2(106, 90), new Vector2(72, 86));
        c.Circle(64, 74, 32, Paint.Vertical(Lighten(gold, 0.3f), Darken(gold, 0.3f), 42, 106));
        c.Polygon(new Color(1f, 0.55f, 0.20f), new Vector2(58, 80), new Vector2(70, 80), new Vector2(64, 92));
        c.Circle(52, 68, 5, Ink); c.Circle(76, 68, 5, Ink);
        c.Circle(53.5f, 66.5f, 1.8f, Color.White); c.Circle(77.5f, 66.5f, 1.8f, Color.White);
        c.Polygon(gold, new Vector2(58, 44), new Vector2(64, 30), new Vector2(70, 44));
        // The rim comes last so that it stays whole where the wings reach toward the edge.
        PortraitRim(c, Paint.Vertical(Cream, GoldDeep, 0, 128));
    });

    /// <summary>The headwear that tells a hero's class on the portrait: 1 knight helm, 2 archer hood, 3 wizard hat, 4 priest mitre, 5 assassin mask.</summary>
    private static void ClassHeadwear(ArtCanvas c, int heroClass)
    {
        // There is no default case: a class outside 1 to 5 adds nothing, and the portrait stays
        // bareheaded. Coordinates are fixed for a head centred on x 64, so the caller has to draw
        // that head first.
        switch (heroClass)
        {
            case 1:
                // The fill shape is a distance that is negative inside. Taking the larger of the
                // ellipse's distance and y - 46 keeps the points that are inside both, so the
                // ellipse is cut flat at 46 and only its upper dome remains. The gradient starts
                // at 14, the dome's top (48 - 34).
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 48, 40, 34)(x, y), y - 46), Paint.Vertical(new Color(0.88f, 0.90f, 0.96f), new Color(0.45f, 0.50f, 0.62f), 14, 46));
                // The brim spans y 42 to 50 and covers the flat cut at 46.
                c.RoundRect(26, 42, 76, 8, 3, new Color(0.55f, 0.60f, 0.72f));
                c.Polygon(new Color(0.85f, 0.20f, 0.20f), new Vector2(60, 16), new Vector2(64, 2), new Vector2(90, 10), new Vector2(68, 18));
                break;
            case 2:
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 50, 42, 38)(x, y), y - 48), Paint.Vertical(new Color(0.40f, 0.70f, 0.35f), new Color(0.18f, 0.40f, 0.18f), 12, 48));
                c.Polygon(new Color(0.95f, 0.90f, 0.60f), new Vector2(92, 30), new Vector2(118, 4), new Vector2(100, 34));
                break;
            case 3:
                c.Polygon(Paint.Vertical(new Color(0.50f, 0.35f, 0.90f), new Color(0.25f, 0.15f, 0.55f), 0, 46), new Vector2(66, -2), new Vector2(88, 40), new Vector2(40, 40));
                c.Ellipse(64, 42, 48, 8, new Color(0.32f, 0.20f, 0.65f));
                c.Star(70, 22, 6, 0.45f, 5, Gold);
                break;
            case 4:
                c.Polygon(Paint.Vertical(Color.White, new Color(0.85f, 0.85f, 0.90f), 4, 44), new Vector2(44, 44), new Vector2(46, 18), new Vector2(64, 4), new Vector2(82, 18), new Vector2(84, 44));
                c.Line(64, 12, 64, 38, 5, Gold); c.Line(55, 22, 73, 22, 5, Gold);
                c.Ring(64, 24, 36, 3, Alpha(Holy, 0.6f));
                break;
            case 5:
                // The same cut ellipse as the archer's hood, but reaching down to 52 instead of
                // 48, in dark cloth.
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 50, 42, 38)(x, y), y - 52), Paint.Vertical(new Color(0.30f, 0.28f, 0.36f), new Color(0.12f, 0.10f, 0.16f), 12, 52));
                // The mask starts at 66 while the hood ends at 52; the strip between is left
                // unpainted, so the face drawn earlier shows through there.
                c.RoundRect(30, 66, 68, 24, 8, new Color(0.16f, 0.14f, 0.20f));
                break;
        }
    }
}

public static partial class GameArt
{
    /// <summary>The symbols of skills, item kinds and boxes; false for a name it does not know.</summary>
    private static bool MoreSymbols(ArtCanvas c, string name, float cx, float cy, float s, Color col, float grow, Paint shade)
    {
        // Symbols are laid out in units from about -50 to 50 around the centre, and k scales them
        // to the wanted size. The local functions below take these units, while direct calls on
        // the canvas must apply cx, cy and k themselves.
        var k = s / 100f;
        Vector2 P(float x, float y) => new(cx + x * k, cy + y * k);
        // A line spreads to both sides of its axis, so its width takes grow twice, whereas a
        // radius takes it once. The amount is added after scaling, so an outline has the same
        // thickness at any symbol size.
        float W(float w) => w * k + grow * 2;
        void Poly(params Vector2[] pts) => c.Polygon(shade, Grow(pts, grow));
        void Line(float x0, float y0, float x1, float y1, float w) { var a = P(x0, y0); var b = P(x1, y1); c.Line(a.X, a.Y, b.X, b.Y, W(w), shade); }
        void Disc(float x, float y, float r) { var a = P(x, y); c.Circle(a.X, a.Y, r * k + grow, shade); }
        void Ring(float x, float y, float r, float w) { var a = P(x, y); c.Ring(a.X, a.Y, r * k + grow, W(w), shade); }
        void Oval(float x, float y, float rx, float ry) { var a = P(x, y); c.Ellipse(a.X, a.Y, rx * k + grow, ry * k + grow, shade); }
        // Inner details are drawn only when grow is zero or less. An enlarged silhouette must stay
        // plain, so anything that is not part of the outer shape has to go through this function.
        void Dark(Action draw) { if (grow <= 0) draw(); }
        var ink = Alpha(Ink, 0.8f);
        switch (name)
        {
            case "burst":
                c.Star(cx, cy, 44 * k + grow, 0.5f, 8, shade, 0.2f);
                break;
            case "swirl":
                // Three arcs start a third of a turn apart, at radii 22, 30 and 38, and each spans
                // 2.2 radians, about 126 degrees. Their radius does not take grow: widening the
                // stroke already extends them inward and outward.
                for (var i = 0; i < 3; i++)
                {
                    var a0 = MathF.Tau * i / 3;
                    c.Arc(cx, cy, (22 + i * 8) * k, W(9), a0, a0 + 2.2f, shade);
                }
                Line(-6, -40, 6, -40, 8);
                break;
            case "arrow":
                Line(-36, 36, 26, -26, 8);
                Poly(P(40, -40), P(14, -32), P(32, -14));
                // Both barbs share the point (-36, 36) with the shaft's tail, so the feathers stay
                // joined to it.
                Poly(P(-36, 36), P(-40, 20), P(-30, 26)); Poly(P(-36, 36), P(-20, 40), P(-26, 30));
                break;
            case "arrows":
                // Three arrows point down at x -26, 0 and 26; the middle one sits 10 units higher.
                for (var i = -1; i <= 1; i++)
                {
                    float x = i * 26, y = i == 0 ? -10 : 0;
                    Line(x, y - 34, x, y + 22, 7);
                    Poly(P(x, y + 42), P(x - 11, y + 20), P(x + 11, y + 20));
                }
                break;
            case "bubble":
                Ring(0, 0, 38, 9);
                Dark(() => c.Ellipse(cx - 14 * k, cy - 16 * k, 10 * k, 6 * k, Alpha(Color.White, 0.7f)));
                c.Star(cx, cy, 16 * k + grow, 0.45f, 4, shade);
                break;
            case "forward":
                // The second chevron is the first one moved 38 units to the right; change both
                // together to keep them alike.
                Poly(P(-40, -32), P(-4, 0), P(-40, 32), P(-40, 14), P(-22, 0), P(-40, -14));
                Poly(P(-2, -32), P(34, 0), P(-2, 32), P(-2, 14), P(16, 0), P(-2, -14));
                break;
            case "dagger":
                Poly(P(-2, -46), P(10, -30), P(8, 14), P(-8, 14), P(-10, -30));
                Line(-22, 16, 22, 16, 8); Line(0, 18, 0, 36, 9); Disc(0, 40, 6);
                break;
            case "drop":
                // The corners at (-22, 0) and (22, 0) lie about 25.1 units from the disc's centre,
                // just inside its radius of 26, so the point runs into the round part without a
                // notch.
                Disc(0, 12, 26); Poly(P(0, -42), P(22, 0), P(-22, 0));
                break;
            case "meteor":
                // The three trails lie up and to the left of the ball, so it appears to fall
                // toward the lower right. The middle trail ends about 25.5 units from the ball's
                // centre, just under the ball's edge at 26.
                Line(-40, -40, -4, -4, 10); Line(-30, -46, 0, -16, 6); Line(-46, -28, -16, 0, 6);
                Disc(14, 14, 26);
                Dark(() => { c.Circle(cx + 8 * k, cy + 8 * k, 8 * k, Alpha(Cream, 0.8f)); c.Circle(cx + 22 * k, cy + 22 * k, 5 * k, Alpha(Ink, 0.35f)); });
                break;
            case "halo":
                Oval(0, -30, 30, 10);
                // The ring's opening is a dark oval painted over a filled one, not a real hole, so
                // the enlarged silhouette shows a solid oval.
                Dark(() => c.Ellipse(cx, cy - 30 * k, 20 * k, 5 * k, Alpha(Ink, 0.7f)));
                Poly(P(-6, 0), P(-44, -14), P(-38, 4), P(-46, 12), P(-30, 22), P(-34, 32), P(-6, 26));
                Poly(P(6, 0), P(44, -14), P(38, 4), P(46, 12), P(30, 22), P(34, 32), P(6, 26));
                Disc(0, 16, 13);
                break;
            case "fist":
                // Rounded rectangles have no helper here, so grow is applied by hand: the corner
                // moves out by grow, the size gains twice that, and the corner radius gains it
                // once.
                c.RoundRect(cx - 32 * k - grow, cy - 22 * k - grow, 64 * k + 2 * grow, 40 * k + 2 * grow, 12 * k + grow, shade);
                c.RoundRect(cx - 22 * k - grow, cy + 10 * k - grow, 44 * k + 2 * grow, 30 * k + 2 * grow, 6 * k + grow, shade);
                Dark(() => { for (var i = -1; i <= 1; i++) c.Line(cx + (i * 16 + 0) * k, cy - 20 * k, cx + i * 16 * k, cy - 2 * k, 3 * k, ink); });
                Dark(() => c.Line(cx - 30 * k, cy + 4 * k, cx - 6 * k, cy + 4 * k, 3 * k, ink));
                break;
            case "skull":
                Oval(0, -8, 36, 34);
                c.RoundRect(cx - 20 * k - grow, cy + 14 * k - grow, 40 * k + 2 * grow, 26 * k + 2 * grow, 6 * k + grow, shade);
                // Sockets, nose and teeth are painted on as dark marks. The skeleton's face reuses
                // this symbol and puts its glowing eyes in the sockets, so moving them here
                // affects that face as well.
                Dark(() =>
                {
                    c.Circle(cx - 14 * k, cy - 6 * k, 9 * k, ink); c.Circle(cx + 14 * k, cy - 6 * k, 9 * k, ink);
                    c.Polygon(ink, P(0, 6), P(-5, 16), P(5, 16));
                    for (var i = -1; i <= 1; i++) c.Line(cx + i * 10 * k, cy + 24 * k, cx + i * 10 * k, cy + 38 * k, 3 * k, ink);
                });
                break;
            case "hourglass":
                Line(-32, -42, 32, -42, 9); Line(-32, 42, 32, 42, 9);
                // One six-point outline forms both bulbs, with a neck 8 units wide at the centre;
                // the two dark triangles are the sand above and the pile below.
                Poly(P(-26, -38), P(26, -38), P(4, 0), P(26, 38), P(-26, 38), P(-4, 0));
                Dark(() => { c.Polygon(Alpha(Ink, 0.6f), P(-14, -26), P(14, -26), P(0, -6)); c.Polygon(Alpha(Ink, 0.6f), P(0, 12), P(18, 34), P(-18, 34)); });
                break;
            case "paw":
                Oval(0, 16, 24, 20);
                Oval(-30, -8, 10, 13); Oval(-12, -30, 10, 13); Oval(12, -30, 10, 13); Oval(30, -8, 10, 13);
                break;
            case "fang":
                Poly(P(-40, -30), P(40, -30), P(36, -14), P(-36, -14));
                // The teeth begin at -16 while the gum bar reaches down to -14, and the 2-unit
                // overlap prevents a seam.
                Poly(P(-30, -16), P(-14, -16), P(-22, 38));
                Poly(P(14, -16), P(30, -16), P(22, 38));
                Poly(P(-8, -16), P(8, -16), P(0, 8));
                break;
            case "mace":
                Line(-28, 40, 10, -6, 10);
                Disc(18, -16, 22);
                // Six spikes stand 60 degrees apart, turned by 0.3 radians so that none points
                // exactly sideways. Their roots lie around 18 units from the ball's centre, near
                // its radius of 22, and their tips at 34.
                for (var i = 0; i < 6; i++)
                {
                    var a = MathF.Tau * i / 6 + 0.3f;
                    Poly(P(18 + MathF.Cos(a) * 18, -16 + MathF.Sin(a) * 18 - 7), P(18 + MathF.Cos(a) * 34, -16 + MathF.Sin(a) * 34), P(18 + MathF.Cos(a) * 18 + 7, -16 + MathF.Sin(a) * 18));
                }
                break;
            case "daggers":
                Poly(P(-36, -40), P(-26, -44), P(6, 12), P(-2, 18)); Line(-12, 18, 8, 4, 7); Line(-2, 12, -14, 32, 8);
                // The second dagger is the first with the sign of each x reversed, drawn on top
                // where the blades cross.
                Poly(P(36, -40), P(26, -44), P(-6, 12), P(2, 18)); Line(12, 18, -8, 4, 7); Line(2, 12, 14, 32, 8);
                break;
            case "plate":
                Poly(P(-40, -34), P(-18, -40), P(-8, -30), P(8, -30), P(18, -40), P(40, -34), P(34, -8), P(28, 40), P(-28, 40), P(-34, -8));
                Dark(() => { c.Line(cx, cy - 26 * k, cx, cy + 36 * k, 4 * k, Alpha(Ink, 0.5f)); c.Polyline(4 * k, Alpha(Ink, 0.5f), P(-26, 8), P(0, 18), P(26, 8)); });
                break;
            case "robe":
                Poly(P(-14, -42), P(14, -42), P(26, -30), P(40, 40), P(-40, 40), P(-26, -30));
                Dark(() => { c.Line(cx, cy - 40 * k, cx, cy + 38 * k, 5 * k, Alpha(Ink, 0.45f)); c.Line(cx - 24 * k, cy - 4 * k, cx + 24 * k, cy - 4 * k, 6 * k, Alpha(Gold, 0.85f)); });
                break;
            case "vestment":
                // The outline is the same as the robe's, so the two differ by their inner marks
                // alone: a gold cross here, a seam and a belt there.
                Poly(P(-14, -42), P(14, -42), P(26, -30), P(40, 40), P(-40, 40), P(-26, -30));
                Dark(() => { c.Line(cx, cy - 30 * k, cx, cy + 20 * k, 7 * k, Alpha(Gold, 0.9f)); c.Line(cx - 16 * k, cy - 14 * k, cx + 16 * k, cy - 14 * k, 7 * k, Alpha(Gold, 0.9f)); });
                break;
            case "tunic":
                Poly(P(-20, -40), P(-8, -34), P(8, -34), P(20, -40), P(44, -20), P(32, -6), P(24, -14), P(24, 40), P(-24, 40), P(-24, -14), P(-32, -6), P(-44, -20));
                Dark(() => c.Line(cx - 24 * k, cy + 6 * k, cx + 24 * k, cy + 6 * k, 6 * k, Alpha(Ink, 0.5f)));
                break;
            case "cloak":
                Poly(P(0, -44), P(18, -34), P(22, -16), P(44, 40), P(0, 30), P(-44, 40), P(-22, -16), P(-18, -34));
                Dark(() => c.Ellipse(cx, cy - 22 * k, 12 * k, 14 * k, Alpha(Ink, 0.85f)));
                break;
            case "hood":
                // The ellipse reaches 42 units down but is cut flat at 36. Both limits include
                // grow, so the enlarged silhouette widens along the cut as well.
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(cx, cy, 38 * k + grow, 42 * k + grow)(x, y), y - (cy + 36 * k + grow)), shade);
                Poly(P(20, -30), P(46, -48), P(30, -20));
                Dark(() => c.Ellipse(cx, cy + 8 * k, 22 * k, 24 * k, Alpha(Ink, 0.85f)));
                break;
            case "wizard_hat":
                Poly(P(8, -46), P(30, 24), P(-30, 24));
                Oval(0, 26, 46, 12);
                Dark(() => c.Star(cx + 4 * k, cy - 4 * k, 9 * k, 0.45f, 5, Gold));
                break;
            case "mitre":
                Poly(P(-30, 40), P(-32, -6), P(0, -44), P(32, -6), P(30, 40));
                Dark(() => { c.Line(cx, cy - 26 * k, cx, cy + 30 * k, 6 * k, Alpha(Gold, 0.9f)); c.Line(cx - 14 * k, cy - 6 * k, cx + 14 * k, cy - 6 * k, 6 * k, Alpha(Gold, 0.9f)); });
                break;
            case "mask":
                Oval(0, 0, 44, 26);
                Dark(() => { c.Ellipse(cx - 18 * k, cy - 2 * k, 10 * k, 6 * k, ink); c.Ellipse(cx + 18 * k, cy - 2 * k, 10 * k, 6 * k, ink); });
                Poly(P(36, 10), P(48, 38), P(28, 18));
                break;
            case "rune":
                // RegularPoints already returns canvas coordinates around cx and cy, so these
                // corners are not passed through P.
                c.Polygon(shade, Grow(ArtCanvas.RegularPoints(cx, cy, 40 * k, 6), grow));
                Dark(() => { c.Line(cx, cy - 22 * k, cx, cy + 22 * k, 6 * k, ink); c.Line(cx, cy - 8 * k, cx + 14 * k, cy - 18 * k, 6 * k, ink); });
                break;
            default:
                // An unknown name returns false with nothing drawn, so the caller can tell that
                // the symbol is missing. A new case has to end in break to reach the true below.
                return false;
        }
        return true;
    }
}

public static partial class GameArt
{
    /// <summary>
    /// A monster's face by its kind, as its model on the field: 0 slime, 1 goblin, 2 beast, 3 imp, 4 ogre,
    /// 5 skeleton, 6 spider, 7 orc, 8 shaman, 9 golem.
    /// </summary>
    private static void MonsterKindFace(ArtCanvas c, int kind, Color body, bool boss)
    {
        // The body gradient shared by most faces. It runs over fixed heights, 20 to 118, so
        // separate parts such as ears and head match in tone where they meet.
        var top = Paint.Vertical(Lighten(body, 0.3f), Darken(body, 0.35f), 20, 118);
        // The golden boss eye is used by the slime and the ogre; the other kinds give their eyes
        // colours of their own.
        var eye = boss ? new Color(1f, 0.85f, 0.2f) : new Color(1f, 1f, 0.9f);
        var red = new Color(1f, 0.3f, 0.2f);
        // Draws a pair of eyes at equal distances from the centre line x 64. Pupils sit 1 unit low
        // and take 0.45 of the radius, so an eye of 8 gets a pupil of 3.6; glowing eyes are drawn
        // without them.
        void Eyes(float y, float dx, float r, Color col, bool pupils = true)
        {
            foreach (var sx in new[] { -1f, 1f })
            {
                c.Circle(64 + sx * dx, y, r, col);
                if (pupils) c.Circle(64 + sx * dx, y + 1, r * 0.45f, Ink);
            }
        }
        switch (kind)
        {
            case 0: // slime: a drop-shaped blob with a shine
                // The ellipse would reach down to 118 and is cut at 116 for a flat base. The
                // triangle added next has its base inside the ellipse, so blob and tip read as one
                // drop.
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 82, 46, 36)(x, y), y - 116), top);
                c.Polygon(top, new Vector2(44, 56), new Vector2(64, 28), new Vector2(84, 56));
                c.Ellipse(46, 64, 10, 6, Alpha(Color.White, 0.5f));
                Eyes(80, 16, 8, eye);
                c.Polyline(3, Alpha(Ink, 0.8f), new Vector2(56, 98), new Vector2(64, 102), new Vector2(72, 98));
                break;
            case 1: // goblin: long pointed ears, a hooked nose
                // Ears go before the head so that the ellipse covers their roots.
                c.Polygon(top, new Vector2(30, 66), new Vector2(4, 44), new Vector2(34, 52));
                c.Polygon(top, new Vector2(98, 66), new Vector2(124, 44), new Vector2(94, 52));
                c.Ellipse(64, 72, 34, 36, top);
                Eyes(64, 13, 7, new Color(1f, 0.95f, 0.4f));
                c.Polygon(Darken(body, 0.3f), new Vector2(60, 70), new Vector2(68, 70), new Vector2(64, 86));
                c.Line(52, 96, 76, 96, 3, Ink);
                break;
            case 2: // beast: a wolf's head with ears and a snout
                c.Polygon(top, new Vector2(28, 24), new Vector2(50, 44), new Vector2(30, 56));
                c.Polygon(top, new Vector2(100, 24), new Vector2(78, 44), new Vector2(98, 56));
                c.Ellipse(64, 66, 38, 32, top);
                // The snout overlaps the lower head and is lighter, so it stands out; nose and
                // teeth must follow it.
                c.Ellipse(64, 92, 20, 18, Paint.Vertical(Lighten(body, 0.45f), body, 74, 110));
                c.Circle(64, 84, 6, Ink);
                Eyes(60, 16, 6, new Color(1f, 0.8f, 0.2f));
                c.Polygon(Color.White, new Vector2(56, 104), new Vector2(60, 104), new Vector2(58, 110));
                c.Polygon(Color.White, new Vector2(68, 104), new Vector2(72, 104), new Vector2(70, 110));
                break;
            case 3: // imp: horns and bat wings behind
                // Wings first, then horns, then the head, each covering the inner ends of what
                // came before.
                c.Polygon(Darken(body, 0.4f), new Vector2(40, 64), new Vector2(6, 36), new Vector2(14, 70), new Vector2(4, 86), new Vector2(36, 84));
                c.Polygon(Darken(body, 0.4f), new Vector2(88, 64), new Vector2(122, 36), new Vector2(114, 70), new Vector2(124, 86), new Vector2(92, 84));
                c.Polygon(new Color(0.2f, 0.15f, 0.15f), new Vector2(44, 44), new Vector2(34, 12), new Vector2(56, 38));
                c.Polygon(new Color(0.2f, 0.15f, 0.15f), new Vector2(84, 44), new Vector2(94, 12), new Vector2(72, 38));
                c.Ellipse(64, 72, 30, 34, top);
                Eyes(66, 12, 6, red, pupils: false);
                c.Polyline(3, Ink, new Vector2(52, 90), new Vector2(64, 96), new Vector2(76, 90));
                break;
            case 4: // ogre: a broad face with tusks
                c.RoundRect(20, 34, 88, 82, 30, top);
                c.Line(34, 56, 54, 60, 5, Darken(body, 0.5f)); c.Line(94, 56, 74, 60, 5, Darken(body, 0.5f));
                Eyes(68, 18, 7, eye);
                c.Ellipse(64, 84, 10, 7, Darken(body, 0.3f));
                c.RoundRect(40, 96, 48, 10, 4, Ink);
                c.Polygon(Cream, new Vector2(44, 98), new Vector2(52, 98), new Vector2(48, 84));
                c.Polygon(Cream, new Vector2(76, 98), new Vector2(84, 98), new Vector2(80, 84));
                break;
            case 5: // skeleton: a skull over the rags of its land's colour
                // The body colour appears only in these rags, because the skull has one bone
                // colour for all lands.
                c.Ellipse(64, 118, 50, 26, top);
                Symbol(c, "skull", 64, 70, 88, new Color(0.93f, 0.91f, 0.84f));
                // At size 88 the skull's sockets are centred near x 51.7 and 76.3 at y 64.7, with
                // a radius of about 7.9, so these small red dots fall inside them.
                c.Circle(50, 66, 3, red); c.Circle(78, 66, 3, red);
                break;
            case 6: // spider: eight legs and a cluster of red eyes
                // Each pass draws one leg on either side, at heights 50, 66, 82 and 98. The knee
                // is 14 units above the start and the foot 10 below it, and the body drawn
                // afterwards hides the inner ends.
                for (var i = 0; i < 4; i++)
                {
                    var y = 50 + i * 16;
                    c.Polyline(5, Darken(body, 0.5f), new Vector2(48, y), new Vector2(20, y - 14), new Vector2(8, y + 10));
                    c.Polyline(5, Darken(body, 0.5f), new Vector2(80, y), new Vector2(108, y - 14), new Vector2(120, y + 10));
                }
                c.Circle(64, 76, 32, top);
                Eyes(64, 10, 5, red, pupils: false);
                Eyes(76, 16, 3.5f, red, pupils: false);
                c.Polygon(Color.White, new Vector2(56, 96), new Vector2(60, 96), new Vector2(57, 106));
                c.Polygon(Color.White, new Vector2(68, 96), new Vector2(72, 96), new Vector2(71, 106));
                break;
            case 7: // orc: an iron helmet and tusks
                c.Ellipse(64, 76, 36, 36, top);
                // The helmet is an ellipse cut at y 58 and laid over the head, so the eyes at 70
                // and the tusks stay clear below it.
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 62, 40, 34)(x, y), y - 58), Paint.Vertical(new Color(0.7f, 0.72f, 0.78f), new Color(0.35f, 0.36f, 0.42f), 28, 58));
                c.RoundRect(60, 26, 8, 34, 3, new Color(0.55f, 0.56f, 0.62f));
                Eyes(70, 14, 6, new Color(1f, 0.95f, 0.4f));
                c.Polygon(Cream, new Vector2(50, 102), new Vector2(56, 102), new Vector2(52, 90));
                c.Polygon(Cream, new Vector2(72, 102), new Vector2(78, 102), new Vector2(76, 90));
                break;
            case 8: // shaman: a deep hood with glowing eyes and a charm
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 74, 44, 48)(x, y), y - 120), Paint.Vertical(Darken(body, 0.2f), Darken(body, 0.65f), 20, 120));
                c.Polygon(Darken(body, 0.2f), new Vector2(48, 34), new Vector2(64, 4), new Vector2(80, 34));
                // This nearly black oval is the inside of the hood; the eyes must come after it or
                // they would be covered.
                c.Ellipse(64, 78, 26, 28, new Color(0.08f, 0.08f, 0.1f));
                Eyes(74, 10, 5, new Color(0.3f, 1f, 0.7f), pupils: false);
                c.Circle(64, 110, 7, new Color(0.3f, 1f, 0.7f));
                break;
            // Takes kind 9 and also any number outside 0 to 8, so a monster of an unknown kind
            // still gets a face.
            default: // golem: a block of stone with a glowing gem
                c.Polygon(top, new Vector2(24, 38), new Vector2(104, 30), new Vector2(110, 110), new Vector2(18, 114));
                c.Line(30, 70, 58, 66, 3, Alpha(Ink, 0.5f)); c.Line(80, 90, 104, 96, 3, Alpha(Ink, 0.5f));
                c.RoundRect(38, 56, 16, 8, 2, new Color(1f, 0.9f, 0.3f)); c.RoundRect(74, 54, 16, 8, 2, new Color(1f, 0.9f, 0.3f));
                c.Polygon(new Color(1f, 0.9f, 0.3f), ArtCanvas.RegularPoints(64, 92, 8, 4));
                break;
        }
    }
}
