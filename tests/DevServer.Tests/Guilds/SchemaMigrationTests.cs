using Microsoft.Data.Sqlite;

namespace DevServer.Tests.Guilds;

public sealed class SchemaMigrationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devserver-migrate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_database_of_the_first_schema_keeps_its_guilds_and_gains_the_new_columns_once()
    {
        Directory.CreateDirectory(_dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dir, Store.FileName), Pooling = false }.ToString();
        using (var db = new SqliteConnection(cs))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE guilds(g_no INTEGER PRIMARY KEY AUTOINCREMENT, g_name TEXT NOT NULL UNIQUE, mark INTEGER NOT NULL DEFAULT 1, created_at INTEGER NOT NULL);
                CREATE TABLE guild_members(user_no INTEGER PRIMARY KEY, g_no INTEGER NOT NULL, pos INTEGER NOT NULL);
                INSERT INTO guilds(g_name, mark, created_at) VALUES('Old Guard', 3, 77);
                INSERT INTO guild_members VALUES(5, 1, 1);
                """;
            cmd.ExecuteNonQuery();
        }

        var store = new Store(_dir);
        store = new Store(_dir); // a second opening applies nothing again
        using var open = store.Open();
        Assert.Equal(SchemaMigrations.Latest, SchemaMigrations.Version(open));
        using var q = open.CreateCommand();
        q.CommandText = "SELECT g_name, mark, created_at, lv, exp, notice, is_join, is_auto_join, wave_cond, name_key FROM guilds";
        using var r = q.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(("Old Guard", 3L, 77L, 1L, 0L, "", 1L, 0L, 1L, "OLD GUARD"),
            (r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5), r.GetInt64(6), r.GetInt64(7), r.GetInt64(8), r.GetString(9)));
        Assert.False(r.Read());
        store.ReleaseFile();
    }

    [Fact]
    public void The_seeded_notice_of_an_older_store_gets_a_real_date_and_others_keep_theirs()
    {
        var store = new Store(_dir);
        using (var db = store.Open())
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                UPDATE notices SET reg_date=0 WHERE no=1;
                INSERT INTO notices(kind, subject, content, url, reg_date) VALUES(1, 'Old', 'Text', NULL, 0);
                PRAGMA user_version=2;
                """;
            cmd.ExecuteNonQuery();
        }
        store.ReleaseFile();

        store = new Store(_dir);
        using var open = store.Open();
        using var q = open.CreateCommand();
        q.CommandText = "SELECT no, reg_date FROM notices ORDER BY no";
        using var r = q.ExecuteReader();
        Assert.True(r.Read());
        Assert.InRange(r.GetInt64(1), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
        Assert.True(r.Read());
        Assert.Equal(0L, r.GetInt64(1));
        r.Close();
        store.ReleaseFile();
    }
}
