using Engine;

namespace Game.Main;

/// <summary>The reward overlay of the start scene; the reward displays are filled in with the main screen.</summary>
public partial class ResultLayer : Behaviour
{
}
