using Microsoft.Data.Sqlite;

namespace DevServer;

/// <summary>
/// Versioned changes to the database schema, applied in order to a database file of any earlier version
/// without losing its rows. The file's version is SQLite's user_version; each step runs in its own
/// transaction and raises the version by one, so a step is applied exactly once.
/// </summary>
public static class SchemaMigrations
{
    /// <summary>The steps; entry i brings a database from version i to version i + 1.</summary>
    private static readonly string[] Steps =
    [
        // 1: guild settings and level, applications, and the guild raid per guild and per member.
        """
        ALTER TABLE guilds ADD COLUMN lv INTEGER NOT NULL DEFAULT 1;
        ALTER TABLE guilds ADD COLUMN exp INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE guilds ADD COLUMN notice TEXT NOT NULL DEFAULT '';
        ALTER TABLE guilds ADD COLUMN is_join INTEGER NOT NULL DEFAULT 1;
        ALTER TABLE guilds ADD COLUMN is_auto_join INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE guilds ADD COLUMN wave_cond INTEGER NOT NULL DEFAULT 1;
        ALTER TABLE guilds ADD COLUMN name_key TEXT NOT NULL DEFAULT '';
        UPDATE guilds SET name_key=upper(g_name);
        CREATE INDEX IF NOT EXISTS guilds_name_key ON guilds(name_key);
        CREATE TABLE IF NOT EXISTS guild_applications(
            user_no INTEGER NOT NULL,
            g_no INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY(user_no, g_no));
        CREATE INDEX IF NOT EXISTS guild_applications_guild ON guild_applications(g_no);
        CREATE TABLE IF NOT EXISTS guild_raids(
            g_no INTEGER NOT NULL,
            season INTEGER NOT NULL,
            lv INTEGER NOT NULL DEFAULT 1,
            hp REAL NOT NULL DEFAULT 100,
            PRIMARY KEY(g_no, season));
        CREATE TABLE IF NOT EXISTS guild_raid_members(
            user_no INTEGER NOT NULL,
            season INTEGER NOT NULL,
            g_no INTEGER NOT NULL,
            enter_cnt INTEGER NOT NULL DEFAULT 0,
            last_enter INTEGER NOT NULL DEFAULT 0,
            open_entry INTEGER NOT NULL DEFAULT 0,
            dmg REAL NOT NULL DEFAULT 0,
            is_receive INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY(user_no, season));
        """,
        // 2: the guild pet's enchant level per player.
        """
        ALTER TABLE users ADD COLUMN pat_enchant INTEGER NOT NULL DEFAULT 0;
        """,
        // 3: the seeded notice was dated 0, which the notice board shows as 1970-01-01.
        """
        UPDATE notices SET reg_date=CAST(strftime('%s', 'now') AS INTEGER) WHERE no=1 AND reg_date=0;
        """,
        // 4: nicknames are unique by their folded form (every script's case, composed characters): the
        // column and the folded form of the nicknames already kept are added by the program (FillNickKeys).
        "",
        // 5: seasons are counted from the store's first one, not from 1970. A store that holds seasons
        // numbered by weeks since 1970 (week + 1) keeps its earliest one as season 1 and renumbers the
        // rest by the same step; a store without any starts from its first use (set at start-up).
        """
        CREATE TABLE IF NOT EXISTS store_info(key TEXT PRIMARY KEY, val INTEGER NOT NULL);
        INSERT OR IGNORE INTO store_info(key, val)
            SELECT 'first_season_week', MIN(s) - 1 FROM (
                SELECT MIN(season) AS s FROM season_ranks
                UNION ALL SELECT MIN(season) FROM guild_raids
                UNION ALL SELECT MIN(season) FROM guild_raid_members)
            HAVING MIN(s) IS NOT NULL;
        UPDATE season_ranks SET season=season - (SELECT val FROM store_info WHERE key='first_season_week');
        UPDATE guild_raids SET season=season - (SELECT val FROM store_info WHERE key='first_season_week');
        UPDATE guild_raid_members SET season=season - (SELECT val FROM store_info WHERE key='first_season_week');
        """,
        // 6: the day's count of the daily quests whose progress the server sees (the column is added by
        // the program, AddQuestCounts).
        "",
    ];

    /// <summary>Work a step needs that SQL cannot do, run in the step's transaction after its SQL.</summary>
    private static readonly Dictionary<int, Action<SqliteConnection, SqliteTransaction>> Programmed = new()
    {
        [4] = FillNickKeys,
        [6] = AddQuestCounts,
    };

    private static void AddColumn(SqliteConnection db, SqliteTransaction tx, string table, string column, string declaration)
    {
        // Table and column names are constants of this program, never outside input.
        if (Sql.Scalar(db, tx, $"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name='{column}'") == 0)
            Sql.Exec(db, tx, $"ALTER TABLE {table} ADD COLUMN {column} {declaration}");
    }

    private static void AddQuestCounts(SqliteConnection db, SqliteTransaction tx) =>
        AddColumn(db, tx, "quests", "cnt", "INTEGER NOT NULL DEFAULT 0");

    private static void FillNickKeys(SqliteConnection db, SqliteTransaction tx)
    {
        AddColumn(db, tx, "users", "nick_key", "TEXT NOT NULL DEFAULT ''");
        Sql.Exec(db, tx, "CREATE INDEX IF NOT EXISTS users_nick_key ON users(nick_key)");
        var nicks = new List<(long UserNo, string Nick)>();
        using (var cmd = Sql.Command(db, tx, "SELECT user_no, nick FROM users WHERE nick<>''"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) nicks.Add((r.GetInt64(0), r.GetString(1)));
        foreach (var (userNo, nick) in nicks)
            Sql.Exec(db, tx, "UPDATE users SET nick_key=$k WHERE user_no=$u", ("$k", AccountCommands.NickKey(nick)), ("$u", userNo));
    }

    /// <summary>The version a database has after <see cref="Apply"/>.</summary>
    public static int Latest => Steps.Length;

    public static int Version(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Brings the database up to <see cref="Latest"/>; a database already there is left as it is.</summary>
    public static void Apply(SqliteConnection db)
    {
        for (int v = Version(db); v < Steps.Length; v++)
        {
            using var tx = db.BeginTransaction();
            using (var cmd = db.CreateCommand())
            {
                cmd.Transaction = tx;
                // The version is a constant of this program, never outside input.
                cmd.CommandText = Steps[v] + $"\nPRAGMA user_version={v + 1};";
                cmd.ExecuteNonQuery();
            }
            if (Programmed.TryGetValue(v + 1, out var work)) work(db, tx);
            tx.Commit();
        }
    }
}
