/// <summary>
/// The geometry of a car's parts, placed on its body with the body probe: lamps and details,
/// wheels, spoilers and bumpers in each style the content can name.
/// </summary>
public static class CarParts
{
    /// <summary>
    /// Cylinders are built standing along y, as the bull bar's unturned uprights show, so a quarter
    /// turn about z lays one along the axle.
    /// </summary>
    private static readonly Quaternion AxleAlongX = Quaternion.Euler(0f, 0f, 90f);
    /// <summary>
    /// A quarter turn about x points a cylinder fore and aft. A scale passed with it still counts
    /// in the cylinder's own axes, so y remains its length.
    /// </summary>
    private static readonly Quaternion AxisAlongZ = Quaternion.Euler(90f, 0f, 0f);

    /// <summary>
    /// Gathers the body's fixed trim into one kit and returns it as a single part. Lamps, grille,
    /// plate and pipes take their z from the probe, so they follow a changed body shape; the lit
    /// brake lamps come from Backlight.
    /// </summary>
    public static MeshPart Details(CarAssets a)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var kit = new MeshKit();
        var unit = MeshBuilder.Box(Vector3.One);

        // Head lamps, grille and front plate.
        var lampY = s.groundClearance + s.bodyHeight * 0.66f;
        // Half the distance between the lamps, as a share of the width: 1.8 wide puts them at
        // -0.558 and 0.558.
        var lampX = s.width * 0.31f;
        if (!a.Model.Extras.Contains(CarExtra.RoundLamps))
        {
            foreach (var x in new[] { -lampX, lampX })
            {
                // The nose is probed at each lamp's own x, so a curved front is followed. The box
                // is 0.07 deep and sunk 0.02, which leaves its face 0.015 proud of the body.
                kit.Add(unit, a.HeadLamp, new Vector3(x, lampY, p.Front(lampY, x) - 0.02f), Quaternion.Identity, new Vector3(s.width * 0.2f, 0.09f, 0.07f));
            }
        }
        else
        {
            // Round lamps stand in the wings: on a car with wheel arches, in the front arches.
            var lamp = MeshBuilder.Cylinder(0.11f, 0.16f, 16);
            // The ring is 0.015 wider than the lamp but ends further back: its front is at z +
            // 0.01, the lamp's at z + 0.06, so it shows as a rim around the lamp's foot.
            var ring = MeshBuilder.Cylinder(0.125f, 0.12f, 16);
            // With arches, the lamp is measured in from the body's edge past the bulge: width 1.6
            // and bulge 0.15 give 0.8 - 0.15 - 0.03 = 0.62. Without them it sits slightly outside
            // the box lamps' place.
            var roundX = s.fenderBulge > 0f ? s.width * 0.5f - s.fenderBulge - 0.03f : lampX * 1.05f;
            foreach (var x in new[] { -roundX, roundX })
            {
                var z = p.Front(lampY + 0.06f, x) + (s.fenderBulge > 0f ? 0.02f : 0f);
                kit.Add(lamp, a.HeadLamp, new Vector3(x, lampY + 0.06f, z - 0.02f), AxisAlongZ);
                kit.Add(ring, a.Chrome, new Vector3(x, lampY + 0.06f, z - 0.05f), AxisAlongZ);
            }
        }

        // The slot grille takes precedence over the plain one, and a rear engine leaves the nose
        // closed. GrilleStripe is read inside the plain grille's branch, so it has no effect
        // together with either of those extras.
        if (a.Model.Extras.Contains(CarExtra.SlotGrille))
        {
            var slotY = lampY + 0.02f;
            // Seven slots centred on x = 0. At width 1.6 they are 0.08 apart and about 0.045 wide,
            // so body colour shows between them; each probes the nose at its own x.
            for (var k = -3; k <= 3; k++)
            {
                var x = k * s.width * 0.05f;
                kit.Add(unit, a.Dark, new Vector3(x, slotY, p.Front(slotY, x) - 0.015f), Quaternion.Identity, new Vector3(s.width * 0.028f, 0.28f, 0.05f));
            }
        }
        else if (!a.Model.Extras.Contains(CarExtra.RearEngine))
        {
            // The floor of 0.3 keeps the grille up on a shallow body: a height of 0.6 would give
            // 0.27, so 0.3 is used. The rear plate repeats this formula and so sits at the same
            // height.
            var grilleY = s.groundClearance + MathF.Max(0.3f, s.bodyHeight * 0.45f);
            kit.Add(unit, a.Dark, new Vector3(0f, grilleY, p.Front(grilleY) - 0.02f), Quaternion.Identity, new Vector3(s.width * 0.42f, 0.12f, 0.06f));
            if (a.Model.Extras.Contains(CarExtra.GrilleStripe))
            {
                // A thin red line across the grille and on to the head lamps.
                var stripeY = grilleY + 0.045f;
                // The stripe's front lies 0.017 ahead of the probed nose and the grille's 0.01, so
                // the stripe stays visible across it.
                kit.Add(unit, a.Accent, new Vector3(0f, stripeY, p.Front(stripeY) - 0.008f), Quaternion.Identity, new Vector3(s.width * 0.6f, 0.018f, 0.05f));
            }
        }

        // Tail lamps, what the model has around them, and the rear plate.
        TailPanel(a, kit, unit);
        foreach (var lamp in TailLamps(a))
        {
            // With inset 0.02 and a depth of 0.07, the lamp's outer face stands 0.015 out of the
            // tail. Backlight relies on this to cover it.
            AddLamp(kit, unit, a.TailLamp, lamp, 0.02f, 0f);
        }

        var plateY = s.groundClearance + MathF.Max(0.3f, s.bodyHeight * 0.45f);
        kit.Add(unit, a.Plate, new Vector3(0f, plateY, p.Back(plateY) + 0.008f), Quaternion.Identity, new Vector3(0.42f, 0.1f, 0.03f));

        // Mirrors at the foot of the windscreen.
        var screenZ = (s.roofCenter + s.roofLength * 0.5f + s.windscreenLength * 0.75f) * s.length;
        var beltY = s.groundClearance + s.bodyHeight;
        foreach (var side in new[] { -1f, 1f })
        {
            // Side gives a distance from the centre line, so the sign of side mirrors it. It is
            // read a little below the belt, on the body rather than the cabin.
            var x = side * (p.Side(beltY - 0.05f, screenZ) + 0.06f);
            kit.Add(unit, a.Paint, new Vector3(x, beltY + 0.04f, screenZ), Quaternion.Identity, new Vector3(0.1f, 0.09f, 0.14f));
        }

        // Exhaust pipes: two on rear-driven cars.
        var pipe = MeshBuilder.Cylinder(0.045f, 0.22f, 12);
        var pipeY = s.groundClearance + 0.06f;
        // Front drive gets one pipe, on the -x side; any other drive gets two. ExhaustPoint
        // repeats the first entry's formula, so a change here must be made there too.
        var pipes = a.Model.Wheels.Drive == CarDrive.Front ? new[] { -s.width * 0.28f } : new[] { -s.width * 0.3f, s.width * 0.3f };
        foreach (var x in pipes)
        {
            // The tail is probed 0.06 above the pipe's centre. The pipe is 0.22 long and centred
            // 0.03 behind that point, so it ends 0.03 + 0.11 = 0.14 behind it, the offset
            // ExhaustPoint uses.
            kit.Add(pipe, a.Chrome, new Vector3(x, pipeY, p.Back(pipeY + 0.06f, x) - 0.03f), AxisAlongZ);
        }

        if (s.fenderBulge > 0f)
        {
            // Running boards from arch to arch, under the doors.
            var w = a.Model.Wheels;
            // The board starts and ends within the arches' radius, so its ends are hidden there.
            // Axles at -1.2 and 1.3 with radius 0.4 give -0.88 to 0.98.
            var from = w.RearAxle + s.fenderRadius * 0.8f;
            var to = w.FrontAxle - s.fenderRadius * 0.8f;
            var y = s.groundClearance + 0.05f;
            foreach (var side in new[] { -1f, 1f })
            {
                // The body's side is probed once, midway, because the board is straight. It
                // reaches from 0.1 of the bulge inside the body to 0.8 outside, so no gap shows
                // along the sill.
                var x = side * (p.Side(y + 0.04f, (from + to) * 0.5f) + s.fenderBulge * 0.35f);
                kit.Add(unit, a.Dark, new Vector3(x, y, (from + to) * 0.5f), Quaternion.Identity, new Vector3(s.fenderBulge * 0.9f, 0.04f, to - from));
            }
        }

        foreach (var extra in a.Model.Extras)
        {
            // Extras already drawn above, such as RoundLamps and SlotGrille, pass through here too
            // and add nothing.
            AddExtra(a, kit, extra, unit);
        }

        return MeshPart.From(kit, a.Model.Name + " details");
    }

    /// <summary>Where the exhaust smoke leaves the car: the first pipe's end.</summary>
    public static Vector3 ExhaustPoint(CarAssets a)
    {
        var s = a.Model.Body;
        var pipeY = s.groundClearance + 0.06f;
        // Must match the first pipe in Details: same x, same height and same probe height, or the
        // smoke starts beside the pipe.
        var x = a.Model.Wheels.Drive == CarDrive.Front ? -s.width * 0.28f : -s.width * 0.3f;
        return new Vector3(x, pipeY, a.Probe.Back(pipeY + 0.06f, x) - 0.14f);
    }

    /// <summary>
    /// Builds the lit lamps as a part separate from Details, from the same TailLamps list, so the
    /// two stay aligned whatever the style.
    /// </summary>
    public static MeshPart Backlight(CarAssets a)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var kit = new MeshKit();
        var unit = MeshBuilder.Box(Vector3.One);
        foreach (var lamp in TailLamps(a))
        {
            // Growing by 0.01 and insetting by 0.012 makes the lit lamp cover the unlit one: its
            // depth becomes 0.06 and its face lies 0.03 - 0.012 = 0.018 out of the tail, against
            // 0.015 for the tail lamp.
            AddLamp(kit, unit, a.BrakeLamp, lamp, 0.012f, 0.01f);
        }

        // The high brake lamp at the top of the rear window.
        var z = (s.roofCenter - s.roofLength * 0.5f) * s.length;
        // The z comes from the roof's rear edge, since roofCenter and roofLength are fractions of
        // the car's length. The lamp is set just above and behind that edge.
        kit.Add(unit, a.BrakeLamp, new Vector3(0f, p.Top(z) + 0.02f, z - 0.02f), Quaternion.Identity, new Vector3(s.width * 0.3f, 0.035f, 0.04f));
        return MeshPart.From(kit, a.Model.Name + " brake lights");
    }

    /// <summary>One tail lamp: where its outer face meets the tail, its size, and whether it is round.</summary>
    private readonly record struct Lamp(Vector3 At, Vector3 Size, bool Round);

    /// <summary>The tail lamps of the model's style, left and right, placed on the tail.</summary>
    private static List<Lamp> TailLamps(CarAssets a)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var w = s.width;
        var tailY = s.groundClearance + s.bodyHeight * 0.7f;
        var lamps = new List<Lamp>();
        // Adds a mirrored pair, the -x lamp first. Each side probes the tail at its own x and y,
        // so At lies on the surface before AddLamp applies its inset.
        void Pair(float x, float y, Vector3 size, bool round = false)
        {
            lamps.Add(new Lamp(new Vector3(-x, y, p.Back(y, -x)), size, round));
            lamps.Add(new Lamp(new Vector3(x, y, p.Back(y, x)), size, round));
        }

        switch (a.Model.TailLamps)
        {
            case CarTailLamps.Tall:
                Pair(w * 0.4f, tailY - 0.03f, new Vector3(w * 0.075f, 0.24f, 0.07f));
                break;
            case CarTailLamps.Round:
                // Measured in from the edge past the bulge, like the round head lamps. The size is
                // taller than wide, so the lamp comes out as an upright oval.
                Pair(w * 0.5f - s.fenderBulge - 0.04f, s.groundClearance + s.bodyHeight * 0.6f, new Vector3(0.12f, 0.18f, 0.07f), round: true);
                break;
            case CarTailLamps.Triple:
                for (var k = 0; k < 3; k++)
                {
                    // Centres fall at 0.2, 0.28 and 0.36 of the width. The outermost lamp ends at
                    // 0.385, inside the dark panel, which reaches 0.4.
                    Pair(w * (0.2f + 0.08f * k), tailY, new Vector3(w * 0.05f, 0.13f, 0.07f));
                }

                break;
            case CarTailLamps.Strip:
                // Each strip runs from 0.13 to 0.45 of the width, leaving the middle of the tail
                // free.
                Pair(w * 0.29f, tailY + 0.05f, new Vector3(w * 0.32f, 0.045f, 0.07f));
                break;
            case CarTailLamps.Wide:
                Pair(w * 0.32f, tailY, new Vector3(w * 0.27f, 0.13f, 0.07f));
                break;
            // Any style without a case of its own gets this plain pair, so a new enum value still
            // has lamps.
            default:
                Pair(w * 0.33f, tailY, new Vector3(w * 0.2f, 0.1f, 0.07f));
                break;
        }

        return lamps;
    }

    /// <summary>A lamp a little into the tail from its face, grown by <paramref name="grow"/> on each axis of its face.</summary>
    private static void AddLamp(MeshKit kit, Mesh unit, Material material, Lamp lamp, float inset, float grow)
    {
        // The car faces +z, so at the tail a positive inset moves the lamp into the body.
        var at = lamp.At + new Vector3(0f, 0f, inset);
        // The depth shrinks by as much as the face grows: with grow 0.01, a lamp 0.07 deep becomes
        // 0.06.
        var size = lamp.Size + new Vector3(grow, grow, -grow);
        if (lamp.Round)
        {
            // The scale acts before the turn, so y and z change places: the cylinder's length
            // along y takes the depth, and its z, which ends up vertical, takes the height. A size
            // of (0.12, 0.18, 0.07) is passed as (0.12, 0.07, 0.18).
            kit.Add(RoundLamp, material, at, AxisAlongZ, new Vector3(size.X, size.Z, size.Y));
        }
        else
        {
            kit.Add(unit, material, at, Quaternion.Identity, size);
        }
    }

    /// <summary>
    /// One unit across and one unit long, so a lamp's size serves directly as its scale. The one
    /// mesh is shared by all round lamps.
    /// </summary>
    private static readonly Mesh RoundLamp = MeshBuilder.Cylinder(0.5f, 1f, 16);

    /// <summary>The dark panel across a tail with triple lamps, or the grille under strip lamps.</summary>
    private static void TailPanel(CarAssets a, MeshKit kit, Mesh unit)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var tailY = s.groundClearance + s.bodyHeight * 0.7f;
        // Styles without a case get no panel.
        switch (a.Model.TailLamps)
        {
            case CarTailLamps.Triple:
                // The panel's outer face is 0.01 out of the tail and the lamps' 0.015, so the
                // lamps show in front of it. Making the panel thicker would bury them.
                kit.Add(unit, a.Dark, new Vector3(0f, tailY, p.Back(tailY) + 0.02f), Quaternion.Identity, new Vector3(s.width * 0.8f, 0.17f, 0.06f));
                break;
            case CarTailLamps.Strip:
                var grilleY = s.groundClearance + s.bodyHeight * 0.42f;
                kit.Add(unit, a.Dark, new Vector3(0f, grilleY, p.Back(grilleY) + 0.02f), Quaternion.Identity, new Vector3(s.width * 0.7f, 0.14f, 0.06f));
                break;
        }
    }

    /// <summary>One wheel of a style, in the hub's frame: axle along x, outer face towards +x.</summary>
    public static MeshPart Wheel(CarAssets a, string style)
    {
        var r = a.Model.Wheels.Radius;
        var w = a.Model.Wheels.Width;
        var kit = new MeshKit();
        var unit = MeshBuilder.Box(Vector3.One);
        // Off-road tyres are 1.3 times as wide as the model's figure. Everything below uses
        // tyreWidth, so the rim and hub move out with the tyre.
        var tyreWidth = style == "OffRoad" ? w * 1.3f : w;
        kit.Add(MeshBuilder.Cylinder(r, tyreWidth, 28), a.Tyre, Vector3.Zero, AxleAlongX);
        // The tyre's outer side on +x. Spokes and caps are placed from here on that side alone, so
        // the wheel has to be turned round for the car's other side.
        var face = tyreWidth * 0.5f;
        switch (style)
        {
            case "Classic":
                // The rim is 2 percent longer than the tyre is wide, so it shows at both ends: for
                // 0.2 it stands out 0.002 each side. At equal length the two flat ends would
                // coincide and flicker.
                kit.Add(MeshBuilder.Cylinder(r * 0.62f, tyreWidth * 1.02f, 24), a.Chrome, Vector3.Zero, AxleAlongX);
                kit.Add(MeshBuilder.Cylinder(r * 0.32f, 0.04f, 16), a.Dark, new Vector3(face + 0.01f, 0f, 0f), AxleAlongX);
                kit.Add(MeshBuilder.Cylinder(r * 0.2f, 0.05f, 12), a.Chrome, new Vector3(face + 0.02f, 0f, 0f), AxleAlongX);
                break;
            case "Sport":
                kit.Add(MeshBuilder.Cylinder(r * 0.66f, tyreWidth * 1.02f, 24), a.Dark, Vector3.Zero, AxleAlongX);
                for (var k = 0; k < 5; k++)
                {
                    // Each bar crosses the whole rim, so five bars 36 degrees apart make ten
                    // evenly spaced spokes. A sixth at 180 degrees would lie on the first.
                    kit.Add(unit, a.Trim, new Vector3(face + 0.012f, 0f, 0f), Quaternion.Euler(k * 36f, 0f, 0f), new Vector3(0.03f, r * 0.14f, r * 1.26f));
                }

                kit.Add(MeshBuilder.Cylinder(r * 0.16f, 0.06f, 12), a.Chrome, new Vector3(face + 0.02f, 0f, 0f), AxleAlongX);
                break;
            case "Deep":
                kit.Add(MeshBuilder.Cylinder(r * 0.72f, tyreWidth * 1.03f, 28), a.Chrome, Vector3.Zero, AxleAlongX);
                // Smaller than the chrome rim, so a bright ring from 0.56 to 0.72 of the radius is
                // left around it.
                kit.Add(MeshBuilder.Cylinder(r * 0.56f, 0.03f, 24), a.Dark, new Vector3(face + 0.006f, 0f, 0f), AxleAlongX);
                for (var k = 0; k < 4; k++)
                {
                    // Four full-width bars at 45 degree steps make eight spokes. Their faces end
                    // at face + 0.0265, just ahead of the dark disc's face + 0.021.
                    kit.Add(unit, a.Chrome, new Vector3(face + 0.014f, 0f, 0f), Quaternion.Euler(k * 45f, 0f, 0f), new Vector3(0.025f, r * 0.1f, r * 1.1f));
                }

                kit.Add(MeshBuilder.Cylinder(r * 0.18f, 0.06f, 12), a.Chrome, new Vector3(face + 0.02f, 0f, 0f), AxleAlongX);
                break;
            case "OffRoad":
                kit.Add(MeshBuilder.Cylinder(r * 0.55f, tyreWidth * 1.02f, 20), a.Dark, Vector3.Zero, AxleAlongX);
                kit.Add(MeshBuilder.Cylinder(r * 0.24f, 0.05f, 10), a.Trim, new Vector3(face + 0.015f, 0f, 0f), AxleAlongX);
                for (var k = 0; k < 14; k++)
                {
                    var angle = k * 360f / 14f;
                    var place = Quaternion.Euler(angle, 0f, 0f);
                    // The same turn places the block and tilts it, so it lies flat on the tread.
                    // Centred at r - 0.01 and 0.05 thick, it reaches 0.015 beyond the wheel's
                    // nominal radius.
                    var at = Vector3.Transform(new Vector3(0f, r - 0.01f, 0f), place);
                    kit.Add(unit, a.Tyre, at, place, new Vector3(tyreWidth * 0.9f, 0.05f, 0.07f));
                }

                break;
            // Also taken for a style name that matches no case.
            default: // Turbine
                kit.Add(MeshBuilder.Cylinder(r * 0.66f, tyreWidth * 1.02f, 24), a.Trim, Vector3.Zero, AxleAlongX);
                for (var k = 0; k < 8; k++)
                {
                    // The 18 degree twist is applied to the vane in its own frame, then the turn
                    // about the axle. The position below uses the axle turn alone, so the twist
                    // does not shift the vane's centre.
                    var place = Quaternion.Euler(k * 45f, 0f, 0f) * Quaternion.Euler(0f, 18f, 0f);
                    // A centre at 0.36 r and a length of 0.42 r run the vane from about 0.15 r to
                    // 0.57 r, between the hub cap at 0.14 r and the rim's edge at 0.66 r.
                    var at = Vector3.Transform(new Vector3(face + 0.012f, 0f, r * 0.36f), Quaternion.Euler(k * 45f, 0f, 0f));
                    kit.Add(unit, a.Dark, at, place, new Vector3(0.025f, 0.035f, r * 0.42f));
                }

                kit.Add(MeshBuilder.Cylinder(r * 0.14f, 0.06f, 12), a.Chrome, new Vector3(face + 0.02f, 0f, 0f), AxleAlongX);
                break;
        }

        return MeshPart.From(kit, a.Model.Name + " wheel " + style);
    }

    /// <summary>
    /// Builds one spoiler in the car's frame. The boot styles hang from one point on the boot lid,
    /// the roof style from the roof's rear edge.
    /// </summary>
    public static MeshPart Spoiler(CarAssets a, string style)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var kit = new MeshKit();
        var unit = MeshBuilder.Box(Vector3.One);
        var beltY = s.groundClearance + s.bodyHeight;
        // Finds the tail a little below the belt, then moves 5 percent of the length forward, 0.2
        // on a car 4 long, so that Top reads the boot lid and not its rear edge.
        var bootZ = p.Back(beltY - 0.12f) + s.length * 0.05f;
        var bootY = p.Top(bootZ);
        switch (style)
        {
            // Still returns a part, made from an empty kit, so the caller gets a value for this
            // style too.
            case "None":
                break;
            case "Lip":
                kit.Add(unit, a.Paint, new Vector3(0f, bootY + 0.03f, bootZ - 0.04f), Quaternion.Euler(-14f, 0f, 0f), new Vector3(s.width * 0.84f, 0.05f, 0.2f));
                break;
            case "Wing":
                foreach (var x in new[] { -s.width * 0.3f, s.width * 0.3f })
                {
                    // The post runs from the lid to 0.24 above it and the blade's underside is
                    // near 0.23, so they overlap and no gap shows.
                    kit.Add(unit, a.Dark, new Vector3(x, bootY + 0.12f, bootZ), Quaternion.Identity, new Vector3(0.05f, 0.24f, 0.12f));
                }

                kit.Add(unit, a.Paint, new Vector3(0f, bootY + 0.25f, bootZ - 0.02f), Quaternion.Euler(-8f, 0f, 0f), new Vector3(s.width * 0.9f, 0.04f, 0.3f));
                break;
            case "GT":
                foreach (var x in new[] { -s.width * 0.28f, s.width * 0.28f })
                {
                    kit.Add(unit, a.Dark, new Vector3(x, bootY + 0.2f, bootZ + 0.02f), Quaternion.Euler(12f, 0f, 0f), new Vector3(0.05f, 0.42f, 0.1f));
                }

                var plateY = bootY + 0.42f;
                // Slightly wider than the body, with the end plates placed at its tips, 0.52 of
                // the width either side.
                kit.Add(unit, a.Paint, new Vector3(0f, plateY, bootZ - 0.06f), Quaternion.Euler(-10f, 0f, 0f), new Vector3(s.width * 1.02f, 0.05f, 0.36f));
                foreach (var x in new[] { -s.width * 0.52f, s.width * 0.52f })
                {
                    kit.Add(unit, a.Trim, new Vector3(x, plateY - 0.04f, bootZ - 0.06f), Quaternion.Identity, new Vector3(0.03f, 0.24f, 0.42f));
                }

                break;
            default: // Roof
                // The roof's rear edge, moved 0.04 forward so that the height is read on the roof
                // itself. The blade then reaches about 0.23 behind the edge.
                var roofZ = (s.roofCenter - s.roofLength * 0.5f) * s.length + 0.04f;
                var roofY = p.Top(roofZ);
                kit.Add(unit, a.Paint, new Vector3(0f, roofY + 0.03f, roofZ - 0.12f), Quaternion.Euler(-6f, 0f, 0f), new Vector3(s.width * s.roofWidth * 0.92f, 0.04f, 0.3f));
                foreach (var x in new[] { -s.width * s.roofWidth * 0.45f, s.width * s.roofWidth * 0.45f })
                {
                    kit.Add(unit, a.Trim, new Vector3(x, roofY, roofZ - 0.1f), Quaternion.Identity, new Vector3(0.03f, 0.08f, 0.3f));
                }

                break;
        }

        return MeshPart.From(kit, a.Model.Name + " spoiler " + style);
    }

    /// <summary>The front or rear piece of a bumper style, placed in the car's frame.</summary>
    public static MeshPart Bumper(CarAssets a, string style, bool front)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var kit = new MeshKit();
        var unit = MeshBuilder.Box(Vector3.One);
        // Points outwards from the car: +1 at the nose, -1 at the tail. Multiplying an offset by
        // it lets one line serve both ends; lines inside a front or rear branch write the
        // direction out.
        var sign = front ? 1f : -1f;
        var lowY = s.groundClearance + 0.13f;
        var faceZ = front ? p.Front(lowY) : p.Back(lowY);
        switch (style)
        {
            case "Stock":
                kit.Add(unit, a.Trim, new Vector3(0f, lowY, faceZ + sign * 0.03f), Quaternion.Identity, new Vector3(s.width * 0.98f, 0.17f, 0.16f));
                break;
            case "Sport":
                kit.Add(unit, a.Trim, new Vector3(0f, lowY + 0.02f, faceZ + sign * 0.02f), Quaternion.Identity, new Vector3(s.width * 0.96f, 0.13f, 0.14f));
                if (front)
                {
                    // The splitter hangs just under the body, its underside almost 0.04 below the
                    // ground clearance, and reaches 0.15 ahead of the face, past the bumper's
                    // 0.09.
                    kit.Add(unit, a.Dark, new Vector3(0f, s.groundClearance - 0.02f, faceZ - 0.02f), Quaternion.Identity, new Vector3(s.width * 1.04f, 0.035f, 0.34f));
                    foreach (var x in new[] { -s.width * 0.44f, s.width * 0.44f })
                    {
                        // The tilt changes sign with the side, so the two winglets mirror each
                        // other, outer ends down.
                        kit.Add(unit, a.Dark, new Vector3(x, lowY + 0.08f, faceZ + 0.04f), Quaternion.Euler(0f, 0f, x > 0f ? -15f : 15f), new Vector3(0.16f, 0.03f, 0.12f));
                    }
                }
                else
                {
                    kit.Add(unit, a.Dark, new Vector3(0f, s.groundClearance + 0.02f, faceZ + 0.08f), Quaternion.Identity, new Vector3(s.width * 0.78f, 0.06f, 0.3f));
                    for (var k = -2; k <= 2; k++)
                    {
                        // Five fins, 0.14 of the width apart. At the tail +z leads into the car,
                        // so the positive offset tucks them under the body with 0.08 left showing.
                        kit.Add(unit, a.Dark, new Vector3(k * s.width * 0.14f, s.groundClearance + 0.07f, faceZ + 0.06f), Quaternion.Identity, new Vector3(0.025f, 0.1f, 0.28f));
                    }
                }

                break;
            case "BullBar":
                // One unit long, so each bar sets its length through the y scale. With x and z
                // left at 1 the tube keeps its thickness.
                var tube = MeshBuilder.Cylinder(0.035f, 1f, 12);
                var z = faceZ + sign * 0.12f;
                // Uprights start at the ground clearance. The front height of 0.55 equals the
                // topmost crossbar's below, so change both together.
                var height = front ? 0.55f : 0.2f;
                foreach (var x in new[] { -s.width * 0.3f, s.width * 0.3f })
                {
                    kit.Add(tube, a.Chrome, new Vector3(x, s.groundClearance + height * 0.5f, z), Quaternion.Identity, new Vector3(1f, height, 1f));
                }

                foreach (var y in front ? new[] { 0.12f, 0.34f, 0.55f } : new[] { 0.15f })
                {
                    // The front bars span 0.7 of the width and the uprights stand at 0.3 either
                    // side, so each bar passes them by 0.05.
                    kit.Add(tube, a.Chrome, new Vector3(0f, s.groundClearance + y, z), Quaternion.Euler(0f, 0f, 90f), new Vector3(1f, s.width * (front ? 0.7f : 0.9f), 1f));
                }

                if (!front)
                {
                    // A stub pointing backwards from the tube: 0.25 long and centred 0.12 behind
                    // it, it just touches the tube at its front end.
                    kit.Add(unit, a.Dark, new Vector3(0f, s.groundClearance + 0.08f, z - 0.12f), Quaternion.Identity, new Vector3(0.08f, 0.08f, 0.25f));
                }

                break;
            case "Blade":
                kit.Add(unit, a.Chrome, new Vector3(0f, lowY, faceZ + sign * 0.04f), Quaternion.Identity, new Vector3(s.width * 0.94f, 0.07f, 0.08f));
                foreach (var x in new[] { -s.width * 0.27f, s.width * 0.27f })
                {
                    kit.Add(unit, a.Chrome, new Vector3(x, lowY + 0.05f, faceZ + sign * 0.06f), Quaternion.Identity, new Vector3(0.06f, 0.2f, 0.07f));
                }

                break;
            // Also the fallback for an unknown style name.
            default: // Rally
                kit.Add(unit, a.Trim, new Vector3(0f, lowY, faceZ + sign * 0.03f), Quaternion.Identity, new Vector3(s.width * 0.98f, 0.15f, 0.15f));
                if (front)
                {
                    kit.Add(unit, a.Chrome, new Vector3(0f, s.groundClearance - 0.03f, faceZ - 0.1f), Quaternion.Euler(-12f, 0f, 0f), new Vector3(s.width * 0.72f, 0.03f, 0.45f));
                    var spot = MeshBuilder.Cylinder(0.085f, 0.08f, 16);
                    var spotCase = MeshBuilder.Cylinder(0.1f, 0.1f, 16);
                    foreach (var x in new[] { -s.width * 0.24f, s.width * 0.24f })
                    {
                        kit.Add(spotCase, a.Dark, new Vector3(x, lowY + 0.17f, faceZ + 0.05f), AxisAlongZ);
                        // The lamp is narrower than its case and ends 0.02 ahead of it, at faceZ +
                        // 0.12 against 0.10, so the case frames it.
                        kit.Add(spot, a.SpotLamp, new Vector3(x, lowY + 0.17f, faceZ + 0.08f), AxisAlongZ);
                    }
                }
                else
                {
                    var w = a.Model.Wheels;
                    foreach (var x in new[] { -w.Track * 0.5f, w.Track * 0.5f })
                    {
                        // Mud flaps are placed from the wheels, not from the bumper's face: 0.08
                        // behind the rear tyres and a little wider. They hang to 0.13 below the
                        // ground clearance, so a very low car leaves them little room.
                        kit.Add(unit, a.Dark, new Vector3(x, s.groundClearance + 0.02f, w.RearAxle - w.Radius - 0.08f), Quaternion.Identity, new Vector3(w.Width * 1.2f, 0.3f, 0.02f));
                    }
                }

                break;
        }

        return MeshPart.From(kit, a.Model.Name + (front ? " front bumper " : " rear bumper ") + style);
    }

    /// <summary>
    /// Adds one extra to the Details kit. The roof's ends, worked out first, are shared by several
    /// cases; roofFrom is the rear one.
    /// </summary>
    private static void AddExtra(CarAssets a, MeshKit kit, CarExtra extra, Mesh unit)
    {
        var s = a.Model.Body;
        var p = a.Probe;
        var roofFrom = (s.roofCenter - s.roofLength * 0.5f) * s.length;
        var roofTo = (s.roofCenter + s.roofLength * 0.5f) * s.length;
        switch (extra)
        {
            case CarExtra.TrimRoof:
                {
                    var z = (roofFrom + roofTo) * 0.5f;
                    // A slab 0.02 thick raised by half of that, so its underside rests on the roof
                    // at the middle.
                    kit.Add(unit, a.Trim, new Vector3(0f, p.Top(z) + 0.01f, z), Quaternion.Identity, new Vector3(s.width * s.roofWidth * 0.8f, 0.02f, (roofTo - roofFrom) * 0.92f));
                    break;
                }

            case CarExtra.Stripes:
                {
                    // Short flat pieces that follow the body's top from nose to tail.
                    const int pieces = 34;
                    var from = p.Back(s.groundClearance + s.bodyHeight - 0.1f) + 0.08f;
                    // The nose lies lower than the belt by noseDrop, so the probe height is
                    // lowered as well; at belt height it could pass over the nose.
                    var to = p.Front(s.groundClearance + s.bodyHeight - s.noseDrop - 0.05f) - 0.1f;
                    var step = (to - from) / pieces;
                    for (var i = 0; i < pieces; i++)
                    {
                        var z0 = from + step * i;
                        var z1 = z0 + step;
                        foreach (var x in new[] { -s.width * 0.09f, s.width * 0.09f })
                        {
                            // Both ends are tested, since a piece with one end on the glass would
                            // bridge onto it. The loop goes on instead of stopping because the
                            // stripes resume beyond each window.
                            if (p.GlassAt(z0, x) || p.GlassAt(z1, x))
                            {
                                continue;
                            }

                            var y0 = p.Top(z0, x);
                            var y1 = p.Top(z1, x);
                            // A positive turn about x lowers the +z end, hence the minus. With
                            // step 0.11 and a rise of 0.03 the pitch is about -15.3 degrees and
                            // the length about 0.114.
                            var pitch = -MathF.Atan2(y1 - y0, step) * 180f / MathF.PI;
                            var len = MathF.Sqrt(step * step + (y1 - y0) * (y1 - y0));
                            // The extra 0.01 of length makes neighbours overlap where the slope
                            // changes, and the lift of 0.014 keeps the piece's underside clear of
                            // the paint.
                            kit.Add(unit, a.Trim, new Vector3(x, (y0 + y1) * 0.5f + 0.014f, (z0 + z1) * 0.5f), Quaternion.Euler(pitch, 0f, 0f), new Vector3(s.width * 0.1f, 0.01f, len + 0.01f));
                        }
                    }

                    break;
                }

            case CarExtra.HoodScoop:
                {
                    // A tenth of the car's length ahead of the windscreen's foot: at length 4 and
                    // windscreen 0.12 that is roofTo + 0.88.
                    var z = (roofTo / s.length + s.windscreenLength + 0.1f) * s.length;
                    var y = p.Top(z);
                    kit.Add(unit, a.Paint, new Vector3(0f, y + 0.04f, z), Quaternion.Euler(-3f, 0f, 0f), new Vector3(s.width * 0.32f, 0.09f, s.length * 0.16f));
                    // The dark mouth sits at the scoop's front end, half its length ahead of the
                    // centre, and 0.005 more so that it is not buried in the paint.
                    kit.Add(unit, a.Dark, new Vector3(0f, y + 0.05f, z + s.length * 0.08f + 0.005f), Quaternion.Identity, new Vector3(s.width * 0.26f, 0.06f, 0.02f));
                    break;
                }

            case CarExtra.SpareWheel:
                // Drawn by the car builder as a wheel of its own.
                break;

            case CarExtra.RoofRack:
                {
                    var tube = MeshBuilder.Cylinder(0.025f, 1f, 10);
                    var y = p.Top((roofFrom + roofTo) * 0.5f) + 0.09f;
                    var rackWidth = s.width * s.roofWidth * 0.85f;
                    foreach (var x in new[] { -rackWidth * 0.5f, rackWidth * 0.5f })
                    {
                        kit.Add(tube, a.Dark, new Vector3(x, y, (roofFrom + roofTo) * 0.5f), AxisAlongZ, new Vector3(1f, roofTo - roofFrom, 1f));
                        foreach (var z in new[] { roofFrom + 0.08f, roofTo - 0.08f })
                        {
                            // The feet are 0.1 high and the rail 0.09 above the roof's middle, so
                            // they sink 0.01 into a level roof.
                            kit.Add(unit, a.Dark, new Vector3(x, y - 0.05f, z), Quaternion.Identity, new Vector3(0.05f, 0.1f, 0.05f));
                        }
                    }

                    for (var i = 0; i < 4; i++)
                    {
                        // The bars fall at 0.12, 0.37, 0.62 and 0.87 of the roof's length, nearly
                        // even from both ends.
                        var z = roofFrom + (roofTo - roofFrom) * (0.12f + 0.25f * i);
                        kit.Add(tube, a.Dark, new Vector3(0f, y, z), Quaternion.Euler(0f, 0f, 90f), new Vector3(1f, rackWidth, 1f));
                    }

                    break;
                }

            case CarExtra.SideSkirts:
                {
                    var w = a.Model.Wheels;
                    // Keeps 0.08 clear of the tyre at each end, so the skirt spans just the gap
                    // between the wheels.
                    var from = w.RearAxle + w.Radius + 0.08f;
                    var to = w.FrontAxle - w.Radius - 0.08f;
                    var y = s.groundClearance + 0.05f;
                    foreach (var side in new[] { -1f, 1f })
                    {
                        // Centred 0.02 inside the side and 0.06 wide, the skirt shows 0.01 outside
                        // the body.
                        var x = side * (p.Side(y + 0.05f, (from + to) * 0.5f) - 0.02f);
                        kit.Add(unit, a.Trim, new Vector3(x, y, (from + to) * 0.5f), Quaternion.Identity, new Vector3(0.06f, 0.1f, to - from));
                    }

                    break;
                }

            case CarExtra.RoundLamps:
            case CarExtra.SlotGrille:
            case CarExtra.GrilleStripe:
                // Drawn with the head lamps and the grille, see above.
                break;

            case CarExtra.RearEngine:
                {
                    // Slats across the lid, from just under the belt towards the rear window, none on the glass.
                    var from = p.Back(s.groundClearance + s.bodyHeight - 0.12f) + 0.06f;
                    for (var k = 0; k < 5; k++)
                    {
                        var z0 = from + k * 0.07f;
                        // Looks ahead of the slat so that none touches the glass. Slats run
                        // forwards to the window, so the first hit ends the row, unlike the
                        // stripes.
                        if (p.GlassAt(z0 + 0.03f) || p.GlassAt(z0 + 0.06f))
                        {
                            break;
                        }

                        var y0 = p.Top(z0);
                        var y1 = p.Top(z0 + 0.03f);
                        // The slope is measured over 0.03, about one slat's depth, with the same
                        // sign rule as the stripes.
                        var pitch = -MathF.Atan2(y1 - y0, 0.03f) * 180f / MathF.PI;
                        kit.Add(unit, a.Dark, new Vector3(0f, y0 + 0.008f, z0), Quaternion.Euler(pitch, 0f, 0f), new Vector3(s.width * 0.3f, 0.014f, 0.035f));
                    }

                    break;
                }
        }
    }
}
