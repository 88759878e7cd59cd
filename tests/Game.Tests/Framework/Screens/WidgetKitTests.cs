/*
 * Checks what WidgetKit builds: framed pop-ups with their transition records, face buttons with
 * their labels, and the close cross. The pop-up test builds real screens through ScreenRegistry
 * and inspects the resulting object tree, while the others call the kit directly on a bare parent.
 * Nothing here advances time, so it is the built structure that is tested and not the motion.
 */
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Framework;

namespace Tests.Framework.Screens;

public class WidgetKitTests : ScreenFixture
{
    /// <summary>The pop-ups of each template family built on the kit, with the name of a button their frame holds.</summary>
    public static TheoryData<UIName, string, string> KitPopups() => new()
    {
        { UIName.AdBuffLayer, "Frame", "closeBtn" },
        { UIName.ServerSelectLayer, "Frame", "startBtn" },
        { UIName.TokenLayer, "frameOut", "TokenCloseBtn" },
        { UIName.TokenChangeLayer, "Frame", "TokenChangeCloseBtn" },
        { UIName.AllDismantleLayer, "Frame", "AllDismantleLayerCloseBtn" },
        { UIName.ItemInfoLayer, "frameOut", "ItemInfoCloseBtn" },
        { UIName.PostLayer, "Frame", "PostLayerCloseBtn" },
        { UIName.AttendLayer, "Frame", "AttendLayerCloseBtn" },
    };

    [Theory]
    [MemberData(nameof(KitPopups))]
    public void A_kit_pop_up_fades_its_own_backdrop_and_scales_its_own_frame_which_holds_its_buttons(UIName id, string frameName, string button)
    {
        var root = ScreenRegistry.Of(id).Build(null);
        // Single throws when the root has no direct child of that name or more than one, so the
        // lookup is itself a check.
        var blind = root.Transform.Children.Single(c => c.GameObject.Name == "Blind");
        var frame = root.Transform.Children.Single(c => c.GameObject.Name == frameName);
        var action = root.GetComponent<brenvok.UIAction>()!;
        // The comparison covers order and count too: the backdrop's record comes first, the
        // frame's second, and a third would fail.
        Assert.Equal(
            [(blind, brenvok.ActionType.Blind), (frame, brenvok.ActionType.Scale)],
            action.actDataList.Select(d => (d.Transform!, d.Type)));
        // The backdrop lies under the frame, so a press on the frame's buttons never reaches it.
        Assert.True(blind.GetSiblingIndex() < frame.GetSiblingIndex());
        // Passing true includes inactive buttons, so one hidden at build time still counts. Two
        // buttons of the same name under the frame would make SingleOrDefault throw.
        Assert.NotNull(frame.GameObject.GetComponentsInChildren<Button>(true).SingleOrDefault(b => b.GameObject.Name == button));
    }

    [Fact]
    public void Only_the_frame_reports_its_way_in_and_out_when_asked()
    {
        var quiet = WidgetKit.FramedPopup("Quiet", null, new(400, 300)).AddTransition();
        var told = WidgetKit.FramedPopup("Told", null, new(400, 300)).AddTransition(frameCallbacks: true);
        Assert.All(quiet.actDataList, d => Assert.False(d.IsEnableCallback || d.IsDisableCallback));
        // The records are in backdrop, frame order, so false then true means that only the frame
        // reports. One flag switches on both the enter and the leave report.
        Assert.Equal([false, true], told.actDataList.Select(d => d.IsEnableCallback));
        Assert.Equal([false, true], told.actDataList.Select(d => d.IsDisableCallback));
    }

    /// <summary>
    /// Each name is both the face argument and the last part of the sprite's resource path.
    /// </summary>
    public static TheoryData<string> Faces() => new() { "button_yellow", "button_gray", "button_red", "button_green", "button_blue" };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_face_button_draws_the_art_sets_face_untinted_with_its_label_named_after_it(string face)
    {
        var parent = new GameObject("Parent", rect: true);
        var ink = new Color(0.1f, 0.2f, 0.3f, 1f);
        var button = WidgetKit.FaceButton(parent.Transform, "okBtn", "OK", new(200, 80), new(10, -20), face, out var label, 24f, ink);
        var image = button.GetComponent<Image>()!;
        // Assert.Same asks for the very sprite object that Load returns, not merely one with equal
        // content.
        Assert.Same(Host.Resources.Load<Sprite>("01_UI/Images/" + face), image.Sprite);
        Assert.Equal(Color.White, image.Color);
        // The label's object name is the button's name with "Text" added: okBtn gives okBtnText.
        Assert.Equal(("okBtnText", "OK", 24f, ink), (label.GameObject.Name, label.Text, label.FontSize, label.Color));
    }

    [Fact]
    public void The_yellow_and_grey_buttons_are_the_faces_of_those_names_and_the_cross_is_an_X()
    {
        var parent = new GameObject("Parent", rect: true);
        var yellow = WidgetKit.YellowButton(parent.Transform, "buyBtn", "", new(200, 80), new(0, 0), out _);
        var grey = WidgetKit.GreyButton(parent.Transform, "noBtn", "", new(200, 80), new(0, 0), out _);
        var cross = WidgetKit.CloseCross(parent.Transform, "xBtn", WidgetKit.Corner(new(600, 400)));
        Assert.Equal("01_UI/Images/button_yellow", yellow.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("01_UI/Images/button_gray", grey.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("X", cross.GetComponentInChildren<Label>()!.Text);
        // Corner turns the frame's size into an offset from its centre, 50 in from the right and
        // top edges: 600 / 2 - 50 = 250 and 400 / 2 - 50 = 150.
        Assert.Equal(new System.Numerics.Vector2(250, 150), ((RectTransform)cross.Transform).AnchoredPosition);
    }
}
