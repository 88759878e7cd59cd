using Engine;

namespace Game.Battle;

// Placeholder until the battle is built: the melee weapon's hit volume that the normal attack switches.
public partial class NormalAtkEffect : Behaviour
{
    public Collider? col;
}
