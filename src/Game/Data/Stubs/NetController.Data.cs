// temporary: replaced when the real one lands
namespace Game.Net;

/// <summary>The achievement report "sa" ("nos", "cnts"; no loading overlay, no reply handling).</summary>
public partial class NetController
{
    public void ReqSetAchieve(string nos, string cnts) { }
}
