/*
 * Fixes the conventions for turning Euler angles in degrees into quaternions and back. Angles in
 * the canonical range must come back as the same numbers; others are judged by the rotation they
 * give, since several triples can describe one rotation. Further tests turn the axis vectors to
 * pin down handedness and signs.
 */
namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class EulerTests : CoreTest
{
    /// <summary>
    /// Canonical means x in 0 to 90 or 270 to 360, with y and z in 0 to 360; the 89.9 and 270.1
    /// cases come close to the poles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(330f, 90f, 15f)]
    [InlineData(89.9f, 10f, 20f)]
    [InlineData(270.1f, 123f, 321f)]
    [InlineData(0f, 359.5f, 0f)]
    public void EulerAnglesRoundTripInTheirCanonicalRange(float x, float y, float z)
    {
        var angles = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(x, angles.X, 2);
        Assert.Equal(y, angles.Y, 2);
        Assert.Equal(z, angles.Z, 2);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 10f, 70f)]
    [InlineData(120f, 0f, 0f)]
    [InlineData(-400f, 725f, 1000f)]
    public void AnglesOutsideTheCanonicalRangeGiveTheSameRotation(float x, float y, float z)
    {
        // The numbers may differ here: (120, 0, 0) is the same rotation as (60, 180, 180), and at
        // a pitch of 90 only a combination of y and z is determined.
        var q = Quaternion.Euler(x, y, z);
        var angles = q.eulerAngles;
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(angles)) < 0.01f, $"{angles}");
        Assert.InRange(angles.X, 0f, 360f);
        Assert.True(angles.X <= 90.001f || angles.X >= 269.999f);
    }

    [Fact]
    public void RandomRotationsSurviveTheRoundTrip()
    {
        // A fixed seed makes a failing rotation repeatable.
        Random.InitState(7);
        for (var i = 0; i < 2000; i++)
        {
            var q = Random.rotation;
            var angles = q.eulerAngles;
            Assert.True(Quaternion.Angle(q, Quaternion.Euler(angles)) < 0.01f, $"{q} -> {angles}");
        }
    }

    [Theory]
    [InlineData(0f, -180f, 0f, 0f, 0f, -1f)] // the race heading turns forward into -z
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // pitching down by +x, as the familiar engine
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]  // roll leaves forward alone
    public void EulerRotatesForwardLeftHanded(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.forward, Quaternion.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-5f, $"{forward}");
    }

    [Fact]
    public void RollTurnsUpTowardsLeftAndLookRotationFacesItsTarget()
    {
        var up = Vector3.Transform(Vector3.up, Quaternion.Euler(0f, 0f, 90f));
        Assert.True(Vector3.Distance(Vector3.left, up) < 1e-5f, $"{up}");

        // The target direction has length 5, so this also shows that it need not be normalized.
        var look = Quaternion.LookRotation(new Vector3(0f, 0f, -5f));
        Assert.True(Vector3.Distance(Vector3.back, Vector3.Transform(Vector3.forward, look)) < 1e-5f);
        Assert.True(Quaternion.Angle(look, Quaternion.Euler(0f, 180f, 0f)) < 0.01f);
    }
}
