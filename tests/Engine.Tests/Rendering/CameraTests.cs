/*
 * Checks how a camera maps between world and screen, what its matrices yield, how its pixel area
 * follows the target, and which camera counts as the main one. Cameras come from `MakeCamera`,
 * inherited from `RenderingTest`. The tests share a few conventions: screen y grows downwards from
 * the top left, a screen point's z is its depth ahead of the camera, and clip depth runs from -1
 * to 1.
 */
namespace SmashHeat.Engine.Tests.Rendering;

public sealed class CameraTests : RenderingTest
{
    /// <summary>
    /// Rows give position, Euler angles, field of view, orthographic or not, and viewport. The
    /// third has a viewport away from the origin, which reveals a missing offset; the last looks
    /// straight down, where forward is parallel to the world's up axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, Rect> Poses => new()
    {
        { new Vector3(0f, 0f, -10f), Vector3.Zero, 60f, false, new Rect(0f, 0f, 1f, 1f) },
        { new Vector3(3f, 5f, -8f), new Vector3(25f, -30f, 5f), 45f, false, new Rect(0f, 0f, 1f, 1f) },
        { new Vector3(-4f, 2f, 12f), new Vector3(-10f, 160f, 0f), 90f, false, new Rect(0.25f, 0.1f, 0.5f, 0.6f) },
        { new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f), 60f, true, new Rect(0f, 0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_round_trip_through_rays_and_back(Vector3 position, Vector3 euler, float fov, bool orthographic, Rect rect)
    {
        var camera = MakeCamera(position, Quaternion.Euler(euler));
        camera.fieldOfView = fov;
        camera.orthographic = orthographic;
        camera.orthographicSize = 6f;
        camera.rect = rect;
        var t = camera.transform;

        // Points in the camera's own space, with positive z so that they lie ahead of it.
        foreach (var local in new[] { new Vector3(0f, 0f, 5f), new Vector3(1.5f, -0.7f, 12f), new Vector3(-2f, 1f, 4f) })
        {
            var world = t.position + Vector3.Transform(local, t.rotation);
            var screen = camera.WorldToScreenPoint(world);

            // Depth is measured along the view axis, not along the ray: for (1.5, -0.7, 12) it is
            // 12, though the point is about 12.11 away.
            Assert.Equal(local.Z, screen.Z, 3);
            AssertNear(world, camera.ScreenToWorldPoint(screen));
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Projects the point onto the ray. If the ray passed beside the point, the nearest
            // spot on it would differ from `world` and the last check would fail.
            var along = Vector3.Dot(world - ray.origin, ray.direction);
            Assert.True(along > 0f, "the point lies ahead on the ray");
            AssertNear(world, ray.GetPoint(along));
        }
    }

    [Fact]
    public void A_camera_behind_looking_forward_sees_plus_x_on_the_right_and_plus_y_on_top()
    {
        // Fixes the size so that the centre is known: half of 540 × 960 is (270, 480).
        Screen.SetSize(540, 960);
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var right = camera.WorldToScreenPoint(Vector3.UnitX);
        var up = camera.WorldToScreenPoint(Vector3.UnitY);

        AssertNear(new Vector3(270f, 480f, 10f), centre);
        Assert.True(right.X > centre.X, "+x is on the right of the screen");
        Assert.True(up.Y < centre.Y, "+y is up; screen y grows downwards from the top left");
        AssertNear(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(270f, 480f)).direction);
    }

    [Fact]
    public void Matrices_are_the_OpenGL_ones_with_the_world_mirrored_in_z()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 0f));
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 200f;
        var view = camera.worldToCameraMatrix;
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product.
        var clip = view * camera.projectionMatrix;
        var t = camera.transform;

        var ahead = Vector3.Transform(t.position + t.forward * 10f, view);
        // The view space looks along -z, so a point 10 ahead lands at -10.
        Assert.Equal(-10f, ahead.Z, 3);
        Assert.True(view.GetDeterminant() < 0f, "the left-handed world is mirrored, which flips the winding on screen");

        // Takes a point the given distance ahead through view and projection, then divides by w;
        // before that division the depth is not yet in the -1 to 1 range.
        float NdcDepth(float distance)
        {
            var p = Vector4.Transform(new Vector4(t.position + t.forward * distance, 1f), clip);
            return p.Z / p.W;
        }

        Assert.Equal(-1f, NdcDepth(0.5f), 3);
        Assert.Equal(1f, NdcDepth(200f), 3);
    }

    [Fact]
    public void Pixel_rect_and_aspect_follow_the_target()
    {
        Screen.SetSize(540, 960);
        var onScreen = MakeCamera(Vector3.Zero, Quaternion.Identity);
        onScreen.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var offScreen = MakeCamera(Vector3.Zero, Quaternion.Identity, "Mirror");
        offScreen.targetTexture = new RenderTexture(320, 160);

        // Half of 540 wide and half of 960 high, starting at x 270.
        Assert.Equal(new Rect(270f, 0f, 270f, 480f), onScreen.pixelRect);
        Assert.Equal(270f / 480f, onScreen.aspect, 4);
        // 320 / 160. The camera draws to a texture, so the window's size has no part in it.
        Assert.Equal(2f, offScreen.aspect, 4);
        // A value set by hand replaces the one from the target until `ResetAspect` is called.
        offScreen.aspect = 1.5f;
        Assert.Equal(1.5f, offScreen.aspect);
        offScreen.ResetAspect();
        Assert.Equal(2f, offScreen.aspect, 4);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_drawing_to_the_window()
    {
        var mirror = MakeCamera(Vector3.Zero, Quaternion.Identity, "Mirror");
        mirror.targetTexture = new RenderTexture(64, 64);
        // The mirror is the first camera made, yet it does not qualify because it draws to a
        // texture.
        Assert.Null(Camera.main);

        var plain = MakeCamera(Vector3.Zero, Quaternion.Identity, "Plain");
        Assert.Same(plain, Camera.main);

        var tagged = MakeCamera(Vector3.Zero, Quaternion.Identity, "Tagged");
        tagged.gameObject.tag = Camera.MainCameraTag;
        // The tag outranks the order of creation: this camera was made after `plain`.
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        // The mirror and `plain`; the disabled camera is not counted.
        Assert.Equal(2, Camera.allCamerasCount);
    }

    [Fact]
    public void Render_texture_needs_a_positive_size()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
        var texture = new RenderTexture(8, 4);
        texture.Release();
        Assert.True(texture.releasePending);
    }
}
