namespace Tarvex.Manager;

/// <summary>A named record kept as its own asset; records of one kind sort by ascending <see cref="Id"/>.</summary>
public abstract class UniqueAsset : ScriptableObject, IComparable<UniqueAsset>
{
    public bool ShowInEditor;
    public int Id;
    public string Name = "";

    public virtual int CompareTo(UniqueAsset? other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Id.CompareTo(other.Id) switch
        {
            < 0 => -1,
            > 0 => 1,
            _ => 0,
        };
    }

    /// <summary>The heading the authoring tools show for the record.</summary>
    public virtual string FoldoutTitle => Name;
}
