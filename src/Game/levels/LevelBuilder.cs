using VehicleBehaviour;

/// <summary>
/// Builds a level's object tree from its layout: the <see cref="Level"/> root with the
/// centre line, road, ground and (on curved tracks) guide rails, the checkpoints, every
/// crossing with its traffic, free-space zone, linker and gates, the roadside hazards, the
/// slow-motion and camera zones, the coins of a bonus level, the finish line with the podium,
/// the boost teleport point, the podium camera, and the scenery.
/// </summary>
public sealed partial class LevelBuilder
{
    public const string CentreLineName = "CentreLine";
    public const string FinishObjectName = LevelManager.FinishObjectName;
    public const string FinishTag = "Finish";
    public const string ObstacleTag = "Obstacle";
    public const string CoinTag = "Coin";
    public const string CelebrationName = "Celebration";
    public const string CelebrationCameraName = "CelebrationCamera";
    public const string TeleportPointName = "TeleportPoint";

    /// <summary>Height of respawn and teleport points above the road, like the cars' own start.</summary>
    public const float SpawnHeight = 0.5f;

    /// <summary>Guide rails stand this far outside the road's edges on curved tracks.</summary>
    public const float RailOffset = 2.6f;

    public const float RailHeight = 0.9f;

    /// <summary>Length of one piece of guide rail, metres.</summary>
    public const float RailPiece = 6f;

    /// <summary>How far an anvil falls onto a beaten car.</summary>
    public const float AnvilDrop = 5.5f;

    /// <summary>Spacing of the visible centre points of the road, metres.</summary>
    public const float RoadStep = 4f;

    /// <summary>The road starts this far behind the start line.</summary>
    public const float RoadBehindStart = 30f;

    /// <summary>The podium stands this far past the finish line and this far beside the road's edge.</summary>
    public const float PodiumAfterFinish = 45f;
    public const float PodiumBesideRoad = 16f;

    private static readonly Quaternion HalfTurn = Quaternion.Euler(0f, 180f, 0f);

    private readonly LevelLayout _layout;
    private readonly LevelKit _kit;
    private readonly WorldStyle _style;
    private readonly System.Random _scenery;
    private GameObject _root = null!;
    private Level _level = null!;

    private LevelBuilder(LevelLayout layout, LevelKit kit)
    {
        _layout = layout;
        _kit = kit;
        _style = WorldStyle.For(layout.World);
        _scenery = new System.Random(layout.Description.SceneryKey * 7919 + layout.Description.Name.Length * 31 + (int)layout.World);
    }

    private TrackLine Line => _layout.Line;

    private LevelDescription Data => _layout.Description;

    /// <summary>A fresh object tree of the level; called inside a build scope (a template's build).</summary>
    public static GameObject Build(LevelLayout layout, LevelKit kit) => new LevelBuilder(layout, kit).Build();

    private GameObject Build()
    {
        _root = new GameObject(Data.Name);
        _level = _root.AddComponent<Level>();
        _level._isBonusLevel = Data.Bonus;
        _level._isCurved = _layout.IsCurved;
        _level._levelDistance = Data.Distance;
        _level._worldType = _layout.World;

        BuildCentreLine();
        BuildRoad();
        BuildGround();
        if (_layout.IsCurved)
        {
            BuildRails();
        }

        BuildRoadEnd();
        BuildCheckpoints();
        for (var i = 0; i < _layout.Crossings.Count; i++)
        {
            BuildCrossing(i, _layout.Crossings[i]);
        }

        BuildHazards();
        BuildZones();
        BuildCoins();
        BuildTeleport();
        BuildFinish();
        BuildScenery();
        _level._backgroundTemplate = new Prefab(Data.Name + " background", BuildBackground);
        return _root;
    }

    private GameObject Child(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? _root.transform, false);
        return go;
    }

    /// <summary>An object on the line at <paramref name="distance"/>, <paramref name="side"/> metres to the right, facing the direction of travel.</summary>
    private GameObject OnLine(string name, Transform parent, float distance, float side = 0f, float height = 0f)
    {
        var go = Child(name, parent);
        go.transform.SetPositionAndRotation(Line.PointAt(distance, side) + new Vector3(0f, height, 0f), Line.RotationAt(distance));
        return go;
    }

    private static BoxCollider Box(GameObject go, Vector3 size, Vector3 center, bool trigger)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = trigger;
        return box;
    }

    private void BuildCentreLine()
    {
        var line = Child(CentreLineName);
        var spline = line.AddComponent<Spline>();

        // Few samples per piece keep the cars' nearest-point look-ups cheap; the pieces are short.
        spline.samplesPerSegment = 10;
        spline.SetControlPoints(Line.ControlPoints);
        _level._thisSpline = spline;
    }

    private Vector3[] RoadPoints(float side, float from, float to)
    {
        var count = Math.Max(2, (int)MathF.Ceiling((to - from) / RoadStep) + 1);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var d = from + (to - from) * i / (count - 1);
            points[i] = Line.PointAt(d, side);
        }

        return points;
    }

    private void Strip(string name, Transform parent, float side, float width, float from, float to, Material material, float lift)
    {
        var mesh = _kit.TrackMesh(_layout, name, () =>
        {
            var points = RoadPoints(side, from, to);
            for (var i = 0; i < points.Length; i++)
            {
                points[i].Y += lift;
            }

            return MeshBuilder.RoadStrip(points, width, 1);
        });
        var go = Child(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private void BuildRoad()
    {
        var road = Child("Road").transform;
        var end = _layout.TotalLength;
        var asphalt = _kit.Paint(_style.Road, 0.15f);
        var paint = _kit.Paint(_style.Paint, 0.1f);
        var kerb = _kit.Paint(_style.Kerb, 0.1f);
        Strip("Asphalt", road, 0f, _layout.RoadWidth, -RoadBehindStart, end, asphalt, 0f);
        Strip("Edge line L", road, -_layout.HalfRoad + 0.35f, 0.2f, -RoadBehindStart, end, paint, 0.012f);
        Strip("Edge line R", road, _layout.HalfRoad - 0.35f, 0.2f, -RoadBehindStart, end, paint, 0.012f);
        Strip("Kerb L", road, -_layout.HalfRoad - 0.3f, 0.6f, -RoadBehindStart, end, kerb, 0.02f);
        Strip("Kerb R", road, _layout.HalfRoad + 0.3f, 0.6f, -RoadBehindStart, end, kerb, 0.02f);
        if (_layout.IsCurved)
        {
            var shoulder = _kit.Paint(Color.Lerp(_style.Road, _style.Ground, 0.5f), 0.05f);
            Strip("Shoulder L", road, -_layout.HalfRoad - RailOffset * 0.5f - 0.3f, RailOffset - 0.6f, -RoadBehindStart, end, shoulder, 0.005f);
            Strip("Shoulder R", road, _layout.HalfRoad + RailOffset * 0.5f + 0.3f, RailOffset - 0.6f, -RoadBehindStart, end, shoulder, 0.005f);
        }

        // Lane dashes between the three lanes, one mesh for all of them.
        var go = Child("Lane dashes", road);
        go.AddComponent<MeshFilter>().sharedMesh = _kit.TrackMesh(_layout, "Lane dashes", LaneDashes);
        go.AddComponent<MeshRenderer>().sharedMaterial = paint;

        // Start line.
        var start = OnLine("Start line", road, 0f, 0f, 0.015f);
        _kit.Piece("Paint", start.transform, _kit.Cube, paint, Vector3.Zero, new Vector3(_layout.RoadWidth, 0.01f, 0.6f));
    }

    private Mesh LaneDashes()
    {
        var dashes = new List<CombineInstance>();
        var lane = _layout.RoadWidth / 3f;
        for (var d = 0f; d < _layout.TotalLength; d += 9f)
        {
            if (_layout.CrossingNear(d, 0f) is not null)
            {
                continue;
            }

            foreach (var side in new[] { -lane * 0.5f, lane * 0.5f })
            {
                var p = Line.PointAt(d, side) + new Vector3(0f, 0.012f, 0f);
                var m = Matrix4x4.CreateScale(0.16f, 0.01f, 3.2f) * Matrix4x4.CreateFromQuaternion(Line.RotationAt(d)) * Matrix4x4.CreateTranslation(p);
                dashes.Add(new CombineInstance(_kit.Cube, m));
            }
        }

        return MeshBuilder.Combine(dashes.ToArray());
    }

    private (Vector3 Min, Vector3 Max) Bounds(float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var d = -RoadBehindStart; d <= _layout.TotalLength + 1f; d += 10f)
        {
            var p = Line.PositionAt(d);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var pad = new Vector3(margin, 0f, margin);
        return (min - pad, max + pad);
    }

    private void BuildGround()
    {
        var (min, max) = Bounds(_layout.HalfRoad + 60f);
        var ground = Child("Ground collider");
        ground.transform.position = new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Z + max.Z) * 0.5f);
        Box(ground, new Vector3(max.X - min.X, 1f, max.Z - min.Z), Vector3.Zero, trigger: false);
    }

    /// <summary>
    /// Guide rails on both sides of a curved track: solid, but no obstacles, so a car that drifts
    /// wide (or is knocked by a wreck) slides along them instead of leaving the road. Where a
    /// crossing's traffic passes, the rail is not drawn but still holds the cars: traffic is
    /// kinematic and goes through it.
    /// </summary>
    private void BuildRails()
    {
        var rails = Child("Guide rails").transform;
        var steel = _kit.Paint(new Color(0.78f, 0.8f, 0.82f), 0.7f);
        var post = _kit.Paint(new Color(0.3f, 0.3f, 0.32f), 0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = side * (_layout.HalfRoad + RailOffset);
            var name = side < 0f ? "Rail L" : "Rail R";

            // What holds the cars: long straight pieces, as long as they keep close to the curve,
            // since every solid piece costs the physics a little on every step.
            foreach (var (a, b) in _kit.LayoutData(_layout, name, () => RailSpans(offset)))
            {
                var holder = Child(name + " holder", rails);
                holder.transform.SetPositionAndRotation((a + b) * 0.5f, Quaternion.LookRotation(b - a, Vector3.UnitY));
                Box(holder, new Vector3(0.3f, RailHeight, Vector3.Distance(a, b) + 0.3f), new Vector3(0f, RailHeight * 0.5f, 0f), trigger: false);
            }

            // What shows: short pieces along the curve, left out where traffic crosses.
            for (var d = -RoadBehindStart; d < _layout.TotalLength; d += RailPiece)
            {
                var mid = d + RailPiece * 0.5f;
                if (CrossRoadAt(mid, RailPiece * 0.5f + 1f))
                {
                    continue;
                }

                var piece = OnLine(name, rails, mid, offset);
                _kit.Piece("Beam", piece.transform, _kit.Cube, steel, new Vector3(0f, RailHeight - 0.2f, 0f), new Vector3(0.12f, 0.3f, RailPiece + 0.1f));
                _kit.Piece("Post", piece.transform, _kit.Cube, post, new Vector3(0f, (RailHeight - 0.2f) * 0.5f, 0f), new Vector3(0.12f, RailHeight - 0.2f, 0.12f));
            }
        }
    }

    /// <summary>The straight pieces, end to end, that a rail <paramref name="offset"/> metres beside the line is made of.</summary>
    private List<(Vector3 A, Vector3 B)> RailSpans(float offset)
    {
        var spans = new List<(Vector3, Vector3)>();
        var from = -RoadBehindStart;
        while (from < _layout.TotalLength)
        {
            var to = RailSpanEnd(from, offset);
            spans.Add((Line.PointAt(from, offset), Line.PointAt(to, offset)));
            from = to;
        }

        return spans;
    }

    /// <summary>Longest straight rail from <paramref name="from"/> that stays within a few centimetres of the curve.</summary>
    private float RailSpanEnd(float from, float offset)
    {
        const float step = 2f;
        const float maxSpan = 150f;
        const float tolerance = 0.12f;
        var end = _layout.TotalLength;
        var a = Line.PointAt(from, offset);
        var best = MathF.Min(from + step, end);
        for (var to = from + step; to <= MathF.Min(from + maxSpan, end) + 1e-3f; to += step)
        {
            var b = Line.PointAt(to, offset);
            var chord = b - a;
            var length = chord.Length();
            var within = true;
            for (var d = from + step * 0.5f; d < to; d += step * 0.5f)
            {
                var p = Line.PointAt(d, offset) - a;
                var along = Vector3.Dot(p, chord) / length;
                if ((p - chord * (along / length)).Length() > tolerance)
                {
                    within = false;
                    break;
                }
            }

            if (!within)
            {
                break;
            }

            best = to;
        }

        return best;
    }

    /// <summary>A barrier across the end of the run-off: finished cars that brake too late stop against it, and it smashes nobody.</summary>
    private void BuildRoadEnd()
    {
        var end = OnLine("Road end", _root.transform, _layout.TotalLength);
        var width = _layout.RoadWidth + 2f * RailOffset + 1f;
        Box(end, new Vector3(width, 1.4f, 1f), new Vector3(0f, 0.7f, 0f), trigger: false);
        var red = _kit.Paint(new Color(0.9f, 0.15f, 0.12f), 0.3f);
        var white = _kit.Paint(Color.white, 0.3f);
        const int stripes = 10;
        for (var i = 0; i < stripes; i++)
        {
            var x = -width * 0.5f + width / stripes * (i + 0.5f);
            _kit.Piece("Barrier", end.transform, _kit.Cube, i % 2 == 0 ? red : white, new Vector3(x, 0.7f, 0f), new Vector3(width / stripes, 1.4f, 1f));
        }
    }

    /// <summary>Within <paramref name="clearance"/> of where a crossing's traffic passes.</summary>
    private bool CrossRoadAt(float distance, float clearance)
    {
        foreach (var c in _layout.Crossings)
        {
            foreach (var lane in c.Lanes)
            {
                if (MathF.Abs(distance - (c.At + lane.Description.Offset)) < lane.Kind.Size.X * 0.5f + clearance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void BuildCheckpoints()
    {
        var parent = Child("Checkpoints").transform;
        for (var i = 0; i < _layout.Checkpoints.Count; i++)
        {
            var go = OnLine("Checkpoint" + (i + 1), parent, _layout.Checkpoints[i], 0f, SpawnHeight);
            Box(go, new Vector3(_layout.RoadWidth + 2f * RailOffset, 3f, 2f), new Vector3(0f, 1f, 0f), trigger: true);
            go.AddComponent<Checkpoint>();
        }
    }

    private void BuildTeleport()
    {
        if (Data.TeleportAt <= 0f)
        {
            return;
        }

        var point = OnLine(TeleportPointName, _root.transform, Data.TeleportAt, 0f, SpawnHeight);
        _level._checkpointForTeleport = point.transform;
    }

    /// <summary>Longest stretch of a hazard row under one collider, short enough to follow a bend closely.</summary>
    public const float HazardRunLength = 12f;

    private void BuildHazards()
    {
        if (Data.Hazards.Count == 0)
        {
            return;
        }

        var parent = Child("Hazards").transform;
        foreach (var h in Data.Hazards)
        {
            HazardKind.TryGet(h.Kind, out var kind);
            var row = Child(h.Kind, parent).transform;
            var lateral = h.Side * (_layout.HalfRoad + 0.35f + kind!.Size.X * 0.5f);
            var index = 0;
            var runStart = float.NaN;
            var runEnd = 0f;
            for (var d = h.At; d <= h.At + h.Length + 1e-3f; d += kind.Pitch)
            {
                if (_layout.CrossingNear(d, 4f) is not null || CrossRoadAt(d, 4f))
                {
                    CloseHazardRun(row, kind, lateral, ref runStart, runEnd);
                    continue;
                }

                if (!float.IsNaN(runStart) && d - runStart > HazardRunLength)
                {
                    CloseHazardRun(row, kind, lateral, ref runStart, runEnd);
                }

                if (float.IsNaN(runStart))
                {
                    runStart = d;
                }

                runEnd = d;
                var piece = OnLine(h.Kind + " " + (++index), row, d, lateral);
                DressHazard(piece.transform, kind, index);
                if (kind.Mass > 0f)
                {
                    Loosen(piece, kind);
                }
            }

            CloseHazardRun(row, kind, lateral, ref runStart, runEnd);
        }
    }

    /// <summary>A light piece is an obstacle of its own that a wreck pushes away (it rests until hit).</summary>
    private static void Loosen(GameObject piece, HazardKind kind)
    {
        piece.tag = ObstacleTag;
        Box(piece, kind.Size, new Vector3(0f, kind.Size.Y * 0.5f, 0f), trigger: false);
        var body = piece.AddComponent<Rigidbody>();
        body.mass = kind.Mass;
        body.angularDrag = 0.5f;
        piece.AddComponent<Obstacle>();
    }

    /// <summary>One solid obstacle under a run of hazard pieces: fewer solid objects make lighter physics.</summary>
    private void CloseHazardRun(Transform row, HazardKind kind, float lateral, ref float start, float end)
    {
        if (float.IsNaN(start) || kind.Mass > 0f)
        {
            start = float.NaN;
            return;
        }

        var a = Line.PointAt(start, lateral);
        var b = Line.PointAt(end, lateral);
        var run = Child(kind.Name + " obstacle", row);
        var along = b - a;
        var rotation = along.LengthSquared() > 1e-6f ? Quaternion.LookRotation(along, Vector3.UnitY) : Line.RotationAt(start);
        run.transform.SetPositionAndRotation((a + b) * 0.5f, rotation);
        run.tag = ObstacleTag;
        Box(run, new Vector3(kind.Size.X, kind.Size.Y, along.Length() + kind.Size.Z), new Vector3(0f, kind.Size.Y * 0.5f, 0f), trigger: false);
        run.AddComponent<Obstacle>();
        start = float.NaN;
    }

    private void DressHazard(Transform piece, HazardKind kind, int index)
    {
        var s = kind.Size;
        switch (kind.Name)
        {
            case "Cones":
                _kit.Piece("Cone", piece, _kit.Cylinder, _kit.Paint(new Color(1f, 0.45f, 0.05f), 0.3f), new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(s.X * 0.7f, s.Y, s.Z * 0.7f));
                _kit.Piece("Band", piece, _kit.Cylinder, _kit.Paint(Color.white, 0.3f), new Vector3(0f, s.Y * 0.6f, 0f), new Vector3(s.X * 0.72f, 0.12f, s.Z * 0.72f));
                _kit.Piece("Foot", piece, _kit.Cube, _kit.Paint(new Color(0.15f, 0.15f, 0.15f)), new Vector3(0f, 0.03f, 0f), new Vector3(s.X, 0.06f, s.Z));
                break;
            case "Barrels":
                _kit.Piece("Barrel", piece, _kit.Cylinder, _kit.Paint(index % 2 == 0 ? new Color(0.9f, 0.2f, 0.15f) : new Color(0.2f, 0.35f, 0.8f), 0.4f), new Vector3(0f, s.Y * 0.5f, 0f), s);
                break;
            case "Blocks":
                _kit.Piece("Block", piece, _kit.Cube, _kit.Paint(new Color(0.75f, 0.74f, 0.7f), 0.05f), new Vector3(0f, s.Y * 0.5f, 0f), s);
                _kit.Piece("Stripe", piece, _kit.Cube, _kit.Paint(new Color(0.9f, 0.15f, 0.12f)), new Vector3(0f, s.Y * 0.7f, 0f), new Vector3(s.X + 0.02f, 0.15f, s.Z + 0.02f));
                break;
            default:
                var car = _kit.Piece("Parked car", piece, _kit.TrafficCar, TrafficPaint(index), Vector3.Zero, Vector3.One);
                car.GetComponent<MeshRenderer>()!.castBlobShadow = true;
                break;
        }
    }

    private void BuildZones()
    {
        if (Data.SlowMotion.Count > 0 || Data.CameraMoves.Count > 0)
        {
            var parent = Child("Zones").transform;
            var gate = new Vector3(_layout.RoadWidth + 2f * RailOffset, 3f, 2f);
            for (var i = 0; i < Data.SlowMotion.Count; i++)
            {
                var s = Data.SlowMotion[i];
                var go = OnLine("SlowMotion" + (i + 1), parent, s.At);
                Box(go, gate, new Vector3(0f, 1.5f, 0f), trigger: true);
                var changer = go.AddComponent<TimeTemporaryChanger>();
                changer._timeScale = s.TimeScale;
                changer._fixedMagnitude = TimeTemporaryChanger.NormalFixedDeltaTime * s.TimeScale;
                changer._timeChangeDelay = s.Seconds;
            }

            for (var i = 0; i < Data.CameraMoves.Count; i++)
            {
                var m = Data.CameraMoves[i];
                var go = OnLine("CameraMove" + (i + 1), parent, m.At);
                Box(go, gate, new Vector3(0f, 1.5f, 0f), trigger: true);
                var switcher = go.AddComponent<AnimationSwitcher>();
                switcher._layerIndex = m.Layer;
                switcher._switchStep = m.Step;
            }
        }
    }

    private void BuildCoins()
    {
        if (Data.Coins.Count == 0)
        {
            return;
        }

        var parent = Child("Coins").transform;
        var gold = _kit.Paint(new Color(1f, 0.78f, 0.15f), 0.9f, new Color(0.3f, 0.2f, 0f));
        for (var r = 0; r < Data.Coins.Count; r++)
        {
            var rowData = Data.Coins[r];
            var row = Child("Coin row " + (r + 1), parent);
            row.AddComponent<CoinSpinner>();
            for (var d = rowData.From; d <= rowData.To + 1e-3f; d += rowData.Every)
            {
                var coin = OnLine("Coin", row.transform, d, rowData.Offset, 1f);
                coin.tag = CoinTag;
                Box(coin, new Vector3(1.6f, 1.6f, 1.6f), Vector3.Zero, trigger: true);
                var spawn = coin.AddComponent<TriggerSpawn>();
                spawn._templateForSpawn = _kit.CoinBurst;
                spawn._lifetime = 1f;
                spawn._destroyAfter = true;
                spawn._setScale = false;
                var spin = Child("Spin", coin.transform);
                _kit.Piece("Face", spin.transform, _kit.Coin, gold, Vector3.Zero, Vector3.One);
            }
        }
    }

    private Material TrafficPaint(int index)
    {
        Color[] colours =
        {
            new(0.95f, 0.78f, 0.1f), new(0.85f, 0.15f, 0.12f), new(0.15f, 0.35f, 0.8f),
            new(0.92f, 0.92f, 0.92f), new(0.2f, 0.6f, 0.3f), new(0.15f, 0.15f, 0.17f),
        };
        return _kit.Paint(colours[((index % colours.Length) + colours.Length) % colours.Length], 0.7f);
    }
}
