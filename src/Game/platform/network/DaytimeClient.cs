using System.Net.Sockets;
using System.Text;

/// <summary>
/// Asks a time server's daytime service (TCP, port 13 by default) for its one line: connect,
/// read until the server closes, give up after the time-out. Runs on a worker thread; the
/// answer is a value the main thread picks up, never a call back into the game.
/// </summary>
public static class DaytimeClient
{
    public const int DaytimePort = 13;

    /// <summary>Longer than any daytime line; a server that keeps talking is cut off here.</summary>
    public const int MaxReplyBytes = 512;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    /// <summary>What one query came back with: the reply, or why there is none.</summary>
    public sealed record Answer(string? Reply, string? Failure);

    /// <summary>Starts the query on a worker thread; the task never faults, failures come back as <see cref="Answer.Failure"/>.</summary>
    public static Task<Answer> QueryAsync(string host, int port, TimeSpan timeout) =>
        NetworkAccess.Allowed
            ? Task.Run(() => QueryAsyncCore(host, port, timeout))
            : Task.FromResult(new Answer(null, $"{host}:{port} was not asked: {NetworkAccess.OffReason}"));

    private static async Task<Answer> QueryAsyncCore(string host, int port, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(host, port, deadline.Token).ConfigureAwait(false);
            var stream = client.GetStream();
            var buffer = new byte[MaxReplyBytes];
            var length = 0;
            while (length < buffer.Length)
            {
                var read = await stream.ReadAsync(buffer.AsMemory(length), deadline.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            return new Answer(Encoding.ASCII.GetString(buffer, 0, length), null);
        }
        catch (OperationCanceledException)
        {
            return new Answer(null, $"no answer from {host}:{port} within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return new Answer(null, $"{host}:{port} could not be asked: {e.Message}");
        }
    }
}
