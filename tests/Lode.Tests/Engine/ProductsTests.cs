/*
 * Feeds the same inputs to Products and to System.Numerics and compares the results within a small
 * tolerance through the Near overloads. The case tables hold Euler angles, scales and
 * translations, from which Place and Quaternions.Euler build the operands. A product is checked
 * directly and also by its effect on points or vectors, against applying both operands one after
 * the other.
 */
namespace Lode.Tests.EngineRules;

/// <summary>The plain products give System.Numerics' results: same order, same layout, same turn.</summary>
public class ProductsTests
{
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares components, which is stricter than comparing turns: q and -q rotate alike but fail
    /// here, as (0, 0, 0, 1) and (0, 0, 0, -1) lie 2 apart.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
        => Assert.True((expected - actual).Length() < 1e-5f, $"expected {expected}, got {actual}");

    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        // The indices start at zero but the message uses the field names, so expected[0, 2] is
        // reported as M13.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"M{r + 1}{c + 1}: expected {expected}, got {actual}");
    }

    // Scale, rotation, translation: none is symmetric, so a swapped order or a transposed layout shows.
    private static Matrix4x4 Place(Vector3 scale, Vector3 euler, Vector3 at)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(euler)) * Matrix4x4.CreateTranslation(at);

    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> MatrixCases => new()
    {
        // first: scale, euler, translation; second: scale, euler, translation
        { Vector3.One, Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.Zero },
        { Vector3.One, new(0, 90, 0), new(1, 2, 3), Vector3.One, Vector3.Zero, new(-4, 0, 5) },
        { new(2, 1, 0.5f), new(30, -45, 10), new(0.5f, -1, 8), new(1, 3, 1), new(-80, 15, 170), new(10, 0, -2) },
        { new(0.2f, 0.2f, 0.2f), new(0, 0, 90), Vector3.Zero, new(4, 4, 4), new(90, 0, 0), new(0, 7, 0) },
    };

    [Theory, MemberData(nameof(MatrixCases))]
    public void AMatrixProductAndAPointThroughItAreSystemNumerics(Vector3 s1, Vector3 e1, Vector3 t1, Vector3 s2, Vector3 e2, Vector3 t2)
    {
        var a = Place(s1, e1, t1);
        var b = Place(s2, e2, t2);
        var ab = Products.Multiply(in a, in b);
        Near(a * b, ab);
        // The zero point shows the translation alone, and the unit point adds the first row to it.
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-3f, 0.25f, 9f) })
        {
            Near(Vector3.Transform(p, ab), Products.TransformPoint(p, in ab));
            // a first, then b.
            Near(Vector3.Transform(Vector3.Transform(p, a), b), Products.TransformPoint(p, in ab));
        }
    }

    public static TheoryData<Vector3, Vector3> RotationCases => new()
    {
        // two rotations as euler angles
        { Vector3.Zero, Vector3.Zero },
        { new(0, 90, 0), new(90, 0, 0) },
        { new(30, -45, 10), new(-80, 15, 170) },
        { new(0, 0, 90), new(0, 180, 0) },
        { new(359, 1, 0), new(45, 45, 45) },
    };

    [Theory, MemberData(nameof(RotationCases))]
    public void AQuaternionProductAndATurnAreSystemNumerics(Vector3 e1, Vector3 e2)
    {
        var a = Quaternions.Euler(e1);
        var b = Quaternions.Euler(e2);
        // Quaternion products read the other way round from the matrix ones: in a * b it is b that
        // turns the vector first.
        var ab = Products.Multiply(a, b);
        Near(a * b, ab);
        // The three axes pin down the whole rotation; the last vector is not of unit length, so a
        // change of length would show too.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -2f, 1.5f) })
        {
            Near(Vector3.Transform(v, a), Products.Rotate(v, a));
            // b first, then a.
            Near(Vector3.Transform(Vector3.Transform(v, b), a), Products.Rotate(v, ab));
        }
    }
}
