/// <summary>
/// The track itself: the centre line, the road with its markings, the ground under it, the
/// guide rails of a curved track, the barrier at the end of the run-off, the checkpoints and
/// the boost teleport point.
/// </summary>
internal sealed class TrackBuilder(LevelFrame frame) : LevelPart(frame)
{
    public const float RailHeight = 0.9f;

    /// <summary>Length of one piece of guide rail, metres.</summary>
    public const float RailPiece = 6f;

    /// <summary>Spacing of the visible centre points of the road, metres.</summary>
    public const float RoadStep = 4f;

    public void BuildCentreLine()
    {
        var line = Frame.Child(LevelBuilder.CentreLineName);
        var spline = line.AddComponent<Spline>();

        // Few samples per piece keep the cars' nearest-point look-ups cheap; the pieces are short.
        spline.samplesPerSegment = 10;
        spline.SetControlPoints(Line.ControlPoints);
        Frame.Level._thisSpline = spline;
    }

    private void Strip(string name, Transform parent, float side, float width, float from, float to, Material material, float lift)
    {
        var mesh = Kit.TrackMesh(Layout, name, () =>
        {
            var points = Frame.RoadPoints(side, from, to);
            for (var i = 0; i < points.Length; i++)
            {
                points[i].Y += lift;
            }

            return MeshBuilder.RoadStrip(points, width, 1);
        });
        var go = Frame.Child(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>A strip the whole length of the road <paramref name="offset"/> metres out on the left, then on the right.</summary>
    private void BothSides(string name, Transform parent, float offset, float width, Material material, float lift)
    {
        Strip(name + " L", parent, -offset, width, -LevelBuilder.RoadBehindStart, Layout.TotalLength, material, lift);
        Strip(name + " R", parent, offset, width, -LevelBuilder.RoadBehindStart, Layout.TotalLength, material, lift);
    }

    public void BuildRoad()
    {
        var road = Frame.Child("Road").transform;
        var end = Layout.TotalLength;
        var asphalt = Kit.Paint(Style.Road, 0.15f);
        var paint = Kit.Paint(Style.Paint, 0.1f);
        var kerb = Kit.Paint(Style.Kerb, 0.1f);
        Strip("Asphalt", road, 0f, Layout.RoadWidth, -LevelBuilder.RoadBehindStart, end, asphalt, 0f);
        BothSides("Edge line", road, Layout.HalfRoad - 0.35f, 0.2f, paint, 0.012f);
        BothSides("Kerb", road, Layout.HalfRoad + 0.3f, 0.6f, kerb, 0.02f);
        if (Layout.IsCurved)
        {
            var shoulder = Kit.Paint(Color.Lerp(Style.Road, Style.Ground, 0.5f), 0.05f);
            BothSides("Shoulder", road, Layout.HalfRoad + LevelBuilder.RailOffset * 0.5f + 0.3f, LevelBuilder.RailOffset - 0.6f, shoulder, 0.005f);
        }

        // Lane dashes between the three lanes, one mesh for all of them.
        var go = Frame.Child("Lane dashes", road);
        go.AddComponent<MeshFilter>().sharedMesh = Kit.TrackMesh(Layout, "Lane dashes", LaneDashes);
        go.AddComponent<MeshRenderer>().sharedMaterial = paint;

        // Start line.
        var start = Frame.OnLine("Start line", road, 0f, 0f, 0.015f);
        Kit.Piece("Paint", start.transform, Kit.Cube, paint, Vector3.Zero, new Vector3(Layout.RoadWidth, 0.01f, 0.6f));
    }

    private Mesh LaneDashes()
    {
        var dashes = new List<CombineInstance>();
        var lane = Layout.RoadWidth / 3f;
        for (var d = 0f; d < Layout.TotalLength; d += 9f)
        {
            if (Layout.CrossingNear(d, 0f) is not null)
            {
                continue;
            }

            foreach (var side in new[] { -lane * 0.5f, lane * 0.5f })
            {
                var p = Line.PointAt(d, side) + new Vector3(0f, 0.012f, 0f);
                var m = Matrix4x4.CreateScale(0.16f, 0.01f, 3.2f) * Matrix4x4.CreateFromQuaternion(Line.RotationAt(d)) * Matrix4x4.CreateTranslation(p);
                dashes.Add(new CombineInstance(Kit.Cube, m));
            }
        }

        return MeshBuilder.Combine(dashes.ToArray());
    }

    public void BuildGround()
    {
        var (min, max) = Frame.Bounds(Layout.HalfRoad + 60f);
        var ground = Frame.Child("Ground collider");
        ground.transform.position = new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Z + max.Z) * 0.5f);
        LevelFrame.Box(ground, new Vector3(max.X - min.X, 1f, max.Z - min.Z), Vector3.Zero, trigger: false);
    }

    /// <summary>
    /// Guide rails on both sides of a curved track: solid, but no obstacles, so a car that drifts
    /// wide (or is knocked by a wreck) slides along them instead of leaving the road. Where a
    /// crossing's traffic passes, the rail is not drawn but still holds the cars: traffic is
    /// kinematic and goes through it.
    /// </summary>
    public void BuildRails()
    {
        var rails = Frame.Child("Guide rails").transform;
        var steel = Kit.Paint(new Color(0.78f, 0.8f, 0.82f), 0.7f);
        var post = Kit.Paint(new Color(0.3f, 0.3f, 0.32f), 0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = side * (Layout.HalfRoad + LevelBuilder.RailOffset);
            var name = side < 0f ? "Rail L" : "Rail R";

            // What holds the cars: long straight pieces, as long as they keep close to the curve,
            // since every solid piece costs the physics a little on every step.
            foreach (var (a, b) in Kit.LayoutData(Layout, name, () => RailSpans(offset)))
            {
                var holder = Frame.Child(name + " holder", rails);
                holder.transform.SetPositionAndRotation((a + b) * 0.5f, Quaternion.LookRotation(b - a, Vector3.UnitY));
                LevelFrame.Box(holder, new Vector3(0.3f, RailHeight, Vector3.Distance(a, b) + 0.3f), new Vector3(0f, RailHeight * 0.5f, 0f), trigger: false);
            }

            // What shows: short pieces along the curve, left out where traffic crosses.
            for (var d = -LevelBuilder.RoadBehindStart; d < Layout.TotalLength; d += RailPiece)
            {
                var mid = d + RailPiece * 0.5f;
                if (Frame.CrossRoadAt(mid, RailPiece * 0.5f + 1f))
                {
                    continue;
                }

                var piece = Frame.OnLine(name, rails, mid, offset);
                Kit.Piece("Beam", piece.transform, Kit.Cube, steel, new Vector3(0f, RailHeight - 0.2f, 0f), new Vector3(0.12f, 0.3f, RailPiece + 0.1f));
                Kit.Piece("Post", piece.transform, Kit.Cube, post, new Vector3(0f, (RailHeight - 0.2f) * 0.5f, 0f), new Vector3(0.12f, RailHeight - 0.2f, 0.12f));
            }
        }
    }

    /// <summary>The straight pieces, end to end, that a rail <paramref name="offset"/> metres beside the line is made of.</summary>
    private List<(Vector3 A, Vector3 B)> RailSpans(float offset)
    {
        var spans = new List<(Vector3, Vector3)>();
        var from = -LevelBuilder.RoadBehindStart;
        while (from < Layout.TotalLength)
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
        var end = Layout.TotalLength;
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
    public void BuildRoadEnd()
    {
        var end = Frame.OnLine("Road end", Frame.Root.transform, Layout.TotalLength);
        var width = Layout.RoadWidth + 2f * LevelBuilder.RailOffset + 1f;
        LevelFrame.Box(end, new Vector3(width, 1.4f, 1f), new Vector3(0f, 0.7f, 0f), trigger: false);
        var red = Kit.Paint(new Color(0.9f, 0.15f, 0.12f), 0.3f);
        var white = Kit.Paint(Color.white, 0.3f);
        const int stripes = 10;
        for (var i = 0; i < stripes; i++)
        {
            var x = -width * 0.5f + width / stripes * (i + 0.5f);
            Kit.Piece("Barrier", end.transform, Kit.Cube, i % 2 == 0 ? red : white, new Vector3(x, 0.7f, 0f), new Vector3(width / stripes, 1.4f, 1f));
        }
    }

    public void BuildCheckpoints()
    {
        var parent = Frame.Child("Checkpoints").transform;
        for (var i = 0; i < Layout.Checkpoints.Count; i++)
        {
            var go = Frame.OnLine("Checkpoint" + (i + 1), parent, Layout.Checkpoints[i], 0f, LevelBuilder.SpawnHeight);
            LevelFrame.Box(go, new Vector3(Layout.RoadWidth + 2f * LevelBuilder.RailOffset, 3f, 2f), new Vector3(0f, 1f, 0f), trigger: true);
            go.AddComponent<Checkpoint>();
        }
    }

    public void BuildTeleport()
    {
        if (Data.TeleportAt <= 0f)
        {
            return;
        }

        var point = Frame.OnLine(LevelBuilder.TeleportPointName, Frame.Root.transform, Data.TeleportAt, 0f, LevelBuilder.SpawnHeight);
        Frame.Level._checkpointForTeleport = point.transform;
    }
}
