using System.Collections.Concurrent;
using System.Net;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>Posts that name one order reach the server one after another; the quit can wait for what is in flight.</summary>
public class HttpOrderTests
{
    /// <summary>Holds every request until the test answers or fails it by its body.</summary>
    private sealed class Holding : HttpMessageHandler
    {
        private readonly ConcurrentDictionary<string, TaskCompletionSource<HttpResponseMessage>> _held = new();
        public readonly ConcurrentQueue<string> Arrived = new();

        public bool Has(string body) => Arrived.Contains(body);

        public void Answer(string body) => Reply(body).TrySetResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok " + body) });

        public void Fail(string body) => Reply(body).TrySetException(new HttpRequestException("gone"));

        private TaskCompletionSource<HttpResponseMessage> Reply(string body) =>
            _held.GetOrAdd(body, _ => new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously));

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var body = request.Content is null ? "GET " + request.RequestUri : await request.Content.ReadAsStringAsync(ct);
            Arrived.Enqueue(body);
            return await Reply(body).Task.WaitAsync(ct);
        }
    }

    private const string Url = "http://127.0.0.1:9/";

    private static bool Until(Func<bool> cond)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!cond() && DateTime.UtcNow < end) Thread.Sleep(5);
        return cond();
    }

    private static void Post(HttpService http, string body, string? order, List<string> replies) =>
        http.PostForm(Url, body, [], r => { lock (replies) replies.Add(r.NetworkError ? "failed " + body : r.Text); }, order);

    [Fact]
    public void A_post_of_an_order_waits_for_the_reply_to_the_one_before_it_and_others_do_not()
    {
        var server = new Holding();
        var main = new MainThreadQueue();
        // no time limit: only the reply before it can let a post go
        using var http = new HttpService(main, server, Timeout.InfiniteTimeSpan);
        var replies = new List<string>();

        Post(http, "first", "progress", replies);
        Assert.True(Until(() => server.Has("first")));
        Post(http, "second", "progress", replies);
        Post(http, "aside", null, replies);
        Post(http, "other order", "other", replies);
        Assert.True(Until(() => server.Has("aside") && server.Has("other order")));
        // Nothing of its own order is on its way, so "second" would be there by now if it did not wait.
        Thread.Sleep(200);
        Assert.False(server.Has("second"));

        server.Answer("first");
        Assert.True(Until(() => server.Has("second")));
        Assert.Equal("second", server.Arrived.Last());
    }

    [Fact]
    public void A_post_goes_after_one_that_failed_before_it()
    {
        var server = new Holding();
        using var http = new HttpService(new MainThreadQueue(), server, Timeout.InfiniteTimeSpan);
        var replies = new List<string>();
        Post(http, "first", "progress", replies);
        Post(http, "second", "progress", replies);
        Assert.True(Until(() => server.Has("first")));
        server.Fail("first");
        Assert.True(Until(() => server.Has("second")));
    }

    [Fact]
    public void A_post_goes_without_its_reply_once_the_one_before_it_has_hung_for_the_order_wait()
    {
        var server = new Holding();
        using var http = new HttpService(new MainThreadQueue(), server, TimeSpan.FromMilliseconds(300));
        var replies = new List<string>();
        Post(http, "first", "progress", replies);
        Assert.True(Until(() => server.Has("first")));
        Post(http, "second", "progress", replies);
        // "first" is never answered
        Assert.True(Until(() => server.Has("second")));
    }

    [Fact]
    public void The_wait_for_exchanges_ends_when_the_last_has_its_reply_and_gives_up_at_its_bound()
    {
        var server = new Holding();
        var main = new MainThreadQueue();
        using var http = new HttpService(main, server, Timeout.InfiniteTimeSpan);
        var replies = new List<string>();
        Assert.True(http.WaitForExchanges(TimeSpan.Zero));

        Post(http, "first", "progress", replies);
        Post(http, "second", "progress", replies);
        Assert.False(http.WaitForExchanges(TimeSpan.FromMilliseconds(50)));

        server.Answer("first");
        Assert.True(Until(() => server.Has("second")));
        // a download still on its way is not waited for
        http.Get(Url + "bundle", _ => { });
        Assert.True(Until(() => server.Has("GET " + Url + "bundle")));
        server.Answer("second");
        Assert.True(http.WaitForExchanges(TimeSpan.FromSeconds(20)));
        // Both replies are handed to the main thread, in the order they came.
        main.Drain();
        Assert.Equal(["ok first", "ok second"], replies);
    }
}
