/// <summary>
/// The level being built: its root object and <see cref="Level"/>, its layout, kit and style,
/// and the ways every part of the build places objects along the track.
/// </summary>
internal sealed class LevelFrame
{
    private static readonly Color[] TrafficColours =
    {
        new(0.95f, 0.78f, 0.1f), new(0.85f, 0.15f, 0.12f), new(0.15f, 0.35f, 0.8f),
        new(0.92f, 0.92f, 0.92f), new(0.2f, 0.6f, 0.3f), new(0.15f, 0.15f, 0.17f),
    };

    public LevelFrame(LevelLayout layout, LevelKit kit)
    {
        Layout = layout;
        Kit = kit;
        Style = WorldStyle.For(layout.World);
        Root = new GameObject(layout.Description.Name);
        Level = Root.AddComponent<Level>();
    }

    public LevelLayout Layout { get; }

    public LevelKit Kit { get; }

    public WorldStyle Style { get; }

    public GameObject Root { get; }

    public Level Level { get; }

    private TrackLine Line => Layout.Line;

    public GameObject Child(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Root.transform, false);
        return go;
    }

    /// <summary>An object on the line at <paramref name="distance"/>, <paramref name="side"/> metres to the right, facing the direction of travel.</summary>
    public GameObject OnLine(string name, Transform parent, float distance, float side = 0f, float height = 0f)
    {
        var go = Child(name, parent);
        go.transform.SetPositionAndRotation(Line.PointAt(distance, side) + new Vector3(0f, height, 0f), Line.RotationAt(distance));
        return go;
    }

    /// <summary>A trigger across the road and its rails at <paramref name="distance"/>, <paramref name="depth"/> metres long, that the cars drive through.</summary>
    public GameObject Gate(string name, Transform parent, float distance, float depth)
    {
        var go = OnLine(name, parent, distance);
        Box(go, new Vector3(Layout.RoadWidth + 2f * LevelBuilder.RailOffset, 3f, depth), new Vector3(0f, 1.5f, 0f), trigger: true);
        return go;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 center, bool trigger)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>Points along the line <paramref name="side"/> metres to the right, from one distance to another, a road step apart.</summary>
    public Vector3[] RoadPoints(float side, float from, float to)
    {
        var count = Math.Max(2, (int)MathF.Ceiling((to - from) / TrackBuilder.RoadStep) + 1);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var d = from + (to - from) * i / (count - 1);
            points[i] = Line.PointAt(d, side);
        }

        return points;
    }

    /// <summary>The ground the track covers, from behind the start to the end of the run-off, widened by <paramref name="margin"/>.</summary>
    public (Vector3 Min, Vector3 Max) Bounds(float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var d = -LevelBuilder.RoadBehindStart; d <= Layout.TotalLength + 1f; d += 10f)
        {
            var p = Line.PositionAt(d);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var pad = new Vector3(margin, 0f, margin);
        return (min - pad, max + pad);
    }

    /// <summary>Within <paramref name="clearance"/> of where a crossing's traffic passes.</summary>
    public bool CrossRoadAt(float distance, float clearance)
    {
        foreach (var c in Layout.Crossings)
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

    /// <summary>The paint of a traffic or parked car, by its number.</summary>
    public Material TrafficPaint(int index) =>
        Kit.Paint(TrafficColours[((index % TrafficColours.Length) + TrafficColours.Length) % TrafficColours.Length], 0.7f);
}
