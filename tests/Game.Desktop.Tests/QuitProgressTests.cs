using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using DevServer;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;
using Game.Framework;
using Microsoft.Data.Sqlite;

namespace Game.Desktop.Tests;

/// <summary>
/// The real program, quit mid-wave after its automation bought levels, by its window's close button and by
/// SIGTERM, started again on the same data folder: the gold and every hero's level it held at the quit are
/// what the server keeps and what the next start shows. Once with the server it hosts, once with the
/// standalone development server.
/// </summary>
public partial class QuitProgressTests
{
    [SkippableFact]
    public async Task What_was_bought_before_a_quit_by_close_or_by_sigterm_is_there_at_the_next_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var data = Path.Combine(Path.GetTempPath(), "desktop-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var player = MakeReturningPlayer(data);
            WindowSkip.If(player == null, "no window could be opened here");
            var db = Path.Combine(data, "devserver", "devserver.db");
            // Plenty of gold and the automatic level-up on: the game buys levels all through every wave.
            SetUp(db, player!.Value, autoLevelUp: true, gold: "900000000000000");

            // The program's own server: a window close once a wave-clear report has carried bought levels, then a
            // start that buys nothing.
            long start = KeptLevels(db);
            var closed = await Play(data, null, Quit.Close, seconds: 3, until: () => KeptLevels(db) > start);
            Assert.True(Total(closed) > start, "no level was bought in the run quit by the close button");
            AssertKept(db, data, closed);
            SetUp(db, player.Value, autoLevelUp: false);
            var back = await Play(data, null, Quit.Sigterm, seconds: 2);
            AssertLevels(closed, back.Levels);

            // The standalone server on the same data: SIGTERM, then again a start that buys nothing.
            SetUp(db, player.Value, autoLevelUp: true);
            using (var server = RunningProgram.Start(["--data", Path.Combine(data, "devserver"), "--port", "0"],
                program: typeof(DevServer.Program).Assembly.Location))
            {
                await server.Line("listening on", TimeSpan.FromSeconds(60));
                var url = ServerAddress().Match(server.Output).Groups[1].Value;
                long before = KeptLevels(db);
                var killed = await Play(data, url, Quit.Sigterm, seconds: 3, until: () => KeptLevels(db) > before);
                Assert.True(Total(killed) > Total(closed), "no level was bought in the run quit by SIGTERM");
                AssertKept(db, data, killed);
                SetUp(db, player.Value, autoLevelUp: false);
                var again = await Play(data, url, Quit.Close, seconds: 2);
                AssertLevels(killed, again.Levels);
                Assert.True(server.Terminate());
                Assert.Equal(0, await server.Exit(TimeSpan.FromSeconds(20)));
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private enum Quit { Close, Sigterm }

    /// <summary>What the game reported on leaving: its gold and each hero record's level.</summary>
    private sealed record Left(string Gold, Dictionary<long, int> Levels);

    private static long Total(Left l) => l.Levels.Values.Sum(v => (long)v);

    private static void AssertKept(string db, string data, Left left)
    {
        // The gold the screen showed at the quit is the gold the device stored, every change as it came.
        var prefs = new JsonPreferenceStore(Path.Combine(data, "prefs.json"));
        Assert.Equal(left.Gold, prefs.GetString(StaticSet.KEY_USER_GOLD));
        using var c = Open(db);
        Assert.Equal(left.Gold, Scalar(c, "SELECT gold FROM users"));
        var kept = new Dictionary<long, int>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT r_no, lv FROM heroes";
            using var r = cmd.ExecuteReader();
            while (r.Read()) kept[r.GetInt64(0)] = r.GetInt32(1);
        }
        AssertLevels(left, kept);
    }

    /// <summary>
    /// Every hero of the earlier report at its level in the later state; a hero that joined as the game left
    /// (its "gnh" answered after the report) comes at the level a hero joins with, nothing bought for it.
    /// </summary>
    private static void AssertLevels(Left earlier, Dictionary<long, int> later)
    {
        Assert.Equal(earlier.Levels.OrderBy(kv => kv.Key), later.Where(kv => earlier.Levels.ContainsKey(kv.Key)).OrderBy(kv => kv.Key));
        Assert.All(later.Where(kv => !earlier.Levels.ContainsKey(kv.Key)), kv => Assert.Equal(StarterKit.HeroLevel, kv.Value));
    }

    // ---- the program ----

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ServerAddress();

    [GeneratedRegex(@"Leaving: gold (\d+), hero levels ([\d|]*) of records ([\d|]*) reported")]
    private static partial Regex LeaveLine();

    /// <summary>The sum of the hero levels the server keeps.</summary>
    private static long KeptLevels(string db)
    {
        using var c = Open(db);
        return long.Parse(Scalar(c, "SELECT COALESCE(SUM(lv), 0) FROM heroes"), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts the program on the folder, lets it play (until <paramref name="until"/> holds, however slow the
    /// machine, then <paramref name="seconds"/> more), quits it and reads the last leave report it logged.
    /// </summary>
    private static async Task<Left> Play(string data, string? serverUrl, Quit quit, int seconds, Func<bool>? until = null)
    {
        var args = new List<string> { "--data", data };
        if (serverUrl != null) args.AddRange(["--server", serverUrl]);
        using var p = RunningProgram.Start(args, new Dictionary<string, string> { [LaunchTimes.EnvironmentVariable] = "1" });
        await p.Line("launch: game started", TimeSpan.FromSeconds(120));
        if (until != null)
        {
            var end = DateTime.UtcNow.AddSeconds(120);
            while (!until() && DateTime.UtcNow < end && !p.Process.HasExited) await Task.Delay(250);
            Assert.True(until(), "the game reported no bought level in two minutes: " + p.Output);
        }
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        Assert.False(p.Process.HasExited, "the game ended by itself: " + p.Output);
        if (quit == Quit.Sigterm) Assert.True(p.Terminate());
        else X11.CloseWindowOf(p.Process.Id);
        Assert.Equal(0, await p.Exit(TimeSpan.FromSeconds(30)));

        var text = p.Output;
        Assert.DoesNotContain("still unanswered", text);
        var m = LeaveLine().Matches(text).LastOrDefault();
        Assert.True(m != null, "the game reported nothing on leaving: " + text);
        var lvs = m!.Groups[2].Value.Split('|');
        var rNos = m.Groups[3].Value.Split('|');
        Assert.Equal(rNos.Length, lvs.Length);
        return new Left(m.Groups[1].Value, rNos.Zip(lvs).ToDictionary(
            x => long.Parse(x.First, CultureInfo.InvariantCulture), x => int.Parse(x.Second, CultureInfo.InvariantCulture)));
    }

    // ---- the player ----

    /// <summary>A returning player in the folder as the program keeps it; its user number, or none without a window.</summary>
    private static long? MakeReturningPlayer(string data)
    {
        if (!ReturningPlayer.Make(data, "Quit" + Guid.NewGuid().ToString("N")[..6], out _)) return null;
        using var c = Open(Path.Combine(data, "devserver", "devserver.db"));
        return long.Parse(Scalar(c, "SELECT user_no FROM users"), CultureInfo.InvariantCulture);
    }

    /// <summary>The main tutorial done, the automatic level-up on or off, and the gold when given.</summary>
    private static void SetUp(string db, long user, bool autoLevelUp, string? gold = null)
    {
        using var c = Open(db);
        foreach (var (key, val) in new[] { ("tuto_main", 1), ("auto_levelup", autoLevelUp ? 1 : 0) })
            Exec(c, "INSERT INTO prefs(user_no, key, val) VALUES($u, $k, $v) ON CONFLICT(user_no, key) DO UPDATE SET val=excluded.val",
                ("$u", user), ("$k", key), ("$v", val));
        if (gold != null) Exec(c, "UPDATE users SET gold=$g WHERE user_no=$u", ("$g", gold), ("$u", user));
    }

    private static SqliteConnection Open(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, DefaultTimeout = 10 }.ToString());
        c.Open();
        return c;
    }

    private static string Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void Exec(SqliteConnection c, string sql, params (string, object)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (k, v) in args) cmd.Parameters.AddWithValue(k, v);
        cmd.ExecuteNonQuery();
    }

    /// <summary>What a window manager's close button sends: WM_DELETE_WINDOW to the program's window.</summary>
    private static class X11
    {
        private const string Lib = "libX11.so.6";

        [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr d);
        [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr d);
        [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr d, string name, bool onlyIfExists);
        [DllImport(Lib)] private static extern int XQueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint n);
        [DllImport(Lib)] private static extern int XGetWindowProperty(IntPtr d, ulong w, ulong property, long offset, long length, bool delete,
            ulong reqType, out ulong actualType, out int actualFormat, out ulong nItems, out ulong bytesAfter, out IntPtr prop);
        [DllImport(Lib)] private static extern int XFree(IntPtr data);
        [DllImport(Lib)] private static extern int XSendEvent(IntPtr d, ulong w, bool propagate, long mask, byte[] ev);
        [DllImport(Lib)] private static extern int XFlush(IntPtr d);

        public static void CloseWindowOf(int pid)
        {
            var d = XOpenDisplay(IntPtr.Zero);
            Assert.True(d != IntPtr.Zero, "no X display");
            try
            {
                var win = Find(d, XDefaultRootWindow(d), XInternAtom(d, "_NET_WM_PID", false), pid);
                Assert.True(win != 0, "no window of the game's process");
                // An XClientMessageEvent as laid out on 64 bits: type, serial, send_event, display, window,
                // message_type, format, then the five longs of data.
                var ev = new byte[192];
                BitConverter.TryWriteBytes(ev.AsSpan(0), 33);
                BitConverter.TryWriteBytes(ev.AsSpan(32), win);
                BitConverter.TryWriteBytes(ev.AsSpan(40), XInternAtom(d, "WM_PROTOCOLS", false));
                BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
                BitConverter.TryWriteBytes(ev.AsSpan(56), XInternAtom(d, "WM_DELETE_WINDOW", false));
                XSendEvent(d, win, false, 0, ev);
                XFlush(d);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }

        private static ulong Find(IntPtr d, ulong w, ulong pidAtom, int pid)
        {
            if (XGetWindowProperty(d, w, pidAtom, 0, 1, false, 6 /* CARDINAL */, out _, out var format, out var n, out _, out var prop) == 0
                && prop != IntPtr.Zero)
            {
                var found = format == 32 && n == 1 && Marshal.ReadInt64(prop) == pid;
                XFree(prop);
                if (found) return w;
            }
            if (XQueryTree(d, w, out _, out _, out var children, out var count) == 0) return 0;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var hit = Find(d, (ulong)Marshal.ReadInt64(children, i * 8), pidAtom, pid);
                    if (hit != 0) return hit;
                }
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }
            return 0;
        }
    }
}
