using Engine;

namespace Game.Battle;

// temporary: replaced when the real one lands
public partial class Gold : Behaviour
{
}
