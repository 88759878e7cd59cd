/*
 * Checks how the bundle cache downloads, stores, replaces and rejects bundles, with a fake handler
 * in place of the network. Make wires the handler into the host's HTTP service and builds a cache
 * on that platform; Finish then steps the host until the request is done. The tests compare the
 * request's state, the files in the cache folder and the number of calls that reached the handler.
 * A stream that stops half-way lets one test look at a download in progress.
 */
using System.Net;
using System.Text;
using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;

namespace Engine.Tests.Resources;

/// <summary>Answers every request from a function, counting them.</summary>
internal sealed class FakeHandler : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, HttpResponseMessage> _answer;
    /// <summary>
    /// Raised with Interlocked because requests may be sent from other threads than the test's. The
    /// count is how tests tell a cached answer from a new download.
    /// </summary>
    public int Calls;
    public FakeHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) { _answer = answer; }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref Calls);
        // The answer runs before a task exists, so a function that throws makes SendAsync itself
        // throw; the "unreachable" case fails this way.
        return Task.FromResult(_answer(request));
    }
}

/// <summary>A body that hands out its first part, then waits until the test lets the rest through.</summary>
internal sealed class GatedStream : Stream
{
    private readonly byte[] _data;
    private readonly int _gateAt;
    private int _pos;
    /// <summary>
    /// Starts closed and, being a manual-reset event, stays open once set, so later reads pass
    /// without waiting.
    /// </summary>
    public readonly ManualResetEventSlim Gate = new(false);

    public GatedStream(byte[] data, int gateAt) { _data = data; _gateAt = gateAt; }

    /// <summary>
    /// Never lets one read cross the gate. With 100 bytes and the gate at 50, a read of 80 at
    /// position 0 returns 50; the next one blocks until the gate opens and then returns the
    /// remaining 50. If the gate stays shut for ten seconds the read throws, so a broken test ends
    /// instead of hanging.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        if (_pos >= _data.Length) return 0;
        if (_pos >= _gateAt && !Gate.Wait(TimeSpan.FromSeconds(10))) throw new IOException("gate never opened");
        var limit = _pos < _gateAt ? _gateAt : _data.Length;
        var n = Math.Min(count, limit - _pos);
        Array.Copy(_data, _pos, buffer, offset, n);
        _pos += n;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => _data.Length;
    public override long Position { get => _pos; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

public class AssetBundleCacheTests : IDisposable
{
    private const string Url = "http://127.0.0.1:9/Android/herobundle";
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static byte[] Archive(params (string Name, string Text)[] entries) =>
        AssetBundle.Build(entries.Select(e => new KeyValuePair<string, byte[]>(e.Name, Encoding.UTF8.GetBytes(e.Text))));

    /// <summary>
    /// Two entries, so a test can show that the second one is readable too. The tests also cut this
    /// array short to make damaged bodies.
    /// </summary>
    private static readonly byte[] Hero = Archive(("models.json", "{\"H_1\":{}}"), ("more.json", "{\"H_2\":{}}"));

    private static HttpResponseMessage Ok(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    /// <summary>
    /// Puts the fake HTTP service on the host's platform before the cache is built from that
    /// platform. The service gets the host's main-thread queue, which is why a request moves on
    /// when the host is stepped.
    /// </summary>
    private (AssetBundleCache Cache, FakeHandler Handler) Make(Func<HttpRequestMessage, HttpResponseMessage> answer)
    {
        var handler = new FakeHandler(answer);
        _host.Platform.Http = new HttpService(_host.MainThread, handler);
        return (new AssetBundleCache(_host.Platform), handler);
    }

    /// <summary>
    /// Steps the host until the request is done and fails the test after ten seconds. Waiting
    /// without stepping would not do, because replies are handed over on the main thread.
    /// </summary>
    private void Finish(BundleRequest r) => Assert.True(_host.PumpUntil(() => r.IsDone, 10), "request never finished");

    [Fact]
    public void A_download_is_read_stored_whole_and_then_served_from_the_folder()
    {
        var (cache, handler) = Make(_ => Ok(Hero));

        var r = cache.Request(Url, "herobundle", 3);
        // The handler answers at once, but the host hasn't been stepped yet, so the request is
        // still open and nothing is stored.
        Assert.False(r.IsDone);
        Assert.False(cache.IsCached("herobundle", 3));
        Finish(r);

        Assert.False(r.HasError);
        Assert.False(r.FromCache);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(["models.json", "more.json"], r.Bundle!.EntryNames);
        Assert.Equal("{\"H_2\":{}}", r.Bundle.ReadText("more.json"));
        Assert.True(cache.IsCached("herobundle", 3));
        // The file is named after the bundle and its version, and holds the downloaded bytes
        // unchanged.
        Assert.Equal(Hero, File.ReadAllBytes(Path.Combine(cache.Folder, "herobundle.v3")));

        // a later run with the same version downloads nothing
        var again = new AssetBundleCache(_host.Platform).Request(Url, "herobundle", 3);
        // This is a new cache object that was never stepped, so being done already means the
        // bundle came straight from the folder.
        Assert.True(again.IsDone);
        Assert.True(again.FromCache);
        Assert.Equal(1, handler.Calls);
    }

    [Fact]
    public void A_new_version_is_downloaded_and_replaces_the_old_file()
    {
        var (cache, handler) = Make(_ => Ok(Hero));
        Finish(cache.Request(Url, "herobundle", 1));
        var r = cache.Request(Url, "herobundle", 2);
        Finish(r);

        Assert.Equal(2, handler.Calls);
        Assert.True(cache.IsCached("herobundle", 2));
        Assert.False(cache.IsCached("herobundle", 1));
        // Loaded is keyed by name without the version, so the newer bundle takes the older one's
        // place.
        Assert.Same(r.Bundle, cache.Loaded["herobundle"]);
    }

    [Fact]
    public void Progress_is_reported_while_the_download_runs()
    {
        // Random data compresses poorly, so the body stays large whatever the archive does with
        // it: 300,000 bytes become 400,000 Base64 characters.
        var body = Archive(("big.bin", Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(300_000))));
        var gated = new GatedStream(body, body.Length / 2);
        var (cache, _) = Make(_ =>
        {
            var content = new StreamContent(gated);
            // StreamContent can't work out the length of a stream that doesn't seek, so the header
            // is set by hand to give the total that half-way is measured against.
            content.Headers.ContentLength = body.Length;
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
        });

        var r = cache.Request(Url, "herobundle", 1);
        // the first half arrives, then the body stalls: the request shows half-way, not done
        Assert.True(_host.PumpUntil(() => r.Progress >= 0.49f, 10));
        // A few more frames show that progress stays near one half while the body is stalled.
        _host.Step(3);
        Assert.InRange(r.Progress, 0.49f, 0.51f);
        Assert.False(r.IsDone);
        Assert.False(cache.IsCached("herobundle", 1));

        gated.Gate.Set();
        Finish(r);
        Assert.False(r.HasError, r.Error);
        Assert.Equal(1f, r.Progress);
    }

    public static TheoryData<string> Failures => new() { "unreachable", "http500", "cut-short-length", "cut-short-archive", "not-an-archive" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_gives_a_clear_error_and_stores_nothing(string kind)
    {
        // The failures strike at different stages: no connection, an error status, a body shorter
        // than its header says, an archive missing its last 30 bytes, and a complete body that is
        // no archive. In the last two the length matches the bytes sent, so the fault shows when
        // the archive is opened.
        var (cache, _) = Make(_ => kind switch
        {
            "unreachable" => throw new HttpRequestException("Connection refused"),
            "http500" => new HttpResponseMessage(HttpStatusCode.InternalServerError) { Content = new ByteArrayContent([]) },
            "cut-short-length" => CutShortByLength(),
            "cut-short-archive" => Ok(Hero[..(Hero.Length - 30)]),
            _ => Ok("<html>not found</html>"u8.ToArray()),
        });

        var r = cache.Request(Url, "herobundle", 4);
        Finish(r);

        Assert.True(r.HasError);
        Assert.StartsWith("Download Error", r.Error);
        Assert.Null(r.Bundle);
        Assert.False(cache.IsCached("herobundle", 4));
        Assert.False(cache.Loaded.ContainsKey("herobundle"));
        // The folder may not exist when nothing was stored, and GetFiles would throw on a missing
        // one.
        Assert.Empty(Directory.Exists(cache.Folder) ? Directory.GetFiles(cache.Folder) : []);

        static HttpResponseMessage CutShortByLength()
        {
            var content = new ByteArrayContent(Hero[..(Hero.Length / 2)]);
            // The header promises the full length but half the bytes follow, as when a connection
            // drops during the download.
            content.Headers.ContentLength = Hero.Length;
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
        }
    }

    [Fact]
    public void A_failed_download_keeps_the_version_already_stored()
    {
        // The lambda captures the variable, not its value, so setting it later makes the same
        // handler start failing.
        var fail = false;
        var (cache, _) = Make(_ => fail ? throw new HttpRequestException("down") : Ok(Hero));
        Finish(cache.Request(Url, "herobundle", 1));
        fail = true;
        Finish(cache.Request(Url, "herobundle", 2));

        // The old file may go once the new version is stored, not before; otherwise a failed
        // update would leave the player with no bundle.
        Assert.True(cache.IsCached("herobundle", 1));
        Assert.False(cache.IsCached("herobundle", 2));
    }

    [Fact]
    public void A_damaged_cache_file_is_fetched_again()
    {
        var (cache, handler) = Make(_ => Ok(Hero));
        Directory.CreateDirectory(cache.Folder);
        // The name is right for version 5 but the content is just the first 20 bytes, so the cache
        // has to open the file to find the damage.
        File.WriteAllBytes(Path.Combine(cache.Folder, "herobundle.v5"), Hero[..20]);

        var r = cache.Request(Url, "herobundle", 5);
        Finish(r);

        Assert.False(r.HasError);
        // One call shows that the damaged file was not served and that a single download replaced
        // it.
        Assert.Equal(1, handler.Calls);
        Assert.Equal(Hero, File.ReadAllBytes(Path.Combine(cache.Folder, "herobundle.v5")));
    }

    [Theory]
    [InlineData("https://cdn.example.com/Android/herobundle", "../prefs", 1)]
    [InlineData("https://cdn.example.com/Android/herobundle", "a/b", 1)]
    [InlineData("https://cdn.example.com/Android/herobundle", "herobundle", -1)]
    [InlineData("http://cdn.example.com/Android/herobundle", "herobundle", 1)]
    [InlineData("not an address", "herobundle", 1)]
    public void A_request_that_cannot_be_made_fails_at_once(string url, string name, int version)
    {
        var (cache, handler) = Make(_ => Ok(Hero));
        // A name with a path in it, a negative version, plain http to another machine and text
        // that is no address are refused inside Request. The result is ready without a step, and
        // the handler is never called.
        var r = cache.Request(url, name, version);
        Assert.True(r.IsDone);
        Assert.True(r.HasError);
        Assert.Equal(0, handler.Calls);
    }

    [Fact]
    public void Archives_are_built_the_same_way_every_time_and_read_back()
    {
        var a = Archive(("b.json", "2"), ("a.json", "1"));
        var b = Archive(("a.json", "1"), ("b.json", "2"));
        // The same entries in another order give identical bytes, so the order passed to Build
        // must not reach the archive.
        Assert.Equal(a, b);
        Assert.True(AssetBundle.TryOpen("x", 1, a, out var bundle, out _));
        Assert.Equal("1", bundle!.ReadText("a.json"));
        Assert.Null(bundle.ReadText("c.json"));

        // Counts how often the loader runs. The second load of "a" must return the kept object, so
        // the count stays at 1.
        var made = 0;
        var first = bundle.LoadAsset("a", (bd, key) => { made++; return bd.ReadText(key + ".json"); });
        var second = bundle.LoadAsset("a", (bd, key) => { made++; return bd.ReadText(key + ".json"); });
        Assert.Equal("1", first);
        Assert.Same(first, second);
        Assert.Equal(1, made);

        bundle.Unload();
        // After Unload neither the kept object nor the loader is used: the result is null although
        // this loader would return "x".
        Assert.Null(bundle.LoadAsset("a", (bd, key) => "x"));
    }
}
