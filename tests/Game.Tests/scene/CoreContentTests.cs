/*
 * Checks that errors logged by one thread do not fail a content check running on another, with the
 * static state reset before and after.
 */
namespace SmashHeat.Game.Tests.Scene;

/// <summary>The content check runs on a worker while the window opens on the main thread.</summary>
[Collection("Engine")]
public sealed class CoreContentTests : IDisposable
{
    public CoreContentTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Errors_another_thread_logs_meanwhile_are_not_taken_for_the_contents()
    {
        using var stop = new CancellationTokenSource();
        var other = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Log.Error("The window's own trouble.");
            }
        });
        other.Start();

        try
        {
            // There is no assertion: the test passes when the check returns without throwing.
            CoreContent.Check();
        }
        finally
        {
            // Cancelling must come before joining, or the logging loop would never end.
            stop.Cancel();
            other.Join();
        }
    }
}
