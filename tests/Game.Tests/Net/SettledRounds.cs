using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// Presses a screen's command button, refuses the command, then fails it twice (no connection, an unreadable
/// body), and after each outcome checks that the button works again and that the player state is as it was.
/// </summary>
public static class SettledRounds
{
    /// <summary>The outcomes each button meets, in order.</summary>
    public static readonly string[] Outcomes = ["refused", "no connection", "unreadable"];

    /// <param name="press">presses the button as a player would (and confirms a dialog it opens)</param>
    public static void Run(HeadlessHost host, HeldHandler handler, Button button, string code, Action press)
    {
        var before = Fingerprint();
        int sent = Count(handler, code);
        foreach (var outcome in Outcomes)
        {
            Assert.True(button.Interactable && button.GameObject.ActiveInHierarchy, $"\"{code}\": the button is not pressable before the {outcome} round");
            press();
            Assert.True(host.PumpUntil(() => Count(handler, code) > sent, 5), $"\"{code}\": pressing the button sent nothing before the {outcome} round");
            sent = Count(handler, code);
            Assert.False(button.Interactable, $"\"{code}\": the button is not held while the command is in flight");

            var held = handler.Requests.Last(r => r.Field("aKey") == code);
            var net = VQ_Net.Instance!;
            int finished = net.FinishedExchanges;
            switch (outcome)
            {
                case "refused": held.Ok("""{"res":{"rs":7,"mc":0,"msg":"no"}}"""); break;
                case "no connection": held.Fail("connection reset"); break;
                default: held.Ok("not json"); break;
            }
            Assert.True(host.PumpUntil(() => net.FinishedExchanges > finished, 5), $"\"{code}\": the {outcome} reply was never handled");
            host.Advance(0.2f);
            var layers = VQ_Layer.Instance!;
            Assert.True(layers.GetLayer(UIName.AlertLayer) is not null, $"\"{code}\": the {outcome} reply showed no alert");
            // closed as the player closes it, so a paused wave goes on
            while (layers.GetLayer(UIName.AlertLayer)?.GetComponent<AlertLayer>() is { } alert)
            {
                alert.OnClickCloseBtn();
                host.Step();
            }
            host.Advance(0.2f);

            Assert.True(button.Interactable, $"\"{code}\": the button stayed disabled after the {outcome} reply");
            var after = Fingerprint();
            Assert.True(before == after, $"\"{code}\": the {outcome} reply changed " + Difference(before, after));
        }
        // and once more: the press goes out again
        press();
        Assert.True(host.PumpUntil(() => Count(handler, code) > sent, 5), $"\"{code}\": the button could not be pressed after the last round");
    }

    /// <summary>Presses at the button's centre through hit testing.</summary>
    public static void PressAt(HeadlessHost host, Button button)
    {
        var r = ((RectTransform)button.Transform).WorldRect;
        host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        host.Step();
    }

    private static string Difference(string before, string after) =>
        string.Join(" ", after.Split(';').Except(before.Split(';')));

    private static int Count(HeldHandler handler, string code) => handler.Requests.Count(r => r.Field("aKey") == code);

    /// <summary>
    /// Every plain value of the player state (aside from the server time and the play-time counter, which move by themselves, and the battle step, which an alert of a negative code pauses) and the owned
    /// records a command could change.
    /// </summary>
    public static string Fingerprint()
    {
        var d = VQ_Data.Instance!;
        var sb = new StringBuilder();
        void Plain(object o)
        {
            foreach (var f in o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (IsPlain(f.FieldType) && f.Name is not (nameof(VQ_Data.serverTime) or nameof(VQ_Data.playTime) or nameof(VQ_Data.gameStep))) sb.Append(f.Name).Append('=').Append(f.GetValue(o)).Append(';');
            foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (IsPlain(p.PropertyType) && p.GetIndexParameters().Length == 0 && p.CanRead) sb.Append(p.Name).Append('=').Append(p.GetValue(o)).Append(';');
        }
        Plain(d);
        Plain(d.IToken);
        foreach (var (no, i) in d.items.OrderBy(kv => kv.Key))
            sb.Append($"i{no}:{i.cfgItem.no},{i.gradeS},{i.awaken},{i.enchant},{i.isLock},{i.rHeroNo},{i.replaceCnt},{string.Join(",", i.subOptNo)};");
        foreach (var (no, i) in d.costumes.OrderBy(kv => kv.Key)) sb.Append($"c{no}:{i.rHeroNo};");
        foreach (var (no, r) in d.runes.OrderBy(kv => kv.Key)) sb.Append($"r{no}:{r.enchant},{r.enchantExp},{r.rHeroNo},{r.slotNo};");
        foreach (var (no, h) in d.heroes.OrderBy(kv => kv.Key))
            if (h.Exists())
            {
                var u = h.csUnitData;
                sb.Append($"h{no}:{u.lv},{u.awaken},{u.trans},{u.resetCnt},{h.csUnitSkill.heroSkill1?.lv},{h.csUnitSkill.heroSkill2?.lv};");
            }
        if (d.csGod is { } god) sb.Append($"god:{god.awaken};");
        if (d.csPat is { } pet) sb.Append($"pet:{pet.csUnitData.patEnchant};");
        foreach (var (no, a) in d.achieves.OrderBy(kv => kv.Key)) sb.Append($"a{no}:{a.cnt},{a.reward};");
        foreach (var (no, q) in d.quests.OrderBy(kv => kv.Key)) sb.Append($"q{no}:{q.cnt},{q.isReward};");
        sb.Append($"guild:{d.csGuild?.no},{d.csGuild?.pos}");
        return sb.ToString();
    }

    private static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(BigInteger) || t == typeof(decimal);
}
