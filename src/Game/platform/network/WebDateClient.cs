using System.Net.Http;

/// <summary>
/// Asks a web server for its current time: one request for the root page, the raw "date"
/// header of the reply as the answer. It gives up after <see cref="Timeout"/>; callers run it
/// off the main thread and never wait for it.
/// </summary>
public static class WebDateClient
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>The "date" header of <paramref name="server"/>'s reply, or null when the reply has none; a failed or late request throws.</summary>
    public static Task<string?> FetchDateHeader(Uri server, CancellationToken cancel = default) =>
        NetworkAccess.Allowed
            ? Fetch(server, cancel)
            : Task.FromException<string?>(new IOException($"{server} was not asked: {NetworkAccess.OffReason}"));

    // Kept apart from the check above: the HTTP code is loaded only when a request is really sent.
    private static async Task<string?> Fetch(Uri server, CancellationToken cancel)
    {
        // A local time server is reached directly, whatever proxy the environment names.
        using var handler = new SocketsHttpHandler { UseProxy = !server.IsLoopback, ConnectTimeout = Timeout };
        using var client = new HttpClient(handler) { Timeout = Timeout };
        using var request = new HttpRequestMessage(HttpMethod.Get, server);
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        return response.Headers.NonValidated.TryGetValues("date", out var values) ? values.ToString() : null;
    }
}
