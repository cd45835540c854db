using SmashHeat.Engine.UI;

namespace Tarvex.Utils.RichEvents;

/// <summary>
/// Calls one operation of one component, both named by data, with the arguments the caller
/// passes. Only operations on the <see cref="RichEventCatalog"/> can be found; the lookup is
/// made on the first call and kept.
/// </summary>
[Serializable]
public sealed class RichEventHandler
{
    public bool ShowInEditor;

    /// <summary>Display name.</summary>
    public string Name = "";

    public Sprite? Icon;

    /// <summary>The object that carries <see cref="Script"/>; an authoring aid only.</summary>
    public GameObject? SceneObject;

    /// <summary>The component called; when absent, the first call finds the scene's <see cref="ScriptType"/>.</summary>
    public Component? Script;

    /// <summary>The class name of the target component, as data names it; looked up on the catalogue only.</summary>
    public string ScriptType = "";

    public string MethodName = "";

    [NonSerialized] private BindableOperation? _mi;

    /// <summary>The resolved operation; empty until the first call.</summary>
    public BindableOperation? _methodInfo => _mi;

    public void Invoke(object? arg) => Invoke(new[] { arg });

    /// <summary>Calls the operation with <paramref name="args"/>; a missing operation or target, or arguments that do not fit, call nothing.</summary>
    public void Invoke(object?[] args)
    {
        if (Script is null && ScriptType.Length > 0)
        {
            Script = RichEventCatalog.Game.FindComponent(ScriptType);
        }

        if (_mi is null && Script is not null)
        {
            _mi = RichEventCatalog.Game.FindOperation(Script.GetType(), MethodName);
        }

        Log.Info("MethodInfo is NULL: " + (_mi is null ? "True" : "False"));
        Log.Info("Script is NULL: " + (Script is null ? "True" : "False"));
        if (_mi is null || Script is null || Script.IsDestroyed)
        {
            Log.Error("Rich handler [" + Name + "]: \"" + MethodName + "\" of \"" + (Script?.GetType().Name ?? ScriptType) + "\" is not an operation handlers may call; nothing is called.");
            return;
        }

        if (!_mi.Accepts(args))
        {
            Log.Error("Rich handler [" + Name + "]: the arguments do not fit " + _mi.OwnerType.Name + "." + _mi.Name + "; nothing is called.");
            return;
        }

        _mi.Call(Script, args);
    }
}
