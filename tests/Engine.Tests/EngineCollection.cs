namespace SmashHeat.Engine.Tests;

/// <summary>Tests that drive the engine's statics run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
