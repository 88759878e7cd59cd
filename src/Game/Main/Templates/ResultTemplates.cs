/*
 * Builds the reward overlay in code and hands back its component, ready for use. Build puts the
 * cover, the point icons, the awakened-item frame, the cards and the tokens on one root, passes
 * them to a ResultLayer, subscribes the two buttons and then calls Init. Several of these parts
 * share the same place, so showing them together would make them overlap. The card template makes
 * the starting cards and is also passed to the layer, so that cards made from it later have the
 * same structure.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Main.Templates;

/// <summary>
/// The reward overlay of the start scene: the cover, the three point icons, the awaken frame, the card
/// panel, the token panel and the two buttons. Objects carry the names of the fields they fill.
/// </summary>
public static class ResultTemplates
{
    /// <summary>The cards the overlay starts with; a longer reward makes more.</summary>
    public const int InitialCards = 10;

    /// <summary>
    /// Both card sprites are white shapes shared by the cards; the colour on screen comes from the
    /// image that shows them.
    /// </summary>
    private static readonly Sprite CardBack = new("reward_card_back", SpriteShape.RoundedRect, Color.White, 12f);
    private static readonly Sprite CardMark = new("reward_card_mark", SpriteShape.Star, Color.White);

    /// <summary>
    /// Gives null when no game host is current; the pictures are then created without a sprite.
    /// </summary>
    private static Sprite? Ui(string name) => GameHost.CurrentOrNull?.Resources.Load<Sprite>("01_UI/Images/" + name);

    private static Sprite? Token(string key) => GameHost.CurrentOrNull?.Resources.Load<Sprite>("01_UI/ThumSprite/Token/" + key);

    /// <summary>A face-down card: a dark back with a golden mark.</summary>
    public static Prefab CardPrefab { get; } = new("RewardCard", parent =>
    {
        var go = new GameObject("itemButtons", rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new Vector2(ItemScreenTemplates.SlotSize, ItemScreenTemplates.SlotSize);
        var img = go.AddComponent<Image>();
        img.Sprite = CardBack;
        img.Color = new Color(0.35f, 0.22f, 0.55f, 1f);
        UiKit.Picture(go.Transform, "cardMark", new Vector2(56, 56), Vector2.Zero, new Color(1f, 0.82f, 0.3f, 1f), CardMark);
        // Build reads this component from each card and asserts that it is there; without it the
        // card list would hold nulls.
        go.AddComponent<Button>();
        return go;
    });

    /// <summary>
    /// The label is a child of the icon, so it follows when the icon is moved. Its left-edge pivot
    /// starts the text 60 right of the icon's centre, 15 past the edge of the 90 wide icon, and a
    /// longer number grows to the right only.
    /// </summary>
    private static (RectTransform Icon, Label Text) PointIcon(Transform parent, string iconName, string textName, string sprite)
    {
        var icon = UiKit.Picture(parent, iconName, new Vector2(90, 90), new Vector2(0, 60), Color.White, Ui(sprite));
        var text = UiKit.Text(icon.Transform, textName, "0", new Vector2(260, 70), new Vector2(60, 0), 48, UiKit.TitleColor, TextAnchor.MiddleLeft);
        ((RectTransform)text.Transform).Pivot = new Vector2(0f, 0.5f);
        text.Wrap = false;
        return ((RectTransform)icon.Transform, text);
    }

    public static ResultLayer Build()
    {
        var root = UiKit.ScreenRoot("ResultLayer", null);
        var t = root.Transform;
        var blind = UiKit.FullImage(t, "blind", new Color(0f, 0f, 0f, 0.75f));
        // The three icons are all created at (0, 60). Nothing here spreads them out; the layer
        // gets their rects and can move them.
        var (eIcon, eText) = PointIcon(t, "ePointIconRectTr", "ePointText", "icon_enchant");
        var (rIcon, rText) = PointIcon(t, "rPointIconRectTr", "rPointText", "icon_rebirth");
        var (tIcon, tText) = PointIcon(t, "tPointIconRectTr", "tPointText", "icon_trans");

        // The frame and the thumbnail start without a sprite. The thumbnail, the star and the text
        // are children of the frame, so hiding or moving the frame takes them along.
        var frame = UiKit.Picture(t, "awakenItemFrameRectTr", new Vector2(ItemScreenTemplates.SlotSize, ItemScreenTemplates.SlotSize), new Vector2(0, 60), Color.White);
        var thum = UiKit.Picture(frame.Transform, "awakenItemThumImg", new Vector2(92, 92), Vector2.Zero, Color.White);
        var awakenIcon = UiKit.Picture(frame.Transform, "awakenIconRectTr", new Vector2(22, 22), new Vector2(0, -70), Color.White,
            new Sprite("awaken_mark", SpriteShape.Star, new Color(1f, 0.85f, 0.25f)));
        ((RectTransform)awakenIcon.Transform).Pivot = new Vector2(0f, 0.5f);
        var awakenText = UiKit.Text(frame.Transform, "awakenText", "", new Vector2(60, 30), new Vector2(14, -70), 26, Color.White, TextAnchor.MiddleLeft);
        ((RectTransform)awakenText.Transform).Pivot = new Vector2(0f, 0.5f);
        awakenText.Wrap = false;

        var panel = new GameObject("rewardItemsPanel", rect: true, parent: t);
        var prt = (RectTransform)panel.Transform;
        prt.Size = new Vector2(680, 600);
        prt.AnchoredPosition = new Vector2(0, 60);
        var cards = new List<Button>();
        // The number replaces the name the prefab gives, which makes itemButtons0 to itemButtons9.
        // No position is set here, so the cards are not yet laid out side by side.
        for (int i = 0; i < InitialCards; i++)
        {
            var card = CardPrefab.Create(panel.Transform);
            card.Name = "itemButtons" + i;
            cards.Add(card.GetComponent<Button>()!);
        }

        var tokens = BuildTokenPanel(t, out var gradeM, out var gradeS, out var humanCnt, out var dragonCnt, out var godCnt,
            out var humanImg, out var dragonImg, out var godImg);

        var allOpen = UiKit.MakeButton(t, "allOpenBtn", "", new Vector2(260, 80), new Vector2(0, -330), Color.White, out _);
        ItemUi.SetSprite(allOpen, "button_blue");
        // Close takes the place of "open all" (never shown together), clear of the inventory's bottom buttons under the cover.
        var close = UiKit.MakeButton(t, "closeBtn", "", new Vector2(260, 80), new Vector2(0, -330), Color.White, out _);
        ItemUi.SetSprite(close, "button_red");

        var layer = root.AddComponent(new ResultLayer
        {
            canvas = root.GetComponent<Canvas>(), blind = blind, closeBtn = close, allOpenBtn = allOpen,
            ePointIconRectTr = eIcon, ePointText = eText, rPointIconRectTr = rIcon, rPointText = rText,
            tPointIconRectTr = tIcon, tPointText = tText,
            awakenItemFrameRectTr = (RectTransform)frame.Transform, awakenItemFrameImg = frame, awakenItemThumImg = thum,
            awakenIconRectTr = (RectTransform)awakenIcon.Transform, awakenTextRectTr = (RectTransform)awakenText.Transform, awakenText = awakenText,
            rewardItemsPanel = panel, itemButtons = cards, prefItemSlot = ItemScreenTemplates.ItemSlotPrefab, prefCard = CardPrefab,
            tokenPanel = tokens, gradeMText = gradeM, gradeSText = gradeS, humanCntText = humanCnt, dragonCntText = dragonCnt,
            godCntText = godCnt, humanThumImg = humanImg, dragonThumImg = dragonImg, godCntThumImg = godImg,
        });
        close.OnClick += layer.OnClickCloseBtn;
        allOpen.OnClick += layer.OnClickAllOpenBtn;
        // Init comes last, when the layer's references are set and both buttons are wired.
        layer.Init();
        return layer;
    }

    /// <summary>Rows human, dragon, god; columns grade 1..5; dragon and god tokens start at grade 3.</summary>
    private static GameObject BuildTokenPanel(Transform parent, out Label?[] gradeM, out Label?[] gradeS,
        out Label?[] humanCnt, out Label?[] dragonCnt, out Label?[] godCnt, out Image?[] humanImg, out Image?[] dragonImg, out Image?[] godImg)
    {
        var panel = UiKit.Panel(parent, "tokenPanel", new Vector2(660, 420), Vector2.Zero, UiKit.PanelColor);
        var p = panel.Transform;
        // Index 0 is the lowest grade a kind has: the human arrays hold grades 1 to 5 at 0 to 4,
        // the dragon and god arrays hold grades 3 to 5 at 0 to 2.
        gradeM = new Label?[3];
        gradeS = new Label?[5];
        humanCnt = new Label?[5];
        dragonCnt = new Label?[3];
        godCnt = new Label?[3];
        humanImg = new Image?[5];
        dragonImg = new Image?[3];
        godImg = new Image?[3];
        // Columns are centred at x = -180, -80, 20, 120 and 220, rows at y = 90, -25 and -140. The
        // column follows the grade, not the array index, so dragon grade 3 stands under human
        // grade 3 at x = 20.
        const float colX0 = -180f, colStep = 100f, rowY0 = 90f, rowStep = 115f;
        for (int s = 0; s < 5; s++)
            gradeS[s] = UiKit.Text(p, "gradeSText" + s, "", new Vector2(100, 36), new Vector2(colX0 + s * colStep, 170), 20, UiKit.TitleColor);
        string[] kinds = ["human", "dragon", "god"];
        for (int m = 0; m < 3; m++)
        {
            float y = rowY0 - m * rowStep;
            gradeM[m] = UiKit.Text(p, "gradeMText" + m, "", new Vector2(110, 40), new Vector2(-275, y), 22, UiKit.TitleColor);
            int first = m == 0 ? 1 : 3;
            for (int lv = first; lv <= 5; lv++)
            {
                // The key ends in the grade itself (dragon_3) because it is also the sprite's
                // name, while the object names below count from 0 (dragonThumImg0).
                var key = kinds[m] + "_" + lv;
                var x = colX0 + (lv - 1) * colStep;
                // The god images fill a field called godCntThumImg, which breaks the pattern of
                // the other two kinds, so the name cannot be put together from the kind alone.
                var imgName = m == 2 ? "godCntThumImg" : kinds[m] + "ThumImg";
                // The icon covers y - 20 to y + 44 and the count y - 51 to y - 21, so they do not
                // touch. With a row step of 115 the next row's icon begins 20 below the count.
                var img = UiKit.Picture(p, imgName + (lv - first), new Vector2(64, 64), new Vector2(x, y + 12), Color.White, Token(key));
                var cnt = UiKit.Text(p, kinds[m] + "CntText" + (lv - first), "0", new Vector2(96, 30), new Vector2(x, y - 36), 22, Color.White);
                cnt.Wrap = false;
                // The subscripts take the grade offset off again: grade 5 goes to index 4 for
                // human and to index 2 for dragon and god. The default case is the god row, as m
                // stops at 2.
                switch (m)
                {
                    case 0: humanImg[lv - 1] = img; humanCnt[lv - 1] = cnt; break;
                    case 1: dragonImg[lv - 3] = img; dragonCnt[lv - 3] = cnt; break;
                    default: godImg[lv - 3] = img; godCnt[lv - 3] = cnt; break;
                }
            }
        }
        return panel.GameObject;
    }
}
