/*
 * Checks that the AudioManager found in the scene is also the one that supplies wreck sounds, and
 * that its sounds overlap. Both tests use the manager that exists once the PlatformFixture is
 * built.
 */
using SmashHeat.Game.Tests.Platform;

namespace SmashHeat.Game.Tests.Meta;

[Collection("Engine")]
public sealed class AudioManagerTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Wrecks_find_the_crash_and_hit_sounds_in_the_scene()
    {
        var manager = AudioManager.Instance;
        var sounds = Object.FindObjectOfType<IWreckSounds>(true);

        Assert.Same(manager, sounds);
        Assert.NotNull(sounds!.CrashSound);
        Assert.True(sounds.HitSoundList!.Count >= 2);
    }

    [Fact]
    public void Played_sounds_overlap_on_the_source()
    {
        var manager = AudioManager.Instance;
        _f.Runner.Step();
        manager.PlaySound(manager.CrashSound);
        manager.PlaySound(manager.HitSoundList![0]);
        // Passing null must neither throw nor count, so three calls leave two one-shots.
        manager.PlaySound(null);

        Assert.Equal(2, manager.Source!.oneShotCount);
    }
}
