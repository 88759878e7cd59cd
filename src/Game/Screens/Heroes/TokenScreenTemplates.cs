/*
 * Builds the object trees of the token screen and the exchange dialog in code. Each method makes a
 * popup, places the widgets in its frame, then adds the layer component with its fields already
 * set, so that the layer finds its widgets from the start. Click handlers are attached last
 * because they are methods of that layer. The token buttons are the exception: TokenLayer attaches
 * theirs itself.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Framework;
using static Game.Screens.Heroes.ItemScreenTemplates;

namespace Game.Screens.Heroes;

/// <summary>The templates of the token screen and the token exchange dialog; objects carry the names of the fields they fill.</summary>
public static class TokenScreenTemplates
{
    /// <summary>
    /// Indexed by family number less one, the order TokenLayer uses for families 1, 2 and 3. The
    /// words also form the sprite keys, so changing one changes which picture is looked up.
    /// </summary>
    private static readonly string[] Families = ["human", "dragon", "god"];

    /// <summary>
    /// Lays the tokens out as a grid with a row per family and a column per grade. The arrays built
    /// here keep the index order that TokenLayer turns back into family and grade.
    /// </summary>
    public static GameObject BuildToken(Transform? parent)
    {
        var (root, blind, frame) = WidgetKit.Popup(nameof(UIName.TokenLayer), parent, new Vector2(660, 760), frameName: "frameOut");
        var f = frame.Transform;
        var title = Txt(f, "titleText", "", new Vector2(400, 60), new Vector2(0, 330), 34, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var close = WidgetKit.CloseCross(f, "TokenCloseBtn", new Vector2(290, 330));
        var gradeM = new Label?[3];
        var gradeS = new Label?[5];
        var counts = new Label?[3][];
        var buttons = new Button?[3][];
        for (int s = 0; s < 5; s++)
            gradeS[s] = Txt(f, "gradeSText" + s, "", new Vector2(105, 36), new Vector2(-175 + s * 110, 260), 20, TextAnchor.MiddleCenter, UiKit.TitleColor);
        for (int m = 0; m < 3; m++)
        {
            // Rows sit 150 apart, at y 170, 20 and -130.
            float y = 170 - m * 150;
            gradeM[m] = Txt(f, "gradeMText" + m, "", new Vector2(100, 40), new Vector2(-275, y), 24, TextAnchor.MiddleCenter, UiKit.TitleColor);
            // The first row runs over grades 1 to 5 and the other two over 3 to 5, giving 5 + 3 +
            // 3 = 11 buttons. These starts and lengths must match the offsets and array sizes in
            // TokenLayer.
            int first = m == 0 ? 1 : 3;
            int n = m == 0 ? 5 : 3;
            counts[m] = new Label?[n];
            buttons[m] = new Button?[n];
            for (int k = 0; k < n; k++)
            {
                // Here s is the grade itself, counted from 1, whereas k is the place in the array.
                // For the second row k = 0 gives s = 3 and the key "dragon_3".
                int s = first + k;
                var key = Families[m] + "_" + s;
                // The column comes from the grade and not from k, so a row that starts at grade 3
                // begins under the third heading: -175 + 2 * 110 = 45, the x of gradeSText2.
                var b = UiKit.MakeButton(f, "tokenBtn_" + key, "", new Vector2(100, 130), new Vector2(-175 + (s - 1) * 110, y), new Color(0.26f, 0.28f, 0.36f), out var lbl);
                // The button's own caption is hidden, as the picture and the count below it take
                // its place.
                lbl.GameObject.SetActive(false);
                b.GetComponent<Image>()!.Sprite = Round;
                UiKit.Picture(b.Transform, "tokenImg_" + key, new Vector2(76, 76), new Vector2(0, 18), Color.White, VQ_Res.Instance?.GetThumToken(key));
                counts[m][k] = Txt(b.Transform, "tokenCnt_" + key, "0", new Vector2(100, 34), new Vector2(0, -44), 24);
                buttons[m][k] = b;
            }
        }
        var desc = Txt(f, "descText", "", new Vector2(600, 90), new Vector2(0, -320), 22);
        root.AddComponent(UiKit.PopupTransition(blind, frame));
        var layer = root.AddComponent(new TokenLayer
        {
            frameOut = Rt(frame), titleText = title, descText = desc, gradeMText = gradeM, gradeSText = gradeS,
            humanCntText = counts[0], dragonCntText = counts[1], godCntText = counts[2],
            tokenHumanBtn = buttons[0], tokenDragonBtn = buttons[1], tokenGodBtn = buttons[2],
        });
        // Only the cross is wired here. Adding handlers to the token buttons as well would make
        // one tap push the exchange dialog twice.
        close.OnClick += layer.OnClickCloseBtn;
        return root;
    }

    /// <summary>
    /// Puts the token given on the left and the one received on the right, with the amount controls
    /// and the confirm button below. Names, icons and counts start blank and are left to
    /// TokenChangeLayer.
    /// </summary>
    public static GameObject BuildTokenChange(Transform? parent)
    {
        var (root, blind, frame) = WidgetKit.Popup(nameof(UIName.TokenChangeLayer), parent, new Vector2(620, 700));
        var f = frame.Transform;
        var title = Txt(f, "titleText", "", new Vector2(400, 60), new Vector2(0, 300), 34, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var close = WidgetKit.CloseCross(f, "TokenChangeCloseBtn", new Vector2(270, 300));
        var leftName = Txt(f, "leftTokenNameText", "", new Vector2(240, 40), new Vector2(-150, 220), 24);
        var leftIcon = UiKit.Picture(f, "leftTokenIcon", new Vector2(110, 110), new Vector2(-150, 130), Color.White);
        var leftCnt = Txt(f, "leftTokenCntText", "", new Vector2(240, 70), new Vector2(-150, 35), 24);
        Txt(f, "arrowText", "→", new Vector2(60, 60), new Vector2(0, 130), 40, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var rightName = Txt(f, "rightTokenNameText", "", new Vector2(240, 40), new Vector2(150, 220), 24);
        var rightIcon = UiKit.Picture(f, "rightTokenIcon", new Vector2(110, 110), new Vector2(150, 130), Color.White);
        var rightCnt = Txt(f, "rightTokenCntText", "", new Vector2(240, 70), new Vector2(150, 35), 24);
        var min = WidgetKit.GreyButton(f, "minBtn", VQ_Lang.GetText("uiTokenChangeMin"), new Vector2(100, 60), new Vector2(-240, -60), out _, 24);
        var minus = WidgetKit.GreyButton(f, "minusBtn", "-", new Vector2(90, 60), new Vector2(-125, -60), out _, 32);
        // This button shows the amount step and gets no handler here; it is passed to the layer as
        // unitBtn instead.
        var unit = Btn(f, "unitBtn", "x1", new Vector2(110, 60), new Vector2(0, -60), "button_blue", out _, 24);
        var plus = Btn(f, "plusBtn", "+", new Vector2(90, 60), new Vector2(125, -60), "button_green", out _, 32);
        var max = WidgetKit.GreyButton(f, "maxBtn", VQ_Lang.GetText("uiTokenChangeMax"), new Vector2(100, 60), new Vector2(240, -60), out _, 24);
        var desc = Txt(f, "descText", "", new Vector2(560, 70), new Vector2(0, -140), 22);
        var confirm = WidgetKit.YellowButton(f, "confirmBtn", "", new Vector2(360, 76), new Vector2(0, -250), out var confirmLabel);
        // The verb, then what it costs: "Exchange" and the enchant-point price.
        confirmLabel.Text = VQ_Lang.GetText("uiTokenExchangeBtn");
        // The caption is narrowed and moved left to make room for the price. Around a centred
        // pivot it covers x -160 to 10, and right alignment keeps its text next to the icon, which
        // covers 14 to 50.
        Rt(confirmLabel).Size = new Vector2(170, 60);
        Rt(confirmLabel).AnchoredPosition = new Vector2(-75, 0);
        confirmLabel.Alignment = TextAnchor.MiddleRight;
        var epIcon = UiKit.Picture(confirm.Transform, "enchantPointIcon", new Vector2(36, 36), new Vector2(32, 0), Color.White, Ui("icon_enchant"));
        var ep = Txt(confirm.Transform, "enchantPointText", "0", new Vector2(120, 60), new Vector2(54, 0), 28, TextAnchor.MiddleLeft);
        // With the pivot on the left edge, x 54 is where the price begins and not its middle, so a
        // longer number grows to the right, away from the icon.
        Rt(ep).Pivot = Left;
        // Keeps a long price on one line.
        ep.Wrap = false;
        _ = epIcon;
        root.AddComponent(UiKit.PopupTransition(blind, frame));
        var layer = root.AddComponent(new TokenChangeLayer
        {
            titleText = title, leftTokenNameText = leftName, leftTokenIcon = leftIcon, leftTokenCntText = leftCnt,
            rightTokenNameText = rightName, rightTokenIcon = rightIcon, rightTokenCntText = rightCnt, unitBtn = unit,
            confirmBtn = confirm, enchantPointText = ep, descText = desc,
        });
        // The handlers belong to the layer, so it has to exist before any of these lines.
        close.OnClick += layer.OnClickCloseBtn;
        min.OnClick += layer.OnClickMinBtn;
        minus.OnClick += layer.OnClickMinusBtn;
        plus.OnClick += layer.OnClickPlusBtn;
        max.OnClick += layer.OnClickMaxBtn;
        confirm.OnClick += layer.OnClickConfirmBtn;
        return root;
    }
}
