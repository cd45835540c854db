using System.Text.Json.Serialization;
using Tarvex.Utils.IdGenerator;

/// <summary>A catalogue entry with an id unique within the list that holds it (0 until assigned).</summary>
[Serializable]
public class UniqueElement
{
    public const int IdNotAssigned = 0;

    [JsonInclude]
    [JsonPropertyName("Id")]
    private int _id;

    [JsonIgnore]
    public int Id => _id;

    /// <summary>Takes the smallest positive id not among <paramref name="ids"/>.</summary>
    public void RecalculateId(IEnumerable<int> ids) => _id = IdGenerator.GetFirstMissed(ids);
}
