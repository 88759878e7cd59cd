using System.Numerics;
using brenvok;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Main;
using Game.Screens.Guild;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace Game.Framework;

/// <summary>
/// The screen templates of the framework, registered under "01_UI/Prefabs/{name}": every screen of
/// <see cref="ScreenRegistry"/>, the toast, the screen saver and the rows the screens ask for by name; and
/// the frames it makes for the screens that fill one (a canvas, a backdrop, the screen's name as its title
/// and a close button, or the tab panel).
/// </summary>
public static class ScreenTemplates
{
    public const string Folder = VQ_Layer.FOLDER;

    /// <summary>Height of the bottom tab bar; tab screens rest above it.</summary>
    public const float TabBarHeight = 120f;

    private static readonly Vector2 PopupFrame = new(620, 800);
    /// <summary>The size of a tab screen's panel.</summary>
    internal static readonly Vector2 TabFrame = new(720, 1060);

    /// <summary>Registers every template with the resource store (again, when called again).</summary>
    public static void RegisterAll(ResourceStore store)
    {
        foreach (var entry in ScreenRegistry.Entries)
            store.RegisterTemplate(Folder + "/" + entry.Id, entry.Build);
        store.RegisterTemplate(Folder + "/Toast", BuildToast);
        store.RegisterTemplate(Folder + "/ScreenSaverLayer", BuildScreenSaver);
        store.RegisterTemplate(Folder + "/" + Game.Battle.CharacterModelHelper.TemplateName, Game.Battle.CharacterModelHelper.BuildStage);
        ShopTemplates.RegisterRows(store);
        SideBattleTemplates.RegisterRows(store);
    }

    /// <summary>The template of one screen, as the registry has it.</summary>
    public static GameObject Build(UIName id, Transform? parent) => ScreenRegistry.Of(id).Build(parent);

    /// <summary>
    /// The frame the framework makes for a screen: the tab panel for a tab, otherwise the plain pop-up or
    /// full screen; <paramref name="addComponent"/> runs once the frame stands and before its transition,
    /// <paramref name="fill"/> last.
    /// </summary>
    internal static GameObject Frame(UIName id, ScreenKind kind, Transform? parent, Action<GameObject> addComponent, Action<GameObject>? fill)
    {
        var root = kind == ScreenKind.Tab ? BuildTab(id, parent, addComponent) : BuildPlain(id, kind == ScreenKind.Popup, parent, addComponent);
        fill?.Invoke(root);
        return root;
    }

    /// <summary>Raises its pop-up screen's drawing order by 20 when the screen starts, once per screen object.</summary>
    public sealed class PopupOrder : Behaviour
    {
        protected override void Start() => VQ_Layer.RaisePopupOrder(this);
    }

    /// <summary>A pop-up (dimmed backdrop, centred panel) or a full screen (opaque backdrop, large panel).</summary>
    private static GameObject BuildPlain(UIName id, bool popup, Transform? parent, Action<GameObject> addComponent)
    {
        // the screen's component or fill writes its title from the language table
        var root = Shell(id.ToString(), "", parent, popup ? Color.Black : UiKit.Backdrop, popup ? PopupFrame : new Vector2(680, 1200),
            out var backdrop, out var frame, out var close);
        addComponent(root);
        close.OnClick += PopTop;
        AddTransition(root, popup ? backdrop : null, frame);
        return root;
    }

    /// <summary>
    /// A pop-up that no screen identifier names, in the shape every pop-up has (dimmed backdrop, centred
    /// frame with "Title" and a close button that pops the top screen); the caller adds its component.
    /// </summary>
    public static GameObject PopupShell(string name, Transform? parent)
    {
        var root = Shell(name, name, parent, Color.Black, PopupFrame, out var backdrop, out var frame, out var close);
        close.OnClick += PopTop;
        AddTransition(root, backdrop, frame);
        return root;
    }

    private static GameObject Shell(string name, string title, Transform? parent, Color backdropColor, Vector2 frameSize,
        out Image backdrop, out Image frame, out Button close)
    {
        var (root, blind, panel) = WidgetKit.Popup(name, parent, frameSize, backdropColor);
        (backdrop, frame) = (blind, panel);
        WidgetKit.Title(frame.Transform, frameSize, title, fontSize: 34, fromTop: 60);
        close = UiKit.MakeButton(frame.Transform, name + "CloseBtn", VQ_Lang.GetText("uiCommonClose"), new Vector2(200, 72),
            new Vector2(0, -frameSize.Y / 2 + 70), UiKit.CancelColor, out _);
        return root;
    }

    /// <summary>The screen's way in and out: the backdrop fades (pop-ups only) and the frame scales.</summary>
    private static void AddTransition(GameObject root, Image? backdrop, Image frame) => root.AddComponent(UiKit.PopupTransition(backdrop, frame));

    /// <summary>
    /// The shell every tab screen has: its root and a panel that starts below the screen; <see cref="TabSlide"/>
    /// is its way in and out.
    /// </summary>
    internal static (GameObject Root, Image Frame) TabShell(UIName id, Transform? parent)
    {
        var root = UiKit.ScreenRoot(id.ToString(), parent);
        var frame = UiKit.Panel(root.Transform, "Frame", TabFrame, new Vector2(0, -TabFrame.Y / 2 - UiKit.Height / 2), UiKit.PanelColor);
        return (root, frame);
    }

    /// <summary>A tab panel's way in and out: it slides up to rest above the tab bar when the tab bar opens it (not on its own).</summary>
    internal static UIAction TabSlide(Image frame)
    {
        // Resting centre above the tab bar; the panel starts below the screen and slides up.
        var restY = TabBarHeight + TabFrame.Y / 2;
        var action = new UIAction { isAutoEnable = false };
        action.actDataList.Add(new ActionData
        {
            Transform = frame.Transform, Type = ActionType.Side, Location = ActionData.LocationType.Bottom,
            AddHeight = restY, InActTime = 0.3f, OutActTime = 0.25f,
        });
        return action;
    }

    /// <summary>A tab screen: a panel that slides up above the tab bar when the tab bar opens it.</summary>
    private static GameObject BuildTab(UIName id, Transform? parent, Action<GameObject> addComponent)
    {
        var name = id.ToString();
        var (root, frame) = TabShell(id, parent);
        UiKit.Text(frame.Transform, "Title", "", new Vector2(500, 70), new Vector2(0, TabFrame.Y / 2 - 60), 34, UiKit.TitleColor);
        var close = UiKit.MakeButton(frame.Transform, name + "CloseBtn", VQ_Lang.GetText("uiCommonClose"), new Vector2(200, 72),
            new Vector2(0, -TabFrame.Y / 2 + 70), UiKit.CancelColor, out _);
        close.OnClick += () =>
        {
            var layers = VQ_Layer.Instance;
            if (layers?.csUIBtnLayer != null) layers.csUIBtnLayer.TabNo = 0;
            PopTop();
        };
        addComponent(root);
        root.AddComponent(TabSlide(frame));
        return root;
    }

    private static void Kit(Image? image, string spriteName)
    {
        if (image == null || VQ_Res.Instance?.GetUISprite(spriteName) is not { } sprite) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    private static void PopTop()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
    }

    /// <summary>The alert dialog: a message, cancel and confirm by default; buy, awaken, dismantle, help and close are shown by the layouts.</summary>
    internal static GameObject BuildAlert(Transform? parent)
    {
        var root = UiKit.ScreenRoot(nameof(UIName.AlertLayer), parent);
        var blind = UiKit.FullImage(root.Transform, "Blind", Color.Black);
        var frame = UiKit.Panel(root.Transform, "Frame", new Vector2(600, 460), Vector2.Zero, UiKit.PanelColor);
        var ft = frame.Transform;
        var msg = UiKit.Text(ft, "AlertMsg", "", new Vector2(540, 200), new Vector2(0, 80), 30, UiKit.TextColor);

        // Buttons have their pivot on the left edge, so a lone confirm at x = -width / 2 is centred.
        var left = new Vector2(0f, 0.5f);
        var size = new Vector2(240, 80);
        const float rowY = -160f;
        var cancel = UiKit.MakeButton(ft, "btnAlertCancel", "", size, new Vector2(-250, rowY), UiKit.CancelColor, out var cancelText, left);
        var confirm = UiKit.MakeButton(ft, "btnAlertConfirm", "", size, new Vector2(10, rowY), UiKit.ConfirmColor, out var confirmText, left);
        var buy = UiKit.MakeButton(ft, "btnAlertBuy", "", size, new Vector2(10, rowY), UiKit.BuyColor, out var buyText, left);
        var buyTextRt = (RectTransform)buyText.Transform;
        buyTextRt.Size = new Vector2(110, 80);
        buyTextRt.LocalPosition = new Vector3(10, 0, 0);
        buyText.Alignment = TextAnchor.MiddleLeft;
        var dia = UiKit.Picture(buy.Transform, "BuyDiaImg", new Vector2(30, 30), new Vector2(140, 0), new Color(0.45f, 0.85f, 1f, 1f),
            new Sprite("icon_dia", SpriteShape.Diamond, Color.White));
        var gold = UiKit.Picture(buy.Transform, "BuyGoldImg", new Vector2(30, 30), new Vector2(140, 0), new Color(1f, 0.82f, 0.2f, 1f),
            new Sprite("icon_gold", SpriteShape.Circle, Color.White));
        var buyCnt = UiKit.Text(buy.Transform, "BuyCntText", "", new Vector2(80, 60), new Vector2(200, 0), 26, UiKit.TextColor);

        var awaken = UiKit.MakeButton(ft, "btnAlertAwaken", "", new Vector2(500, 70), new Vector2(-250, -70), UiKit.AccentColor, out var awakenText, left);
        var awakenTextRt = (RectTransform)awakenText.Transform;
        awakenTextRt.Size = new Vector2(300, 70);
        awakenTextRt.LocalPosition = new Vector3(20, 0, 0);
        awakenText.Alignment = TextAnchor.MiddleLeft;
        var token = UiKit.Picture(awaken.Transform, "TokenImg", new Vector2(50, 50), new Vector2(380, 0), Color.White);
        var tokenCnt = UiKit.Text(awaken.Transform, "TokenCntText", "", new Vector2(80, 60), new Vector2(450, 0), 26, UiKit.TextColor);

        var dismantle = new Button?[3];
        var dismantleText = new Label?[3];
        for (var i = 0; i < 3; i++)
        {
            dismantle[i] = UiKit.MakeButton(ft, "btnAlertDismantle" + i, "", new Vector2(176, 80), new Vector2(-270 + i * 184, rowY),
                i == 0 ? UiKit.CancelColor : UiKit.ConfirmColor, out var text, left, 24);
            dismantleText[i] = text;
        }
        var help = UiKit.MakeButton(ft, "btnAlertHelp", "", new Vector2(120, 56), new Vector2(-290, 195), UiKit.AccentColor, out var helpText, left, 24);
        var close = UiKit.MakeButton(ft, "btnAlertClose", "X", new Vector2(56, 56), new Vector2(260, 195), UiKit.CancelColor, out _);

        // The game's own look: the pop-up frame and button faces of the art set (plain shapes without it).
        Kit(frame, "frame_popup");
        Kit(cancel.GetComponent<Image>(), "button_gray");
        Kit(confirm.GetComponent<Image>(), "button_green");
        Kit(buy.GetComponent<Image>(), "button_yellow");
        Kit(awaken.GetComponent<Image>(), "button_blue");
        for (var i = 0; i < 3; i++) Kit(dismantle[i]!.GetComponent<Image>(), i == 0 ? "button_gray" : "button_red");
        Kit(help.GetComponent<Image>(), "button_blue");

        var alert = root.AddComponent(new AlertLayer
        {
            frame = frame.GameObject, msgTxt = msg,
            cancelBtn = cancel, cancelText = cancelText, confirmBtn = confirm, confirmText = confirmText,
            buyBtn = buy, buyText = buyText, buyDiaImg = dia, buyGoldImg = gold, buyCntText = buyCnt,
            awakenBtn = awaken, awakenText = awakenText, tokenImg = token, tokenCntText = tokenCnt,
            dismantleBtn = dismantle, dismantleText = dismantleText, helpBtn = help, helpText = helpText,
        });
        cancel.OnClick += alert.OnClickCancelBtn;
        confirm.OnClick += alert.OnClickConfirmBtn;
        buy.OnClick += alert.OnClickConfirmBtn;
        awaken.OnClick += alert.OnClickConfirmBtn;
        for (var i = 0; i < 3; i++)
        {
            var idx = i;
            dismantle[i]!.OnClick += () => alert.OnClickDismantleBtn(idx);
        }
        help.OnClick += alert.OnClickHelpBtn;
        close.OnClick += alert.OnClickCloseBtn;

        // Only cancel and confirm are shown until a layout says otherwise; the buy layouts choose the currency icon. The close button stays hidden:
        // it would skip the callback and the result code.
        foreach (var hidden in new Component?[] { buy, dia, gold, awaken, dismantle[0], dismantle[1], dismantle[2], help, close })
            hidden?.GameObject.SetActive(false);

        var action = new UIAction();
        action.actDataList.Add(new ActionData { Transform = blind.Transform, Type = ActionType.Blind, InActTime = 0.15f, OutActTime = 0.1f });
        action.actDataList.Add(new ActionData { Transform = frame.Transform, Type = ActionType.Scale, InActTime = 0.2f, OutActTime = 0.12f });
        root.AddComponent(action);
        return root;
    }

    /// <summary>A toast line laid out from its right edge on its plate: the message, and left of it the name with its mark.</summary>
    private static GameObject BuildToast(Transform? parent)
    {
        var go = new GameObject("Toast", rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = new Vector2(700, 40);
        rt.Pivot = new Vector2(1f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        // A dark plate behind the line, so a toast reads over any screen; sized to the line at each show.
        var plate = UiKit.Panel(go.Transform, "ToastPlate", new Vector2(716, 40), new Vector2(8, 0), ToastLayer.PlateColor, raycast: false);
        ((RectTransform)plate.Transform).Pivot = right;
        var msg = UiKit.Text(go.Transform, "ToastMsg", "", new Vector2(700, 40), Vector2.Zero, 26, Color.White, TextAnchor.MiddleRight);
        ((RectTransform)msg.Transform).Pivot = right;
        msg.Wrap = false;
        var name = UiKit.Text(go.Transform, "ToastItemName", "", new Vector2(400, 40), new Vector2(-10, 0), 26, Color.White, TextAnchor.MiddleRight);
        ((RectTransform)name.Transform).Pivot = right;
        name.Wrap = false;
        var mark = UiKit.Picture(name.Transform, "ToastMark", new Vector2(30, 30), new Vector2(-2, 0), Color.White,
            new Sprite("toast_mark", SpriteShape.Star, new Color(1f, 0.85f, 0.3f, 1f)));
        ((RectTransform)mark.Transform).Pivot = right;
        mark.GameObject.SetActive(false);
        name.GameObject.SetActive(false);
        go.AddComponent(new Toast
        {
            rectTr = rt, msg = msg, itemName = name, itemNameRectTr = (RectTransform)name.Transform,
            awakenImg = mark, awakenRectTr = (RectTransform)mark.Transform, plate = plate,
        });
        return go;
    }

    /// <summary>The screen saver: a dark cover with a hint and a mark to drag up onto the target.</summary>
    private static GameObject BuildScreenSaver(Transform? parent)
    {
        var root = UiKit.ScreenRoot("ScreenSaverLayer", parent);
        var cover = UiKit.FullImage(root.Transform, "ScreenSaver", new Color(0f, 0f, 0f, 0.97f));
        var ct = cover.Transform;
        var title = UiKit.Text(ct, "SaverTitle", "Power saving", new Vector2(600, 70), new Vector2(0, 430), 40, UiKit.TitleColor);
        var desc = UiKit.Text(ct, "SaverDesc", "Drag the circle up onto the ring to return.", new Vector2(600, 80), new Vector2(0, 350), 28, UiKit.TextColor);
        var target = UiKit.Picture(ct, "SaverTarget", new Vector2(110, 110), new Vector2(0, 220), Color.White,
            new Sprite("saver_target", SpriteShape.Ring, Color.White));
        var arrow = UiKit.Picture(ct, "SaverArrow", new Vector2(60, 60), Vector2.Zero, Color.White,
            new Sprite("saver_arrow", SpriteShape.Triangle, Color.White));
        // The circle's resting place stays drawn, so the player sees what the text asks to drag and where
        // to take hold of it; the bright mark appears on it when the drag starts and follows the finger up.
        UiKit.Picture(ct, "SaverTouchRest", new Vector2(90, 90), new Vector2(0, -220), new Color(0.45f, 0.75f, 1f, 0.45f),
            new Sprite("saver_touch", SpriteShape.Circle, Color.White)).RaycastTarget = false;
        var touch = UiKit.Picture(ct, "SaverTouch", new Vector2(90, 90), new Vector2(0, -220), new Color(0.45f, 0.75f, 1f, 1f),
            new Sprite("saver_touch", SpriteShape.Circle, Color.White));
        var wave = UiKit.Text(ct, "SaverWave", "", new Vector2(600, 60), new Vector2(0, -430), 32, UiKit.TextColor);
        cover.GameObject.AddComponent(new ScreenSaverLayer
        {
            titleText = title, descText = desc, targetImg = target, touchImg = touch, Arrow = arrow, waveText = wave,
        });
        return root;
    }
}
