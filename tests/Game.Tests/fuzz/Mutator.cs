/*
 * Damages a sound input by copying it into a byte list and applying one to four random edits, each
 * at a position drawn anew. Text takes the same path through its UTF-8 bytes. All draws come from
 * one seeded generator, so a result depends on the seed and on every earlier call; adding or
 * reordering a draw changes all later mutations.
 */
using System.Text;

namespace SmashHeat.Game.Tests.Fuzz;

/// <summary>Seeded mutations of a sound input: flipped and dropped bytes, cuts, repeats and tokens that break parsers.</summary>
public sealed class Mutator
{
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "-1", "0", "1e400", "-1e400", "2.5", "NaN",
        "99999999999999999999", "\"\\u0000\"", "\"\\ud800\"", "\u00ff\u00fe", "\n", "#", "\t", " 0 frames",
        new string('[', 300), new string('{', 40), new string('x', 5000),
    };

    // Numbers that keep the text valid but push a value out of its range.
    private static readonly string[] Numbers = { "-1", "0", "-0.001", "3.4e38", "1e-30", "2147483647", "-2147483648", "100000", "0.5" };

    private readonly System.Random _random;

    public Mutator(int seed) => _random = new System.Random(seed);

    /// <summary>A mutation of <paramref name="sound"/>: one to four edits.</summary>
    public byte[] Mutate(byte[] sound)
    {
        var bytes = new List<byte>(sound);
        var edits = 1 + _random.Next(4);
        for (var i = 0; i < edits; i++)
        {
            Edit(bytes);
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// An edit can split a multi-byte character; decoding then puts in U+FFFD and does not throw.
    /// </summary>
    public string Mutate(string sound) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(sound)));

    /// <summary>
    /// Replaces the first number at or after the position; without a digit there the bytes stay as
    /// they are.
    /// </summary>
    private void SwapNumber(List<byte> bytes, int from)
    {
        var start = bytes.FindIndex(from, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
        {
            return;
        }

        // Steps back to the start of the number, so landing on the 5 of "12.5" replaces all of it
        // and not only the tail.
        while (start > 0 && bytes[start - 1] is (byte)'-' or (byte)'.' or >= (byte)'0' and <= (byte)'9')
        {
            start--;
        }

        var end = start;
        while (end < bytes.Count && bytes[end] is (byte)'-' or (byte)'.' or (byte)'e' or (byte)'E' or >= (byte)'0' and <= (byte)'9')
        {
            end++;
        }

        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.ASCII.GetBytes(Numbers[_random.Next(Numbers.Length)]));
    }

    private void Edit(List<byte> bytes)
    {
        var at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
        // Two of the nine draws swap a number. On an empty list the guarded cases fall through to
        // default, which then does nothing, while insertions still work at position 0.
        switch (_random.Next(9))
        {
            case 7:
            case 8:
                SwapNumber(bytes, at);
                break;
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                // Capped at the bytes left, as RemoveRange throws when the range passes the end.
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(16)));
                break;
            case 2:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 3:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[_random.Next(Tokens.Length)]));
                break;
            case 4 when bytes.Count > 0:
                var length = Math.Min(bytes.Count - at, 1 + _random.Next(64));
                // Inserts the copied run in front of itself, so the stretch appears twice in a
                // row.
                bytes.InsertRange(at, bytes.GetRange(at, length));
                break;
            case 5:
                var noise = new byte[1 + _random.Next(8)];
                _random.NextBytes(noise);
                bytes.InsertRange(at, noise);
                break;
            default:
                if (bytes.Count > 0)
                {
                    bytes[at] = (byte)_random.Next(256);
                }

                break;
        }
    }
}
