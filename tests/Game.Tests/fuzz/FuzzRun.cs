using System.Diagnostics;

namespace SmashHeat.Game.Tests.Fuzz;

/// <summary>
/// Feeds a parser thousands of seeded mutations within a time bound. Each input must be read
/// or refused with one of the expected exceptions carrying a message; anything else, or
/// running past the bound, fails the test with the seed and input that caused it.
/// </summary>
public static class FuzzRun
{
    /// <summary>Runs the inputs; returns how many were read without an error (the sound ones among them).</summary>
    public static int Over<T>(int seed, int count, IReadOnlyList<T> sound, Func<Mutator, T, T> mutate, Action<T> read, TimeSpan bound, params Type[] expected)
    {
        var failures = new List<string>();
        var checkedCount = 0;
        var accepted = 0;
        var work = Task.Run(() =>
        {
            var mutator = new Mutator(seed);
            for (var i = 0; i < count; i++)
            {
                var input = i < sound.Count ? sound[i] : mutate(mutator, sound[i % sound.Count]);
                try
                {
                    read(input);
                    accepted++;
                }
                catch (Exception e) when (Array.Exists(expected, t => t.IsInstanceOfType(e)))
                {
                    if (string.IsNullOrWhiteSpace(e.Message))
                    {
                        failures.Add($"input {i}: {e.GetType().Name} without a message");
                    }
                }
                catch (Exception e)
                {
                    failures.Add($"input {i}: {e.GetType().Name}: {e.Message}\n{Show(input)}\n{e.StackTrace}");
                }

                checkedCount = i + 1;
                if (failures.Count >= 3)
                {
                    return;
                }
            }
        });

        var clock = Stopwatch.StartNew();
        var finished = work.Wait(bound);
        Assert.True(finished, $"seed {seed}: still reading after {clock.Elapsed.TotalSeconds:0.0} s ({checkedCount} of {count} inputs done): a hang");
        Assert.True(failures.Count == 0, $"seed {seed}:\n" + string.Join("\n\n", failures));
        Assert.Equal(count, checkedCount);
        return accepted;
    }

    private static string Show<T>(T input) => input switch
    {
        string s => s.Length <= 400 ? s : s[..400] + "...",
        byte[] b => Convert.ToHexString(b.AsSpan(0, Math.Min(b.Length, 200))),
        _ => input?.ToString() ?? "",
    };
}
