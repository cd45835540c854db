/// <summary>The roadside hazard rows: solid runs of fixed pieces, loose pieces a wreck knocks about, and their dressing.</summary>
internal sealed class HazardBuilder(LevelFrame frame) : LevelPart(frame)
{
    /// <summary>Longest stretch of a hazard row under one collider, short enough to follow a bend closely.</summary>
    public const float HazardRunLength = 12f;

    /// <summary>
    /// Walks each row piece by piece. Pieces without mass are gathered into runs that
    /// CloseHazardRun puts under one collider; pieces with mass get their own body from Loosen.
    /// </summary>
    public void BuildHazards()
    {
        if (Data.Hazards.Count == 0)
        {
            return;
        }

        var parent = Frame.Child("Hazards").transform;
        foreach (var h in Data.Hazards)
        {
            // Kind has to be a name HazardKind knows, as kind is used below without a test.
            HazardKind.TryGet(h.Kind, out var kind);
            var row = Frame.Child(h.Kind, parent).transform;
            // The side facing the road stays 0.35 m off its edge whatever the piece's width; cones
            // beside a 12 m road are centred at 6 + 0.35 + 0.225 = 6.575 m.
            var lateral = h.Side * (Layout.HalfRoad + 0.35f + kind!.Size.X * 0.5f);
            var index = 0;
            // NaN means that no run is open.
            var runStart = float.NaN;
            var runEnd = 0f;
            // The small tolerance keeps a last piece that rounding puts just past the end. Cones
            // over 10 m stand at 0, 1.6 and so on to 9.6, seven pieces; a length of 0 still gives
            // one.
            for (var d = h.At; d <= h.At + h.Length + 1e-3f; d += kind.Pitch)
            {
                if (Layout.CrossingNear(d, 4f) is not null || Frame.CrossRoadAt(d, 4f))
                {
                    // The run ends before the crossing, so no collider spans the gap; the next
                    // piece beyond it opens a new run.
                    CloseHazardRun(row, kind, lateral, ref runStart, runEnd);
                    continue;
                }

                // Parked cars stand at 0, 6.5 and 13: at 13 the run from 0 to 6.5 is closed and a
                // new one starts.
                if (!float.IsNaN(runStart) && d - runStart > HazardRunLength)
                {
                    CloseHazardRun(row, kind, lateral, ref runStart, runEnd);
                }

                if (float.IsNaN(runStart))
                {
                    runStart = d;
                }

                runEnd = d;
                var piece = Frame.OnLine(h.Kind + " " + (++index), row, d, lateral);
                DressHazard(piece.transform, kind, index);
                if (kind.Mass > 0f)
                {
                    Loosen(piece, kind);
                }
            }

            // The last run is still open when the loop ends; without this call its pieces would
            // have no collider.
            CloseHazardRun(row, kind, lateral, ref runStart, runEnd);
        }
    }

    /// <summary>A light piece is an obstacle of its own that a wreck pushes away (it rests until hit).</summary>
    private static void Loosen(GameObject piece, HazardKind kind)
    {
        piece.tag = LevelBuilder.ObstacleTag;
        LevelFrame.Box(piece, kind.Size, new Vector3(0f, kind.Size.Y * 0.5f, 0f), trigger: false);
        var body = piece.AddComponent<Rigidbody>();
        body.mass = kind.Mass;
        body.angularDrag = 0.5f;
        piece.AddComponent<Obstacle>();
    }

    /// <summary>One solid obstacle under a run of hazard pieces: fewer solid objects make lighter physics.</summary>
    private void CloseHazardRun(Transform row, HazardKind kind, float lateral, ref float start, float end)
    {
        // Loose pieces have colliders of their own, so only the caller's marker is reset.
        if (float.IsNaN(start) || kind.Mass > 0f)
        {
            start = float.NaN;
            return;
        }

        var a = Line.PointAt(start, lateral);
        var b = Line.PointAt(end, lateral);
        var run = Frame.Child(kind.Name + " obstacle", row);
        var along = b - a;
        // A run of one piece has no length to take a direction from, so it uses the line's
        // heading.
        var rotation = along.LengthSquared() > 1e-6f ? Quaternion.LookRotation(along, Vector3.UnitY) : Line.RotationAt(start);
        run.transform.SetPositionAndRotation((a + b) * 0.5f, rotation);
        run.tag = LevelBuilder.ObstacleTag;
        // Start and end are the middles of the outer pieces, so one piece length is added to cover
        // both halves: blocks 9.6 m apart give 11.6 m.
        LevelFrame.Box(run, new Vector3(kind.Size.X, kind.Size.Y, along.Length() + kind.Size.Z), new Vector3(0f, kind.Size.Y * 0.5f, 0f), trigger: false);
        run.AddComponent<Obstacle>();
        start = float.NaN;
    }

    private void DressHazard(Transform piece, HazardKind kind, int index)
    {
        var s = kind.Size;
        // A kind added to HazardKind without a case here is dressed as a parked car.
        switch (kind.Name)
        {
            case "Cones":
                Kit.Piece("Cone", piece, Kit.Cylinder, Kit.Paint(new Color(1f, 0.45f, 0.05f), 0.3f), new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(s.X * 0.7f, s.Y, s.Z * 0.7f));
                Kit.Piece("Band", piece, Kit.Cylinder, Kit.Paint(Color.white, 0.3f), new Vector3(0f, s.Y * 0.6f, 0f), new Vector3(s.X * 0.72f, 0.12f, s.Z * 0.72f));
                Kit.Piece("Foot", piece, Kit.Cube, Kit.Paint(new Color(0.15f, 0.15f, 0.15f)), new Vector3(0f, 0.03f, 0f), new Vector3(s.X, 0.06f, s.Z));
                break;
            case "Barrels":
                Kit.Piece("Barrel", piece, Kit.Cylinder, Kit.Paint(index % 2 == 0 ? new Color(0.9f, 0.2f, 0.15f) : new Color(0.2f, 0.35f, 0.8f), 0.4f), new Vector3(0f, s.Y * 0.5f, 0f), s);
                break;
            case "Blocks":
                Kit.Piece("Block", piece, Kit.Cube, Kit.Paint(new Color(0.75f, 0.74f, 0.7f), 0.05f), new Vector3(0f, s.Y * 0.5f, 0f), s);
                // Stands out 0.01 m from the block on all four sides, so the stripe is not buried
                // in it.
                Kit.Piece("Stripe", piece, Kit.Cube, Kit.Paint(new Color(0.9f, 0.15f, 0.12f)), new Vector3(0f, s.Y * 0.7f, 0f), new Vector3(s.X + 0.02f, 0.15f, s.Z + 0.02f));
                break;
            default:
                var car = Kit.Piece("Parked car", piece, Kit.TrafficCar, Frame.TrafficPaint(index), Vector3.Zero, Vector3.One);
                car.GetComponent<MeshRenderer>()!.castBlobShadow = true;
                break;
        }
    }
}
