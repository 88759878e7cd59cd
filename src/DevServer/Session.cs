using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace DevServer;

/// <summary>
/// One open connection of the store with the statements it has prepared, kept by their text: a request
/// runs each statement it needs without parsing it again. A session serves one request at a time.
/// </summary>
public sealed class Session : IDisposable
{
    /// <summary>Most statements one session keeps prepared; the server's statement texts are far fewer.</summary>
    public const int MaxPrepared = 512;

    private readonly Dictionary<string, Statement> _prepared = new(StringComparer.Ordinal);

    internal Session(SqliteConnection db, bool readOnly)
    {
        Db = db;
        ReadOnly = readOnly;
    }

    /// <summary>The statements kept prepared, at most <see cref="MaxPrepared"/>.</summary>
    internal int PreparedCount => _prepared.Count;

    /// <summary>A session that only reads: its connection refuses every write (query_only).</summary>
    public bool ReadOnly { get; }

    public SqliteConnection Db { get; }

    /// <summary>True while the request's transaction is open.</summary>
    public bool InTransaction { get; private set; }

    /// <summary>Set when the connection failed in a way that makes it unfit for the next request.</summary>
    internal bool Broken { get; private set; }

    /// <summary>
    /// Starts the request's transaction. A writing one takes the database for writing at once, so nothing
    /// another request commits meanwhile can make it retry; the store lets one writing session of this
    /// process in at a time, so SQLite's own wait (<see cref="Store.BusyWait"/>) is only ever spent on
    /// another process that holds the file. A reading one takes no lock and reads the last committed
    /// state while writers go on. False, and no transaction, only when a writing one is not to wait for
    /// another process (<paramref name="waitForOthers"/> false) and another process holds the database.
    /// </summary>
    public bool Begin(bool write = true, bool waitForOthers = true)
    {
        if (InTransaction) throw new InvalidOperationException("a transaction is open already");
        int rc;
        if (write && !waitForOthers)
        {
            raw.sqlite3_busy_timeout(Db.Handle, 0);
            rc = raw.sqlite3_exec(Db.Handle, "BEGIN IMMEDIATE");
            raw.sqlite3_busy_timeout(Db.Handle, (int)Store.BusyWait.TotalMilliseconds);
            if ((rc & 0xFF) == raw.SQLITE_BUSY) return false;
        }
        else rc = raw.sqlite3_exec(Db.Handle, write ? "BEGIN IMMEDIATE" : "BEGIN");
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, Db.Handle);
        InTransaction = true;
        return true;
    }

    /// <summary>Commits (or rolls back) and ends the transaction.</summary>
    public void End(bool commit)
    {
        if (!InTransaction) throw new InvalidOperationException("no transaction is open");
        InTransaction = false;
        int rc = raw.sqlite3_exec(Db.Handle, commit ? "COMMIT" : "ROLLBACK");
        if (rc != raw.SQLITE_OK)
        {
            Broken = true;
            // A commit that failed leaves the transaction open: end it so the database is free again.
            if (raw.sqlite3_get_autocommit(Db.Handle) == 0) raw.sqlite3_exec(Db.Handle, "ROLLBACK");
            SqliteException.ThrowExceptionForRC(rc, Db.Handle);
        }
    }

    /// <summary>Marks the session unfit for another request (its connection is closed when it is given back).</summary>
    internal void MarkBroken() => Broken = true;

    /// <summary>
    /// The prepared statement for this text with these parameters. Dispose it (a using block) to hand it
    /// back; a text already in use further up the same request gets a statement of its own.
    /// </summary>
    public Statement Command(string text, params (string Name, object? Value)[] args)
    {
        if (!_prepared.TryGetValue(text, out var st) || st.InUse)
        {
            var cmd = Db.CreateCommand();
            cmd.CommandText = text;
            bool keep = st is null && _prepared.Count < MaxPrepared;
            st = new Statement(cmd, keep);
            if (keep) _prepared.Add(text, st);
        }
        st.Lease(args);
        return st;
    }

    public int Exec(string text, params (string, object?)[] args)
    {
        using var st = Command(text, args);
        return st.ExecuteNonQuery();
    }

    public long Scalar(string text, params (string, object?)[] args)
    {
        using var st = Command(text, args);
        return Sql.ToLong(st.ExecuteScalar());
    }

    public void Dispose()
    {
        if (InTransaction)
        {
            InTransaction = false;
            raw.sqlite3_exec(Db.Handle, "ROLLBACK");
        }
        foreach (var st in _prepared.Values) st.Command.Dispose();
        _prepared.Clear();
        Db.Dispose();
    }

}

/// <summary>A prepared statement leased for one use; disposing it hands it back to its session.</summary>
public sealed class Statement : IDisposable
{
    private readonly bool _kept;

    internal Statement(SqliteCommand command, bool kept)
    {
        Command = command;
        _kept = kept;
    }

    internal SqliteCommand Command { get; }
    internal bool InUse { get; private set; }

    internal void Lease((string Name, object? Value)[] args)
    {
        InUse = true;
        var ps = Command.Parameters;
        if (ps.Count == args.Length && Matches(ps, args))
        {
            for (int i = 0; i < args.Length; i++) ps[i].Value = args[i].Value ?? DBNull.Value;
            return;
        }
        ps.Clear();
        foreach (var (name, value) in args) ps.AddWithValue(name, value ?? DBNull.Value);
    }

    private static bool Matches(SqliteParameterCollection ps, (string Name, object? Value)[] args)
    {
        for (int i = 0; i < args.Length; i++)
            if (ps[i].ParameterName != args[i].Name) return false;
        return true;
    }

    public SqliteDataReader ExecuteReader() => Command.ExecuteReader();

    public object? ExecuteScalar() => Command.ExecuteScalar();

    public int ExecuteNonQuery() => Command.ExecuteNonQuery();

    public void Dispose()
    {
        if (!InUse) return;
        InUse = false;
        if (!_kept)
        {
            Command.Dispose();
            return;
        }
        // Values of the last use are not kept alive until the next one.
        foreach (SqliteParameter p in Command.Parameters) p.Value = DBNull.Value;
    }
}
