/*
 * Turns the JSON text of one car model into a filled CarModel, or ends in a FormatException at the
 * first fault it meets. Parse opens the document, checks that the root is an object and hands each
 * section to a method that builds that part of the model. Those methods fetch members through
 * small typed readers at the end of the class, which test presence and JSON kind before reading a
 * value and raise Fault otherwise. Members it doesn't look up are ignored. Rules that span several
 * sections, such as the two expected colour schemes, are left to CarContent.Check, which
 * ReadModels runs after Parse.
 */
using System.Globalization;
using System.Text.Json;

/// <summary>
/// Reads a car model file. Every fault names the file and the member, so content errors
/// are found at start-up instead of as a half-built car.
/// </summary>
public static class CarModelReader
{
    /// <summary>
    /// Comments are skipped and trailing commas accepted. Nesting deeper than 32 levels makes the
    /// parser throw a JsonException, which Parse reports as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    /// <summary>The styles each category offers; a style outside these lists is a content fault.</summary>
    public static readonly IReadOnlyDictionary<TuningCategory.Type, string[]> Styles = new Dictionary<TuningCategory.Type, string[]>
    {
        [TuningCategory.Type.Wheel] = new[] { "Classic", "Sport", "Deep", "OffRoad", "Turbine" },
        [TuningCategory.Type.Spoiler] = new[] { "None", "Lip", "Wing", "GT", "Roof" },
        [TuningCategory.Type.Bumper] = new[] { "Stock", "Sport", "BullBar", "Rally", "Blade" },
    };

    /// <exception cref="FormatException">The text is not a valid car model.</exception>
    public static CarModel Parse(string text, string source)
    {
        // Declared outside the try so that the catch covers only the syntax check; faults in the
        // content are raised later with their own messages.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Car model \"{source}\" is not valid JSON: {e.Message}");
        }

        // The elements read below are views into this document and are unusable once it is
        // disposed, so the model must hold only copied values (strings, numbers, enums), never a
        // JsonElement.
        using (document)
        {
            var root = document.RootElement;
            // Valid JSON may also be an array or a bare value, and TryGetProperty throws
            // InvalidOperationException on those, so the kind is settled before any member is
            // read.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault(source, "", "must be a JSON object");
            }

            var model = new CarModel { Source = source };
            model.Name = String(root, "Name", source);
            // The name also becomes part of resource keys such as "Cars/NAME". A dot is refused
            // anywhere, so "Coupe.2" fails while "Coupe2" passes.
            if (model.Name.Length == 0 || model.Name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || model.Name.Contains('.'))
            {
                throw Fault(source, "Name", "must be a plain file name (the save file is NAME.json)");
            }

            // The cast drops the fraction, so 2.9 sorts as 2. Equal orders are allowed; ReadModels
            // then sorts by name.
            model.Order = (int)Number(root, "Order", source);
            model.Title = root.TryGetProperty("Title", out _) ? String(root, "Title", source) : model.Name;
            model.Mass = Positive(root, "Mass", source);
            model.Body = Body(Object(root, "Body", source), source);
            model.Wheels = Wheels(Object(root, "Wheels", source), source);

            // The wheel arches are centred on the wheels.
            model.Body.frontFenderZ = model.Wheels.FrontAxle;
            // The fender values come from the wheels, not from the Body section, so this must run
            // after both are read. The arch centre lies one radius above the ground, where the hub
            // of a standing wheel is: a radius of 0.33 gives a height of 0.33.
            model.Body.rearFenderZ = model.Wheels.RearAxle;
            model.Body.fenderCenterHeight = model.Wheels.Radius;
            model.CharacteristicsControl = Characteristics(Object(root, "CharacteristicsControl", source), source, "CharacteristicsControl");
            model.CharacteristicsAB = Characteristics(Object(root, "CharacteristicsAB", source), source, "CharacteristicsAB");
            model.ColorSchemes = Schemes(Array(root, "ColorSchemes", source), source);
            // The current value passed as fallback is the default from CarModel's initialiser, so
            // an absent price leaves it unchanged.
            model.PartPrice = OptionalPrice(root, "PartPrice", source, model.PartPrice);
            model.PaintPrice = OptionalPrice(root, "PaintPrice", source, model.PaintPrice);
            model.Tuning = Tuning(Object(root, "Tuning", source), source);
            if (root.TryGetProperty("TailLamps", out _))
            {
                var lamps = String(root, "TailLamps", source);
                // TryParse also accepts digits, so "9" would yield a value that no lamp style has;
                // IsDefined turns that into a fault.
                model.TailLamps = Enum.TryParse<CarTailLamps>(lamps, ignoreCase: false, out var style) && Enum.IsDefined(style)
                    ? style
                    : throw Fault(source, "TailLamps", $"has an unknown style \"{lamps}\"; known: {string.Join(", ", Enum.GetNames<CarTailLamps>())}");
            }

            if (root.TryGetProperty("Extras", out var extras))
            {
                if (extras.ValueKind != JsonValueKind.Array)
                {
                    throw Fault(source, "Extras", "must be an array of names");
                }

                foreach (var e in extras.EnumerateArray())
                {
                    // The kind is tested first because GetString throws InvalidOperationException
                    // on a number or an object. The message prints the element itself, which works
                    // for any kind.
                    if (e.ValueKind != JsonValueKind.String || !Enum.TryParse<CarExtra>(e.GetString(), ignoreCase: false, out var extra) || !Enum.IsDefined(extra))
                    {
                        throw Fault(source, "Extras", $"has an unknown extra {e}; known: {string.Join(", ", Enum.GetNames<CarExtra>())}");
                    }

                    model.Extras.Add(extra);
                }
            }

            return model;
        }
    }

    /// <summary>
    /// Only an absent member gives the fallback. A null or a string is present and fails in Number,
    /// while 0, -5 and 250.5 fail the test below; 250 passes.
    /// </summary>
    private static int OptionalPrice(JsonElement e, string member, string source, int fallback)
    {
        if (!e.TryGetProperty(member, out _))
        {
            return fallback;
        }

        var value = Number(e, member, source);
        if (value <= 0f || value != MathF.Floor(value) || value > int.MaxValue)
        {
            throw Fault(source, member, "must be a positive whole number");
        }

        return (int)value;
    }

    private static CarBodyShape Body(JsonElement e, string source)
    {
        // The required members are read first because the limits of some optional ones below
        // depend on the width and length set here.
        var shape = new CarBodyShape
        {
            length = Positive(e, "Length", source),
            width = Positive(e, "Width", source),
            bodyHeight = Positive(e, "BodyHeight", source),
            cabinHeight = Positive(e, "CabinHeight", source),
            groundClearance = Positive(e, "GroundClearance", source),
            roofLength = Positive(e, "RoofLength", source),
            roofCenter = Number(e, "RoofCenter", source),
            windscreenLength = Positive(e, "WindscreenLength", source),
            rearWindowLength = Positive(e, "RearWindowLength", source),
            roofWidth = Positive(e, "RoofWidth", source),
            noseDrop = Number(e, "NoseDrop", source),
            roundness = Positive(e, "Roundness", source),
            subdivisions = (int)Positive(e, "Subdivisions", source),
        };
        // Start and span must change together, as they add up to 0.5: a start of 0.3 gives a span
        // of 0.2. The upper limit of 0.48 keeps the span at 0.02 or more. Without the member, both
        // keep the defaults of CarBodyShape.
        if (e.TryGetProperty("NoseStart", out _))
        {
            shape.noseStart = Between(e, "NoseStart", 0f, 0.48f, shape.noseStart, source);
            shape.noseSpan = 0.5f - shape.noseStart;
        }

        if (e.TryGetProperty("TailStart", out _))
        {
            shape.tailStart = Between(e, "TailStart", 0f, 0.48f, shape.tailStart, source);
            shape.tailSpan = 0.5f - shape.tailStart;
        }

        shape.roofArc = Between(e, "RoofArc", 0f, 1f, shape.roofArc, source);
        shape.rearWindowGlass = Between(e, "RearWindowGlass", 0f, 1f, shape.rearWindowGlass, source);
        // The limit grows with the body: a width of 1.8 allows a bulge up to 0.36. The radius
        // below is likewise capped at a quarter of the length.
        shape.fenderBulge = Between(e, "FenderBulge", 0f, shape.width * 0.2f, shape.fenderBulge, source);
        shape.fenderRadius = Between(e, "FenderRadius", 0.1f, shape.length * 0.25f, shape.fenderRadius, source);
        shape.fenderReach = Between(e, "FenderReach", 1f, 3f, shape.fenderReach, source);
        if (e.TryGetProperty("TailDrop", out _))
        {
            shape.tailDrop = Number(e, "TailDrop", source);
        }

        return shape;
    }

    /// <summary>An optional number from <paramref name="min"/> to <paramref name="max"/>, or <paramref name="fallback"/> when absent.</summary>
    private static float Between(JsonElement e, string name, float min, float max, float fallback, string source)
    {
        // The fallback is returned without a range check, so a default may lie outside the limits
        // that hold for the file.
        if (!e.TryGetProperty(name, out _))
        {
            return fallback;
        }

        var value = Number(e, name, source);
        return value >= min && value <= max
            ? value
            : throw Fault(source, name, string.Create(CultureInfo.InvariantCulture, $"must be from {min:0.##} to {max:0.##}"));
    }

    private static CarWheels Wheels(JsonElement e, string source)
    {
        var drive = String(e, "Drive", source);
        if (!Enum.TryParse<CarDrive>(drive, ignoreCase: false, out var d) || !Enum.IsDefined(d))
        {
            throw Fault(source, "Wheels.Drive", $"must be one of {string.Join(", ", Enum.GetNames<CarDrive>())}");
        }

        // Sizes must be above 0, but the axles are signed positions along z, so a negative value
        // such as -1.3 is valid there.
        return new CarWheels
        {
            Radius = Positive(e, "Radius", source),
            Width = Positive(e, "Width", source),
            Track = Positive(e, "Track", source),
            FrontAxle = Number(e, "FrontAxle", source),
            RearAxle = Number(e, "RearAxle", source),
            Drive = d,
        };
    }

    /// <summary>
    /// The member argument serves only the messages, telling the two characteristic sets apart. The
    /// ranges of level and price, and the presence of each characteristic type, are tested later in
    /// CarContent.Check.
    /// </summary>
    private static CarCharacteristics Characteristics(JsonElement e, string source, string member)
    {
        var set = new CarCharacteristics
        {
            Level = (int)Number(e, "Level", source),
            Price = (int)Number(e, "Price", source),
            UpgradeByRewardedVideoUntilLevel = (int)Number(e, "UpgradeByRewardedVideoUntilLevel", source),
        };
        foreach (var cost in Array(e, "UpgradeCost", source).EnumerateArray())
        {
            // TryGetInt32 fails on 500.5 and on values beyond int. The number of costs matters
            // too: Check accepts a level up to the count plus one, so three costs allow levels 0
            // to 4.
            if (cost.ValueKind != JsonValueKind.Number || !cost.TryGetInt32(out var value) || value <= 0)
            {
                throw Fault(source, member + ".UpgradeCost", "must hold positive whole numbers");
            }

            set.UpgradeCost.Add(value);
        }

        foreach (var c in Array(e, "Characteristics", source).EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object)
            {
                throw Fault(source, member + ".Characteristics", "must hold objects");
            }

            var type = String(c, "Type", source);
            if (!Enum.TryParse<CarCharacteristic>(type, ignoreCase: false, out var t) || !Enum.IsDefined(t))
            {
                throw Fault(source, member + ".Characteristics", $"has an unknown type \"{type}\"");
            }

            set.Characteristics.Add(new Characteristic(t, Number(c, "DefaultValue", source), Number(c, "Delta", source)));
        }

        return set;
    }

    /// <summary>
    /// The file's order is kept because CarContent.Check expects the body scheme at index 0 and the
    /// trim scheme at index 1.
    /// </summary>
    private static List<CarPaintScheme> Schemes(JsonElement array, string source)
    {
        var schemes = new List<CarPaintScheme>();
        foreach (var s in array.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.Object)
            {
                throw Fault(source, "ColorSchemes", "must hold objects");
            }

            // The fallback of 0.6 repeats the initial value in CarPaintScheme, so a new default
            // has to be set in both places.
            var scheme = new CarPaintScheme
            {
                Name = String(s, "Name", source),
                Glossiness = s.TryGetProperty("Glossiness", out _) ? Number(s, "Glossiness", source) : 0.6f,
            };
            foreach (var v in Array(s, "Variants", source).EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Object)
                {
                    throw Fault(source, "ColorSchemes.Variants", "must hold objects");
                }

                scheme.Variants.Add(new ColorSchemeParameters
                {
                    Color = Colour(v, "Color", source),
                    Emission = v.TryGetProperty("Emission", out _) ? Colour(v, "Emission", source) : Color.black,
                });
            }

            schemes.Add(scheme);
        }

        return schemes;
    }

    /// <summary>
    /// Walks the enum, not the JSON keys, so each category gets an entry and a missing one is a
    /// fault. An empty array passes here and is refused by CarContent.Check. A new category also
    /// needs a row in Styles, or the lookup below throws KeyNotFoundException.
    /// </summary>
    private static Dictionary<TuningCategory.Type, List<CarPart>> Tuning(JsonElement e, string source)
    {
        var tuning = new Dictionary<TuningCategory.Type, List<CarPart>>();
        foreach (var type in Enum.GetValues<TuningCategory.Type>())
        {
            var member = "Tuning." + type;
            var parts = new List<CarPart>();
            foreach (var p in Array(e, type.ToString(), source).EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object)
                {
                    throw Fault(source, member, "must hold objects");
                }

                var id = (int)Number(p, "Id", source);
                var style = String(p, "Style", source);
                // Written as System.Array because the plain name means this class's own Array
                // method. The comparison is case-sensitive, so "sport" is refused.
                if (System.Array.IndexOf(Styles[type], style) < 0)
                {
                    throw Fault(source, member, $"has an unknown style \"{style}\"; known: {string.Join(", ", Styles[type])}");
                }

                // Ids need to differ only within one category, since the list starts empty for
                // each: a wheel and a spoiler may both have id 1.
                if (id <= 0 || parts.Exists(x => x.Id == id))
                {
                    throw Fault(source, member, $"needs distinct positive ids (id {id})");
                }

                parts.Add(new CarPart { Id = id, Style = style });
            }

            tuning[type] = parts;
        }

        return tuning;
    }

    private static JsonElement Object(JsonElement e, string name, string source) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? v : throw Fault(source, name, "must be an object");

    private static JsonElement Array(JsonElement e, string name, string source) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v : throw Fault(source, name, "must be an array");

    /// <summary>
    /// An explicit null has its own JSON kind and is refused, so GetString can't return null here.
    /// An empty string does pass, which is why Parse tests the length of Name itself.
    /// </summary>
    private static string String(JsonElement e, string name, string source) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(source, name, "must be a string");

    private static float Number(JsonElement e, string name, string source)
    {
        // A number too large for a float, such as 1e40, may be read as infinity; IsFinite refuses
        // it, so the callers' range checks never see infinity or NaN.
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
        {
            return f;
        }

        throw Fault(source, name, "must be a number");
    }

    private static float Positive(JsonElement e, string name, string source)
    {
        var value = Number(e, name, source);
        return value > 0f ? value : throw Fault(source, name, "must be above 0");
    }

    /// <summary>
    /// FromHex knows neither file nor member, so its FormatException is replaced by one that names
    /// both.
    /// </summary>
    private static Color Colour(JsonElement e, string name, string source)
    {
        var text = String(e, name, source);
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Fault(source, name, $"\"{text}\" is not #RRGGBB or #RRGGBBAA");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions. An
    /// empty member, as for a bad root, drops the quoted name; otherwise the text reads like: Car
    /// model "a.json": "Mass" must be above 0.
    /// </summary>
    private static FormatException Fault(string source, string member, string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Car model \"{source}\": {(member.Length > 0 ? "\"" + member + "\" " : "")}{message}."));
}
