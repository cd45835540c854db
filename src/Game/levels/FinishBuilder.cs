/// <summary>The finish line and, beside the run-off, the podium with its figures, anvil spots and camera.</summary>
internal sealed class FinishBuilder(LevelFrame frame) : LevelPart(frame)
{
    public const string PodiumName = "Podium";
    public const string FirstPlaceName = "FirstPlace";
    public const string SecondPlaceName = "SecondPlace";
    public const string ThirdPlaceName = "ThirdPlace";

    /// <summary>Heights of the three podium steps.</summary>
    private static readonly float[] StepHeights = { 1.2f, 0.8f, 0.45f };

    /// <summary>Sideways places of the three steps in the podium's frame (second on the watcher's left).</summary>
    private static readonly float[] StepX = { 0f, 4.8f, -4.8f };

    /// <summary>
    /// Index 0 is first place, 1 second, 2 third. FigureNames, StepHeights and StepX are read with
    /// the same index, so a new order has to be made in all four.
    /// </summary>
    private static readonly string[] PlaceNames = { FirstPlaceName, SecondPlaceName, ThirdPlaceName };
    private static readonly string[] FigureNames = { "FirstMan", "SecondMan", "ThirdMan" };

    /// <summary>How high above the roof of a placed car an anvil appears before it falls.</summary>
    private const float CarRoof = 1.45f;

    /// <summary>The podium stands this far beside the road's edge.</summary>
    public const float PodiumBesideRoad = 16f;

    private static readonly Quaternion HalfTurn = Quaternion.Euler(0f, 180f, 0f);

    /// <summary>
    /// Finish gets its figures and anvil spots, and Level its places, only after the loop that
    /// creates them. The celebration comes last because it copies the podium's final pose.
    /// </summary>
    public void BuildFinish()
    {
        var d = Data.Distance;

        // Turned to face the arriving cars; turning it back gives the direction of travel.
        var finishObject = Frame.Child(LevelBuilder.FinishObjectName);
        finishObject.transform.SetPositionAndRotation(Line.PositionAt(d), HalfTurn * Line.RotationAt(d));
        finishObject.tag = LevelBuilder.FinishTag;
        // Reaches one metre past the rail line on either side: a 12 m road gives 12 + 5.2 + 2 =
        // 19.2 m. The centre is half the height up, so the box starts at road level.
        LevelFrame.Box(finishObject, new Vector3(Layout.RoadWidth + 2f * LevelBuilder.RailOffset + 2f, 4f, 2f), new Vector3(0f, 2f, 0f), trigger: true);
        var podium = finishObject.AddComponent<Finish>();
        podium.FirstColor = new Color(1f, 0.8f, 0.2f);
        podium.SecondColor = new Color(0.8f, 0.82f, 0.86f);
        podium.ThirdColor = new Color(0.8f, 0.5f, 0.3f);
        podium._anvilTemplate = Kit.Anvil;
        BuildArch(finishObject.transform);

        var frame = Frame.Child(PodiumName, finishObject.transform);
        var podiumAt = d + LevelBuilder.PodiumAfterFinish;
        // The podium is a child of the half-turned finish object, but its pose is set in world
        // space, so that turn does not carry over. Its +z looks back across the road, and the
        // steps, spots and figures are placed in this frame.
        frame.transform.SetPositionAndRotation(
            Line.PointAt(podiumAt, Layout.HalfRoad + PodiumBesideRoad),
            Quaternion.LookRotation(-Line.RightAt(podiumAt), Vector3.UnitY));
        var t = frame.transform;
        var white = Kit.Paint(new Color(0.95f, 0.95f, 0.95f), 0.2f);
        Color[] trims = { podium.FirstColor, podium.SecondColor, podium.ThirdColor };
        var spots = new Transform[3];
        var figures = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var h = StepHeights[i];
            var step = Frame.Child("Step" + (i + 1), t);
            step.transform.localPosition = new Vector3(StepX[i], 0f, 0f);
            LevelFrame.Box(step, new Vector3(4.4f, h, 7f), new Vector3(0f, h * 0.5f, 0f), trigger: false);
            Kit.Piece("Block", step.transform, Kit.Cube, white, new Vector3(0f, h * 0.5f, 0f), new Vector3(4.4f, h, 7f));
            // The block's front face lies at z = 3.5; a trim 0.02 thick centred on 3.51 sits just
            // in front of it instead of inside the block.
            Kit.Piece("Trim", step.transform, Kit.Cube, Kit.Paint(trims[i], 0.5f), new Vector3(0f, h * 0.5f, 3.51f), new Vector3(4.42f, h * 0.6f, 0.02f));

            var spot = Frame.Child(PlaceNames[i], t);
            // The car's place is 1 m in front of the step's middle and the figure 2.3 m behind it;
            // the step reaches from -3.5 to 3.5.
            spot.transform.localPosition = new Vector3(StepX[i], h + 0.05f, 1f);
            spots[i] = spot.transform;
            figures[i] = BuildFigure(FigureNames[i], t, new Vector3(StepX[i], h, -2.3f));
        }

        // Aimed below the podium, so the podium stands in the upper half of the picture, over the result panel.
        var target = Frame.Child("PodiumTarget", t);
        target.transform.localPosition = new Vector3(0f, -2.5f, 0f);

        var thirdAnvil = Frame.Child("AnvilSpot1", t);
        // Places and anvil spots share one parent, so local positions can be added up. Height over
        // third place: 0.45 + 0.05 + 1.45 + 5.5 = 7.45 m; over second place it is 7.8 m.
        thirdAnvil.transform.localPosition = spots[2].localPosition + new Vector3(0f, CarRoof + LevelBuilder.AnvilDrop, 0f);
        var secondAnvil = Frame.Child("AnvilSpot2", t);
        secondAnvil.transform.localPosition = spots[1].localPosition + new Vector3(0f, CarRoof + LevelBuilder.AnvilDrop, 0f);

        podium._firstMan = figures[0];
        podium._secondMan = figures[1];
        podium._thirdMan = figures[2];
        // These two fields count anvils, not places: the first anvil belongs to third place, the
        // second to second place. First place gets no anvil spot.
        podium._firstAnvil = thirdAnvil.transform;
        podium._secondAnvil = secondAnvil.transform;
        Frame.Level._firstPlaceTransform = spots[0];
        Frame.Level._secondPlaceTransform = spots[1];
        Frame.Level._thirdPlaceTransform = spots[2];

        BuildCelebration(frame.transform, target.transform);
    }

    private void BuildArch(Transform finish)
    {
        var arch = Frame.Child("Arch", finish);
        var post = Kit.Paint(new Color(0.92f, 0.92f, 0.94f), 0.5f);
        var black = Kit.Paint(new Color(0.08f, 0.08f, 0.08f), 0.3f);
        var white = Kit.Paint(Color.white, 0.3f);
        // Posts stand 0.4 m outside the rail line, 6 + 2.6 + 0.4 = 9 m from the centre on a 12 m
        // road; the board between them is then 18 m wide, in squares of 1.125 m.
        var half = Layout.HalfRoad + LevelBuilder.RailOffset + 0.4f;
        foreach (var x in new[] { -half, half })
        {
            Kit.Piece("Post", arch.transform, Kit.Cube, post, new Vector3(x, 3f, 0f), new Vector3(0.5f, 6f, 0.5f));
        }

        const int squares = 16;
        var width = 2f * half / squares;
        for (var i = 0; i < squares; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var x = -half + width * (i + 0.5f);
                // Adding row to i swaps the colours in the upper row, which gives a checkerboard
                // rather than stripes. The rows are one square apart, so they touch.
                Kit.Piece("Check", arch.transform, Kit.Cube, (i + row) % 2 == 0 ? black : white, new Vector3(x, 5.2f + row * width, 0f), new Vector3(width, width, 0.15f));
            }
        }

        // The line on the road, checkered as well.
        for (var i = 0; i < squares; i++)
        {
            var x = -Layout.HalfRoad + Layout.RoadWidth / squares * (i + 0.5f);
            for (var row = 0; row < 2; row++)
            {
                // The two rows meet at z = 0 and stay 0.75 m deep whatever the road's width, so
                // the cells are square only on a 12 m road. The slab lies 0.01 to 0.02 m above the
                // finish object's origin, not level with it.
                Kit.Piece("Line", arch.transform, Kit.Cube, (i + row) % 2 == 0 ? black : white, new Vector3(x, 0.015f, (row - 0.5f) * 0.75f), new Vector3(Layout.RoadWidth / squares, 0.01f, 0.75f));
            }
        }
    }

    /// <summary>A podium figure: body, head, arms and legs under the animated "Figure" child; the podium tints it.</summary>
    private GameObject BuildFigure(string name, Transform podium, Vector3 localPosition)
    {
        var root = Frame.Child(name, podium);
        root.transform.localPosition = localPosition;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Kit.FigureController;

        var figure = Frame.Child(LevelKit.FigureChild, root.transform).transform;
        var cloth = Kit.Paint(Color.white, 0.2f);
        Kit.Piece("Body", figure, Kit.Cylinder, cloth, new Vector3(0f, 1.05f, 0f), new Vector3(0.55f, 0.75f, 0.4f));
        Kit.Piece("Head", figure, Kit.Sphere, cloth, new Vector3(0f, 1.7f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        foreach (var x in new[] { -0.14f, 0.14f })
        {
            Kit.Piece("Leg", figure, Kit.Cube, cloth, new Vector3(x, 0.35f, 0f), new Vector3(0.18f, 0.7f, 0.2f));
        }

        foreach (var (arm, x) in new[] { ("ArmL", -0.36f), ("ArmR", 0.36f) })
        {
            var pivot = Frame.Child(arm, figure);
            // The pivot is the shoulder: the arm is 0.64 long and centred 0.32 below it, so its
            // upper end stays in place when the pivot turns.
            pivot.transform.localPosition = new Vector3(x, 1.38f, 0f);
            Kit.Piece("Arm", pivot.transform, Kit.Cube, cloth, new Vector3(0f, -0.32f, 0f), new Vector3(0.15f, 0.64f, 0.15f));
        }

        // The head piece is animated by name: it is found as "Figure/Head".
        return root;
    }

    /// <summary>The end-of-race celebration: a camera over the podium that the race director switches on and moves by result.</summary>
    private void BuildCelebration(Transform podium, Transform target)
    {
        var wrapper = Frame.Child(LevelBuilder.CelebrationName);
        // The wrapper hangs under the level's root and only copies the podium's pose. With the
        // same origin and axes, the positions in LevelCelebration.Moves serve as local positions
        // of the camera.
        wrapper.transform.SetPositionAndRotation(podium.position, podium.rotation);
        var camera = Frame.Child(LevelBuilder.CelebrationCameraName, wrapper.transform);
        camera.transform.localPosition = LevelCelebration.Moves[0].From;
        var rig = camera.AddComponent<VirtualCamera>();
        rig.lookAt = target;
        rig.priority = 100;
        rig.fieldOfView = 52f;
        rig.blendInTime = 0f;
        wrapper.AddComponent<Animator>().runtimeAnimatorController = Kit.CelebrationController;
        wrapper.SetActive(false);
        Frame.Level._animatorWrapper = wrapper;
    }
}
