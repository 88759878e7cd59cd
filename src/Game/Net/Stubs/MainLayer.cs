// temporary: replaced when the real one lands
using Engine;

namespace Game.Main;

public partial class MainLayer : Behaviour
{
    internal bool stubMaintenanceShown;
    internal int stubNoticeIdx = -1;

    public void UpdateMaintenanceText(bool on) => stubMaintenanceShown = on;

    public void UpdateNoticeBadge(int ntcIdx) => stubNoticeIdx = ntcIdx;
}
