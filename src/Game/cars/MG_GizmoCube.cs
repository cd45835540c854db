/// <summary>One debug box of a wreck.</summary>
[Serializable]
public struct MG_GizmoCube
{
    public Vector3 m_pos;

    public Vector3 m_size;

    public MG_GizmoType m_gizType;

    /// <summary>Chunk cyan, Bounds yellow, anything else white; drawn half transparent.</summary>
    public static Color ColorOf(MG_GizmoType type)
    {
        var c = type switch
        {
            MG_GizmoType.Chunk => Color.cyan,
            MG_GizmoType.Bounds => Color.yellow,
            _ => Color.white,
        };
        c.a -= 0.5f;
        return c;
    }
}
