/*
 * Checks that a haptic request is counted, remembered and logged as text, and that it also plays a
 * short HapticPulse flash on the screen. The static Haptics members hold the last request and the
 * count, which start from zero because the fixture resets static state for each test.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class HapticsTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Impact levels above 2 count as heavy, as the row with level 7 shows.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Haptic impact: light")]
    [InlineData(false, 1, "Haptic impact: medium")]
    [InlineData(false, 2, "Haptic impact: heavy")]
    [InlineData(false, 7, "Haptic impact: heavy")]
    [InlineData(true, 0, "Haptic notification: success")]
    [InlineData(true, 1, "Haptic notification: warning")]
    [InlineData(true, 2, "Haptic notification: error")]
    public void Each_request_is_logged_by_kind(bool notification, int level, string line)
    {
        if (notification)
        {
            Haptics.Notification(level);
        }
        else
        {
            Haptics.Impact(level);
        }

        Assert.Equal(1, Haptics.RequestCount);
        Assert.Equal(line, Haptics.LastRequest);
        Assert.Equal(1, _f.CountLogged(line));
    }

    [Fact]
    public void A_request_flashes_the_screen_briefly()
    {
        Haptics.Impact(HapticImpact.Heavy);
        var pulse = Object.FindObjectOfType<HapticPulse>()!;
        _f.Runner.Step();
        Assert.True(pulse.IsPlaying);
        Assert.True(pulse.Alpha > 0.2f);

        // Running slightly past the duration avoids depending on the exact frame in which the
        // flash ends. Afterwards nothing may be left that catches a press.
        _f.Runner.RunSeconds(HapticPulse.Duration + 0.05f);
        Assert.False(pulse.IsPlaying);
        Assert.Equal(0f, pulse.Alpha);
        Assert.Null(EventSystem.Raycast(new Vector2(2f, 2f)));
    }
}
