/*
 * Gives the guild tests their common ground: a command world with a small table of guild marks, a
 * fixed server time, builders for reply text and readers for what the widgets show. A test opens
 * the tab with OpenGuildTab, passes a reply made from GuildJson or MemberJson to a handler of Net,
 * and reads the rows through Cells and Shown. Data and Net are those of W, which lives as long as
 * the test object and is disposed with it.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Guild;
using Game.Tests.Net.HeroesModesAndAccounts;

namespace Game.Tests.Screens.Guilds;

/// <summary>The command world with the guild tab at hand and small readers for its widgets.</summary>
public abstract class GuildScreenWorld : IDisposable
{
    protected readonly CommandWorld W = new();
    protected VQ_Data Data => W.Data;
    protected NetController Net => W.Net;

    protected GuildScreenWorld()
    {
        // Marks 1 to 4 are free, mark 5 needs guild level 2 and mark 6 level 5. The settings tests
        // rely on these limits and on higher numbers having no row.
        foreach (var (no, type, cond) in new[] { (1, "FREE", 0), (2, "FREE", 0), (3, "FREE", 0), (4, "FREE", 0), (5, "LV", 2), (6, "LV", 5) })
            Data.cfgGuildMarks[no] = new CfgGuildMark { no = no, type = type, cond = cond };
        // Login times in the replies are measured against this value: a login at 992,800 lies 7200
        // seconds back.
        Data.serverTime = 1_000_000;
        W.G.Toasts();
    }

    public void Dispose() => W.Dispose();

    /// <summary>
    /// Takes the members of the object without the outer braces; an empty text stands for a reply
    /// with no data of its own.
    /// </summary>
    protected static JsonObject Reply(string members = "") => CommandWorld.Reply(members);

    protected GuildLayer OpenGuildTab() => W.G.Open<GuildLayer>(UIName.GuildLayer, settle: 2 * Engine.Hosting.HeadlessHost.FrameTime);

    /// <summary>
    /// The name and notice are written as JSON strings, so quotes and tags in them arrive unchanged
    /// and cannot break the reply.
    /// </summary>
    protected static string GuildJson(int no, string name, int sign = 0, int lv = 1, string notice = "hello", int wave = 1) =>
        $$"""{"g_no":{{no}},"g_name":{{JsonValue.Create(name).ToJsonString()}},"g_lv":{{lv}},"mark":1,"mb_cnt":3,"maxMBCnt":30,"notice":{{JsonValue.Create(notice).ToJsonString()}},"wave_cond":{{wave}},"sign_type":{{sign}}}""";

    /// <summary>
    /// The damage is written in the invariant culture, so the decimal sign is a point on any
    /// machine and the JSON stays valid.
    /// </summary>
    protected static string MemberJson(int userNo, string nick, int pos, int login = 0, double dmg = 0) =>
        $$"""{"user_no":{{userNo}},"nick":{{JsonValue.Create(nick).ToJsonString()}},"god_icon":1,"pos":{{pos}},"login_date":{{login}},"rankInfo":{"rank":0,"tier":23},"all_raid_enter_cnt":4,"raid_enter_cnt":1,"raid_dmg":{{dmg.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"is_raid_enter":1}""";

    /// <summary>The cells the list shows, as their components, in row order.</summary>
    protected static List<T> Cells<T>(ListView? list) where T : Component =>
        list!.ShownCells.OrderBy(c => c.Index).Select(c => c.Cell.GetComponent<T>()!).ToList();

    /// <summary>
    /// Reads the toasts held at this moment; a toast without a label counts as empty white text.
    /// </summary>
    protected static List<(string Msg, Color Color)> Toasts =>
        ToastLayer.Instance!.toastList.Select(t => (t.msg?.Text ?? "", t.msg?.Color ?? Color.White)).ToList();

    /// <summary>The text a label shows on screen: markup read when it is on, literal otherwise.</summary>
    protected static string Shown(Label l) => string.Concat(TextLayout.Parse(l.Text, l.FontSize, l.RichText).Select(s => s.Text));

    protected bool SentOnly(string aKey) => W.WasSent(aKey);
}
