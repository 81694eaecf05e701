/*
 * Builds a small scene around a LevelGenerator, runs GenerateLevel and checks the row of platforms
 * it leaves behind. Scene makes the templates and fills the generator's fields, and it must run
 * before a test touches _generator, _holder or _cursor. The tests then read SpawnedPlatforms for
 * order, spacing, parent and height, generate a second time over the first row, and try an empty
 * content list.
 */
using CodeBase.Levels;
using CodeBase.Platforms;
using CrowdMiners.Tests.Finish;

namespace CrowdMiners.Tests.Levels;

/// <summary>A content platform that records its initialisation.</summary>
public class MarkerPlatform : Platform
{
    [System.NonSerialized] public int initialized;

    /// <summary>
    /// Counts calls instead of setting a flag, so a platform initialised twice shows 2 and fails
    /// the check for exactly 1.
    /// </summary>
    public override void Initialize() => initialized += 1;
}

public class TrackGenerationTests : GameTest
{
    /// <summary>
    /// These three belong to the latest Scene call; a second call within a test replaces them all.
    /// </summary>
    private LevelGenerator _generator = null!;
    private Transform _holder = null!;
    private Transform _cursor = null!;

    private static T PlatformTemplate<T>(string name, Vector3 at) where T : Platform => Templates.Build(() =>
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<T>();
        return go;
    }).GetComponent<T>()!;

    /// <summary>
    /// The default lengths give a step of (10 + 4) / 2 = 7 between platform centres. Without
    /// content the prefab array is empty rather than null.
    /// </summary>
    private void Scene(int levelLength, float platformLength = 10f, float emptyLength = 4f, bool withContent = true, Vector3? templateAt = null)
    {
        var at = templateAt ?? Vector3.Zero;
        var start = PlatformTemplate<StartPlatform>("Start", at);
        var empty = PlatformTemplate<EmptyPlatform>("Empty", at);
        var finish = PlatformTemplate<FinishPlatform>("Finish", at);
        var content = withContent ? new Platform[] { PlatformTemplate<MarkerPlatform>("Content", at) } : Array.Empty<Platform>();
        Runtime.LoadScene(_ =>
        {
            TrolleyRig.Build();
            var root = new GameObject("Level");
            _holder = new GameObject("Platforms").transform;
            _cursor = new GameObject("Cursor").transform;
            // Deliberately away from the origin: a generator that started from the cursor as it
            // stands would put the first platform at Z 50 instead of 0.
            _cursor.position = new Vector3(2, 3, 50);
            _generator = root.AddComponent<LevelGenerator>();
            EditorValues.Set(_generator, "_platformsHolder", _holder);
            EditorValues.Set(_generator, "_platformLength", platformLength);
            EditorValues.Set(_generator, "_emptyPlatformLength", emptyLength);
            EditorValues.Set(_generator, "_platformStartSpawnPoint", _cursor);
            EditorValues.Set(_generator, "_startPlatformPrefab", start);
            EditorValues.Set(_generator, "_emptyPlatformPrefab", empty);
            EditorValues.Set(_generator, "_finishPlatform", finish);
            EditorValues.Set(_generator, "_platformsPrefabs", content);
            EditorValues.Set(_generator, "_levelLength", levelLength);
        });
    }

    /// <summary>
    /// Every type not named here counts as content, which in these scenes means MarkerPlatform.
    /// </summary>
    private static char Kind(Platform p) => p switch
    {
        StartPlatform => 'S',
        EmptyPlatform => 'E',
        FinishPlatform => 'F',
        _ => 'C',
    };

    /// <summary>
    /// The number of content and empty pairs is levelLength / 2 rounded down: 0 and 1 give none, 2
    /// gives one, 4 and 5 give two. The row therefore has 3 + 2 * pairs platforms, so length 5
    /// makes 7. The step is half the sum of both lengths, as in (6 + 2) / 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 4f, "SEF", 7f)]
    [InlineData(1, 10f, 4f, "SEF", 7f)]
    [InlineData(2, 10f, 4f, "SECEF", 7f)]
    [InlineData(5, 10f, 4f, "SECECEF", 7f)]
    [InlineData(4, 6f, 2f, "SECECEF", 4f)]
    public void TheTrackIsStartEmptyPairsFinishOneStepApartFromTheOrigin(int levelLength, float platformLength, float emptyLength, string kinds, float step)
    {
        Scene(levelLength, platformLength, emptyLength);
        _generator.GenerateLevel();

        var row = _generator.SpawnedPlatforms;
        Assert.Equal(kinds, new string(row.Select(Kind).ToArray()));
        Assert.Equal(Enumerable.Range(0, kinds.Length).Select(i => i * step), row.Select(p => p.transform.position.Z), new FloatEq());
        Assert.All(row, p => Assert.Same(_holder, p.transform.parent));
        // Rows without content pass this trivially, because there is no marker to check.
        Assert.All(row.OfType<MarkerPlatform>(), p => Assert.Equal(1, p.initialized));
        // The cursor went back to the origin before the row and ends at the finish.
        Assert.Equal(new Vector3(0, 0, (kinds.Length - 1) * step), _cursor.position);
    }

    [Fact]
    public void APlatformIsPlacedAtXZeroAndKeepsItsTemplateHeight()
    {
        // All three template coordinates differ from zero, so the test shows which survive: X and
        // Z are overwritten, Y stays at -0.5.
        Scene(2, templateAt: new Vector3(3f, -0.5f, 9f));
        _generator.GenerateLevel();
        Assert.All(_generator.SpawnedPlatforms, p =>
        {
            Assert.Equal(0f, p.transform.position.X);
            Assert.Equal(-0.5f, p.transform.position.Y);
        });
        Assert.Equal(new[] { 0f, 7f, 14f, 21f, 28f }, _generator.SpawnedPlatforms.Select(p => p.transform.position.Z));
    }

    [Fact]
    public void RegeneratingDestroysTheFirstRowAtOnceAndLeavesOnlyTheSecond()
    {
        Scene(4);
        _generator.GenerateLevel();
        // Copied to a separate list, so the references to the first row survive even if the
        // generator refills its own list.
        var first = _generator.SpawnedPlatforms.ToList();
        _generator.GenerateLevel();

        // No frame has run: the first row is gone from the scene already.
        Assert.All(first, p => Assert.True(p == null));
        Assert.Equal(7, _generator.SpawnedPlatforms.Count);
        // Counts the holder's children as well as the list: old platforms still attached to the
        // holder would make this 14.
        Assert.Equal(7, _holder.childCount);
        Assert.Equal(_generator.SpawnedPlatforms.Select(p => p.transform), _holder.Children);
        // The first run left the cursor at 6 * 7 = 42, so a second row that carried on from there
        // would not start at 0.
        Assert.Equal(0f, _generator.SpawnedPlatforms[0].transform.position.Z);
    }

    [Fact]
    public void AnEmptyContentListFailsOnceAPairIsNeeded()
    {
        // Length 2 needs one pair, and picking its content from an empty array throws. Length 1
        // needs no pair, so the same empty array is never indexed and start, empty and finish are
        // placed.
        Scene(2, withContent: false);
        Assert.Throws<IndexOutOfRangeException>(() => _generator.GenerateLevel());
        Scene(1, withContent: false);
        _generator.GenerateLevel();
        Assert.Equal(3, _generator.SpawnedPlatforms.Count);
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
