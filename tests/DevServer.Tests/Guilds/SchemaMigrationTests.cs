using Microsoft.Data.Sqlite;

namespace DevServer.Tests.Guilds;

public sealed class SchemaMigrationTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests cannot open each other's
    /// database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devserver-migrate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail a test that has already passed,
        // so these two errors are swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_database_of_the_first_schema_keeps_its_guilds_and_gains_the_new_columns_once()
    {
        Directory.CreateDirectory(_dir);
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // stay open behind the Store that opens it next.
        var cs = new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dir, Store.FileName), Pooling = false }.ToString();
        using (var db = new SqliteConnection(cs))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Only the two guild tables exist and user_version keeps SQLite's default of 0, so the
            // steps start from the beginning.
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
        // The first three values are the old row's own. The rest are what the added columns give
        // an old guild: level 1, no experience, an empty notice, open to join without auto-join,
        // wave condition 1, and a name key made from the name in upper case.
        Assert.Equal(("Old Guard", 3L, 77L, 1L, 0L, "", 1L, 0L, 1L, "OLD GUARD"),
            (r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5), r.GetInt64(6), r.GetInt64(7), r.GetInt64(8), r.GetString(9)));
        Assert.False(r.Read());
        store.ReleaseFile();
    }

    /// <summary>A store of schema version 3: seasons numbered by weeks since 1970, nicknames without their folded form.</summary>
    private Store StoreOfVersion3(string rows)
    {
        // Creates a store of the latest schema and takes the later changes back, so the tables not
        // touched here have their present form. The given rows are added after that and must fit
        // version 3.
        var store = new Store(_dir);
        using (var db = store.Open())
        {
            using var cmd = db.CreateCommand();
            // The index goes before its column, because SQLite refuses to drop a column that an
            // index uses.
            cmd.CommandText = """
                DROP INDEX users_nick_key;
                ALTER TABLE users DROP COLUMN nick_key;
                DROP TABLE store_info;
                PRAGMA user_version=3;
                """ + rows;
            cmd.ExecuteNonQuery();
        }
        // The file is released before the second Store opens it; that opening runs the steps after
        // version 3 on the rows just added.
        store.ReleaseFile();
        return new Store(_dir);
    }

    /// <summary>
    /// Reads the first column of each row as text in the invariant culture, so numbers compare
    /// alike on any machine; a NULL comes out as an empty string.
    /// </summary>
    private static List<string> Column(SqliteConnection db, string sql)
    {
        using var q = db.CreateCommand();
        q.CommandText = sql;
        using var r = q.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        return list;
    }

    [Fact]
    public void Seasons_numbered_from_1970_are_renumbered_from_the_stores_first_season_and_keep_their_order()
    {
        // 2974 was the week of 2026-12-24 counted from 1970, plus one.
        var store = StoreOfVersion3("""
            INSERT INTO season_ranks(kind, season, user_no, score) VALUES('raid', 2974, 1, 5), ('raid', 2976, 1, 7), ('pvp', 2975, 2, 9);
            INSERT INTO guild_raids(g_no, season, lv, hp) VALUES(1, 2975, 3, 40), (1, 2976, 1, 100);
            INSERT INTO guild_raid_members(user_no, season, g_no, enter_cnt) VALUES(1, 2975, 1, 2);
            """);
        using var db = store.Open();
        // The earliest season in the tables, 2974, becomes 1, so 2973 is taken from each: 2976
        // becomes 3 and 2975 becomes 2. The pvp row starts at 2 and not 1 because the kinds share
        // one first season.
        Assert.Equal(["raid 1 5", "raid 3 7", "pvp 2 9"], Column(db, "SELECT kind || ' ' || season || ' ' || score FROM season_ranks ORDER BY rowid"));
        // The raids' own earliest season is 2975, yet it becomes 2: the base is shared across
        // tables, which keeps raids and ranks of the same week together.
        Assert.Equal(["2 3", "3 1"], Column(db, "SELECT season || ' ' || lv FROM guild_raids ORDER BY season"));
        Assert.Equal(["2"], Column(db, "SELECT season FROM guild_raid_members"));
        // Season 1 is week 2973 since 1970: a time in week 2975 is season 3, the newest kept.
        long first = store.FirstSeasonWeek(0);
        // Time 0 would give week 0, so 2973 must come from what the migration stored and not from
        // the argument.
        Assert.Equal(2973, first);
        // An hour into week 2975 gives 2975 - 2973 + 1 = 3, the same number the newest kept rows
        // now have.
        Assert.Equal(3, PlayerState.Season(2975 * PlayerState.SeasonSeconds + 3600, first));
        store.ReleaseFile();
    }

    [Fact]
    public void A_store_without_seasons_starts_its_first_season_at_its_first_start()
    {
        var store = StoreOfVersion3("");
        // 100 seconds into week 2980. Opening the store has not fixed a first season; the first
        // call below does so from this time.
        long now = 2980 * PlayerState.SeasonSeconds + 100;
        Assert.Equal(2980, store.FirstSeasonWeek(now));
        Assert.Equal(2980, store.FirstSeasonWeek(now + 30 * PlayerState.SeasonSeconds)); // kept once set
        Assert.Equal(1, PlayerState.Season(now, 2980));
        Assert.Equal(2, PlayerState.Season(now + PlayerState.SeasonSeconds, 2980));
        store.ReleaseFile();
    }

    [Fact]
    public void Nicknames_already_kept_get_their_folded_form_so_a_differently_cased_one_is_taken()
    {
        var store = StoreOfVersion3("""
            INSERT INTO users(token, nick, created_at) VALUES('t1', 'Éloïse', 0), ('t2', '', 0);
            """);
        using var db = store.Open();
        // The key is in lower case here, while a guild's name key is in upper case, so the two
        // folded forms cannot stand in for each other. An empty nickname keeps an empty key.
        Assert.Equal(["éloïse", ""], Column(db, "SELECT nick_key FROM users ORDER BY user_no"));
        Assert.Equal(AccountCommands.NickKey("ÉLOÏSE"), Column(db, "SELECT nick_key FROM users ORDER BY user_no")[0]);
        store.ReleaseFile();
    }

    [Fact]
    public void The_seeded_notice_of_an_older_store_gets_a_real_date_and_others_keep_theirs()
    {
        var store = new Store(_dir);
        using (var db = store.Open())
        {
            using var cmd = db.CreateCommand();
            // Only the version number goes back to 2; the later tables and columns stay, so the
            // steps that run again meet a schema that already has them. The second notice also has
            // date 0 but is not the seeded one.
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
        // The date comes from the real clock, so a minute either side is allowed.
        Assert.InRange(r.GetInt64(1), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
        Assert.True(r.Read());
        // A date of 0 alone does not get a notice a new one: the added notice keeps its own.
        Assert.Equal(0L, r.GetInt64(1));
        r.Close();
        store.ReleaseFile();
    }
}
