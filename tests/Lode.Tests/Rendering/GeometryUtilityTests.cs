using System.Numerics;
using Xunit;

namespace Lode.Tests.Rendering;

public class GeometryUtilityTests
{
    // Portrait 540x960 with a vertical field of 60 degrees: at 10 m ahead the view reaches
    // 5.77 m up and down but only 3.25 m to each side.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]     // behind
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]   // before the near plane
    [InlineData(0f, 0f, 150f, 1f, false)]     // past the far plane
    [InlineData(3f, 0f, 10f, 0.2f, true)]
    [InlineData(4f, 0f, 10f, 0.2f, false)]    // right of the view, where it would still be inside vertically
    [InlineData(-4f, 0f, 10f, 0.2f, false)]
    [InlineData(4f, 0f, 10f, 2f, true)]       // straddles the right edge
    [InlineData(0f, 5f, 10f, 0.2f, true)]
    [InlineData(0f, 6.5f, 10f, 0.2f, false)]  // above
    [InlineData(0f, -6.5f, 10f, 0.2f, false)]
    [InlineData(0f, 0f, -0.5f, 2f, true)]     // around the eye, reaching past the near plane
    public void BoxesAgainstTheViewOfACameraLookingAlongZ(float x, float y, float z, float size, bool inside)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Camera cam = null!;
        rt.LoadScene(_ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.fieldOfView = 60f;
            cam.nearClipPlane = 0.3f;
            cam.farClipPlane = 100f;
        });

        var planes = new Plane[GeometryUtility.FrustumPlaneCount];
        GeometryUtility.CalculateFrustumPlanes(cam, planes);

        Assert.Equal(inside, GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    [Fact]
    public void PlanesFollowTheCamerasPlaceAndTurn()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Camera cam = null!;
        rt.LoadScene(_ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(5f, 2f, -3f);
            cam.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        });
        var t = cam.transform;
        var planes = new Plane[GeometryUtility.FrustumPlaneCount];
        GeometryUtility.CalculateFrustumPlanes(cam, planes);
        var small = new Vector3(0.2f);

        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(t.position + t.forward * 10f, small)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(t.position - t.forward * 10f, small)));
        // Where an unturned camera at the same place would look.
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(t.position + Vector3.UnitZ * 10f, small)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(t.position + t.forward * 10f + t.right * 4f, small)));
    }

    [Fact]
    public void TooFewPlaneSlotsAreRefused()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Camera cam = null!;
        rt.LoadScene(_ => cam = new GameObject("cam").AddComponent<Camera>());

        var e = Assert.Throws<System.ArgumentException>(() => GeometryUtility.CalculateFrustumPlanes(cam, new Plane[4]));
        Assert.Contains("6 planes, got 4", e.Message);
    }
}
