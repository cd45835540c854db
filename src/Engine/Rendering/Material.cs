namespace SmashHeat.Engine;

/// <summary>
/// How a surface looks: a main colour plus named colour and float properties
/// ("_Color", "_EmissionColor", "_Glossiness", ...). The lit shader reads the main colour,
/// the emission colour and the glossiness; other properties are kept for game code.
/// </summary>
public sealed class Material : Object
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";

    /// <summary>The shader whose surface responds to light; the default.</summary>
    public const string StandardShader = "Standard";

    /// <summary>A shader that shows the main colour as it is, without light or fog.</summary>
    public const string UnlitShader = "Unlit";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Color _color = Color.white;
    private Color _emission = Color.black;
    private float _glossiness = 0.3f;

    public Material(string shaderName = StandardShader)
    {
        this.shaderName = shaderName;
        name = "Material";
    }

    public Material(Color color, string shaderName = StandardShader)
        : this(shaderName) => _color = color;

    /// <summary>A copy with every property of <paramref name="source"/>; later changes to either stay apart.</summary>
    public Material(Material source)
    {
        shaderName = source.shaderName;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public string shaderName { get; set; }

    /// <summary>False for the unlit shader: drawn in its plain colour.</summary>
    public bool isLit => !string.Equals(shaderName, UnlitShader, StringComparison.Ordinal);

    /// <summary>Draw both faces of each triangle (planes seen from below, thin signs).</summary>
    public bool doubleSided { get; set; }

    /// <summary>Counts property changes, for caches that derive data from a material.</summary>
    public int version { get; private set; }

    /// <summary>The main colour ("_Color"). Alpha below 1 draws the surface blended, after opaque ones.</summary>
    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            version++;
        }
    }

    /// <summary>Light the surface gives off by itself ("_EmissionColor"); black for none.</summary>
    public Color emissionColor
    {
        get => _emission;
        set
        {
            _emission = value;
            version++;
        }
    }

    /// <summary>0 (matte) to 1 (polished): strength and tightness of the highlight ("_Glossiness").</summary>
    public float glossiness
    {
        get => _glossiness;
        set
        {
            _glossiness = Mathf.Clamp01(value);
            version++;
        }
    }

    public bool isTransparent => _color.a < 0.999f;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty:
                color = value;
                return;
            case EmissionColorProperty:
                emissionColor = value;
                return;
        }

        _colors[property] = value;
        version++;
    }

    /// <summary>The colour stored under <paramref name="property"/>; transparent black when it was never set.</summary>
    public Color GetColor(string property) => property switch
    {
        ColorProperty => _color,
        EmissionColorProperty => _emission,
        _ => _colors.TryGetValue(property, out var c) ? c : Color.clear,
    };

    public void SetFloat(string property, float value)
    {
        if (property == GlossinessProperty)
        {
            glossiness = value;
            return;
        }

        _floats[property] = value;
        version++;
    }

    public float GetFloat(string property) =>
        property == GlossinessProperty ? _glossiness : _floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>True for the properties the shader knows ("_Color", and for lit shaders "_EmissionColor" and "_Glossiness") and for any property set on this material.</summary>
    public bool HasProperty(string property) =>
        property == ColorProperty
        || (isLit && (property == EmissionColorProperty || property == GlossinessProperty))
        || _colors.ContainsKey(property)
        || _floats.ContainsKey(property);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
        {
            version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Copies every property (not the shader or name) from <paramref name="source"/>.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        _color = source._color;
        _emission = source._emission;
        _glossiness = source._glossiness;
        doubleSided = source.doubleSided;
        _colors.Clear();
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        _floats.Clear();
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
        version++;
    }
}
