using System.Numerics;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Framework;
using static Game.Main.TutorialMent;

namespace Game.Main.Templates;

public static partial class OverlayTemplates
{
    /// <summary>One speech step: its text number, where the portrait stands, and the widget its arrow points at ("" for none).</summary>
    public readonly record struct Step(int No, GaiaPos Pos, string Target = "");

    /// <summary>The steps of each tutorial, in <see cref="TutorialLayer.TutoName"/> order.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Step>> Tutorials =
    [
        // The main screen.
        [new(1, GaiaPos.Mid), new(2, GaiaPos.TopMid, "LvUpBtn1"), new(3, GaiaPos.TopMid, "HeroBtn1"), new(4, GaiaPos.Mid, "TabBar")],
        // The raid.
        [new(5, GaiaPos.Mid), new(6, GaiaPos.Mid)],
        // Rebirth.
        [new(7, GaiaPos.Mid), new(8, GaiaPos.Mid, "TabBtn1")],
        // The god screen.
        [new(9, GaiaPos.Bottom), new(10, GaiaPos.Bottom)],
        // The hero screen.
        [new(11, GaiaPos.Bottom), new(12, GaiaPos.Bottom)],
        // The inventory.
        [new(13, GaiaPos.Bottom), new(14, GaiaPos.Bottom, "dismantleBtn")],
        // Enchanting.
        [new(15, GaiaPos.Top), new(16, GaiaPos.Top)],
        // Awakening.
        [new(17, GaiaPos.Top), new(18, GaiaPos.Top)],
        // Advancing.
        [new(19, GaiaPos.Top), new(20, GaiaPos.Top)],
    ];

    public static readonly Vector2 GaiaSize = new(200, 230);
    private const float AreaHeight = 1000f;
    private static readonly Color Bubble = new(0.10f, 0.11f, 0.16f, 0.94f);

    internal static GameObject BuildTutorial(Transform? parent)
    {
        var root = UiKit.ScreenRoot(nameof(UIName.TutorialLayer), parent);
        var t = root.Transform;
        var dim = UiKit.FullImage(t, "Blind", new Color(0f, 0f, 0f, 0.35f), raycast: false);
        // Shown at the foot of the speech bubble of the step on screen (TutorialPanel moves it there).
        var time = UiKit.Text(t, "gameTimeText", "", new Vector2(400, 28), new Vector2(0, -UiKit.Height / 2 + 20), 17, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleLeft);
        var panels = new List<TutorialPanel>();
        for (int k = 0; k < Tutorials.Count; k++) panels.Add(BuildPanel(t, k, Tutorials[k]));
        var action = new UIAction();
        action.actDataList.Add(new ActionData { Transform = dim.Transform, Type = ActionType.Blind, InActTime = 0.2f, OutActTime = 0.15f });
        root.AddComponent(action);
        root.AddComponent(new TutorialLayer { canvas = root.GetComponent<Canvas>(), tutorialList = panels, gameTimeText = time });
        return root;
    }

    private static TutorialPanel BuildPanel(Transform parent, int k, IReadOnlyList<Step> steps)
    {
        // The whole screen takes the taps; the portrait moves in a column on the left.
        var panel = UiKit.FullImage(parent, "TutorialPanel" + k, new Color(0, 0, 0, 0));
        var p = panel.Transform;
        var areaGo = new GameObject("parentRectTr", rect: true, parent: p);
        var area = (RectTransform)areaGo.Transform;
        area.Size = new Vector2(GaiaSize.X, AreaHeight);
        area.AnchoredPosition = new Vector2(-UiKit.Width / 2 + GaiaSize.X / 2 + 10, -40);
        var gaiaGo = new GameObject("gaiaRectTr", rect: true, parent: area.Transform);
        var gaia = (RectTransform)gaiaGo.Transform;
        gaia.Size = GaiaSize;
        UiKit.Picture(gaia, "gaiaImg", new Vector2(GaiaSize.X, GaiaSize.X), new Vector2(0, (GaiaSize.Y - GaiaSize.X) / 2), Color.White, Art("gaia_portrait"));
        UiKit.Panel(gaia, "gaiaNamePlate", new Vector2(GaiaSize.X - 30, 34), new Vector2(0, -GaiaSize.Y / 2 + 17), new Color(0f, 0f, 0f, 0.65f), raycast: false);
        var name = UiKit.Text(gaia, "gaiaName", "", new Vector2(GaiaSize.X, 34), new Vector2(0, -GaiaSize.Y / 2 + 17), 24, UiKit.TitleColor);

        var ments = new List<TutorialMent>();
        for (int i = 0; i < steps.Count; i++) ments.Add(BuildMent(p, area, k, i, steps[i]));
        // Placed over the corner of the bubble on show (TutorialPanel moves it there), not in a corner of the
        // screen, where it would lie on the counters and close buttons of whatever the tutorial opens over.
        var skip = UiKit.MakeButton(p, "skipBtn", "Skip", TutorialPanel.SkipSize, Vector2.Zero, Color.White, out _, fontSize: 24);
        Game.Screens.Heroes.ItemUi.SetSprite(skip, "button_gray");
        var tp = panel.GameObject.AddComponent(new TutorialPanel
        {
            parentRectTr = area, gaiaRectTr = gaia, tutorialMents = ments, gaiaName = name, skipRectTr = (RectTransform)skip.Transform,
        });
        skip.OnClick += tp.OnClickSkipBtn;
        panel.GameObject.SetActive(false);
        return tp;
    }

    private static TutorialMent BuildMent(Transform panel, RectTransform area, int k, int i, Step step)
    {
        var go = new GameObject("TutorialMent" + k + "_" + i, rect: true, parent: panel);
        var rt = (RectTransform)go.Transform;
        rt.Size = new Vector2(UiKit.Width, UiKit.Height);
        // The bubble stands beside the portrait, level with its face, from the portrait's edge to 20 short of
        // the screen's right edge: no sliver of the screen under the tutorial shows between the two.
        float gaiaFoot = area.AnchoredPosition.Y - AreaHeight / 2 + TutorialPanel.GaiaY(step.Pos, AreaHeight, GaiaSize.Y);
        float left = area.AnchoredPosition.X + GaiaSize.X / 2 - 2, right = UiKit.Width / 2 - 20;
        var bubble = UiKit.Panel(go.Transform, "mentBubble", new Vector2(right - left, 230), new Vector2((left + right) / 2, gaiaFoot + GaiaSize.Y / 2), Bubble, raycast: false);
        var text = UiKit.Text(bubble.Transform, "mentText", "", new Vector2(430, 190), new Vector2(0, 8), 26, UiKit.TextColor, TextAnchor.UpperLeft);
        text.RichText = true;
        var next = UiKit.Picture(bubble.Transform, "nextArrow", new Vector2(30, 30), new Vector2((right - left) / 2 - 30, -95), UiKit.TitleColor, Art("icon_arrow_down"));
        TutorialArrow? arrow = null;
        if (step.Target.Length > 0)
        {
            var img = UiKit.Picture(go.Transform, "tutorialArrow", new Vector2(70, 70), new Vector2(0, -200), Color.White, Art("icon_arrow_down"));
            arrow = img.GameObject.AddComponent(new TutorialArrow { arrowImg = img, targetName = step.Target });
            img.GameObject.SetActive(false);
        }
        var ment = go.AddComponent(new TutorialMent { mentText = text, nextArrow = next, tutorialArrow = arrow, no = step.No, gaiaPos = step.Pos });
        go.SetActive(false);
        return ment;
    }
}
