/*
 * Checks that a table saved through ConfigCache lands in an enciphered file and loads back, and
 * that a file which cannot be used counts as a miss, not an exception. xUnit builds a new instance
 * of the class for each test, so each has its own cache over its own temporary folder, deleted
 * again in Dispose. Several tests reach past the cache, through FilePath, to read or spoil what
 * TrySave wrote before TryLoad sees it.
 */
using Game.Framework;

namespace Game.Tests.Framework;

public sealed class ConfigCacheTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here, so TrySave has to, and the missing-folder test
    /// relies on its absence.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cfgcache-" + Guid.NewGuid().ToString("N"));
    private readonly ConfigCache _cache;

    public ConfigCacheTests() => _cache = new ConfigCache(_folder, "0123456789abcdefXYZW", "content-pass-23-chars!!");

    public void Dispose()
    {
        // A test that never saves leaves no folder, and Directory.Delete would throw on it.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath(string table) => Path.Combine(_folder, _cache.GetFileName(table));

    [Fact]
    public void Saved_table_loads_back_and_its_file_is_enciphered()
    {
        const string res = "{\"rs\":0,\"cfgData\":[{\"no\":1,\"name\":\"검\"}]}";
        Assert.True(_cache.TrySave("CFG_ITEM", res));

        Assert.True(_cache.TryLoad("CFG_ITEM", out var loaded));
        Assert.Equal(1, (int)loaded["cfgData"]![0]!["no"]!);
        Assert.Equal("검", (string)loaded["cfgData"]![0]!["name"]!);

        // Reading the raw file shows what is on disk; deciphering it with the constructor's third
        // argument must give the exact JSON back.
        var stored = File.ReadAllText(FilePath("CFG_ITEM"));
        Assert.DoesNotContain("cfgData", stored);
        Assert.Equal(res, Util.Decrypt(stored, "content-pass-23-chars!!"));
        Assert.Single(Directory.GetFiles(_folder)); // no temporary file left behind
    }

    [Fact]
    public void Saving_again_replaces_the_file()
    {
        Assert.True(_cache.TrySave("CFG_RUNE", "{\"cfgData\":[1]}"));
        Assert.True(_cache.TrySave("CFG_RUNE", "{\"cfgData\":[2,3]}"));
        Assert.True(_cache.TryLoad("CFG_RUNE", out var loaded));
        Assert.Equal(2, loaded["cfgData"]!.AsArray().Count);
        Assert.Single(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Each row turns the good stored text into a spoiled one. The last four are enciphered with
    /// the right phrase, so they decipher well and must be turned down for their JSON alone.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "cut short", s => s[..(s.Length / 2)] },
        { "emptied", _ => "" },
        { "not base64", _ => "%%% not base64 %%%" },
        { "another pass phrase", _ => Util.Encrypt("{\"cfgData\":[]}", "some other phrase") },
        { "not json", _ => Util.Encrypt("cfgData: nope", "content-pass-23-chars!!") },
        { "json without table", _ => Util.Encrypt("{\"rs\":0}", "content-pass-23-chars!!") },
        { "json array", _ => Util.Encrypt("[1,2]", "content-pass-23-chars!!") },
        { "json null", _ => Util.Encrypt("null", "content-pass-23-chars!!") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_is_a_cache_miss(string what, Func<string, string> damage)
    {
        Assert.True(_cache.TrySave("CFG_HERO", "{\"cfgData\":[{\"no\":1}]}"), what);
        var path = FilePath("CFG_HERO");
        File.WriteAllText(path, damage(File.ReadAllText(path)));

        Assert.False(_cache.TryLoad("CFG_HERO", out var res), what);
        // A miss still hands out an empty object, as Assert.Empty would fail on null.
        Assert.Empty(res);
    }

    [Fact]
    public void Missing_file_or_folder_is_a_cache_miss() =>
        Assert.False(_cache.TryLoad("CFG_BOSS", out _));

    [Fact]
    public void Unwritable_folder_reports_failure_instead_of_throwing()
    {
        // A plain file at this path keeps the folder from being created. Dispose looks only for a
        // directory, so the test deletes the file itself.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            Assert.False(_cache.TrySave("CFG_QUEST", "{\"cfgData\":[]}"));
        }
        finally
        {
            File.Delete(_folder);
        }
    }
}
