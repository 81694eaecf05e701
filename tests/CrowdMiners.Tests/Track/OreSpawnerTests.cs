/*
 * Tests how the spawner lays a field of ore in two halves, one on each side of x = 0, with rows
 * running along z from a spawn point. Scene wires a spawner with known templates, pitch and row
 * range; each test then calls SpawnField or RebuildOre and reads SpawnedField. Halves are told
 * apart by the sign of x and designs by the first letter of the block's name, so the spawn points
 * and template names must keep to that scheme.
 */
using CodeBase.Resources;
using CrowdMiners.Tests.Finish;

namespace CrowdMiners.Tests.Track;

public class OreSpawnerTests : GameTest
{
    private static readonly Vector3 LeftStart = new(-1f, 0.5f, 10f);
    private static readonly Vector3 RightStart = new(1f, 0.5f, 10f);

    private OreSpawner _spawner = null!;
    private Transform _left = null!, _right = null!, _holder = null!;
    private Ore[] _templates = null!;

    /// <summary>
    /// Given no designs it uses one template per ore type, named S, M and H. The templates are
    /// built before the scene loads, because the spawner takes them as prefabs.
    /// </summary>
    private void Scene(Vector2 rows, int partWidth, float pitch = 1.5f, params (OreType type, string name)[] designs)
    {
        if (designs.Length == 0) designs = new[] { (OreType.Simple, "S"), (OreType.Medium, "M"), (OreType.Heavy, "H") };
        _templates = designs.Select(d => OreTests.BlockTemplate(d.type, 3f, 2, d.name, dust: false)).ToArray();
        Runtime.LoadScene(_ =>
        {
            TrolleyRig.Build();
            _left = TrolleyRig.Point("Left", LeftStart);
            _right = TrolleyRig.Point("Right", RightStart);
            _holder = new GameObject("Ore").transform;
            _spawner = new GameObject("Ore platform").AddComponent<OreSpawner>();
            EditorValues.Set(_spawner, "_leftSpawnPoint", _left);
            EditorValues.Set(_spawner, "_rightSpawnPoint", _right);
            EditorValues.Set(_spawner, "_spawnedOreHolder", _holder);
            EditorValues.Set(_spawner, "_orePrefabs", _templates);
            EditorValues.Set(_spawner, "_orePrefabWidth", pitch);
            EditorValues.Set(_spawner, "_fieldRandomLength", rows);
            EditorValues.Set(_spawner, "_partWidth", partWidth);
        });
    }

    /// <summary>
    /// Only the first letter is read, so a suffix added to a copy's name does no harm, but each
    /// design needs its own initial.
    /// </summary>
    private static string Design(Ore ore) => ore.name.Substring(0, 1);

    private IEnumerable<Ore> Half(bool left) => _spawner.SpawnedField.Where(o => (o.transform.position.X < 0) == left);

    [Theory]
    [InlineData(3f, 3f, 2, 3)]
    [InlineData(2.9f, 2.9f, 2, 2)]
    [InlineData(1f, 1f, 3, 1)]
    [InlineData(0f, 0f, 3, 1)]
    public void EachHalfIsRowsOfPartWidthBlocksRunningAlongZFromItsSpawnPoint(float low, float high, int width, int expectedRows)
    {
        Scene(new Vector2(low, high), width);
        _spawner.SpawnField();

        Assert.Equal(2 * expectedRows * width, _spawner.SpawnedField.Count);
        foreach (bool left in new[] { true, false })
        {
            var half = Half(left).ToList();
            Assert.Equal(expectedRows * width, half.Count);
            // Rounding keeps float noise from splitting one row into several groups.
            var rowsZ = half.GroupBy(o => MathF.Round(o.transform.position.Z, 3)).OrderBy(g => g.Key).ToList();
            // With a pitch of 1.5, three rows stand at z 10, 11.5 and 13.
            Assert.Equal(Enumerable.Range(0, expectedRows).Select(i => 10f + 1.5f * i), rowsZ.Select(g => g.Key));
            Assert.All(rowsZ, g => Assert.Equal(width, g.Count()));
            // The block nearest the middle sits at the spawn point's own x, so a wider half grows
            // outwards and never crosses x = 0.
            Assert.Equal(left ? LeftStart.X : RightStart.X, half.Min(o => MathF.Abs(o.transform.position.X)) * (left ? -1 : 1), 3);
        }
        Assert.All(_spawner.SpawnedField, o => Assert.Same(_holder, o.transform.parent));
        // The points must end where they began, or the next field would start from a shifted
        // place.
        Assert.Equal(LeftStart, _left.position);
        Assert.Equal(RightStart, _right.position);
    }

    [Fact]
    public void APartWidthOfZeroLaysNothingAndPutsThePointsBack()
    {
        Scene(new Vector2(3, 3), 0);
        _spawner.SpawnField();
        Assert.Empty(_spawner.SpawnedField);
        Assert.Equal(0, _holder.childCount);
        Assert.Equal(LeftStart, _left.position);
        Assert.Equal(RightStart, _right.position);
    }

    [Fact]
    public void TheRowCountThenTheLeftThenTheRightDesignAreDrawn()
    {
        Scene(new Vector2(1, 6), 2);
        for (int seed = 1; seed <= 6; seed++)
        {
            Random.InitState(seed);
            // The float overload is cut down by the cast, so 5.9 gives 5 rows; the int overload
            // below excludes its upper bound and gives 0 to 2.
            int rows = (int)Random.Range(1f, 6f);
            string left = _templates[Random.Range(0, 3)].name;
            string right = _templates[Random.Range(0, 3)].name;

            // The previous seed's field is removed before reseeding, so SpawnField begins on the
            // first draw of the sequence.
            _spawner.DestroyField();
            Random.InitState(seed);
            _spawner.SpawnField();
            Assert.Equal(2 * 2 * Math.Max(1, rows), _spawner.SpawnedField.Count);
            Assert.All(Half(true), o => Assert.Equal(left, Design(o)));
            Assert.All(Half(false), o => Assert.Equal(right, Design(o)));
        }
    }

    [Fact]
    public void RebuildOreReplacesTheFieldAtOnceFromTheStoredHalvesWithTheFirstTemplateOfEachType()
    {
        // X is a second Heavy template placed after H, so a lookup that took the last match would
        // be caught.
        Scene(new Vector2(2, 2), 2, 1.5f, (OreType.Simple, "S"), (OreType.Heavy, "H"), (OreType.Heavy, "X"), (OreType.Medium, "M"));
        _spawner.SpawnField();
        // A separate list keeps hold of the old blocks once the rebuild has changed the field.
        var old = _spawner.SpawnedField.ToList();
        _spawner.SetHalves(OreType.Heavy, 3, OreType.Medium, 1);

        _spawner.RebuildOre();

        // No frame is stepped after the rebuild, so the old blocks must be destroyed immediately
        // and not at the end of the frame.
        Assert.All(old, o => Assert.True(o == null));
        // Stored halves give the row counts: 3 rows x 2 blocks on the left, 1 x 2 on the right, 8
        // in the holder.
        Assert.Equal(6, Half(true).Count());
        Assert.All(Half(true), o => Assert.Equal("H", Design(o)));
        Assert.Equal(2, Half(false).Count());
        Assert.All(Half(false), o => Assert.Equal("M", Design(o)));
        Assert.Equal(8, _holder.childCount);
        Assert.Equal(LeftStart, _left.position);
        Assert.Equal(RightStart, _right.position);
    }

    [Fact]
    public void AHalfWithoutATemplateOfItsTypeDrawsOne()
    {
        Scene(new Vector2(1, 1), 1, 1.5f, (OreType.Simple, "S"));
        // No Heavy template exists, so the left half falls back to a random draw, which can only
        // give S here.
        _spawner.SetHalves(OreType.Heavy, 1, OreType.Simple, 1);
        _spawner.RebuildOre();
        Assert.Null(_spawner.GetNeededOre(OreType.Heavy));
        Assert.Equal(new[] { "S", "S" }, _spawner.SpawnedField.Select(Design));
        // With no templates at all the fallback draw has nothing to index, and the exception
        // reaches the caller.
        EditorValues.Set(_spawner, "_orePrefabs", Array.Empty<Ore>());
        Assert.Throws<IndexOutOfRangeException>(() => _spawner.SpawnField());
    }
}
