/*
 * Tests how obstacles get onto a platform and what they do to a crowd that runs into them. The
 * spawner tests fill the private fields through EditorValues, then reseed the random generator so
 * that the test can replay the draws the spawner made. This makes the order and number of draws
 * part of the tested contract. The collision test uses a full crowd in a running scene instead.
 */
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Platforms;
using CrowdMiners.Tests.Finish;

namespace CrowdMiners.Tests.Track;

public class ObstacleTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the content is registered before each
    /// one.
    /// </summary>
    public ObstacleTests() => GameContent.Register();

    private static Obstacle ObstacleTemplate(string name) => Templates.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<Obstacle>();
        return go;
    }).GetComponent<Obstacle>()!;

    private static ObstaclesKit Kit(params Obstacle[] obstacles)
    {
        var kit = Assets.Create<ObstaclesKit>("Kit");
        // The field is named by a string, so renaming it in the kit breaks this at run time, not
        // at compile time.
        EditorValues.Set(kit, "_obstacles", obstacles);
        return kit;
    }

    private static ObstaclesSpawner Spawner(float chance, Transform[] points, ObstaclesKit? kit = null)
    {
        var spawner = new GameObject("Obstacle platform").AddComponent<ObstaclesSpawner>();
        EditorValues.Set(spawner, "_obstacleSpawnChance", chance);
        EditorValues.Set(spawner, "_obstacleSpawnPoints", points);
        EditorValues.Set(spawner, "_obstaclesKit", kit);
        return spawner;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void AChanceOfOneOrMorePassesEveryTest(float chance)
    {
        Runtime.LoadScene(_ => { });
        var spawner = Spawner(chance, Array.Empty<Transform>());
        Assert.All(Enumerable.Range(0, 500), _ => Assert.True(spawner.CheckChance()));
    }

    [Fact]
    public void ADrawEqualToTheChancePassesAndOneJustAboveFails()
    {
        Runtime.LoadScene(_ => { });
        Random.InitState(5);
        float draw = Random.value;
        var spawner = Spawner(draw, Array.Empty<Transform>());
        Random.InitState(5);
        Assert.True(spawner.CheckChance());
        // The next float below the draw, so the same seeded draw now lies just above the chance;
        // together with the equal case this pins the comparison to "draw <= chance".
        EditorValues.Set(spawner, "_obstacleSpawnChance", MathF.BitDecrement(draw));
        Random.InitState(5);
        Assert.False(spawner.CheckChance());
    }

    [Fact]
    public void SpawnObstaclesTestsEachPointInOrderAndPlacesADrawnDesignOnThePassingOnes()
    {
        Runtime.LoadScene(_ => { });
        var designs = new[] { ObstacleTemplate("A"), ObstacleTemplate("B") };
        var points = Enumerable.Range(0, 6).Select(i => TrolleyRig.Point($"P{i}", new Vector3(i, 0, 10))).ToArray();
        var spawner = Spawner(0.5f, points, Kit(designs));

        Random.InitState(9);
        spawner.SpawnObstacles();

        // Replays the spawner's sequence: one chance draw per point, then a design draw only if
        // that point passed. A skipped or extra draw would shift all later results.
        Random.InitState(9);
        int placed = 0;
        foreach (var point in points)
        {
            bool pass = Random.Range(0f, 1f) <= 0.5f;
            var found = point.GetComponentInChildren<Obstacle>();
            if (!pass)
            {
                Assert.True(found == null);
                continue;
            }
            placed++;
            var design = designs[Random.Range(0, designs.Length)];
            Assert.True(found != null, $"nothing at {point.name}");
            Assert.StartsWith(design.name, found!.name);
            Assert.Equal(point.position, found.transform.position);
        }
        // Seed 9 must give both outcomes among the six points, or one branch of the loop would go
        // untested.
        Assert.InRange(placed, 1, 5);
        Assert.Throws<IndexOutOfRangeException>(() => Kit().GetRandomObstacle());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FiveUnitsRunningIntoOneObstacleAllDieAndTheObstacleStays(bool marked)
    {
        CrowdGenerator crowd = null!;
        GameObject block = null!;
        Runtime.LoadScene(_ =>
        {
            crowd = CrowdRig.Build(5);
            block = new GameObject("Block") { layer = Layers.Obstacle };
            block.transform.position = new Vector3(0, 0.5f, 20);
            var box = block.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(3, 1, 1);
            if (marked) block.AddComponent<Obstacle>();
        });
        Runtime.Step(2);
        var units = crowd.Units.ToList();
        Assert.Equal(5, units.Count);
        foreach (var unit in units)
        {
            // The block's centre is at y 0.5, so this puts the unit at (0, 0, 20), inside the
            // trigger. Units go in one at a time, so the later ones die only if the obstacle
            // outlasts the earlier hits.
            unit.transform.position = block.transform.position + new Vector3(0, -0.5f, 0);
            Runtime.Step(2);
        }
        Runtime.StepSeconds(2f);
        // Without the Obstacle component all 5 units live, so the layer and the trigger collider
        // alone do not kill.
        Assert.Equal(marked ? 0 : 5, crowd.UnitsCount);
        Assert.All(units, u => Assert.Equal(marked, !u.gameObject.activeInHierarchy));
        Assert.True(block != null);
        Assert.True(block.GetComponent<BoxCollider>()!.enabled);
    }
}
