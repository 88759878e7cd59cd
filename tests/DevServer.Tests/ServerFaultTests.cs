/*
 * Tests the server under trouble: players who lost their user number, floods of error reports, odd
 * or oversized bodies, many players at once, and a killed process. Each test starts its own
 * server, usually through ServerHarness, whose UserNo and UserToken decide which player the next
 * h.Map speaks for. The test of the oversized body hosts DevGameServer itself to collect its log,
 * and the crash test runs it as a child process that can be killed. Results are checked in the
 * replies and, where it matters what was kept, in the database.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Game.Framework;
using Game.Net;
using Microsoft.Extensions.Logging;
using DevServer.Tests.HeroesModesAndAccounts;

namespace DevServer.Tests;

/// <summary>Login by the sign-in id when the user number is lost.</summary>
public class SignInIdTests
{
    /// <summary>
    /// Long enough for the server to record it as a sign-in id; the "short-id" used below is not.
    /// </summary>
    private const string LocalId = "local-0123456789abcdef";

    private static RequestParams Login(ServerHarness h, string id) => h.Map("lgn", "id", id, "em", "", "cliVer", "1.0.0");

    /// <summary>
    /// Logs in as the given player and leaves the harness speaking for whoever the server answered
    /// with. The number and token must be set before Login builds its map, because h.Map copies
    /// them in. An un of 0 with an empty ut means a client that has lost both.
    /// </summary>
    private static async Task<JsonObject> LoginAsync(ServerHarness h, int un, string ut, string id)
    {
        h.UserNo = un;
        h.UserToken = ut;
        var res = await h.OkAsync(Login(h, id));
        h.UserNo = (int)res["un"]!;
        h.UserToken = (string)res["ut"]!;
        return res;
    }

    [Fact]
    public async Task A_login_without_user_number_but_with_a_known_id_gets_the_same_player_and_its_progress_back()
    {
        await using var h = await ServerHarness.StartAsync();
        var first = await LoginAsync(h, 0, "", LocalId);
        // Goes out as the first player, since LoginAsync left that number and token in the
        // harness.
        await h.OkAsync(h.Map("snn", "nick", "Keeper"));

        // Number and token are gone again, so only the id can lead back to the player.
        var again = await LoginAsync(h, 0, "", LocalId);
        Assert.Equal((int)first["un"]!, (int)again["un"]!);
        Assert.Equal((string)first["ut"]!, (string)again["ut"]!);
        Assert.Equal("Keeper", (string)again["nick"]!);
        // A single row shows that the second login did not create a player.
        Assert.Equal(1, h.Count("users"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short-id")]
    public async Task An_empty_or_guessable_id_never_finds_a_player(string id)
    {
        await using var h = await ServerHarness.StartAsync();
        var first = await LoginAsync(h, 0, "", id);
        var second = await LoginAsync(h, 0, "", id);
        Assert.NotEqual((int)first["un"]!, (int)second["un"]!);
        // Such an id is not recorded at all, which is why the second login finds nobody and makes
        // a new player.
        Assert.Equal(0, h.Count("sign_ins"));
    }

    [Fact]
    public async Task An_id_stays_with_its_first_player_and_a_player_can_be_found_by_a_second_id()
    {
        await using var h = await ServerHarness.StartAsync();
        var a = await LoginAsync(h, 0, "", LocalId);
        var b = await LoginAsync(h, 0, "", "local-ffffffffffffffff");
        // Player b logs in with its own number and token but brings a's id: the id does not move.
        await LoginAsync(h, (int)b["un"]!, (string)b["ut"]!, LocalId);
        // Player a, with its number and token, brings a new id: both ids now find a.
        await LoginAsync(h, (int)a["un"]!, (string)a["ut"]!, "local-1111111111111111");

        // These three logins send no number or token, so the id alone decides. LocalId must still
        // give a, although b brought it later.
        Assert.Equal((int)a["un"]!, (int)(await LoginAsync(h, 0, "", LocalId))["un"]!);
        Assert.Equal((int)a["un"]!, (int)(await LoginAsync(h, 0, "", "local-1111111111111111"))["un"]!);
        Assert.Equal((int)b["un"]!, (int)(await LoginAsync(h, 0, "", "local-ffffffffffffffff"))["un"]!);
        // Had any of the logins failed to find its player, a third user would exist.
        Assert.Equal(2, h.Count("users"));
    }

    [Fact]
    public async Task The_id_is_kept_only_as_a_digest()
    {
        await using var h = await ServerHarness.StartAsync();
        await LoginAsync(h, 0, "", LocalId);
        // The tests above show that the id can still be found, so what is stored has to be derived
        // from it without being the id itself.
        Assert.DoesNotContain(LocalId, h.Snapshot());
    }

    [Fact]
    public async Task A_found_player_waiting_for_deletion_is_sent_to_the_return_screen()
    {
        await using var h = await ServerHarness.StartAsync();
        await LoginAsync(h, 0, "", LocalId);
        await h.OkAsync(h.Map("ad"));
        // Done by hand because LoginAsync expects success, and this login is meant to come back
        // with a code other than 0.
        h.UserNo = 0;
        h.UserToken = "";
        var d = await h.SendAsync(Login(h, LocalId));
        Assert.Equal(ResultCodes.AccountWaitingForDeletion, d.Envelope!.Rs);
        Assert.Equal(1, h.Count("users"));
        // The return screen's "ar" needs the number and token the login found the account by.
        h.UserNo = (int)d.Envelope.Res["un"]!;
        h.UserToken = (string)d.Envelope.Res["ut"]!;
        await h.OkAsync(h.Map("ar"));
        // The return sets the time back to 0. The query needs no WHERE, as this server has one
        // player.
        Assert.Equal(0, h.Scalar("SELECT drop_requested_at FROM account_state"));
    }

    [Fact]
    public async Task A_return_without_the_found_token_is_refused_and_the_account_keeps_waiting()
    {
        await using var h = await ServerHarness.StartAsync();
        await LoginAsync(h, 0, "", LocalId);
        int un = h.UserNo;
        await h.OkAsync(h.Map("ad"));
        // Taken after "ad", so the waiting state is part of what must stay the same.
        var before = h.Snapshot();
        h.UserToken = "not-the-token";
        // First the right number with a wrong token, then no number at all. The codes differ, and
        // neither request may end the waiting.
        Assert.Equal(ResultCodes.WrongToken, (await h.SendAsync(h.Map("ar"))).AlertCode);
        h.UserNo = 0;
        h.UserToken = "";
        Assert.Equal(ResultCodes.UnknownUser, (await h.SendAsync(h.Map("ar"))).AlertCode);
        Assert.Equal(before, h.Snapshot());
        h.UserNo = un;
    }
}

/// <summary>Values and reports a client could use to fill the server.</summary>
public class ReportBoundsTests
{
    /// <summary>
    /// The fields of a wave clear that reports one hero: rHNos takes its r_no and hLvs its level.
    /// The level is passed as text so that each case is sent exactly as written.
    /// </summary>
    private static string[] WaveClear(int heroRNo, string level) =>
        ["gold", "10", "cWave", "2", "dropWave", "2", "isb", "0", "addr", "0", "rHNos", heroRNo.ToString(System.Globalization.CultureInfo.InvariantCulture), "hLvs", level];

    /// <summary>
    /// 1000000 is the bound itself, compared with HeroCommands.MaxHeroLevel below. 1000001 is the
    /// first level above it, and 2147483647 is the largest int.
    /// </summary>
    [Theory]
    [InlineData("2147483647", false)]
    [InlineData("1000001", false)]
    [InlineData("1000000", true)]
    public async Task A_wave_clear_report_takes_hero_levels_only_up_to_the_level_up_bound(string level, bool accepted)
    {
        await using var h = await ServerHarness.StartAsync(shippedTables: true);
        await h.LoginNewAsync();
        using var db = h.Server.Store.Open();
        // A new player already owns a hero, and the report has to name one by its r_no.
        int heroRNo = (int)Sql.Scalar(db, null, "SELECT r_no FROM heroes WHERE user_no=$u", ("$u", h.UserNo));
        var before = h.Snapshot();
        var d = await h.SendAsync(h.Map("di", WaveClear(heroRNo, level)));
        if (accepted)
        {
            Assert.Equal(0, d.Envelope!.Rs);
            Assert.Equal(HeroCommands.MaxHeroLevel, Sql.Scalar(db, null, "SELECT lv FROM heroes WHERE r_no=$r", ("$r", heroRNo)));
        }
        else
        {
            Assert.Equal(ResultCodes.InvalidField, d.Envelope!.Rs);
            // The whole report is dropped, gold included, and not just the level.
            Assert.Equal(before, h.Snapshot());
        }
    }

    /// <summary>
    /// The small default sizes let a test reach the bound on the number of reports without meeting
    /// the bound on bytes.
    /// </summary>
    private static RequestParams Report(ServerHarness h, int errChars = 10, int resChars = 10) =>
        h.Map("senderrmsg", "errMsg", new string('e', errChars), "resMsg", new string('r', resChars));

    /// <summary>
    /// Without a login the reports belong to no player, yet the same bound must hold for them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_player_or_the_not_yet_logged_in_keep_at_most_the_bound_of_reports_an_hour(bool loggedIn)
    {
        await using var h = await ServerHarness.StartAsync();
        if (loggedIn) await h.LoginNewAsync();
        for (int i = 0; i < StartupCommands.MaxErrorReportsPerUser; i++) await h.OkAsync(Report(h));
        // One more than the bound allows. The count below shows that the refused report was not
        // stored.
        var d = await h.SendAsync(Report(h));
        // Refused with a positive code: the client's report callback shows nothing for it.
        Assert.Equal(PlayerState.Refused, d.Envelope!.Rs);
        Assert.Equal(StartupCommands.MaxErrorReportsPerUser, h.Count("error_reports"));
    }

    [Fact]
    public async Task The_bytes_a_player_may_fill_are_bounded_too()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        const int err = 16000, res = 32000;
        // The texts are ASCII, so each report takes 48,000 bytes. The division rounds down to the
        // number of whole reports that fit: a bound of 1,000,000 would give 20, with 960,000 bytes
        // used, and the next report would go over.
        int fit = StartupCommands.MaxErrorReportBytesPerUser / (err + res);
        for (int i = 0; i < fit; i++) await h.OkAsync(Report(h, err, res));
        Assert.Equal(PlayerState.Refused, (await h.SendAsync(Report(h, err, res))).Envelope!.Rs);
        // A small one still fits in what is left.
        await h.OkAsync(Report(h));
        Assert.Equal(fit + 1, h.Count("error_reports"));
    }

    [Fact]
    public async Task One_address_keeps_at_most_its_bound_however_many_players_it_makes()
    {
        await using var h = await ServerHarness.StartAsync();
        // Rounded down plus one, so that the players together send more than the address may keep.
        // Bounds of 100 and 30 would give 4 players and 120 reports.
        int players = StartupCommands.MaxErrorReportsPerAddress / StartupCommands.MaxErrorReportsPerUser + 1;
        for (int p = 0; p < players; p++)
        {
            await h.LoginNewAsync();
            // Sent without expecting success, because the last reports are over the address's
            // bound and get refused.
            for (int i = 0; i < StartupCommands.MaxErrorReportsPerUser; i++) await h.SendAsync(Report(h));
        }
        Assert.Equal(StartupCommands.MaxErrorReportsPerAddress, h.Count("error_reports"));
        using var db = h.Server.Store.Open();
        // The empty address is left out, so a result of 1 means that an address was recorded and
        // that it was the same for all the players.
        Assert.Equal(1, Sql.Scalar(db, null, "SELECT COUNT(DISTINCT addr) FROM error_reports WHERE addr<>''"));
    }
}

/// <summary>The transport edge of the server: oversized bodies and the development field.</summary>
public class TransportEdgeTests
{
    /// <summary>
    /// Keeps the server's log lines in memory for the test to read. Loggers of all categories write
    /// to the one queue, which is concurrent because server threads may log at the same time.
    /// </summary>
    private sealed class CollectingLog : ILoggerProvider
    {
        public readonly ConcurrentQueue<(LogLevel Level, string Text, Exception? Error)> Entries = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this);

        public void Dispose() { }

        private sealed class Logger(CollectingLog owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Lets every level through; the test itself picks out warnings and above.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The text is formatted at once, and the exception is kept beside it so that the test
            /// can check there was none.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Entries.Enqueue((logLevel, formatter(state, exception), exception));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_with_or_without_a_leading_byte_order_mark_is_answered_the_same(bool bom)
    {
        await using var h = await ServerHarness.StartAsync();
        var request = NetProtocol.BuildRequest(h.Server.BaseUrl, h.Map("cav", "bid", "com.example.game"), ServerHarness.SignKey)!;
        byte[] text = System.Text.Encoding.UTF8.GetBytes(request.Body);
        // The three extra bytes are the UTF-8 byte order mark. They are not part of the signed
        // text, so the server must drop them before it reads the first field name, or fields and
        // signature would no longer agree.
        byte[] bytes = bom ? [0xEF, 0xBB, 0xBF, .. text] : text;
        // Built by hand, because the mark must stand in front of the body as raw bytes.
        using var msg = new HttpRequestMessage(HttpMethod.Post, h.Server.BaseUrl) { Content = new ByteArrayContent(bytes) };
        msg.Content.Headers.TryAddWithoutValidation("Content-Type", NetProtocol.FormContentType);
        msg.Headers.TryAddWithoutValidation(NetProtocol.SignatureHeader, request.Signature);
        using var reply = await h.Http.SendAsync(msg);
        var d = NetReply.Decide("cav", TransportResult.Replied((int)reply.StatusCode, await reply.Content.ReadAsStringAsync()), key => key);
        Assert.True(d.Kind == ReplyKind.Delivered, $"{d.Kind} {d.AlertText}");
        Assert.Equal(0, d.Envelope!.Rs);
    }

    [Fact]
    public async Task A_body_over_the_limit_gets_413_with_one_log_line_and_no_stack_trace()
    {
        var root = Path.Combine(Path.GetTempPath(), "devserver-413-" + Guid.NewGuid().ToString("N"));
        var log = new CollectingLog();
        var settings = GameSettings.FromValues(new Dictionary<string, string> { [NetProtocol.SignKeySetting] = ServerHarness.SignKey });
        // The block ends before the log is read and the directory deleted, so the server has
        // stopped by then and can add no more lines.
        await using (var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = root, LogProvider = log }, settings))
        {
            using var http = new HttpClient();
            // One byte over the limit, the smallest body that must fail; in ASCII each character
            // is one byte.
            using var big = await http.PostAsync(server.BaseUrl,
                new StringContent(new string('a', DevGameServer.MaxBodyBytes + 1), System.Text.Encoding.ASCII, NetProtocol.FormContentType));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
            // The server goes on answering.
            using var next = await http.GetAsync(server.BaseUrl + "/");
            Assert.Equal(HttpStatusCode.OK, next.StatusCode);
        }
        var serverLines = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.Single(serverLines);
        Assert.Null(serverLines[0].Error);
        // Lines of a .NET stack trace begin with this text, so it would show a trace written into
        // the message itself.
        Assert.DoesNotContain("   at ", serverLines[0].Text);
        // Deleting is only tidying up: a file still in use must not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("cav", false)]
    [InlineData("cav", true)]
    [InlineData("gcv", false)]
    [InlineData("gcv", true)]
    public async Task Requests_are_answered_with_or_without_the_development_field(string aKey, bool withDev)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        // Built by hand, since h.Map puts the dev field into its maps.
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, aKey != "cav", new BaseFields(withDev, "G", "1.0.0", "English", h.UserNo, h.UserToken));
        if (aKey == "cav") map.Add("bid", "com.example.game");
        // Checks that the flag really decides whether dev is sent; otherwise both cases would test
        // the same request.
        Assert.Equal(withDev, map.ContainsKey("dev"));
        await h.OkAsync(map);
    }
}

/// <summary>Many players at once, and what a crash of the server process keeps.</summary>
public class StoreDurabilityTests
{
    [Fact]
    public async Task Players_sending_at_the_same_time_all_get_their_changes_kept()
    {
        await using var h = await ServerHarness.StartAsync();
        // With two streams for each player this makes 320 requests.
        const int players = 16, rounds = 10;
        var ids = new List<(int Un, string Ut)>();
        for (int i = 0; i < players; i++)
        {
            await h.LoginNewAsync();
            // The harness holds one player at a time, and the next login replaces it, so each pair
            // is saved here.
            ids.Add((h.UserNo, h.UserToken));
        }
        // Builds its maps from its own arguments and not through h.Map, as the harness fields are
        // shared by all the running streams.
        async Task Play(int un, string ut)
        {
            for (int r = 1; r <= rounds; r++)
            {
                var map = new RequestParams();
                NetProtocol.BaseParam(map, "spf", true, new BaseFields(false, "G", "1.0.0", "English", un, ut));
                map.Add("pKey", "KEY_AUTO_TRY_CNT");
                // Ties each value to a player and a round: player 3 sends 301 to 310. With fewer
                // than 100 rounds no two players share a value, so a write to the wrong player
                // would show.
                map.Add("cVal", (un * 100 + r).ToString(System.Globalization.CultureInfo.InvariantCulture));
                var d = await h.SendAsync(map);
                Assert.Equal(0, d.Envelope!.Rs);
            }
        }
        // Each player also sends two of its own at once: they are taken one after the other.
        await Task.WhenAll(ids.SelectMany(p => new[] { Play(p.Un, p.Ut), Play(p.Un, p.Ut) }));
        using var db = h.Server.Store.Open();
        // Both streams of a player count up to the same last value, so whichever finishes last,
        // player 3 must end at 310.
        foreach (var (un, _) in ids)
            Assert.Equal(un * 100 + rounds, Sql.Scalar(db, null, "SELECT val FROM prefs WHERE user_no=$u AND key='auto_try_cnt'", ("$u", un)));
    }

    [Fact]
    public async Task Wave_clears_of_many_players_at_once_all_read_the_shared_tables_and_keep_their_drops()
    {
        await using var h = await ServerHarness.StartAsync(shippedTables: true);
        // 192 reports in all, 16 for each player over two streams.
        const int players = 12, reportsPerStream = 8;
        var ids = new List<(int Un, string Ut)>();
        for (int i = 0; i < players; i++)
        {
            await h.LoginNewAsync();
            ids.Add((h.UserNo, h.UserToken));
        }
        async Task Clear(int un, string ut)
        {
            for (int r = 0; r < reportsPerStream; r++)
            {
                var map = new RequestParams();
                NetProtocol.BaseParam(map, "di", true, new BaseFields(false, "G", "1.0.0", "English", un, ut));
                // Both hero lists are empty, so these reports change no hero levels.
                foreach (var (k, v) in new[] { ("boss", "1"), ("gold", "100"), ("cWave", "2"), ("dropWave", "2"), ("isb", "0"),
                             ("addr", "0"), ("rHNos", ""), ("hLvs", "") })
                    map.Add(k, v);
                var d = await h.SendAsync(map);
                Assert.True(d.Kind == ReplyKind.Delivered && d.Envelope!.Rs == 0, $"{d.Kind} {d.AlertText}");
                Assert.NotNull(d.Envelope.Res["item"]);
            }
        }
        await Task.WhenAll(ids.SelectMany(p => new[] { Clear(p.Un, p.Ut), Clear(p.Un, p.Ut) }));
        using var db = h.Server.Store.Open();
        // Each clear stores one item, so every player must own 16; a lost write would lower the
        // count.
        foreach (var (un, _) in ids)
            Assert.Equal(2 * reportsPerStream, Sql.Scalar(db, null, "SELECT COUNT(*) FROM items WHERE user_no=$u", ("$u", un)));
    }

    [Fact]
    public async Task What_was_committed_is_found_after_the_server_process_is_killed()
    {
        var root = Path.Combine(Path.GetTempPath(), "devserver-crash-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(root);
        // The child gets only a data directory and a port on its command line, so the test has to
        // sign with the key from the default settings.
        var key = NetProtocol.ReadSignKey(GameSettings.Default);
        int port = FreePort();
        using var child = StartServerProcess(dataDir, port, root);
        try
        {
            using var http = new HttpClient();
            var baseUrl = $"http://127.0.0.1:{port}";
            await WaitUntilAnswering(http, baseUrl, child);

            var login = await Send(http, baseUrl, key, "lgn", 0, "", "id", "", "em", "", "cliVer", "1.0.0");
            // The login with number 0 creates the player; the two changes below are sent with the
            // number and token it returned.
            int un = (int)login["un"]!;
            string ut = (string)login["ut"]!;
            await Send(http, baseUrl, key, "snn", un, ut, "nick", "Survivor");
            await Send(http, baseUrl, key, "spf", un, ut, "pKey", "KEY_AUTO_TRY_CNT", "cVal", "77");

            // Ends the process with no chance to shut down in order. Waiting for the exit makes
            // sure that it has let go of the database files before they are opened here.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
            // Nothing was checkpointed on the way out: the commits are still only in the log.
            Assert.True(new FileInfo(Path.Combine(dataDir, Store.FileName + "-wal")).Length > 0);

            // Opening the database again makes SQLite take up the commits found in the log, so the
            // values read below come through that recovery.
            var store = new Store(dataDir);
            using (var db = store.Open())
            {
                using var cmd = Sql.Command(db, null, "SELECT nick FROM users WHERE user_no=$u", ("$u", un));
                Assert.Equal("Survivor", cmd.ExecuteScalar());
                Assert.Equal(77, Sql.Scalar(db, null, "SELECT val FROM prefs WHERE user_no=$u AND key='auto_try_cnt'", ("$u", un)));
            }
            // Comes after the connection is closed and before the directory is deleted, as an open
            // file could block the deletion.
            store.ReleaseFile();
        }
        finally
        {
            // Reached with a running child when a check fails before the kill above; without this
            // the process would outlive the test.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is then stopped so that
    /// the child can bind to that number.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static Process StartServerProcess(string dataDir, int port, string workDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        // If the tests run under dotnet itself, the same executable is used again, so the child
        // gets the same installation. Under any other host name "dotnet" is looked up on the path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            WorkingDirectory = workDir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        // ArgumentList passes each entry as one argument, so a directory with spaces needs no
        // quoting.
        foreach (var a in new[] { dll, "--data", dataDir, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // The output is thrown away but must be read: once a redirected pipe is full, the child
        // would block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Asks for the root page until it succeeds. A refused connection only means that the server is
    /// not listening yet, so it is swallowed and tried again until the deadline of 60 seconds.
    /// </summary>
    private static async Task WaitUntilAnswering(HttpClient http, string baseUrl, Process child)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            // Fails at once if the child has died, without waiting for the deadline. The message
            // is built even when the check passes, and ExitCode throws while the process runs,
            // hence the second test of HasExited.
            Assert.False(child.HasExited, "the server process ended with " + (child.HasExited ? child.ExitCode : 0));
            try
            {
                using var r = await http.GetAsync(baseUrl + "/");
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            Assert.True(DateTime.UtcNow < deadline, "the server process did not start answering");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Signs and sends one command to the child process, for which there is no harness, and returns
    /// res. Any outcome but a delivered rs of 0 fails the test, with the command named in the
    /// message.
    /// </summary>
    private static async Task<JsonObject> Send(HttpClient http, string baseUrl, string key, string aKey, int un, string ut, params string[] own)
    {
        var map = new RequestParams();
        NetProtocol.BaseParam(map, aKey, true, new BaseFields(false, "G", "1.0.0", "English", un, ut));
        // The own array holds names and values in turn, so its length must be even; an odd one
        // would read past the end.
        for (int i = 0; i < own.Length; i += 2) map.Add(own[i], own[i + 1]);
        using var msg = NetProtocol.BuildRequest(baseUrl, map, key)!.ToHttpRequestMessage();
        using var reply = await http.SendAsync(msg);
        var d = NetReply.Decide(aKey, TransportResult.Replied((int)reply.StatusCode, await reply.Content.ReadAsStringAsync()), k => k);
        Assert.True(d.Kind == ReplyKind.Delivered && d.Envelope!.Rs == 0, $"{aKey}: {d.Kind} {d.AlertText}");
        return d.Envelope!.Res;
    }
}
