namespace SmashHeat.Game.Tests;

/// <summary>
/// Tests that drive the engine's statics: one collection, so they run one at a time. No other
/// test touches those statics, so the collection runs beside the rest (the child processes of
/// the window tests above all) instead of after them.
/// </summary>
[CollectionDefinition("Engine")]
public sealed class EngineCollection
{
}
