/*
 * Checks what the server does when its store or its port cannot be used. The start-up tests
 * prepare a damaged, read-only or locked database, or a taken port, run the real program through
 * StandaloneServer.RunToEnd and expect exit code 1 with a single line on stderr. The busy tests
 * run in-process: ServerHarness sends commands while a second connection holds the write lock. A
 * last test hands RequestGate a command that throws. File hashes or store snapshots taken before
 * and after show that nothing changed, so they must be taken once the setup writes are done.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Game.Net;
using Microsoft.Data.Sqlite;

namespace DevServer.Tests;

/// <summary>
/// A store that cannot be opened, read or written stops the standalone server at start with one line
/// saying which, exit code 1, and the file as it was.
/// </summary>
public sealed class StoreStartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devserver-badstore-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, Store.FileName);
    /// <summary>
    /// Paths that were given the immutable flag; Dispose has to clear it before they can be
    /// deleted.
    /// </summary>
    private readonly List<string> _immutable = new();

    public void Dispose()
    {
        // The flag comes off first, since not even root can delete an immutable file or empty an
        // immutable folder. A failed delete is swallowed so that cleanup does not fail the test; a
        // folder without write bits may stay behind.
        foreach (var p in _immutable) Chattr("-i", p);
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A store with a player in it, closed (its log folded into the file).</summary>
    private void MakeStore()
    {
        var store = new Store(_dir);
        using (var db = store.Open())
            Sql.Exec(db, null, "INSERT INTO users(token, nick, created_at) VALUES('t', 'Keeper', 1)");
        store.ReleaseFile();
        // Idle pooled connections would keep the file open, and SQLite removes the log only when
        // the last connection closes. The assertion below guards a precondition of the callers:
        // they damage and hash the main file alone, so data left in a log would escape both.
        SqliteConnection.ClearAllPools();
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    [Theory]
    [InlineData("truncated", "is truncated")]
    [InlineData("random", "is not a database file")]
    [InlineData("header", "is not a database file")]
    [InlineData("page", "is damaged")]
    public async Task A_damaged_file_stops_the_start_with_one_line_and_is_left_as_it_was(string damage, string expected)
    {
        MakeStore();
        var bytes = File.ReadAllBytes(DbPath);
        switch (damage)
        {
            // The first half survives, so the header is intact but the pages behind it are
            // missing.
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            case "random": RandomNumberGenerator.Fill(bytes); break;
            // The text is 16 bytes long, exactly the size of SQLite's own header string, so only
            // that signature is lost and the file keeps its length.
            case "header": "NOT A DATABASE!!"u8.CopyTo(bytes); break;
            // A page of the users table's tree: the header is sound, the content is not.
            case "page": RandomNumberGenerator.Fill(bytes.AsSpan(bytes.Length - 4096, 4096)); break;
        }
        File.WriteAllBytes(DbPath, bytes);
        // Hashed after the damage: the server must leave the broken file alone, not repair or
        // recreate it.
        var before = Hash(DbPath);

        var (code, stdout, stderr) = await StandaloneServer.RunToEnd("--data", _dir, "--port", "0");

        Assert.Equal(1, code);
        AssertOneLine(stderr, expected);
        Assert.DoesNotContain("listening", stdout);
        Assert.Equal(before, Hash(DbPath));
    }

    /// <summary>
    /// With a store, its bytes must stay the same; without one, the failed start must not leave a
    /// new database file behind.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_read_only_folder_stops_the_start_with_one_line(bool withStore)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX file modes");
        if (withStore) MakeStore();
        else Directory.CreateDirectory(_dir);
        var before = withStore ? Hash(DbPath) : "";
        // Comes after the store is made and hashed, because MakeStore has to write into the
        // folder.
        MakeReadOnly(_dir);

        var (code, _, stderr) = await StandaloneServer.RunToEnd("--data", _dir, "--port", "0");

        Assert.Equal(1, code);
        AssertOneLine(stderr, "read-only");
        if (withStore) Assert.Equal(before, Hash(DbPath));
        else Assert.False(File.Exists(DbPath));
    }

    [SkippableFact]
    public async Task A_read_only_file_stops_the_start_with_one_line()
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX file modes");
        MakeStore();
        var before = Hash(DbPath);
        // Only the file is protected here; its folder stays writable, unlike in the folder test.
        MakeReadOnly(DbPath);

        var (code, _, stderr) = await StandaloneServer.RunToEnd("--data", _dir, "--port", "0");

        Assert.Equal(1, code);
        AssertOneLine(stderr, "read-only");
        Assert.Equal(before, Hash(DbPath));
    }

    [Fact]
    public async Task A_file_another_process_holds_stops_the_start_with_one_line_within_seconds()
    {
        MakeStore();
        // This test's process holds the file for writing, as another server or a tool would.
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        holder.Open();
        // In write-ahead mode BEGIN EXCLUSIVE alone still lets readers in, as the busy tests below
        // rely on. Exclusive locking mode shuts out other connections altogether, so the starting
        // server cannot even read the file.
        Sql.Exec(holder, null, "PRAGMA locking_mode=EXCLUSIVE");
        Sql.Exec(holder, null, "BEGIN EXCLUSIVE");
        Sql.Exec(holder, null, "UPDATE users SET nick='Held'");
        var clock = Stopwatch.StartNew();

        var (code, _, stderr) = await StandaloneServer.RunToEnd("--data", _dir, "--port", "0");

        Assert.Equal(1, code);
        AssertOneLine(stderr, "is locked by another process");
        // The limit covers starting the runtime as well, and lies below RunToEnd's own 40 seconds,
        // so a server that waits too long for the lock fails here even if it ends with the right
        // message.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), clock.Elapsed.ToString());
        Sql.Exec(holder, null, "ROLLBACK");
        // After the rollback the uncommitted 'Held' is gone and the name from MakeStore is back,
        // so the failed start did not disturb the holder's data.
        Assert.Equal("Keeper", (string)Sql.Command(holder, null, "SELECT nick FROM users").ExecuteScalar()!);
    }

    /// <summary>
    /// Blank lines are dropped and line ends trimmed before counting, and the whole of stderr is
    /// shown if the count is not one. " at " stands for a stack frame, so a message that used the
    /// word in its own text would fail too.
    /// </summary>
    private static void AssertOneLine(string stderr, string expected)
    {
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, stderr);
        Assert.Contains(expected, lines[0]);
        Assert.DoesNotContain(" at ", lines[0]);
    }

    /// <summary>
    /// A folder or file nobody may write: the immutable flag when this runs as root (which write bits do
    /// not stop), else the write bits taken away.
    /// </summary>
    private void MakeReadOnly(string path)
    {
        if (Environment.UserName == "root")
        {
            // Needs both the chattr tool and a file system that supports the flag; where either is
            // missing the test is skipped, not failed.
            Skip.IfNot(Chattr("+i", path), "the file system takes no immutable flag");
            // Recorded only once the flag is set, so Dispose undoes just what was done.
            _immutable.Add(path);
            return;
        }
        if (OperatingSystem.IsWindows()) return;
        // A folder keeps its execute bit, without which the files inside could not be reached and
        // the failure would no longer be about writing.
        File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead);
    }

    /// <summary>
    /// Returns false both when the tool exits with an error and when it cannot be started, which
    /// Process.Start reports as a Win32Exception.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

public sealed class PortInUseTests
{
    [Fact]
    public async Task A_port_in_use_stops_the_start_with_one_line_and_no_trace()
    {
        // Port 0 gets a free port from the system; it is read back after Start and stays occupied
        // until the test ends, so the server's bind must collide with it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var data = Path.Combine(Path.GetTempPath(), "devserver-port-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = await StandaloneServer.RunToEnd("--data", data, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(1, code);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains("address already in use", line);
            // Both streams are searched, since a logged stack trace could end up on stdout while
            // stderr still held its single line.
            Assert.DoesNotContain(" at ", stdout + stderr);
            Assert.DoesNotContain("Exception", stdout);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/// <summary>The standalone server program run to its end.</summary>
internal static class StandaloneServer
{
    /// <summary>
    /// Keeps the two streams apart so that callers can count the lines of stderr. Both are read
    /// from the start, because a full pipe would stall the child. After 40 seconds the wait throws,
    /// the process tree is killed and the calling test fails with the cancellation.
    /// </summary>
    public static async Task<(int Code, string Stdout, string Stderr)> RunToEnd(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(40));
        try { await p.WaitForExitAsync(cts.Token); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        return (p.ExitCode, await stdout, await stderr);
    }
}

/// <summary>A store that is busy or failing while the server runs answers a refusal the client shows.</summary>
public sealed class StoreBusyTests
{
    [Fact]
    public async Task A_write_while_another_process_holds_the_file_is_refused_as_busy_within_seconds_and_a_read_still_answers()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        var before = h.Snapshot();
        using var holder = h.Server.Store.Open();
        // Takes the write lock at once and keeps it until the rollback, though nothing is written.
        Sql.Exec(holder, null, "BEGIN EXCLUSIVE");
        try
        {
            var clock = Stopwatch.StartNew();
            var d = await h.SendAsync(h.Map("spf", "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), clock.Elapsed.ToString());
            Assert.Equal(ReplyKind.Refused, d.Kind);
            Assert.Equal(ResultCodes.ServerBusy, d.AlertCode);
            Assert.Equal("The server is busy, try again.", d.AlertText);
            // Reads take no write lock: they go on while the file is held for writing.
            var read = await h.SendAsync(h.Map("gpl"));
            Assert.Equal((ReplyKind.Delivered, 0), (read.Kind, read.Envelope!.Rs));
        }
        finally
        {
            // Sits in the finally block so that the lock is given up even when an assertion fails.
            Sql.Exec(holder, null, "ROLLBACK");
        }
        Assert.Equal(before, h.Snapshot());
        // The same command now succeeds, so the lock alone caused the refusal and no busy state
        // lingers.
        await h.OkAsync(h.Map("spf", "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"));
    }

    [Theory]
    [InlineData(0)] // right after the request that wrote the table's first version
    [InlineData(3)] // after more requests that wrote nothing
    public async Task A_command_that_wrote_before_answers_from_the_reading_session_while_another_process_holds_the_file(int readsBefore)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.LoginNewAsync();
        // The first "gcv" writes each table's first version; the next ones only read them.
        var first = await h.OkAsync(h.Map("gcv"));
        for (int i = 0; i < readsBefore; i++) await h.OkAsync(h.Map("gcv"));
        // Taken after the "gcv" requests, whose first run writes; taken earlier, the final
        // comparison would fail on those rows.
        var before = h.Snapshot();
        using var holder = h.Server.Store.Open();
        Sql.Exec(holder, null, "BEGIN EXCLUSIVE");
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var d = await h.SendAsync(h.Map("gcv"));
                Assert.True(d.Kind == ReplyKind.Delivered && d.Envelope!.Rs == 0, $"{d.Kind} {d.AlertCode} {d.AlertText}");
                // Compared as JSON text with the answer given before the lock, so a reply that is
                // delivered but differs also fails.
                Assert.Equal(first["verInfo"]!.ToJsonString(), d.Envelope.Res["verInfo"]!.ToJsonString());
            }
            // A command that writes this time still waits for the file and is refused as busy.
            var write = await h.SendAsync(h.Map("spf", "pKey", "KEY_AUTO_TRY_ON_OFF", "cVal", "1"));
            Assert.Equal(ResultCodes.ServerBusy, write.AlertCode);
        }
        finally
        {
            Sql.Exec(holder, null, "ROLLBACK");
        }
        Assert.Equal(before, h.Snapshot());
    }

    [Fact]
    public void A_command_that_fails_unexpectedly_answers_a_refusal_without_a_trace_and_changes_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "devserver-fault-" + Guid.NewGuid().ToString("N"));
        var store = new Store(dir);
        try
        {
            var options = new DevServerOptions { DataDir = dir };
            // The command writes a row before it throws, so the snapshots can match only if that
            // insert is undone with the failure.
            var failing = new CommandSpec("boom", false, false, [], ctx =>
            {
                ctx.Exec("INSERT INTO users(token, created_at) VALUES('x', 1)");
                throw new InvalidOperationException("secret detail of the fault");
            });
            // The gate gets this command as its whole list and is called directly below, with no
            // HTTP server involved.
            var gate = new RequestGate(store, new ContentCatalog(dir, null), options, ServerHarness.SignKey, [failing]);
            var before = store.Snapshot();
            var map = new RequestParams();
            NetProtocol.BaseParam(map, "boom", false, new BaseFields(false, "G", "1.0.0", "English", 0, ""));
            // Signed with the same key the gate was built with.
            var request = NetProtocol.BuildRequest("http://127.0.0.1", map, ServerHarness.SignKey)!;

            var reply = JsonNode.Parse(gate.Handle(request.Body, request.Signature))!["res"]!;

            Assert.Equal(ResultCodes.StoreFailed, (int)reply["rs"]!);
            Assert.DoesNotContain("secret detail", reply.ToJsonString());
            Assert.DoesNotContain(" at ", (string)reply["msg"]!);
            Assert.Equal(before, store.Snapshot());
        }
        finally
        {
            // The file is let go before its folder is deleted, since an open file can block the
            // deletion.
            store.ReleaseFile();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
