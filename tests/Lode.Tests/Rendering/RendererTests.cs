/*
 * Covers what renderers and cameras derive from their scene objects: material instances, world
 * bounds, the choice of main camera and the projection to the screen. Each test that needs scene
 * objects creates them in a LoadScene callback, keeps references in locals and asserts once
 * loading is done. Bounds are compared through AssertClose, since rotation and scaling leave
 * rounding errors, while materials and cameras are compared by identity.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Lode.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void MaterialIsAnOwnCopyMadeOnFirstUse()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var shared = new Material(Color.red) { name = "Ore" };
        MeshRenderer a = null!, b = null!;
        rt.LoadScene(_ =>
        {
            a = new GameObject("a").AddComponent<MeshRenderer>();
            b = new GameObject("b").AddComponent<MeshRenderer>();
            a.sharedMaterial = shared;
            b.sharedMaterial = shared;
        });

        // The first read of material makes the copy and puts it in the renderer's slot, so
        // sharedMaterial returns the copy from then on. The other renderer still holds the shared
        // one, whose colour stays red.
        var own = a.material;
        own.color = Color.blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal("Ore (Instance)", own.name);
    }

    [Theory]
    [InlineData(typeof(MeshRenderer))]
    [InlineData(typeof(SkinnedMeshRenderer))]
    public void CopiesCarryMeshAndMaterialAndMakeTheirOwnInstance(Type rendererType)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var shared = new Material(Color.green);
        Renderer original = null!;
        rt.LoadScene(_ =>
        {
            // The component type is only known at run time, so it is added and fetched by Type;
            // the two kinds take their mesh through different properties.
            original = (Renderer)new GameObject("slab").AddComponent(rendererType);
            if (original is MeshRenderer m) m.mesh = Mesh.Cube;
            else ((SkinnedMeshRenderer)original).sharedMesh = Mesh.Cube;
            original.sharedMaterial = shared;
        });
        // Gives the original its own instance before cloning, so the test covers copying a
        // renderer that has already left the shared material.
        var originalOwn = original.material;

        var copy = (Renderer)Object.Instantiate(original.gameObject).GetComponent(rendererType)!;

        Assert.Same(Mesh.Cube, copy.drawnMesh);
        // The clone starts out pointing at the original's instance. Only reading its material
        // splits it off, so this line must come before the next one, and the original must keep
        // its instance afterwards.
        Assert.Same(originalOwn, copy.sharedMaterial);
        Assert.NotSame(originalOwn, copy.material);
        Assert.Same(originalOwn, original.material);
    }

    /// <summary>
    /// The expected sizes are those of the axis-aligned box around the turned cube. A quarter turn
    /// about y swaps x and z, so (2, 1, 4) becomes (4, 1, 2). At 45 degrees the unit square's
    /// diagonal, √2, becomes the width and depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // position, euler angles, scale -> world centre, world size (unit cube)
        { new Vector3(1, 2, 3), Vector3.Zero, Vector3.One, new Vector3(1, 2, 3), Vector3.One },
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(2, 1, 4), Vector3.Zero, new Vector3(4, 1, 2) },
        { new Vector3(0, 0, 10), new Vector3(0, 45, 0), new Vector3(1, 1, 1), new Vector3(0, 0, 10), new Vector3(MathF.Sqrt(2), 1, MathF.Sqrt(2)) },
        { Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1, 3, 1), Vector3.Zero, new Vector3(1, 1, 3) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldBoundsFollowRotationScaleAndPosition(Vector3 position, Vector3 euler, Vector3 scale, Vector3 center, Vector3 size)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        MeshRenderer r = null!;
        rt.LoadScene(_ =>
        {
            r = new GameObject("box").AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            r.transform.position = position;
            r.transform.eulerAngles = euler;
            r.transform.localScale = scale;
        });
        AssertClose(center, r.bounds.center);
        AssertClose(size, r.bounds.size);
    }

    [Fact]
    public void WorldBoundsIncludeTheParentsPlacement()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        MeshRenderer r = null!;
        rt.LoadScene(_ =>
        {
            var parent = new GameObject("p");
            parent.transform.position = new Vector3(5, 0, 0);
            parent.transform.localScale = new Vector3(2, 2, 2);
            r = new GameObject("c").AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere;
            // Passing false keeps the local values instead of the world placement, so the child
            // takes on the parent's scale of 2.
            r.transform.SetParent(parent.transform, false);
            r.transform.localPosition = new Vector3(0, 1, 0);
        });
        // The local offset (0, 1, 0) is doubled and then moved by (5, 0, 0), giving (5, 2, 0). The
        // sphere's diameter of 1 doubles to 2.
        AssertClose(new Vector3(5, 2, 0), r.bounds.center);
        AssertClose(new Vector3(2, 2, 2), r.bounds.size);
    }

    [Fact]
    public void BoundsEncapsulateAndContain()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        // The unit box spans -0.5 to 0.5 on each axis. The point moves only max x, to 2; the
        // second box reaches from -2.5 to -1.5 in y and moves only min y.
        b.Encapsulate(new Vector3(2, 0, 0));
        b.Encapsulate(new Bounds(new Vector3(0, -2, 0), new Vector3(1, 1, 1)));
        AssertClose(new Vector3(-0.5f, -2.5f, -0.5f), b.min);
        AssertClose(new Vector3(2, 0.5f, 0.5f), b.max);
        // A point exactly on the max faces counts as inside.
        Assert.True(b.Contains(new Vector3(2, 0.5f, 0)));
        Assert.False(b.Contains(new Vector3(2.01f, 0, 0)));
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledTaggedOrMarkedCamera()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Camera plain = null!, tagged = null!, marked = null!;
        rt.LoadScene(_ =>
        {
            plain = new GameObject("plain").AddComponent<Camera>();
            tagged = new GameObject("tagged") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            marked = new GameObject("marked").AddComponent<Camera>();
            marked.isMainCamera = true;
        });
        // The plain camera was created first but has neither tag nor mark, so it is passed over,
        // and it is not used as a fallback when the others are off. Disabling the component and
        // deactivating its object both rule a camera out, and each later read reflects the current
        // state.
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(marked, Camera.main);
        marked.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        tagged.enabled = true;
        Assert.Same(tagged, Camera.main);
    }

    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(1f, 0f, 1, 0)]    // world +x lands right of centre
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, -1)]   // up lands above centre (screen y grows downwards)
    public void WorldToScreenPutsPlusXOnTheRightAndUpAtTheTop(float x, float y, int sideX, int sideY)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Camera cam = null!;
        rt.LoadScene(_ => cam = new GameObject("cam").AddComponent<Camera>());
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 10));
        // The point's z carries the distance in front of the camera, here 10.
        Assert.Equal(10f, p.Z, 4);
        // Rounding to three decimals first turns float noise around the centre into an exact zero,
        // since Math.Sign would otherwise report a side.
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X - Display.width / 2f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y - Display.height / 2f, 3)));
        // Half the vertical view at distance 10 is 10·tan(30°): a point there sits on the top edge.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30 * Quaternions.Deg2Rad), 10)).Y, 2);
    }

    /// <summary>
    /// Compares by distance, so the tolerance of 1e-4 covers the three axes together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
