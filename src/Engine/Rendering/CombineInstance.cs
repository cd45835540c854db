namespace SmashHeat.Engine;

/// <summary>One part for <see cref="MeshBuilder.Combine"/>: a mesh placed by a matrix (row vectors).</summary>
public readonly record struct CombineInstance(Mesh mesh, Matrix4x4 transform);
