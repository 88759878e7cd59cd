using System.Net;
using System.Net.Http.Headers;

namespace Engine.Platform;

/// <summary>The outcome of one HTTP exchange, handed to the main thread.</summary>
public sealed record HttpResult(bool NetworkError, int StatusCode, byte[] Body, string Error)
{
    public bool IsSuccess => !NetworkError && StatusCode is >= 200 and < 300;
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>
/// HTTP for the game: requests run off the frame loop, replies are handed to the main thread in completion
/// order. Addresses other than loopback must be https (normal certificate checks); plain http is accepted
/// for 127.0.0.1, [::1] and localhost only.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;

    /// <summary>The longest a post waits for the one before it in its order: <see cref="OrderWait"/> unless given.</summary>
    private readonly TimeSpan _orderWait;

    public HttpService(MainThreadQueue mainThread, HttpMessageHandler? handler = null, TimeSpan? orderWait = null)
    {
        _mainThread = mainThread;
        _orderWait = orderWait ?? OrderWait;
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>True when the address may be used: https anywhere, http on loopback only.</summary>
    public static bool IsAllowedAddress(string url, out string why)
    {
        why = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "not an absolute address"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || uri.Host == "localhost")) return true;
        why = "only https is allowed outside this machine";
        return false;
    }

    /// <summary>
    /// Posts a form body with extra headers. Posts that name the same <paramref name="order"/> go out one
    /// after another, each once the one before it has its whole reply (or has failed, or has hung for
    /// <see cref="OrderWait"/>), so they reach the server in the order they were posted; other posts run
    /// side by side.
    /// </summary>
    public void PostForm(string url, string formBody, IEnumerable<KeyValuePair<string, string>> headers, Action<HttpResult> onMainThread,
        string? order = null)
    {
        var content = new StringContent(formBody, System.Text.Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        foreach (var h in headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
        Send(url, request, onMainThread, null, order);
    }

    /// <summary>GET with progress (0..1, -1 when the length is unknown) reported on the main thread.</summary>
    public void Get(string url, Action<HttpResult> onMainThread, Action<float>? progress = null) =>
        Send(url, new HttpRequestMessage(HttpMethod.Get, url), onMainThread, progress, null);

    /// <summary>The longest a post waits for the one before it in its order, by default.</summary>
    public static readonly TimeSpan OrderWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, Task> _orderTails = new(StringComparer.Ordinal);
    private readonly HashSet<Task> _running = [];

    /// <summary>
    /// Waits until every post started so far has its reply or has failed, at most <paramref name="timeout"/>;
    /// true when none is left. A program that is about to close calls it, so that what it sent last (the
    /// progress of a player who is leaving) is not cut off by its own shutdown; downloads are not waited for.
    /// </summary>
    public bool WaitForExchanges(TimeSpan timeout)
    {
        Task[] running;
        lock (_gate) running = [.. _running];
        try
        {
            return Task.WaitAll(running, timeout);
        }
        catch (AggregateException)
        {
            // thrown only once every one has ended; an exchange's own faults are reported through its result
            return true;
        }
    }

    private void Send(string url, HttpRequestMessage request, Action<HttpResult> onMainThread, Action<float>? progress, string? order)
    {
        if (!IsAllowedAddress(url, out var why))
        {
            _mainThread.Post(() => onMainThread(new HttpResult(true, 0, Array.Empty<byte>(), why)));
            return;
        }
        _mainThread.BeginWork();
        lock (_gate)
        {
            var before = order != null && _orderTails.TryGetValue(order, out var tail) ? tail : Task.CompletedTask;
            var task = Task.Run(async () =>
            {
                // However the one before it in its order ended, this one goes once it is over; one that
                // hangs holds the next only so long.
                // (a post with nothing before it starts no wait timer)
                if (!before.IsCompleted) await Task.WhenAny(before, Task.Delay(_orderWait)).ConfigureAwait(false);
                await Exchange(request, onMainThread, progress).ConfigureAwait(false);
            });
            if (request.Method == HttpMethod.Post) _running.Add(task);
            if (order != null) _orderTails[order] = task;
            task.ContinueWith(t =>
            {
                lock (_gate)
                {
                    _running.Remove(t);
                    if (order != null && _orderTails.TryGetValue(order, out var last) && last == t) _orderTails.Remove(order);
                }
            }, TaskScheduler.Default);
        }
    }

    private async Task Exchange(HttpRequestMessage request, Action<HttpResult> onMainThread, Action<float>? progress)
    {
        HttpResult result;
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            var lastReported = -1f;
            while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                ms.Write(buffer, 0, read);
                if (progress != null && length is > 0)
                {
                    var p = Math.Min(1f, ms.Length / (float)length.Value);
                    if (p - lastReported >= 0.01f) { lastReported = p; _mainThread.Post(() => progress(p)); }
                }
            }
            if (length is > 0 && ms.Length < length.Value)
                result = new HttpResult(true, (int)response.StatusCode, ms.ToArray(), "the reply was cut short");
            else
                result = new HttpResult(false, (int)response.StatusCode, ms.ToArray(), response.IsSuccessStatusCode ? "" : response.ReasonPhrase ?? "");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or WebException or InvalidOperationException)
        {
            result = new HttpResult(true, 0, Array.Empty<byte>(), e.Message);
        }
        finally { request.Dispose(); }
        _mainThread.Post(() => onMainThread(result));
        _mainThread.EndWork();
    }

    public void Dispose() => _client.Dispose();
}
