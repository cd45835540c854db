/// <summary>
/// Roadside scenery (the level's "InnerBack", handed over to the background when the level is
/// made) and the background itself: ground, water, far hills or skyline and the family's sky.
/// Pieces are unit shapes scaled by their objects, drawn from a generator seeded by the level,
/// so a level looks the same every time it is built.
/// </summary>
internal sealed class SceneryBuilder(LevelFrame frame) : LevelPart(frame)
{
    /// <summary>
    /// Both public methods draw from this one sequence, so the order and number of draws decide the
    /// look: an extra NextFloat, Pick or Next call shifts every later draw. A new SceneryKey, a
    /// name of another length or another world changes the seed.
    /// </summary>
    private readonly System.Random _scenery = new(frame.Layout.Description.SceneryKey * 7919 + frame.Layout.Description.Name.Length * 31 + (int)frame.Layout.World);

    private float NextFloat(float min, float max) => min + (float)_scenery.NextDouble() * (max - min);

    /// <summary>
    /// An empty palette falls back to the accent colour and uses up no draw.
    /// </summary>
    private Color Pick(Color[] palette) => palette.Length == 0 ? Style.Accent : palette[_scenery.Next(palette.Length)];

    /// <summary>
    /// Distance from the centre line at which scenery may begin. A curved track has guide rails
    /// RailOffset beyond the road's edge, so there the start moves 1.5 m past them; a straight one
    /// needs only 2.5 m of verge.
    /// </summary>
    private float SceneryBase => Layout.HalfRoad + (Layout.IsCurved ? LevelBuilder.RailOffset + 1.5f : 2.5f);

    /// <summary>Nothing stands on a cross road, the finish arch or the podium.</summary>
    private bool KeepClear(float d, float side)
    {
        if (Frame.CrossRoadAt(d, 12f))
        {
            return true;
        }

        // The finish is cleared on both sides for 7 m before and after it: with the finish at 300,
        // spots between 293 and 307 are refused.
        if (MathF.Abs(d - Data.Distance) < 7f)
        {
            return true;
        }

        // Positive side is the driver's right, so the left stays open to scenery here. The cleared
        // stretch starts 10 m after the finish and ends 25 m beyond the podium's distance.
        return side > 0f && d > Data.Distance + 10f && d < Data.Distance + LevelBuilder.PodiumAfterFinish + 25f;
    }

    public void BuildScenery()
    {
        var inner = Frame.Child(Level.InnerBackName).transform;
        // Must be above zero, since it is what moves the loop below forward. It also sets how long
        // each stand is.
        var step = Style.SceneryStep;

        // Runs from negative distances to 40 m past the track's end; Line.PointAt carries the line
        // on straight there, so both ends still get scenery.
        for (var d = -LevelBuilder.RoadBehindStart; d < Layout.TotalLength + 40f; d += step)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // A refused spot makes no draws, so moving a crossing or the finish also changes
                // the pieces that come after it.
                if (KeepClear(d, side))
                {
                    continue;
                }

                switch (Style.Roadside)
                {
                    case RoadsideScenery.Trees:
                        Trees(inner, d, side);
                        break;
                    case RoadsideScenery.Stands:
                        Stand(inner, d, side, step);
                        break;
                    default:
                        Building(inner, d, side);
                        break;
                }
            }
        }
    }

    private void Building(Transform parent, float d, float side)
    {
        var width = NextFloat(8f, 13f);
        var depth = NextFloat(8f, 14f);
        var height = NextFloat(Style.MinBuildingHeight, Style.MaxBuildingHeight);
        var lateral = side * (SceneryBase + (Style.Water ? 14f : 6f) + depth * 0.5f + NextFloat(0f, 5f));
        var go = Frame.Child("Building", parent);
        var rotation = Line.RotationAt(d);
        go.transform.SetPositionAndRotation(Line.PointAt(d, lateral), rotation);
        // Rooftop levels sink the building by 60% of its height, leaving 40% above the road: a
        // height of 20 puts the base at -12 and the roof at 8.
        var y = Style.Rooftops ? -height * 0.6f : 0f;
        Kit.Piece("Walls", go.transform, Kit.Cube, Kit.Paint(Pick(Style.Palette), 0.15f), new Vector3(0f, y + height * 0.5f, 0f), new Vector3(width, height, depth));
        // One box stands for all the windows. It sticks out 2 cm on each side in x, because faces
        // lying exactly in the wall would flicker, and covers the height from 20% to 90%.
        Kit.Piece("Windows", go.transform, Kit.Cube, Kit.Paint(Style.Accent, 0.8f), new Vector3(0f, y + height * 0.55f, 0f), new Vector3(width + 0.04f, height * 0.7f, depth * 0.7f));
        // Takes the first palette colour instead of calling Pick, so roofs match across the level
        // and no draw is spent. The length check guards the index against an empty palette.
        Kit.Piece("Roof", go.transform, Kit.Cube, Kit.Paint(Color.Lerp(Style.Palette.Length > 0 ? Style.Palette[0] : Style.Accent, Color.black, 0.35f), 0.1f), new Vector3(0f, y + height + 0.2f, 0f), new Vector3(width + 0.3f, 0.4f, depth + 0.3f));
        // The style flag is tested first, so levels without rooftops spend no draw here; the same
        // goes for the street lamps below.
        if (Style.Rooftops && _scenery.Next(3) == 0)
        {
            Kit.Piece("Water tank", go.transform, Kit.Cylinder, Kit.Paint(new Color(0.5f, 0.35f, 0.25f), 0.1f), new Vector3(0f, y + height + 2f, 0f), new Vector3(2.4f, 3f, 2.4f));
        }

        if (Style.StreetLamps && _scenery.Next(2) == 0)
        {
            var lamp = Frame.Child("Street lamp", parent);
            lamp.transform.SetPositionAndRotation(Line.PointAt(d, side * (SceneryBase + 0.6f)), rotation);
            Kit.Piece("Pole", lamp.transform, Kit.Cylinder, Kit.Paint(new Color(0.2f, 0.22f, 0.2f), 0.4f), new Vector3(0f, 2.5f, 0f), new Vector3(0.18f, 5f, 0.18f));
            // Minus side points the arm back towards the road from a pole on either side.
            Kit.Piece("Lamp", lamp.transform, Kit.Cube, Kit.Paint(new Color(1f, 0.95f, 0.75f), 0.2f, new Color(0.6f, 0.55f, 0.35f)), new Vector3(-side * 0.6f, 5f, 0f), new Vector3(1.2f, 0.2f, 0.4f));
        }
    }

    private void Trees(Transform parent, float d, float side)
    {
        for (var i = 0; i < Style.TreesPerSpot; i++)
        {
            var at = d + NextFloat(-4f, 4f);
            // The shift of up to 4 m can carry a tree from a clear spot into a kept-clear one, so
            // the test is repeated for its final distance.
            if (KeepClear(at, side))
            {
                continue;
            }

            var lateral = side * (SceneryBase + NextFloat(1.5f, 28f));
            var go = Frame.Child("Tree", parent);
            go.transform.position = Line.PointAt(at, lateral);
            var height = NextFloat(3f, 7f);
            var trunk = Kit.Paint(Pick(Style.Palette), 0.05f);
            var leaves = Kit.Paint(Style.Accent, 0.1f);
            // Rocks win over palms and ordinary trees, about one time in three. Height and trunk
            // colour have been drawn by then, so a rock uses up those draws too.
            if (Style.Rocks && _scenery.Next(3) == 0)
            {
                var size = NextFloat(2f, 4.5f);
                Kit.Piece("Rock", go.transform, Kit.Sphere, Kit.Paint(Pick(Style.Palette), 0.05f), new Vector3(0f, size * 0.3f, 0f), new Vector3(size * 1.3f, size, size));
            }
            else if (Style.Palms)
            {
                // Palms stand twice the drawn height, 6 to 14 m, so the trunk's centre lies at
                // height and the fronds at height * 2.
                Kit.Piece("Trunk", go.transform, Kit.Cylinder, trunk, new Vector3(0f, height, 0f), new Vector3(0.35f, height * 2f, 0.35f));
                for (var k = 0; k < 3; k++)
                {
                    var yaw = Quaternion.Euler(0f, k * 120f, 0f);
                    // The same yaw swings the 1.3 m offset around the trunk and turns the frond's
                    // long z axis outwards, giving three fronds 120 degrees apart.
                    Kit.Piece("Frond", go.transform, Kit.Sphere, leaves, new Vector3(0f, height * 2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 1.3f), yaw), new Vector3(1.2f, 0.35f, 3.2f), yaw);
                }
            }
            else
            {
                Kit.Piece("Trunk", go.transform, Kit.Cylinder, trunk, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.4f, height, 0.4f));
                var crown = NextFloat(2.8f, 4.5f);
                Kit.Piece("Crown", go.transform, Kit.Sphere, leaves, new Vector3(0f, height + crown * 0.3f, 0f), new Vector3(crown, crown * 1.3f, crown));
                if (Style.SnowCaps)
                {
                    Kit.Piece("Snow", go.transform, Kit.Sphere, Kit.Paint(new Color(0.95f, 0.97f, 1f), 0.2f), new Vector3(0f, height + crown * 0.75f, 0f), new Vector3(crown * 0.75f, crown * 0.6f, crown * 0.75f));
                }
            }
        }
    }

    private void Stand(Transform parent, float d, float side, float length)
    {
        var go = Frame.Child("Stand", parent);
        var rotation = Line.RotationAt(d);
        go.transform.SetPositionAndRotation(Line.PointAt(d, side * (SceneryBase + 4f)), rotation);
        var concrete = Kit.Paint(Style.Accent, 0.1f);
        for (var tier = 0; tier < 4; tier++)
        {
            // Local x runs across the road, so multiplying by side makes the tiers climb away from
            // it. The 2.2 m step equals the tier's width, so they touch: the last is centred at
            // 6.6 m and 5.4 m high.
            var x = side * (tier * 2.2f);
            var h = 1.2f + tier * 1.4f;
            // The length is the scenery step, so taking off 0.6 m leaves a narrow gap between
            // neighbouring stands.
            Kit.Piece("Tier", go.transform, Kit.Cube, concrete, new Vector3(x, h * 0.5f, 0f), new Vector3(2.2f, h, length - 0.6f));
            Kit.Piece("Seats", go.transform, Kit.Cube, Kit.Paint(Pick(Style.Palette), 0.3f), new Vector3(x, h + 0.2f, 0f), new Vector3(2f, 0.4f, length - 1f));
        }

        if (_scenery.Next(4) == 0)
        {
            var pole = Kit.Paint(new Color(0.6f, 0.6f, 0.62f), 0.5f);
            Kit.Piece("Floodlight pole", go.transform, Kit.Cylinder, pole, new Vector3(side * 10f, 9f, 0f), new Vector3(0.5f, 18f, 0.5f));
            Kit.Piece("Floodlight", go.transform, Kit.Cube, Kit.Paint(new Color(1f, 1f, 0.9f), 0.2f, new Color(0.8f, 0.8f, 0.7f)), new Vector3(side * 10f, 18.5f, 0f), new Vector3(1f, 1.2f, 3f));
        }
    }

    /// <summary>
    /// The background gets a root of its own, outside the level's objects, and is returned for the
    /// caller to place and keep.
    /// </summary>
    public GameObject BuildBackground()
    {
        var root = new GameObject(Data.Name + " background");
        root.AddComponent<WorldLook>().Set(Style);
        var (min, max) = Frame.Bounds(260f);
        // Lies 2 cm below zero so that the canals, at -0.005, and the road show above it without
        // flickering.
        Kit.Piece("Ground", root.transform, Kit.Quad, Kit.Paint(Style.Ground, 0.05f), new Vector3((min.X + max.X) * 0.5f, -0.02f, (min.Z + max.Z) * 0.5f), new Vector3(max.X - min.X, 1f, max.Z - min.Z));

        if (Style.Water)
        {
            var water = Kit.Paint(Style.Accent, 0.9f);
            foreach (var side in new[] { -1f, 1f })
            {
                // With the 11 m strip width, the water covers 1.5 to 12.5 m beyond SceneryBase.
                var lateral = side * (SceneryBase + 7f);
                var mesh = Kit.TrackMesh(Layout, side < 0f ? "Canal L" : "Canal R", () =>
                {
                    var points = Frame.RoadPoints(lateral, -LevelBuilder.RoadBehindStart, Layout.TotalLength + 40f);
                    for (var i = 0; i < points.Length; i++)
                    {
                        // Sets the height outright, where the road's strips add a lift, so the
                        // water stays level between ground and road.
                        points[i].Y = -0.005f;
                    }

                    return MeshBuilder.RoadStrip(points, 11f, 1);
                });
                var strip = new GameObject("Canal");
                strip.transform.SetParent(root.transform, false);
                strip.AddComponent<MeshFilter>().sharedMesh = mesh;
                strip.AddComponent<MeshRenderer>().sharedMaterial = water;
            }
        }

        // Far away: mountains, hills or a skyline on both sides.
        var far = new System.Random(Data.SceneryKey * 131 + 17);
        // Places and sizes come from the separate generator far, so changes to the roadside leave
        // them alone. Tower colours are the exception: Pick draws from _scenery, so they depend on
        // what BuildScenery drew before.
        for (var d = 0f; d < Layout.TotalLength + 200f; d += 70f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var go = new GameObject("Far");
                go.transform.SetParent(root.transform, false);
                var lateral = side * (float)(140 + far.NextDouble() * 160);
                // The shift stays under 40 m against a step of 70, so neighbours on one side keep
                // their order along the line.
                go.transform.position = Line.PointAt(d + (float)(far.NextDouble() * 40), lateral);
                var size = (float)(40 + far.NextDouble() * 60);
                switch (Style.Far)
                {
                    case FarScenery.Mountains:
                        // Centred at ground level, so only the upper half shows: a size of 50
                        // gives a peak of 40 m, and the cap reaches 43.5 m to cover it.
                        Kit.Piece("Mountain", go.transform, Kit.Sphere, Kit.Paint(new Color(0.52f, 0.54f, 0.58f), 0.05f), Vector3.Zero, new Vector3(size * 2f, size * 1.6f, size * 2f));
                        Kit.Piece("Cap", go.transform, Kit.Sphere, Kit.Paint(new Color(0.96f, 0.97f, 1f), 0.1f), new Vector3(0f, size * 0.62f, 0f), new Vector3(size * 0.9f, size * 0.5f, size * 0.9f));
                        break;
                    case FarScenery.Hills:
                        Kit.Piece("Hill", go.transform, Kit.Sphere, Kit.Paint(Color.Lerp(Style.Accent, Style.Fog, 0.35f), 0.05f), Vector3.Zero, new Vector3(size * 2.4f, size * 0.8f, size * 2.4f));
                        break;
                    case FarScenery.Towers:
                        var height = (float)(30 + far.NextDouble() * 90);
                        Kit.Piece("Tower", go.transform, Kit.Cube, Kit.Paint(Color.Lerp(Pick(Style.Palette), Style.Fog, 0.45f), 0.2f), new Vector3(0f, height * 0.5f, 0f), new Vector3(size * 0.5f, height, size * 0.5f));
                        break;
                }
            }
        }

        return root;
    }
}
