/// <summary>
/// One level as its content file ("assets/levels/Name.json") tells it: the track's shape and
/// length, its scenery family, the crossings with their traffic, the hazards, the trigger zones
/// and, in bonus levels, the coins. Distances are metres along the centre line from the start
/// line; lateral offsets are metres to the driver's right (left is negative).
/// </summary>
/// <remarks>Members with a default are settable, not init-only: the compiled JSON reader gives init-only members a value even when a file leaves them out, which would wipe the defaults.</remarks>
public sealed class LevelDescription
{
    /// <summary>Name of the level object ("Tutor", "Level3", "BonusLevel1").</summary>
    public required string Name { get; init; }

    /// <summary>Resource path the level is registered at ("Maps/Tutor", "Maps/Level3", "BonusMaps/BonusLevel1").</summary>
    public required string Path { get; init; }

    /// <summary>Scenery family: a name of <see cref="World"/>.</summary>
    public required string World { get; init; }

    public bool Bonus { get; init; }

    /// <summary>Start line to finish line, metres.</summary>
    public required float Distance { get; init; }

    public float RoadWidth { get; set; } = 12f;

    /// <summary>Road beyond the finish line, where finished cars brake.</summary>
    public float RunOff { get; set; } = 250f;

    /// <summary>The centre line, piece by piece from the start; a final straight is added up to the end of the run-off.</summary>
    public List<TrackPiece> Track { get; set; } = new();

    /// <summary>Checkpoints are put about this far apart, clear of the crossings.</summary>
    public float CheckpointSpacing { get; set; } = 150f;

    /// <summary>Where the boost start sends the player's car; 0 for none.</summary>
    public float TeleportAt { get; init; }

    public List<CrossingDescription> Crossings { get; set; } = new();

    public List<HazardDescription> Hazards { get; set; } = new();

    public List<SlowMotionDescription> SlowMotion { get; set; } = new();

    public List<CameraMoveDescription> CameraMoves { get; set; } = new();

    public List<CoinRowDescription> Coins { get; set; } = new();

    /// <summary>Varies the roadside scenery between levels of the same family.</summary>
    public int SceneryKey { get; init; }
}

/// <summary>A piece of centre line: a straight of <see cref="Straight"/> metres, or a bend of <see cref="Bend"/> degrees (positive to the right) on <see cref="Radius"/>.</summary>
public sealed class TrackPiece
{
    public float Straight { get; init; }

    public float Bend { get; init; }

    public float Radius { get; init; }
}

/// <summary>A road crossing the track, with one or more lanes of traffic.</summary>
public sealed class CrossingDescription
{
    /// <summary>Centre of the crossing along the track.</summary>
    public required float At { get; init; }

    public required List<TrafficLaneDescription> Lanes { get; init; }

    /// <summary>Seconds of warning the crossing's free-space zone gives before traffic reaches the road.</summary>
    public float Lead { get; set; } = 1.2f;

    /// <summary>A perfect-pass gate right behind the crossing.</summary>
    public bool Pass { get; init; }
}

/// <summary>One lane of a crossing: vehicles of one kind going round at one speed.</summary>
public sealed class TrafficLaneDescription
{
    /// <summary>Place of the lane along the track from the crossing's centre (positive = further on).</summary>
    public float Offset { get; init; }

    /// <summary>+1: traffic goes to the driver's right; −1: to the left.</summary>
    public int Direction { get; set; } = 1;

    /// <summary>"Car", "Truck", "Bus", "Train" or "Slider" (a block sliding to and fro across the road).</summary>
    public required string Kind { get; init; }

    /// <summary>Metres per second.</summary>
    public required float Speed { get; init; }

    public int Count { get; set; } = 1;

    /// <summary>Metres between the fronts of two vehicles going round; vehicles × spacing is the loop.</summary>
    public float Spacing { get; set; } = 60f;

    /// <summary>Where the first vehicle starts, as a share of the spacing.</summary>
    public float Phase { get; init; }

    /// <summary>Each build shifts the vehicles by a random share of the spacing, so no two heats look alike.</summary>
    public bool RandomPhase { get; set; } = true;

    /// <summary>
    /// The lane's traffic crosses the track just as a car held flat out from the start gets
    /// there: holding through this crossing crashes, letting go in time does not.
    /// </summary>
    public bool Timed { get; init; }
}

/// <summary>Fixed hazards beside the lanes: a row of <see cref="Kind"/> from <see cref="At"/> over <see cref="Length"/> metres.</summary>
public sealed class HazardDescription
{
    /// <summary>"Cones", "Barrels", "Blocks" or "ParkedCar".</summary>
    public required string Kind { get; init; }

    public required float At { get; init; }

    public float Length { get; set; } = 10f;

    /// <summary>+1: right shoulder, −1: left shoulder.</summary>
    public int Side { get; set; } = 1;
}

/// <summary>A slow-motion zone the player's car drives into.</summary>
public sealed class SlowMotionDescription
{
    public required float At { get; init; }

    public float TimeScale { get; set; } = 0.4f;

    /// <summary>Real seconds the slow motion lasts.</summary>
    public float Seconds { get; set; } = 0.8f;
}

/// <summary>A camera move: the player's car entering it blends the race camera to an animation layer.</summary>
public sealed class CameraMoveDescription
{
    public required float At { get; init; }

    public required int Layer { get; init; }

    /// <summary>Layer weight per second.</summary>
    public float Step { get; set; } = 1.5f;
}

/// <summary>A row of coins in a bonus level, every <see cref="Every"/> metres from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class CoinRowDescription
{
    public required float From { get; init; }

    public required float To { get; init; }

    public float Every { get; set; } = 8f;

    /// <summary>Lateral offset of the row (the player's lane is 0).</summary>
    public float Offset { get; init; }
}
