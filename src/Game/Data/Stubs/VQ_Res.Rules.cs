// temporary: replaced when the real one lands
namespace Game.Framework;

/// <summary>The resource manager's current monster set (0..11).</summary>
public partial class VQ_Res : Singleton<VQ_Res>
{
    public int monsterAttr = -1;
}
