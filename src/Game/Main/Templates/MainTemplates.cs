/*
 * Builds the main screen, the tab bar and the comeback screen in code from UiKit pieces. BuildMain
 * creates a MainLayer, hands it to one builder per region, which makes the objects and stores them
 * in its fields, and only then attaches it to the root. WireButtons afterwards finds the buttons
 * by object name and adds their handlers, so a name used in a builder must match the one listed
 * there. Creation order is also drawing order: later siblings lie over earlier ones. Where the art
 * set has no picture, most elements fall back to a plain shape with its own colour.
 */
using Engine.Resources;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Framework;

namespace Game.Main.Templates;

/// <summary>
/// The main screen, the tab bar and the comeback screen. Objects carry the names of the fields they fill
/// ("goldText", "GoalDiaBtn" ...) so a test or a reader finds them by name. Positions are written in the
/// 720 x 1280 reference space with y up from the bottom; the battle shows through the middle, which
/// holds no raycast target so taps reach the god's touch panel.
/// </summary>
public static class MainTemplates
{
    private static readonly Color HeaderBand = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Cover = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Badge = new(0.92f, 0.20f, 0.20f, 1f);
    private static readonly Color Caption = new(0.85f, 0.87f, 0.92f, 1f);
    private static readonly Color LastLetter = new(0.98f, 0.92f, 0.47f, 1f);
    private static readonly Color Ring = new(1f, 0.82f, 0.25f, 1f);

    private static readonly Sprite CircleShape = new("main_circle", SpriteShape.Circle, Color.White);
    private static readonly Sprite RingShape = new("main_ring", SpriteShape.Ring, Color.White);
    private static readonly Sprite Pill = new("main_pill", SpriteShape.RoundedRect, Color.White, 24f);
    private static readonly Sprite Rounded = new("main_rounded", SpriteShape.RoundedRect, Color.White, 14f);

    /// <summary>
    /// Null when the resources are not there or have no such picture. Callers pair it with a
    /// fallback shape, and test it again for the tint: white keeps a picture's own colours, while a
    /// plain shape needs a colour.
    /// </summary>
    private static Sprite? Art(string name) => VQ_Res.Instance?.GetUISprite(name);

    /// <summary>From the reference space (y up, origin bottom left) to a position under the screen root.</summary>
    private static Vector2 P(float x, float y) => new(x - UiKit.Width / 2, y - UiKit.Height / 2);

    /// <summary>
    /// An empty rect that only holds and places its children. The position is relative to the
    /// parent, so only children of the screen root use P.
    /// </summary>
    private static GameObject Group(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    private static Image Pic(Transform parent, string name, Vector2 size, Vector2 pos, Sprite? sprite, Color? color = null) =>
        UiKit.Picture(parent, name, size, pos, color ?? Color.White, sprite);

    private static Label Txt(Transform parent, string name, string text, Vector2 size, Vector2 pos, float fontSize, Color? color = null,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var l = UiKit.Text(parent, name, text, size, pos, fontSize, color ?? UiKit.TextColor, anchor);
        // Wrapping is off by default, so a long text stays on one line; the few labels that need
        // more lines turn it back on after the call.
        l.Wrap = false;
        return l;
    }

    /// <summary>
    /// Several callers pass an empty action, because the real handler is added later by
    /// WireButtons, which looks for the Button component made here.
    /// </summary>
    private static Button Btn(GameObject go, Action onClick)
    {
        var b = go.AddComponent<Button>();
        go.AddComponent<UIBtnAction>();
        b.OnClick += onClick;
        return b;
    }

    /// <summary>A button of the art set's faces with a caption.</summary>
    private static (Button b, Image face, Label label) Face(Transform parent, string name, string text, Vector2 size, Vector2 pos, string face, float fontSize)
    {
        // Yellow and green faces get the ink colour for their caption; the other faces pass null
        // and leave the colour to FaceButton.
        var b = WidgetKit.FaceButton(parent, name, text, size, pos, face, out var label, fontSize,
            face is "button_yellow" or "button_green" ? GameArt.Ink : null);
        return (b, b.GetComponent<Image>()!, label);
    }

    /// <summary>A gauge: its frame, a left-anchored fill whose width the screen sets, and a centred number.</summary>
    private static (GameObject frame, RectTransform fill, Label text) Gauge(Transform parent, string name, float width, Vector2 pos, string fill)
    {
        // The whole gauge is enlarged through its frame, so widths inside stay in unscaled units:
        // a frame 22 high appears 35.2 high. The pvp header sets a smaller scale afterwards.
        const float scale = 1.6f;
        var frame = Group(parent, name + "Frame", pos, new Vector2(width + 6, 22));
        frame.Transform.LocalScale = new Vector3(scale, scale, 1);
        var back = Pic(frame.Transform, name + "Back", new Vector2(width + 6, 22), Vector2.Zero, Art("gauge_frame") ?? Rounded, Art("gauge_frame") == null ? UiKit.PanelEdge : Color.White);
        back.Type = ImageType.Sliced;
        var fillImg = Pic(frame.Transform, name + "Tr", new Vector2(width, 16), new Vector2(-width / 2, 0), Art(fill) ?? Rounded, Art(fill) == null ? UiKit.BuyColor : Color.White);
        var frt = (RectTransform)fillImg.Transform;
        // With the pivot on the left edge and the position at -width / 2, the fill keeps its left
        // end in place when the screen changes its width, so it shrinks towards the left.
        frt.Pivot = new Vector2(0, 0.5f);
        var text = Txt(frame.Transform, name + "Text", "", new Vector2(width, 20), Vector2.Zero, 13);
        return (frame, frt, text);
    }

    /// <summary>
    /// The dot starts hidden, and the object is returned rather than the image, so the layer can
    /// switch it on and off.
    /// </summary>
    private static GameObject BadgeDot(Transform parent, string name, Vector2 pos)
    {
        var dot = Pic(parent, name, new Vector2(18, 18), pos, CircleShape, Badge);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    // ---- the main screen ---------------------------------------------------------------------------

    public static GameObject BuildMain(Transform? parent)
    {
        // The root takes its name from the UIName entry, so renaming that entry renames the screen
        // object too.
        var root = UiKit.ScreenRoot(nameof(UIName.MainLayer), parent);
        var r = root.Transform;
        var m = new MainLayer { rectTr = (RectTransform)r };

        // The battle is drawn in 3D before the canvases and shows through everywhere the screen leaves open.
        BuildBattleTouch(r, m);
        BuildHeader(r, m);
        BuildWaveHeader(r, m);
        BuildPvpHeader(r, m);
        BuildLeft(r, m);
        BuildRight(r, m);
        BuildBanners(r, m);
        BuildGodSkills(r, m);
        BuildHeroRow(r, m);

        // Attached after the builders have filled the fields, so code that runs once the layer is
        // on its object finds them set.
        root.AddComponent(m);
        // Has to follow the builders, since it searches the finished tree for each button.
        WireButtons(root, m);
        root.AddComponent(new UIAction { isAutoEnable = false });
        return root;
    }

    /// <summary>
    /// The battle's touch: a full-screen panel under every other element of the screen (its own buttons
    /// take their touches first) with the joystick; taps on the field, the joystick and the god skill
    /// buttons are read from it.
    /// </summary>
    private static void BuildBattleTouch(Transform r, MainLayer m)
    {
        var panel = UiKit.FullImage(r, "Commander", new Color(0f, 0f, 0f, 0f));
        var joy = new GameObject("JoyStick", rect: true, parent: panel.Transform);
        ((RectTransform)joy.Transform).Size = new Vector2(220, 220);
        var ring = UiKit.Picture(joy.Transform, "Center", new Vector2(220, 220), Vector2.Zero, new Color(1f, 1f, 1f, 0.35f),
            new Sprite("joy_ring", SpriteShape.Circle, Color.White));
        var knob = UiKit.Picture(joy.Transform, "Stick", new Vector2(90, 90), Vector2.Zero, new Color(1f, 1f, 1f, 0.8f),
            new Sprite("joy_knob", SpriteShape.Circle, Color.White));
        joy.AddComponent(new JoyStick { center = ring.Transform, stick = knob.Transform });
        // The Commander sits on the transparent panel itself, where touches that no button takes
        // arrive, and gets the joystick object to work with.
        m.csCommander = panel.GameObject.AddComponent(new Commander { joyStick = joy });
    }

    private static void WireButtons(GameObject root, MainLayer m)
    {
        // A name that is not found, or an object without a Button, is passed over silently. After
        // renaming a button in a builder, change it here as well, or it will no longer react.
        void Wire(string name, Action act)
        {
            var go = Find(root.Transform, name);
            if (go?.GetComponent<Button>() is { } b) b.OnClick += act;
        }
        Wire("godIconThumb", m.OnClickGodThumBtn);
        Wire("OptionBtn", m.OnClickOptionBtn);
        Wire("PostBtn", m.OnClickPostBtn);
        Wire("AchievementBtn", m.OnClickAchievementBtn);
        Wire("QuestBtn", m.OnClickQuestBtn);
        Wire("LeaderboardBtn", m.OnClickLeaderboardBtn);
        Wire("AttendBtn", m.OnClickAttendBtn);
        Wire("NoticeBtn", m.OnClickNoticeBtn);
        Wire("autoDismantleBtn", m.OnClickAutoDismantleBtn);
        Wire("autoHelperBtn", m.OnClickAutoHelperBtn);
        Wire("eventShopBtn", m.OnClickEventShopBtn);
        Wire("dropRateEventBtn", m.OnClickDropRateEventBtn);
        Wire("ScreenSaverBtn", m.OnClickScreenSaverBtn);
        Wire("goldBuffBtn", m.OnClickGoldBuffBtn);
        Wire("autoBuffBtn", m.OnClickAutoBuffBtn);
        Wire("GoalDiaBtn", m.OnClickGoalDiaBtn);
        Wire("hotTimeBtn", m.OnClickHotTimeBtn);
        Wire("lvUpToggleBtn", m.OnClickLvUpToggleBtn);
        Wire("normalChallengeBtn", m.OnClickNormalChallengeBtn);
        Wire("bossChallengeBtn", m.OnClickBossChallengeBtn);
        Wire("bossGiveUpBtn", m.OnClickBossGiveUpBtn);
        Wire("pvpSurrenBtn", m.OnClickPVPSurrenBtn);
        for (var i = 0; i < 5; i++)
        {
            // A copy made in each round, because the lambda would otherwise share the loop
            // variable and all five buttons would report its last value. Heroes are numbered 1 to
            // 5 here, while the arrays start at 0.
            var no = i + 1;
            Wire("HeroBtn" + no, () => m.csHeroBtns?.OnClickHeroBtn(no));
        }
    }

    private static GameObject? Find(Transform t, string name)
    {
        // Searches depth first, starting with the object itself, and returns the first match. Were
        // two objects to share a name, the one built earlier in the tree would win.
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var c in t.Children)
            if (Find(c, name) is { } f) return f;
        return null;
    }

    private static void BuildHeader(Transform r, MainLayer m)
    {
        // Centred at 1220 with a height of 120, the header covers 1160 to 1280, the top edge of
        // the reference space.
        var top = Group(r, "topObj", P(360, 1220), new Vector2(UiKit.Width, 120));
        m.topObj = top;
        var t = top.Transform;
        Pic(t, "HeaderBand", new Vector2(UiKit.Width, 120), Vector2.Zero, null, HeaderBand);

        var godRing = Pic(t, "GodRing", new Vector2(100, 100), new Vector2(-300, 0), CircleShape, UiKit.PanelEdge);
        var god = Pic(t, "godIconThumb", new Vector2(92, 92), new Vector2(-300, 0), CircleShape, Color.White);
        // The portrait is both picture and button, so it has to take touches itself.
        god.RaycastTarget = true;
        Btn(god.GameObject, () => { });
        m.godIconThumb = god;
        _ = godRing;

        m.nicknameText = Txt(t, "nicknameText", "", new Vector2(260, 36), new Vector2(-110, 22), 28, UiKit.TitleColor, TextAnchor.MiddleLeft);
        // Every tab screen's panel reaches 1180, 40 under the header's centre: the rows and counters stay above it.
        var guild = Group(t, "guildFrame", new Vector2(-110, -20), new Vector2(260, 36));
        m.guildFrame = guild;
        m.guildMarkImg = Pic(guild.Transform, "guildMarkImg", new Vector2(32, 32), new Vector2(-114, 0), null);
        m.guildNameText = Txt(guild.Transform, "guildNameText", "", new Vector2(220, 30), new Vector2(16, 0), 22, Caption, TextAnchor.MiddleLeft);
        // Shown by the guild update once the player has a guild; until then its mark would be an empty square.
        guild.SetActive(false);

        (RectTransform rt, Label text) Counter(string name, string icon, float y)
        {
            // The icon covers -106 to -70 and the text starts at -64, so they do not meet. The
            // number is right-aligned and grows to the left as it gets longer.
            var pill = Pic(t, name + "Frame", new Vector2(220, 42), new Vector2(232, y), Art("frame_coin_number_bg") ?? Pill,
                Art("frame_coin_number_bg") == null ? new Color(0, 0, 0, 0.45f) : Color.White);
            Pic(pill.Transform, name + "Icon", new Vector2(36, 36), new Vector2(-88, 0), Art(icon));
            var text = Txt(pill.Transform, name + "Text", "0", new Vector2(160, 38), new Vector2(16, 0), 26, UiKit.TextColor, TextAnchor.MiddleRight);
            return ((RectTransform)pill.Transform, text);
        }
        (m.goldRectTr, m.goldText) = Counter("gold", "icon_gold", 34);
        m.goldText.Name = "goldText";
        (m.diaRectTr, m.diaText) = Counter("dia", "icon_dia", -13);
        m.diaText.Name = "diaText";
    }

    private static void BuildWaveHeader(Transform r, MainLayer m)
    {
        // Covers 1040 to 1160, right below the header. The pvp header is built at the same place
        // and hidden, so only one of the two should be active at a time.
        var frame = Group(r, "waveFrame", P(360, 1100), new Vector2(UiKit.Width, 120));
        m.waveFrame = frame;
        var t = frame.Transform;
        m.waveTitleRibbon = Pic(t, "waveTitleRibbon", new Vector2(360, 44), new Vector2(0, 38), Pill, StaticSet.UI_COLOR_2);
        m.waveTitleText = Txt(m.waveTitleRibbon.Transform, "waveTitleText", "", new Vector2(340, 40), Vector2.Zero, 28, GameArt.Ink);
        m.waveText = Txt(t, "waveText", "1", new Vector2(200, 48), new Vector2(0, -6), 40, Color.White);
        m.monsterAtkText = Txt(t, "monsterAtkText", "", new Vector2(260, 28), new Vector2(0, -40), 22, Caption);
        // All six attribute icons lie on the same spot and start hidden, so showing one means
        // hiding the one before it.
        for (var i = 0; i < 6; i++)
        {
            var icon = Pic(t, "attrObj" + i, new Vector2(48, 48), new Vector2(-220, 38), Art("icon_attr_" + i) ?? CircleShape);
            icon.GameObject.SetActive(false);
            m.attrObj[i] = icon.GameObject;
        }
        m.bonusWaveText = Txt(t, "bonusWaveText", "BONUS", new Vector2(110, 30), new Vector2(230, 38), 22, UiKit.TitleColor);
        m.bonusWaveText.GameObject.SetActive(false);

        // The three mode buttons share one place as well and start hidden. The active object, not
        // the button, is handed to the layer, which decides which of them is seen.
        GameObject ModeBtn(string name, string caption, string face, float y)
        {
            var (b, _, _) = Face(t, name, caption, new Vector2(140, 56), new Vector2(280, y), face, 22);
            b.GameObject.SetActive(false);
            return b.GameObject;
        }
        m.normalChallengeBtn = ModeBtn("normalChallengeBtn", "NORMAL", "button_blue", -20);
        m.bossChallengeBtn = ModeBtn("bossChallengeBtn", "BOSS", "button_red", -20);
        m.bossGiveUpBtn = ModeBtn("bossGiveUpBtn", "GIVE UP", "button_gray", -20);

        // The gauges hang on the screen root and not on waveFrame, so hiding that frame leaves
        // them visible; each has its own frame field for that. At 1.6 times its size the upper one
        // ends at 982.4 and the lower one starts at 979.6, which leaves a narrow gap.
        var hp = Gauge(r, "hpGage", MainLayer.HpGageWidth, P(360, 1000), "gauge_fill_red");
        (m.hpGageFrame, m.hpGageTr, m.hpGageText) = hp;
        var time = Gauge(r, "timeGage", MainLayer.TimeGageWidth, P(360, 962), "gauge_fill_blue");
        (m.timeGageFrame, m.timeGageTr, m.timeGageText) = time;

        var maint = Txt(r, "maintenanceText", "MAINTENANCE", new Vector2(400, 28), P(360, 925), 22, Badge);
        // An empty text, or the key handed back unchanged, counts as no translation, and the
        // English words are used in its place.
        maint.Text = VQ_Lang.GetText("uiMaintenance") is { Length: > 0 } s && s != "uiMaintenance" ? s : "SERVER MAINTENANCE SOON";
        maint.GameObject.SetActive(false);
        m.maintenanceText = maint;
    }

    private static void BuildPvpHeader(Transform r, MainLayer m)
    {
        var frame = Group(r, "pvpFrame", P(360, 1100), new Vector2(UiKit.Width, 120));
        m.pvpFrame = frame;
        var t = frame.Transform;
        Pic(t, "pvpBand", new Vector2(UiKit.Width, 120), Vector2.Zero, null, HeaderBand);
        // Builds one half of the header. The sign of x mirrors it: the enemy's icon ends up at 310
        // and the player's at -310, both on the outer side, with the tier icons at 260 and -260.
        void Side(bool enemy)
        {
            var x = enemy ? 190f : -190f;
            var p = enemy ? "enemy" : "my";
            var icon = Pic(t, p + "GodIcon", new Vector2(64, 64), new Vector2(x + (enemy ? 120 : -120), 10), CircleShape);
            var tier = Pic(t, p + "TierIcon", new Vector2(36, 36), new Vector2(x + (enemy ? 70 : -70), 30), null);
            var nick = Txt(t, p + "NickText", "", new Vector2(200, 30), new Vector2(x, 30), 22);
            var score = Txt(t, p + "ScoreText", "0", new Vector2(200, 26), new Vector2(x, 0), 18, Caption);
            var g = Gauge(t, p + "HpGage", MainLayer.HpGageWidth, new Vector2(x, -36), "gauge_fill_red");
            // Replaces the 1.6 set by Gauge, since two gauges have to fit next to each other here.
            g.frame.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
            if (enemy)
            {
                m.enemyGodIcon = icon; m.enemyTierIcon = tier; m.enemyNickText = nick; m.enemyScoreText = score;
                (m.enemyHpGageFrame, m.enemyHpGageTr, m.enemyHpGageText) = g;
            }
            else
            {
                m.myGodIcon = icon; m.myTierIcon = tier; m.myNickText = nick; m.myScoreText = score;
                (m.myHpGageFrame, m.myHpGageTr, m.myHpGageText) = g;
            }
        }
        Side(true);
        Side(false);
        m.pvpTimeText = Txt(t, "pvpTimeText", "", new Vector2(100, 40), new Vector2(0, 20), 28, UiKit.TitleColor);
        var (surren, _, label) = Face(t, "pvpSurrenBtn", "", new Vector2(110, 44), new Vector2(0, -30), "button_gray", 18);
        m.pvpSurrenText = label;
        _ = surren;
        // Hidden from the start, so the wave header at the same place is what shows first.
        frame.SetActive(false);
    }

    /// <summary>A menu button's caption on a dark plate, so that it reads over the bright field.</summary>
    /// <summary>
    /// A menu button's caption on a dark plate, so that it reads over the bright field. The texts that
    /// stand in its place while a boost runs or cools (<see cref="CaptionText"/>) share the plate.
    /// </summary>
    private static Label MenuCaption(Transform parent, string name, string text, Vector2 pos)
    {
        // Made before the label, so it lies under the text.
        Pic(parent, name + "Plate", new Vector2(108, 28), pos, Rounded, new Color(0f, 0f, 0f, 0.5f));
        return CaptionText(parent, name, text, pos);
    }

    private static Label CaptionText(Transform parent, string name, string text, Vector2 pos) =>
        Txt(parent, name, text, new Vector2(110, 28), pos, 21, Caption);

    private static GameObject IconButton(Transform parent, string name, string icon, string caption, Vector2 pos, out Label captionText)
    {
        // The icon reaches from 36 down to -36 and its caption to -60, 96 in all. At the scale of
        // 0.8 that most callers set, this is 76.8, which just fits the spacing of 78 in the left
        // column.
        var go = Group(parent, name, pos, new Vector2(72, 72));
        var face = go.AddComponent<Image>();
        face.Sprite = Art(icon) ?? Rounded;
        face.Color = Art(icon) == null ? UiKit.PanelColor : Color.White;
        // The empty handler stands in until WireButtons adds the real one under the same object
        // name.
        Btn(go, () => { });
        captionText = MenuCaption(go.Transform, name + "Caption", caption, new Vector2(0, -46));
        return go;
    }

    private static void BuildLeft(Transform r, MainLayer m)
    {
        var left = Group(r, "leftObj", P(50, 775), new Vector2(100, 510));
        m.leftObj = left;
        var t = left.Transform;
        (string name, string icon, string caption, Action<GameObject>? badge)[] items =
        [
            ("PostBtn", "icon_menu_post", VQ_Lang.GetText("uiMenuPost"), go => m.postBadge = BadgeDot(go.Transform, "postBadge", new Vector2(30, 30))),
            ("QuestBtn", "icon_menu_quest", VQ_Lang.GetText("uiMenuQuest"), go => m.questBadge = BadgeDot(go.Transform, "questBadge", new Vector2(30, 30))),
            ("AchievementBtn", "icon_menu_achievement", VQ_Lang.GetText("uiMenuAchievement"), go => m.achieveBadge = BadgeDot(go.Transform, "achieveBadge", new Vector2(30, 30))),
            ("AttendBtn", "icon_menu_attend", VQ_Lang.GetText("uiMenuAttend"), null),
            ("NoticeBtn", "icon_menu_notice", VQ_Lang.GetText("uiMenuNotice"), go => m.noticeBadge = BadgeDot(go.Transform, "noticeBadge", new Vector2(30, 30))),
            ("LeaderboardBtn", "icon_menu_rank", VQ_Lang.GetText("uiMenuRank"), null),
            ("OptionBtn", "icon_menu_option", VQ_Lang.GetText("uiMenuOption"), null),
        ];
        // The seven buttons run from y 230 down to -238 inside the group, which is 1005 to 537 on
        // the screen.
        for (var i = 0; i < items.Length; i++)
        {
            // 78 apart: a caption ends above the next icon, which would otherwise be drawn over it.
            var go = IconButton(t, items[i].name, items[i].icon, items[i].caption, new Vector2(0, 230 - i * 78), out _);
            go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            // Each badge callback makes the dot on its button and stores it in the layer; entries
            // with null have none. It runs after the button is scaled, and the dot shrinks with it
            // as a child.
            items[i].badge?.Invoke(go);
        }
    }

    private static void BuildRight(Transform r, MainLayer m)
    {
        var right = Group(r, "rightObj", P(668, 775), new Vector2(100, 510));
        m.rightObj = right;
        var t = right.Transform;
        const float step = 68f;
        // Runs down the column, each block subtracting its own height: 226 for gold, then 152, 82,
        // 14, -38, -106 and -174 for the screen saver button. Changing one distance moves
        // everything below it.
        var y = 226f;

        // double gold; its pulsing glow sits behind the button
        m.goldIconBg = Pic(t, "goldIconBg", new Vector2(76, 76), new Vector2(0, y), CircleShape, new Color(1f, 0.85f, 0.3f, 0.55f));
        // Built before the button so that it lies behind it, and hidden until the layer turns it
        // on.
        m.goldIconBg.GameObject.SetActive(false);
        var gold = IconButton(t, "goldBuffBtn", "icon_menu_goldbuff", "", new Vector2(0, y), out var goldCaption);
        m.goldBuffBtn = gold.GetComponent<Button>();
        // The off, on and cooling panels are alternatives for one button. Off and on sit at y -46,
        // exactly over the caption plate, whose own text was left empty for them.
        m.goldBuffOffPanel = Group(gold.Transform, "goldBuffOffPanel", new Vector2(0, -46), new Vector2(110, 22));
        CaptionText(m.goldBuffOffPanel.Transform, "goldBuffOffText", VQ_Lang.GetText("uiMenuGoldBuff"), Vector2.Zero);
        m.goldBuffOnPanel = Group(gold.Transform, "goldBuffOnPanel", new Vector2(0, -46), new Vector2(110, 22));
        m.goldBuffTimeText = Txt(m.goldBuffOnPanel.Transform, "goldBuffTimeText", "", new Vector2(110, 28), Vector2.Zero, 21, UiKit.TitleColor);
        // Placed relative to the on panel at -46, so 70 puts it at 24, on the upper left part of
        // the icon. As a child of that panel it comes and goes with the remaining time.
        m.goldDoubleText = Txt(m.goldBuffOnPanel.Transform, "goldDoubleText", "x2", new Vector2(50, 28), new Vector2(-34, 70), 28, UiKit.TitleColor);
        // As large as the icon and centred on it, so the dark cover dims the picture and the text
        // stands in its middle.
        m.goldBuffCoolPanel = Group(gold.Transform, "goldBuffCoolPanel", Vector2.Zero, new Vector2(72, 72));
        Pic(m.goldBuffCoolPanel.Transform, "goldBuffCover", new Vector2(72, 72), Vector2.Zero, Rounded, Cover);
        m.goldBuffCoolText = CaptionText(m.goldBuffCoolPanel.Transform, "goldBuffCoolText", "", Vector2.Zero);
        _ = goldCaption;
        gold.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        y -= step + 6;

        var auto = IconButton(t, "autoBuffBtn", "icon_menu_autobuff", "", new Vector2(0, y), out _);
        m.autoBuffBtn = auto.GetComponent<Button>();
        // Same three panels as for the gold button, so a change to how states are shown there
        // probably belongs here as well.
        m.autoBuffOffPanel = Group(auto.Transform, "autoBuffOffPanel", new Vector2(0, -46), new Vector2(110, 22));
        CaptionText(m.autoBuffOffPanel.Transform, "autoBuffOffText", VQ_Lang.GetText("uiMenuAutoBuff"), Vector2.Zero);
        m.autoBuffOnPanel = Group(auto.Transform, "autoBuffOnPanel", new Vector2(0, -46), new Vector2(110, 22));
        m.autoBuffTimeText = Txt(m.autoBuffOnPanel.Transform, "autoBuffTimeText", "", new Vector2(110, 28), Vector2.Zero, 21, UiKit.TitleColor);
        m.autoText = Txt(m.autoBuffOnPanel.Transform, "autoText", VQ_Lang.GetText("uiMenuAutoBuff"), new Vector2(70, 22), new Vector2(0, 68), 18, UiKit.TitleColor);
        m.autoBuffCoolPanel = Group(auto.Transform, "autoBuffCoolPanel", Vector2.Zero, new Vector2(72, 72));
        Pic(m.autoBuffCoolPanel.Transform, "autoBuffCover", new Vector2(72, 72), Vector2.Zero, Rounded, Cover);
        m.autoCoolText = CaptionText(m.autoBuffCoolPanel.Transform, "autoCoolText", "", Vector2.Zero);
        auto.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        y -= step + 2;

        var (goal, _, goalLabel) = Face(t, "GoalDiaBtn", "", new Vector2(96, 52), new Vector2(0, y), "button_blue", 18);
        m.GoalDiaBtn = goal.Transform;
        m.GoalDiaButton = goal;
        goalLabel.Name = "GoalDiaText";
        // The label may need more than one line in a face only 96 wide, so the wrapping that is
        // normally off is turned on.
        goalLabel.Wrap = true;
        m.GoalDiaText = goalLabel;
        y -= step;

        var hot = Group(t, "hotTimeBtn", new Vector2(0, y), new Vector2(96, 40));
        var hotFace = hot.AddComponent<Image>();
        hotFace.Sprite = Pill;
        hotFace.Color = new Color(0.85f, 0.30f, 0.25f, 1f);
        Btn(hot, () => { });
        m.hotTimeBtn = hot;
        m.hotTimeText = Txt(hot.Transform, "hotTimeText", "", new Vector2(96, 36), Vector2.Zero, 18);
        // Hidden at first, but y still moves on below, so the buttons underneath keep their places
        // whether this one is seen or not.
        hot.SetActive(false);
        y -= step - 16;

        var ham = IconButton(t, "autoDismantleBtn", "icon_hammer", "", new Vector2(0, y), out var hamCaption);
        // The layer gets the button's image here, not the object, together with the caption label,
        // which starts empty.
        m.autoDismantleBtn = ham.GetComponent<Image>();
        hamCaption.Name = "autoDismantleText";
        m.autoDismantleText = hamCaption;
        ham.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        y -= step;

        var helper = IconButton(t, "autoHelperBtn", "icon_menu_autohelper", VQ_Lang.GetText("uiMenuAutoHelper"), new Vector2(0, y), out _);
        helper.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        m.autoHelperBtn = helper;
        y -= step;

        var saver = IconButton(t, "ScreenSaverBtn", "icon_menu_screensaver", VQ_Lang.GetText("uiMenuScreenSaver"), new Vector2(0, y), out _);
        saver.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        y -= step;

        // The two event buttons stand in a second column 80 to the left and have fixed heights, so
        // they take no part in the running y.
        var shop = IconButton(t, "eventShopBtn", "icon_menu_eventshop", "EVENT", new Vector2(-80, 220), out _);
        shop.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        m.eventShopBtn = shop;
        var drop = IconButton(t, "dropRateEventBtn", "icon_menu_droprate", "DROP UP", new Vector2(-80, 150), out _);
        drop.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        m.dropRateEventBtn = drop;
    }

    private static void BuildBanners(Transform r, MainLayer m)
    {
        // Above the hero where it stands, below the gauges and the new-record line.
        var w2 = Txt(r, "waveText2", "", new Vector2(400, 110), P(360, 825), 40, Color.White);
        w2.Wrap = true;
        m.waveText2 = w2;
        m.waveText2RectTr = (RectTransform)w2.Transform;
        // This banner and the clear text below share the same centre, and both start hidden.
        w2.GameObject.SetActive(false);

        var clear = Txt(r, "clearText", "CLEAR", new Vector2(400, 70), P(360, 825), 40, UiKit.TitleColor);
        m.clearTextRectTr = (RectTransform)clear.Transform;
        clear.GameObject.SetActive(false);

        m.newRecordText = Txt(r, "newRecordText", "", new Vector2(400, 40), P(360, 895), 28, UiKit.TitleColor);
        // Made invisible through alpha and left active, so showing it is a matter of fading it in.
        MainLayer.SetAlpha(m.newRecordText, 0f);

        m.serverTimeText = Txt(r, "serverTimeText", "", new Vector2(220, 44), P(210, 505), 18, Caption, TextAnchor.MiddleLeft);
        // The box is 44 high for a font of 18, which leaves room for two lines.
        m.serverTimeText.Wrap = true;

        // Lies at the same height as the new-record line. It starts empty and so shows nothing
        // until a text is set.
        m.dragonRaidFactorText = Txt(r, "dragonRaidFactorText", "", new Vector2(300, 28), P(360, 895), 22, UiKit.TitleColor);
        m.weekEventText = Txt(r, "weekEventText", "", new Vector2(300, 26), P(360, 870), 18, UiKit.TitleColor);

        m.autoLevelUpText = Txt(r, "autoLevelUpText", "AUTO LV UP", new Vector2(200, 26), P(130, 465), 18, UiKit.TitleColor, TextAnchor.MiddleLeft);
        m.autoLevelUpText.GameObject.SetActive(false);
        var tryObj = Txt(r, "autoTryObj", "AUTO TRY", new Vector2(200, 26), P(130, 430), 18, new Color(0.5f, 0.9f, 1f, 1f), TextAnchor.MiddleLeft);
        m.autoTryObj = tryObj.GameObject;
        tryObj.GameObject.SetActive(false);
    }

    private static void BuildGodSkills(Transform r, MainLayer m)
    {
        // Spans 360 to 700 across. The three buttons are 96 wide and 110 apart, which leaves gaps
        // of 14.
        var frame = Group(r, "godSkillFrame", P(530, 440), new Vector2(340, 100));
        m.godSkillFrame = frame;
        var collider = Group(frame.Transform, "godSkillCollider", Vector2.Zero, new Vector2(340, 100));
        m.godSkillCollider = collider;
        for (var i = 0; i < 3; i++)
        {
            var go = Group(frame.Transform, "godBtnObj" + i, new Vector2(-110 + i * 110, 0), new Vector2(96, 96));
            var thumb = Pic(go.Transform, "thumbImg", new Vector2(96, 96), Vector2.Zero, CircleShape, new Color(0.35f, 0.30f, 0.55f, 1f));
            // The wipe and the blind have the skill picture's own rounded outline, so no corner shows past it.
            var cover = Pic(go.Transform, "coolTimeCover", new Vector2(96, 96), Vector2.Zero, Art("skill_cover") ?? CircleShape, Cover);
            // The wipe is a radial fill over the picture: amount 0 shows nothing of the cover and
            // 1 darkens all of it, so a button starts without a running cooldown.
            cover.Type = ImageType.Filled;
            cover.FillMethod = FillMethod.Radial360;
            cover.FillAmount = 0f;
            var blind = Pic(go.Transform, "blindImg", new Vector2(96, 96), Vector2.Zero, Art("skill_cover") ?? CircleShape, Cover);
            var cool = Txt(go.Transform, "coolTimeText", "", new Vector2(96, 40), Vector2.Zero, 28);
            var ready = Txt(go.Transform, "readyText", VQ_Lang.GetText("uiSkillReady"), new Vector2(96, 24), new Vector2(0, 20), 18, UiKit.TitleColor);
            // Alpha 0 and not inactive, so the ready text can be faded in when it is needed.
            MainLayer.SetAlpha(ready, 0f);
            var lv = Txt(go.Transform, "lvText", "", new Vector2(96, 24), new Vector2(0, -36), 18);
            m.godBtnObj[i] = go;
            // The parts are handed over in the initializer, so the component has all its
            // references before it is attached.
            go.AddComponent(new GodSkillButton { thumbImg = thumb, blindImg = blind, lvText = lv, readyText = ready, coolTimeText = cool, coolTimeCover = cover });
        }
    }

    private static void BuildHeroRow(Transform r, MainLayer m)
    {
        // The three rows meet without overlapping: level-up buttons at 120 to 200, portraits at
        // 200 to 330 and hero skills at 330 to 390.
        var row = Group(r, "csHeroBtns", P(360, 265), new Vector2(UiKit.Width, 130));
        var hb = new HeroBtns { csMainLayer = m };
        var lvRow = Group(r, "LvUpRow", P(360, 160), new Vector2(UiKit.Width, 80));
        var skillRow = Group(r, "HeroSkillRow", P(360, 360), new Vector2(UiKit.Width, 60));
        for (var i = 0; i < 5; i++)
        {
            // Five columns from -300 to 180; the sixth place, at 300, is left for the toggle and
            // the button that levels all heroes.
            var x = -300 + 120 * i;
            var slot = Group(row.Transform, "HeroBtn" + (i + 1), new Vector2(x, 0), new Vector2(110, 110));
            // The ring is larger than the portrait, 112 against 96, and built before it, so only
            // its rim shows around the picture.
            var sel = Pic(slot.Transform, "selectedImg" + i, new Vector2(112, 112), Vector2.Zero, RingShape, Ring);
            sel.GameObject.SetActive(false);
            hb.selectedImg[i] = sel;
            var thumb = Pic(slot.Transform, "heroThumImg" + i, new Vector2(96, 96), Vector2.Zero,
                VQ_Res.Instance?.GetHeroThumSprite(i + 1) ?? CircleShape, Color.White);
            // The slot that carries the Button has no picture of its own, so the portrait has to
            // take the touches for it.
            thumb.RaycastTarget = true;
            hb.heroThumImg[i] = thumb;
            Btn(slot, () => { });
            var blind = Pic(slot.Transform, "thumBlindImg" + i, new Vector2(96, 96), Vector2.Zero, CircleShape, new Color(0.08f, 0.09f, 0.12f, 0.9f));
            // The question mark is a child of the blind, so hiding the blind uncovers the hero in
            // one step.
            Txt(blind.Transform, "Lock" + i, "?", new Vector2(60, 60), Vector2.Zero, 40, UiKit.CancelColor);
            hb.thumBlindImg[i] = blind;
            var lvText = Txt(slot.Transform, "curLvText" + i, "", new Vector2(110, 26), new Vector2(0, -52), 22, Color.White);
            lvText.GameObject.SetActive(false);
            hb.curLvText[i] = lvText;

            hb.csLvUp[i] = LvUpButton(lvRow.Transform, "LvUpBtn" + (i + 1), new Vector2(x, 0), hb, false, out _);

            var panel = Group(skillRow.Transform, "csHeroSkillUI" + i, new Vector2(x, 0), new Vector2(110, 56));
            var ui = new HeroSkillUI();
            for (var k = 0; k < 2; k++)
            {
                // Two icons of 48 at -26 and 26 leave a gap of 4 and fit the panel's width of 110.
                var sx = k == 0 ? -26 : 26;
                var icon = Pic(panel.Transform, "heroSkill" + k, new Vector2(48, 48), new Vector2(sx, 0), CircleShape, new Color(0.45f, 0.40f, 0.65f, 1f));
                var cover = Pic(panel.Transform, "heroSkillCoolTimeCover" + k, new Vector2(48, 48), new Vector2(sx, 0), Art("skill_cover") ?? CircleShape, Cover);
                cover.Type = ImageType.Filled;
                cover.FillMethod = FillMethod.Radial360;
                cover.FillAmount = 0f;
                var sblind = Pic(panel.Transform, "heroSkillBlind" + k, new Vector2(48, 48), new Vector2(sx, 0), Art("skill_cover") ?? CircleShape, new Color(0.1f, 0.1f, 0.12f, 0.75f));
                var text = Txt(panel.Transform, "heroSkillCoolTimeText" + k, "", new Vector2(48, 24), new Vector2(sx, 0), 18);
                ui.heroSkill[k] = icon; ui.heroSkillCoolTimeCover[k] = cover; ui.heroSkillBlind[k] = sblind; ui.heroSkillCoolTimeText[k] = text;
            }
            // Attached only after both skill places are filled, as the arrays are written in the
            // loop above.
            panel.AddComponent(ui);
            m.csHeroSkillUI[i] = ui;
        }
        row.AddComponent(hb);
        m.csHeroBtns = hb;

        var (toggle, toggleImg, toggleLabel) = Face(row.Transform, "lvUpToggleBtn", "LV +1", new Vector2(96, 56), new Vector2(300, 0), "button_blue", 22);
        _ = toggle;
        m.lvUpToggleBtn = toggleImg;
        toggleLabel.Name = "lvUpToggleText";
        m.lvUpToggleText = toggleLabel;

        var all = LvUpButton(lvRow.Transform, "AllUpBtn", new Vector2(300, 0), hb, true, out var allGo);
        m.csAllLvUp = all;
        m.AllUpBtn = allGo;
        // The single level-up buttons start hidden. The button for all heroes is not in csLvUp, so
        // it stays active.
        foreach (var b in hb.csLvUp) if (b != null) b.GameObject.SetActive(false);
    }

    private static LvUp LvUpButton(Transform parent, string name, Vector2 pos, HeroBtns hb, bool isAll, out GameObject go)
    {
        // A single button is 112 wide in columns 120 apart; the one for all heroes matches the 96
        // of the toggle above it.
        go = Group(parent, name, pos, new Vector2(isAll ? 96 : 112, 70));
        var face = go.AddComponent<Image>();
        face.Sprite = Art("button_gray") ?? Rounded;
        face.Color = Art("button_gray") == null ? UiKit.CancelColor : Color.White;
        var effect = Pic(go.Transform, "effectImg", new Vector2(isAll ? 96 : 112, 70), Vector2.Zero, Rounded, Color.White);
        // The flash lies over the face but under the texts, which are made after it, and stays
        // invisible until its alpha is raised.
        MainLayer.SetAlpha(effect, 0f);
        var label = Txt(go.Transform, "lvUpText", VQ_Lang.GetText(isAll ? "uiLvUpAll" : "uiLvUpOne"), new Vector2(110, 26), new Vector2(0, 14), 22, GameArt.Ink);
        if (isAll) label.Name = "AllText";
        var icon = Pic(go.Transform, "goldIcon", new Vector2(24, 24), new Vector2(-30, -14), Art("icon_gold"));
        var cost = Txt(go.Transform, "needGoldText", "0", new Vector2(80, 26), new Vector2(12, -14), 22, Color.White);
        GameObject? marker = null;
        // Only the single buttons get the "30!" mark, so LvUp30 is null on the button for all
        // heroes.
        if (!isAll)
        {
            var m30 = Txt(go.Transform, "LvUp30", "30!", new Vector2(60, 22), new Vector2(36, 36), 18, UiKit.TitleColor);
            m30.GameObject.SetActive(false);
            m30.GameObject.AddComponent<LvUpEffect>();
            marker = m30.GameObject;
        }
        go.AddComponent<Button>();
        go.AddComponent<UIBtnAction>();
        // For the button that levels all heroes, lvUpText is null as well, so code in LvUp has to
        // allow for both being missing.
        var lv = new LvUp
        {
            needGoldText = cost, lvUpText = isAll ? null : label.GameObject, goldIcon = icon, btnImg = face, csHeroBtns = hb,
            LvUp30 = marker, effectImg = effect, isAll = isAll,
        };
        go.AddComponent(lv);
        return lv;
    }

    // ---- the tab bar -------------------------------------------------------------------------------

    public static UIBtnLayer BuildTabBar(int sortingOrder)
    {
        var root = UiKit.ScreenRoot("UIBtnLayer", null, sortingOrder);
        var h = ScreenTemplates.TabBarHeight;
        // The bar's centre is half its height above the lower edge, so it sits flush with the
        // bottom of the screen.
        var bar = UiKit.Panel(root.Transform, "TabBar", new Vector2(UiKit.Width, h), new Vector2(0, -UiKit.Height / 2 + h / 2), UiKit.PanelColor);
        // Names, icons and the arrays of the tab layer share one order, so a tab can only be moved
        // by changing all of them together.
        string[] names = [.. new[] { "uiTabGod", "uiTabHero", "uiTabInven", "uiTabBattle", "uiTabGuild", "uiTabShop" }.Select(VQ_Lang.GetText)];
        string[] icons = ["icon_tab_god", "icon_tab_hero", "icon_tab_inven", "icon_tab_battle", "icon_tab_guild", "icon_tab_shop"];
        var tab = new UIBtnLayer { rectTr = (RectTransform)root.Transform };
        const float w = UiKit.Width / 6;
        for (var i = 0; i < 6; i++)
        {
            // With a width of 720 each tab gets 120, and the centres run from -300 to 300. The
            // button is 6 narrower than its share, which leaves a gap between neighbours.
            var go = Group(bar.Transform, "TabBtn" + (i + 1), new Vector2(-UiKit.Width / 2 + w * (i + 0.5f), 0), new Vector2(w - 6, h - 12));
            var face = go.AddComponent<Image>();
            face.Sprite = Rounded;
            face.Color = UiKit.Backdrop;
            var b = go.AddComponent<Button>();
            go.AddComponent<UIBtnAction>();
            // Each handler needs its own copy of the number. Tabs are counted from 1 in
            // OnClickUIBtn but stored from 0 in the arrays.
            var index = i + 1;
            b.OnClick += () => tab.OnClickUIBtn(index);
            tab.btn[i] = b;
            Pic(go.Transform, "icon" + (i + 1), new Vector2(58, 58), new Vector2(0, 14), Art(icons[i]), new Color(0.75f, 0.77f, 0.82f, 1f));
            // The bright icon is slightly larger and lies over the dim one, which stays in place,
            // so switching it off is enough to return to the dim look.
            var on = Pic(go.Transform, "iconOn" + (i + 1), new Vector2(64, 64), new Vector2(0, 14), Art(icons[i]), Color.White);
            var tint = Pic(on.Transform, "iconOnGlow", new Vector2(72, 72), Vector2.Zero, CircleShape, new Color(1f, 0.86f, 0.55f, 0.25f));
            tint.Transform.SetSiblingIndex(0);
            tab.iconOn[i] = on;
            // Half its height of 4 is taken off, so the line lies just inside the button's upper
            // edge.
            tab.lineOn[i] = Pic(go.Transform, "lineOn" + (i + 1), new Vector2(w - 10, 4), new Vector2(0, (h - 12) / 2 - 2), null, UiKit.TitleColor);
            Txt(go.Transform, "TabText" + (i + 1), names[i], new Vector2(w, 24), new Vector2(0, -34), 18, Caption);
            // Unlike BadgeDot, this leaves the dot active and hands over the image, not the
            // object.
            tab.badges[i] = Pic(go.Transform, "badge" + (i + 1), new Vector2(18, 18), new Vector2(w / 2 - 18, (h - 12) / 2 - 14), CircleShape, Badge);
        }
        root.AddComponent(tab);
        return tab;
    }

    // ---- the comeback screen -----------------------------------------------------------------------

    public static GameObject BuildComeback(Transform? parent)
    {
        var root = UiKit.ScreenRoot(nameof(UIName.ComebackGoldLayer), parent);
        UiKit.FullImage(root.Transform, "Blind", new Color(0, 0, 0, 0.6f));
        var frame = UiKit.Panel(root.Transform, "Frame", new Vector2(560, 520), Vector2.Zero, UiKit.PanelColor);
        // The panel is built with a plain colour first; if the popup art exists it takes over, and
        // white keeps its own colours.
        if (Art("frame_popup") is { } popup) { frame.Sprite = popup; frame.Color = Color.White; }
        var t = frame.Transform;
        var c = new ComebackGoldLayer();
        c.descText = Txt(t, "descText", "", new Vector2(480, 110), new Vector2(0, 170), 22, UiKit.TextColor);
        c.descText.Wrap = true;
        c.goldSubjectText = Txt(t, "goldSubjectText", "", new Vector2(400, 32), new Vector2(0, 80), 22, UiKit.TitleColor);
        c.goldIcon = Pic(t, "goldIcon", new Vector2(48, 48), new Vector2(-80, 30), Art("icon_gold"));
        c.goldCntText = Txt(t, "goldCntText", "", new Vector2(200, 40), new Vector2(30, 30), 28, Color.White, TextAnchor.MiddleLeft);
        c.epSubjectText = Txt(t, "epSubjectText", "", new Vector2(400, 32), new Vector2(0, -40), 22, UiKit.TitleColor);
        c.EPCntText = Txt(t, "EPCntText", "", new Vector2(200, 40), new Vector2(0, -86), 28, Color.White);
        var (btn, _, label) = Face(t, "confirmBtn", "", new Vector2(240, 76), new Vector2(0, -190), "button_yellow", 28);
        c.confirmBtn = btn;
        c.confirmText = label;
        // The texts, icon and button are already stored in the layer at this point, so it is
        // complete when it joins the object.
        root.AddComponent(c);
        // Connected directly and not through WireButtons, which serves only the main screen.
        btn.OnClick += c.OnClickConfirmBtn;
        var action = new UIAction();
        // Only the frame is scaled, in 0.25 s on the way in and 0.15 s on the way out; the dark
        // cover behind it is not part of the animation.
        action.actDataList.Add(new ActionData { Transform = frame.Transform, Type = ActionType.Scale, InActTime = 0.25f, OutActTime = 0.15f, IsEnableCallback = true, IsDisableCallback = true });
        root.AddComponent(action);
        return root;
    }
}
