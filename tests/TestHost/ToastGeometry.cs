using Engine.Ui;
using Game.Framework;
using Xunit;

namespace TestHost;

/// <summary>Where a shown toast lies: its plate inside the screen (and inside a pop-up's frame it rests on), its words inside the plate.</summary>
public static class ToastGeometry
{
    /// <summary>
    /// The line runs from the toast's right edge leftwards over the message (all its width when it breaks),
    /// then 10 to the name and the name's 30-wide mark 2 left of it; its height is centred on the toast.
    /// </summary>
    public static void AssertOnPlateInsideScreen(Toast toast, RectTransform? frame = null)
    {
        var plate = toast.plate!.RectTransform.WorldRect;
        Assert.True(toast.plate.GameObject.ActiveInHierarchy, "the plate is hidden");
        Assert.InRange(plate.X, 0f, 720f);
        Assert.InRange(plate.XMax, 0f, 720f);
        Assert.InRange(plate.Y, 0f, 1280f);
        Assert.InRange(plate.YMax, 0f, 1280f);

        var msg = toast.msg!;
        var name = toast.itemName is { GameObject.ActiveSelf: true } n ? n : null;
        var right = toast.Transform.Position.X;
        var line = msg.Wrap ? msg.RectTransform.Size.X : msg.PreferredWidth;
        if (name != null) line += 10f + name.PreferredWidth + (toast.awakenImg is { GameObject.ActiveSelf: true } ? 2f + 30f : 0f);
        var y = toast.Transform.Position.Y;
        Assert.InRange(right - line, plate.X, plate.XMax);
        Assert.InRange(right, plate.X, plate.XMax);
        Assert.InRange(y - msg.PreferredHeight / 2, plate.Y, plate.YMax);
        Assert.InRange(y + msg.PreferredHeight / 2, plate.Y, plate.YMax);

        if (frame is { GameObject.ActiveInHierarchy: true } && frame.WorldRect is var f && f.Width < 719f && y >= f.Y && y <= f.YMax)
        {
            Assert.InRange(plate.X, f.X, f.XMax);
            Assert.InRange(plate.XMax, f.X, f.XMax);
        }
    }
}
