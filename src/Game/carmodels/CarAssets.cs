/// <summary>
/// What every car of one model shares: the body mesh, the model's materials (the paint and
/// trim materials are the shared ones each car replaces by its own copy when it binds its
/// paint) and the prepared meshes of its parts. Made once per model.
/// </summary>
public sealed class CarAssets
{
    public const string BodySchemeName = "Body";
    public const string TrimSchemeName = "Trim";

    /// <summary>Suspension travel, metres, and how far the resting car sinks into it beyond its rest point.</summary>
    public const float SuspensionDistance = 0.3f;
    public const float StaticSag = 0.06f;

    public CarAssets(CarModel model)
    {
        Model = model;
        Paint = new Material(model.ColorSchemes[0].Variants[0].Color) { name = model.Name + " paint", glossiness = model.ColorSchemes[0].Glossiness };
        Paint.emissionColor = model.ColorSchemes[0].Variants[0].Emission;
        Trim = new Material(model.ColorSchemes[1].Variants[0].Color) { name = model.Name + " trim", glossiness = model.ColorSchemes[1].Glossiness };
        Trim.emissionColor = model.ColorSchemes[1].Variants[0].Emission;
        Glass = new Material(new Color(0.08f, 0.11f, 0.16f)) { name = model.Name + " glass", glossiness = 0.95f };
        Tyre = new Material(new Color(0.07f, 0.07f, 0.08f)) { name = "Tyre", glossiness = 0.15f };
        Chrome = new Material(new Color(0.78f, 0.8f, 0.83f)) { name = "Chrome", glossiness = 0.95f };
        Dark = new Material(new Color(0.1f, 0.1f, 0.11f)) { name = "Black plastic", glossiness = 0.3f };
        Plate = new Material(new Color(0.93f, 0.93f, 0.88f)) { name = "Number plate", glossiness = 0.2f };
        HeadLamp = new Material(new Color(0.95f, 0.95f, 0.88f)) { name = "Head lamp", glossiness = 0.9f, emissionColor = new Color(0.7f, 0.7f, 0.6f) };
        TailLamp = new Material(new Color(0.45f, 0.03f, 0.03f)) { name = "Tail lamp", glossiness = 0.8f, emissionColor = new Color(0.35f, 0.02f, 0.02f) };
        BrakeLamp = new Material(new Color(1f, 0.12f, 0.08f)) { name = "Brake lamp", emissionColor = new Color(1f, 0.08f, 0.04f) };
        SpotLamp = new Material(new Color(1f, 0.85f, 0.35f)) { name = "Spot lamp", glossiness = 0.9f, emissionColor = new Color(0.8f, 0.6f, 0.15f) };
        Accent = new Material(new Color(0.85f, 0.06f, 0.08f)) { name = "Red accent", glossiness = 0.6f };

        var body = model.Body;
        BodyMesh = MeshBuilder.CarBody(body);
        BodyMesh.name = model.Name + " body";
        Probe = new BodyProbe(BodyMesh, body);
        Roof = body.groundClearance + body.bodyHeight + body.cabinHeight;
        var mass = model.Mass;
        Spring = mass * 9.81f / (4f * StaticSag);
        Damper = 2f * 0.45f * MathF.Sqrt(Spring * mass * 0.25f);
        RestLength = SuspensionDistance * 0.5f - StaticSag;

        Details = CarParts.Details(this);
        Backlight = CarParts.Backlight(this);
        foreach (var type in Enum.GetValues<TuningCategory.Type>())
        {
            foreach (var part in model.Parts(type))
            {
                switch (type)
                {
                    case TuningCategory.Type.Wheel:
                        Wheels[part.Id] = CarParts.Wheel(this, part.Style);
                        break;
                    case TuningCategory.Type.Spoiler:
                        Spoilers[part.Id] = CarParts.Spoiler(this, part.Style);
                        break;
                    default:
                        FrontBumpers[part.Id] = CarParts.Bumper(this, part.Style, front: true);
                        RearBumpers[part.Id] = CarParts.Bumper(this, part.Style, front: false);
                        break;
                }
            }
        }

        SpareWheel = CarParts.Wheel(this, model.Parts(TuningCategory.Type.Wheel)[0].Style);
    }

    public CarModel Model { get; }

    /// <summary>The shared material the "Body" scheme recolours.</summary>
    public Material Paint { get; }

    /// <summary>The shared material the "Trim" scheme recolours.</summary>
    public Material Trim { get; }

    public Material Glass { get; }

    public Material Tyre { get; }

    public Material Chrome { get; }

    public Material Dark { get; }

    public Material Plate { get; }

    public Material HeadLamp { get; }

    public Material TailLamp { get; }

    public Material BrakeLamp { get; }

    public Material SpotLamp { get; }

    /// <summary>The red of a grille stripe.</summary>
    public Material Accent { get; }

    public Mesh BodyMesh { get; }

    public BodyProbe Probe { get; }

    /// <summary>Height of the roof above the ground.</summary>
    public float Roof { get; }

    /// <summary>Suspension spring and damper for the model's mass.</summary>
    public float Spring { get; }

    public float Damper { get; }

    /// <summary>Suspension length of the resting car: its wheel centres sit this far below the wheel colliders.</summary>
    public float RestLength { get; }

    /// <summary>Lamps, grille, mirrors, plates, exhaust pipes and the model's extras.</summary>
    public MeshPart Details { get; }

    /// <summary>The brake lights, shown while the car brakes.</summary>
    public MeshPart Backlight { get; }

    /// <summary>Per element id: one wheel, in the hub's frame (axle along x, outer face towards +x).</summary>
    public Dictionary<int, MeshPart> Wheels { get; } = new();

    public Dictionary<int, MeshPart> Spoilers { get; } = new();

    public Dictionary<int, MeshPart> FrontBumpers { get; } = new();

    public Dictionary<int, MeshPart> RearBumpers { get; } = new();

    public MeshPart SpareWheel { get; }

    /// <summary>The paint scheme of <paramref name="schemeName"/>'s shared material.</summary>
    public Material SchemeMaterial(string schemeName) => schemeName == BodySchemeName ? Paint : Trim;

    /// <summary>The four wheel positions (front left, front right, rear left, rear right) at axle height.</summary>
    public Vector3[] WheelSpots()
    {
        var w = Model.Wheels;
        var half = w.Track * 0.5f;
        return new[]
        {
            new Vector3(-half, w.Radius, w.FrontAxle),
            new Vector3(half, w.Radius, w.FrontAxle),
            new Vector3(-half, w.Radius, w.RearAxle),
            new Vector3(half, w.Radius, w.RearAxle),
        };
    }
}
