/*
 * Turns save text into a CarJson and a damage text, strictly at first and by repair if that fails.
 * Read parses the text as it is; on a JsonException, Repair cuts it after the last complete value
 * and TryParse gives it one more chance. Data then walks the element tree through Items, Int, Bool
 * and String, which answer a missing or wrong member with a default instead of throwing. One
 * Faults object goes through the whole walk, and its text becomes the damage. CarSaveFile.Read
 * adds its own level check to that damage and calls KeepAside when there is any.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// Reads a car save file as far as it can be read. A sound file gives its data and no damage.
/// A damaged one (cut short, garbage after a point, nested too deep, the wrong root, values of
/// the wrong kind) gives what could still be read and a description of the damage: the text
/// up to the last complete value is kept and its open objects and arrays are closed, numbers
/// written as text are read as numbers, and numbers out of range are clamped.
/// </summary>
public static class CarSaveReader
{
    /// <summary>Larger than any save the game writes (a few kilobytes); larger files count as damaged unread.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Deeper than any save the game writes; deeper files are read down to here.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// Both members can be set at once: a repaired file has data and damage. Read gives null data
    /// only together with a damage text, and a null Damage means the text was read without a fault.
    /// </summary>
    public readonly record struct Result(CarJson? Data, string? Damage);

    public static Result Read(string text)
    {
        var faults = new Faults();
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The fault is recorded before the repair is tried, so a file that is repaired
            // completely still counts as damaged and gets set aside.
            faults.Add("not valid JSON (" + FirstSentence(e.Message) + ")");
            document = TryParse(Repair(text));
        }

        if (document is null)
        {
            return new Result(null, faults.Text);
        }

        // Elements can be read only until their document is disposed, so Data has to copy
        // everything into plain objects inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Array)
            {
                faults.Add("the file holds an array, not an object");
                // With no suitable entry this is a default element, whose kind is Undefined, and
                // the object check below turns it into null data.
                root = FirstObjectWithLevel(root);
            }
            else if (root.ValueKind != JsonValueKind.Object)
            {
                faults.Add($"the file holds a {root.ValueKind.ToString().ToLowerInvariant()}, not an object");
                return new Result(null, faults.Text);
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                return new Result(null, faults.Text);
            }

            // Arguments are evaluated from left to right: Data fills the faults before their text
            // is taken. Swapping the two would lose every fault found during the walk.
            return new Result(Data(root, faults), faults.Text);
        }
    }

    private static JsonDocument? TryParse(string? repaired)
    {
        if (repaired is null)
        {
            return null;
        }

        try
        {
            return JsonDocument.Parse(repaired, DocumentOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Builds a CarJson that holds just what CarSaveApplier and Essence use. Broken "Tuning" and
    /// "ElementGroups" entries can be dropped, because the applier finds categories by name and
    /// groups by id, not by position.
    /// </summary>
    private static CarJson Data(JsonElement root, Faults faults)
    {
        var data = new CarJson { Level = Int(root, "Level", faults) };
        foreach (var c in Items(root, "Tuning", faults))
        {
            if (c.ValueKind != JsonValueKind.Object)
            {
                faults.Add("a \"Tuning\" entry is not an object");
                continue;
            }

            var category = new TuningCategory(String(c, "Name", faults));
            var activeId = 0;
            // A missing or non-object "Active" leaves the id at 0, the same value Essence and the
            // applier use for a category without an active group.
            if (c.TryGetProperty("Active", out var active) && active.ValueKind == JsonValueKind.Object)
            {
                activeId = Int(active, "Id", faults);
            }

            category.Active = new TuningElementGroup { Id = activeId };
            foreach (var g in Items(c, "ElementGroups", faults))
            {
                if (g.ValueKind == JsonValueKind.Object)
                {
                    category.ElementGroups.Add(new TuningElementGroup { Id = Int(g, "Id", faults), Unlocked = Bool(g, "Unlocked", faults) });
                }
                else
                {
                    faults.Add("an \"ElementGroups\" entry is not an object");
                }
            }

            data.Tuning.Add(category);
        }

        // Without a "ColorConfig" object the property stays null, and the applier then leaves the
        // car's paint as it is.
        if (root.TryGetProperty("ColorConfig", out var color) && color.ValueKind == JsonValueKind.Object)
        {
            var config = new ColorSchemeConfig { ActiveIndex = Int(color, "ActiveIndex", faults) };
            foreach (var s in Items(color, "ColorSchemes", faults))
            {
                // An entry that is not an object still adds an empty scheme. The applier pairs
                // schemes by index, so dropping one would shift the later ones onto the wrong
                // paint.
                var scheme = new ColorScheme();
                if (s.ValueKind == JsonValueKind.Object)
                {
                    foreach (var v in Items(s, "Variants", faults))
                    {
                        // Variants are paired by index too, so a broken one keeps its place and
                        // counts as locked.
                        scheme.Variants.Add(new ColorSchemeParameters { Unlocked = v.ValueKind == JsonValueKind.Object && Bool(v, "Unlocked", faults) });
                    }
                }

                config.ColorSchemes.Add(scheme);
            }

            data.ColorConfig = config;
        }

        return data;
    }

    /// <summary>
    /// The text up to its last complete value, with the objects and arrays still open there
    /// closed; null when not even the first value begins.
    /// </summary>
    private static string? Repair(string text)
    {
        // The reader counts in bytes, so the cut is made in the UTF-8 bytes and not in the string,
        // where one character may stand for several bytes.
        var bytes = Encoding.UTF8.GetBytes(text);
        // One level more than the parser allows, so that the count of open containers below is
        // what enforces the limit.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth + 1 });
        var open = new List<JsonTokenType>();
        var closersAtCut = "";
        long cut = -1;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (open.Count == MaxDepth)
                        {
                            // One level deeper than a save can be: keep everything before it.
                            throw new JsonException("too deep");
                        }

                        open.Add(reader.TokenType);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        // A name without its value is no part of the repaired text.
                        continue;
                }

                // Reached after each complete value and each opening or closing bracket, so the
                // cut and its closers belong together. For {"Level":3,"Tuning":[{"Name":"Wh the
                // last cut is after the second {, the closers are }]} and the result is
                // {"Level":3,"Tuning":[{}]}.
                cut = reader.BytesConsumed;
                closersAtCut = Closers(open);
            }
        }
        catch (JsonException)
        {
            // Everything up to the last complete value stays.
        }

        return cut <= 0 ? null : Encoding.UTF8.GetString(bytes, 0, (int)cut) + closersAtCut;
    }

    /// <summary>
    /// Goes from the innermost container outwards, since the last one opened has to be closed
    /// first.
    /// </summary>
    private static string Closers(List<JsonTokenType> open)
    {
        var closers = new StringBuilder(open.Count);
        for (var i = open.Count - 1; i >= 0; i--)
        {
            closers.Append(open[i] == JsonTokenType.StartObject ? '}' : ']');
        }

        return closers.ToString();
    }

    /// <summary>
    /// Picks the first object that has a "Level" member of whatever kind: [{"x":1},{"Level":4}]
    /// gives the second entry.
    /// </summary>
    private static JsonElement FirstObjectWithLevel(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("Level", out _))
            {
                return item;
            }
        }

        return default;
    }

    /// <summary>
    /// A missing or null member is an empty list and no fault; another kind is an empty list and a
    /// fault. The default enumerator yields nothing, so callers can loop over it unchecked.
    /// </summary>
    private static JsonElement.ArrayEnumerator Items(JsonElement parent, string name, Faults faults)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return default;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            faults.Add($"\"{name}\" is a {Kind(value)}, not an array");
            return default;
        }

        return value.EnumerateArray();
    }

    /// <summary>
    /// Missing or null reads as 0 without a fault. Other values that are not plain 32-bit integers
    /// go through a double: 3.0 gives 3 with no fault, 2.7 gives 2, 1e12 gives 2147483647 and "12"
    /// gives 12, the last three each with a fault.
    /// </summary>
    private static int Int(JsonElement parent, string name, Faults faults)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var exact))
        {
            return exact;
        }

        double number;
        if (value.ValueKind == JsonValueKind.Number)
        {
            value.TryGetDouble(out number);
        }
        else if (value.ValueKind == JsonValueKind.String
                 && double.TryParse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
        {
            faults.Add($"\"{name}\" is written as text");
        }
        else
        {
            faults.Add($"\"{name}\" is a {Kind(value)}, not a number");
            return 0;
        }

        // Text such as "NaN" parses as a double, passes through Clamp unchanged and has no
        // meaningful int value, so it is stopped here.
        if (double.IsNaN(number))
        {
            faults.Add($"\"{name}\" is not a number");
            return 0;
        }

        // Floor rounds downwards, so -0.5 becomes -1. Clamping before the cast keeps the value
        // within what an int can hold.
        var clamped = (int)Math.Clamp(Math.Floor(number), int.MinValue, int.MaxValue);
        if (clamped != number)
        {
            faults.Add($"\"{name}\" is not a whole number of the right size ({Shorten(value.GetRawText())}), read as {clamped}");
        }

        return clamped;
    }

    /// <summary>
    /// Missing, null and false all read as false without a fault. Any other kind except true is a
    /// fault, yet its meaning is kept where it is plain: "TRUE" and 1 read as true, "yes" and 0 as
    /// false.
    /// </summary>
    private static bool Bool(JsonElement parent, string name, Faults faults)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind is JsonValueKind.Null or JsonValueKind.False)
        {
            return false;
        }

        if (value.ValueKind == JsonValueKind.True)
        {
            return true;
        }

        faults.Add($"\"{name}\" is a {Kind(value)}, not true or false");
        return value.ValueKind switch
        {
            JsonValueKind.String => string.Equals(Text(value), "true", StringComparison.OrdinalIgnoreCase),
            JsonValueKind.Number => value.TryGetDouble(out var n) && n != 0,
            _ => false,
        };
    }

    /// <summary>
    /// Returns a string in every case, so a category can be built even when its name is missing or
    /// unreadable.
    /// </summary>
    private static string String(JsonElement parent, string name, Faults faults)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return "";
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            if (Text(value) is { } text)
            {
                return text;
            }

            faults.Add($"\"{name}\" is not valid text");
            return "";
        }

        faults.Add($"\"{name}\" is a {Kind(value)}, not text");
        return "";
    }

    // A string with half a surrogate pair cannot become .NET text.
    private static string? Text(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// True and False are separate kinds in System.Text.Json; they share one wording so the fault
    /// names the type and not the value.
    /// </summary>
    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => value.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The result has at most 24 characters: 21 of the text and three dots. This keeps a number
    /// with hundreds of digits from flooding the log.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 24 ? text : text[..21] + "...";

    /// <summary>
    /// JsonException messages go on with the line and byte position after the first sentence; that
    /// tail is cut off here, and so is a final full stop.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }

    /// <summary>The first few faults, as one text; null when there are none.</summary>
    private sealed class Faults
    {
        private const int Shown = 3;

        private readonly List<string> _items = new();
        private int _count;

        /// <summary>
        /// Built anew at each call, so it covers the faults added so far. Five different faults
        /// give the first three and "; and 2 more".
        /// </summary>
        public string? Text => _count == 0 ? null : string.Join("; ", _items) + (_count > Shown ? $"; and {_count - Shown} more" : "");

        public void Add(string fault)
        {
            _count++;
            if (_items.Count < Shown && !_items.Contains(fault))
            {
                _items.Add(fault);
            }
        }
    }

    /// <summary>Moves a damaged save aside as "NAME.json.damaged-TIMESTAMP" and says what was recovered from it.</summary>
    public static void KeepAside(string fileName, string damage, CarJson? data)
    {
        var recovered = data is null
            ? "nothing in it could be read, so the car starts as new"
            : "recovered level " + data.Level + " and every part and paint that could be read";
        // If the move fails with an IOException, the failure is logged and not passed on, so
        // CarSaveFile.Read can still return the recovered data.
        try
        {
            var aside = PersistentData.MoveAside(fileName);
            Log.Error("Car save " + fileName + " is damaged (" + damage + "); kept it as " + aside + " and " + recovered + ".");
        }
        catch (IOException e)
        {
            Log.Error("Car save " + fileName + " is damaged (" + damage + ") and cannot be kept aside (" + e.Message + "); " + recovered + ".");
        }
    }
}
