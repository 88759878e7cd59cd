// temporary: replaced when the real one lands
using Game.Framework;

namespace Game.Data;

public partial class VQ_Data : Singleton<VQ_Data>
{
    public GameStep gameStep;
    public bool screenSaverMode;
    public int serverTime = -1;
    public int Wave { get; set; }
    public PrefInfo PrefInfo = new();
}
