/*
 * Builds scene pieces from game objects and components, so that scenes share the same look. Solid
 * is the base for meshes: it makes an object with a mesh and a material at a world position. Road,
 * LaneDashes and Kerbs place such objects along z, while Part hangs one under a parent for lamps
 * and wheels. Atmosphere creates no objects and writes the global render settings instead. The
 * class keeps no state, so a caller holds on to what a method returns, such as a wheel to turn or
 * a text to change.
 */
namespace SmashHeat.App.Scenes;

/// <summary>The pieces the engine test and demo scenes are both dressed with: sky, road, car look, camera and texts.</summary>
internal static class SceneDressing
{
    /// <summary>
    /// These settings are static, so they hold for whatever is rendered and a second call replaces
    /// the values of the first.
    /// </summary>
    public static void Atmosphere(float fogStart, float fogEnd, Engine.Color fog, Engine.Color horizon, Engine.Color top, Engine.Color ambientSky, Engine.Color ambientGround)
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.fogColor = fog;
        RenderSettings.skyHorizonColor = horizon;
        RenderSettings.skyTopColor = top;
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientGroundColor = ambientGround;
    }

    public static Light Sun(float intensity, Quaternion rotation)
    {
        // The light's direction comes from the object's rotation. Its type and colour keep the
        // component's defaults, because nothing here sets them.
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = intensity;
        sun.transform.rotation = rotation;
        return light;
    }

    /// <summary>A straight road strip along z from <paramref name="start"/> to <paramref name="end"/>, through <paramref name="points"/> centre points.</summary>
    public static void Road(int points, float start, float end, float width, Material asphalt)
    {
        var centre = new Vector3[points];
        for (var i = 0; i < centre.Length; i++)
        {
            // Spaces the points evenly with both ends included: 5 points from 0 to 100 land at 0,
            // 25, 50, 75 and 100. There must be at least 2 points, as the divisor is one less than
            // their number.
            centre[i] = new Vector3(0f, 0f, start + (end - start) * i / (centre.Length - 1));
        }

        Solid("Road", MeshBuilder.RoadStrip(centre, width, 4), asphalt, Vector3.Zero);
    }

    public static void LaneDashes(Mesh dash, Material paint, float start, float end, float step)
    {
        // The end is exclusive: from 0 to 10 in steps of 4, dashes stand at 0, 4 and 8. The step
        // must be above zero or z would never reach the end.
        for (var z = start; z < end; z += step)
        {
            // Lifted 0.01 above the road's centre line at y = 0, so that paint and asphalt don't
            // share a plane and flicker.
            Solid("Lane dash", dash, paint, new Vector3(0f, 0.01f, z));
        }
    }

    /// <summary>Kerb blocks on both edges every 4 m, alternating between the two paints.</summary>
    public static void Kerbs(Mesh block, Material kerb, Material paint, float start, float end, float x, float y)
    {
        for (var z = start; z < end; z += 4f)
        {
            // The block's number along the road picks the paint: offsets 0 and 8 give numbers 0
            // and 2 and take kerb, offset 4 gives 1 and takes paint. Both edges use the same
            // result, so facing blocks match.
            var m = ((int)((z - start) / 4f) & 1) == 0 ? kerb : paint;
            Solid("Kerb", block, m, new Vector3(-x, y, z));
            Solid("Kerb", block, m, new Vector3(x, y, z));
        }
    }

    public static void CarBody(Transform car, CarBodyShape shape, Material paint, Material glass, float shadowStrength)
    {
        var body = new GameObject("Body");
        body.transform.SetParent(car, false);
        body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CarBody(shape);
        var renderer = body.AddComponent<MeshRenderer>();
        // The order counts: paint fills the first material slot and glass the second.
        renderer.sharedMaterials = new Material?[] { paint, glass };
        renderer.castBlobShadow = true;
        renderer.blobShadowStrength = shadowStrength;
    }

    /// <summary>Two tail lights at the back and two head lights at the front.</summary>
    public static void CarLamps(Transform car, CarBodyShape shape, Material tail, Material head)
    {
        var lamp = MeshBuilder.Box(new Vector3(0.42f, 0.12f, 0.06f));
        // 72% of the way up the body, measured from its underside: a clearance of 0.2 and a height
        // of 1 give 0.92.
        var lampY = shape.groundClearance + shape.bodyHeight * 0.72f;
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            // The car faces +z, so the tail is at minus half the length. For a length of 4 the
            // tail lamps centre on z = -1.99 and the head lamps on 1.84.
            Part(car, "Tail light", lamp, tail, new Vector3(x, lampY, -shape.length * 0.5f + 0.01f));
            Part(car, "Head light", lamp, head, new Vector3(x * 0.95f, lampY - 0.1f, shape.length * 0.5f - 0.16f));
        }
    }

    /// <summary>A wheel under the car: tyre and rim, the cylinders turned onto the axle.</summary>
    public static Transform Wheel(Transform car, Mesh tyreMesh, Material tyre, Mesh rimMesh, Material rim)
    {
        var wheel = new GameObject("Wheel");
        wheel.transform.SetParent(car, false);
        // The quarter turn about z lays the cylinders' y axis along x, the axle. It is put on the
        // tyre and rim, not on the wheel, because TestCarDriver overwrites the wheel's own local
        // rotation to make it roll.
        var turned = Quaternion.Euler(0f, 0f, 90f);
        Part(wheel.transform, "Tyre", tyreMesh, tyre, Vector3.Zero).transform.localRotation = turned;
        Part(wheel.transform, "Rim", rimMesh, rim, Vector3.Zero).transform.localRotation = turned;
        return wheel.transform;
    }

    public static ParticleSystem Emitter(Transform car, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car, false);
        go.transform.localPosition = localPosition;

        // Out of the back of the car, a little upwards.
        go.transform.localRotation = Quaternion.Euler(-10f, 180f, 0f);
        return go.AddComponent<ParticleSystem>();
    }

    public static GameObject MainCamera(float fieldOfView)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.farClipPlane = 600f;
        camera.clearFlags = CameraClearFlags.Skybox;
        cameraObject.AddComponent<CameraBrain>();
        return cameraObject;
    }

    public static VirtualCamera FollowRig(Transform car, Vector3 followOffset, Vector3 trackedObjectOffset, Vector3 positionDamping, float rotationDamping, float fieldOfView)
    {
        var rig = new GameObject("Follow rig").AddComponent<VirtualCamera>();
        rig.follow = car;
        rig.lookAt = car;
        rig.followOffset = followOffset;
        rig.trackedObjectOffset = trackedObjectOffset;
        rig.positionDamping = positionDamping;
        rig.rotationDamping = rotationDamping;
        rig.fieldOfView = fieldOfView;
        return rig;
    }

    /// <summary>
    /// Colour and alignment are left at OverlayText's defaults, white and centred on the anchor.
    /// </summary>
    public static OverlayText Text(string name, string text, Vector2 anchor, float size)
    {
        var line = new GameObject(name).AddComponent<OverlayText>();
        line.text = text;
        line.anchor = anchor;
        line.size = size;
        return line;
    }

    public static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = Solid(name, mesh, material, Vector3.Zero);
        // Passing false makes the part take on the parent's frame instead of keeping its world
        // pose. The local position is set afterwards, so it counts from the parent.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
