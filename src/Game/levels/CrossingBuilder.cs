/// <summary>The crossings: the road across the track, its traffic, the free-space zone that tells the cars the crossing is taken, the linker before it and the gates beside it.</summary>
internal sealed class CrossingBuilder(LevelFrame frame) : LevelPart(frame)
{
    public const string FreeSpaceName = "FreeSpace";
    public const string LinkerName = "Linker";

    /// <summary>
    /// How fast a car held flat out from the start gains speed, m/s² (a first car on a first
    /// level): timed lanes meet it at their crossing.
    /// </summary>
    public const float FlatOutAcceleration = 4.6f;
    public const string PassGateName = "PassGate";
    public const string NearMissName = "NearMiss";
    public const string VehicleBodyName = "Body";

    /// <summary>A near-miss zone reaches this far ahead of and behind a crossing vehicle.</summary>
    public const float NearMissReach = 7f;

    /// <summary>And this far out from its sides.</summary>
    public const float NearMissSide = 2f;

    /// <summary>How far above the road a vehicle's colliders begin.</summary>
    public const float GroundClearance = 0.1f;

    /// <summary>Cross roads are drawn at most this long on either side.</summary>
    private const float CrossRoadHalfLength = 90f;

    /// <summary>A shuttle rests this far beyond the reach of its zone at each end of its travel, so the road is free for a while.</summary>
    public const float ShuttlePark = 10f;

    public void BuildCrossing(int index, CrossingLayout c)
    {
        var crossing = Frame.OnLine("Crossing" + (index + 1), Frame.Root.transform, c.At);
        var parent = crossing.transform;
        var paint = Kit.Paint(Style.Paint, 0.1f);

        foreach (var lane in c.Lanes)
        {
            DrawCrossRoad(parent, c, lane);
        }

        var stop = Frame.OnLine("Stop line", parent, c.ZoneNear - 0.6f, 0f, 0.014f);
        Kit.Piece("Paint", stop.transform, Kit.Cube, paint, Vector3.Zero, new Vector3(Layout.RoadWidth, 0.01f, 0.45f));

        // The zone: taken while any crossing vehicle is inside it; a little wider than the road,
        // so traffic about to come on is seen in time.
        var length = c.ZoneFar - c.ZoneNear;
        var zone = Frame.OnLine(FreeSpaceName, parent, (c.ZoneNear + c.ZoneFar) * 0.5f, 0f, 0.02f);
        LevelFrame.Box(zone, new Vector3(Layout.RoadWidth + 2f * c.Margin, 3f, length), new Vector3(0f, 1.5f, 0f), trigger: true);
        var width = Layout.RoadWidth;
        zone.AddComponent<MeshFilter>().sharedMesh = Kit.MeshNamed($"zone {width:0.##}x{length:0.##}", () => MeshBuilder.Plane(width, length));
        var renderer = zone.AddComponent<MeshRenderer>();
        var free = Kit.Paint(new Color(1f, 1f, 1f, 0.1f), 0f);
        var locked = Kit.Paint(new Color(0.95f, 0.18f, 0.1f, 0.32f), 0f);
        renderer.sharedMaterial = free;
        var checker = zone.AddComponent<FreespaceChecker>();
        checker._renderer = renderer;
        checker._freeMaterial = free;
        checker._lockMaterial = locked;

        var linker = Frame.Gate(LinkerName, parent, c.LinkerAt, 1.5f);
        linker.AddComponent<CheckerLinker>()._freespaceChecker = checker;

        if (c.Description.Pass)
        {
            var pass = Frame.OnLine(PassGateName, parent, c.ZoneFar + 1.5f);
            LevelFrame.Box(pass, new Vector3(Layout.RoadWidth, 3f, 1f), new Vector3(0f, 1.5f, 0f), trigger: true);
            pass.AddComponent<Pass>();
        }

        for (var j = 0; j < c.Lanes.Count; j++)
        {
            BuildLane(parent, c, j);
        }
    }

    private void DrawCrossRoad(Transform parent, CrossingLayout c, CrossingLane lane)
    {
        var at = c.At + lane.Description.Offset;
        var road = Frame.OnLine("Cross road", parent, at, 0f, 0.008f);
        var kind = lane.Kind;
        var half = kind.Shuttles ? LoopOf(c, lane) * 0.5f + kind.Size.Z * 0.5f : MathF.Min(CrossRoadHalfLength, lane.Description.Count * lane.Description.Spacing * 0.5f);
        var across = kind.Size.X + 1.6f;
        switch (kind.Name)
        {
            case "Train":
                Kit.Piece("Bed", road.transform, Kit.Cube, Kit.Paint(new Color(0.45f, 0.4f, 0.36f), 0.02f), Vector3.Zero, new Vector3(half * 2f, 0.01f, across));
                foreach (var z in new[] { -0.72f, 0.72f })
                {
                    Kit.Piece("Rail", road.transform, Kit.Cube, Kit.Paint(new Color(0.55f, 0.55f, 0.58f), 0.8f), new Vector3(0f, 0.03f, z), new Vector3(half * 2f, 0.06f, 0.1f));
                }

                break;
            case "Slider":
                Kit.Piece("Channel", road.transform, Kit.Cube, Kit.Paint(new Color(0.12f, 0.12f, 0.13f), 0.2f), Vector3.Zero, new Vector3(half * 2f, 0.01f, across));
                foreach (var x in new[] { -half, half })
                {
                    Kit.Piece("Housing", road.transform, Kit.Cube, Kit.Paint(new Color(0.95f, 0.75f, 0.1f), 0.3f), new Vector3(x, 1f, 0f), new Vector3(1.2f, 2f, across));
                }

                break;
            default:
                Kit.Piece("Asphalt", road.transform, Kit.Cube, Kit.Paint(Color.Lerp(Style.Road, Color.black, 0.1f), 0.12f), Vector3.Zero, new Vector3(half * 2f, 0.01f, across));
                for (var x = -Layout.HalfRoad + 0.6f; x < Layout.HalfRoad; x += 1.2f)
                {
                    Kit.Piece("Zebra", road.transform, Kit.Cube, Kit.Paint(Style.Paint, 0.1f), new Vector3(x, 0.006f, 0f), new Vector3(0.6f, 0.01f, across * 0.8f));
                }

                break;
        }
    }

    /// <summary>The loop (going round) or the travel (shuttling) of a lane, metres.</summary>
    private float LoopOf(CrossingLayout c, CrossingLane lane) => lane.Kind.Shuttles
        ? 2f * (Layout.HalfRoad + c.Margin + lane.Kind.Size.Z * 0.5f + ShuttlePark)
        : lane.Description.Count * lane.Description.Spacing;

    private void BuildLane(Transform parent, CrossingLayout c, int j)
    {
        var lane = c.Lanes[j];
        var data = lane.Description;
        var at = c.At + data.Offset;
        var tangent = Line.TangentAt(at);
        var travel = TrackLine.RightOf(tangent) * data.Direction;

        // The lane's +x is the way its traffic goes.
        var laneObject = Frame.Child("Lane" + (j + 1), parent);
        laneObject.transform.SetPositionAndRotation(Line.PositionAt(at), Quaternion.LookRotation(tangent * data.Direction, Vector3.UnitY));
        var traffic = laneObject.AddComponent<TrafficLane>();
        traffic._speed = data.Speed;
        traffic._loopLength = LoopOf(c, lane);
        traffic._shuttle = lane.Kind.Shuttles;
        traffic._phase = data.Phase;
        traffic._randomPhase = data.RandomPhase;
        if (data.Timed)
        {
            traffic._timedArrival = MathF.Sqrt(2f * at / FlatOutAcceleration);
        }

        var bodies = new Rigidbody[data.Count];
        for (var k = 0; k < data.Count; k++)
        {
            bodies[k] = BuildVehicle(laneObject.transform, lane.Kind, travel, j * 7 + k);
        }

        traffic._vehicles = bodies;
    }

    /// <summary>
    /// A crossing vehicle: a kinematic body whose solid part is the obstacle, with a near-miss
    /// zone around it that is no obstacle (neither its object nor the body is tagged).
    /// </summary>
    private Rigidbody BuildVehicle(Transform lane, TrafficKind kind, Vector3 travel, int index)
    {
        var s = kind.Size;
        var root = Frame.Child(kind.Name, lane);
        root.transform.SetPositionAndRotation(lane.position, Quaternion.LookRotation(travel, Vector3.UnitY));
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 5000f;

        // Crossing traffic is slow and moved by script; sweeping it against everything each step costs more than it saves.
        body.collisionDetectionMode = CollisionDetectionMode.Discrete;

        var solid = Frame.Child(VehicleBodyName, root.transform);
        solid.tag = LevelBuilder.ObstacleTag;
        // Clear of the ground by a hand's breadth: touching it would give the physics a pair to look at every step.
        LevelFrame.Box(solid, s - new Vector3(0f, GroundClearance, 0f), new Vector3(0f, (s.Y + GroundClearance) * 0.5f, 0f), trigger: false);
        solid.AddComponent<Obstacle>();
        DressVehicle(solid.transform, kind, index);

        var nearMiss = Frame.Child(NearMissName, root.transform);
        LevelFrame.Box(nearMiss, new Vector3(s.X + 2f * NearMissSide, s.Y - GroundClearance, s.Z + 2f * NearMissReach), new Vector3(0f, (s.Y + GroundClearance) * 0.5f, 0f), trigger: true);
        nearMiss.AddComponent<NearMiss>();
        return body;
    }

    private void DressVehicle(Transform body, TrafficKind kind, int index)
    {
        var s = kind.Size;
        var dark = Kit.Paint(new Color(0.12f, 0.13f, 0.15f), 0.6f);
        switch (kind.Name)
        {
            case "Car":
                var car = Kit.Piece("Shell", body, Kit.TrafficCar, Frame.TrafficPaint(index), Vector3.Zero, Vector3.One);
                car.GetComponent<MeshRenderer>()!.sharedMaterials = new Material?[] { Frame.TrafficPaint(index), dark };
                car.GetComponent<MeshRenderer>()!.castBlobShadow = true;
                break;
            case "Truck":
                Kit.Piece("Cab", body, Kit.Cube, Frame.TrafficPaint(index + 1), new Vector3(0f, 1.35f, s.Z * 0.5f - 1.1f), new Vector3(s.X, 2.3f, 2.2f));
                Kit.Piece("Windscreen", body, Kit.Cube, dark, new Vector3(0f, 1.9f, s.Z * 0.5f - 0.02f), new Vector3(s.X * 0.86f, 0.8f, 0.06f));
                Kit.Piece("Box", body, Kit.Cube, Kit.Paint(new Color(0.92f, 0.92f, 0.9f), 0.2f), new Vector3(0f, 1.8f, -1.1f), new Vector3(s.X, 2.8f, s.Z - 2.4f));
                Wheels(body, s, 3);
                break;
            case "Bus":
                Kit.Piece("Hull", body, Kit.Cube, Frame.TrafficPaint(index + 2), new Vector3(0f, 1.65f, 0f), new Vector3(s.X, 2.7f, s.Z));
                Kit.Piece("Windows", body, Kit.Cube, dark, new Vector3(0f, 2.2f, 0f), new Vector3(s.X + 0.02f, 0.8f, s.Z - 1f));
                Wheels(body, s, 2);
                break;
            case "Train":
                var carriage = (s.Z - 2f) / 3f;
                for (var i = 0; i < 3; i++)
                {
                    var z = s.Z * 0.5f - carriage * (i + 0.5f) - i;
                    Kit.Piece("Carriage", body, Kit.Cube, Kit.Paint(i == 0 ? new Color(0.85f, 0.15f, 0.12f) : new Color(0.25f, 0.4f, 0.7f), 0.4f), new Vector3(0f, 2f, z), new Vector3(s.X, 3.2f, carriage));
                    Kit.Piece("Windows", body, Kit.Cube, dark, new Vector3(0f, 2.6f, z), new Vector3(s.X + 0.02f, 0.7f, carriage - 1.5f));
                }

                break;
            default:
                Kit.Piece("Block", body, Kit.Cube, Kit.Paint(new Color(0.95f, 0.75f, 0.1f), 0.3f), new Vector3(0f, s.Y * 0.5f, 0f), s);
                for (var i = 0; i < 3; i++)
                {
                    Kit.Piece("Stripe", body, Kit.Cube, dark, new Vector3(0f, s.Y * 0.5f, (i - 1) * s.Z * 0.3f), new Vector3(s.X + 0.02f, s.Y + 0.02f, 0.4f));
                }

                break;
        }
    }

    private void Wheels(Transform body, Vector3 s, int axles)
    {
        var tyre = Kit.Paint(new Color(0.08f, 0.08f, 0.09f), 0.2f);
        for (var a = 0; a < axles; a++)
        {
            var z = s.Z * 0.5f - 1.2f - a * (s.Z - 2.4f) / Math.Max(1, axles - 1);
            foreach (var x in new[] { -s.X * 0.5f, s.X * 0.5f })
            {
                Kit.Piece("Wheel", body, Kit.Cylinder, tyre, new Vector3(x, 0.5f, z), new Vector3(1f, 0.3f, 1f), Quaternion.Euler(0f, 0f, 90f));
            }
        }
    }
}
