/*
 * Builds the object trees of the two dismantle popups in code. Both public builders start from
 * Grid, which makes the frame, three group titles and eleven rows; Grid gets each row from Row,
 * and Row gets its three tick buttons from Toggle. The labels, marks and buttons made on the way
 * are handed to the layer component in its initializer, and the clicks are wired last because the
 * handlers are methods of that layer. Most texts are built empty here, so the layer has to fill
 * them.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Framework;
using static Game.Screens.Heroes.ItemScreenTemplates;

namespace Game.Screens.Heroes;

/// <summary>
/// The templates of the bulk and automatic dismantle screens: the same eleven-row rule grid, with the
/// new-items row and the OK button on the one and the switch on the other. A row's objects are named
/// after the rule key they edit ("human_3_awakenInputField", "dragon_4_dismantleBtn", ...).
/// </summary>
public static class DismantleScreenTemplates
{
    /// <summary>
    /// The distance from one row to the next. The row panels are 6 shorter, 58 high, which leaves
    /// the gap between them.
    /// </summary>
    private const float RowHeight = 64f;
    /// <summary>
    /// Tints the dot that marks a ticked box when the tick sprite is missing; a real tick sprite is
    /// drawn in white, so it keeps its own colours.
    /// </summary>
    private static readonly Color Mark = new(1f, 0.80f, 0.30f, 1f);

    /// <summary>
    /// Makes a button with a tick box at its left end and a text beside it. The button keeps no
    /// on/off state: the caller gets the text and the mark through the out parameters and shows or
    /// hides the mark itself.
    /// </summary>
    private static Button Toggle(Transform parent, string name, Vector2 pos, float width, out Label label, out GameObject mark)
    {
        var go = Node(parent, name, new Vector2(width, 52), pos);
        var bg = go.AddComponent<Image>();
        bg.Sprite = Round;
        bg.Color = new Color(0.26f, 0.28f, 0.36f);
        // The art set's tick box and tick; a plain dark box with a gold dot stands in without them.
        var tickBox = VQ_Res.Instance?.GetUISprite("frame_tick_box");
        var tick = VQ_Res.Instance?.GetUISprite("icon_tick");
        // The box sits 26 in from the left edge, measured from the button's centre. At width 166
        // its centre is -57, so it covers -74 to -40 and leaves 9 free at the edge.
        var box = UiKit.Picture(go.Transform, name + "Box", new Vector2(34, 34), new Vector2(-width / 2 + 26, 0),
            tickBox != null ? Color.White : new Color(0.10f, 0.11f, 0.15f), tickBox ?? Round);
        // The mark is a child of the box, so it stays centred in it. The plain dot is smaller than
        // the sprite, 24 against 32, so that a rim of the 34 wide box stays visible around it.
        mark = UiKit.Picture(box.Transform, name + "Mark", new Vector2(tick != null ? 32 : 24, tick != null ? 32 : 24), Vector2.Zero,
            tick != null ? Color.White : Mark, tick ?? Round).GameObject;
        // The text takes what the box leaves: at width 166 it is 118 wide around x 20, so it runs
        // from -39, right beside the box, to 79.
        label = Txt(go.Transform, name + "Text", "", new Vector2(width - 48, 48), new Vector2(20, 0), 19, TextAnchor.MiddleLeft);
        label.Wrap = false;
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Builds one rule row and returns the cell that refers to its widgets. The key, such as
    /// "dragon_4", prefixes the names of the row's objects, so it has to be unique within the grid.
    /// </summary>
    private static PrefCell Row(Transform parent, string key, string label, float y)
    {
        var row = UiKit.Panel(parent, key + "_row", new Vector2(640, RowHeight - 6), new Vector2(0, y), new Color(0.22f, 0.24f, 0.31f), raycast: false);
        var t = row.Transform;
        var grade = Txt(t, key + "_gradeText", label, new Vector2(112, 50), new Vector2(-258, 0), 20, TextAnchor.MiddleLeft);
        // Once the pivot is at the left, the position places the text's left edge instead of its
        // centre, so it is set again: -312 is 8 inside the row's edge at -320.
        Rt(grade).Pivot = Left;
        Rt(grade).AnchoredPosition = new Vector2(-312, 0);
        var fieldGo = Node(t, key + "_awakenInputField", new Vector2(90, 46), new Vector2(-148, 0));
        var fbg = fieldGo.AddComponent<Image>();
        fbg.Sprite = Round;
        fbg.Color = new Color(0.08f, 0.09f, 0.12f);
        var ftext = Txt(fieldGo.Transform, key + "_awakenText", "", new Vector2(90, 44), Vector2.Zero, 22);
        // Eleven characters hold the longest int, -2147483648. The length alone does not bound the
        // value, as eleven digits can exceed an int.
        var field = fieldGo.AddComponent(new InputField { TextLabel = ftext, ContentType = InputContentType.IntegerNumber, MaxLength = 11 });
        // The columns fill the row tightly: the input ends at -103, this button covers -99 to 67,
        // the next 73 to 177 and the last 186 to 320, the row's right edge. Widening one means
        // moving its neighbours.
        var ep = Toggle(t, key + "_epBtn", new Vector2(-16, 0), 166, out var epText, out var epMark);
        var token = Toggle(t, key + "_tokenBtn", new Vector2(125, 0), 104, out var tokenText, out var tokenMark);
        var dism = Toggle(t, key + "_dismantleBtn", new Vector2(253, 0), 134, out var dismText, out var dismMark);
        return new PrefCell
        {
            gradeText = grade, awakenInputField = field, chkTextToEP = epText, chkImgToEp = epMark, chkTextToToken = tokenText,
            chkImgToToken = tokenMark, chkTextToDismantle = dismText, chkImgToDismantle = dismMark, epBtn = ep, tokenBtn = token, dismantleBtn = dism,
        };
    }

    /// <summary>
    /// Lays out what both screens share, going down from top, the y of the first group title. The
    /// groups take 370, 242 and 242, so the last row's centre lies 784 below top; anything placed
    /// under the grid must clear that row's lower half too.
    /// </summary>
    private static (GameObject Root, Transform Frame, Image Blind, Image FrameImg, Label Title, Label[] GradeM, PrefCell[] Human, PrefCell[] Dragon, PrefCell[] God, Button Close)
        Grid(UIName id, Transform? parent, float top)
    {
        var (root, blind, frame) = WidgetKit.Popup(id.ToString(), parent, new Vector2(680, 1240));
        var f = frame.Transform;
        var title = Txt(f, "titleText", "", new Vector2(500, 60), new Vector2(0, 580), 34, TextAnchor.MiddleCenter, UiKit.TitleColor);
        var close = WidgetKit.CloseCross(f, id + "CloseBtn", new Vector2(300, 580));
        var gradeM = new Label[3];
        var human = new PrefCell[5];
        var dragon = new PrefCell[3];
        var god = new PrefCell[3];
        float y = top;
        string[] fam = ["human", "dragon", "god"];
        for (int m = 0; m < 3; m++)
        {
            gradeM[m] = Txt(f, "gradeMText" + m, "", new Vector2(600, 40), new Vector2(0, y), 26, TextAnchor.MiddleLeft, UiKit.TitleColor);
            // The number boxes of the rows below are the awaken limit: the column says so.
            Txt(f, "awakenLimitTitle" + m, VQ_Lang.GetText("uiDismantleAwakenLimit"), new Vector2(130, 40), new Vector2(-148, y), 17, TextAnchor.MiddleCenter,
                new Color(0.78f, 0.82f, 0.92f));
            y -= 44;
            // The first group has grades 1 to 5, the other two only 3 to 5, which gives 5 + 3 + 3
            // = 11 rows and the array sizes above.
            int first = m == 0 ? 1 : 3;
            for (int s = first; s <= 5; s++)
            {
                var cell = Row(f, fam[m] + "_" + s, VQ_Lang.GetText("GRADE_S_" + s), y);
                // The array index is the grade less the group's first grade: "human_3" goes to
                // human[2], "dragon_4" to dragon[1].
                if (m == 0) human[s - 1] = cell;
                else if (m == 1) dragon[s - 3] = cell;
                else god[s - 3] = cell;
                y -= RowHeight;
            }
            y -= 6;
        }
        return (root, f, blind, frame, title, gradeM, human, dragon, god, close);
    }

    public static GameObject BuildAllDismantle(Transform? parent)
    {
        // With top at 515 the last row is centred at -269 and ends at -298, above the title at
        // -400.
        var g = Grid(UIName.AllDismantleLayer, parent, 515);
        var f = g.Frame;
        var etc = Txt(f, "etcTitleText", "", new Vector2(600, 40), new Vector2(0, -400), 26, TextAnchor.MiddleLeft, UiKit.TitleColor);
        var newRow = UiKit.Panel(f, "newRow", new Vector2(640, RowHeight - 6), new Vector2(0, -446), new Color(0.22f, 0.24f, 0.31f), raycast: false);
        var newTitle = Txt(newRow.Transform, "newTitleText", "", new Vector2(360, 50), new Vector2(-120, 0), 22, TextAnchor.MiddleLeft);
        var newBtn = Toggle(newRow.Transform, "newDismantleBtn", new Vector2(240, 0), 150, out var newText, out var newMark);
        var ok = Btn(f, "dismantleOkBtn", VQ_Lang.GetText("uiCommonOk"), new Vector2(400, 76), new Vector2(0, -550), "button_red", out var okText);
        g.Root.AddComponent(UiKit.PopupTransition(g.Blind, g.FrameImg));
        // The initializer fills the fields before AddComponent receives the layer, so its
        // references are already set when it is attached.
        var layer = g.Root.AddComponent(new AllDismantleLayer
        {
            titleText = g.Title, gradeMText = g.GradeM, humanCell = g.Human, dragonCell = g.Dragon, godCell = g.God,
            etcTitleText = etc, newTitleText = newTitle, newChkTextToDismantle = newText, newChkImgToDismantle = newMark, dismantleOkBtnText = okText,
        });
        g.Close.OnClick += layer.OnClickCloseBtn;
        newBtn.OnClick += layer.OnClickNewDismantleBtn;
        ok.OnClick += layer.OnClickDismantleOkBtn;
        return g.Root;
    }

    public static GameObject BuildAutoDismantle(Transform? parent)
    {
        // The grid starts 75 lower than on the bulk screen to make room for the description, which
        // reaches down to 475. The last row then ends at -373, above the switch panel's top at
        // -470.
        var g = Grid(UIName.AutoDismantleLayer, parent, 440);
        var f = g.Frame;
        var desc = Txt(f, "descText", "", new Vector2(620, 70), new Vector2(0, 510), 22);
        var panel = Node(f, "switchPanel", new Vector2(640, 100), new Vector2(0, -520));
        // The switch's own label is discarded, since the layer receives the whole button and the
        // panel around it.
        var sw = Btn(panel.Transform, "switchBtn", "", new Vector2(460, 80), Vector2.Zero, "button_green", out _, 28);
        g.Root.AddComponent(UiKit.PopupTransition(g.Blind, g.FrameImg));
        var layer = g.Root.AddComponent(new AutoDismantleLayer
        {
            titleText = g.Title, gradeMText = g.GradeM, humanCell = g.Human, dragonCell = g.Dragon, godCell = g.God,
            descText = desc, switchBtn = sw, switchPanel = panel,
        });
        g.Close.OnClick += layer.OnClickCloseBtn;
        sw.OnClick += layer.OnClickSwitchBtn;
        return g.Root;
    }
}
