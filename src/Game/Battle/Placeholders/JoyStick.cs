// Placeholder until the joystick is built: only the members that the code written so far calls.
using Engine;

namespace Game.Battle;

public partial class JoyStick : Behaviour
{
    /// <summary>Whether the player is steering the selected hero; never, until the joystick exists.</summary>
    public static bool isMove => false;
}
