/// <summary>Kinds of debug boxes a wreck can draw.</summary>
public enum MG_GizmoType
{
    None = 0,
    Bounds = 1,
    Chunk = 2,
}
