// Placeholder until the shop and player-service screens is built: only the members that the code written so far calls.
using System.Text.Json.Nodes;
using Engine;

namespace Game.Screens.Shop;

public partial class PostLayer : Behaviour
{
    public void UpdateUI(JsonArray postList) { }
    public void UpdateReceive(JsonObject root) { }
}

public partial class AchievementLayer : Behaviour { public void ReceiveDia(int aNo, int diamonds) { } }

public partial class QuestLayer : Behaviour { public void ReceiveDia(int qNo, int diamonds) { } }

public partial class AttendLayer : Behaviour { public void UpdateReceive(JsonObject root) { } }

public partial class NoticeLayer : Behaviour
{
    public bool isEnd;
    public bool isEndEvent;

    public void SetDataNoticeList(JsonArray notice) { }
}

public partial class CouponLayer : Behaviour { public void FinishEnterCoupon() { } }

public partial class OptionLayer : Behaviour
{
    public void UpdatePushButtonText() { }
    public void UpdatePushNightButtonText() { }
}
