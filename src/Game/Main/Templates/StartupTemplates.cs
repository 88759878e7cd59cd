/*
 * Builds the object trees of the start-up, region, consent, nickname, account and story screens. A
 * builder makes a root, places widgets, adds a transition and attaches the screen component with
 * references to the widgets; where there are buttons, the component's handlers are subscribed
 * last, since they exist only from then on. The popups take their frame from WidgetKit, while the
 * start-up and story screens stand on a bare screen root. The art lookup may give null, and the
 * builders then keep to plain panels or shapes drawn from the shared sprites.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;
using Game.Rules.Commands;

namespace Game.Main.Templates;

/// <summary>
/// The templates of the start-up screens: the start-up screen itself, the region, consent, story and
/// nickname screens and the account deletion and return screens. Objects carry the names of the
/// screen's fields ("gageText", "startBtnText" ...) so a test or a reader finds them by name.
/// </summary>
public static class StartupTemplates
{
    private static readonly Color Sky = new(0.09f, 0.12f, 0.22f, 1f);
    private static readonly Color Ground = new(0.12f, 0.20f, 0.16f, 1f);
    /// <summary>
    /// This colour and the next two tint only the fallback shapes. Loaded art is shown with white,
    /// which leaves its own colours as they are.
    /// </summary>
    private static readonly Color BoxEdge = new(0.55f, 0.60f, 0.72f, 1f);
    private static readonly Color Tick = new(0.40f, 0.90f, 0.45f, 1f);
    private static readonly Color GaugeFill = new(1f, 0.74f, 0.20f, 1f);

    /// <summary>
    /// The shapes are white so that the image showing them decides the colour; one triangle sprite
    /// serves both the dark red cape and the brighter plume of the hero.
    /// </summary>
    private static readonly Sprite Circle = new("startup_circle", SpriteShape.Circle, Color.White);
    private static readonly Sprite Diamond = new("startup_diamond", SpriteShape.Diamond, Color.White);
    private static readonly Sprite Star = new("startup_star", SpriteShape.Star, Color.White);
    private static readonly Sprite Triangle = new("startup_triangle", SpriteShape.Triangle, Color.White);
    private static readonly Sprite Ring = new("startup_ring", SpriteShape.Ring, Color.White);
    /// <summary>
    /// Also tells missing art apart: CheckBox compares the sprite it ended up with to this one to
    /// choose the tint.
    /// </summary>
    private static readonly Sprite Rounded = new("startup_rounded", SpriteShape.RoundedRect, Color.White, 16f);
    private static readonly Sprite TickMark = new("startup_tick", SpriteShape.RoundedRect, Color.White, 8f);

    // ---- shared pieces -----------------------------------------------------------------------------

    private static Sprite? Art(string name) => VQ_Res.Instance?.GetUISprite(name);

    /// <summary>
    /// Passes everything on to UiKit.Picture, with the sprite moved forward in the argument order.
    /// A null sprite goes through as it is; the plain parts, such as the ground and the sword
    /// blade, use that.
    /// </summary>
    private static Image Shape(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 pos, Color color) =>
        UiKit.Picture(parent, name, size, pos, color, sprite);

    /// <summary>A tick box: an outlined square button with a tick mark that is shown while checked.</summary>
    private static (Button button, Image tick) CheckBox(Transform parent, string name, Vector2 pos, float size = 56f)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = new Vector2(size, size);
        rt.AnchoredPosition = pos;
        var edge = go.AddComponent<Image>();
        edge.Sprite = Art("frame_tick_box") ?? Rounded;
        // The tint depends on the sprite chosen just above: loaded art stays white, the rounded
        // fallback gets the edge colour.
        edge.Color = edge.Sprite == Rounded ? BoxEdge : Color.White;
        var button = go.AddComponent<Button>();
        go.AddComponent<UIBtnAction>();
        var tick = TickOf(go.Transform, name + "Tick", size);
        return (button, tick);
    }

    /// <summary>The tick mark of a box: the art set's tick, or a green square.</summary>
    private static Image TickOf(Transform box, string name, float size)
    {
        // The fallback square is smaller than the art so that the box stays visible around it. In
        // a box of 56 the art is 52 wide and the square 36, which leaves 10 free on each side.
        var art = Art("icon_tick");
        var tick = art != null
            ? Shape(box, name, art, new Vector2(size - 4, size - 4), Vector2.Zero, Color.White)
            : Shape(box, name, TickMark, new Vector2(size - 20, size - 20), Vector2.Zero, Tick);
        // A box begins unchecked. The tick is returned so that the screen component can switch it
        // on and off.
        tick.GameObject.SetActive(false);
        return tick;
    }

    // ---- the start-up screen -----------------------------------------------------------------------

    private static readonly Vector2[] InitStars =
    [
        new(-320, 560), new(-245, 480), new(-170, 610), new(-95, 505), new(-20, 585),
        new(55, 460), new(120, 600), new(320, 575), new(320, 455),
    ];

    internal static GameObject BuildInit(Transform? parent)
    {
        var root = UiKit.ScreenRoot(nameof(UIName.InitLayer), parent);
        var rt = root.Transform;
        UiKit.FullImage(rt, "Bg", Sky);
        // The centre lies half the strip's height above the lower screen edge, so the 420 high
        // ground rests exactly on that edge.
        Shape(rt, "Ground", null, new Vector2(UiKit.Width, 420), new Vector2(0, -UiKit.Height / 2 + 210), Ground);
        // The moon covers x 170 to 290 and y 420 to 540. Stars are 18, 24 or 30 wide by index
        // modulo 3, so the last one, at x = 320 and 30 wide, begins at 305 and stays 15 clear of
        // it.
        Shape(rt, "Moon", Circle, new Vector2(120, 120), new Vector2(230, 480), new Color(0.95f, 0.92f, 0.75f, 1f));
        // Stars in the sky above the title (whose line reaches 420) and beside the moon, never on either.
        for (var i = 0; i < InitStars.Length; i++)
            Shape(rt, "Star" + i, Star, new Vector2(18 + i % 3 * 6, 18 + i % 3 * 6), InitStars[i], new Color(1f, 1f, 0.85f, 0.8f));

        // Holds what the transition scales: the titles, the subtitle and the hero. The sky, the
        // gauge and the status texts hang on the root instead, so they keep their size while the
        // content grows or shrinks.
        var content = new GameObject("Content", rect: true, parent: rt);
        ((RectTransform)content.Transform).Size = new Vector2(UiKit.Width, UiKit.Height);
        var title = new GameObject("titleImg", rect: true, parent: content.Transform);
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(0, 360);
        UiKit.Text(title.Transform, "TitleKo", VQ_Lang.GetText("appName"), new Vector2(680, 120), Vector2.Zero, 76, UiKit.TitleColor);
        // The English title stands on the same spot as the first one, so the two would overlap if
        // both were shown. Each has its own object, and both go to the component, so that either
        // can be switched off whole.
        var titleEn = new GameObject("titleImgEnglish", rect: true, parent: content.Transform);
        ((RectTransform)titleEn.Transform).AnchoredPosition = new Vector2(0, 360);
        UiKit.Text(titleEn.Transform, "TitleEn", "WAVE GUARDIANS", new Vector2(680, 120), Vector2.Zero, 72, UiKit.TitleColor);
        UiKit.Text(content.Transform, "Subtitle", "IDLE WAVE DEFENCE", new Vector2(600, 50), new Vector2(0, 280), 28, UiKit.TextColor);

        var hero = BuildHero(content.Transform);

        var gaugeBg = UiKit.Panel(rt, "GageBg", new Vector2(600, 36), new Vector2(0, -470), new Color(0.05f, 0.06f, 0.09f, 1f));
        // When the art is there, the panel becomes its frame. The tint has to turn white as well,
        // or the panel's dark colour would darken the art.
        if (Art("gauge_frame") is { } gaugeArt)
        {
            gaugeBg.Sprite = gaugeArt;
            gaugeBg.Color = Color.White;
        }
        var fillGo = new GameObject("gageRectTr", rect: true, parent: gaugeBg.Transform);
        var fill = (RectTransform)fillGo.Transform;
        fill.Size = new Vector2(592, 28);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(-296, 0);
        // A horizontal scale of 0 makes the gauge start empty. As the pivot is the left edge, at
        // -296, a scale of 0.5 fills from -296 to 0 and a scale of 1 reaches 296, which is 4 short
        // of the panel's edge.
        fill.LocalScale = new Vector3(0f, 1f, 1f);
        var fillImg = fillGo.AddComponent<Image>();
        fillImg.Sprite = Art("gauge_fill") ?? new Sprite("startup_gauge", SpriteShape.RoundedRect, Color.White, 10f);
        // The name tells which sprite was chosen: one ending in gauge_fill counts as art and stays
        // white, while the drawn startup_gauge gets the orange tint. Renaming either sprite can
        // change the colour of the bar.
        fillImg.Color = fillImg.Sprite.Name.EndsWith("gauge_fill", StringComparison.Ordinal) ? Color.White : GaugeFill;
        // The fill is only a display, so it is kept from catching taps.
        fillImg.RaycastTarget = false;
        var gageText = UiKit.Text(rt, "gageText", "", new Vector2(640, 50), new Vector2(0, -420), 28, UiKit.TextColor);
        var versionText = UiKit.Text(rt, "versionText", "", new Vector2(400, 40), new Vector2(150, -610), 22,
            new Color(0.7f, 0.72f, 0.8f, 1f), TextAnchor.MiddleRight);

        var action = new UIAction();
        action.actDataList.Add(new ActionData { Transform = content.Transform, Type = ActionType.Scale, InActTime = 0.25f, OutActTime = 0.1f, IsEnableCallback = true });
        root.AddComponent(action);
        root.AddComponent(new InitLayer
        {
            rectTr = (RectTransform)rt, illustHeroRectTr = hero, csUIAction = action, versionText = versionText,
            gageRectTr = fill, gageText = gageText, titleImg = title, titleImgEnglish = titleEn,
        });
        return root;
    }

    /// <summary>The hero illustration: a knight with sword and shield, drawn in shapes.</summary>
    private static RectTransform BuildHero(Transform parent)
    {
        // The parts are children of this one object and are placed relative to its centre, so the
        // component can move or scale the whole figure through the returned rect.
        var go = new GameObject("illustHeroRectTr", rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = new Vector2(420, 520);
        rt.AnchoredPosition = new Vector2(0, -60);
        var t = go.Transform;
        // The shapes are listed from back to front: the cape before the body, the head before the
        // helmet and eyes, the shield before its mark. Changing the order would let a large shape
        // cover a small one.
        Shape(t, "Cape", Triangle, new Vector2(300, 330), new Vector2(0, -20), new Color(0.65f, 0.14f, 0.18f, 1f));
        Shape(t, "Body", Rounded, new Vector2(170, 220), new Vector2(0, -40), new Color(0.62f, 0.66f, 0.76f, 1f));
        Shape(t, "Belt", null, new Vector2(170, 22), new Vector2(0, -90), new Color(0.45f, 0.30f, 0.15f, 1f));
        Shape(t, "Head", Circle, new Vector2(120, 120), new Vector2(0, 130), new Color(0.96f, 0.80f, 0.64f, 1f));
        Shape(t, "Helmet", Rounded, new Vector2(132, 60), new Vector2(0, 170), new Color(0.70f, 0.74f, 0.84f, 1f));
        Shape(t, "Plume", Triangle, new Vector2(50, 70), new Vector2(0, 225), new Color(0.95f, 0.30f, 0.30f, 1f));
        Shape(t, "EyeL", Circle, new Vector2(14, 14), new Vector2(-22, 125), Color.Black);
        Shape(t, "EyeR", Circle, new Vector2(14, 14), new Vector2(22, 125), Color.Black);
        // Blade, guard and grip are separate shapes lined up on x = 150; to move the sword, change
        // all three. The shield and its mark share a centre in the same way.
        Shape(t, "Blade", null, new Vector2(22, 240), new Vector2(150, 60), new Color(0.88f, 0.92f, 1f, 1f));
        Shape(t, "Guard", null, new Vector2(70, 16), new Vector2(150, -60), new Color(0.85f, 0.70f, 0.25f, 1f));
        Shape(t, "Grip", null, new Vector2(16, 50), new Vector2(150, -92), new Color(0.40f, 0.25f, 0.12f, 1f));
        Shape(t, "Shield", Diamond, new Vector2(150, 190), new Vector2(-140, -30), new Color(0.20f, 0.40f, 0.78f, 1f));
        Shape(t, "ShieldMark", Star, new Vector2(60, 60), new Vector2(-140, -30), UiKit.TitleColor);
        Shape(t, "LegL", Rounded, new Vector2(50, 90), new Vector2(-40, -185), new Color(0.35f, 0.36f, 0.45f, 1f));
        Shape(t, "LegR", Rounded, new Vector2(50, 90), new Vector2(40, -185), new Color(0.35f, 0.36f, 0.45f, 1f));
        return rt;
    }

    // ---- region --------------------------------------------------------------------------------------

    internal static GameObject BuildServerSelect(Transform? parent)
    {
        var p = WidgetKit.FramedPopup(nameof(UIName.ServerSelectLayer), parent, new Vector2(620, 720));
        var (root, ft) = (p.Root, p.Content);
        var title = UiKit.Text(ft, "titleText", "", new Vector2(560, 70), new Vector2(0, 300), 38, UiKit.TitleColor);
        var desc = UiKit.Text(ft, "descText", "", new Vector2(540, 130), new Vector2(0, 190), 26, UiKit.TextColor);
        // The order fixes what an index means: it picks the caption, the button, the tick and the
        // number passed to OnClickServerSelectBtn. Swapping the captions alone would make each
        // button report the other region.
        string[] regions = [VQ_Lang.GetText("uiServerKorea"), VQ_Lang.GetText("uiServerAsia")];
        var buttons = new Button[2];
        var ticks = new List<GameObject>();
        for (var i = 0; i < 2; i++)
        {
            var y = 50 - i * 130;
            // The buttons stand at y = 50 and y = -80. The caption is shifted 30 to the right to
            // make room for the tick box, which covers x -210 to -150 of a button that begins at
            // -240.
            buttons[i] = WidgetKit.FaceButton(ft, "serverBtn" + i, regions[i], new Vector2(480, 100), new Vector2(0, y), "button_blue", out var label, fontSize: 34);
            ((RectTransform)label.Transform).AnchoredPosition = new Vector2(30, 0);
            // Looked up once because it decides both the picture and its tint: white for art, the
            // backdrop colour for the rounded fallback.
            var boxArt = Art("frame_tick_box");
            var box = Shape(buttons[i].Transform, "chkBox" + i, boxArt ?? Rounded, new Vector2(60, 60), new Vector2(-180, 0), boxArt != null ? Color.White : UiKit.Backdrop);
            // This screen takes its ticks as game objects, where the consent screen takes images.
            // The box has no button of its own; the click handler sits on the region button around
            // it.
            ticks.Add(TickOf(box.Transform, "chkImg" + i, 60).GameObject);
        }
        var start = WidgetKit.YellowButton(ft, "startBtn", "", new Vector2(300, 90), new Vector2(0, -270), out var startText, fontSize: 32, ink: GameArt.Ink);
        // The caption label is renamed to the field it fills, so that it can be found by that
        // name; the other builders do the same with their button captions.
        startText.GameObject.Name = "startBtnText";
        var action = p.AddTransition(frameCallbacks: true);
        var screen = root.AddComponent(new ServerSelectLayer
        {
            csUIAction = action, titleText = title, descText = desc, chkImg = ticks, startBtnText = startText,
        });
        for (var i = 0; i < 2; i++)
        {
            // The copy gives each handler its own number. A for loop has one variable for all its
            // rounds, so handlers that captured i would both pass 2 after the loop.
            var idx = i;
            buttons[i].OnClick += () => screen.OnClickServerSelectBtn(idx);
        }
        start.OnClick += screen.OnClickStartBtn;
        return root;
    }

    // ---- consent -------------------------------------------------------------------------------------

    internal static GameObject BuildPolicy(Transform? parent)
    {
        var p = WidgetKit.FramedPopup(nameof(UIName.PolicyLayer), parent, new Vector2(640, 820));
        var (root, ft) = (p.Root, p.Content);
        // The arrays are indexed by row. There are four consent rows, but only the first two have
        // a detail button, hence the shorter arrays.
        var subjects = new Label?[4];
        var ticks = new Image?[4];
        var boxes = new Button[4];
        var details = new Label?[2];
        var detailBtns = new Button[2];
        for (var i = 0; i < 4; i++)
        {
            // The rows are centred at y = 300, 180, 60 and -60; at a height of 104 that leaves a
            // gap of 16 between them.
            var y = 300 - i * 120;
            UiKit.Panel(ft, "row" + i, new Vector2(590, 104), new Vector2(0, y), UiKit.Backdrop, raycast: false);
            (boxes[i], ticks[i]) = CheckBox(ft, "checkBtn" + i, new Vector2(-250, y));
            // Rows with a detail button get a narrower text. Both widths start at x = -205,
            // because the centre is moved by half the width: 300 ends at 95, clear of the button
            // that begins at 150, while 450 ends at 245 and would run under it.
            var w = i < 2 ? 300f : 450f;
            subjects[i] = UiKit.Text(ft, "subjectText" + i, "", new Vector2(w, 96), new Vector2(-205 + w / 2, y), 24, UiKit.TextColor, TextAnchor.MiddleLeft);
            if (i < 2)
            {
                // The button names count from 1, like the handlers OnClickDetailBtn1 and
                // OnClickDetailBtn2, while the label names count from 0, like the array.
                detailBtns[i] = WidgetKit.GreyButton(ft, "detailBtn" + (i + 1), "", new Vector2(130, 64), new Vector2(215, y), out var d, fontSize: 22);
                d.GameObject.Name = "detailText" + i;
                details[i] = d;
            }
        }
        var allAgree = WidgetKit.FaceButton(ft, "allAgreeBtn", "", new Vector2(560, 84), new Vector2(0, -200), "button_blue", out var allText, fontSize: 28);
        allText.GameObject.Name = "allAgreeText";
        var confirm = WidgetKit.YellowButton(ft, "confirmBtn", "", new Vector2(300, 88), new Vector2(0, -320), out var confirmText, fontSize: 30, ink: GameArt.Ink);
        confirmText.GameObject.Name = "confirmText";
        var action = p.AddTransition(frameCallbacks: true);
        var screen = root.AddComponent(new PolicyLayer
        {
            csUIAction = action, subjectText = subjects, detailText = details, allAgreeText = allText, confirmText = confirmText, checkImg = ticks,
        });
        for (var i = 0; i < 4; i++)
        {
            // Copied for the handler; without it the four boxes would all pass 4.
            var idx = i;
            boxes[i].OnClick += () => screen.OnClickCheckBtn(idx);
        }
        // The detail buttons have one handler each instead of a shared one with an index, so a
        // further detail row needs a handler of its own as well as longer arrays.
        detailBtns[0].OnClick += screen.OnClickDetailBtn1;
        detailBtns[1].OnClick += screen.OnClickDetailBtn2;
        allAgree.OnClick += screen.OnClickAllAgreeBtn;
        confirm.OnClick += screen.OnClickConfirmBtn;
        return root;
    }

    // ---- nickname ------------------------------------------------------------------------------------

    /// <summary>Longest nickname the entry takes, in UTF-16 units.</summary>
    public const int NickMaxLength = CommandBounds.NickMaxChars;

    internal static GameObject BuildNickname(Transform? parent)
    {
        var p = WidgetKit.FramedPopup(nameof(UIName.NicknameLayer), parent, new Vector2(600, 520));
        var (root, ft) = (p.Root, p.Content);
        var title = UiKit.Text(ft, "titleText", "", new Vector2(540, 120), new Vector2(0, 150), 32, UiKit.TitleColor);
        // This panel bears the name of the screen's nickText field because the InputField that
        // fills it is added to the panel below. The label with the typed characters is a separate
        // child.
        var field = UiKit.Panel(ft, "nickText", new Vector2(480, 84), new Vector2(0, 10), UiKit.Backdrop);
        var typed = UiKit.Text(field.Transform, "nickTextLabel", "", new Vector2(450, 80), Vector2.Zero, 32, UiKit.TextColor, TextAnchor.MiddleLeft);
        // Keeps a long nickname on one line; a wrapped one would not fit the height of the box.
        typed.Wrap = false;
        var hint = UiKit.Text(field.Transform, "nickTextPlaceholder", VQ_Lang.GetText("uiNickPlaceholder"), new Vector2(450, 80), Vector2.Zero, 30,
            new Color(0.55f, 0.58f, 0.66f, 1f), TextAnchor.MiddleLeft);
        // The limit comes from the constant in the command rules, so a change there reaches the
        // entry as well. A number written here could drift away from it.
        var input = field.GameObject.AddComponent(new InputField { TextLabel = typed, Placeholder = hint, MaxLength = NickMaxLength });
        var enter = WidgetKit.YellowButton(ft, "enterBtn", "", new Vector2(300, 88), new Vector2(0, -160), out var btnText, fontSize: 30, ink: GameArt.Ink);
        btnText.GameObject.Name = "btnText";
        var action = p.AddTransition(frameCallbacks: true);
        var screen = root.AddComponent(new NicknameLayer { csUIAction = action, titleText = title, btnText = btnText, nickText = input });
        enter.OnClick += screen.OnClickEnterBtn;
        return root;
    }

    // ---- account -------------------------------------------------------------------------------------

    internal static GameObject BuildAccountDrop(Transform? parent)
    {
        var p = WidgetKit.FramedPopup(nameof(UIName.AccountDropLayer), parent, new Vector2(600, 560));
        var (root, ft) = (p.Root, p.Content);
        var title = UiKit.Text(ft, "titleText", "", new Vector2(540, 70), new Vector2(0, 210), 36, UiKit.TitleColor);
        var desc = UiKit.Text(ft, "descText", "", new Vector2(540, 240), new Vector2(0, 30), 26, UiKit.TextColor);
        // The two buttons are 230 wide with their centres 260 apart, which leaves a gap of 30.
        // Grey is bound to cancelling, red to dropping the account.
        var cancel = WidgetKit.GreyButton(ft, "cancelBtn", "", new Vector2(230, 88), new Vector2(-130, -200), out var cancelText, fontSize: 30);
        cancelText.GameObject.Name = "cancelText";
        var drop = WidgetKit.FaceButton(ft, "dropBtn", "", new Vector2(230, 88), new Vector2(130, -200), "button_red", out var dropText, fontSize: 30);
        dropText.GameObject.Name = "dropText";
        var action = p.AddTransition(frameCallbacks: true);
        var screen = root.AddComponent(new AccountDropLayer { csUIAction = action, titleText = title, descText = desc, cancelText = cancelText, dropText = dropText });
        cancel.OnClick += screen.OnClickCancelBtn;
        drop.OnClick += screen.OnClickDropBtn;
        return root;
    }

    internal static GameObject BuildAccountReturn(Transform? parent)
    {
        var p = WidgetKit.FramedPopup(nameof(UIName.AccountReturnLayer), parent, new Vector2(600, 520));
        var (root, ft) = (p.Root, p.Content);
        // The ring is drawn without asking for art, so it needs no fallback.
        Shape(ft, "ClockIcon", Ring, new Vector2(90, 90), new Vector2(0, 170), UiKit.TitleColor);
        var desc = UiKit.Text(ft, "descText", "", new Vector2(540, 200), new Vector2(0, 20), 27, UiKit.TextColor);
        // The highlighted button on the left is bound to OnClickReturnBtn and the plain one on the
        // right to OnClickConfirmBtn; the yellow button is not the confirming one here, unlike on
        // the consent screen.
        var ret = WidgetKit.YellowButton(ft, "returnBtn", "", new Vector2(230, 88), new Vector2(-130, -180), out var returnText, fontSize: 30, ink: GameArt.Ink);
        returnText.GameObject.Name = "returnText";
        var confirm = WidgetKit.GreyButton(ft, "confirmBtn", "", new Vector2(230, 88), new Vector2(130, -180), out var confirmText, fontSize: 30);
        confirmText.GameObject.Name = "confirmText";
        var action = p.AddTransition(frameCallbacks: true);
        var screen = root.AddComponent(new AccountReturnLayer { csUIAction = action, descText = desc, returnText = returnText, confirmText = confirmText });
        ret.OnClick += screen.OnClickReturnBtn;
        confirm.OnClick += screen.OnClickConfirmBtn;
        return root;
    }

    // ---- story ---------------------------------------------------------------------------------------

    internal static GameObject BuildStory(Transform? parent)
    {
        var root = UiKit.ScreenRoot(nameof(UIName.StoryLayer), parent);
        var rt = root.Transform;
        var bg = UiKit.FullImage(rt, "bg", UiKit.Backdrop);
        var cuts = new List<Image>();
        // Boxes and texts are indexed by talk number, not by cut, as one cut can bring several
        // talks. The loop over the cuts has to reach each number below TalkCount once; a number
        // left out leaves a null, and one beyond the range throws.
        var boxes = new Image?[StoryArt.TalkCount];
        var talks = new Label?[StoryArt.TalkCount];
        var overlays = new List<Image>();
        // The cuts are all created at the same place, one over the other, and collected in cut
        // order, so a position in the list is the cut's number.
        for (var c = 0; c < StoryArt.CutCount; c++)
        {
            var cut = UiKit.Panel(rt, "cutImg" + c, new Vector2(680, 940), new Vector2(0, 60), StoryArt.CutColor(c), raycast: false);
            // Only cuts 0 to 6 get a CanvasGroup, so code that fades a cut through its group has
            // to allow for later cuts without one.
            if (c <= 6) cut.GameObject.AddComponent<CanvasGroup>();
            // The picture stays inside its frame.
            cut.GameObject.AddComponent<RectMask>();
            // The scene is drawn before the speech boxes are added, so that the boxes come after
            // it among the cut's children and lie on top.
            StoryArt.DrawScene(cut.Transform, c);
            foreach (var (talk, pos, size) in StoryArt.TalksOf(c))
            {
                var box = UiKit.Panel(cut.Transform, "textBox" + talk, size, pos, Color.White, raycast: false);
                if (Art("story_speech") is { } paper) box.Sprite = paper;
                boxes[talk] = box;
                // The narration of the first cuts is the cut's own text; later speech sits in its box.
                var holder = c <= 6 ? cut.Transform : box.Transform;
                // The position goes with the parent. In cuts 0 to 6 the text is a sibling of its
                // box and needs the box's position; later it is a child of the box and sits at its
                // centre. So hiding a box hides the text only from cut 7 on. The label is 30
                // narrower and 16 lower than the box: 300 by 100 gives 270 by 84.
                var at = c <= 6 ? pos : Vector2.Zero;
                talks[talk] = UiKit.Text(holder, "talks" + talk, "", size - new Vector2(30, 16), at, 26, new Color(0.08f, 0.08f, 0.12f, 1f));
            }
            if (c is 15 or 16)
            {
                // Subtracting 15 turns cuts 15 and 16 into overlays 0 and 1, which is also their
                // order in the list. The first title stands near the top of its cut, at 300, the
                // second near the bottom, at -330.
                var overlay = UiKit.Picture(cut.Transform, "cutImgEn" + (c - 15), new Vector2(640, 160), new Vector2(0, c == 15 ? 300 : -330),
                    new Color(0f, 0f, 0f, 0.55f), new Sprite("story_overlay", SpriteShape.RoundedRect, Color.White, 18f));
                UiKit.Text(overlay.Transform, "cutImgEnText" + (c - 15), c == 15 ? "WAVE GUARDIANS" : "THE DEFENCE BEGINS", new Vector2(620, 140), Vector2.Zero, 52, UiKit.TitleColor);
                overlays.Add(overlay);
            }
            cuts.Add(cut);
        }
        // The buttons are added to the root after the cuts, so they lie over whichever cut is on
        // show and are not clipped by its mask.
        var next = WidgetKit.YellowButton(rt, "nextBtn", VQ_Lang.GetText("uiStoryNext"), new Vector2(220, 88), new Vector2(220, -560), out _, fontSize: 30, ink: GameArt.Ink);
        var skip = WidgetKit.GreyButton(rt, "skipBtn", VQ_Lang.GetText("uiStorySkip"), new Vector2(160, 68), new Vector2(260, 590), out _, fontSize: 26);
        var action = new UIAction();
        // Only the background is scaled, and within 0.01, so the screen opens practically at once.
        // The cuts are its siblings and are not touched by this transition.
        action.actDataList.Add(new ActionData { Transform = bg.Transform, Type = ActionType.Scale, InActTime = 0.01f, OutActTime = 0.01f });
        root.AddComponent(action);
        // The exclamation marks in the two Select calls only quiet the compiler: they check
        // nothing, and a talk number that was not filled would reach the screen as a null entry.
        var screen = root.AddComponent(new StoryLayer
        {
            csUIAction = action, bg = bg, cutImg = cuts, cutImgEn = overlays,
            textBox = boxes.Select(b => b!).ToList(), talks = talks.Select(t => t!).ToList(),
        });
        next.OnClick += screen.OnClickNextBtn;
        skip.OnClick += screen.OnClickSkipBtn;
        return root;
    }
}
