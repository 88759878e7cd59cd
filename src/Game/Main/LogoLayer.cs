using Engine;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Main;

/// <summary>
/// The logo splash: the logo fades to opaque white after 0.1 s over 1.5 s, then after 0.5 s more
/// <see cref="OnActLogo"/> is raised for whoever listens. The screen manager opens the start-up screen on
/// its own, so nothing in the game waits for it.
/// </summary>
public partial class LogoLayer : Behaviour
{
    public delegate void ActDelegate();

    public Image? logo;

    public event ActDelegate? OnActLogo;

    protected override void Awake()
    {
        if (logo == null) return;
        var seq = Tween.Sequence();
        seq.SetTarget(this);
        seq.AppendInterval(0.1f);
        seq.Append(logo.TweenColor(new Color(1f, 1f, 1f, 1f), 1.5f).SetEase(Ease.InOutSine));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(EndLogo);
    }

    /// <summary>Reports the end of the logo animation to its listeners.</summary>
    public void EndLogo() => OnActLogo?.Invoke();
}
