/*
 * Checks mesh and texture data: primitive shapes, validation of vertex and index arrays, PNG
 * encoding and decoding, and texture loading from a data folder. The mesh tests and the PNG round
 * trip work in memory without a runtime. The loading test needs a HeadlessRuntime, since its data
 * path is what relative texture paths resolve against. Tests that write files use uniquely named
 * temp paths and remove them in a finally block.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Numerics;
using Xunit;

namespace Lode.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheirSizeAndFaceOutwards(PrimitiveType type, float sx, float sy, float sz)
    {
        var mesh = Mesh.Get(type);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), mesh.bounds.size) < 1e-4f, $"{type} size {mesh.bounds.size}");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        // For the centred solids a triangle's own centroid points outwards. Plane and Quad are
        // flat, so their centroids lie in the surface and say nothing about its facing; they get a
        // fixed direction instead, +y and -z.
        var outward = type switch { PrimitiveType.Plane => (Func<Vector3, Vector3>)(_ => Vector3.UnitY), PrimitiveType.Quad => _ => -Vector3.UnitZ, _ => p => p };
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.vertices[t[i]], b = mesh.vertices[t[i + 1]], c = mesh.vertices[t[i + 2]];
            // The winding order sets the sign of this cross product. The strict comparison with
            // zero below also rejects a triangle without area.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, outward((a + b + c) / 3)) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void VertexDataIsCheckedAndBounded()
    {
        var m = new Mesh("wedge");
        // Two of the arrays are passed as null, yet the mesh must still end up with one normal per
        // vertex.
        m.SetData(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 1) }, null, null, new[] { 0, 1, 2 });
        Assert.Equal(new Vector3(2, 1, 1), m.bounds.size);
        Assert.Equal(3, m.normals.Length);
        // With three vertices the highest valid index is 2, so 3 is refused; two indices are
        // refused because they do not fill a triangle.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndRowOrder()
    {
        var tex = new Texture2D(3, 2);
        // The marked pixels sit in opposite corners with different colours, so flipped rows or
        // mirrored columns would change the comparison.
        tex.SetPixel(0, 0, Color.red);
        tex.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        var back = Texture2D.FromPng(tex.EncodeToPNG());
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(tex.pixels, back.pixels);
    }

    [Fact]
    public void APngThatCannotBeReadIsRefusedNamingTheFile()
    {
        var file = Path.Combine(Path.GetTempPath(), "lode-bad-" + Guid.NewGuid().ToString("N") + ".png");
        var good = new Texture2D(4, 4).EncodeToPNG();
        try
        {
            // Three ways to be unreadable: shorter than the PNG signature, cut off inside the
            // header chunk, and long enough but with another signature.
            foreach (var bytes in new[] { new byte[] { 1, 2, 3 }, good[..20], Encoding.ASCII.GetBytes("GIF89a not a png at all") })
            {
                File.WriteAllBytes(file, bytes);
                var e = Assert.Throws<InvalidDataException>(() => Png.Decode(file));
                Assert.Contains(file, e.Message);
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void TextureLoadsFromTheDataFolderOncePerPath()
    {
        var data = Path.Combine(Path.GetTempPath(), "lode-tex-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "textures"));
        try
        {
            var tex = new Texture2D(2, 2);
            tex.Fill(Color.green);
            File.WriteAllBytes(Path.Combine(data, "textures", "g.png"), tex.EncodeToPNG());
            // Declared inside the try block, so the runtime is disposed before the finally block
            // deletes its data folder.
            using var rt = new HeadlessRuntime(dataPath: data, logToFile: false);
            var loaded = Texture2D.Load("textures/g.png");
            Assert.Equal(Color.green, loaded.GetPixel(1, 1));
            // Assert.Same demands the very same instance, so a second load of a path must not
            // decode a new texture.
            Assert.Same(loaded, Texture2D.Load("textures/g.png"));
            Assert.Throws<FileNotFoundException>(() => Texture2D.Load("textures/missing.png"));
        }
        finally { Directory.Delete(data, true); }
    }
}
