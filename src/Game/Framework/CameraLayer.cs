using Engine;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Framework;

/// <summary>The full-screen white flash: it fades in and holds, then fades out and hides itself.</summary>
public partial class CameraLayer : Behaviour
{
    private static readonly Color Shown = new(1f, 1f, 1f, 0.95f);
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    public Image? bgImg;

    /// <summary>Shows the overlay and fades the white cover in over <paramref name="time"/> seconds.</summary>
    public void ActEnable(float time)
    {
        GameObject.SetActive(true);
        bgImg?.TweenColor(Shown, time).SetEase(Ease.OutSine);
    }

    /// <summary>Fades the cover out over <paramref name="time"/> seconds, then hides the overlay.</summary>
    public void ActDisable(float time)
    {
        if (bgImg == null)
        {
            GameObject.SetActive(false);
            return;
        }
        bgImg.TweenColor(Hidden, time).SetEase(Ease.InSine).OnComplete(() =>
        {
            if (IsAlive) GameObject.SetActive(false);
        });
    }
}
