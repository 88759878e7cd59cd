/*
 * Checks the platform services with real files in a temporary folder: the preference store, the
 * local sign-in, the address rule, the seeded random source and the swept-sphere test. The file
 * tests write a good, damaged, locked or misplaced file first, run the service over it, then look
 * at the disk as well as at the returned values. A second store or sign-in object opened on the
 * same path stands for the next run of the program. The rule they share is that damaged content is
 * set aside under another name, while a file that can't be read right now stays exactly where it
 * is.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Platform;

namespace Engine.Tests;

public class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder, and the GUID keeps cases and runs from meeting in one place. Dispose deletes the
    /// folder with whatever the case left in it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    public PlatformTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_preference_store_round_trips_its_three_kinds_and_is_owner_only()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var s = new JsonPreferenceStore(path);
        s.SetInt("i", -5); s.SetBool("b", true); s.SetString("s", "한글 \"q\"");
        s.Save();
        var again = new JsonPreferenceStore(path);
        Assert.Equal(-5, again.GetInt("i"));
        Assert.True(again.GetBool("b"));
        Assert.Equal("한글 \"q\"", again.GetString("s"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(0, again.GetInt("s")); // another kind under the key reads as the default
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Saving leaves no temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("{\"k\":{\"t\":\"i\",\"v\":\"text\"}}")]
    public void A_damaged_preference_file_gives_an_empty_store_and_is_kept_aside(string content)
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);
        var s = new JsonPreferenceStore(path);
        // The last case is valid JSON, but its entry is marked "i" and holds text. That counts as
        // damage to the whole file, so the original goes aside just as it does for broken syntax.
        Assert.False(s.HasKey("k"));
        Assert.Equal(content, File.ReadAllText(path + JsonPreferenceStore.DamagedSuffix));
        // A damaged start doesn't block the store: the path is free again, so a new value can be
        // saved and read back.
        s.SetInt("k", 1);
        s.Save();
        Assert.Equal(1, new JsonPreferenceStore(path).GetInt("k"));
    }

    [Fact]
    public void An_unreadable_preference_file_is_left_in_place_and_never_written_over()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var intact = "{\"KEY_USER_NO\":{\"t\":\"i\",\"v\":42},\"KEY_USER_TOKEN\":{\"t\":\"s\",\"v\":\"tok\"}}";
        File.WriteAllText(path, intact);
        // Another program holding the file exclusively: reading it fails with an I/O error, as a transient fault would.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var s = new JsonPreferenceStore(path);
            Assert.True(s.Unreadable);
            Assert.False(s.HasKey("KEY_USER_NO"));
            // This value exists in memory alone. If Save wrote it, the 42 on disk would become 0
            // and the token would be lost, so a store that could not read its file must not write
            // it.
            s.SetInt("KEY_USER_NO", 0);
            s.Save();
        }
        Assert.False(File.Exists(path + JsonPreferenceStore.DamagedSuffix));
        // The preference file is the sole entry in the folder, so neither a copy set aside nor a
        // temporary file was left behind.
        Assert.Equal([path], Directory.GetFiles(_dir));
        Assert.Equal(intact, File.ReadAllText(path));
        // The next run reads the player's number and token again.
        var again = new JsonPreferenceStore(path);
        Assert.False(again.Unreadable);
        Assert.Equal(42, again.GetInt("KEY_USER_NO"));
        Assert.Equal("tok", again.GetString("KEY_USER_TOKEN"));
    }

    [Fact]
    public void A_folder_where_a_file_belongs_is_moved_aside_and_the_file_written()
    {
        var path = Path.Combine(_dir, "prefs.json");
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        // The first name for a moved folder is already taken here, so the store has to go on to
        // the next one, which is why the check below looks in ".folder2".
        Directory.CreateDirectory(path + ".folder");
        var s = new JsonPreferenceStore(path);
        s.SetInt("k", 3);
        s.Save();
        Assert.Equal(3, new JsonPreferenceStore(path).GetInt("k"));
        Assert.True(Directory.Exists(Path.Combine(path + ".folder2", "inside")));
    }

    /// <summary>
    /// Runs one complete sign-in on a new object, so a second call knows the account just through
    /// the file in the folder. The answer arrives through the queue, so this thread must keep
    /// draining it while it waits; without the drain the result would stay null until the ten
    /// seconds run out and the TimeoutException is thrown.
    /// </summary>
    private SignInResult SignInLocally()
    {
        var queue = new MainThreadQueue();
        SignInResult? result = null;
        new LocalAccountSignIn(_dir, queue).SignIn(r => result = r);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (result == null && DateTime.UtcNow < until)
        {
            queue.Drain();
            Thread.Sleep(5);
        }
        return result ?? throw new TimeoutException("the sign-in never answered");
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Id\":\"\",\"Token\":\"t\"}")]
    [InlineData("null")]
    public void A_damaged_local_account_is_kept_aside_before_a_new_one_is_made(string content)
    {
        var path = Path.Combine(_dir, "local-account.json");
        File.WriteAllText(path, content);
        var made = SignInLocally();
        Assert.True(made.Success);
        Assert.StartsWith("local-", made.UserId);
        Assert.Equal(content, File.ReadAllText(path + JsonPreferenceStore.DamagedSuffix));
        Assert.Equal(made, SignInLocally()); // the new account is the one kept from now on
    }

    [Fact]
    public void An_unreadable_local_account_fails_the_sign_in_and_stays_as_it_is()
    {
        // The first sign-in creates the account file, so there is something to lock and a known
        // result to compare with at the end.
        var first = SignInLocally();
        var path = Path.Combine(_dir, "local-account.json");
        var text = File.ReadAllText(path);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.False(SignInLocally().Success);
        Assert.Equal(text, File.ReadAllText(path));
        Assert.False(File.Exists(path + JsonPreferenceStore.DamagedSuffix));
        // With the lock gone the same account comes back, which shows that the failed attempt did
        // not replace it.
        Assert.Equal(first, SignInLocally());
    }

    [Theory]
    [InlineData("https://example.com/x", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://localhost:80/a", true)]
    [InlineData("http://[::1]:80/a", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("relative/path", false)]
    public void Plain_http_is_allowed_only_on_this_machine(string url, bool allowed)
    {
        // Scheme and host decide together: https passes for a remote host, http passes for the
        // loopback names and addresses, and another scheme or a relative path is refused.
        Assert.Equal(allowed, HttpService.IsAllowedAddress(url, out _));
    }

    [Fact]
    public void Seeded_random_sources_repeat_and_stay_inside_their_ranges()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(0, 99);
            Assert.Equal(x, b.Range(0, 99));
            // The integer range leaves out its upper bound, so Range(0, 99) gives 98 at most,
            // while the float check below also accepts 99 itself.
            Assert.InRange(x, 0, 98);
            var f = a.Range(0f, 99f);
            Assert.Equal(f, b.Range(0f, 99f));
            Assert.InRange(f, 0f, 99f);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 100, 0, 0, 50, 0, true, 0.49f)]      // passes through the target between two frames
    [InlineData(0, 0, 0, 100, 0, 0, 50, 20, false, 0f)]       // passes beside it
    [InlineData(0, 0, 0, 10, 0, 0, 50, 0, false, 0f)]         // stops short
    [InlineData(0, 0, 0, -100, 0, 0, 50, 0, false, 0f)]       // moves away
    public void A_swept_sphere_finds_a_contact_that_the_end_points_miss(float fx, float fy, float fz, float tx, float ty, float tz, float cx, float cz, bool hit, float at)
    {
        // Two radii of 0.5 touch when the centres are 1 apart. In the first case the target is at
        // x = 50, so contact comes at x = 49, which is 49/100 = 0.49 of the way. The second passes
        // 20 to the side, and the third ends at x = 10, far short of 49.
        var got = Sweep.SphereSphere(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), 0.5f, new Vector3(cx, 0, cz), 0.5f, out var t);
        Assert.Equal(hit, got);
        // The time is compared to two decimals, and just for a hit, since the rows without one
        // carry a placeholder 0.
        if (hit) Assert.Equal(at, t, 2);
    }
}
