/*
 * Holds a unit's model object and, on assignment, hangs it under this component's transform with a
 * neutral local pose.
 */
using System.Numerics;
using Engine;

namespace Game.Battle;

// temporary: replaced when the real one lands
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
            // Parent first: the local values reset below are relative to this parent.
            value.Transform.SetParent(Transform);
            value.Transform.LocalPosition = Vector3.Zero;
            value.Transform.LocalRotation = Quaternion.Identity;
            value.Transform.LocalScale = Vector3.One;
        }
    }
}
