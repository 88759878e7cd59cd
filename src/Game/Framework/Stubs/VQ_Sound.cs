// temporary: replaced when the real one lands
using Engine;

namespace Game.Framework;

public partial class VQ_Sound : Behaviour
{
    public static VQ_Sound? Instance => HostSlot<VQ_Sound>.Get();

    protected override void Awake() => HostSlot<VQ_Sound>.Set(this);

    public void PlayEffect(string name) { }
}
