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
    ];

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
            tx.Commit();
        }
    }
}
