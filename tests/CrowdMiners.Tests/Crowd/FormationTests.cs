/*
 * Checks where a crowd's slots are laid out: a TargetsGenerator is built in a new scene, asked for
 * its rings, and the slots' places are compared with expected ones. Generate does the setup and
 * leaves the slots' parent in _holder, so that field is read only after calling it. Offsets turns
 * world positions into multiples of the spacing, so the checks do not depend on start point or
 * scale.
 */
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

public class FormationTests : GameTest
{
    private Transform _holder = null!;

    /// <summary>
    /// The result is indexed by ring number and the radius is exclusive: 4 gives an array of four,
    /// with null at 0 and rings 1 to 3 after it.
    /// </summary>
    private List<UnitTarget>[] Generate(int radius, Vector3 start, float scale = 0.5f)
    {
        TargetsGenerator? generator = null;
        var template = CrowdRig.SlotTemplate();
        Runtime.LoadScene(_ =>
        {
            var point = new GameObject("start");
            point.transform.position = start;
            _holder = new GameObject("holder").transform;
            generator = new GameObject("generator").AddComponent<TargetsGenerator>();
            EditorValues.Set(generator, "_targetPrefab", template);
            EditorValues.Set(generator, "_startSpawnPoint", point.transform);
            EditorValues.Set(generator, "_targetsHolder", _holder);
            EditorValues.Set(generator, "_unitScale", scale);
            EditorValues.Set(generator, "_circleSpawnRadius", radius);
        });
        // The load callback has run by the time LoadScene returns, so the generator and its fields
        // are set here.
        return generator!.GenerateTargets();
    }

    // Offsets from the start point in units of the spacing: (across x, along z).
    private static (float x, float z)[] Offsets(List<UnitTarget> ring, Vector3 start, float scale)
        => ring.Select(t => ((t.transform.position.X - start.X) / scale, (t.transform.position.Z - start.Z) / scale)).ToArray();

    [Fact]
    public void RadiusFourCreatesTheSlotsInTheirFillingOrder()
    {
        var table = Generate(4, Vector3.Zero);

        Assert.Equal(4, table.Length);
        Assert.Null(table[0]);
        // Exact comparison holds because the start is zero and the spacing, 0.5, is a power of
        // two, so dividing adds no rounding error.
        Assert.Equal(new[] { (0f, 0f) }, Offsets(table[1], Vector3.Zero, 0.5f));
        Assert.Equal(new[] { (1f, 0f), (-1f, 0f), (0.5f, 1f), (-0.5f, 1f), (0.5f, -1f), (-0.5f, -1f) }, Offsets(table[2], Vector3.Zero, 0.5f));
        Assert.Equal(new[]
        {
            (2f, 0f), (-2f, 0f), (1.5f, 1f), (-1.5f, 1f), (0f, 2f), (1f, 2f), (-1f, 2f),
            (1.5f, -1f), (-1.5f, -1f), (0f, -2f), (1f, -2f), (-1f, -2f),
        }, Offsets(table[3], Vector3.Zero, 0.5f));
        // In world units at the default spacing: ring 2 half a unit out, ring 3 starting a whole unit to the right.
        Assert.Equal(new Vector3(0.25f, 0, 0.5f), table[2][2].transform.position);
        Assert.Equal(new Vector3(1f, 0, 0), table[3][0].transform.position);
    }

    /// <summary>
    /// Ring 1 is the lone centre slot, outside the rule of six; ring 4 holds 6 * 3 = 18. Radius 1
    /// gives no rings, so the holder must stay empty.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 1 })]
    [InlineData(3, new[] { 1, 6 })]
    [InlineData(5, new[] { 1, 6, 12, 18 })]
    [InlineData(10, new[] { 1, 6, 12, 18, 24, 30, 36, 42, 48 })]
    public void RingNHoldsSixTimesNMinusOneSlots(int radius, int[] sizes)
    {
        var table = Generate(radius, Vector3.Zero);

        Assert.Equal(sizes, table.Skip(1).Select(r => r.Count));
        Assert.All(Enumerable.Range(1, sizes.Length), n => Assert.All(table[n], t => Assert.Equal(n, t.RingNumber)));
        Assert.Equal(sizes.Sum(), _holder.childCount);
        Assert.All(table.Skip(1).SelectMany(r => r), t => Assert.False(t.IsTrackedTarget));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, -2f)]
    [InlineData(-7.25f, 0f, 40f)]
    public void EveryRingIsSymmetricAboutTheStartPointAndOnItsHexagonalDistance(float x, float y, float z)
    {
        var start = new Vector3(x, y, z);
        const float scale = 0.8f;
        var table = Generate(6, start, scale);

        // Entry 0 is null, hence the start at 1. By the distance rule below, (1.5, 1) is in ring 1
        // + 1 + (1.5 - 0.5) = 3.
        for (int n = 1; n < table.Length; n++)
        {
            var set = Offsets(table[n], start, scale).Select(Round).ToHashSet();
            // The set merges equal places, so matching counts mean no two slots overlap.
            Assert.Equal(table[n].Count, set.Count);
            Assert.All(set, p => Assert.Contains((-p.x, p.z), set));
            Assert.All(set, p => Assert.Contains((p.x, -p.z), set));
            // Ring = 1 + |k| + max(0, |c| - |k|/2) for row k and column offset c.
            Assert.All(set, p => Assert.Equal(n, 1 + MathF.Abs(p.z) + MathF.Max(0, MathF.Abs(p.x) - MathF.Abs(p.z) / 2)));
            Assert.All(table[n], t => Assert.Equal(y, t.transform.position.Y));
            Assert.All(table[n], t => Assert.Same(_holder, t.transform.parent));
        }
    }

    /// <summary>
    /// Snaps x to halves and z to wholes, removing the error left by dividing by 0.8: 1.4999
    /// becomes 3 / 2 = 1.5.
    /// </summary>
    private static (float x, float z) Round((float x, float z) p) => (MathF.Round(p.x * 2) / 2, MathF.Round(p.z));
}
