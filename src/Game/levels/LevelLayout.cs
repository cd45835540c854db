using System.Globalization;

/// <summary>
/// A level description checked and worked out: the centre line, where each crossing's
/// free-space zone and its linker lie, where the checkpoints go. A description that cannot
/// make a raceable level is refused with a message that names the level and the fault.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Along the track, a crossing's zone reaches this far past its outermost lanes (half a car and a little).</summary>
    public const float ZoneCarPad = 2.8f;

    /// <summary>Across the track, a zone reaches at least this far past the road's edges.</summary>
    public const float ZoneMinMargin = 1.5f;

    /// <summary>
    /// How far before its zone a crossing's linker hands the zone to the cars: about the distance
    /// a car needs to stop from the speed it reaches between two crossings.
    /// </summary>
    public const float LinkerLead = 70f;

    /// <summary>Closer than this a bot could not stop for the zone; the crossings are then too close together.</summary>
    public const float MinLinkerLead = 14f;

    /// <summary>Checkpoints keep this far from a zone, so nobody reappears in traffic.</summary>
    public const float CheckpointClearance = 8f;

    /// <summary>The last checkpoint stays at least this far before the finish line.</summary>
    public const float CheckpointBeforeFinish = 25f;

    public const float MinDistance = 100f;
    public const float MaxDistance = 2000f;

    private LevelLayout(LevelDescription description, World world, TrackLine line)
    {
        Description = description;
        World = world;
        Line = line;
    }

    public LevelDescription Description { get; }

    public World World { get; }

    public TrackLine Line { get; }

    public float Distance => Description.Distance;

    public float RoadWidth => Description.RoadWidth;

    public float HalfRoad => Description.RoadWidth * 0.5f;

    /// <summary>Start line to the end of the run-off.</summary>
    public float TotalLength => Description.Distance + Description.RunOff;

    public bool IsCurved => Line.IsCurved;

    public List<CrossingLayout> Crossings { get; } = new();

    /// <summary>Distances of the checkpoints along the track, in order.</summary>
    public List<float> Checkpoints { get; } = new();

    /// <summary>Checks <paramref name="d"/> and works out its layout.</summary>
    /// <exception cref="InvalidDataException">The description is not a raceable level.</exception>
    public static LevelLayout Create(LevelDescription d)
    {
        var who = $"Level \"{d.Name}\"";
        void Fail(string fault) => throw new InvalidDataException($"{who}: {fault}");

        if (string.IsNullOrWhiteSpace(d.Name))
        {
            throw new InvalidDataException("A level has no name.");
        }

        CheckPath(d, Fail);
        if (!TryParseWorld(d.World, out var world))
        {
            Fail($"\"{d.World}\" is not a scenery family ({string.Join(", ", Enum.GetNames<World>())}).");
        }

        if (!(d.Distance >= MinDistance && d.Distance <= MaxDistance))
        {
            Fail($"distance {Num(d.Distance)} m is outside {Num(MinDistance)}–{Num(MaxDistance)} m.");
        }

        if (!(d.RoadWidth >= 6f && d.RoadWidth <= 30f))
        {
            Fail($"road width {Num(d.RoadWidth)} m is outside 6–30 m.");
        }

        if (!(d.RunOff >= 40f && d.RunOff <= 400f))
        {
            Fail($"run-off {Num(d.RunOff)} m is outside 40–400 m.");
        }

        if (!(d.CheckpointSpacing >= 50f))
        {
            Fail($"checkpoint spacing {Num(d.CheckpointSpacing)} m is below 50 m.");
        }

        var yaw = 0f;
        var pieceLength = 0f;
        for (var i = 0; i < d.Track.Count; i++)
        {
            var p = d.Track[i];
            var straight = p.Straight != 0f;
            var bend = p.Bend != 0f || p.Radius != 0f;
            if (straight == bend)
            {
                Fail($"track piece {i + 1} must be either a straight or a bend.");
            }

            if (straight && !(p.Straight > 0f))
            {
                Fail($"track piece {i + 1} has a straight of {Num(p.Straight)} m.");
            }

            if (bend)
            {
                if (!(p.Radius >= 60f) || p.Bend == 0f || !float.IsFinite(p.Bend))
                {
                    Fail($"track piece {i + 1} needs a bend angle and a radius of at least 60 m.");
                }

                yaw += p.Bend;
                if (MathF.Abs(yaw) > TrackLine.MaxYawFromStart)
                {
                    Fail($"track piece {i + 1} turns the road {Num(yaw)}° from the start heading (at most ±{Num(TrackLine.MaxYawFromStart)}°).");
                }

                pieceLength += p.Radius * MathF.Abs(p.Bend) * MathF.PI / 180f;
            }
            else
            {
                pieceLength += p.Straight;
            }
        }

        var total = d.Distance + d.RunOff;
        if (pieceLength > total + 1f)
        {
            Fail($"the track pieces ({Num(pieceLength)} m) are longer than the distance and the run-off ({Num(total)} m).");
        }

        var layout = new LevelLayout(d, world, TrackLine.From(d.Track, total));
        layout.LayCrossings(Fail);
        layout.CheckZones(Fail);
        layout.LayCheckpoints();
        return layout;
    }

    /// <summary>A scenery family by its exact name; numbers are not accepted.</summary>
    public static bool TryParseWorld(string name, out World world)
    {
        world = default;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]))
        {
            return false;
        }

        return Enum.TryParse(name, ignoreCase: false, out world) && Enum.IsDefined(world);
    }

    /// <summary>The crossing zone that covers <paramref name="distance"/>, widened by <paramref name="clearance"/>, or null.</summary>
    public CrossingLayout? CrossingNear(float distance, float clearance)
    {
        foreach (var c in Crossings)
        {
            if (distance >= c.ZoneNear - clearance && distance <= c.ZoneFar + clearance)
            {
                return c;
            }
        }

        return null;
    }

    private static void CheckPath(LevelDescription d, Action<string> fail)
    {
        var folder = PathFolder(d.Path ?? "");
        if (folder is null)
        {
            fail($"path \"{d.Path}\" is not \"Maps/Tutor\", \"Maps/Level\" + number or \"BonusMaps/BonusLevel\" + number.");
        }

        var bonusPath = folder == BonusFolder;
        if (bonusPath != d.Bonus)
        {
            fail(d.Bonus ? $"a bonus level must live under \"BonusMaps/\", not \"{d.Path}\"." : $"only bonus levels live under \"BonusMaps/\" (\"{d.Path}\").");
        }

        var path = d.Path ?? "";
        var leaf = path[(path.IndexOf('/') + 1)..];
        if (!string.Equals(leaf, d.Name, StringComparison.Ordinal))
        {
            fail($"the name must be the last part of its path \"{d.Path}\".");
        }
    }

    private void LayCrossings(Action<string> fail)
    {
        var previousFar = 0f;
        var previousAt = float.NegativeInfinity;
        for (var i = 0; i < Description.Crossings.Count; i++)
        {
            var c = Description.Crossings[i];
            var label = $"crossing {i + 1} (at {Num(c.At)} m)";
            if (!(c.At > previousAt))
            {
                fail($"{label} must come after the crossing before it.");
            }

            previousAt = c.At;
            if (c.Lanes is null || c.Lanes.Count == 0)
            {
                fail($"{label} has no traffic lanes.");
            }

            if (!(c.Lead >= 0f && c.Lead <= 3f))
            {
                fail($"{label} has a lead of {Num(c.Lead)} s (0–3 s).");
            }

            var layout = new CrossingLayout(c);
            var near = float.PositiveInfinity;
            var far = float.NegativeInfinity;
            var fastest = 0f;
            foreach (var lane in c.Lanes!)
            {
                if (!TrafficKind.TryGet(lane.Kind, out var kind))
                {
                    fail($"{label}: \"{lane.Kind}\" is not a kind of traffic ({TrafficKind.Names}).");
                }

                if (!(lane.Speed > 0f && lane.Speed <= 40f))
                {
                    fail($"{label}: a speed of {Num(lane.Speed)} m/s is outside 0–40 m/s.");
                }

                if (lane.Direction is not (1 or -1))
                {
                    fail($"{label}: direction {lane.Direction} must be 1 (to the right) or -1 (to the left).");
                }

                if (lane.Count < 1 || lane.Count > 12)
                {
                    fail($"{label}: {lane.Count} vehicles in a lane (1–12).");
                }

                if (!(lane.Phase >= 0f && lane.Phase <= 1f))
                {
                    fail($"{label}: phase {Num(lane.Phase)} is outside 0–1.");
                }

                if (MathF.Abs(lane.Offset) > 12f)
                {
                    fail($"{label}: a lane offset of {Num(lane.Offset)} m is more than 12 m from the crossing.");
                }

                layout.Lanes.Add(new CrossingLane(lane, kind!));
                near = MathF.Min(near, c.At + lane.Offset - kind!.Size.X * 0.5f);
                far = MathF.Max(far, c.At + lane.Offset + kind.Size.X * 0.5f);
                fastest = MathF.Max(fastest, lane.Speed);
            }

            layout.ZoneNear = near - ZoneCarPad;
            layout.ZoneFar = far + ZoneCarPad;
            layout.Margin = MathF.Max(ZoneMinMargin, fastest * c.Lead);
            foreach (var lane in layout.Lanes)
            {
                // Vehicles going round must leave the zone before they jump back to the far end.
                var needed = RoadWidth + 2f * layout.Margin + lane.Kind.Size.Z + 4f;
                if (!lane.Kind.Shuttles && lane.Description.Count * lane.Description.Spacing < needed)
                {
                    fail($"{label}: {lane.Description.Count} × {Num(lane.Description.Spacing)} m of {lane.Kind.Name} lane is shorter than the {Num(needed)} m it needs.");
                }
            }

            if (layout.ZoneNear < 40f || layout.ZoneFar > Distance - 20f)
            {
                fail($"{label} must lie between 40 m after the start and 20 m before the finish.");
            }

            layout.LinkerAt = MathF.Max(layout.ZoneNear - LinkerLead, previousFar + 2f);
            if (layout.ZoneNear - layout.LinkerAt < MinLinkerLead)
            {
                fail($"{label} is too close to the crossing before it: its cars would get {Num(layout.ZoneNear - layout.LinkerAt)} m to stop (at least {Num(MinLinkerLead)} m).");
            }

            previousFar = layout.ZoneFar;
            Crossings.Add(layout);
        }
    }

    private void CheckZones(Action<string> fail)
    {
        var d = Description;
        if (d.TeleportAt != 0f)
        {
            if (!(d.TeleportAt >= 30f && d.TeleportAt <= d.Distance - 50f))
            {
                fail($"the boost teleport at {Num(d.TeleportAt)} m must lie between 30 m and 50 m before the finish.");
            }

            if (CrossingNear(d.TeleportAt, CheckpointClearance) is not null)
            {
                fail($"the boost teleport at {Num(d.TeleportAt)} m lands in a crossing.");
            }
        }

        foreach (var h in d.Hazards)
        {
            if (!HazardKind.TryGet(h.Kind, out _))
            {
                fail($"\"{h.Kind}\" is not a kind of hazard ({HazardKind.Names}).");
            }

            if (h.Side is not (1 or -1))
            {
                fail($"hazard side {h.Side} must be 1 (right) or -1 (left).");
            }

            if (!(h.At >= 0f && h.Length > 0f && h.At + h.Length <= TotalLength))
            {
                fail($"the {h.Kind} at {Num(h.At)} m over {Num(h.Length)} m lie off the track.");
            }
        }

        foreach (var s in d.SlowMotion)
        {
            if (!(s.TimeScale > 0f && s.TimeScale <= 1f && s.Seconds > 0f && s.Seconds <= 5f && s.At > 0f && s.At < d.Distance))
            {
                fail($"the slow motion at {Num(s.At)} m needs a time scale in (0, 1], 0–5 s, and a place on the track.");
            }
        }

        foreach (var m in d.CameraMoves)
        {
            if (m.Layer < 0 || !(m.Step > 0f) || !(m.At >= 0f && m.At < TotalLength))
            {
                fail($"the camera move at {Num(m.At)} m needs a layer of 0 or more, a step above 0 and a place on the track.");
            }
        }

        if (d.Coins.Count > 0 && !d.Bonus)
        {
            fail("only bonus levels have coins.");
        }

        foreach (var row in d.Coins)
        {
            if (!(row.From >= 0f && row.To > row.From && row.To <= d.Distance && row.Every >= 2f && MathF.Abs(row.Offset) <= HalfRoad))
            {
                fail($"the coin row {Num(row.From)}–{Num(row.To)} m needs a spacing of at least 2 m, a place on the road and an end before the finish.");
            }
        }
    }

    private void LayCheckpoints()
    {
        var spacing = Description.CheckpointSpacing;
        var last = 0f;
        for (var k = 1; k * spacing < Distance - CheckpointBeforeFinish; k++)
        {
            var at = k * spacing;
            var crossing = CrossingNear(at, CheckpointClearance);
            if (crossing is not null)
            {
                at = crossing.ZoneFar + CheckpointClearance;
            }

            if (at > Distance - CheckpointBeforeFinish || at - last < spacing * 0.5f)
            {
                continue;
            }

            Checkpoints.Add(at);
            last = at;
        }
    }

    private static string Num(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private const string BonusFolder = "BonusMaps";

    /// <summary>"Maps" for "Maps/Tutor" and "Maps/Level" + 1 to 99, "BonusMaps" for "BonusMaps/BonusLevel" + 1 to 99; null for any other path.</summary>
    private static string? PathFolder(string path)
    {
        const string tutorial = "Maps/Tutor", level = "Maps/Level", bonus = BonusFolder + "/BonusLevel";
        if (path == tutorial || (path.StartsWith(level, StringComparison.Ordinal) && IsLevelNumber(path.AsSpan(level.Length))))
        {
            return "Maps";
        }

        return path.StartsWith(bonus, StringComparison.Ordinal) && IsLevelNumber(path.AsSpan(bonus.Length)) ? BonusFolder : null;
    }

    private static bool IsLevelNumber(ReadOnlySpan<char> digits) =>
        digits.Length is 1 or 2 && digits[0] is >= '1' and <= '9' && (digits.Length == 1 || char.IsAsciiDigit(digits[1]));
}

/// <summary>A crossing placed along the track: the extent of its free-space zone, its margin past the road and its linker.</summary>
public sealed class CrossingLayout
{
    public CrossingLayout(CrossingDescription description) => Description = description;

    public CrossingDescription Description { get; }

    public List<CrossingLane> Lanes { get; } = new();

    /// <summary>Near and far end of the zone along the track.</summary>
    public float ZoneNear { get; internal set; }

    public float ZoneFar { get; internal set; }

    /// <summary>How far the zone reaches past each edge of the road.</summary>
    public float Margin { get; internal set; }

    /// <summary>Where along the track the linker stands.</summary>
    public float LinkerAt { get; internal set; }

    public float At => Description.At;
}

/// <summary>One lane of traffic of a crossing with its kind.</summary>
public sealed record CrossingLane(TrafficLaneDescription Description, TrafficKind Kind);
