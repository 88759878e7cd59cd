using Engine;

namespace Game.Battle;

// Placeholder until the battle is built: only the members that the code written so far calls.
public partial class CharacterModelHelper : Behaviour
{
}

public partial class CharacterModelHelper
{
    /// <summary>Whether the hero preview is drawn into the screens.</summary>
    public bool isCanvasOn;

    /// <summary>The last turn asked for, in screen pixels (the model turns by a tenth of a degree per pixel).</summary>
    public float lastRotate;

    public void CanvasOnOff(bool isOn) => isCanvasOn = isOn;

    public void RotateUnit(float distance) => lastRotate = distance;
}
