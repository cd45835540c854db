/*
 * Turns one model's CarAssets into ready object trees: BuildCar makes a drivable car and
 * BuildWreck the object its Smash component receives as a template, so the wreck has to exist
 * before the car. Both read the same body box, wheel spots, hub builder and spoiler builder, which
 * keeps the wreck lined up with the car it stands for. Tuning parts are added as one object per
 * option, stacked in the same place; choosing between them is not done here. The class holds no
 * changing state, but the body mesh and the materials it hands out belong to the assets and are
 * shared between cars of a model.
 */
using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// Builds the object trees of a car model: the race car (the garage's template and the
/// player's car), the bot and the wreck. The part objects are named the way the car
/// configuration finds them ("Wheel1" on each of the four hubs, "Spoiler 2", "Bumper3" at
/// the front and the back), among objects whose names only look like parts ("WheelHub",
/// "WheelFL", "SpoilerMount", "BumperFront", the spare "Wheel (1)").
/// </summary>
public static class CarBuilder
{
    public const string CarTag = "Car";
    public const string ModelName = "Model";
    public const string BodyName = "Body";
    public const string BacklightName = "Backlight";
    public const string HubName = "WheelHub";
    public const string SpoilerMountName = "SpoilerMount";
    public const string BumperMountName = "BumperMounts";
    public const string SpareWheelName = "Wheel (1)";
    public const string ExhaustName = "Exhaust";
    public const string BoostName = "Boost";
    public const string CenterOfMassName = "CenterOfMass";

    /// <summary>Names of the four wheel colliders: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>The part-object name of element <paramref name="id"/> of a category.</summary>
    public static string PartName(TuningCategory.Type type, int id) => type switch
    {
        TuningCategory.Type.Spoiler => "Spoiler " + id,
        _ => type + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>A race car: driven by the player (<paramref name="bot"/> false) or by the computer.</summary>
    public static GameObject BuildCar(CarAssets a, Prefab wreck, bool bot)
    {
        var model = a.Model;
        var s = model.Body;
        var root = new GameObject(model.Name) { tag = CarTag };

        var body = root.AddComponent<Rigidbody>();
        body.mass = model.Mass;
        body.angularDrag = 0.5f;
        // The wreck calls BodyBox too, so both have the same solid outline and a wreck put in the
        // car's place fills the same space.
        var (center, size) = BodyBox(a);
        var box = root.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        // A second, larger box that only reports overlaps and blocks nothing. Sizes are full
        // extents, so it reaches 0.15 past the solid box on each side and 0.3 past each end. With
        // the 0.1 lift it stands 0.25 above the box but only 0.05 below it.
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = center + new Vector3(0f, 0.1f, 0f);
        volume.size = size + new Vector3(0.3f, 0.3f, 0.6f);

        // Attaches the visible body under the root and hands back the brake light object, which
        // the vehicle component receives further down.
        var look = BuildLook(a, root.transform, out var backlight);

        // Both arrays follow the order of WheelSpots: front left, front right, rear left, rear
        // right. The left/right test and the steering and drive pairs below rely on these indices,
        // so a change of order has to be made in all of them.
        var colliders = new WheelCollider[4];
        var hubs = new Transform[4];
        var spots = a.WheelSpots();
        for (var i = 0; i < 4; i++)
        {
            var wheelObject = new GameObject(WheelNames[i]);
            wheelObject.transform.SetParent(root.transform, false);
            // The collider is raised by RestLength and the hub inside it lowered by the same
            // amount, so the visible wheel starts exactly at axle height. RestLength is 0.3 * 0.5
            // - 0.06 = 0.09; with a radius of 0.35 the collider sits at 0.44 and the hub at 0.35.
            wheelObject.transform.localPosition = spots[i] + new Vector3(0f, a.RestLength, 0f);
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = model.Wheels.Radius;
            wheel.suspensionDistance = CarAssets.SuspensionDistance;
            // The spring is sized so that four of them carry the car at 0.06 of sag. For a mass of
            // 1200 it is 1200 * 9.81 / 0.24 = 49050, and 49050 * 0.06 = 2943 is a quarter of the
            // weight.
            wheel.spring = a.Spring;
            wheel.damper = a.Damper;
            // Has to agree with the factor 0.5 in CarAssets.RestLength; changing only one of them
            // would leave the hubs off the height at which the car really rests.
            wheel.targetPosition = 0.5f;
            colliders[i] = wheel;
            // Even indices are the left wheels, at negative x in WheelSpots.
            var hub = BuildHub(a, wheelObject.transform, left: i % 2 == 0);
            hub.transform.localPosition = new Vector3(0f, -a.RestLength, 0f);
            hubs[i] = hub.transform;
        }

        var poser = root.AddComponent<WheelPoser>();
        poser.wheels = colliders;
        poser.hubs = hubs;
        // The same left/right pattern as the even-index test in the loop above; the two must stay
        // in step or wheels would face inwards.
        poser.left = new[] { true, false, true, false };
        poser.restLength = a.RestLength;

        var centerOfMass = new GameObject(CenterOfMassName);
        centerOfMass.transform.SetParent(root.transform, false);
        // Placed low, 0.12 above the underside, because a low centre of mass makes a car harder to
        // tip over in turns and hits.
        centerOfMass.transform.localPosition = new Vector3(0f, s.groundClearance + 0.12f, 0f);

        var exhaust = Exhaust(root.transform, CarParts.ExhaustPoint(a));
        var boost = Boost(root.transform, CarParts.ExhaustPoint(a));

        var config = root.AddComponent<CarConfig>();
        config.Name = model.Name;
        // Copies, not the model's own objects, so a level change on this car does not reach the
        // model or other cars built from it.
        config.CharacteristicsControl = Copy(model.CharacteristicsControl);
        config.CharacteristicsAB = Copy(model.CharacteristicsAB);
        config.ColorConfig = Paint(a);
        config.TuningElementCost = model.PartPrice;
        config.ColoringCost = model.PaintPrice;

        var vehicle = root.AddComponent<WheelVehicle>();
        vehicle.isPlayer = !bot;
        vehicle.turnWheel = new[] { colliders[0], colliders[1] };
        // Any drive other than front or rear uses all four wheels. That case passes the colliders
        // array itself, the one the poser also holds, so writing to its elements in one place
        // would show in the other.
        vehicle.driveWheel = model.Wheels.Drive switch
        {
            CarDrive.Front => new[] { colliders[0], colliders[1] },
            CarDrive.Rear => new[] { colliders[2], colliders[3] },
            _ => colliders,
        };
        vehicle._backlight = backlight;
        vehicle.gasParticles = new[] { exhaust };
        vehicle.boostParticles = new[] { boost };
        vehicle.centerOfMass = centerOfMass.transform;

        // Three separate sources, so that the engine loop, the brake squeal and the boost can
        // sound at the same time without cutting each other off.
        var engine = root.AddComponent<AudioSource>();
        engine.loop = true;
        engine.channel = AudioChannel.Music;
        var squeal = root.AddComponent<AudioSource>();
        squeal.playOnAwake = false;
        squeal.loop = true;
        squeal.clip = CarSounds.BrakeSqueal;
        squeal.channel = AudioChannel.Music;
        var boostSource = root.AddComponent<AudioSource>();
        boostSource.playOnAwake = false;
        vehicle.boostSource = boostSource;
        var sound = root.AddComponent<EngineSoundManager>();
        sound.idle = CarSounds.Idle;
        sound.rolling = CarSounds.Rolling;
        sound._crashSound = CarSounds.Crash;
        sound._hitSoundList = new List<AudioClip>(CarSounds.Hits);
        sound._source = engine;
        sound._brakeSource = squeal;

        var smash = root.AddComponent<Smash>();
        smash._car = root.transform;
        // Nothing here checks that the wreck was built from the same assets; the caller has to
        // pair them, or the car would turn into another model when it crashes.
        smash._deformMeshTemplate = wreck;
        smash._isPlayer = false;
        smash._deathLayerIndex = 1;
        // Fast: the blend runs on slowed time, and the crash camera must be there while the wreck flies.
        smash._deathLayerSwitchStep = 8f;

        NameLabel(root.transform, a.Roof + 0.85f);
        // Together with isPlayer this is the only difference between the two kinds of car: a bot
        // gets no CarLooks.
        if (!bot)
        {
            root.AddComponent<CarLooks>().Shape = s;
        }

        _ = look;
        return root;
    }

    /// <summary>
    /// The wreck: the body with the deformer, a parked (kinematic) rigid body and its box, the
    /// fixed parts and wheels, and under "Anyway" the parts that break off (the bumpers), each a
    /// rigid body of its own.
    /// </summary>
    public static GameObject BuildWreck(CarAssets a)
    {
        var model = a.Model;
        var root = new GameObject(model.Name + "Wreck");
        var body = root.AddComponent<Rigidbody>();
        body.mass = model.Mass;
        body.isKinematic = true;
        body.angularDrag = 0.3f;
        var (center, size) = BodyBox(a);
        var box = root.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        root.AddComponent<AudioSource>().playOnAwake = false;
        root.AddComponent<MeshFilter>().sharedMesh = a.BodyMesh;
        var renderer = root.AddComponent<MeshRenderer>();
        // Materials match sub-meshes by position, so the glass must stay at the index of
        // MeshBuilder.CarGlassSubMesh; swapped, the windows would take the paint.
        renderer.sharedMaterials = new Material?[] { a.Paint, a.Glass };
        renderer.castBlobShadow = true;

        MeshKit.Show(a.Details, "Details", root.transform);
        SpareWheelAndSpoilers(a, root.transform);

        // The wheels stay on the wreck: their spheres are part of its body, so it slides and
        // tumbles on them instead of dropping onto its floor.
        var wheels = new GameObject(WreckParts.WheelsName);
        wheels.transform.SetParent(root.transform, false);
        var loose = new GameObject(WreckParts.LooseRootName);
        loose.transform.SetParent(root.transform, false);
        // Collects the four wheel objects and the two bumper pieces for the deformer's
        // ignoreObjects; a further separate part with its own collider would need adding here as
        // well.
        var ignored = new List<GameObject>();
        // Used without the RestLength lift of the race car, because there is no suspension here.
        // The centre height equals the sphere's radius, so each wheel just touches height 0.
        var spots = a.WheelSpots();
        for (var i = 0; i < 4; i++)
        {
            var wheel = new GameObject(WheelNames[i]);
            wheel.transform.SetParent(wheels.transform, false);
            wheel.transform.localPosition = spots[i];
            wheel.AddComponent<SphereCollider>().radius = model.Wheels.Radius;
            var hub = BuildHub(a, wheel.transform, left: i % 2 == 0);
            hub.transform.localRotation = i % 2 == 0 ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.Identity;
            ignored.Add(wheel);
        }

        foreach (var front in new[] { true, false })
        {
            var s = model.Body;
            var lowY = s.groundClearance + 0.13f;
            // The piece's origin lies on the body's surface at bumper height on the centre line,
            // found by a ray. If the ray misses, the probe answers with half the body length, so
            // the piece still lands at the car's end.
            var at = new Vector3(0f, lowY, front ? a.Probe.Front(lowY) : a.Probe.Back(lowY));
            var piece = new GameObject(front ? "BumperFront" : "BumperRear");
            piece.transform.SetParent(loose.transform, false);
            piece.transform.localPosition = at;
            var pieceBody = piece.AddComponent<Rigidbody>();
            pieceBody.mass = 12f;
            // Kinematic like the root, so gravity and hits do not pull the bumper off while this
            // flag is set.
            pieceBody.isKinematic = true;
            // Centred on the piece's origin, which is on the body's surface, so half of the 0.25
            // depth lies inside the body and half sticks out.
            piece.AddComponent<BoxCollider>().size = new Vector3(s.width, 0.2f, 0.25f);
            foreach (var part in model.Parts(TuningCategory.Type.Bumper))
            {
                var shown = MeshKit.Show(front ? a.FrontBumpers[part.Id] : a.RearBumpers[part.Id], PartName(TuningCategory.Type.Bumper, part.Id), piece.transform);
                // The bumper meshes are laid out in the car's coordinates, as their unshifted
                // mounts in BuildLook show, so the piece's own offset is taken back out. With the
                // piece at (0, 0.33, 2.1) the mesh moves by (0, -0.33, -2.1) and appears where the
                // car had it, while the piece turns about its own place once loose.
                shown.transform.localPosition = -at;
            }

            ignored.Add(piece);
        }

        WreckEffects(loose.transform, model.Body);

        var deformer = root.AddComponent<MeshDeformer>();
        deformer.minMaxCollisionVelocity = new Vector2(4f, 45f);
        deformer.minMaxDeformationRange = new Vector2(0.05f, 0.95f);
        deformer.deformationClampValue = 32f;
        deformer.ignoreObjects = ignored;
        root.AddComponent<WreckParts>();
        return root;
    }

    /// <summary>The looks shared by race cars and the garage: body, details, lamps and the body-mounted tuning parts.</summary>
    private static GameObject BuildLook(CarAssets a, Transform root, out GameObject backlight)
    {
        var model = a.Model;
        var look = new GameObject(ModelName);
        look.transform.SetParent(root, false);

        var body = new GameObject(BodyName);
        body.transform.SetParent(look.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = a.BodyMesh;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new Material?[] { a.Paint, a.Glass };
        renderer.castBlobShadow = true;
        renderer.blobShadowStrength = 0.6f;

        MeshKit.Show(a.Details, "Details", look.transform);
        backlight = MeshKit.Show(a.Backlight, BacklightName, look.transform);
        // Starts dark; the object is returned so that the vehicle can switch it on while braking.
        backlight.SetActive(false);
        SpareWheelAndSpoilers(a, look.transform);

        var bumpers = new GameObject(BumperMountName);
        bumpers.transform.SetParent(look.transform, false);
        // The same part name occurs once under each end, so id 3 gives a "Bumper3" at the front
        // and another at the rear, and a search by name has to take both. The lookups by id cannot
        // miss, because CarAssets fills both dictionaries from the same part list.
        foreach (var (end, parts) in new[] { ("Front", a.FrontBumpers), ("Rear", a.RearBumpers) })
        {
            var mount = new GameObject(end);
            mount.transform.SetParent(bumpers.transform, false);
            foreach (var part in model.Parts(TuningCategory.Type.Bumper))
            {
                MeshKit.Show(parts[part.Id], PartName(TuningCategory.Type.Bumper, part.Id), mount.transform);
            }
        }

        return look;
    }

    /// <summary>The spare wheel of models that carry one, and the spoiler mount with one object per spoiler option.</summary>
    private static void SpareWheelAndSpoilers(CarAssets a, Transform parent)
    {
        // Hangs directly under the parent, outside the spoiler mount, so that it is not mixed up
        // with the spoiler options.
        if (a.Model.Extras.Contains(CarExtra.SpareWheel))
        {
            SpareWheel(a, parent);
        }

        var spoilers = new GameObject(SpoilerMountName);
        spoilers.transform.SetParent(parent, false);
        foreach (var part in a.Model.Parts(TuningCategory.Type.Spoiler))
        {
            MeshKit.Show(a.Spoilers[part.Id], PartName(TuningCategory.Type.Spoiler, part.Id), spoilers.transform);
        }
    }

    /// <summary>A wheel hub ("WheelHub") holding one wheel object per wheel option ("Wheel1", "Wheel2", …).</summary>
    private static GameObject BuildHub(CarAssets a, Transform parent, bool left)
    {
        var hub = new GameObject(HubName);
        hub.transform.SetParent(parent, false);
        // Wheel meshes have their outer face towards +x. Half a turn about the vertical axis
        // points it to -x, so one mesh serves both sides of the car.
        if (left)
        {
            hub.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        }

        foreach (var part in a.Model.Parts(TuningCategory.Type.Wheel))
        {
            MeshKit.Show(a.Wheels[part.Id], PartName(TuningCategory.Type.Wheel, part.Id), hub.transform);
        }

        return hub;
    }

    private static void SpareWheel(CarAssets a, Transform parent)
    {
        var s = a.Model.Body;
        var y = s.groundClearance + s.bodyHeight * 0.6f;
        var spare = MeshKit.Show(a.SpareWheel, SpareWheelName, parent);
        // Sits at 60% of the body's height, behind the surface the probe finds there. With the
        // back at -2.0 and a wheel 0.2 wide, z is -2.0 - 0.1 - 0.02 = -2.12, which leaves a gap of
        // 0.02 between wheel and body.
        spare.transform.localPosition = new Vector3(0f, y, a.Probe.Back(y) - a.Model.Wheels.Width * 0.5f - 0.02f);
        // A quarter turn lays the axle along the car and points the wheel's outer face, +x in its
        // own frame, to the rear.
        spare.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
    }

    /// <summary>The body's box: from just above the underside to most of the cabin, as long and wide as the body.</summary>
    public static (Vector3 Center, Vector3 Size) BodyBox(CarAssets a)
    {
        var s = a.Model.Body;
        var bottom = s.groundClearance + 0.02f;
        // The top 30% of the cabin stays outside the box. With a clearance of 0.2, a body height
        // of 0.6 and a cabin of 0.5, the box runs from 0.22 to 1.15, so its centre is at 0.685 and
        // its height is 0.93.
        var top = s.groundClearance + s.bodyHeight + s.cabinHeight * 0.7f;
        return (new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(s.width * 0.98f, top - bottom, s.length * 0.98f));
    }

    /// <summary>
    /// Gives each car its own scheme and variant objects, while the materials in them are still the
    /// model's shared ones.
    /// </summary>
    private static ColorSchemeConfig Paint(CarAssets a)
    {
        var config = new ColorSchemeConfig();
        foreach (var scheme in a.Model.ColorSchemes)
        {
            // SchemeMaterial answers with the trim for any name other than "Body", so a further or
            // misspelled scheme would recolour the trim without an error.
            var live = new ColorScheme { Name = scheme.Name, Material = a.SchemeMaterial(scheme.Name) };
            foreach (var v in scheme.Variants)
            {
                // A new object per car, so unlocking a colour on one car leaves the model's
                // variants and other cars unchanged.
                live.Variants.Add(new ColorSchemeParameters { Color = v.Color, Emission = v.Emission, Unlocked = false });
            }

            config.ColorSchemes.Add(live);
        }

        return config;
    }

    /// <summary>
    /// A deep copy: the cost list and each characteristic are made anew, the latter from type,
    /// default value and delta only. A property added to either class has to be added here too, or
    /// cars would silently get its default.
    /// </summary>
    private static CarCharacteristics Copy(CarCharacteristics source)
    {
        var copy = new CarCharacteristics
        {
            Level = source.Level,
            Price = source.Price,
            UpgradeByRewardedVideoUntilLevel = source.UpgradeByRewardedVideoUntilLevel,
            UpgradeCost = new List<int>(source.UpgradeCost),
        };
        foreach (var c in source.Characteristics)
        {
            copy.Characteristics.Add(new Characteristic(c.Type, c.DefaultValue, c.Delta));
        }

        return copy;
    }

    private static ParticleSystem Exhaust(Transform parent, Vector3 at)
    {
        var go = new GameObject(ExhaustName);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        // Points the emitter's +z axis to the rear and 8 degrees upwards.
        go.transform.localRotation = Quaternion.Euler(-8f, 180f, 0f);
        var puffs = go.AddComponent<ParticleSystem>();
        puffs.playOnAwake = false;
        // At 30 puffs a second living at most 0.9 seconds, about 27 exist at once, well below the
        // cap of 120. Raising the rate or lifetime much further needs a look at that cap.
        puffs.emissionRateOverTime = 30f;
        puffs.startLifetime = new MinMaxFloat(0.5f, 0.9f);
        puffs.startSpeed = new MinMaxFloat(0.8f, 1.6f);
        puffs.startSize = new MinMaxFloat(0.14f, 0.24f);
        puffs.endSizeMultiplier = 2.6f;
        puffs.startColor = new Color(0.8f, 0.8f, 0.83f, 0.4f);
        // Negative gravity lets the puffs drift upwards while they grow to 2.6 times their size.
        puffs.gravityModifier = -0.04f;
        puffs.shapeAngle = 12f;
        puffs.maxParticles = 120;
        return puffs;
    }

    private static ParticleSystem Boost(Transform parent, Vector3 at)
    {
        var go = new GameObject(BoostName);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var flame = go.AddComponent<ParticleSystem>();
        flame.playOnAwake = false;
        flame.emissionRateOverTime = 90f;
        // Short life and high speed make a tight flame: at most 9 * 0.18 = 1.62 long, shrinking to
        // 30% of its size on the way. About 16 particles are alive at once.
        flame.startLifetime = new MinMaxFloat(0.08f, 0.18f);
        flame.startSpeed = new MinMaxFloat(6f, 9f);
        flame.startSize = new MinMaxFloat(0.12f, 0.2f);
        flame.endSizeMultiplier = 0.3f;
        flame.startColor = new Color(1f, 0.55f, 0.12f, 0.9f);
        flame.gravityModifier = 0f;
        flame.shapeAngle = 6f;
        flame.maxParticles = 60;
        return flame;
    }

    /// <summary>What a crash throws out: a burst of sparks, glass and bits, and a puff of smoke.</summary>
    private static void WreckEffects(Transform parent, CarBodyShape s)
    {
        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(parent, false);
        // Half way up the body and just short of the nose: on a car 4 long, z is 1.8 where the
        // nose is near 2. The debris reuses this position, so both burst from one point.
        sparks.transform.localPosition = new Vector3(0f, s.groundClearance + s.bodyHeight * 0.5f, s.length * 0.45f);
        var spark = sparks.AddBurstEmitter(40, 0.5f, playOnAwake: false);
        spark.startLifetime = new MinMaxFloat(0.25f, 0.6f);
        spark.startSpeed = new MinMaxFloat(4f, 11f);
        spark.startSize = new MinMaxFloat(0.04f, 0.08f);
        spark.startColor = new Color(1f, 0.75f, 0.25f, 1f);
        spark.gravityModifier = 1f;
        spark.shapeAngle = 70f;
        spark.maxParticles = 60;

        var bits = new GameObject("Debris");
        bits.transform.SetParent(parent, false);
        bits.transform.localPosition = sparks.transform.localPosition;
        var debris = bits.AddBurstEmitter(28, 0.5f, playOnAwake: false);
        debris.renderMode = ParticleSystemRenderMode.Cube;
        debris.startLifetime = new MinMaxFloat(0.8f, 1.6f);
        debris.startSpeed = new MinMaxFloat(2f, 7f);
        debris.startSize = new MinMaxFloat(0.05f, 0.14f);
        debris.startColor = new Color(0.16f, 0.17f, 0.2f, 1f);
        debris.gravityModifier = 1.2f;
        // The bits are solid cubes, so they keep their full opacity to the end instead of fading
        // like smoke.
        debris.fadeOut = false;
        debris.shapeAngle = 85f;
        debris.maxParticles = 40;

        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(parent, false);
        smoke.transform.localPosition = new Vector3(0f, s.groundClearance + s.bodyHeight, s.length * 0.3f);
        // Tips the emitter's +z axis up to 10 degrees short of vertical, leaning forwards.
        smoke.transform.localRotation = Quaternion.Euler(-80f, 0f, 0f);
        var puff = smoke.AddComponent<ParticleSystem>();
        puff.playOnAwake = false;
        // Runs once: 2.5 seconds at 14 a second gives about 35 puffs, and the last are gone after
        // at most 2.5 + 2.2 = 4.7 seconds.
        puff.loop = false;
        puff.duration = 2.5f;
        puff.emissionRateOverTime = 14f;
        puff.startLifetime = new MinMaxFloat(1.2f, 2.2f);
        puff.startSpeed = new MinMaxFloat(0.6f, 1.4f);
        puff.startSize = new MinMaxFloat(0.4f, 0.7f);
        puff.endSizeMultiplier = 3f;
        puff.startColor = new Color(0.3f, 0.3f, 0.32f, 0.45f);
        puff.gravityModifier = -0.05f;
        puff.shapeAngle = 25f;
        puff.maxParticles = 60;
    }

    /// <summary>The name label above the car: a flag (the first picture below the car) and a name (its first text).</summary>
    private static void NameLabel(Transform parent, float height)
    {
        var canvas = UiBuilder.CreateCanvas(DisplayCar.LabelName);
        canvas.renderMode = RenderMode.WorldSpace;

        // Cars bunched on the grid or at the window's edge would cover or lose each other's names.
        canvas.keepOnScreen = true;
        canvas.transform.SetParent(parent, false);

        // The canvas's own rectangle places its transform when laid out: the height goes there.
        canvas.rectTransform.anchoredPosition = new Vector2(0f, height);
        // Set as well, so the label is already at its height before the first layout runs.
        canvas.transform.localPosition = new Vector3(0f, height, 0f);

        // Has to remain the first image below the car, and the name the first text, because that
        // is how they are found; another picture or text placed ahead of them would be taken
        // instead.
        var flag = UiBuilder.CreateImage("Flag", canvas.transform, GeneratedSprites.flags[0]);
        flag.raycastTarget = false;
        flag.preserveAspect = true;
        flag.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-118f, 0f), new Vector2(60f, 40f));

        var name = UiBuilder.CreateText("Name", canvas.transform, "Player", 38, Color.white, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The flag covers -148 to -88 and the text box -80 to 160, which leaves a gap of 8 between
        // them. Longer names run on past the box to the right, as overflow is allowed and the text
        // is left-aligned, so they never push into the flag.
        name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(240f, 52f));
        name.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.75f);
    }
}
