/*
 * Drives the tutorial screens frame by frame and checks their typed text, taps, closing, layout
 * and pointing arrow. LoneMent builds one text bubble outside a tutorial and TypeOut records how
 * its label grows, while ShowMain opens the main tutorial for the tests that tap or skip through
 * it. Those tests act through the panel's Tap, or through buttons and the back key, then read the
 * panel's step index, the layer stack and the requests sent. Game time moves only when a test runs
 * the host, so a wait has to come between an action and a check that depends on it.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Main.Templates;
using Tests.Screens;
using static Game.Main.TutorialMent;

namespace Tests.Main;

public class TutorialTests : ItemScreenFixture
{
    /// <summary>
    /// The expected number is the index just past the step that starts at i. In the second row the
    /// opening tag takes 11 characters, the inner text 2 and the closing tag 8, so a step from 1
    /// ends at 1 + 21 = 22. A tag that is never closed gives a step of one character, even at index
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, 1)]
    [InlineData("a<color=red>bc</color>d", 1, 22)]
    [InlineData("a<b", 1, 2)]                            // no closing tag: a plain character
    [InlineData("<color=red>never closed", 0, 1)]
    public void A_typing_step_reaches_one_character_or_a_whole_coloured_span(string text, int i, int end)
    {
        Assert.Equal(end, StepEnd(text, i));
    }

    /// <summary>
    /// Builds a bubble with only a label and a next arrow. The object is switched off while the
    /// component is added and on again afterwards, so it becomes active with both references
    /// already set. The text is assigned last, and typing waits for the caller's ActPlay.
    /// </summary>
    private TutorialMent LoneMent(string text)
    {
        var go = new GameObject("loneMent", rect: true);
        var label = UiKit.Text(go.Transform, "loneText", "", new Vector2(400, 100), Vector2.Zero, 20, Color.White);
        var next = UiKit.Picture(go.Transform, "loneNext", new Vector2(10, 10), Vector2.Zero, Color.White);
        go.SetActive(false);
        var ment = go.AddComponent(new TutorialMent { mentText = label, nextArrow = next });
        go.SetActive(true);
        ment.ment = text;
        return ment;
    }

    /// <summary>
    /// Lists the successive texts of the label, leaving out frames in which nothing changed. A
    /// frame lasts a millisecond longer than TypeStep, so it is enough for one typing step. With 40
    /// frames, a text of more than about 40 steps would come back unfinished.
    /// </summary>
    private List<string> TypeOut(TutorialMent ment)
    {
        // Read before a frame has run. The callers expect "a" as the first entry, so ActPlay
        // itself must already show the first character.
        var seen = new List<string> { ment.mentText!.Text };
        for (int k = 0; k < 40; k++)
        {
            Host.RunFrame(TypeStep + 0.001f);
            if (seen.Count == 0 || seen[^1] != ment.mentText!.Text) seen.Add(ment.mentText!.Text);
        }
        return seen;
    }

    [Fact]
    public void The_typing_adds_characters_one_by_one_and_a_coloured_span_at_once()
    {
        // Four typing steps: a, b, the whole coloured span, e. ActPlay returns true when it starts
        // the typing and false once the full text stands there.
        var ment = LoneMent("ab<color=red>cd</color>e");
        Assert.True(ment.ActPlay());
        var seen = TypeOut(ment);
        Assert.Equal(["a", "ab", "ab<color=red>cd</color>", "ab<color=red>cd</color>e"], seen);
        Assert.True(ment.isLast);
        Assert.True(ment.nextArrow!.GameObject.ActiveSelf);
        Assert.False(ment.ActPlay());
    }

    [Fact]
    public void An_unclosed_angle_bracket_is_typed_as_a_plain_character()
    {
        var ment = LoneMent("a<b");
        ment.ActPlay();
        Assert.Equal(["a", "a<", "a<b"], TypeOut(ment));
        Assert.True(ment.isLast);
    }

    /// <summary>
    /// The wait of 0.3 seconds must stay shorter than the typing of the first text, because the tap
    /// test expects to find that text still incomplete.
    /// </summary>
    private TutorialLayer ShowMain()
    {
        var t = TutorialLayer.Show(TutorialLayer.TutoName.MainLayer)!;
        Host.Advance(0.3f);
        return t;
    }

    /// <summary>
    /// A step takes two taps while its text is still being typed: the first fills in the rest and
    /// leaves the index alone, the second hides the bubble and shows the next one.
    /// </summary>
    [Fact]
    public void A_tap_completes_the_text_and_the_next_tap_moves_on()
    {
        var t = ShowMain();
        var panel = t.Current!;
        Assert.Same(t.tutorialList[0], panel);
        var first = panel.CurrentMent!;
        Assert.NotEqual(first.ment, first.mentText!.Text);
        Assert.False(first.nextArrow!.GameObject.ActiveSelf);
        panel.Tap();
        Assert.Equal(first.ment, first.mentText.Text);
        Assert.True(first.nextArrow.GameObject.ActiveSelf);
        Assert.Equal(0, panel.mentIdx);
        panel.Tap();
        Assert.Equal(1, panel.mentIdx);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(panel.CurrentMent!.GameObject.ActiveSelf);
        Assert.True(panel.CurrentMent.tutorialArrow!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_last_tap_closes_reports_the_tutorial_and_resets_a_paused_wave()
    {
        // Set before the tutorial opens, so that the WaveReset found at the end can only come from
        // a change made after this point.
        Data.gameStep = GameStep.WavePause;
        var t = ShowMain();
        var panel = t.Current!;
        int steps = panel.tutorialMents.Count;
        // Two taps for a step, one to complete and one to move on, so the final tap of the loop is
        // the one that closes the tutorial.
        for (int i = 0; i < steps * 2; i++) panel.Tap();
        Host.Advance(0.5f);
        // Accepts a destroyed layer as well as a hidden one. IsAlive is asked first, so the game
        // object of a destroyed layer is not touched.
        Assert.False(t.IsAlive && t.GameObject.ActiveInHierarchy);
        // the wave reset sends its own request beside the report, and either may arrive first
        var spf = Parse(G.Request("spf"));
        Assert.Equal([new("pKey", "KEY_TUTORIAL_MainLayer"), new KeyValuePair<string, string>("cVal", "1")], spf.Fields);
        Assert.Equal(GameStep.WaveReset, Data.gameStep);
    }

    /// <summary>
    /// The two taps bring the panel to step 1, so that a cancel which started the tutorial over
    /// would show as index 0. Cancelling sends nothing; confirming sends the same "spf" report as
    /// tapping through to the end.
    /// </summary>
    [Fact]
    public void Skip_then_cancel_keeps_the_place_and_skip_then_confirm_closes()
    {
        var t = ShowMain();
        var panel = t.Current!;
        panel.Tap();
        panel.Tap();
        Press("skipBtn");
        Host.Advance(0.3f);
        Assert.Equal(T("uiTutorialSkipText"), TopAlert!.msgTxt!.Text);
        Press("btnAlertCancel");
        Host.Advance(0.3f);
        Assert.Equal(UIName.TutorialLayer, Layers.TopID);
        Assert.Equal(1, panel.mentIdx);
        NothingSent();
        Press("skipBtn");
        Host.Advance(0.3f);
        Press("btnAlertConfirm");
        Host.Advance(0.5f);
        // The stack may be empty after the close, so TopID is read only when a layer is left.
        // InitLayer merely serves as an id that differs from the tutorial's.
        Assert.NotEqual(UIName.TutorialLayer, Layers.GetLayerListCnt() > 0 ? Layers.TopID : UIName.InitLayer);
        Assert.True(G.WasSent("spf"));
    }

    // Each bubble spans from the portrait's edge (the portrait stands 10..210 from the left, the bubble from
    // 208) and carries the skip button on its top edge, away from the header's gold and diamond counters.
    [Fact]
    public void The_skip_button_rides_on_each_bubble_clear_of_the_counters_and_no_gap_opens_beside_the_portrait()
    {
        var panel = ShowMain().Current!;
        var main = Layers.csMainLayer!;
        var counters = new[] { main.goldText!, main.diaText! }.Select(l => ((RectTransform)l.Transform).WorldRect).ToList();
        for (int step = 0; step < panel.tutorialMents.Count; step++)
        {
            Assert.Equal(step, panel.mentIdx);
            var bubble = ((RectTransform)panel.CurrentMent!.mentText!.Transform.Parent!).WorldRect;
            var skip = panel.skipRectTr!.WorldRect;
            // The upper bound subtracts the button's own width, which keeps its right edge inside
            // the bubble too. Y grows upwards, so the next check wants the button's lower edge
            // below the bubble's top and its upper edge above it.
            Assert.InRange(skip.X, bubble.X, bubble.X + bubble.Width - skip.Width);
            Assert.True(skip.Y < bubble.Y + bubble.Height && skip.Y + skip.Height > bubble.Y + bubble.Height, "the skip button stands on the bubble's top edge");
            // Two rectangles overlap only when their spans cross on both axes. The comparisons are
            // strict, so edges that just touch do not count.
            Assert.All(counters, c => Assert.False(c.X < skip.X + skip.Width && skip.X < c.X + c.Width && c.Y < skip.Y + skip.Height && skip.Y < c.Y + c.Height,
                "the skip button lies on a counter"));
            Assert.Equal(10f, panel.gaiaRectTr!.WorldRect.X, 1);
            Assert.Equal(208f, bubble.X, 1);
            // Two taps normally suffice. The cap of three keeps the loop finite if the index does
            // not move, and the index check at the start of the next round then fails.
            for (int k = 0; k < 3 && panel.mentIdx == step; k++) panel.Tap();
        }
    }

    [Fact]
    public void The_back_key_asks_before_leaving()
    {
        ShowMain();
        Layers.Escape();
        Host.Advance(0.3f);
        Assert.Equal(T("uiTutorialSkipText"), TopAlert!.msgTxt!.Text);
    }

    /// <summary>
    /// The result is the portrait's lower edge for an area 1000 high and a portrait 230 high: Top
    /// gives 770, so the upper edge meets 1000, and Mid gives 385, which centres it. TopMid lies
    /// one and a half portrait heights below the top, 1000 - 345 = 655.
    /// </summary>
    [Theory]
    [InlineData(GaiaPos.Top, 1000f - 230f)]
    [InlineData(GaiaPos.Mid, 500f - 115f)]
    [InlineData(GaiaPos.Bottom, 0f)]
    [InlineData(GaiaPos.TopMid, 1000f - 345f)]
    public void The_portrait_stands_by_its_position(GaiaPos pos, float y)
    {
        Assert.Equal(y, TutorialPanel.GaiaY(pos, 1000f, 230f), 3);
    }

    [Fact]
    public void Every_tutorial_has_at_least_two_steps_each_with_its_text()
    {
        Assert.Equal(9, OverlayTemplates.Tutorials.Count);
        foreach (var steps in OverlayTemplates.Tutorials)
        {
            Assert.True(steps.Count >= 2);
            foreach (var s in steps)
            {
                var key = "uiTutorialText" + s.No;
                // A lookup that hands back the key itself counts as a missing text.
                Assert.NotEqual(key, T(key));
                Assert.False(string.IsNullOrWhiteSpace(T(key)));
            }
        }
        var t = TutorialLayer.Show(TutorialLayer.TutoName.Advance)!;
        Host.Step();
        // Advance has to select the ninth entry, which ties the order of the enum to the order of
        // the tutorial list.
        Assert.Same(t.tutorialList[8], t.Current);
        Assert.Equal(T("uiGaiaName"), t.Current!.gaiaName!.Text);
    }

    [Fact]
    public void An_arrow_stands_over_the_widget_it_names_and_blinks()
    {
        var t = TutorialLayer.Show(TutorialLayer.TutoName.Rebirth)!;
        Host.Step();
        var panel = t.Current!;
        panel.Tap();
        panel.Tap();
        var arrow = panel.CurrentMent!.tutorialArrow!;
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        var target = (RectTransform)Find(arrow.targetName).Transform;
        var at = arrow.Transform.Position;
        Assert.Equal(target.Position.X, at.X, 1);
        Assert.True(at.Y > target.Position.Y);
        // Sum of the channel differences, leaving alpha out: 0 means the same colour, and 3 is the
        // most for channels between 0 and 1. The starting value 9 is above that, so the first
        // sample replaces it.
        static float Off(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        float nearWhite = 9, nearGrade4 = 9;
        // Samples 1.5 seconds in 30 frames and keeps the smallest distance to either colour. Both
        // ends of the blink must be reached closely in some frame, in whichever order.
        for (int i = 0; i < 30; i++)
        {
            Host.RunFrame(0.05f);
            nearWhite = MathF.Min(nearWhite, Off(arrow.arrowImg!.Color, Color.White));
            nearGrade4 = MathF.Min(nearGrade4, Off(arrow.arrowImg.Color, StaticSet.grade4));
        }
        Assert.True(nearWhite < 0.05f && nearGrade4 < 0.05f, $"blinks between white and the grade-4 colour ({nearWhite}, {nearGrade4})");
    }

    [Fact]
    public void Every_portrait_with_its_nameplate_stands_on_screen_level_with_its_bubble()
    {
        for (int k = 0; k < OverlayTemplates.Tutorials.Count; k++)
        {
            // The list index is cast to the enum, so a tutorial added to one must stand at the
            // same place in the other. The previous tutorial has to be gone before the next opens,
            // which the null check at the end of the round confirms.
            var t = TutorialLayer.Show((TutorialLayer.TutoName)k)!;
            Host.Step();
            var panel = t.Current!;
            for (int step = 0; step < panel.tutorialMents.Count; step++)
            {
                var portrait = panel.gaiaRectTr!.WorldRect;
                var plate = ((RectTransform)panel.gaiaName!.Transform).WorldRect;
                var bubble = ((RectTransform)panel.CurrentMent!.mentText!.Transform.Parent!).WorldRect;
                var where = $"tutorial {k} step {step}";
                // the 230-high portrait, its 34-high nameplate at its foot, all inside the 1280-high screen
                Assert.True(plate.Y >= 0f && portrait.Y + portrait.Height <= 1280f, where);
                Assert.Equal(portrait.Y, plate.Y, 1);
                // the bubble (230 high) stands level with the portrait beside it
                Assert.Equal(portrait.Y, bubble.Y, 1);
                for (int n = 0; n < 3 && panel.mentIdx == step; n++) panel.Tap();
            }
            // the last tap closed the screen
            Host.Advance(0.5f);
            Assert.Null(Layers.GetLayer(UIName.TutorialLayer));
        }
    }
}
