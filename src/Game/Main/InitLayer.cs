using Engine;
using Game.Framework;

namespace Game.Main;

/// <summary>
/// The start-up screen (a pop-up). Closing it with <c>PopLayer</c> makes the screen manager open the main
/// screen. The start-up steps themselves are filled in by the start-up sequence.
/// </summary>
public partial class InitLayer : Behaviour
{
    protected override void Start() => VQ_Layer.RaisePopupOrder(this);
}
