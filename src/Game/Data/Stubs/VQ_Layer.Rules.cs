// temporary: replaced when the real one lands
using Game.Main;

namespace Game.Framework;

/// <summary>The screen manager's hold on the main screen.</summary>
public partial class VQ_Layer : Singleton<VQ_Layer>
{
    public MainLayer? csMainLayer;
}
