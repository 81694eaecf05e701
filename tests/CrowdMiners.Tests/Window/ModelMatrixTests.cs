/*
 * Checks Convert.ModelToRaylib in two ways for each placement: entry by entry against a matrix
 * product written out in full, and by the place where one transformed point lands. The second
 * check ties the matrix to Convert.ToRaylib, so points and matrices must keep to the same mirrored
 * world.
 */
using System.Numerics;
using Lode.Raylib;
using Xunit;

namespace CrowdMiners.Tests.Window;

/// <summary>Model matrices as the window hands them to raylib, </summary>
public class ModelMatrixTests
{
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "identity", Matrix4x4.Identity },
        { "moved", Matrix4x4.CreateTranslation(3f, -2f, 7f) },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-4f, 1.5f, 9f) },
        { "stretched, turned, moved", Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateRotationY(2.2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f) },
        { "mirrored in x", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(5f, 0f, -1f) },
        { "mirrored in two axes", Matrix4x4.CreateScale(-1f, -2f, 1f) * Matrix4x4.CreateRotationX(-0.9f) },
        { "mirrored in all three", Matrix4x4.CreateScale(-0.5f, -1f, -3f) * Matrix4x4.CreateTranslation(0f, 4f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheHandedMatrixIsTheMirroredProductTransposed(string name, Matrix4x4 model)
    {
        // System.Numerics multiplies row vectors, so the product applies leftmost first and keeps
        // translation in the fourth row; the transpose moves it to the fourth column.
        var expected = Matrix4x4.Transpose(Lode.Raylib.Convert.Mirror * model * Lode.Raylib.Convert.Mirror);
        var got = Lode.Raylib.Convert.ModelToRaylib(model);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Assert.True(MathF.Abs(expected[row, col] - got[row, col]) < 1e-5f, $"{name}: entry ({row},{col}) is {got[row, col]}, not {expected[row, col]}");

        // A point placed by the handed matrix lands where the mirrored world puts it.
        var local = new Vector3(0.3f, -1.2f, 2.5f);
        var world = Lode.Raylib.Convert.ToRaylib(Vector3.Transform(local, model));
        // Vector3.Transform expects the row-vector layout, so the handed matrix is transposed back
        // first. The point goes in already mirrored, which the leading Mirror in the product
        // undoes before the model is applied.
        var drawn = Vector3.Transform(Lode.Raylib.Convert.ToRaylib(local), Matrix4x4.Transpose(got));
        Assert.True(Vector3.Distance(world, drawn) < 1e-4f, $"{name}: the point lands at {drawn}, not {world}");

    }
}
