/*
 * Builds each story picture from a few tinted shapes placed under a transform the caller supplies.
 * A cut number from 0 to 16 is the shared key: one switch gives its background colour, another its
 * shapes, and a third routine its speech boxes, so a change to the numbering must be made in all
 * three. The scene switch combines reusable figures and landscapes with shapes of its own, and all
 * of them go through one helper that creates the picture. Nothing here removes earlier pictures,
 * and the only state held is shared sprites, colours and star positions.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Game.Main.Templates;

/// <summary>
/// The story's pictures, drawn in shapes: a village at peace, the portal at night, the monsters, the fire,
/// the god who chooses a hero, their talk, the title card and the turning emblem. Each cut knows where
/// its speech boxes sit.
/// </summary>
internal static class StoryArt
{
    /// <summary>
    /// Cuts run from 0 to 16, and both switches name cases up to 16, so a new cut needs a higher
    /// count as well as its own cases.
    /// </summary>
    public const int CutCount = 17;
    /// <summary>
    /// Must match the numbers TalksOf hands out: 0 to 6 singly, 7 to 18 in pairs over six cuts,
    /// then 19 and 20, which makes 21.
    /// </summary>
    public const int TalkCount = 21;

    /// <summary>
    /// The sprites are white so that the colour given with each picture decides how it looks; one
    /// circle serves as moon, hill, cloud and head.
    /// </summary>
    private static readonly Sprite Circle = new("story_circle", SpriteShape.Circle, Color.White);
    private static readonly Sprite Triangle = new("story_triangle", SpriteShape.Triangle, Color.White);
    private static readonly Sprite Star = new("story_star", SpriteShape.Star, Color.White);
    private static readonly Sprite Ring = new("story_ring", SpriteShape.Ring, Color.White);
    private static readonly Sprite Diamond = new("story_diamond", SpriteShape.Diamond, Color.White);
    private static readonly Sprite Rounded = new("story_rounded", SpriteShape.RoundedRect, Color.White, 14f);

    private static readonly Color Grass = new(0.30f, 0.62f, 0.30f, 1f);
    private static readonly Color Night = new(0.07f, 0.08f, 0.20f, 1f);
    private static readonly Color Portal = new(0.62f, 0.25f, 0.90f, 1f);
    private static readonly Color Monster = new(0.85f, 0.22f, 0.22f, 1f);
    private static readonly Color Fire = new(1f, 0.55f, 0.10f, 1f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color Skin = new(0.96f, 0.80f, 0.64f, 1f);
    private static readonly Color Steel = new(0.62f, 0.66f, 0.76f, 1f);

    /// <summary>
    /// The fallback colour is the backdrop of the dialogue cuts 7 to 12, and a number outside the
    /// range gets it too.
    /// </summary>
    public static Color CutColor(int cut) => cut switch
    {
        0 => new Color(0.55f, 0.78f, 0.95f, 1f),
        1 or 2 => Night,
        3 => new Color(0.35f, 0.12f, 0.10f, 1f),
        4 or 5 or 14 => new Color(0.20f, 0.22f, 0.45f, 1f),
        6 or 13 => new Color(0.25f, 0.35f, 0.55f, 1f),
        15 => new Color(0.10f, 0.10f, 0.16f, 1f),
        16 => new Color(0.14f, 0.12f, 0.26f, 1f),
        _ => new Color(0.30f, 0.40f, 0.62f, 1f),
    };

    /// <summary>The talks of a cut with the centre and size of each box.</summary>
    public static IEnumerable<(int talk, Vector2 pos, Vector2 size)> TalksOf(int cut)
    {
        var wide = new Vector2(600, 150);
        // Up to cut 6 the talk number equals the cut number. Cuts 15 and 16 match no branch, so
        // they yield nothing and have no speech box.
        if (cut <= 6) yield return (cut, new Vector2(0, -370), wide);
        else if (cut <= 12)
        {
            // Two talks per cut, continuing after talk 6: cut 7 gives 7 and 8, cut 9 gives 11 and
            // 12, cut 12 gives 17 and 18. The first box sits high and shifted left, towards the
            // god; the second sits low and shifted right, towards the hero.
            var k = cut - 7;
            yield return (2 * k + 7, new Vector2(-40, 330), new Vector2(560, 140));
            yield return (2 * k + 8, new Vector2(40, -370), new Vector2(560, 140));
        }
        else if (cut == 13) yield return (19, new Vector2(0, -370), wide);
        else if (cut == 14) yield return (20, new Vector2(0, -370), wide);
    }

    /// <summary>
    /// Positions are centres and y grows upwards. The returned image matters only to Beast, which
    /// hangs further shapes on it.
    /// </summary>
    private static Image Put(Transform parent, string name, Sprite? sprite, float w, float h, float x, float y, Color color) =>
        UiKit.Picture(parent, name, new Vector2(w, h), new Vector2(x, y), color, sprite);

    public static void DrawScene(Transform t, int cut)
    {
        // Within a case the order of calls is the stacking order, back to front: the emblem's star
        // would vanish behind the larger diamond if it were put first. A number without a case
        // draws nothing.
        switch (cut)
        {
            case 0: Village(t, false); break;
            case 1:
                Sky(t);
                Put(t, "Portal", Ring, 260, 260, 0, 120, Portal);
                Put(t, "PortalCore", Circle, 170, 170, 0, 120, new Color(0.30f, 0.05f, 0.45f, 1f));
                Hills(t, new Color(0.10f, 0.18f, 0.12f, 1f));
                break;
            case 2:
                Sky(t);
                Put(t, "Portal", Ring, 200, 200, 0, 230, Portal);
                // Six beasts 100 apart from x -250 to 250, alternating between y 40 and -70, with
                // sizes cycling through 80, 95 and 110.
                for (var i = 0; i < 6; i++) Beast(t, "Monster" + i, -250 + i * 100, 40 - (i % 2) * 110, 80 + (i % 3) * 15);
                Hills(t, new Color(0.10f, 0.18f, 0.12f, 1f));
                break;
            case 3:
                Village(t, true);
                for (var i = 0; i < 5; i++) Put(t, "Flame" + i, Triangle, 90, 140, -240 + i * 120, -40 + (i % 2) * 30, Fire);
                break;
            case 4:
                Clouds(t);
                God(t, 0, 120, 1.4f);
                break;
            case 5:
                Clouds(t);
                God(t, -170, 220, 0.9f);
                // Put before the hero, so that the hero stands in front of the light.
                Put(t, "Beam", null, 60, 420, 60, -20, new Color(1f, 0.95f, 0.6f, 0.7f));
                Hero(t, 60, -180, 0.8f);
                break;
            case 6:
                Put(t, "Glow", Circle, 420, 420, 0, 20, new Color(1f, 0.95f, 0.6f, 0.35f));
                Hero(t, 0, 0, 1.3f);
                break;
            // The dialogue cuts share one stage, god left and hero right; the extra shapes follow
            // the cut number, so renumbering a cut must move its prop too.
            case >= 7 and <= 12:
                God(t, -170, 80, 0.8f);
                Hero(t, 170, 0, 0.85f);
                if (cut == 9 || cut == 10) Beast(t, "Monster", 0, -180, 70);
                if (cut == 11) Put(t, "Sword", null, 20, 200, 250, 40, new Color(0.88f, 0.92f, 1f, 1f));
                if (cut == 12) Put(t, "Portal", Ring, 120, 120, 0, 170, Portal);
                break;
            case 13:
                Hero(t, 0, 20, 1.2f);
                Put(t, "Sword", null, 24, 300, 160, 80, new Color(0.88f, 0.92f, 1f, 1f));
                break;
            case 14:
                God(t, 0, 100, 1.5f);
                break;
            case 15:
                Put(t, "Emblem", Diamond, 300, 360, 0, 60, new Color(0.20f, 0.40f, 0.78f, 1f));
                Put(t, "EmblemStar", Star, 160, 160, 0, 60, Gold);
                break;
            case 16:
                Put(t, "EmblemRing", Ring, 360, 360, 0, 40, Gold);
                Put(t, "EmblemStar", Star, 220, 220, 0, 40, Gold);
                Put(t, "EmblemCore", Circle, 80, 80, 0, 40, Portal);
                break;
        }
    }

    /// <summary>
    /// Each star is 18 across, so a new one needs its centre at least 9 outside the moon's box. The
    /// drawing loop follows the array's length.
    /// </summary>
    private static readonly Vector2[] SkyStars =
        [new(-300, 420), new(-220, 380), new(-140, 430), new(-60, 390), new(20, 425), new(100, 385), new(150, 440), new(320, 410)];

    private static void Sky(Transform t)
    {
        Put(t, "Moon", Circle, 90, 90, 230, 380, new Color(0.95f, 0.92f, 0.75f, 1f));
        // Stars around the moon (185..275 across, 335..425 high), none on it.
        for (var i = 0; i < SkyStars.Length; i++) Put(t, "Star" + i, Star, 18, 18, SkyStars[i].X, SkyStars[i].Y, new Color(1f, 1f, 0.85f, 0.9f));
    }

    private static void Hills(Transform t, Color c)
    {
        // Both ellipses crest at y -270 (-420 + 150 and -430 + 160) and overlap between x -60 and
        // 60, which leaves no gap in the middle.
        Put(t, "HillL", Circle, 520, 300, -200, -420, c);
        Put(t, "HillR", Circle, 560, 320, 220, -430, c);
    }

    private static void Clouds(Transform t)
    {
        // Clouds are 220 wide but only 180 apart, so neighbours overlap by 40 and form a bank,
        // with every second one 30 higher.
        for (var i = 0; i < 4; i++) Put(t, "Cloud" + i, Circle, 220, 110, -270 + i * 180, -300 + i % 2 * 30, new Color(0.90f, 0.92f, 1f, 0.85f));
    }

    private static void Village(Transform t, bool burning)
    {
        // Burning drops the sun and darkens the colours but keeps the layout; the flames are added
        // by the scene itself.
        if (!burning) Put(t, "Sun", Circle, 120, 120, 220, 360, Gold);
        Put(t, "Grass", null, 680, 360, 0, -290, burning ? new Color(0.22f, 0.18f, 0.10f, 1f) : Grass);
        for (var i = 0; i < 3; i++)
        {
            var x = -200 + i * 200;
            Put(t, "House" + i, null, 140, 120, x, -90, burning ? new Color(0.30f, 0.20f, 0.15f, 1f) : new Color(0.93f, 0.86f, 0.70f, 1f));
            // The roof's foot, 15 - 45 = -30, meets the top of the wall, -90 + 60. The door's foot
            // shares the wall's at -150, so these numbers have to move together.
            Put(t, "Roof" + i, Triangle, 170, 90, x, 15, burning ? new Color(0.20f, 0.10f, 0.08f, 1f) : new Color(0.75f, 0.25f, 0.20f, 1f));
            Put(t, "Door" + i, Rounded, 40, 60, x, -120, new Color(0.45f, 0.30f, 0.15f, 1f));
        }
    }

    private static void Beast(Transform t, string name, float x, float y, float size)
    {
        // Horns and eyes are children of the body, so their offsets start at its centre and leave
        // out x and y. At size 80 the horns sit 20 to either side and 40 up.
        var body = Put(t, name, Circle, size, size, x, y, Monster);
        Put(body.Transform, name + "HornL", Triangle, size * 0.25f, size * 0.35f, -size * 0.25f, size * 0.5f, Monster);
        Put(body.Transform, name + "HornR", Triangle, size * 0.25f, size * 0.35f, size * 0.25f, size * 0.5f, Monster);
        Put(body.Transform, name + "EyeL", Circle, size * 0.18f, size * 0.18f, -size * 0.18f, size * 0.08f, Gold);
        Put(body.Transform, name + "EyeR", Circle, size * 0.18f, size * 0.18f, size * 0.18f, size * 0.08f, Gold);
    }

    private static void God(Transform t, float x, float y, float s)
    {
        // Unlike a beast's, these parts are siblings under the scene, so each offset adds x and y
        // and is scaled by s. At y 120 and scale 1.4 the head lands at 120 + 84 = 204.
        Put(t, "GodHalo", Ring, 240 * s, 240 * s, x, y, new Color(1f, 0.95f, 0.6f, 0.8f));
        Put(t, "GodRobe", Triangle, 170 * s, 220 * s, x, y - 60 * s, new Color(0.96f, 0.96f, 1f, 1f));
        Put(t, "GodHead", Circle, 80 * s, 80 * s, x, y + 60 * s, Skin);
        Put(t, "GodCrown", Star, 70 * s, 70 * s, x, y + 115 * s, Gold);
    }

    private static void Hero(Transform t, float x, float y, float s)
    {
        Put(t, "HeroCape", Triangle, 170 * s, 200 * s, x, y - 20 * s, new Color(0.65f, 0.14f, 0.18f, 1f));
        Put(t, "HeroBody", Rounded, 100 * s, 130 * s, x, y - 30 * s, Steel);
        Put(t, "HeroHead", Circle, 76 * s, 76 * s, x, y + 70 * s, Skin);
        Put(t, "HeroHelmet", Rounded, 84 * s, 36 * s, x, y + 96 * s, new Color(0.70f, 0.74f, 0.84f, 1f));
        // The shield hangs on the left, which leaves the right side free for the swords the scenes
        // add there.
        Put(t, "HeroShield", Diamond, 80 * s, 100 * s, x - 70 * s, y - 30 * s, new Color(0.20f, 0.40f, 0.78f, 1f));
    }
}
