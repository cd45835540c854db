using System.Text;
using System.Text.Json;

/// <summary>
/// A car's save file: level, tuning categories and paint. Written as one pretty-printed
/// UTF-8 JSON object with a fixed member order; on reading only the level, the fitted and
/// unlocked tuning groups, the applied paint index and the unlocked paint variants count.
/// </summary>
public sealed class CarJson
{
    // Names are written as plain UTF-8 rather than \u escapes; the file is never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n", Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public int Level;

    /// <summary>The car's live category list when written by the car; parsed copies when read.</summary>
    public List<TuningCategory> Tuning = new();

    public ColorSchemeConfig? ColorConfig;

    /// <summary>
    /// What a reader takes from the file, in one line: the level, each category's fitted and
    /// unlocked groups, the paint index and the unlocked variants. Two saves with the same
    /// essence restore the same car, whatever run-local references they carry.
    /// </summary>
    public string Essence()
    {
        var text = new StringBuilder();
        text.Append(Level);
        foreach (var category in Tuning)
        {
            text.Append('|').Append(category.Name).Append(':').Append(category.Active?.Id ?? 0);
            foreach (var group in category.ElementGroups)
            {
                text.Append(',').Append(group.Id).Append(group.Unlocked ? '+' : '-');
            }
        }

        if (ColorConfig is { } paint)
        {
            text.Append("|paint:").Append(paint.ActiveIndex);
            foreach (var scheme in paint.ColorSchemes)
            {
                text.Append(';');
                foreach (var variant in scheme.Variants)
                {
                    text.Append(variant.Unlocked ? '+' : '-');
                }
            }
        }

        return text.ToString();
    }

    /// <summary>The file text. Live object references are written as their run-local instance number, which no reader uses.</summary>
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("Level", Level);
            w.WriteStartArray("Tuning");
            foreach (var category in Tuning)
            {
                WriteCategory(w, category);
            }

            w.WriteEndArray();
            w.WritePropertyName("ColorConfig");
            WriteColorConfig(w, ColorConfig ?? new ColorSchemeConfig());
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Parses a save file; null when the text is not a JSON object. Damage is read past (see <see cref="CarSaveReader"/>).</summary>
    public static CarJson? Parse(string text) => CarSaveReader.Read(text).Data;

    private static void WriteCategory(Utf8JsonWriter w, TuningCategory category)
    {
        w.WriteStartObject();
        w.WriteString("Name", category.Name);
        w.WritePropertyName("Active");
        WriteGroup(w, category.Active ?? new TuningElementGroup());
        w.WritePropertyName("FocalPoint");
        WriteReference(w, category.FocalPoint);
        w.WriteStartArray("ElementGroups");
        foreach (var group in category.ElementGroups)
        {
            WriteGroup(w, group);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteGroup(Utf8JsonWriter w, TuningElementGroup group)
    {
        w.WriteStartObject();
        w.WriteNumber("Id", group.Id);
        w.WriteBoolean("Unlocked", group.Unlocked);
        w.WriteStartArray("Elements");
        foreach (var element in group.Elements)
        {
            WriteReference(w, element);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteColorConfig(Utf8JsonWriter w, ColorSchemeConfig config)
    {
        w.WriteStartObject();
        w.WriteNumber("ActiveIndex", config.ActiveIndex);
        w.WriteStartArray("ColorSchemes");
        foreach (var scheme in config.ColorSchemes)
        {
            w.WriteStartObject();
            w.WriteString("Name", scheme.Name);
            w.WritePropertyName("Material");
            WriteReference(w, scheme.Material);
            w.WriteNumber("Chosen", scheme.Chosen);
            w.WriteStartArray("Variants");
            foreach (var variant in scheme.Variants)
            {
                w.WriteStartObject();
                w.WriteBoolean("Unlocked", variant.Unlocked);
                w.WritePropertyName("Color");
                WriteColor(w, variant.Color);
                w.WritePropertyName("Emission");
                WriteColor(w, variant.Emission);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("MeshRenderers");
            foreach (var renderer in scheme.MeshRenderers)
            {
                WriteReference(w, renderer);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteColor(Utf8JsonWriter w, Color c)
    {
        w.WriteStartObject();
        WriteFloat(w, "r", c.r);
        WriteFloat(w, "g", c.g);
        WriteFloat(w, "b", c.b);
        WriteFloat(w, "a", c.a);
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity; a broken colour must not make the whole save fail.
    private static void WriteFloat(Utf8JsonWriter w, string name, float value) =>
        w.WriteNumber(name, float.IsFinite(value) ? value : 0f);

    private static void WriteReference(Utf8JsonWriter w, SmashHeat.Engine.Object? target)
    {
        w.WriteStartObject();
        w.WriteNumber("instanceID", target is null || target.IsDestroyed ? 0 : target.GetInstanceID());
        w.WriteEndObject();
    }
}
