using System.Text.Json.Nodes;
using Game.Net;

namespace Game.Tests.Net.Items;

public class BareRefusalTests : CommandFixture
{
    private static readonly Dictionary<string, Action<NetController, JsonObject>> Handlers = new()
    {
        ["di"] = (n, r) => n.OnResDropItem(r), ["dmi"] = (n, r) => n.OnResDismantleItem(r), ["ei"] = (n, r) => n.OnResEnchantItem(r),
        ["ai"] = (n, r) => n.OnResAwakenItem(r), ["avi"] = (n, r) => n.OnResAdvanceItem(r), ["eqi"] = (n, r) => n.OnResEquipItem(r),
        ["li"] = (n, r) => n.OnResLockItem(r), ["repi"] = (n, r) => n.OnResReplaceItem(r), ["repo"] = (n, r) => n.OnReplaceOption(r),
        ["eqr"] = (n, r) => n.OnResEquipRune(r), ["er"] = (n, r) => n.OnResEnchantRune(r), ["eqc"] = (n, r) => n.OnResEquipCostume(r),
        ["cbc"] = (n, r) => n.OnResCombineCostume(r), ["dmc"] = (n, r) => n.OnResDismantleCostume(r), ["rept"] = (n, r) => n.OnResReplaceToken(r),
        ["exi"] = (n, r) => n.OnResExtendInven(r), ["bp"] = (n, r) => n.OnBuyProduct(r), ["ggd"] = (n, r) => n.OnResGetGoalDia(r),
        ["cad"] = (n, r) => n.OnCantAd(r), ["shad"] = (n, r) => n.OnShowAd(r), ["ugad"] = (n, r) => n.OnUpgradeAd(r),
    };

    public static TheoryData<string> Codes => new(Handlers.Keys);

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_refusal_with_nothing_but_its_message_is_shown_with_its_code(string code)
    {
        Data.Dia = 9;
        Data.EnchantPoint = 9;
        Handlers[code](Net, Reply("""{"rs":3,"mc":-1,"msg":"No"}"""));
        Assert.Equal((3, "No"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
        Assert.Equal((9, 9, 0), (Data.Dia, Data.EnchantPoint, Data.PostCnt));
    }
}
