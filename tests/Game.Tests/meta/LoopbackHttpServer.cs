/*
 * Serves day checks over a raw TcpListener, so that replies which are not valid HTTP can be sent
 * too. The constructor starts listening and runs Serve, which accepts clients and hands each to
 * its own Answer task. How and Now can be changed between requests to alter the next reply, and
 * Requests counts accepted connections. Dispose cancels the shared token, stops the listener and
 * closes the clients that were kept open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SmashHeat.Game.Tests.Meta;

/// <summary>
/// A web server on loopback for day checks: it answers every request with its own "Date"
/// header, or (as told) never answers, or answers with something that is not HTTP.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Garbage breaks the protocol itself, while BadDate is proper HTTP whose date cannot be
    /// parsed.
    /// </summary>
    public enum Behaviour
    {
        Answers,
        Silent,
        Garbage,
        BadDate,
    }

    /// <summary>
    /// Port 0 makes the system choose a free one, so servers do not clash over a fixed number.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Clients left without an answer. They are kept so their connections stay open until Dispose;
    /// Answer tasks add to the list at the same time, hence the lock.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly Task _loop;
    private int _requests;

    public LoopbackHttpServer(Behaviour behaviour, DateTime utcNow = default)
    {
        How = behaviour;
        Now = utcNow;
        // Must come before Serve runs and before Url is read, as the real port is known only once
        // the listener has started.
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public Behaviour How { get; set; }

    /// <summary>The time the "Date" header tells, UTC.</summary>
    public DateTime Now { get; set; }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    public int Requests => Volatile.Read(ref _requests);

    public void Dispose()
    {
        // Cancelled first, so that pending accepts, reads and writes end and the loop can leave.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held)
            {
                client.Dispose();
            }
        }

        try
        {
            // Waits at most two seconds; a failure in the loop is swallowed, so cleanup does not
            // hide a test's own result.
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Counted on acceptance, before anything is read, so silent and garbled replies count
            // as well. Interlocked pairs with the volatile read in Requests.
            Interlocked.Increment(ref _requests);
            // Not awaited, so a slow or silent client does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var read = new StringBuilder();
        try
        {
            // The blank line ends the request headers. The whole text is searched each time,
            // because that mark may be split between two reads.
            while (!read.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                // Zero bytes means the client has finished sending, so the loop ends without the
                // blank line.
                if (n == 0)
                {
                    break;
                }

                read.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }

            switch (How)
            {
                case Behaviour.Silent:
                    lock (_held)
                    {
                        _held.Add(client);
                    }

                    // Returns past the Dispose below, which would close the connection and give
                    // the client an end to react to.
                    return;
                case Behaviour.Garbage:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("hello there, this is not http\r\n\r\n"), _stop.Token);
                    break;
                default:
                    // GMT is quoted as literal text, and the invariant culture keeps the day and
                    // month names English on any machine.
                    var date = How == Behaviour.BadDate ? "yesterday-ish" : Now.ToString("ddd, dd MMM yyyy HH:mm:ss 'GMT'", System.Globalization.CultureInfo.InvariantCulture);
                    // Content-Length matches the two bytes of "ok", so the client knows where the
                    // body ends.
                    var reply = "HTTP/1.1 200 OK\r\nDate: " + date + "\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                    break;
            }

            client.Dispose();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            client.Dispose();
        }
    }
}
