namespace SmashHeat.Engine.Raylib;

/// <summary>What opening the sound output gave: a stream, or the one line that says why the game plays silently.</summary>
public sealed record AudioOpening(IAudioStream? stream, LogSeverity severity, string message)
{
    public static AudioOpening Opened(IAudioStream stream) => new(stream, LogSeverity.Information, "");

    public static AudioOpening Silent(LogSeverity severity, string message) => new(null, severity, message);
}
