using Engine;

namespace Game.Battle;

// Placeholder until the battle is built: only the members that the code written so far calls.
public partial class GPoint : Behaviour
{
    public Engine.Ui.RectTransform? rectTr;
    public Engine.Ui.Label? text;
    public int count;
}
