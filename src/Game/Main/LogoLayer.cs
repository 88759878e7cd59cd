using Engine;

namespace Game.Main;

/// <summary>The logo screen of the start scene; it raises <see cref="OnActLogo"/> when its logo animation ends.</summary>
public partial class LogoLayer : Behaviour
{
    public event Action? OnActLogo;

    /// <summary>Reports the end of the logo animation.</summary>
    public void EndLogo() => OnActLogo?.Invoke();
}
