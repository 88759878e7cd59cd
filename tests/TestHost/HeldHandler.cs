/*
 * Captures each outgoing request as a Held record, queues it, and leaves the sender awaiting that
 * record's reply. Tests poll Count or Requests, inspect the decoded form fields, then complete the
 * record through Ok, Answer or Fail. The queue and each record's completion source are the state
 * both sides share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Game.Net;

namespace TestHost;

/// <summary>
/// An HTTP handler that holds every request until the test answers it, so a test decides when and in
/// which order replies arrive.
/// </summary>
public sealed class HeldHandler : HttpMessageHandler
{
    public sealed class Held
    {
        public required string Url { get; init; }
        public required string Body { get; init; }
        public required string? Signature { get; init; }
        public required string? ContentType { get; init; }
        /// <summary>
        /// Without this option the sender's continuation could run inline, inside the test's own
        /// call to Answer or Fail.
        /// </summary>
        internal TaskCompletionSource<HttpResponseMessage> Reply { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>The form fields in the order sent, decoded.</summary>
        public List<KeyValuePair<string, string>> Fields => Body.Split('&').Select(p =>
        {
            var i = p.IndexOf('=');
            return new KeyValuePair<string, string>(Decode(p[..i]), Decode(p[(i + 1)..]));
        }).ToList();

        public string Field(string key) => Fields.First(f => f.Key == key).Value;

        /// <summary>
        /// Plus signs are replaced before unescaping, so an escaped one survives: "a+b%2Bc" gives
        /// "a b+c".
        /// </summary>
        private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

        /// <summary>
        /// The first outcome wins; a later Answer or Fail on the same record is silently ignored.
        /// </summary>
        public void Answer(int status, string body) => Reply.TrySetResult(new HttpResponseMessage((HttpStatusCode)status)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        });

        public void Ok(string body) => Answer(200, body);

        public void Fail(string message) => Reply.TrySetException(new HttpRequestException(message));
    }

    private readonly ConcurrentQueue<Held> _arrived = new();
    /// <summary>
    /// A snapshot in arrival order, so indexes stay valid while more requests arrive.
    /// </summary>
    public List<Held> Requests => _arrived.ToList();
    public int Count => _arrived.Count;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var held = new Held
        {
            Url = request.RequestUri!.ToString(),
            Body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct),
            Signature = request.Headers.TryGetValues(NetProtocol.SignatureHeader, out var v) ? v.Single() : null,
            ContentType = request.Content?.Headers.ContentType?.MediaType,
        };
        // Queued only once the body has been read, so a visible record is complete.
        _arrived.Enqueue(held);
        return await held.Reply.Task;
    }
}
