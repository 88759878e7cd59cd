/*
 * Paints the game's pictures with drawing code. A lookup by name (Images) or by number (Families)
 * leads to a builder that returns a Recipe: a size, a drawing routine for an ArtCanvas and, for
 * stretchable frames, a slice border. The drawing starts only when that routine runs; it paints
 * back to front with shared helpers such as Symbol, Face and the colour functions, so the order of
 * the calls decides what covers what. Numbered pictures take their variations from Pick, which
 * returns the same choice for the same number on each run. The static tables that BuildImages
 * reads must be declared above Images, because static fields are initialised in textual order.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Resources;

namespace Game.Framework;

// The tables of the game's pictures and the routines that paint them. One look across the game: dark
// blue panels with a light rim, warm gold accents, rounded shapes with a lighter top and a darker lip.
public static partial class GameArt
{
    /// <summary>
    /// BuildImages reads this array while Images is being initialised, so it has to stay above that
    /// field: placed below, it would still be null there and the type's initialisation would fail.
    /// Each word becomes part of a picture name, "dragon" giving "icon_token_dragon", and Token
    /// also uses it to choose the symbol.
    /// </summary>
    private static readonly string[] TokenKinds = ["human", "dragon", "god"];

    // ---- palette ----
    public static readonly Color Ink = new(0.04f, 0.06f, 0.12f);
    /// <summary>
    /// Top end of the panel gradient, with PanelBottom as the lower end. Panel and MenuButton both
    /// blend from this one to the other, so changing only one of the two alters the contrast of the
    /// shading in both places.
    /// </summary>
    public static readonly Color PanelTop = new(0.17f, 0.22f, 0.34f);
    public static readonly Color PanelBottom = new(0.10f, 0.13f, 0.21f);
    public static readonly Color PanelRim = new(0.30f, 0.38f, 0.56f);
    /// <summary>
    /// Used for highlights along upper edges, mostly through Alpha with a low opacity. The gauge
    /// frame and the tick box use it at full strength as the top of their rims, so a change here
    /// shows there most clearly.
    /// </summary>
    public static readonly Color PanelShine = new(0.50f, 0.60f, 0.80f);
    /// <summary>
    /// MenuIcons copies this value while the static fields are being initialised, so the palette
    /// must stay above that table. In the drawing routines Gold is usually one end of a gradient,
    /// with Cream as the lighter partner and GoldDeep as the darker one.
    /// </summary>
    public static readonly Color Gold = new(0.97f, 0.74f, 0.24f);
    public static readonly Color GoldDeep = new(0.76f, 0.48f, 0.10f);
    public static readonly Color Cream = new(1f, 0.93f, 0.72f);
    public static readonly Color BadgeRed = new(0.90f, 0.20f, 0.18f);

    /// <summary>
    /// Each key is also the picture's name: BuildImages walks this table and registers one button
    /// per entry, so a new colour needs only a line here. The value is the colour of the resting
    /// face; ButtonFace derives the lip, the gradient and the pressed shade from it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Color> ButtonColors = new Dictionary<string, Color>
    {
        ["button_yellow"] = new(0.96f, 0.70f, 0.18f),
        ["button_red"] = new(0.85f, 0.26f, 0.22f),
        ["button_gray"] = new(0.46f, 0.50f, 0.60f),
        ["button_blue"] = new(0.22f, 0.50f, 0.88f),
        ["button_green"] = new(0.26f, 0.66f, 0.34f),
        ["button_pink"] = new(0.90f, 0.38f, 0.62f),
        ["button_on"] = new(0.20f, 0.72f, 0.58f),
        ["button_off"] = new(0.28f, 0.30f, 0.38f),
    };

    /// <summary>The elements 0 to 5, in the order of a unit's element number.</summary>
    public static readonly IReadOnlyList<string> ElementNames = ["fire", "water", "wind", "earth", "light", "dark"];

    /// <summary>The pictures of the main screen's menu and tab buttons, by the symbol each shows.</summary>
    public static readonly IReadOnlyDictionary<string, (string Symbol, Color Color)> MenuIcons = new Dictionary<string, (string, Color)>
    {
        // The first string must be a name that SymbolShape or MoreSymbols knows, since an unknown
        // one draws a plain disc instead of failing. BuildImages wraps each entry in MenuButton,
        // so the colour tints only the symbol and not the round plate behind it.
        ["icon_menu_option"] = ("gear", new(0.62f, 0.68f, 0.80f)),
        ["icon_menu_post"] = ("envelope", new(0.95f, 0.85f, 0.60f)),
        ["icon_menu_achievement"] = ("trophy", Gold),
        ["icon_menu_quest"] = ("scroll", new(0.93f, 0.80f, 0.55f)),
        ["icon_menu_leaderboard"] = ("podium", new(0.45f, 0.75f, 1f)),
        ["icon_menu_attend"] = ("calendar", new(0.95f, 0.45f, 0.40f)),
        ["icon_menu_notice"] = ("bell", Gold),
        ["icon_menu_autodismantle"] = ("hammer", new(0.80f, 0.82f, 0.88f)),
        ["icon_menu_autohelper"] = ("robot", new(0.45f, 0.85f, 0.80f)),
        ["icon_menu_eventshop"] = ("gift", new(0.95f, 0.45f, 0.70f)),
        ["icon_menu_goldbuff"] = ("coin_up", Gold),
        ["icon_menu_autobuff"] = ("bolt", new(1f, 0.85f, 0.30f)),
        ["icon_menu_screensaver"] = ("moon", new(0.70f, 0.75f, 1f)),
        ["icon_menu_droprate"] = ("clover", new(0.40f, 0.85f, 0.45f)),
        ["icon_menu_rank"] = ("podium", new(0.45f, 0.75f, 1f)),
        ["icon_tab_god"] = ("crown", Gold),
        ["icon_tab_hero"] = ("sword", new(0.80f, 0.86f, 0.95f)),
        ["icon_tab_inven"] = ("bag", new(0.85f, 0.62f, 0.38f)),
        ["icon_tab_guild"] = ("flag", new(0.45f, 0.70f, 1f)),
        ["icon_tab_battle"] = ("swords", new(0.95f, 0.50f, 0.40f)),
        ["icon_tab_shop"] = ("cart", new(0.40f, 0.85f, 0.55f)),
    };

    /// <summary>The named pictures under "01_UI/Images/". A screen that needs another adds a line here.</summary>
    public static readonly Dictionary<string, Func<Recipe>> Images = BuildImages();

    /// <summary>The numbered pictures under "01_UI/ThumSprite/".</summary>
    public static readonly IReadOnlyList<Family> Families =
    [
        new(ThumbsFolder + "Hero/", "hero_", 1, 999, HeroPortrait),
        new(ThumbsFolder + "GodIcon/", "godicon_", 0, 9999, GodPortrait),
        new(ThumbsFolder + "Monster/", "monster_", 1, 99999, n => MonsterThumb(n, boss: false)),
        new(ThumbsFolder + "Monster/", "boss_", 1, 99999, n => MonsterThumb(n, boss: true)),
        new(ThumbsFolder + "Item/", "slot_item_", 1, 5, g => GradeSlot(g, costume: false)),
        new(ThumbsFolder + "Item/", "slot_costume_", 1, 5, g => GradeSlot(g, costume: true)),
        new(ThumbsFolder + "Item/", "Item_", 0, 2, EmptyItemSlot),
        new(ThumbsFolder + "Item/", "Item_", 3, 99999, ItemThumb),
        new(ThumbsFolder + "Rune/", "rune_", 0, 0, _ => EmptyRuneSlot()),
        new(ThumbsFolder + "Rune/", "rune_", 1, 99999, RuneThumb),
        new(ThumbsFolder + "Achieve/", "achieve_", 1, 9999, AchieveThumb),
        new(ThumbsFolder + "Quest/", "quest_", 1, 9999, QuestThumb),
        new(ThumbsFolder + "GuildMark/", "icon_guild_", 0, 9999, GuildMark),
        new(ThumbsFolder + "Skill/", "pat_skill_", 1, 99999, n => SkillThumb(n, pet: true)),
        new(ThumbsFolder + "Skill/", "Skill_", 1, 99999, n => SkillThumb(n, pet: false)),
        new(ThumbsFolder + "ShopProduct/", "shop_prod_", 11, 99999, ShopProduct),
        new(ThumbsFolder + "Tier/", "tier_", 1, 23, TierMark),
    ];

    /// <summary>
    /// Registers factories, not finished recipes: a Recipe is made when a caller invokes the
    /// delegate, and nothing is painted here. Entries are written through the indexer, so a name
    /// registered twice silently keeps the later factory instead of throwing.
    /// </summary>
    private static Dictionary<string, Func<Recipe>> BuildImages()
    {
        // Ordinal comparison makes the names case-sensitive: "Icon_Coin" does not find
        // "icon_coin".
        var t = new Dictionary<string, Func<Recipe>>(StringComparer.Ordinal);
        // A foreach variable is new in each round, so each lambda keeps its own colour. The
        // counting loops further down need an explicit copy for the same effect.
        foreach (var (name, color) in ButtonColors) t[name] = () => Button(color);

        // Builders without parameters are passed as method groups; those that need arguments are
        // wrapped in a lambda that supplies them when the picture is requested.
        t["frame_panel"] = Panel;
        t["frame_popup"] = Popup;
        t["frame_list_row"] = ListRow;
        t["frame_list_row_selected"] = () => ListRow(selected: true);
        // The copy into grade is needed because one loop variable serves all rounds of a for loop.
        // Lambdas capturing g itself would all see its final value, 6, and the five slots would
        // ask for the same wrong grade.
        for (var g = 1; g <= 5; g++) { var grade = g; t["frame_slot_" + g] = () => GradeSlot(grade, costume: false); }
        // Grade 0 takes the neutral colour in GradeSlot and draws no stars, which makes it the
        // empty slot.
        t["frame_slot_empty"] = () => GradeSlot(0, costume: false);
        t["frame_coin_number_bg"] = CoinNumberBg;
        t["gauge_frame"] = GaugeFrame;
        t["gauge_fill"] = () => GaugeFill(Gold, GoldDeep);
        t["gauge_fill_red"] = () => GaugeFill(new(0.95f, 0.35f, 0.30f), new(0.65f, 0.12f, 0.12f));
        t["gauge_fill_green"] = () => GaugeFill(new(0.45f, 0.90f, 0.45f), new(0.15f, 0.55f, 0.22f));
        t["gauge_fill_blue"] = () => GaugeFill(new(0.45f, 0.75f, 1f), new(0.15f, 0.35f, 0.80f));
        t["gauge_fill_white"] = () => GaugeFill(new(1f, 1f, 1f), new(0.72f, 0.72f, 0.72f));
        t["frame_tick_box"] = TickBox;
        t["icon_tick"] = () => Icon(c => Symbol(c, "check", 48, 48, 70, Gold));
        t["tab_highlight"] = TabHighlight;
        t["frame_title"] = TitleBar;

        t["icon_coin"] = () => Icon(c => Coin(c, 48, 48, 40));
        // Looks the coin's factory up at once, so it must come after the line that registers
        // "icon_coin"; earlier, the lookup would throw for a missing key. Both names then share
        // one delegate and give the same picture.
        t["icon_gold"] = t["icon_coin"];
        t["icon_dia"] = () => Icon(c => Gem(c, 48, 50, 40, new(0.35f, 0.85f, 1f)));
        t["icon_enchant"] = () => Icon(c => Sparkle(c, 48, 48, 42, new(0.75f, 0.45f, 1f)));
        t["icon_rebirth"] = () => Icon(c => Symbol(c, "rebirth", 48, 48, 80, new(0.40f, 0.90f, 0.50f)));
        t["icon_trans"] = () => Icon(c => Symbol(c, "trans", 48, 48, 80, new(1f, 0.55f, 0.85f)));
        t["icon_gpoint"] = () => Icon(c => Symbol(c, "shield_star", 48, 48, 80, new(0.35f, 0.60f, 1f)));
        t["icon_dragon_point"] = () => Icon(c => Gem(c, 48, 50, 38, new(1f, 0.35f, 0.30f)));
        t["icon_ticket"] = () => Icon(c => Ticket(c, Gold));
        t["icon_ticket_dragon"] = () => Icon(c => Ticket(c, new(1f, 0.45f, 0.35f)));
        t["icon_ticket_today"] = () => Icon(c => Ticket(c, new(0.45f, 0.85f, 0.55f)));
        t["icon_ticket_pvp"] = () => Icon(c => Ticket(c, new(0.45f, 0.70f, 1f)));
        // Gives "icon_attr_0" (fire) to "icon_attr_5" (dark). The copy el matters here too: after
        // the loop e is 6, which would be outside the colour array in Element.
        for (var e = 0; e < ElementNames.Count; e++) { var el = e; t["icon_attr_" + e] = () => Icon(c => Element(c, el)); }
        foreach (var (name, (symbol, color)) in MenuIcons) t[name] = () => MenuButton(symbol, color);
        t["icon_hammer"] = () => Icon(c => Symbol(c, "hammer", 48, 48, 84, new(0.80f, 0.82f, 0.88f)));
        t["icon_hammer_red"] = () => Icon(c => Symbol(c, "hammer", 48, 48, 84, new(1f, 0.40f, 0.32f)));
        t["icon_lock"] = () => Icon(c => Symbol(c, "lock", 48, 48, 80, new(0.85f, 0.87f, 0.92f)));
        t["icon_badge"] = Badge;
        t["icon_arrow_left"] = () => Icon(c => Symbol(c, "arrow_left", 48, 48, 70, Cream));
        t["icon_arrow_right"] = () => Icon(c => Symbol(c, "arrow_right", 48, 48, 70, Cream));
        t["icon_arrow_up"] = () => Icon(c => Symbol(c, "arrow_up", 48, 48, 70, Cream));
        t["icon_arrow_down"] = () => Icon(c => Symbol(c, "arrow_down", 48, 48, 70, Cream));
        t["icon_close"] = () => Icon(c => RoundButtonIcon(c, new(0.85f, 0.26f, 0.22f), "cross"));
        t["icon_plus"] = () => Icon(c => RoundButtonIcon(c, new(0.26f, 0.66f, 0.34f), "plus"));
        t["icon_minus"] = () => Icon(c => RoundButtonIcon(c, new(0.46f, 0.50f, 0.60f), "minus"));
        t["icon_item"] = () => Icon(c => Symbol(c, "chest", 48, 50, 84, new(0.85f, 0.60f, 0.32f)));
        // The dark star is 4 pixels larger in radius and sits 2 pixels lower than the bright one
        // drawn over it, so the edge left visible is thin at the top and heavier at the bottom, as
        // under the other symbols.
        t["icon_star"] = () => Icon(c => { c.Star(48, 50, 42, 0.45f, 5, Ink); c.Star(48, 48, 38, 0.45f, 5, Paint.Vertical(Cream, Gold, 10, 80)); });
        t["icon_info"] = () => Icon(c => RoundButtonIcon(c, new(0.22f, 0.50f, 0.88f), "info"));
        t["gaia_portrait"] = GaiaPortrait;
        t["pet_portrait"] = PetPortrait;
        // The outline of a skill picture, for the cool-down wipe and the blind drawn over it.
        t["skill_cover"] = () => Icon(c => c.RoundRect(4, 4, 88, 88, 18, Color.White));
        t["story_speech"] = StorySpeech;
        // Token splits its key into a kind and a grade, so "human_3" means the human symbol in the
        // colour of grade 3. The suffix is fixed, hence the three named tokens share one grade
        // colour and differ only in their symbol.
        for (var k = 0; k < TokenKinds.Length; k++) { var kind = TokenKinds[k]; t["icon_token_" + kind] = () => Token(kind + "_3"); }
        return t;
    }

    // =====================================================================================================
    // Frames and backgrounds
    // =====================================================================================================

    private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White, k) with { A = c.A };
    /// <summary>
    /// Scales the three channels towards black and leaves the opacity alone: k = 0 returns the
    /// colour unchanged, 0.5 halves each channel and 1 gives black. Keep k between 0 and 1, as a
    /// larger value would make the channels negative.
    /// </summary>
    private static Color Darken(Color c, float k) => new(c.R * (1 - k), c.G * (1 - k), c.B * (1 - k), c.A);
    /// <summary>
    /// Replaces the opacity and does not multiply it, so a colour that was already translucent
    /// loses its earlier value.
    /// </summary>
    private static Color Alpha(Color c, float a) => c with { A = a };

    /// <summary>A rounded button: soft shadow, a darker lip under the face, the face lighter at the top, a rim of light.</summary>
    private static Recipe Button(Color face) =>
        new(96, 96, c => ButtonFace(c, face, pressed: false), new SliceBorder(30, 34, 30, 28))
        {
            Pressed = c => ButtonFace(c, face, pressed: true),
        };

    /// <summary>Up, the face stands on its lip; pressed, it sits down on it, a little darker, its shine dimmed.</summary>
    private static void ButtonFace(ArtCanvas c, Color face, bool pressed)
    {
        // The corner curves reach 24 pixels in from the sides (2 + 22), and the lip's lower curve
        // starts 26 pixels above the bottom of the picture. Both stay within the smallest slice
        // border, 28, so raise the radius and the borders together.
        const float r = 22;
        // Moves the face 5 pixels down when pressed. Its bottom goes from y 82 to 87 while the
        // lip's stays at 92, so the visible lip shrinks from 10 pixels to 5.
        var down = pressed ? 5f : 0f;
        // Only the face darkens when pressed. The lip below is computed from the unchanged face
        // colour, so it keeps its shade between the two states.
        var f = pressed ? Darken(face, 0.12f) : face;
        c.RoundRect(3, 8, 90, 87, r, Alpha(Color.Black, pressed ? 0.2f : 0.35f));
        c.RoundRect(2, 4, 92, 88, r, Darken(face, 0.5f));
        // Paint.Vertical takes canvas heights, not heights relative to the shape, so down is added
        // to both ends of the gradient as well as to the rectangle. Without that the shading would
        // slide over the face as it moves.
        c.RoundRect(2, 2 + down, 92, 80, r, Paint.Vertical(Lighten(f, 0.30f), Darken(f, 0.08f), 2 + down, 82 + down));
        c.RoundRect(7, 5 + down, 82, 30, r - 5, Paint.Vertical(Alpha(Color.White, pressed ? 0.22f : 0.42f), Alpha(Color.White, 0.04f), 5 + down, 35 + down));
        // Drawn last and without the down offset, around face and lip together (y 2 to 92), so the
        // button keeps its outline in both states and only its inside appears to move.
        c.RoundRectOutline(2, 2, 92, 90, r, 2.5f, Alpha(Ink, 0.9f));
    }

    private static Recipe Panel() => new(96, 96, c =>
    {
        const float r = 18;
        // Same size as the panel but 2 pixels lower, so the panel painted next hides all of the
        // shadow except a strip along the bottom edge.
        c.RoundRect(1, 3, 94, 92, r, Alpha(Color.Black, 0.4f));
        c.RoundRect(1, 1, 94, 92, r, Paint.Vertical(PanelTop, PanelBottom, 1, 93));
        c.RoundRectOutline(1, 1, 94, 92, r, 3, PanelRim);
        // The inner line fades to full transparency by y 30, so it lights the upper edge only and
        // leaves no second rim on the lower half.
        c.RoundRectOutline(4, 4, 88, 86, r - 3, 1.5f, Paint.Vertical(Alpha(PanelShine, 0.6f), Alpha(PanelShine, 0f), 4, 30));
    }, new SliceBorder(26));

    private static Recipe Popup() => new(128, 128, c =>
    {
        const float r = 24;
        c.RoundRect(2, 6, 124, 121, r, Alpha(Color.Black, 0.5f));
        c.RoundRect(2, 2, 124, 122, r, Paint.Vertical(new Color(0.16f, 0.21f, 0.33f), new Color(0.08f, 0.10f, 0.17f), 2, 124));
        // The popup differs from the plain panel by this gold rim; the ink line just inside it
        // separates the bright metal from the dark fill, and the faint shine inside that fades out
        // by y 40.
        c.RoundRectOutline(2, 2, 124, 122, r, 4, Paint.Vertical(Cream, GoldDeep, 2, 124));
        c.RoundRectOutline(6, 6, 116, 114, r - 4, 2, Alpha(Ink, 0.9f));
        c.RoundRectOutline(8, 8, 112, 110, r - 6, 1.5f, Paint.Vertical(Alpha(PanelShine, 0.55f), Alpha(PanelShine, 0f), 8, 40));
        // Four small studs, one near each corner. Their centres lie 14 to 16 pixels from the
        // picture's edges and their radius is 5, so they reach at most 21 pixels in and stay
        // inside the slice border of 36.
        foreach (var (x, y) in new[] { (14f, 14f), (114f, 14f), (14f, 112f), (114f, 112f) })
            c.Polygon(Gold, ArtCanvas.RegularPoints(x, y, 5, 4));
    }, new SliceBorder(36));

    /// <summary>The story's speech box: warm paper with a gold rim and a soft shadow, for dark text.</summary>
    private static Recipe StorySpeech() => new(128, 128, c =>
    {
        const float r = 26;
        c.RoundRect(3, 7, 122, 119, r, Alpha(Color.Black, 0.45f));
        c.RoundRect(3, 3, 122, 120, r, Paint.Vertical(new Color(1f, 0.97f, 0.88f), new Color(0.93f, 0.86f, 0.70f), 3, 123));
        // The gold rim lies on the paper's own edge and the faint line follows 6 pixels further
        // in. The corner curves end 29 pixels in (3 + 26), within the slice border of 36.
        c.RoundRectOutline(3, 3, 122, 120, r, 4, Paint.Vertical(Gold, GoldDeep, 3, 123));
        c.RoundRectOutline(9, 9, 110, 108, r - 6, 1.5f, Alpha(GoldDeep, 0.45f));
    }, new SliceBorder(36));

    /// <summary>
    /// Exists so that "frame_list_row" can be registered as a method group: a method with an
    /// optional parameter does not convert to Func&lt;Recipe&gt;, so the overload below cannot take
    /// its place by giving selected a default.
    /// </summary>
    private static Recipe ListRow() => ListRow(false);

    /// <summary>
    /// Selection changes only the rim colour. Size, fill and slice border are the same in both
    /// states, so swapping the two pictures does not shift a row's content.
    /// </summary>
    private static Recipe ListRow(bool selected) => new(64, 64, c =>
    {
        const float r = 12;
        c.RoundRect(1, 2, 62, 61, r, Alpha(Color.Black, 0.35f));
        c.RoundRect(1, 1, 62, 60, r, Paint.Vertical(new Color(0.15f, 0.19f, 0.29f), new Color(0.11f, 0.14f, 0.22f), 1, 61));
        c.RoundRectOutline(1, 1, 62, 60, r, 2, selected ? Gold : new Color(0.24f, 0.30f, 0.45f));
        c.RoundRect(5, 3, 54, 2, 1, Alpha(PanelShine, 0.35f));
    }, new SliceBorder(18));

    /// <summary>An item slot in its grade colour; grade 0 is the empty slot.</summary>
    private static Recipe GradeSlot(int grade, bool costume) => new(96, 96, c =>
    {
        // Grade 0 is answered here with a neutral blue-grey and never reaches the grade colour
        // lookup. The fill, rim, corner mark and stars are then all derived from g.
        var g = grade == 0 ? new Color(0.35f, 0.40f, 0.52f) : StaticSet.GetItemGradeColor(grade);
        const float r = 14;
        c.RoundRect(2, 4, 92, 91, r, Alpha(Color.Black, 0.4f));
        c.RoundRect(2, 2, 92, 92, r, Paint.Vertical(Color.Lerp(new Color(0.10f, 0.12f, 0.20f), g, 0.30f), new Color(0.07f, 0.09f, 0.15f), 2, 94));
        c.RoundRectOutline(2, 2, 92, 92, r, 5, Paint.Vertical(Lighten(g, 0.35f), Darken(g, 0.25f), 2, 94));
        c.RoundRectOutline(7, 7, 82, 82, r - 5, 1.5f, Alpha(Ink, 0.8f));
        // A costume slot carries a triangle in its top right corner, which is its only difference
        // from an item slot of the same grade.
        if (costume) c.Polygon(Lighten(g, 0.2f), new Vector2(70, 6), new Vector2(90, 6), new Vector2(90, 26));
        // Draws one star fewer than the grade, so grades 0 and 1 have none, while grade 5 has
        // four, centred at x 14, 27, 40 and 53.
        for (var i = 0; i < grade - 1; i++) c.Star(14 + i * 13, 84, 6, 0.45f, 5, Lighten(g, 0.5f));
    }, new SliceBorder(24));

    /// <summary>
    /// The radius of 19 is half of the 38 pixel height, so the ends are half circles. A change of
    /// height needs the radius, and the borders that go with it, changed too.
    /// </summary>
    private static Recipe CoinNumberBg() => new(64, 40, c =>
    {
        c.RoundRect(1, 1, 62, 38, 19, Alpha(new Color(0.02f, 0.03f, 0.07f), 0.65f));
        c.RoundRectOutline(1, 1, 62, 38, 19, 2, Alpha(PanelRim, 0.9f));
        c.RoundRect(8, 3, 48, 2, 1, Alpha(PanelShine, 0.3f));
    }, new SliceBorder(20, 19, 20, 19));

    /// <summary>
    /// Shares its 64 by 32 size and its slice borders with GaugeFill, so the two line up when laid
    /// over each other at the same size.
    /// </summary>
    private static Recipe GaugeFrame() => new(64, 32, c =>
    {
        c.RoundRect(1, 1, 62, 30, 15, new Color(0.04f, 0.05f, 0.10f));
        c.RoundRectOutline(1, 1, 62, 30, 15, 2.5f, Paint.Vertical(PanelShine, PanelRim, 1, 31));
    }, new SliceBorder(16, 15, 16, 15));

    /// <summary>
    /// The bar is inset 3 pixels from the frame on each side (4 to 60 against 1 to 63 across, 4 to
    /// 28 against 1 to 31 down), which leaves the frame's rim visible around it. Keep the size and
    /// borders equal to those of GaugeFrame.
    /// </summary>
    private static Recipe GaugeFill(Color light, Color deep) => new(64, 32, c =>
    {
        c.RoundRect(4, 4, 56, 24, 12, Paint.Vertical(Lighten(light, 0.2f), deep, 4, 28));
        c.RoundRect(9, 6, 46, 7, 3.5f, Alpha(Color.White, 0.35f));
    }, new SliceBorder(16, 15, 16, 15));

    private static Recipe TickBox() => new(64, 64, c =>
    {
        c.RoundRect(2, 3, 60, 60, 12, Alpha(Color.Black, 0.4f));
        // The gradient runs from dark at the top to lighter at the bottom, the reverse of the
        // panels, which makes the box look sunken instead of raised.
        c.RoundRect(2, 2, 60, 60, 12, Paint.Vertical(new Color(0.06f, 0.08f, 0.14f), new Color(0.12f, 0.15f, 0.24f), 2, 62));
        c.RoundRectOutline(2, 2, 60, 60, 12, 3, Paint.Vertical(PanelShine, PanelRim, 2, 62));
    }, new SliceBorder(18));

    private static Recipe TabHighlight() => new(96, 64, c =>
    {
        // The fill and the lower end of the rim are translucent, so the tab underneath stays
        // visible; only the bar along the bottom is solid.
        c.RoundRect(2, 2, 92, 60, 16, Paint.Vertical(Alpha(Gold, 0.55f), Alpha(Gold, 0.10f), 2, 62));
        c.RoundRectOutline(2, 2, 92, 60, 16, 3, Paint.Vertical(Cream, Alpha(Gold, 0.2f), 2, 62));
        c.RoundRect(14, 56, 68, 5, 2.5f, Cream);
    }, new SliceBorder(22));

    private static Recipe TitleBar() => new(96, 48, c =>
    {
        c.RoundRect(2, 2, 92, 44, 14, Paint.Vertical(new Color(0.30f, 0.22f, 0.12f), new Color(0.16f, 0.10f, 0.06f), 2, 46));
        c.RoundRectOutline(2, 2, 92, 44, 14, 3, Paint.Vertical(Cream, GoldDeep, 2, 46));
    }, new SliceBorder(20));

    private static Recipe Badge() => new(48, 48, c =>
    {
        c.Circle(24, 26, 20, Alpha(Color.Black, 0.4f));
        c.Circle(24, 24, 20, Alpha(Ink, 0.95f));
        // The red disc has radius 17 over an ink disc of radius 20, which leaves a dark ring 3
        // pixels wide. The badge has no slice border, unlike the frames above.
        c.Circle(24, 24, 17, Paint.Vertical(new Color(1f, 0.45f, 0.40f), BadgeRed, 7, 41));
        c.Ellipse(20, 16, 7, 4, Alpha(Color.White, 0.5f));
    });

    // =====================================================================================================
    // Icons
    // =====================================================================================================

    private static Recipe Icon(Action<ArtCanvas> draw) => new(96, 96, draw);

    private static Recipe MenuButton(string symbol, Color color) => new(96, 96, c =>
    {
        c.Circle(48, 51, 44, Alpha(Color.Black, 0.4f));
        c.Circle(48, 48, 44, Paint.Vertical(PanelTop, PanelBottom, 4, 92));
        c.Ring(48, 48, 44, 3.5f, Paint.Vertical(Cream, GoldDeep, 4, 92));
        c.Ring(48, 48, 40, 1.5f, Alpha(Ink, 0.8f));
        // The corners of a 56 pixel square lie about 40 pixels from its centre, which is the
        // radius of the inner ring. A larger symbol could run over the rim.
        Symbol(c, symbol, 48, 49, 56, color);
    });

    /// <summary>
    /// The same idea as ButtonFace, with discs: shadow, lip and face share a radius of 40 but sit
    /// at y 52, 50 and 47, so 3 pixels of lip and 2 of shadow show below the face. The symbol goes
    /// last, on top of the shine.
    /// </summary>
    private static void RoundButtonIcon(ArtCanvas c, Color face, string symbol)
    {
        c.Circle(48, 52, 40, Alpha(Color.Black, 0.4f));
        c.Circle(48, 50, 40, Darken(face, 0.5f));
        c.Circle(48, 47, 40, Paint.Vertical(Lighten(face, 0.3f), face, 8, 86));
        c.Ellipse(48, 26, 26, 12, Alpha(Color.White, 0.25f));
        c.Ring(48, 48, 42, 3, Alpha(Ink, 0.9f));
        Symbol(c, symbol, 48, 48, 44, Color.White);
    }

    /// <summary>
    /// Radii scale with r, but the small vertical offsets and the ring's width are fixed pixels. It
    /// is used at radius 40 for the coin icon and much smaller inside the "coin_up" symbol, where
    /// those fixed parts weigh more.
    /// </summary>
    private static void Coin(ArtCanvas c, float cx, float cy, float r)
    {
        c.Circle(cx, cy + 3, r, Alpha(Color.Black, 0.35f));
        c.Circle(cx, cy, r, GoldDeep);
        c.Circle(cx, cy - 2, r - 2, Paint.Vertical(Cream, Gold, cy - r, cy + r));
        c.Ring(cx, cy - 1, r * 0.72f, 3, Alpha(GoldDeep, 0.8f));
        c.Star(cx, cy - 1, r * 0.42f, 0.45f, 5, GoldDeep);
        c.Ellipse(cx - r * 0.35f, cy - r * 0.5f, r * 0.25f, r * 0.14f, Alpha(Color.White, 0.6f));
    }

    private static void Gem(ArtCanvas c, float cx, float cy, float r, Color color)
    {
        // Canvas heights grow downwards, so subtracting moves up. For the diamond icon (cy 50, r
        // 40) the flat top is at y 28, the widest line at 44 and the tip at 88.
        var top = cy - r * 0.55f;
        var girdle = cy - r * 0.15f;
        var tip = cy + r * 0.95f;
        Vector2 P(float x, float y) => new(x, y);
        c.Polygon(Alpha(Color.Black, 0.35f), P(cx - r * 0.6f, top + 3), P(cx + r * 0.6f, top + 3), P(cx + r, girdle + 3), P(cx, tip + 3), P(cx - r, girdle + 3));
        // The facets are layered: the whole lower half, its lighter middle, the upper band, then
        // the bright middle of that band. Each later polygon covers part of an earlier one, so
        // their order must stay.
        c.Polygon(Darken(color, 0.35f), P(cx - r, girdle), P(cx + r, girdle), P(cx, tip));
        c.Polygon(Darken(color, 0.1f), P(cx - r * 0.35f, girdle), P(cx + r * 0.35f, girdle), P(cx, tip));
        c.Polygon(Lighten(color, 0.15f), P(cx - r * 0.6f, top), P(cx + r * 0.6f, top), P(cx + r, girdle), P(cx - r, girdle));
        c.Polygon(Lighten(color, 0.55f), P(cx - r * 0.3f, top), P(cx + r * 0.3f, top), P(cx + r * 0.45f, girdle), P(cx - r * 0.45f, girdle));
        // A polyline does not close itself here, so the first corner is repeated at the end to
        // draw the last edge.
        c.Polyline(2, Alpha(Ink, 0.7f), P(cx - r * 0.6f, top), P(cx + r * 0.6f, top), P(cx + r, girdle), P(cx, tip), P(cx - r, girdle), P(cx - r * 0.6f, top));
    }

    private static void Sparkle(ArtCanvas c, float cx, float cy, float r, Color color)
    {
        c.Star(cx, cy + 3, r, 0.28f, 4, Alpha(Color.Black, 0.35f));
        c.Star(cx, cy, r, 0.28f, 4, Paint.Vertical(Lighten(color, 0.5f), Darken(color, 0.2f), cy - r, cy + r));
        // The small white star is turned by 45 degrees, so its points fall between those of the
        // large one and fill the narrow waist at its centre.
        c.Star(cx, cy, r * 0.45f, 0.35f, 4, Alpha(Color.White, 0.8f), MathF.PI / 4);
        c.Star(cx + r * 0.7f, cy - r * 0.7f, r * 0.28f, 0.3f, 4, Lighten(color, 0.6f));
    }

    private static void Ticket(ArtCanvas c, Color color)
    {
        c.RoundRect(10, 28, 76, 46, 8, Alpha(Color.Black, 0.35f));
        c.RoundRect(10, 24, 76, 46, 8, Paint.Vertical(Lighten(color, 0.3f), Darken(color, 0.15f), 24, 70));
        // Notches the left edge with a circle of radius 8 around (10, 47), the middle of the
        // ticket's height (24 + 23). The function is a signed distance: -8 at the centre, 0 at x
        // 18, positive beyond. The cuts follow the shadow and the body so that both are notched.
        c.Cut((x, y) => MathF.Sqrt((x - 10) * (x - 10) + (y - 47) * (y - 47)) - 8);
        c.Cut((x, y) => MathF.Sqrt((x - 86) * (x - 86) + (y - 47) * (y - 47)) - 8);
        // Five dashes, starting at y 28, 36, 44, 52 and 60, each 4 pixels long with a 4 pixel gap,
        // make the tear line.
        for (var y = 28; y < 68; y += 8) c.Line(62, y, 62, y + 4, 2, Alpha(Ink, 0.6f));
        c.Star(36, 47, 12, 0.45f, 5, Alpha(Color.White, 0.85f));
    }

    /// <summary>
    /// The index selects both the colour and the symbol, so the colour array must keep the order
    /// and length of ElementNames. An index outside 0 to 5 throws.
    /// </summary>
    private static void Element(ArtCanvas c, int element)
    {
        var colors = new Color[] { new(0.95f, 0.35f, 0.20f), new(0.25f, 0.60f, 1f), new(0.35f, 0.85f, 0.45f), new(0.70f, 0.50f, 0.30f), new(1f, 0.88f, 0.35f), new(0.60f, 0.35f, 0.90f) };
        var col = colors[element];
        c.Circle(48, 51, 42, Alpha(Color.Black, 0.4f));
        c.Circle(48, 48, 42, Paint.Vertical(Darken(col, 0.35f), Darken(col, 0.7f), 6, 90));
        c.Ring(48, 48, 42, 3, Lighten(col, 0.4f));
        Symbol(c, ElementNames[element], 48, 48, 52, Lighten(col, 0.35f));
    }

    /// <summary>
    /// One of the game's line symbols, centred at (cx, cy) within a square of <paramref name="s"/> pixels,
    /// with a dark edge under it so it reads on any background.
    /// </summary>
    public static void Symbol(ArtCanvas c, string name, float cx, float cy, float s, Color color)
    {
        // The dark edge is the same shape painted first, 5% of the size fatter and 4% lower; the
        // real symbol then covers its middle. At size 56 that is 2.8 pixels of growth and a shift
        // of 2.24.
        SymbolShape(c, name, cx, cy + s * 0.04f, s, Alpha(Ink, 0.75f), s * 0.05f);
        SymbolShape(c, name, cx, cy, s, color, 0f);
    }

    /// <summary>
    /// Shapes are written in a square of about -50 to 50 around the centre and scaled by k. With
    /// centre (48, 48) and s = 80, k is 0.8 and P(30, -40) lands at (72, 16). The method runs twice
    /// per symbol, and grow is above zero only in the edge pass.
    /// </summary>
    private static void SymbolShape(ArtCanvas c, string name, float cx, float cy, float s, Color col, float grow)
    {
        var k = s / 100f;
        Vector2 P(float x, float y) => new(cx + x * k, cy + y * k);
        // A line gets thicker on both sides, so grow counts twice, while it counts once for a
        // radius.
        float W(float w) => w * k + grow * 2;
        // The edge pass has a translucent ink colour and gets a flat paint, since a gradient would
        // lighten the top of the edge. A translucent colour from a caller is painted flat as well.
        Paint shade = col == Ink || col.A < 1 ? col : Paint.Vertical(Lighten(col, 0.25f), Darken(col, 0.2f), cy - s / 2, cy + s / 2);
        // The points have already been converted to pixels by P, so grow is in pixels here too and
        // is not scaled by k.
        void Poly(params Vector2[] pts) => c.Polygon(shade, Grow(pts, grow));
        void Line(float x0, float y0, float x1, float y1, float w) { var a = P(x0, y0); var b = P(x1, y1); c.Line(a.X, a.Y, b.X, b.Y, W(w), shade); }
        void Disc(float x, float y, float r) { var a = P(x, y); c.Circle(a.X, a.Y, r * k + grow, shade); }
        void Ring(float x, float y, float r, float w) { var a = P(x, y); c.Ring(a.X, a.Y, r * k + grow, W(w), shade); }
        void Box(float x, float y, float w, float h, float r) { var a = P(x, y); c.RoundRect(a.X - grow, a.Y - grow, w * k + 2 * grow, h * k + 2 * grow, r * k + grow, shade); }
        // The local helpers add grow themselves; a shape painted straight on c has to add it by
        // hand if it forms part of the outline. Inner details may leave it out: the edge pass
        // paints them too, but the face pass paints the same details again over it.
        switch (name)
        {
            case "check": Line(-34, 2, -10, 26, 16); Line(-10, 26, 36, -26, 16); break;
            case "cross": Line(-26, -26, 26, 26, 16); Line(26, -26, -26, 26, 16); break;
            case "plus": Line(-30, 0, 30, 0, 16); Line(0, -30, 0, 30, 16); break;
            case "minus": Line(-30, 0, 30, 0, 16); break;
            case "info": Disc(0, -28, 9); Line(0, -8, 0, 32, 15); break;
            case "arrow_left": Poly(P(-36, 0), P(10, -38), P(10, -14), P(36, -14), P(36, 14), P(10, 14), P(10, 38)); break;
            case "arrow_right": Poly(P(36, 0), P(-10, 38), P(-10, 14), P(-36, 14), P(-36, -14), P(-10, -14), P(-10, -38)); break;
            case "arrow_up": Poly(P(0, -36), P(38, 10), P(14, 10), P(14, 36), P(-14, 36), P(-14, 10), P(-38, 10)); break;
            case "arrow_down": Poly(P(0, 36), P(-38, -10), P(-14, -10), P(-14, -36), P(14, -36), P(14, -10), P(38, -10)); break;
            case "gear":
                c.Polygon(shade, Grow(Cog(cx, cy, 44 * k, 32 * k, 8), grow));
                // Opens the hole in the wheel. It must follow the polygon within the same pass,
                // because each pass paints a full wheel that would close the hole again. The
                // radius ignores grow.
                c.Cut(ArtCanvas.EllipseDistance(cx, cy, 13 * k, 13 * k));
                break;
            case "envelope":
                Box(-42, -28, 84, 58, 6);
                c.Polyline(W(5), Alpha(Ink, 0.6f), P(-40, -24), P(0, 6), P(40, -24));
                break;
            case "trophy":
                Poly(P(-30, -40), P(30, -40), P(24, -4), P(0, 10), P(-24, -4));
                Ring(-30, -20, 14, 6); Ring(30, -20, 14, 6);
                Line(0, 8, 0, 26, 10); Box(-24, 26, 48, 14, 4);
                break;
            case "scroll":
                Box(-30, -38, 60, 76, 6);
                Line(-36, -36, 36, -36, 12); Line(-36, 36, 36, 36, 12);
                c.Line(cx - 18 * k, cy - 16 * k, cx + 18 * k, cy - 16 * k, 5 * k, Alpha(Ink, 0.5f));
                c.Line(cx - 18 * k, cy, cx + 18 * k, cy, 5 * k, Alpha(Ink, 0.5f));
                c.Line(cx - 18 * k, cy + 16 * k, cx + 8 * k, cy + 16 * k, 5 * k, Alpha(Ink, 0.5f));
                break;
            case "podium": Box(-42, 0, 26, 40, 3); Box(-13, -30, 26, 70, 3); Box(16, -12, 26, 52, 3); break;
            case "calendar":
                Box(-38, -32, 76, 70, 8);
                Line(-20, -42, -20, -26, 8); Line(20, -42, 20, -26, 8);
                c.RoundRect(cx - 30 * k, cy - 14 * k, 60 * k, 44 * k, 4 * k, Alpha(Color.White, 0.85f));
                c.Circle(cx + 12 * k, cy + 10 * k, 7 * k, Alpha(BadgeRed, 0.95f));
                break;
            case "bell":
                Poly(P(-34, 22), P(-26, -10), P(-14, -30), P(0, -36), P(14, -30), P(26, -10), P(34, 22));
                Line(-38, 24, 38, 24, 10); Disc(0, 34, 9);
                break;
            case "hammer":
                Line(-30, 38, 14, -6, 12);
                Poly(P(47, 3), P(31, 20), P(-11, -22), P(5, -39));
                // The white sheen on the hammer's head is given zero opacity in the edge pass,
                // which keeps it from brightening the dark edge.
                c.Polygon(Alpha(Color.White, grow > 0 ? 0 : 0.25f), [P(40, 0), P(35, 5), P(-2, -32), P(3, -37)]);
                break;
            case "robot":
                Box(-32, -24, 64, 52, 12); Line(0, -24, 0, -38, 6); Disc(0, -40, 7);
                c.Circle(cx - 14 * k, cy, 8 * k, Alpha(Ink, 0.8f)); c.Circle(cx + 14 * k, cy, 8 * k, Alpha(Ink, 0.8f));
                break;
            case "gift":
                Box(-36, -10, 72, 48, 5); Box(-40, -24, 80, 18, 4);
                c.Line(cx, cy - 24 * k, cx, cy + 38 * k, 10 * k, Alpha(BadgeRed, 0.9f));
                Ring(-12, -32, 12, 6); Ring(12, -32, 12, 6);
                break;
            case "coin_up":
                Coin(c, cx - 6 * k, cy + 6 * k, 30 * k);
                Poly(P(28, -40), P(44, -16), P(34, -16), P(34, 4), P(22, 4), P(22, -16), P(12, -16));
                break;
            case "bolt": Poly(P(8, -44), P(-30, 6), P(-4, 6), P(-12, 44), P(30, -8), P(4, -8)); break;
            case "moon":
                // Subtracts one circle from another: the larger of the outer distance and the
                // negated inner distance is negative only inside the first circle and outside the
                // second. At the centre with k = 1 and no growth that is max(-38, 6.7), so the
                // middle stays empty. Growth widens the outer circle and shrinks the bite,
                // thickening the crescent on both sides.
                c.Fill((x, y) => MathF.Max(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - 38 * k - grow,
                    -(MathF.Sqrt((x - cx - 20 * k) * (x - cx - 20 * k) + (y - cy + 12 * k) * (y - cy + 12 * k)) - 30 * k + grow)), shade);
                break;
            case "clover": Disc(-15, -14, 17); Disc(15, -14, 17); Disc(-15, 14, 17); Disc(15, 14, 17); Line(6, 20, 22, 44, 7); break;
            case "crown": Poly(P(-40, 30), P(-44, -24), P(-20, 0), P(0, -38), P(20, 0), P(44, -24), P(40, 30)); break;
            case "sword":
                Poly(P(-4, -46), P(4, -46), P(8, -38), P(8, 16), P(-8, 16), P(-8, -38));
                Line(-24, 18, 24, 18, 9); Line(0, 20, 0, 38, 9); Disc(0, 42, 7);
                break;
            case "swords":
                Line(-32, -32, 24, 24, 9); Line(32, -32, -24, 24, 9);
                Line(-34, 14, -14, 34, 8); Line(34, 14, 14, 34, 8);
                break;
            case "bag":
                Poly(P(-36, 40), P(-30, -10), P(-16, -22), P(16, -22), P(30, -10), P(36, 40));
                Ring(0, -28, 16, 7);
                break;
            case "flag": Line(-30, -40, -30, 44, 8); Poly(P(-26, -38), P(36, -30), P(24, -12), P(36, 6), P(-26, 0)); break;
            case "cart":
                Poly(P(-42, -28), P(-26, -28), P(-18, -12), P(40, -12), P(30, 16), P(-14, 16));
                Disc(-10, 30, 9); Disc(24, 30, 9);
                break;
            case "lock":
                Ring(0, -14, 24, 10);
                Box(-32, -8, 64, 50, 8);
                c.Circle(cx, cy + 12 * k, 7 * k, Alpha(Ink, 0.85f)); c.Line(cx, cy + 14 * k, cx, cy + 28 * k, 6 * k, Alpha(Ink, 0.85f));
                break;
            case "chest":
                Box(-40, -22, 80, 60, 8);
                c.RoundRect(cx - 40 * k, cy - 22 * k, 80 * k, 22 * k, 8 * k, Alpha(Color.White, 0.18f));
                c.Line(cx - 38 * k, cy + 2 * k, cx + 38 * k, cy + 2 * k, 5 * k, Alpha(Ink, 0.6f));
                c.RoundRect(cx - 8 * k, cy - 4 * k, 16 * k, 18 * k, 3 * k, Gold);
                break;
            case "rebirth":
                // A ring of radius 30 and half-width 8, left open between -0.2 and 0.9 radians, on
                // the right and slightly below the middle since angles run clockwise here. Inside
                // that gap the distance is forced to at least 6 units, so nothing is painted, and
                // the triangle added next gives the open ring its arrow head.
                c.Fill((x, y) =>
                {
                    var d = MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - 30 * k) - 8 * k - grow;
                    var ang = MathF.Atan2(y - cy, x - cx);
                    return ang > -0.2f && ang < 0.9f ? MathF.Max(d, 6 * k) : d;
                }, shade);
                Poly(P(30, -22), P(50, 6), P(12, 6));
                break;
            case "trans":
                Poly(P(0, -44), P(36, 0), P(18, 0), P(18, 40), P(-18, 40), P(-18, 0), P(-36, 0));
                c.Star(cx, cy + 12 * k, 12 * k, 0.45f, 5, Alpha(Color.White, 0.9f));
                break;
            case "shield_star":
                Poly(P(-36, -38), P(36, -38), P(34, 6), P(0, 44), P(-34, 6));
                c.Star(cx, cy - 4 * k, 20 * k, 0.45f, 5, Gold);
                break;
            case "heart":
                Disc(-17, -10, 21); Disc(17, -10, 21); Poly(P(-36, 0), P(36, 0), P(0, 40));
                break;
            case "shield": Poly(P(-34, -38), P(34, -38), P(32, 6), P(0, 42), P(-32, 6)); break;
            case "star": c.Star(cx, cy, 44 * k + grow, 0.45f, 5, shade); break;
            case "eye":
                c.Fill(ArtCanvas.EllipseDistance(cx, cy, 42 * k + grow, 24 * k + grow), shade);
                c.Circle(cx, cy, 14 * k, Alpha(Ink, 0.85f)); c.Circle(cx - 4 * k, cy - 4 * k, 4 * k, Alpha(Color.White, 0.9f));
                break;
            case "claw":
                // Three blades at x -22, 0 and 22, the middle one raised by 4.
                for (var i = -1; i <= 1; i++)
                {
                    float x = i * 22, y = i == 0 ? -4 : 0;
                    Poly(P(x - 14, y + 38), P(x - 2, y + 4), P(x + 12, y - 40), P(x + 6, y + 4));
                }
                break;
            case "wing": Poly(P(-40, 30), P(-30, -10), P(0, -40), P(40, -44), P(20, -20), P(32, -16), P(10, 6), P(20, 10), P(-10, 30)); break;
            case "helmet":
                {
                    var dome = ArtCanvas.EllipseDistance(cx, cy + 4 * k, 36 * k + grow, 40 * k + grow);
                    // Cuts the dome flat at the bottom. The ellipse would end 44 units below the
                    // centre (4 + 40); the second term removes everything lower than 40, and grow
                    // is added there as well so the edge shows under the rim.
                    c.Fill((x, y) => MathF.Max(dome(x, y), y - (cy + 40 * k + grow)), shade);
                    Line(0, -44, 0, -30, 8);
                    // The visor slits and the shine belong to the face pass only; in the edge pass
                    // the dome stays plain.
                    if (grow <= 0)
                    {
                        c.RoundRect(cx - 24 * k, cy - 2 * k, 48 * k, 9 * k, 4 * k, Alpha(Ink, 0.85f));
                        c.RoundRect(cx - 4.5f * k, cy - 2 * k, 9 * k, 34 * k, 4 * k, Alpha(Ink, 0.85f));
                        c.Ellipse(cx - 14 * k, cy - 22 * k, 8 * k, 5 * k, Alpha(Color.White, 0.35f));
                    }
                    break;
                }
            case "ring": Ring(0, 8, 30, 10); c.Polygon(Lighten(col, 0.4f), Grow([P(-14, -30), P(0, -44), P(14, -30), P(0, -18)], grow)); break;
            case "staff": Line(-26, 40, 18, -22, 9); Disc(22, -28, 14); break;
            case "bow":
                {
                    // The bow's curve is part of a circle of radius 60 centred to its right, at
                    // (34, 0), so the wood bulges left to x -26.
                    var centre = P(34, 0);
                    c.Arc(centre.X, centre.Y, 60 * k, W(9), MathF.PI * 0.72f, MathF.PI * 1.28f, shade);
                    // Finds the upper and lower ends of the arc to tie the string to: about x -4.2
                    // and y 46.2 above and below the middle. The angle and the radius repeat those
                    // of the arc, so change them together or the string comes off the bow.
                    float ex = 34 + MathF.Cos(MathF.PI * 0.72f) * 60, ey = MathF.Sin(MathF.PI * 0.72f) * 60;
                    Line(ex, ey, ex, -ey, 3);
                    Line(-30, 0, 34, 0, 4);
                    Poly(P(40, 0), P(26, -8), P(26, 8));
                    break;
                }
            case "fire":
                Poly(P(0, -44), P(22, -14), P(30, 12), P(22, 32), P(0, 42), P(-22, 32), P(-30, 12), P(-18, -8), P(-10, 4), P(-6, -20));
                // Grow with 0 hands the points back unchanged, so the pale inner flame keeps its
                // size in both passes.
                c.Polygon(Alpha(Cream, 0.85f), Grow([P(0, 0), P(12, 18), P(8, 32), P(0, 36), P(-8, 32), P(-12, 18)], 0));
                break;
            case "water": Disc(0, 12, 28); Poly(P(0, -44), P(24, -2), P(-24, -2)); c.Ellipse(cx - 10 * k, cy + 8 * k, 6 * k, 10 * k, Alpha(Color.White, 0.6f)); break;
            case "wind":
                {
                    void Gust(float x0, float y, float x1, float curl, bool up)
                    {
                        Line(x0, y, x1, y, 9);
                        var centre = P(x1, y + (up ? -curl : curl));
                        // The angles are chosen so the curl touches the end of the line. An upward
                        // curl has its centre above and ends at its lowest point; a downward one
                        // has its centre below and starts at its highest. For the first gust the
                        // centre is (14, -21) with radius 13, and its lowest point (14, -8) is the
                        // line's end.
                        var from = up ? -MathF.PI : -MathF.PI / 2;
                        var to = up ? MathF.PI / 2 : MathF.PI;
                        c.Arc(centre.X, centre.Y, curl * k, W(9), from, to, shade);
                    }
                    Gust(-42, -8, 14, 13, up: true);
                    Gust(-42, 12, 22, 11, up: false);
                    Line(-30, 32, 6, 32, 9);
                    break;
                }
            case "earth": Poly(P(-44, 34), P(-16, -26), P(0, -4), P(14, -36), P(44, 34)); c.Polygon(Alpha(Color.White, 0.7f), Grow([P(14, -36), P(22, -18), P(14, -22), P(6, -16)], 0)); break;
            case "light":
                Disc(0, 0, 20);
                // Eight rays, 45 degrees apart, running from 30 to 44 units out, which leaves a
                // gap to the disc of radius 20.
                for (var i = 0; i < 8; i++)
                {
                    var a = MathF.Tau * i / 8;
                    Line(MathF.Cos(a) * 30, MathF.Sin(a) * 30, MathF.Cos(a) * 44, MathF.Sin(a) * 44, 8);
                }
                break;
            case "dark":
                // The same subtraction of circles as for "moon", with the bite taken from the
                // upper left, and a small star set into the opening.
                c.Fill((x, y) => MathF.Max(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - 36 * k - grow,
                    -(MathF.Sqrt((x - cx + 18 * k) * (x - cx + 18 * k) + (y - cy + 10 * k) * (y - cy + 10 * k)) - 28 * k + grow)), shade);
                c.Star(cx - 16 * k, cy - 10 * k, 10 * k + grow, 0.4f, 4, shade);
                break;
            // Names not handled above go to MoreSymbols; if that returns false, a plain disc is
            // drawn. A misspelt name therefore shows up as a dot in the picture and not as an
            // exception.
            default: if (!MoreSymbols(c, name, cx, cy, s, col, grow, shade)) Disc(0, 0, 30); break;
        }
    }

    /// <summary>Pushes a convex-ish outline out from its centre, for the dark edge under a symbol.</summary>
    private static Vector2[] Grow(Vector2[] pts, float by)
    {
        // Hands back the caller's own array and not a copy, so the result should only be read.
        if (by <= 0) return pts;
        // The centre is the average of the corners. Each corner then moves away from it by the
        // given distance, so sides move less than corners: for a square of plus and minus 10 grown
        // by 2, the corner goes to about 11.4 and each side moves only 1.4. Deep notches make the
        // edge uneven.
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Length;
        var grown = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - centre;
            var len = d.Length();
            // A corner lying on the centre has no direction to move in, so it stays put, which
            // also avoids dividing by zero.
            grown[i] = len > 1e-3f ? pts[i] + d / len * by : pts[i];
        }
        return grown;
    }

    /// <summary>
    /// Outline of a toothed wheel with four points per tooth: two on the outer radius, two on the
    /// inner. With 8 teeth the 32 points are 11.25 degrees apart, so the top of a tooth, its slopes
    /// and the valley each span the same angle.
    /// </summary>
    private static Vector2[] Cog(float cx, float cy, float outer, float inner, int teeth)
    {
        var pts = new Vector2[teeth * 4];
        for (var i = 0; i < teeth * 4; i++)
        {
            var a = MathF.Tau * (i - 0.5f) / (teeth * 4);
            var r = i % 4 is 1 or 2 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    // =====================================================================================================
    // Numbered families
    // =====================================================================================================

    /// <summary>A steady pseudo-random value per number and salt, so each number has its own look.</summary>
    private static int Pick(int n, int salt, int count)
    {
        // The number and the salt are mixed so that different salts give unrelated choices for one
        // number. Changing a constant here, or the salt or count at a call, gives existing numbers
        // a new look.
        var h = (uint)n * 2654435761u ^ (uint)salt * 40503u;
        // The remainder below depends heavily on the low bits, so the shifts and the
        // multiplication spread the high bits down into them first.
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // The hash is unsigned, so the result lies between 0 and count - 1 even for a negative
        // number. A count of zero throws.
        return (int)(h % (uint)count);
    }

    private static readonly Color[] Skins = [new(1f, 0.86f, 0.72f), new(0.93f, 0.74f, 0.58f), new(0.78f, 0.56f, 0.40f), new(0.55f, 0.38f, 0.26f), new(0.80f, 0.88f, 0.96f), new(0.70f, 0.90f, 0.70f)];
    /// <summary>
    /// How many entries at the start of Skins heroes may receive. A new human tone has to be
    /// inserted among those first entries and counted here; either change also redistributes the
    /// skins of existing heroes, because Pick depends on the count.
    /// </summary>
    private const int HumanSkins = 4;
    /// <summary>
    /// Pick takes the length of this array as its count, so adding or removing a colour can change
    /// the hair of existing portraits, not just of new ones. The same holds for Eyes.
    /// </summary>
    private static readonly Color[] Hairs = [new(0.12f, 0.10f, 0.10f), new(0.45f, 0.28f, 0.14f), new(0.92f, 0.78f, 0.40f), new(0.85f, 0.30f, 0.20f), new(0.90f, 0.92f, 0.96f), new(0.35f, 0.45f, 0.85f), new(0.60f, 0.30f, 0.70f), new(0.30f, 0.70f, 0.45f)];
    private static readonly Color[] Eyes = [new(0.15f, 0.25f, 0.55f), new(0.20f, 0.45f, 0.25f), new(0.35f, 0.20f, 0.10f), new(0.60f, 0.10f, 0.15f), new(0.50f, 0.20f, 0.60f)];

    /// <summary>
    /// The layers go from back to front: ground, face, headwear, rim. The rim comes last so that it
    /// lies over anything of the figure that reaches the frame.
    /// </summary>
    private static Recipe HeroPortrait(int n) => new(128, 128, c =>
    {
        var bg = Hue(n);
        PortraitBack(c, bg, Gold);
        Face(c, n, god: false);
        ClassHeadwear(c, n);
        PortraitRim(c, Paint.Vertical(Cream, GoldDeep, 0, 128));
    });

    private static Recipe GodPortrait(int n) => new(128, 128, c =>
    {
        // Mixes the number's hue 35% towards gold, so the gods' grounds differ from each other but
        // share a warm tone.
        var bg = Color.Lerp(Hue(n + 7), new Color(1f, 0.85f, 0.4f), 0.35f);
        PortraitBack(c, bg, Cream);
        // A halo behind the head.
        c.Ring(64, 52, 46, 6, Alpha(new Color(1f, 0.95f, 0.7f), 0.85f));
        // Twelve rays, 30 degrees apart, start 48 pixels from the halo's centre, just outside its
        // radius of 46. They are drawn before the face, which then hides the lower part of the
        // halo.
        for (var i = 0; i < 12; i++)
        {
            var a = MathF.Tau * i / 12;
            c.Line(64 + MathF.Cos(a) * 48, 52 + MathF.Sin(a) * 48, 64 + MathF.Cos(a) * 58, 52 + MathF.Sin(a) * 58, 4, Alpha(Cream, 0.7f));
        }
        // Hero pictures use numbers up to 999, so adding 1000 gives the gods seeds of their own;
        // otherwise god 5 and hero 5 would share the same picks for hair and face width.
        Face(c, n + 1000, god: true);
        PortraitRim(c, Paint.Vertical(Color.White, Gold, 0, 128));
    });

    /// <summary>The guide of the tutorials: a green-haloed face on a leafy ground.</summary>
    private static Recipe GaiaPortrait() => new(128, 128, c =>
    {
        PortraitBack(c, new Color(0.30f, 0.62f, 0.42f), new Color(0.80f, 1f, 0.75f));
        c.Ring(64, 52, 46, 6, Alpha(new Color(0.75f, 1f, 0.70f), 0.85f));
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8;
            c.Line(64 + MathF.Cos(a) * 48, 52 + MathF.Sin(a) * 48, 64 + MathF.Cos(a) * 60, 52 + MathF.Sin(a) * 60, 5, Alpha(new Color(0.55f, 0.90f, 0.45f), 0.8f));
        }
        // A fixed seed gives the guide one constant face, the same features as the god portrait
        // numbered 1024. Another number here would make her look like someone else.
        Face(c, 2024, god: true);
        PortraitRim(c, Paint.Vertical(Color.White, new Color(0.45f, 0.85f, 0.45f), 0, 128));
    });

    /// <summary>
    /// Shared ground for the portraits. Its position, size and corner radius match PortraitRim,
    /// which the callers draw last; change the two together or the rim no longer follows the edge.
    /// </summary>
    private static void PortraitBack(ArtCanvas c, Color bg, Color glow)
    {
        c.RoundRect(2, 4, 124, 123, 22, Alpha(Color.Black, 0.45f));
        c.RoundRect(2, 2, 124, 124, 22, Paint.Vertical(Lighten(bg, 0.15f), Darken(bg, 0.55f), 2, 126));
        c.Circle(64, 40, 44, Alpha(glow, 0.12f));
    }

    private static void PortraitRim(ArtCanvas c, Paint rim)
    {
        c.RoundRectOutline(2, 2, 124, 124, 22, 5, rim);
        c.RoundRectOutline(7, 7, 114, 114, 17, 1.5f, Alpha(Ink, 0.7f));
    }

    /// <summary>A head and shoulders whose features come from the number: skin, hair style and colour, eyes, mouth, headwear.</summary>
    private static void Face(ArtCanvas c, int n, bool god)
    {
        // Heroes are people: their skin comes from the first four tones; the pale blue and the green are for gods.
        var skin = Skins[Pick(n, 1, god ? Skins.Length : HumanSkins)];
        // Each feature is picked with its own salt, so hair colour, eyes, style and the rest vary
        // independently. Reusing a salt with the same count would tie two features together.
        var hair = Hairs[Pick(n, 2, Hairs.Length)];
        var eye = Eyes[Pick(n, 3, Eyes.Length)];
        var style = Pick(n, 4, 5);
        var wear = Pick(n, 5, 4);
        var mouth = Pick(n, 6, 3);
        var cloth = Hue(n * 3 + 1);
        // Half the width of the face: 30, 32, 34 or 36 pixels. The ears, hair and headwear below
        // are placed relative to it, so they fit each width.
        var faceW = 30f + Pick(n, 7, 4) * 2;

        // Shoulders and collar.
        c.Ellipse(64, 128, 52, 32, Paint.Vertical(Lighten(cloth, 0.2f), Darken(cloth, 0.35f), 96, 128));
        c.Polygon(Lighten(cloth, 0.45f), new Vector2(50, 98), new Vector2(64, 114), new Vector2(78, 98), new Vector2(72, 96), new Vector2(64, 104), new Vector2(56, 96));
        c.RoundRect(56, 82, 16, 18, 6, Darken(skin, 0.15f));

        // Hair behind the head.
        if (style is 1 or 3) c.RoundRect(64 - faceW - 6, 30, (faceW + 6) * 2, 66, 24, Darken(hair, 0.1f));
        // The head is painted after the hair that falls behind it and after the neck, so it covers
        // both. The ears sit exactly at its sides, faceW from the middle.
        c.Ellipse(64, 58, faceW, 36, Paint.Vertical(skin, Darken(skin, 0.12f), 22, 94));
        c.Ellipse(64 - faceW, 62, 6, 9, Darken(skin, 0.1f));
        c.Ellipse(64 + faceW, 62, 6, 9, Darken(skin, 0.1f));

        // Eyes, brows, mouth.
        var ey = 60f;
        // One face in three gets narrow eyes, drawn as a single dark stroke; the eye colour picked
        // above then goes unused.
        var narrow = Pick(n, 8, 3) == 0;
        foreach (var sx in new[] { -1f, 1f })
        {
            var ex = 64 + sx * 13;
            if (narrow) c.Line(ex - 6, ey, ex + 6, ey, 4, Ink);
            else
            {
                c.Ellipse(ex, ey, 6.5f, 7.5f, Color.White);
                c.Circle(ex, ey + 1, 4.5f, god ? new Color(1f, 0.8f, 0.2f) : eye);
                c.Circle(ex + 1.5f, ey - 1.5f, 1.6f, Color.White);
            }
            // Gives -1, 0 or 1, the same for both brows; multiplying by sx mirrors the slope. With
            // 1 the inner ends sit 14 pixels above the eye line and the outer ends 10, a worried
            // look; with -1 it is reversed into a frown.
            var tilt = Pick(n, 9, 3) - 1;
            c.Line(ex - 7, ey - 12 - tilt * sx * 2, ex + 7, ey - 12 + tilt * sx * 2, 3, Darken(hair, 0.2f));
        }
        c.Ellipse(52, 72, 6, 3.5f, Alpha(new Color(1f, 0.45f, 0.45f), 0.35f));
        c.Ellipse(76, 72, 6, 3.5f, Alpha(new Color(1f, 0.45f, 0.45f), 0.35f));
        switch (mouth)
        {
            case 0: c.Line(58, 80, 70, 80, 3, Darken(skin, 0.5f)); break;
            // An open mouth: a circle of radius 7 around (64, 76) whose upper half is removed by
            // the second term, leaving the part below y 76.
            case 1: c.Fill((x, y) => MathF.Max(MathF.Sqrt((x - 64) * (x - 64) + (y - 76) * (y - 76)) - 7, 76 - y), new Color(0.6f, 0.2f, 0.2f)); break;
            default: c.Polyline(3, Darken(skin, 0.5f), new Vector2(57, 78), new Vector2(64, 82), new Vector2(71, 78)); break;
        }
        // About half of the gods have a beard. Dividing the squared width by 1.4 stretches its
        // circle sideways to a half-width of about 23.7, and nothing above y 78 is filled. The
        // beard covers the mouth, so a plain mouth line is drawn again on top.
        if (god && Pick(n, 10, 2) == 0)
        {
            // A beard.
            c.Fill((x, y) => MathF.Max(MathF.Sqrt((x - 64) * (x - 64) / 1.4f + (y - 82) * (y - 82)) - 20, 78 - y), hair);
            c.Line(58, 80, 70, 80, 3, Darken(skin, 0.5f));
        }

        // Hair on top.
        var top = Paint.Vertical(Lighten(hair, 0.25f), hair, 16, 50);
        // Apart from the spikes, each style fills an ellipse a little wider than the face and
        // keeps only what lies above a hairline, y 48, 42 or 38. The side parting has a slanted
        // line instead: y 51.5 at x 34, rising to 36.5 at x 94.
        switch (style)
        {
            case 0: // short spikes
                c.Polygon(top, new Vector2(64 - faceW - 4, 56), new Vector2(64 - faceW + 2, 26), new Vector2(56, 32), new Vector2(62, 14),
                    new Vector2(70, 30), new Vector2(80, 16), new Vector2(82, 32), new Vector2(64 + faceW + 4, 28), new Vector2(64 + faceW + 2, 56),
                    new Vector2(64 + faceW - 4, 44), new Vector2(64 - faceW + 4, 44));
                break;
            case 1: // long with a fringe
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 44, faceW + 4, 28)(x, y), y - 48), top);
                break;
            case 2: // side parting
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 48, faceW + 3, 30)(x, y), y - 44 + (x - 64) * 0.25f), top);
                break;
            case 3: // tied up
                c.Circle(64, 18, 12, top);
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 46, faceW + 2, 27)(x, y), y - 42), top);
                break;
            default: // cropped
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 52, faceW + 1, 32)(x, y), y - 38), top);
                break;
        }

        // Gods wear a crown and leave here, so the headwear picked above applies to the other
        // faces only.
        if (god)
        {
            c.Polygon(Paint.Vertical(Cream, Gold, 8, 34), new Vector2(40, 34), new Vector2(38, 14), new Vector2(50, 24), new Vector2(64, 6),
                new Vector2(78, 24), new Vector2(90, 14), new Vector2(88, 34));
            c.Circle(64, 26, 4, new Color(0.9f, 0.2f, 0.3f));
            return;
        }
        // A pick of 3 matches no case, so about one face in four gets nothing here. HeroPortrait
        // still calls ClassHeadwear afterwards.
        switch (wear)
        {
            case 0: // headband
                c.RoundRect(64 - faceW - 2, 38, (faceW + 2) * 2, 7, 3, Lighten(cloth, 0.3f));
                break;
            case 1: // helmet
                c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 46, faceW + 6, 30)(x, y), y - 44), Paint.Vertical(new Color(0.85f, 0.88f, 0.95f), new Color(0.45f, 0.50f, 0.60f), 16, 44));
                c.RoundRect(60, 14, 8, 30, 3, Gold);
                break;
            case 2: // a gem on the brow
                c.Polygon(Lighten(Hue(n + 3), 0.3f), ArtCanvas.RegularPoints(64, 42, 5, 4));
                break;
        }
    }

    /// <summary>
    /// Numbers from 100 to 999 are drawn by kind and use only their first and last digit: 345 gives
    /// kind 5 and hue input 3 * 37 + 5 * 11 = 166, and 355 gives the same picture. Other numbers
    /// build a creature from picks for shape, horns and eyes. Both ways share the ground, the boss
    /// crown and the rim.
    /// </summary>
    private static Recipe MonsterThumb(int n, bool boss) => new(128, 128, c =>
    {
        var body = Hue(n * 5 + 2);
        var bg = boss ? new Color(0.35f, 0.08f, 0.10f) : new Color(0.12f, 0.16f, 0.24f);
        c.RoundRect(2, 4, 124, 123, 22, Alpha(Color.Black, 0.45f));
        c.RoundRect(2, 2, 124, 124, 22, Paint.Vertical(Lighten(bg, 0.15f), Darken(bg, 0.4f), 2, 126));
        // The monsters of the field by their kind (the last digit of the number); others by their number.
        if (n is >= 100 and < 1000) MonsterKindFace(c, n % 10, Hue(n / 100 * 37 + n % 10 * 11), boss);
        else
        {
            var shape = Pick(n, 11, 3);
            var top = Paint.Vertical(Lighten(body, 0.3f), Darken(body, 0.35f), 20, 118);
            // Horns first, then the body over them.
            var horns = boss || Pick(n, 12, 2) == 0;
            // A boss has horns whatever its number, in a bone colour; about half of the other
            // creatures have them, in a lighter tone of their body.
            if (horns)
            {
                var hc = boss ? new Color(0.95f, 0.90f, 0.75f) : Lighten(body, 0.5f);
                c.Polygon(hc, new Vector2(34, 52), new Vector2(22, 14), new Vector2(50, 40));
                c.Polygon(hc, new Vector2(94, 52), new Vector2(106, 14), new Vector2(78, 40));
            }
            switch (shape)
            {
                case 0: // blob
                    c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 78, 44, 40)(x, y), y - 114), top);
                    break;
                case 1: // beast head
                    c.Polygon(top, new Vector2(22, 60), new Vector2(40, 32), new Vector2(88, 32), new Vector2(106, 60), new Vector2(96, 100), new Vector2(64, 116), new Vector2(32, 100));
                    break;
                default: // round ghost with a wavy hem
                    // The lower edge is the line y = 100 + 6 * sin(x / 7), so the hem waves
                    // between 94 and 106. The rounded box that follows widens the sides, where the
                    // ellipse narrows.
                    c.Fill((x, y) => MathF.Max(ArtCanvas.EllipseDistance(64, 66, 40, 44)(x, y), y - 100 - 6 * MathF.Sin(x / 7f)), top);
                    c.RoundRect(24, 66, 80, 34, 10, top);
                    break;
            }
            // Eyes and teeth.
            var eyeC = boss ? new Color(1f, 0.85f, 0.2f) : new Color(1f, 1f, 0.9f);
            var eyeCount = Pick(n, 13, 3) == 0 ? 1 : 2;
            if (eyeCount == 1)
            {
                c.Ellipse(64, 68, 14, 12, eyeC);
                c.Circle(64, 70, 6, Ink);
            }
            else
                foreach (var sx in new[] { -1f, 1f })
                {
                    // Multiplying by sx mirrors the slanted eye around x 64, so one set of offsets
                    // serves both sides.
                    c.Polygon(eyeC, new Vector2(64 + sx * 8, 64), new Vector2(64 + sx * 28, 58), new Vector2(64 + sx * 24, 74));
                    c.Circle(64 + sx * 20, 67, 3.5f, Ink);
                }
            c.RoundRect(44, 86, 40, 12, 6, Alpha(Ink, 0.85f));
            // Four teeth, 9 pixels apart, hang from the top of the mouth. They span x 47 to 80 and
            // reach down to y 93, inside the mouth's 44 to 84 and 86 to 98.
            for (var i = 0; i < 4; i++) c.Polygon(Color.White, new Vector2(47 + i * 9, 86), new Vector2(53 + i * 9, 86), new Vector2(50 + i * 9, 93));
        }
        // The crown follows the body so that it sits on top of it. The ground is chosen earlier by
        // the same flag, so a boss differs in ground, crown and rim.
        if (boss)
        {
            c.Polygon(Paint.Vertical(Cream, Gold, 4, 28), new Vector2(42, 30), new Vector2(40, 8), new Vector2(52, 18), new Vector2(64, 2), new Vector2(76, 18), new Vector2(88, 8), new Vector2(86, 30));
            c.RoundRectOutline(2, 2, 124, 124, 22, 6, Paint.Vertical(new Color(1f, 0.5f, 0.4f), new Color(0.6f, 0.1f, 0.1f), 0, 128));
        }
        else c.RoundRectOutline(2, 2, 124, 124, 22, 4, Paint.Vertical(PanelShine, PanelRim, 0, 128));
    });

    /// <summary>
    /// The order matters beyond looks: AchieveThumb picks among the first three entries and
    /// compares the result with "sword", so reordering the list changes which achievements show a
    /// trophy.
    /// </summary>
    private static readonly string[] ItemSymbols = ["sword", "helmet", "ring", "staff", "shield", "bow"];

    /// <summary>The faint hexagon an empty rune slot shows.</summary>
    private static Recipe EmptyRuneSlot() => Icon(c =>
    {
        var stone = ArtCanvas.RegularPoints(48, 48, 40, 6);
        c.Polygon(new Color(0.35f, 0.38f, 0.45f, 0.6f), stone);
        // The first corner is appended again to close the outline, as the other hexagons do.
        c.Polyline(4, new Color(0.66f, 0.70f, 0.80f, 0.9f), [.. stone, stone[0]]);
        c.Line(48, 30, 48, 66, 5, new Color(0.66f, 0.70f, 0.80f, 0.6f));
        c.Line(48, 42, 62, 32, 5, new Color(0.66f, 0.70f, 0.80f, 0.6f));
    });

    private static Recipe RuneThumb(int n) => Icon(c =>
    {
        var col = Hue(n * 11);
        var stone = ArtCanvas.RegularPoints(48, 48, 42, 6);
        c.Polygon(Alpha(Color.Black, 0.4f), ArtCanvas.RegularPoints(48, 52, 42, 6));
        c.Polygon(Paint.Vertical(Lighten(col, 0.25f), Darken(col, 0.45f), 6, 90), stone);
        c.Polyline(3, Lighten(col, 0.55f), [.. stone, stone[0]]);
        // An engraved mark of strokes picked by the number.
        var glow = Alpha(new Color(1f, 0.97f, 0.85f), 0.95f);
        c.Line(48, 26, 48, 70, 5, glow);
        // Every rune has the upright stroke drawn above; one of four sets of side strokes
        // completes the mark. The hue comes from the number separately, so runes with the same
        // mark can still differ in colour.
        var mark = Pick(n, 20, 4);
        if (mark == 0) { c.Line(48, 36, 64, 26, 5, glow); c.Line(48, 48, 64, 38, 5, glow); }
        else if (mark == 1) { c.Line(32, 36, 64, 60, 5, glow); }
        else if (mark == 2) { c.Line(48, 48, 32, 32, 5, glow); c.Line(48, 48, 64, 32, 5, glow); }
        else { c.Line(34, 48, 62, 48, 5, glow); c.Line(48, 70, 62, 60, 5, glow); }
    });

    private static Recipe AchieveThumb(int n) => Icon(c =>
    {
        var col = Hue(n * 7);
        c.Polygon(Darken(col, 0.2f), new Vector2(30, 8), new Vector2(46, 8), new Vector2(40, 44), new Vector2(26, 40));
        c.Polygon(Darken(col, 0.35f), new Vector2(50, 8), new Vector2(66, 8), new Vector2(70, 40), new Vector2(56, 44));
        c.Circle(48, 60, 30, Alpha(Color.Black, 0.35f));
        c.Circle(48, 57, 30, GoldDeep);
        c.Circle(48, 55, 27, Paint.Vertical(Cream, Gold, 28, 82));
        // One pick in three lands on "sword" and gives a star; the others are split evenly by a
        // second pick, so roughly a third of the achievements show a trophy and the rest a star.
        Symbol(c, ItemSymbols[Pick(n, 21, 3)] == "sword" ? "star" : Pick(n, 22, 2) == 0 ? "trophy" : "star", 48, 56, 34, Lighten(col, 0.1f));
    });

    private static Recipe QuestThumb(int n) => Icon(c =>
    {
        Symbol(c, "scroll", 48, 48, 80, new Color(0.95f, 0.85f, 0.62f));
        // The dark disc and the coloured one cover the scroll's lower right corner, giving the
        // small tick a plain ground to stand on.
        c.Circle(70, 70, 14, Alpha(Ink, 0.8f));
        c.Circle(70, 70, 12, Hue(n * 13));
        Symbol(c, "check", 70, 70, 18, Color.White);
    });

    private static readonly string[] GuildEmblems = ["star", "crown", "swords", "shield", "heart", "moon", "bolt", "clover", "eye", "wing"];

    private static Recipe GuildMark(int n) => Icon(c =>
    {
        var col = Hue(n * 17 + 5);
        // Picks the outline of the mark: a pointed shield, a hexagon or an octagon. The shadow,
        // fill and rim below all use these points, so a new outline needs only another case and a
        // higher count in Pick.
        var pts = Pick(n, 30, 3) switch
        {
            0 => new[] { new Vector2(14, 10), new Vector2(82, 10), new Vector2(80, 50), new Vector2(48, 88), new Vector2(16, 50) },
            1 => ArtCanvas.RegularPoints(48, 48, 42, 6, MathF.PI / 6),
            _ => ArtCanvas.RegularPoints(48, 48, 42, 8, MathF.PI / 8),
        };
        // ConvertAll builds a new array, so the shadow's shift of 3 pixels leaves the points for
        // the fill and the rim untouched.
        c.Polygon(Alpha(Color.Black, 0.4f), Array.ConvertAll(pts, p => p + new Vector2(0, 3)));
        c.Polygon(Paint.Vertical(Lighten(col, 0.2f), Darken(col, 0.5f), 8, 90), pts);
        c.Polyline(4, Paint.Vertical(Cream, GoldDeep, 8, 90), [.. pts, pts[0]]);
        // The emblem follows the last digit through the remainder instead of Pick, so neighbouring
        // marks have different emblems: 23 gives index 3, the shield. A negative number would give
        // a negative index and throw.
        Symbol(c, GuildEmblems[n % GuildEmblems.Length], 48, 46, 46, Cream);
    });

    /// <summary>
    /// The key has the form kind, underscore, grade. Only the last character is read as the grade,
    /// so it must be a single digit: '3' - '0' is 3. A key without an underscore makes the range
    /// throw, and that happens when the recipe is built, before any drawing.
    /// </summary>
    private static Recipe Token(string key)
    {
        var grade = key[^1] - '0';
        var kind = key[..key.IndexOf('_')];
        return Icon(c =>
        {
            var g = StaticSet.GetItemGradeColor(grade);
            var pts = ArtCanvas.RegularPoints(48, 48, 42, 6);
            c.Polygon(Alpha(Color.Black, 0.4f), ArtCanvas.RegularPoints(48, 52, 42, 6));
            c.Polygon(Paint.Vertical(Lighten(g, 0.2f), Darken(g, 0.45f), 6, 90), pts);
            c.Polygon(Paint.Vertical(new Color(0.16f, 0.20f, 0.30f), new Color(0.08f, 0.10f, 0.16f), 14, 82), ArtCanvas.RegularPoints(48, 48, 33, 6));
            // Any kind other than "dragon" and "god" gets the helmet, which is how the human token
            // receives its symbol.
            Symbol(c, kind switch { "dragon" => "claw", "god" => "eye", _ => "helmet" }, 48, 48, 44, Lighten(g, 0.3f));
        });
    }

    private static Recipe ShopDaily() => Icon(c =>
    {
        Symbol(c, "calendar", 48, 44, 72, new Color(0.35f, 0.75f, 0.95f));
        // Drawn after the calendar so that the gem overlaps its lower right corner.
        Gem(c, 68, 64, 18, new Color(0.35f, 0.85f, 1f));
    });

    /// <summary>The ranked tier pictures: 1 for the best tier, 8 for the lowest ranked ones (VQ_Res.TierImage).</summary>
    public const int RankedTierImages = 8;

    /// <summary>
    /// A tier mark by its picture number: a shield whose metal runs from bronze (picture 8, the lowest ranked
    /// tiers) to crystal (picture 1, the best), with one to three stars and wings on the best; any later picture
    /// is the unranked mark, a plain grey shield with a bar where a ranked one has its stars. The picture
    /// stands for a group of tiers, so it carries no number: the tier's name is written beside it.
    /// </summary>
    private static Recipe TierMark(int image)
    {
        var unranked = image > RankedTierImages;
        // Rank from 0 to 1: picture 8 gives 0, picture 4 gives 4 / 7 = 0.57 and picture 1 gives 1.
        // The cast to float is needed, because whole-number division would turn everything except
        // picture 1 into 0.
        var t = unranked ? 0f : (RankedTierImages - image) / (float)(RankedTierImages - 1);
        // Three blends joined end to end: bronze to silver up to 0.35, silver to gold up to 0.7,
        // then gold to crystal. Each begins with the colour the previous one ends on, so there is
        // no jump. Picture 4 is in the second, about 63% of the way from silver to gold.
        var metal = unranked ? new Color(0.52f, 0.54f, 0.58f)
            : t < 0.35f ? Color.Lerp(new Color(0.75f, 0.48f, 0.25f), new Color(0.78f, 0.80f, 0.86f), t / 0.35f)
            : t < 0.7f ? Color.Lerp(new Color(0.78f, 0.80f, 0.86f), Gold, (t - 0.35f) / 0.35f)
            : Color.Lerp(Gold, new Color(0.55f, 0.92f, 1f), (t - 0.7f) / 0.3f);
        return new Recipe(96, 96, c =>
        {
            var pts = new[] { new Vector2(14, 12), new Vector2(48, 4), new Vector2(82, 12), new Vector2(80, 52), new Vector2(48, 92), new Vector2(16, 52) };
            c.Polygon(Alpha(Color.Black, 0.4f), Array.ConvertAll(pts, p => p + new Vector2(0, 3)));
            c.Polygon(Paint.Vertical(Lighten(metal, 0.45f), Darken(metal, 0.4f), 4, 92), pts);
            c.Polygon(Paint.Vertical(new Color(0.16f, 0.20f, 0.32f), new Color(0.07f, 0.09f, 0.15f), 14, 80),
                new Vector2(22, 18), new Vector2(48, 12), new Vector2(74, 18), new Vector2(72, 50), new Vector2(48, 80), new Vector2(24, 50));
            // Leaves before the stars, the emblem and the wings, so an unranked mark shows only
            // the bar.
            if (unranked)
            {
                c.Line(36, 44, 60, 44, 6, Lighten(metal, 0.2f));
                return;
            }
            // Three stars for pictures 1-2, two for 3-5, one for 6-8; the emblem in the middle grows with the rank.
            var stars = image <= 2 ? 3 : image <= 5 ? 2 : 1;
            // Centres the row of stars on x 48: three stand at 35, 48 and 61, two at 41.5 and
            // 54.5, one at 48. Dividing by 2f keeps the half step that an even count needs.
            for (var i = 0; i < stars; i++) c.Star(48 + (i - (stars - 1) / 2f) * 13, 24, 5.5f, 0.45f, 5, Lighten(metal, 0.3f));
            // The radius grows from 10 for picture 8 to 18 for picture 1.
            c.Star(48, 50, 10 + t * 8, 0.5f, 5, Lighten(metal, 0.15f));
            if (image == 1) { c.Polygon(Alpha(Cream, 0.9f), new Vector2(6, 30), new Vector2(16, 20), new Vector2(18, 44)); c.Polygon(Alpha(Cream, 0.9f), new Vector2(90, 30), new Vector2(80, 20), new Vector2(78, 44)); }
        });
    }
}
