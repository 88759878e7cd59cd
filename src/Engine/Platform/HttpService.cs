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

    public HttpService(MainThreadQueue mainThread, HttpMessageHandler? handler = null)
    {
        _mainThread = mainThread;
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

    /// <summary>Posts a form body with extra headers.</summary>
    public void PostForm(string url, string formBody, IEnumerable<KeyValuePair<string, string>> headers, Action<HttpResult> onMainThread)
    {
        var content = new StringContent(formBody, System.Text.Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        foreach (var h in headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
        Send(url, request, onMainThread, null);
    }

    /// <summary>GET with progress (0..1, -1 when the length is unknown) reported on the main thread.</summary>
    public void Get(string url, Action<HttpResult> onMainThread, Action<float>? progress = null) =>
        Send(url, new HttpRequestMessage(HttpMethod.Get, url), onMainThread, progress);

    private void Send(string url, HttpRequestMessage request, Action<HttpResult> onMainThread, Action<float>? progress)
    {
        if (!IsAllowedAddress(url, out var why))
        {
            _mainThread.Post(() => onMainThread(new HttpResult(true, 0, Array.Empty<byte>(), why)));
            return;
        }
        _mainThread.BeginWork();
        Task.Run(async () =>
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
        });
    }

    public void Dispose() => _client.Dispose();
}
