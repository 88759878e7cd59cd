using System.Numerics;
using Engine;

namespace Game.Battle;

// Placeholder until the battle is built: only the members that the code written so far calls.
public partial class UnitModel : Behaviour
{
    private GameObject? _model;

    public GameObject? Model
    {
        get => _model;
        set
        {
            _model = value;
            if (value == null) return;
            value.Transform.SetParent(Transform);
            value.Transform.LocalPosition = Vector3.Zero;
            value.Transform.LocalRotation = Quaternion.Identity;
            value.Transform.LocalScale = Vector3.One;
        }
    }
}
