using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace DevServer;

/// <summary>
/// The SQLite database of the development server: one file in the data folder, written ahead to its log
/// (WAL). Requests run on sessions: connections kept open with their prepared statements, each request
/// in its own transaction. Commits are synchronised the normal way, which write-ahead logging keeps safe
/// across a crash of this process: a committed transaction is in the log before the reply leaves.
/// </summary>
public sealed class Store
{
    public const string FileName = "devserver.db";

    /// <summary>
    /// How long a request waits for a database that another process holds before it is refused as busy,
    /// and how long the start waits before it reports the file as locked.
    /// </summary>
    public static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(2);

    private readonly string _connectionString;
    private readonly ConcurrentBag<Session> _idleReaders = new();
    // Writes of this process take turns here, without holding a thread while they wait; the one writing
    // session is used by one request at a time and keeps its prepared statements.
    private readonly SemaphoreSlim _writeTurn = new(1, 1);
    private Session? _writer;
    private volatile bool _released;

    /// <summary>The sessions kept open between requests and the statements they keep prepared.</summary>
    internal (int Sessions, int Prepared) Kept =>
        (_idleReaders.Count + (_writer is null ? 0 : 1), _idleReaders.Sum(s => s.PreparedCount) + (_writer?.PreparedCount ?? 0));

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens (or makes) the database of the data folder and brings its schema up to date. A file that
    /// cannot be opened, read or written throws <see cref="StoreException"/> saying which, before
    /// anything in the file is changed.
    /// </summary>
    public Store(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"the data folder {dataDir} cannot be made: {e.Message}");
        }
        CheckFileHeader(FilePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = (int)Math.Ceiling(BusyWait.TotalSeconds),
        }.ToString();
        try
        {
            using var db = Open();
            if (raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new StoreException($"the database {FilePath} cannot be written (the file or its folder is read-only)");
            // Read every page before anything is written: a damaged file is reported, not built upon.
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check(1)";
                if (check.ExecuteScalar() is not "ok" and var problem)
                    throw new StoreException($"the database {FilePath} is damaged: {problem}");
            }
            // Taking the file for writing shows a lock another process holds, and a folder where the
            // write-ahead log cannot be made, before the schema is touched.
            using (var probe = db.CreateCommand())
            {
                probe.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
                probe.ExecuteNonQuery();
            }
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL;" + Schema;
            cmd.ExecuteNonQuery();
            Migrate(db);
            SchemaMigrations.Apply(db);
        }
        catch (SqliteException e)
        {
            throw Describe(FilePath, e);
        }
    }

    /// <summary>A start-up failure of the store in one line: which file and what is wrong with it.</summary>
    internal static StoreException Describe(string path, SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => new StoreException($"the database {path} is locked by another process"),
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN or raw.SQLITE_AUTH =>
            new StoreException($"the database {path} cannot be opened for writing (the file or its folder is read-only): {e.Message}"),
        raw.SQLITE_NOTADB => new StoreException($"the database {path} is not a database file"),
        raw.SQLITE_CORRUPT => new StoreException($"the database {path} is damaged: {e.Message}"),
        _ => new StoreException($"the database {path} cannot be read or written: {e.Message}"),
    };

    private static readonly byte[] HeaderText = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// The file's own header: the format's text, and a length that holds every page the header counts
    /// (when the header's count is current). An empty or missing file is a new database.
    /// </summary>
    private static void CheckFileHeader(string path)
    {
        byte[] header = new byte[100];
        long length;
        try
        {
            if (!File.Exists(path)) return;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = f.Length;
            if (length == 0) return;
            f.ReadExactly(header, 0, (int)Math.Min(length, header.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"the database {path} cannot be read: {e.Message}");
        }
        if (!header.AsSpan(0, HeaderText.Length).SequenceEqual(HeaderText))
            throw new StoreException($"the database {path} is not a database file (its header is damaged or it is another kind of file)");
        if (length < header.Length) throw new StoreException($"the database {path} is truncated ({length} bytes)");
        int pageSize = header[16] << 8 | header[17];
        if (pageSize == 1) pageSize = 65536;
        uint pages = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28));
        bool countIsCurrent = header.AsSpan(24, 4).SequenceEqual(header.AsSpan(92, 4));
        if (countIsCurrent && pageSize >= 512 && length < (long)pages * pageSize)
            throw new StoreException($"the database {path} is truncated ({length} bytes of {(long)pages * pageSize})");
    }

    /// <summary>
    /// The week (since 1970) of the store's season 1: kept in the store, set to the week of
    /// <paramref name="now"/> the first time a store without seasons is started.
    /// </summary>
    public long FirstSeasonWeek(long now)
    {
        using var db = Open();
        Sql.Exec(db, null, "INSERT OR IGNORE INTO store_info(key, val) VALUES('first_season_week', $w)", ("$w", PlayerState.SeasonWeek(now)));
        return Sql.Scalar(db, null, "SELECT val FROM store_info WHERE key='first_season_week'");
    }

    /// <summary>A connection of its own (for tests and tools); close it when done.</summary>
    public SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        Configure(db);
        return db;
    }

    /// <summary>A session that only reads, for one request; give it back with <see cref="Return"/>.</summary>
    public Session RentReader()
    {
        if (_released) throw new ObjectDisposedException(nameof(Store), "the database has been closed");
        if (_idleReaders.TryTake(out var s)) return s;
        var db = Open();
        try
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA query_only=1";
            cmd.ExecuteNonQuery();
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return new Session(db, readOnly: true);
    }

    /// <summary>
    /// The writing session, once the writes before it have ended; give it back with <see cref="Return"/>.
    /// Waiting takes no thread, and a write that ends hands the turn to the next one only.
    /// </summary>
    public async ValueTask<Session> RentWriterAsync()
    {
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_released) throw new ObjectDisposedException(nameof(Store), "the database has been closed");
            return _writer ??= new Session(Open(), readOnly: false);
        }
        catch
        {
            _writeTurn.Release();
            throw;
        }
    }

    public void Return(Session session)
    {
        if (session.ReadOnly)
        {
            if (_released || session.Broken) session.Dispose();
            else _idleReaders.Add(session);
            return;
        }
        if (_released || session.Broken)
        {
            session.Dispose();
            _writer = null;
        }
        _writeTurn.Release();
    }

    // Settings that belong to each connection: normal synchronisation, which a write-ahead log makes safe
    // (a commit is in the log when it returns; only a power loss may lose the last ones), and SQLite's
    // own wait on a database another process holds.
    private static void Configure(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL";
        cmd.ExecuteNonQuery();
        raw.sqlite3_busy_timeout(db.Handle, (int)BusyWait.TotalMilliseconds);
    }

    // Columns added after the first databases were made.
    private static void Migrate(SqliteConnection db)
    {
        var columns = new HashSet<string>(StringComparer.Ordinal);
        using (var cmd = Sql.Command(db, null, "SELECT name FROM pragma_table_info('error_reports')"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) columns.Add(r.GetString(0));
        if (!columns.Contains("addr"))
            Sql.Exec(db, null, "ALTER TABLE error_reports ADD COLUMN addr TEXT NOT NULL DEFAULT ''");
        if (!columns.Contains("bytes"))
            Sql.Exec(db, null, "ALTER TABLE error_reports ADD COLUMN bytes INTEGER NOT NULL DEFAULT 0");
        Sql.Exec(db, null, "CREATE INDEX IF NOT EXISTS error_reports_user ON error_reports(user_no, at)");
        Sql.Exec(db, null, "CREATE INDEX IF NOT EXISTS error_reports_addr ON error_reports(addr, at)");
    }

    /// <summary>
    /// Every row of every table as text, tables by name and rows in insertion order: two equal snapshots
    /// mean that nothing changed in between (how a refused request is checked to change nothing).
    /// </summary>
    public string Snapshot()
    {
        using var db = Open();
        var tables = new List<string>();
        using (var cmd = Sql.Command(db, null, "SELECT name FROM sqlite_master WHERE type='table' ORDER BY name"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        var sb = new System.Text.StringBuilder();
        foreach (var t in tables)
        {
            // Table names come from the database's own catalogue, quoted as identifiers.
            using var cmd = Sql.Command(db, null, "SELECT * FROM \"" + t.Replace("\"", "\"\"") + "\" ORDER BY rowid");
            using var r = cmd.ExecuteReader();
            sb.Append('#').Append(t).Append('\n');
            while (r.Read())
            {
                for (int i = 0; i < r.FieldCount; i++)
                    sb.Append(r.IsDBNull(i) ? "null" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closes the open sessions of this database so its file can be moved or deleted; a session still in
    /// use is closed when it is given back, and later rents fail.
    /// </summary>
    public void ReleaseFile()
    {
        _released = true;
        while (_idleReaders.TryTake(out var s)) s.Dispose();
        if (_writeTurn.Wait(0))
        {
            _writer?.Dispose();
            _writer = null;
            _writeTurn.Release();
        }
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users(
            user_no INTEGER PRIMARY KEY AUTOINCREMENT,
            token TEXT NOT NULL,
            nick TEXT NOT NULL DEFAULT '',
            gold TEXT NOT NULL DEFAULT '0',
            dia INTEGER NOT NULL DEFAULT 0,
            cur_wave INTEGER NOT NULL DEFAULT 1,
            best_wave INTEGER NOT NULL DEFAULT 1,
            trans_point INTEGER NOT NULL DEFAULT 0,
            rebirth_point INTEGER NOT NULL DEFAULT 0,
            enchant_point INTEGER NOT NULL DEFAULT 0,
            dragon_point INTEGER NOT NULL DEFAULT 0,
            guild_point INTEGER NOT NULL DEFAULT 0,
            inven_slot INTEGER NOT NULL DEFAULT 0,
            attend_day INTEGER NOT NULL DEFAULT 0,
            attend_date INTEGER NOT NULL DEFAULT 0,
            is_push INTEGER NOT NULL DEFAULT -1,
            is_push_n INTEGER NOT NULL DEFAULT -1,
            max_passive_cnt INTEGER NOT NULL DEFAULT 0,
            god_icon INTEGER NOT NULL DEFAULT 1,
            god_awaken INTEGER NOT NULL DEFAULT 0,
            pref_stored INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL,
            last_login INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS heroes(
            r_no INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no INTEGER NOT NULL,
            hero_no INTEGER NOT NULL,
            lv INTEGER NOT NULL,
            awaken INTEGER NOT NULL,
            trans INTEGER NOT NULL DEFAULT 0,
            reset_cnt INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS heroes_user ON heroes(user_no);
        CREATE TABLE IF NOT EXISTS skills(
            r_no INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no INTEGER NOT NULL,
            s_no INTEGER NOT NULL,
            r_hero_no INTEGER NOT NULL,
            lv INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS skills_user ON skills(user_no);
        CREATE TABLE IF NOT EXISTS items(
            r_no INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no INTEGER NOT NULL,
            i_no INTEGER NOT NULL,
            is_costume INTEGER NOT NULL DEFAULT 0,
            r_hero_no INTEGER NOT NULL DEFAULT 0,
            grade_s INTEGER NOT NULL DEFAULT 1,
            awaken INTEGER NOT NULL DEFAULT 0,
            awaken_exp INTEGER NOT NULL DEFAULT 0,
            enchant INTEGER NOT NULL DEFAULT 0,
            base_opt_no INTEGER NOT NULL DEFAULT 0,
            sub_opt_no_1 INTEGER NOT NULL DEFAULT 0,
            sub_opt_no_2 INTEGER NOT NULL DEFAULT 0,
            sub_opt_no_3 INTEGER NOT NULL DEFAULT 0,
            is_lock INTEGER NOT NULL DEFAULT 0,
            rep_cnt INTEGER NOT NULL DEFAULT 0,
            is_show_cos INTEGER NOT NULL DEFAULT 1);
        CREATE INDEX IF NOT EXISTS items_user ON items(user_no);
        CREATE TABLE IF NOT EXISTS runes(
            r_no INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no INTEGER NOT NULL,
            ru_no INTEGER NOT NULL,
            r_hero_no INTEGER NOT NULL DEFAULT 0,
            enchant INTEGER NOT NULL DEFAULT 0,
            enchant_exp INTEGER NOT NULL DEFAULT 0,
            slot_no INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS runes_user ON runes(user_no);
        CREATE TABLE IF NOT EXISTS achieves(
            user_no INTEGER NOT NULL,
            no INTEGER NOT NULL,
            rwd INTEGER NOT NULL DEFAULT 0,
            cnt TEXT NOT NULL DEFAULT '0',
            PRIMARY KEY(user_no, no));
        CREATE TABLE IF NOT EXISTS quests(
            user_no INTEGER NOT NULL,
            no INTEGER NOT NULL,
            rwd INTEGER NOT NULL DEFAULT 0,
            reset_date INTEGER NOT NULL,
            PRIMARY KEY(user_no, no));
        CREATE TABLE IF NOT EXISTS pat_skills(
            user_no INTEGER NOT NULL,
            s_no INTEGER NOT NULL,
            lv INTEGER NOT NULL DEFAULT 0,
            reset_cnt INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY(user_no, s_no));
        CREATE TABLE IF NOT EXISTS side_modes(
            user_no INTEGER PRIMARY KEY,
            raid_ticket INTEGER NOT NULL,
            raid_date INTEGER NOT NULL,
            raid_lv INTEGER NOT NULL DEFAULT 1,
            raid_open INTEGER NOT NULL DEFAULT 0,
            today_ticket INTEGER NOT NULL,
            today_day INTEGER NOT NULL,
            today_lv INTEGER NOT NULL DEFAULT 1,
            today_open INTEGER NOT NULL DEFAULT -1,
            pvp_ticket INTEGER NOT NULL,
            pvp_date INTEGER NOT NULL,
            pvp_vs INTEGER NOT NULL DEFAULT 0,
            pvp_vs_score INTEGER NOT NULL DEFAULT 0,
            pvp_win_score INTEGER NOT NULL DEFAULT 0,
            pvp_lose_score INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS season_ranks(
            kind TEXT NOT NULL,
            season INTEGER NOT NULL,
            user_no INTEGER NOT NULL,
            score INTEGER NOT NULL DEFAULT 0,
            lv INTEGER NOT NULL DEFAULT 0,
            hp REAL NOT NULL DEFAULT 100,
            tm REAL NOT NULL DEFAULT 0,
            win INTEGER NOT NULL DEFAULT 0,
            lose INTEGER NOT NULL DEFAULT 0,
            is_receive INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY(kind, season, user_no));
        CREATE TABLE IF NOT EXISTS guilds(
            g_no INTEGER PRIMARY KEY AUTOINCREMENT,
            g_name TEXT NOT NULL UNIQUE,
            mark INTEGER NOT NULL DEFAULT 1,
            created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS guild_members(
            user_no INTEGER PRIMARY KEY,
            g_no INTEGER NOT NULL,
            pos INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS guild_members_guild ON guild_members(g_no);
        CREATE TABLE IF NOT EXISTS posts(
            r_no INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no INTEGER NOT NULL,
            rwd_no INTEGER NOT NULL,
            cnt INTEGER NOT NULL,
            is_receive INTEGER NOT NULL DEFAULT 0,
            msg TEXT NOT NULL DEFAULT '',
            limit_date INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS posts_user ON posts(user_no);
        CREATE TABLE IF NOT EXISTS coupons(
            code TEXT PRIMARY KEY,
            rwd_no INTEGER NOT NULL,
            cnt INTEGER NOT NULL,
            limit_date INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS coupon_uses(
            code TEXT NOT NULL,
            user_no INTEGER NOT NULL,
            PRIMARY KEY(code, user_no));
        CREATE TABLE IF NOT EXISTS notices(
            no INTEGER PRIMARY KEY AUTOINCREMENT,
            kind INTEGER NOT NULL,
            subject TEXT NOT NULL,
            content TEXT NOT NULL,
            url TEXT,
            reg_date INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS pref_dismantles(
            user_no INTEGER NOT NULL,
            pref_type INTEGER NOT NULL,
            key TEXT NOT NULL,
            val TEXT NOT NULL,
            PRIMARY KEY(user_no, pref_type, key));
        CREATE TABLE IF NOT EXISTS account_state(
            user_no INTEGER PRIMARY KEY,
            drop_requested_at INTEGER NOT NULL DEFAULT 0,
            last_comeback INTEGER NOT NULL DEFAULT 0);
        INSERT OR IGNORE INTO coupons(code, rwd_no, cnt, limit_date) VALUES('DEVWELCOME', 101, 100, 4102444800);
        INSERT OR IGNORE INTO notices(no, kind, subject, content, url, reg_date)
            VALUES(1, 1, 'Development server', 'This server is for development and testing only.', NULL, CAST(strftime('%s', 'now') AS INTEGER));
        CREATE TABLE IF NOT EXISTS prefs(
            user_no INTEGER NOT NULL,
            key TEXT NOT NULL,
            val INTEGER NOT NULL,
            PRIMARY KEY(user_no, key));
        CREATE TABLE IF NOT EXISTS ads(
            user_no INTEGER PRIMARY KEY,
            gold_lv INTEGER NOT NULL DEFAULT 1,
            gold_exp INTEGER NOT NULL DEFAULT 0,
            gold_date INTEGER NOT NULL DEFAULT 0,
            god_lv INTEGER NOT NULL DEFAULT 1,
            god_exp INTEGER NOT NULL DEFAULT 0,
            god_date INTEGER NOT NULL DEFAULT 0,
            free_dia_date INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS item_tokens(
            user_no INTEGER NOT NULL,
            key TEXT NOT NULL,
            cnt INTEGER NOT NULL,
            PRIMARY KEY(user_no, key));
        CREATE TABLE IF NOT EXISTS item_state(
            user_no INTEGER PRIMARY KEY,
            rolls INTEGER NOT NULL DEFAULT 0,
            goal_wave INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS content_versions(
            kind TEXT NOT NULL,
            name TEXT NOT NULL,
            hash TEXT NOT NULL,
            ver INTEGER NOT NULL,
            PRIMARY KEY(kind, name));
        CREATE TABLE IF NOT EXISTS sign_ins(
            id_hash TEXT PRIMARY KEY,
            user_no INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS error_reports(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no INTEGER NOT NULL,
            at INTEGER NOT NULL,
            command TEXT NOT NULL,
            err_msg TEXT NOT NULL,
            res_msg TEXT NOT NULL);
        """;
}

/// <summary>The store cannot be used: the message says which file and what is wrong, in one line.</summary>
public sealed class StoreException(string message)
    : IOException(System.Text.RegularExpressions.Regex.Replace(message, @"\s+", " ").Trim());

/// <summary>Small helpers so every statement is parameterised, for connections outside a session.</summary>
public static class Sql
{
    public static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string text, params (string Name, object? Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = text;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Exec(SqliteConnection db, SqliteTransaction? tx, string text, params (string, object?)[] args)
    {
        using var cmd = Command(db, tx, text, args);
        return cmd.ExecuteNonQuery();
    }

    public static long Scalar(SqliteConnection db, SqliteTransaction? tx, string text, params (string, object?)[] args)
    {
        using var cmd = Command(db, tx, text, args);
        return ToLong(cmd.ExecuteScalar());
    }

    public static long ToLong(object? v) =>
        v is null or DBNull ? 0 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
}
