using System.Net.Security;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// Asks a web server for its current time: one GET of the root page, the raw "date" field of
/// the reply's head as the answer. One request needs no pooled, multi-protocol web client: it
/// is written on a socket (in TLS for https, through the proxy <see cref="WebProxyChoice"/>
/// names), and only the head of the reply is read, at most <see cref="MaxHeadBytes"/>. It gives
/// up after <see cref="Timeout"/>; callers run it off the main thread and never wait for it.
/// </summary>
public static class WebDateClient
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>Longer than any real reply's head; a server that sends more is refused.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    /// <summary>The "date" field of <paramref name="server"/>'s reply, or null when the reply has none; a failed or late request throws.</summary>
    public static Task<string?> FetchDateHeader(Uri server, CancellationToken cancel = default) =>
        FetchDateHeader(server, Environment.GetEnvironmentVariable, cancel);

    /// <summary>The same, with the proxy settings read from <paramref name="environment"/>.</summary>
    internal static Task<string?> FetchDateHeader(Uri server, Func<string, string?> environment, CancellationToken cancel = default) =>
        NetworkAccess.Allowed
            ? Fetch(server, environment, cancel)
            : Task.FromException<string?>(new IOException($"{server} was not asked: {NetworkAccess.OffReason}"));

    private static async Task<string?> Fetch(Uri server, Func<string, string?> environment, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timeout);
        var token = deadline.Token;
        var https = server.Scheme == Uri.UriSchemeHttps;
        var proxy = WebProxyChoice.For(server, environment);
        var via = proxy ?? server;
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(via.IdnHost, via.Port, token).ConfigureAwait(false);
            Stream stream = client.GetStream();
            var proxyAuthorization = proxy is { UserInfo.Length: > 0 }
                ? "Proxy-Authorization: Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(Uri.UnescapeDataString(proxy.UserInfo))) + "\r\n"
                : "";
            if (proxy is not null && https)
            {
                var authority = server.IdnHost + ":" + server.Port;
                await Send(stream, $"CONNECT {authority} HTTP/1.1\r\nHost: {authority}\r\n{proxyAuthorization}\r\n", token).ConfigureAwait(false);
                var tunnel = await ReadHead(stream, token).ConfigureAwait(false);
                if (tunnel.Status != 200)
                {
                    throw new IOException($"the proxy {proxy.Authority} did not open a way to {authority} (status {tunnel.Status})");
                }
            }

            if (https)
            {
                stream = await Secure(stream, server.IdnHost, token).ConfigureAwait(false);
            }

            // Through a plain proxy the request names the whole address; the proxy's password only goes to the proxy.
            var target = proxy is not null && !https ? server.GetLeftPart(UriPartial.Query) : server.PathAndQuery;
            var hostField = server.IsDefaultPort ? server.IdnHost : server.IdnHost + ":" + server.Port;
            await Send(stream, $"GET {target} HTTP/1.1\r\nHost: {hostField}\r\n{(https ? "" : proxyAuthorization)}Connection: close\r\n\r\n", token).ConfigureAwait(false);
            return (await ReadHead(stream, token).ConfigureAwait(false)).Date;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no reply from {via.Authority} within {Timeout.TotalSeconds:0.#} s");
        }
    }

    // Apart from the request, so the TLS code is loaded only for an https server.
    private static async Task<Stream> Secure(Stream stream, string host, CancellationToken token)
    {
        var tls = new SslStream(stream);
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = host }, token).ConfigureAwait(false);
        return tls;
    }

    private static async Task Send(Stream stream, string request, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>Reads until the blank line that ends the reply's head; a reply that ends first, or a head too long, is refused.</summary>
    private static async Task<HttpReplyHeader> ReadHead(Stream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeadBytes];
        var filled = 0;
        while (true)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
            {
                throw new FormatException(filled == 0 ? "the server closed without a reply" : "the reply ended inside its head");
            }

            // The end of the head may straddle two reads.
            var from = Math.Max(0, filled - 3);
            filled += read;
            var length = HttpReplyHeader.Length(buffer.AsSpan(from, filled - from));
            if (length >= 0)
            {
                return HttpReplyHeader.Parse(buffer.AsSpan(0, from + length));
            }

            if (filled == buffer.Length)
            {
                throw new FormatException($"the reply's head is longer than {MaxHeadBytes} bytes");
            }
        }
    }
}
