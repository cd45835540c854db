namespace SmashHeat.App;

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }
}
