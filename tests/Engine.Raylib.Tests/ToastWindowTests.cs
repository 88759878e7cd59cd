using Engine.Tweening;
using Engine.Ui;
using Game.Framework;

namespace Engine.Raylib.Tests;

/// <summary>
/// Toasts in the real window, measured with the real font, at a narrow, the layout's and a large window
/// size: each rests on its plate inside the screen, and on a pop-up inside its frame (TOAST_SHOTS chooses
/// the folder of the screenshots). Skipped where no display exists.
/// </summary>
[Collection("window")]
public class ToastWindowTests
{
    [SkippableTheory]
    [InlineData(300, 900)]
    [InlineData(720, 1280)]
    [InlineData(1440, 2560)]
    public void Toasts_lie_on_their_plates_inside_the_screen_at_every_window_size(int width, int height)
    {
        using var session = WindowShotSession.Open("toasts", "toast", "TOAST_SHOTS", (width, height));
        session.PreparePlayer();
        var layers = session.Layers;
        var toasts = ToastLayer.Instance!;
        var cases = new (string Shot, UIName Screen, string? Name, string Text)[]
        {
            ("main", UIName.MainLayer, null, "The item is already at its highest enchant level."),
            ("main-item", UIName.MainLayer, "Dragon Runeblade of the Endless Storm", " has been obtained and added to your bag."),
            ("inventory", UIName.InvenLayer, null, "Only weapons can be replaced."),
            ("extend", UIName.ExtendInvenLayer, null, "Slots can be given back from 85 slots on."),
            ("coupon", UIName.CouponLayer, null, "A message far longer than any the game sends, so long that even at the smallest size it has to break in two."),
        };
        foreach (var (shot, screen, name, text) in cases)
        {
            var top = screen == UIName.MainLayer ? null : layers.PushLayer(screen);
            // A pop-up's frame has grown in after 0.25 s.
            session.Frames(9);
            if (name == null) ToastLayer.Show(text, new Engine.Color(1f, 0.35f, 0.3f, 1f));
            else ToastLayer.ShowItem(name, text, Engine.Color.White);
            var toast = toasts.toastList[^1];
            // Until it has slid in (0.4 s) and come to rest.
            var last = float.NaN;
            for (int i = 0; i < 120 && toast.Transform.Position.X != last; i++)
            {
                last = toast.Transform.Position.X;
                session.Frames(1);
            }
            ToastGeometry.AssertOnPlateInsideScreen(toast, top?.Transform.Find("Frame") as RectTransform);
            session.Shot(shot, 1);
            // Its stay and fade run to their end at once, so the next case starts alone.
            foreach (var t in toasts.toastList.ToList()) t.KillTweens(complete: true);
            Assert.Empty(toasts.toastList);
            session.PopAll(1);
        }
        session.CheckShots();
    }
}
