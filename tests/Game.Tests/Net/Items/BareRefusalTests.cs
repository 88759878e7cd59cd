/*
 * Calls by reflection each NetController handler listed by ReplyPathTests with a refusal that
 * carries only a code and a message, and expects a dialog with both and no request.
 */
using System.Text.Json.Nodes;
using Game.Net;

namespace Game.Tests.Net.Items;

public class BareRefusalTests : CommandFixture
{
    public static TheoryData<string> Handlers() => ReplyPathTests.Handlers();

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_refusal_with_nothing_but_its_message_is_shown_with_its_code_and_changes_nothing(string handler)
    {
        // Starts above zero, so a balance reset to 0 would show.
        Data.Dia = 9;
        Data.EnchantPoint = 9;
        typeof(NetController).GetMethod(handler, [typeof(JsonObject)])!.Invoke(Net, [Reply("""{"rs":3,"mc":-1,"msg":"No"}""")]);
        Assert.Equal((3, "No"), (TopAlert!.res, TopAlert!.msgTxt!.Text));
        Assert.Equal((9, 9, 0), (Data.Dia, Data.EnchantPoint, Data.PostCnt));
        Host.Step(3);
        Assert.Equal(0, Handler.Count);
    }
}
