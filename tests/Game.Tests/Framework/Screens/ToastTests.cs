using Engine;
using Engine.Resources;
using Game.Data;
using Game.Framework;

namespace Tests.Framework.Screens;

public class ToastTests : ScreenFixture
{
    // The usual place on the main screen: 444, or above the god skill buttons when 444 would reach them.
    private float SlotY => _layer.BaseY();
    private readonly ToastLayer _layer;
    private readonly ObjectPool _pool;

    public ToastTests()
    {
        StartAtMain();
        var res = VQ_Res.Instance!;
        _pool = new ObjectPool("Toast", res.prefToast!, 5, canGrow: true);
        res.poolToast = _pool;
        _layer = ToastLayer.Instance!;
    }

    [Fact]
    public void Three_toasts_within_a_second_stack_up_and_each_leaves_on_its_own_time()
    {
        ToastLayer.Show("first", Color.White);
        var first = _layer.toastList[^1];
        Host.Advance(0.4f);
        ToastLayer.Show("second", Color.Red);
        var second = _layer.toastList[^1];
        Host.Advance(0.4f);
        ToastLayer.Show("third", Color.Green);
        var third = _layer.toastList[^1];
        Host.Advance(0.4f);

        Assert.Equal(SlotY + 90, first.Transform.Position.Y, 2);
        Assert.Equal(SlotY + 45, second.Transform.Position.Y, 2);
        Assert.Equal(SlotY, third.Transform.Position.Y, 2);
        Assert.Equal(710f, first.Transform.LocalPosition.X, 2);
        Assert.Equal(Color.Red, second.msg!.Color);

        // The first lives 2.7 s from its call, the others end on their own schedule after it.
        Host.Advance(1.45f);
        Assert.Equal([first, second, third], _layer.toastList);
        Host.Advance(0.1f);
        Assert.Equal([second, third], _layer.toastList);
        Assert.False(first.GameObject.ActiveSelf);
        Host.Advance(0.4f);
        Assert.Equal([third], _layer.toastList);
        Host.Advance(0.4f);
        Assert.Empty(_layer.toastList);
    }

    [Fact]
    public void A_finished_toast_is_not_moved_by_later_toasts_and_its_object_is_reused()
    {
        ToastLayer.Show("first", Color.White);
        var first = _layer.toastList[0];
        Host.Advance(2.8f);
        Assert.Empty(_layer.toastList);
        var restY = first.Transform.Position.Y;

        ToastLayer.Show("second", Color.White);
        var second = _layer.toastList[0];
        if (!ReferenceEquals(first, second)) Assert.Equal(restY, first.Transform.Position.Y);
        Assert.Equal(5, _pool.Count);
        Assert.Equal(1f, second.msg!.Color.A);
        Assert.Equal(ToastLayer.PlateColor.A, second.plate!.Color.A);
    }

    [Fact]
    public void The_plate_fades_with_its_line()
    {
        ToastLayer.Show("fading", Color.White);
        var toast = _layer.toastList[0];
        Host.Advance(2.55f);
        Assert.InRange(toast.plate!.Color.A, 0.01f, ToastLayer.PlateColor.A - 0.05f);
        Assert.Equal(toast.plate.Color.A / ToastLayer.PlateColor.A, toast.msg!.Color.A, 2);
    }

    // The texts the playtester saw run off a pop-up, over the line above and out of the screen, and a long item
    // line: each rests on its plate, the plate inside the screen (and inside the pop-up's frame on one), the
    // words inside the plate.
    [Theory]
    [InlineData(UIName.MainLayer, null, "The item is already at its highest enchant level.")]
    [InlineData(UIName.MainLayer, null, "A message far longer than any the game sends, so long that even at the smallest size it has to break onto a second line to fit the screen.")]
    [InlineData(UIName.MainLayer, "Dragon Runeblade of the Endless Storm", " has been obtained and added to your bag.")]
    [InlineData(UIName.InvenLayer, null, "Only weapons can be replaced.")]
    [InlineData(UIName.ExtendInvenLayer, null, "Slots can be given back from 85 slots on.")]
    [InlineData(UIName.CouponLayer, null, "The coupon code has already been used on this account.")]
    public void A_toast_lies_on_its_plate_inside_the_screen(UIName screen, string? itemName, string text)
    {
        var top = screen == UIName.MainLayer ? null : Layers.PushLayer(screen);
        Host.Advance(0.6f);
        if (itemName == null) ToastLayer.Show(text, Color.Red);
        else ToastLayer.ShowItem(itemName, text, Color.White);
        Host.Advance(0.5f);
        ToastGeometry.AssertOnPlateInsideScreen(_layer.toastList[^1], top?.Transform.Find("Frame") as Engine.Ui.RectTransform);
    }

    // On a pop-up a toast's plate would hide the line under it ("Slots can be given back ..." lay over the line
    // above the button): it takes a height clear of the pop-up's buttons and of its texts.
    [Theory]
    [InlineData(UIName.ExtendInvenLayer)]
    [InlineData(UIName.CouponLayer)]
    public void A_toast_on_a_pop_up_hides_none_of_its_texts(UIName id)
    {
        var popup = Layers.PushLayer(id);
        Host.Advance(0.6f);
        ToastLayer.Show("Slots can be given back from 85 slots on.", Color.Red);
        Host.Advance(0.5f);
        var plate = _layer.toastList[^1].plate!.RectTransform.WorldRect;
        var texts = popup.GetComponentsInChildren<Engine.Ui.Label>().Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var l in texts)
        {
            // The words' own height, centred in the label's rectangle.
            var r = l.RectTransform.WorldRect;
            var h = MathF.Min(r.Height, l.PreferredHeight);
            var (lo, hi) = (r.Y + (r.Height - h) / 2, r.Y + (r.Height + h) / 2);
            var overX = plate.X < r.XMax && r.X < plate.XMax;
            Assert.False(overX && plate.Y < hi && lo < plate.YMax, "the toast lies on \"" + l.Text + "\"");
        }
    }

    [Fact]
    public void Tips_come_one_every_four_tenths_of_a_second()
    {
        ToastLayer.ShowTip(["a", "b", "c"], [Color.White, Color.Red, Color.Green]);
        Assert.Single(_layer.toastList);
        Host.Advance(0.35f);
        Assert.Single(_layer.toastList);
        Host.Advance(0.1f);
        Assert.Equal(2, _layer.toastList.Count);
        Host.Advance(0.4f);
        Assert.Equal(["a", "b", "c"], _layer.toastList.Select(t => t.msg!.Text));
        Assert.Equal(Color.Green, _layer.toastList[2].msg!.Color);
    }

    [Fact]
    public void An_item_toast_lays_its_line_out_from_the_right()
    {
        ToastLayer.ShowItem("Flame Sword", " has been obtained.", StaticSet.grade4);
        var toast = _layer.toastList[0];
        var nameWidth = toast.itemName!.PreferredWidth;
        var msgWidth = toast.msg!.PreferredWidth;
        Assert.True(nameWidth > 0 && msgWidth > 0);

        Assert.Equal(-10f - msgWidth, toast.itemNameRectTr!.LocalPosition.X, 3);
        Assert.Equal(-2f - nameWidth, toast.awakenRectTr!.LocalPosition.X, 3);
        Assert.True(toast.itemName.GameObject.ActiveSelf && toast.awakenImg!.GameObject.ActiveSelf);
        Assert.Equal(StaticSet.grade4, toast.itemName.Color);
        Assert.Equal(Color.White, toast.msg.Color);

        // Item toasts stay a second longer and fade their three parts together.
        Host.Advance(3.6f);
        Assert.Single(_layer.toastList);
        Assert.True(toast.awakenImg.Color.A < 1f);
        Host.Advance(0.2f);
        Assert.Empty(_layer.toastList);
    }

    [Fact]
    public void A_token_toast_hides_the_mark_and_a_plain_toast_hides_the_name()
    {
        ToastLayer.ShowIToken("Human token", " x3", StaticSet.grade2);
        var token = _layer.toastList[0];
        Assert.False(token.awakenImg!.GameObject.ActiveSelf);
        Assert.True(token.itemName!.GameObject.ActiveSelf);

        ToastLayer.Show("plain", Color.White);
        Assert.False(_layer.toastList[1].itemName!.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_screen_saver_mode_item_and_token_toasts_are_dropped_and_plain_ones_shown()
    {
        VQ_Data.Instance!.screenSaverMode = true;
        ToastLayer.ShowItem("Sword", " obtained", Color.White);
        ToastLayer.ShowIToken("Token", " x1", Color.White);
        Assert.Empty(_layer.toastList);
        ToastLayer.Show("plain", Color.White);
        Assert.Single(_layer.toastList);
    }

    [Fact]
    public void Toasts_do_not_catch_the_pointer()
    {
        ToastLayer.Show("over the tab bar", Color.White);
        Host.Advance(0.5f);
        var toast = _layer.toastList[0];
        var rect = ((Engine.Ui.RectTransform)toast.msg!.Transform).WorldRect;
        var hit = Host.Ui.Raycast(new System.Numerics.Vector2(rect.X + rect.Width - 5, rect.Y + rect.Height / 2));
        Assert.True(hit == null || hit.GetComponentInParent<Toast>() == null);
    }
    [Fact]
    public void A_burst_shows_three_at_a_time_and_the_rest_in_turn_with_repeats_merged()
    {
        for (int i = 0; i < 6; i++) ToastLayer.Show("item " + i, Color.White);
        ToastLayer.Show("item 0", Color.White);
        ToastLayer.Show("item 5", Color.White);
        Assert.Equal(ToastLayer.MaxShown, _layer.toastList.Count);
        Assert.Equal(3, _layer.WaitingCount);
        var seen = new HashSet<string>(_layer.toastList.Select(t => t.msg!.Text));
        for (int f = 0; f < 400 && (_layer.toastList.Count > 0 || _layer.WaitingCount > 0); f++)
        {
            Host.Step();
            Assert.True(_layer.toastList.Count <= ToastLayer.MaxShown);
            foreach (var t in _layer.toastList) seen.Add(t.msg!.Text);
        }
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "item " + i).ToHashSet(), seen);
    }

    // The guild creation pop-up's frame is 620 wide, 50..670 on the 720-wide screen: a toast on it rests with
    // its right edge 24 inside the frame, at 646, and its line keeps 24 inside the left edge, from 74 on (572
    // wide); a line too long for that shrinks, and a plain message too long even then takes two lines, no
    // higher than a toast's 45-unit step, so it stays clear of the toast above.
    [Theory]
    [InlineData(null, "A guild name needs at least two characters.")]
    [InlineData(null, "A guild name needs at least two characters, and a message this long still has to stay inside the box.")]
    [InlineData("Flame Sword of the Long Name", " has been obtained and added to your bag.")]
    [InlineData("Flame Sword", " has been obtained.")]
    public void A_toast_on_a_dialogs_frame_stays_inside_it(string? itemName, string text)
    {
        var popup = Layers.PushLayer(UIName.MakeGuildLayer);
        Host.Advance(0.5f);
        if (itemName == null) ToastLayer.Show(text, Color.Red);
        else ToastLayer.ShowItem(itemName, text, Color.White);
        Host.Advance(0.5f);
        var toast = _layer.toastList[^1];
        var frame = ((Engine.Ui.RectTransform)popup.Transform.Find("Frame")!).WorldRect;
        Assert.Equal((50f, 620f), (frame.X, frame.Width));
        Assert.InRange(toast.Transform.Position.Y, frame.Y, frame.Y + frame.Height);
        var msg = toast.msg!;
        var right = toast.Transform.Position.X;
        Assert.Equal(646f, right, 1);
        var line = msg.Wrap ? msg.RectTransform.Size.X : msg.PreferredWidth;
        if (itemName != null) line += 10f + toast.itemName!.PreferredWidth + 32f;
        Assert.InRange(right - line, 74f - 0.5f, right);
        Assert.True(msg.PreferredHeight <= 45f, "the message is " + msg.PreferredHeight + " high");
        if (itemName != null) Assert.Equal(msg.FontSize, toast.itemName!.FontSize);

        // Off the dialog the next toast has the whole width again, at the usual size.
        Layers.PopLayer(false, false);
        Host.Step(2);
        ToastLayer.Show("back on the main screen", Color.White);
        Host.Advance(0.5f);
        Assert.Equal((710f, 26f, false), (_layer.toastList[^1].Transform.LocalPosition.X, _layer.toastList[^1].msg!.FontSize, _layer.toastList[^1].msg!.Wrap));
    }

    [Fact]
    public void Toasts_keep_clear_of_the_buttons_of_the_dialog_on_top_also_when_it_opens_under_them()
    {
        ToastLayer.Show("before", Color.White);
        var alert = AlertLayer.Show(0, (int)AlertType.CancelConfirm, "Sure?", "")!;
        Host.Step(2);
        ToastLayer.Show("one", Color.White);
        ToastLayer.Show("two", Color.White);
        Host.Advance(0.5f);
        var buttons = new[] { alert.cancelBtn!, alert.confirmBtn! }.Select(b => ((Engine.Ui.RectTransform)b.Transform).WorldRect).ToList();
        foreach (var t in _layer.toastList)
        {
            var r = ((Engine.Ui.RectTransform)t.Transform).WorldRect;
            Assert.All(buttons, b => Assert.False(r.Y < b.Y + b.Height && b.Y < r.Y + r.Height, t.msg!.Text + " lies over a dialog button"));
        }
        // With the dialog gone the toasts come back to their usual place, which is clear of the skill buttons.
        alert.OnClickCancelBtn();
        Host.Step(2);
        ToastLayer.Show("after", Color.White);
        Host.Advance(0.5f);
        var skills = Layers.csMainLayer!.godBtnObj.Where(g => g is { ActiveInHierarchy: true }).Select(g => ((Engine.Ui.RectTransform)g!.Transform).WorldRect).ToList();
        Assert.NotEmpty(skills);
        foreach (var t in _layer.toastList)
        {
            var r = ((Engine.Ui.RectTransform)t.Transform).WorldRect;
            Assert.All(skills, b => Assert.False(r.Y < b.Y + b.Height && b.Y < r.Y + r.Height, t.msg!.Text + " lies over a god skill button"));
        }
    }

    // The quest rows, the options list and the skill panel fill much of the screen with buttons: a toast finds
    // a height clear of every one of them.
    [Theory]
    [InlineData(UIName.QuestLayer)]
    [InlineData(UIName.OptionLayer)]
    [InlineData(UIName.SkillUpLayer)]
    [InlineData(UIName.AchievementLayer)]
    [InlineData(UIName.InvenLayer)]
    [InlineData(UIName.ShopLayer)]
    public void Toasts_never_cover_a_button_of_the_screen_on_top(UIName id)
    {
        var screen = Layers.PushLayer(id);
        Host.Advance(0.6f);
        var buttons = screen.GetComponentsInChildren<Engine.Ui.Button>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => ((Engine.Ui.RectTransform)b.Transform).WorldRect).ToList();
        Assert.NotEmpty(buttons);
        ToastLayer.Show("one", Color.White);
        ToastLayer.Show("two", Color.White);
        ToastLayer.Show("three", Color.White);
        Host.Advance(0.5f);
        foreach (var t in _layer.toastList)
        {
            var r = ((Engine.Ui.RectTransform)t.Transform).WorldRect;
            Assert.All(buttons, b => Assert.False(r.Y < b.Y + b.Height && b.Y < r.Y + r.Height, t.msg!.Text + " lies over a button of " + id));
        }
        Assert.Equal(3, _layer.toastList.Count);
    }
}
