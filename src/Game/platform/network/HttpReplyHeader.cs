using System.Text;

/// <summary>
/// The head of an HTTP/1.x reply: its status code and its "date" field, read from the bytes up
/// to the blank line that ends the head. Anything else is not an HTTP reply and is refused.
/// </summary>
public sealed record HttpReplyHeader(int Status, string? Date)
{
    private static ReadOnlySpan<byte> End => "\r\n\r\n"u8;

    /// <summary>The length of the head (with its blank line) when <paramref name="data"/> holds all of it, else -1.</summary>
    public static int Length(ReadOnlySpan<byte> data)
    {
        var at = data.IndexOf(End);
        return at < 0 ? -1 : at + End.Length;
    }

    /// <summary>Reads a whole head; a <see cref="FormatException"/> when it does not begin with an HTTP/1.x status line.</summary>
    public static HttpReplyHeader Parse(ReadOnlySpan<byte> head)
    {
        var lines = Encoding.Latin1.GetString(head).Split("\r\n");
        var status = lines[0];
        // "HTTP/1.1 200 OK": the version, a space, three digits, then a space or the end.
        if (status.Length < 12 || !status.StartsWith("HTTP/1.", StringComparison.Ordinal) || !char.IsAsciiDigit(status[7]) || status[8] != ' '
            || !char.IsAsciiDigit(status[9]) || !char.IsAsciiDigit(status[10]) || !char.IsAsciiDigit(status[11]) || (status.Length > 12 && status[12] != ' '))
        {
            throw new FormatException("the reply is not HTTP");
        }

        string? date = null;
        for (var i = 1; i < lines.Length && date is null; i++)
        {
            var colon = lines[i].IndexOf(':');
            if (colon > 0 && lines[i].AsSpan(0, colon).Equals("date", StringComparison.OrdinalIgnoreCase))
            {
                date = lines[i][(colon + 1)..].Trim();
            }
        }

        return new HttpReplyHeader((status[9] - '0') * 100 + (status[10] - '0') * 10 + (status[11] - '0'), date);
    }
}
