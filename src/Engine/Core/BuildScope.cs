namespace SmashHeat.Engine;

/// <summary>
/// While open, new objects and components wait: their <c>Awake</c> and <c>OnEnable</c> run
/// when the outermost scope closes, so builders can set every field first.
/// </summary>
public readonly struct BuildScope : IDisposable
{
    private readonly bool _open;

    private BuildScope(bool open) => _open = open;

    public static BuildScope Open()
    {
        Runtime.BeginScope();
        return new BuildScope(true);
    }

    public void Dispose()
    {
        if (_open)
        {
            Runtime.EndScope();
        }
    }
}
