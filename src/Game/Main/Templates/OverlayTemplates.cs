/*
 * Builds the boost and automation popups as object trees in code. Both builders follow one path: a
 * framed popup gives a root and a content area, widgets are placed in the content, a transition is
 * added, and the screen component goes onto the root with references to those widgets. The button
 * handlers are methods of that component, so they can be subscribed only once it exists. Captions
 * are mostly left empty here and are the component's to fill. The sprite loader also serves the
 * tutorial builders of the same partial class.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Main.Templates;

/// <summary>
/// The templates of the boost dialog, the automation screen and the tutorial screen. Objects carry the
/// names of the fields they fill, so tests and tools find and press them by name.
/// </summary>
public static partial class OverlayTemplates
{
    /// <summary>
    /// Gives null when no game host is current, so callers must accept a picture without a sprite.
    /// </summary>
    private static Sprite? Art(string name) => GameHost.CurrentOrNull?.Resources.Load<Sprite>("01_UI/Images/" + name);

    // ---- boost dialog ----

    public const float BoostGaugeWidth = 440f;

    internal static GameObject BuildAdBuff(Transform? parent)
    {
        var size = new Vector2(600, 640);
        var p = WidgetKit.FramedPopup(nameof(UIName.AdBuffLayer), parent, size);
        var (root, f) = (p.Root, p.Content);
        var title = UiKit.Text(f, "titleText", "", new Vector2(480, 60), new Vector2(0, 250), 32, UiKit.TitleColor);
        title.RichText = true;
        var desc = UiKit.Text(f, "buffDescText", "", new Vector2(520, 130), new Vector2(0, 140), 26, UiKit.TextColor);
        var levelDesc = UiKit.Text(f, "levelUpDescText", "", new Vector2(520, 90), new Vector2(0, 20), 22, new Color(0.75f, 0.78f, 0.86f, 1f));
        // The background is 8 wider than the fill (448 against 440), which leaves a margin of 4 at
        // either end.
        var gaugeBg = UiKit.Panel(f, "GaugeBg", new Vector2(BoostGaugeWidth + 8, 40), new Vector2(0, -70), new Color(0.08f, 0.09f, 0.12f, 1f));
        var gauge = UiKit.Picture(gaugeBg.Transform, "Gauge", new Vector2(BoostGaugeWidth, 32), new Vector2(-BoostGaugeWidth / 2, 0), Color.White, Art("gauge_fill"));
        // With the pivot on the left edge, the position of -220 is where the bar begins: it
        // reaches from -220 to 220, and a change of width or horizontal scale moves only its right
        // end.
        gauge.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var gaugeText = UiKit.Text(gaugeBg.Transform, "GaugeText", "", new Vector2(BoostGaugeWidth, 36), Vector2.Zero, 24, Color.White);
        var levelUp = WidgetKit.FaceButton(f, "levelUpBtn", "", new Vector2(240, 80), new Vector2(-130, -200), "button_gray", out var levelUpText);
        var confirm = WidgetKit.FaceButton(f, "confirmBtn", "", new Vector2(240, 80), new Vector2(130, -200), "button_green", out var confirmText);
        var close = WidgetKit.CloseCross(f, "closeBtn", WidgetKit.Corner(size), new Vector2(64, 64), "button_red");
        var action = p.AddTransition();
        // The component gets its widgets by reference, not by name, so a new widget has to be
        // added to this initializer as well as to the tree.
        var dialog = root.AddComponent(new AdBuffLayer
        {
            csUIAction = action, titleText = title, buffDescText = desc, levelUpDescText = levelDesc,
            confirmBtnText = confirmText, levelUpBtnText = levelUpText, confirmBtn = confirm, levelUpBtn = levelUp,
            Gauge = gauge, GaugeText = gaugeText,
        });
        confirm.OnClick += dialog.OnClickConfirmBtn;
        levelUp.OnClick += dialog.OnClickLevelUpBtn;
        close.OnClick += dialog.OnClickCloseBtn;
        return root;
    }

    // ---- automation ----

    internal static GameObject BuildAutoHelper(Transform? parent)
    {
        var size = new Vector2(640, 900);
        var p = WidgetKit.FramedPopup(nameof(UIName.AutoHelperLayer), parent, size);
        var (root, f) = (p.Root, p.Content);
        var title = UiKit.Text(f, "titleText", "", new Vector2(480, 60), new Vector2(0, 390), 34, UiKit.TitleColor);
        Label Title(string name, float y) => UiKit.Text(f, name, "", new Vector2(560, 44), new Vector2(0, y), 28, UiKit.TitleColor, TextAnchor.MiddleLeft);
        Label Desc(string name, float y) => UiKit.Text(f, name, "", new Vector2(560, 70), new Vector2(0, y), 21, new Color(0.75f, 0.78f, 0.86f, 1f), TextAnchor.UpperLeft);
        // Lays two labels over each other in a panel, one for the typed text and one for the hint,
        // and puts an InputField that knows both on the panel. The returned component is what the
        // screen holds and what raises OnEndEdit.
        InputField Field(string name, Vector2 pos)
        {
            var box = UiKit.Panel(f, name, new Vector2(200, 70), pos, UiKit.Backdrop);
            var typed = UiKit.Text(box.Transform, name + "Text", "", new Vector2(180, 64), Vector2.Zero, 30, UiKit.TextColor);
            typed.Wrap = false;
            var hint = UiKit.Text(box.Transform, name + "Placeholder", "", new Vector2(180, 64), Vector2.Zero, 22, new Color(0.55f, 0.58f, 0.66f, 1f));
            return box.GameObject.AddComponent(new InputField { TextLabel = typed, Placeholder = hint });
        }

        // The three blocks are 220 apart and share one layout: the description stands 60 below the
        // title and the button 135 below it (310, 250, 175 for the first).
        var lvTitle = Title("autoLevelUpText", 310);
        var lvDesc = Desc("autoLevelUpDescText", 250);
        var lvBtn = WidgetKit.FaceButton(f, "autoLevelUpBtn", "", new Vector2(300, 70), new Vector2(-120, 175), "button_gray", out var lvBtnText, 24);
        // The label is renamed to the field it fills, so that a search by that name finds it.
        lvBtnText.GameObject.Name = "autoLevelUpBtnText";

        var tryTitle = Title("autoTryText", 90);
        var tryDesc = Desc("autoTryDescText", 30);
        var tryBtn = WidgetKit.FaceButton(f, "autoTryBtn", "", new Vector2(300, 70), new Vector2(-120, -45), "button_gray", out var tryBtnText, 24);
        tryBtnText.GameObject.Name = "autoTryBtnText";
        var tryField = Field("inputField", new Vector2(170, -45));

        var repTitle = Title("autoRepeatText", -130);
        var repDesc = Desc("autoRepeatDescText", -190);
        var repBtn = WidgetKit.FaceButton(f, "autoRepeatBtn", "", new Vector2(300, 70), new Vector2(-120, -265), "button_gray", out var repBtnText, 24);
        repBtnText.GameObject.Name = "autoRepeatBtnText";
        var repField = Field("inputFieldForRepeatWave", new Vector2(170, -265));

        var close = WidgetKit.FaceButton(f, "closeBtn", "", new Vector2(240, 76), new Vector2(0, -380), "button_blue", out var closeText);
        // This caption is set once, at build time; the screen component gets no reference to the
        // label.
        closeText.Text = VQ_Lang.GetText("uiCommonClose");
        var action = p.AddTransition();
        var screen = root.AddComponent(new AutoHelperLayer
        {
            csUIAction = action, titleText = title, autoLevelUpText = lvTitle, autoLevelUpDescText = lvDesc,
            autoLevelUpBtnText = lvBtnText, autoLevelUpBtn = lvBtn, autoTryText = tryTitle, autoTryDescText = tryDesc,
            autoTryBtnText = tryBtnText, autoTryBtn = tryBtn, inputField = tryField, autoRepeatText = repTitle,
            autoRepeatDescText = repDesc, inputFieldForRepeatWave = repField, autoRepeatBtnText = repBtnText, autoRepeatBtn = repBtn,
        });
        lvBtn.OnClick += screen.OnClickAutoLevelUpSwitchBtn;
        tryBtn.OnClick += screen.OnClickAutoTrySwitchBtn;
        repBtn.OnClick += screen.OnClickRepeatWaveSwitchBtn;
        // The handler names are close: OnEndEditRepeatValue belongs to the field in the auto-try
        // row, OnEndEditRepeatWave to the one in the repeat row.
        tryField.OnEndEdit += screen.OnEndEditRepeatValue;
        repField.OnEndEdit += screen.OnEndEditRepeatWave;
        close.OnClick += screen.OnClickCloseBtn;
        return root;
    }
}
