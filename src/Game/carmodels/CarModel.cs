/// <summary>
/// One car model as the content describes it (assets/cars/NAME.json): identity and garage
/// order, body proportions, wheels, both characteristic sets, paint and the tuning options.
/// The builders turn it into the car's object trees.
/// </summary>
public sealed class CarModel
{
    public string Name = "";

    /// <summary>Position in the garage, ascending.</summary>
    public int Order;

    /// <summary>The name shown to the player.</summary>
    public string Title = "";

    /// <summary>Kilograms.</summary>
    public float Mass = 1200f;

    public CarBodyShape Body = new();

    public CarWheels Wheels = new();

    public CarCharacteristics CharacteristicsControl = new();

    public CarCharacteristics CharacteristicsAB = new();

    public List<CarPaintScheme> ColorSchemes = new();

    /// <summary>Money price of one tuning option of this car.</summary>
    public int PartPrice = TuningElementGroup.DefaultCost;

    /// <summary>Money price of one paint variant of this car.</summary>
    public int PaintPrice = ColorSchemeConfig.DefaultCost;

    /// <summary>The options of each tuning category, in category order ("Wheel", "Spoiler", "Bumper").</summary>
    public Dictionary<TuningCategory.Type, List<CarPart>> Tuning = new();

    /// <summary>The shape and place of the tail lamps (and of the brake lamps over them).</summary>
    public CarTailLamps TailLamps = CarTailLamps.Bar;

    /// <summary>Fixed decorations that make the model recognisable (see <see cref="CarExtra"/>).</summary>
    public List<CarExtra> Extras = new();

    /// <summary>The file the model was read from, for messages.</summary>
    public string Source = "";

    public List<CarPart> Parts(TuningCategory.Type type) => Tuning.TryGetValue(type, out var parts) ? parts : new List<CarPart>();
}

/// <summary>Where the wheels sit and which ones drive.</summary>
public sealed class CarWheels
{
    public float Radius = 0.33f;

    public float Width = 0.22f;

    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track = 1.5f;

    /// <summary>z of the front axle (the car faces +z).</summary>
    public float FrontAxle = 1.3f;

    public float RearAxle = -1.3f;

    public CarDrive Drive = CarDrive.Rear;
}

public enum CarDrive
{
    Front,
    Rear,
    All,
}

/// <summary>One paint scheme of a model: which of its materials it recolours and the variants offered.</summary>
public sealed class CarPaintScheme
{
    public string Name = "";

    public float Glossiness = 0.6f;

    public List<ColorSchemeParameters> Variants = new();
}

/// <summary>One option of a tuning category: its element id and how it looks.</summary>
public sealed class CarPart
{
    public int Id;

    public string Style = "";
}

/// <summary>The fixed decorations a model may carry.</summary>
public enum CarExtra
{
    /// <summary>A roof in the trim colour.</summary>
    TrimRoof,

    /// <summary>Two racing stripes over hood, roof and boot, in the trim colour.</summary>
    Stripes,

    /// <summary>An air scoop on the hood.</summary>
    HoodScoop,

    /// <summary>A spare wheel on the tail gate.</summary>
    SpareWheel,

    /// <summary>A rack on the roof.</summary>
    RoofRack,

    /// <summary>Low side skirts in the trim colour.</summary>
    SideSkirts,

    /// <summary>Round headlamps standing out of the front wings.</summary>
    RoundLamps,

    /// <summary>The engine at the back: no grille in the nose, cooling louvres on the lid behind the rear window.</summary>
    RearEngine,

    /// <summary>A grille of upright slots between the head lamps.</summary>
    SlotGrille,

    /// <summary>A thin red line across the grille.</summary>
    GrilleStripe,
}

/// <summary>How the tail lamps of a model look from behind.</summary>
public enum CarTailLamps
{
    /// <summary>A flat bar at each rear corner.</summary>
    Bar,

    /// <summary>An upright lamp at each rear corner.</summary>
    Tall,

    /// <summary>A small round lamp on each rear wheel arch.</summary>
    Round,

    /// <summary>Three upright bars each side on a dark panel across the tail.</summary>
    Triple,

    /// <summary>A thin strip each side, high on the tail, over a dark grille.</summary>
    Strip,

    /// <summary>A broad lamp each side reaching in from the corner.</summary>
    Wide,
}
