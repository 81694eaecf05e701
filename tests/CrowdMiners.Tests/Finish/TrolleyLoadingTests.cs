/*
 * Tests how ore gets onto the trolley and off it again: a broken block sends a part flying, its
 * landing stacks several parts in a grid, and at the finish they are thrown into the chests. Scene
 * builds a TrolleyRig and enables the trolley, after which tests go in through the manager for the
 * whole path or straight to the spawner to skip the flight. Timing is checked against Time.time
 * with a margin of about a frame, because changes only show on frame boundaries.
 */
using CodeBase.Resources;
using CodeBase.Trolley;

namespace CrowdMiners.Tests.Finish;

public class TrolleyLoadingTests : GameTest
{
    private const float Frame = 1f / 60f;
    private TrolleyRig _rig = null!;

    private void Scene(int countPerLanding = 3, float delay = 0.1f, float width = 1f, int fieldLength = 2, int fieldWidth = 2)
    {
        Runtime.LoadScene(_ => _rig = TrolleyRig.Build(countPerLanding, delay, width, fieldLength, fieldWidth, timeToPutOre: 0.5f));
        Runtime.Step();
        // The spawner's object must be off until EnableTrolley is called, so a test that stacks
        // parts has to come through here first.
        Assert.False(_rig.Spawner.gameObject.activeSelf);
        _rig.Manager.EnableTrolley();
        Assert.True(_rig.Spawner.gameObject.activeSelf);
    }

    /// <summary>
    /// Stacked parts sit under the holder, so a part without a parent is one in flight. Landed
    /// parts and the templates must not show up here, which the Single and Empty checks rely on.
    /// </summary>
    private static List<OrePart> Flying() => Object.FindObjectsOfType<OrePart>().Where(p => p.transform.parent == null).ToList();

    [Fact]
    public void OneBrokenBlockSendsOnePartThatLandsAndStacksThreeDelayApart()
    {
        Scene(countPerLanding: 3, delay: 0.1f);
        var from = new Vector3(0, 0.5f, 1f);
        // Taken before the trolley is moved, since the flight must end at this old place.
        var goal = _rig.Spawner.transform.position + new Vector3(0, 0, 0.5f);
        float t0 = Time.time;
        _rig.Manager.PutOreToTrolley(OreType.Medium, from);

        var part = Assert.Single(Flying());
        Assert.Equal(from, part.transform.position);
        Assert.Equal(Quaternion.Identity, part.transform.rotation);
        // The goal was fixed at the call: moving the trolley now does not bend the flight.
        _rig.Spawner.transform.position += new Vector3(3, 0, 0);

        var stackedAt = new List<float>();
        // The three parts are due at 0.5, 0.6 and 0.7 s; the time left after that would expose a
        // fourth.
        while (Time.time - t0 < 1.2f)
        {
            Runtime.Step();
            while (stackedAt.Count < _rig.Spawner.SpawnedOre.Count) stackedAt.Add(Time.time - t0);
            if (Time.time - t0 < 0.45f) Assert.True(part.gameObject.activeInHierarchy);
            // The half-frame window picks out the one frame nearest 0.45 s, shortly before the
            // landing at 0.5 s.
            if (MathF.Abs(Time.time - t0 - 0.45f) < Frame / 2)
                Assert.True(Vector3.Distance(part.transform.position, goal) < 0.1f, $"{part.transform.position} is not near {goal}");
        }

        // Landed: out of play, kept for the next flight.
        Assert.False(part.gameObject.activeInHierarchy);
        Assert.Empty(Flying());
        Assert.Equal(3, stackedAt.Count);
        Assert.InRange(stackedAt[0], 0.5f - Frame / 2, 0.5f + 1.5f * Frame);
        Assert.InRange(stackedAt[1] - stackedAt[0], 0.1f - Frame / 2, 0.1f + 1.5f * Frame);
        Assert.InRange(stackedAt[2] - stackedAt[1], 0.1f - Frame / 2, 0.1f + 1.5f * Frame);
        Assert.Equal(3, _rig.Manager.GetCountOfCollectedOreParts(OreType.Medium));
        Assert.Equal(0, _rig.Manager.GetCountOfCollectedOreParts(OreType.Simple));
        // Read after the move because the start point is a child of the load and went with it.
        // Three parts do not fill a layer of six, so it has not been raised yet.
        var s = _rig.StartPoint.position;
        Assert.Equal(new[] { s, s + new Vector3(0, 0, -1), s + new Vector3(0, 0, -2) }, _rig.Spawner.SpawnedOre.Select(p => p.transform.position));
        Assert.All(_rig.Spawner.SpawnedOre, p =>
        {
            Assert.Equal(OreType.Medium, p.OreType);
            Assert.Same(_rig.Holder, p.transform.parent);
        });

        // The next block of the type sends the same part again, from where that block stood.
        var next = new Vector3(2f, 0.5f, 3f);
        _rig.Manager.PutOreToTrolley(OreType.Medium, next);
        Assert.Same(part, Assert.Single(Flying()));
        Assert.Equal(next, part.transform.position);
        Runtime.StepSeconds(0.3f);
        Assert.NotEqual(next, part.transform.position);
        // With the 0.3 s before, this makes 0.9 s, enough for the landing at 0.5 s and the two
        // later parts at 0.1 s intervals.
        Runtime.StepSeconds(0.6f);
        Assert.False(part.gameObject.activeInHierarchy);
        Assert.Equal(6, _rig.Spawner.SpawnedOre.Count);
        // The flying part only stands for the load; what is stacked are other instances.
        Assert.DoesNotContain(part, _rig.Spawner.SpawnedOre);
    }

    [Fact]
    public void PartsFillRowsAlongMinusZThenXAndALayerFullRaisesTheStartPoint()
    {
        // A field length of 2 gives three cells along z, while a width of 2 gives two along x, so
        // a layer holds six. Thirteen parts fill two layers and put one on the third.
        Scene(countPerLanding: 13, delay: 0f, width: 0.5f, fieldLength: 2, fieldWidth: 2);
        // Read before stacking, because each full layer lifts the start point.
        var s = _rig.StartPoint.position;
        _rig.Spawner.IncreaseQuantity(OreType.Simple, _rig.Parts[OreType.Simple]);
        // Without a delay one part is added per frame, so 14 frames cover the 13 parts with one to
        // spare.
        Runtime.Step(14);

        var cells = new List<Vector3>();
        for (int layer = 0; layer < 3; layer++)
            foreach (var (x, z) in new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2) })
                cells.Add(s + new Vector3(0.5f * x, 0.5f * layer, -0.5f * z));
        Assert.Equal(cells.Take(13), _rig.Spawner.SpawnedOre.Select(p => p.transform.position));
        // Two full layers at a part width of 0.5 raise it by 1.
        Assert.Equal(s + new Vector3(0, 1f, 0), _rig.StartPoint.position);
        Assert.Equal(13, _rig.Manager.GetCountOfCollectedOreParts(OreType.Simple));
    }

    /// <summary>
    /// Both landings run side by side and add one part each per frame, so the types alternate
    /// instead of one landing waiting for the other.
    /// </summary>
    [Fact]
    public void TwoLandingsInOneFrameInterleaveAndEachPartKeepsItsType()
    {
        Scene(countPerLanding: 2, delay: 0f);
        _rig.Spawner.IncreaseQuantity(OreType.Simple, _rig.Parts[OreType.Simple]);
        _rig.Spawner.IncreaseQuantity(OreType.Heavy, _rig.Parts[OreType.Heavy]);
        Runtime.Step(3);
        Assert.Equal(new[] { OreType.Simple, OreType.Heavy, OreType.Simple, OreType.Heavy }, _rig.Spawner.SpawnedOre.Select(p => p.OreType));
        Assert.Equal(2, _rig.Manager.GetCountOfCollectedOreParts(OreType.Heavy));
    }

    [Fact]
    public void TheThrowOutSendsTheNewestFirstIntoTheChestOfItsTypeAndRaisesTheEventASecondAfter()
    {
        Scene(countPerLanding: 1, delay: 0f);
        foreach (var type in new[] { OreType.Medium, OreType.Simple, OreType.Heavy, OreType.Medium })
            _rig.Spawner.IncreaseQuantity(type, _rig.Parts[type]);
        Runtime.Step(2);
        // A copy, so the parts can still be checked whatever the throw does to the spawner's own
        // list.
        var parts = _rig.Spawner.SpawnedOre.ToList();
        var before = parts.Select(p => p.transform.position).ToList();

        float t0 = Time.time;
        _rig.Spawner.ThrowOrePartsToChests();
        // Frame by frame the parts on their way are always the newest ones, one more each frame.
        var movedPerFrame = new List<int>();
        for (int f = 0; f < 5; f++)
        {
            Runtime.Step();
            var moved = Enumerable.Range(0, parts.Count).Where(i => parts[i].transform.position != before[i]).ToList();
            // The list runs from oldest to newest, so the parts that have moved must be its tail:
            // with two moved, indexes 2 and 3.
            Assert.Equal(Enumerable.Range(parts.Count - moved.Count, moved.Count), moved);
            movedPerFrame.Add(moved.Count);
        }
        Assert.Equal(new[] { 2, 3, 4, 4, 4 }, movedPerFrame);

        // Each part reaches its chest a second after its throw, then drops to the ground.
        Runtime.StepSeconds(1.05f - (Time.time - t0));
        Assert.Equal(0, _rig.Thrown.raised);
        // In the order the parts were stacked: Medium goes to silver, Simple to bronze and Heavy
        // to gold.
        var chests = new[] { _rig.Silver, _rig.Bronze, _rig.Gold, _rig.Silver };
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Equal(chests[i].position.X, parts[i].transform.position.X, 3);
            Assert.Equal(chests[i].position.Z, parts[i].transform.position.Z, 3);
            Assert.True(parts[i].transform.position.Y < chests[i].position.Y, "dropping into the chest");
        }

        Runtime.StepUntil(() => _rig.Thrown.raised > 0, 120);
        // The second runs from the last throw, not from the call, and the parts leave over several
        // frames, so the event comes later than 1 s after t0.
        Assert.InRange(_rig.Thrown.lastRaiseTime - t0, 1f + 0.04f, 1f + 6 * Frame);
        Runtime.StepSeconds(0.6f);
        // The list still holds the references; comparing with == is what tells that the objects
        // were destroyed, where a plain reference check would fail.
        Assert.All(parts, p => Assert.True(p == null));
        Assert.Equal(1, _rig.Thrown.raised);
        // The throw empties the trolley but leaves the collected counts as they were.
        Assert.Equal(2, _rig.Manager.GetCountOfCollectedOreParts(OreType.Medium));
        Assert.Equal(1, _rig.Manager.GetCountOfCollectedOreParts(OreType.Simple));
    }

    [Fact]
    public void ThrowingWithNoPartsRaisesTheEventOneSecondLater()
    {
        Scene();
        float t0 = Time.time;
        _rig.Spawner.ThrowOrePartsToChests();
        // Brackets the moment: nothing at 0.98 s, raised by 1.03 s.
        Runtime.StepSeconds(0.98f);
        Assert.Equal(0, _rig.Thrown.raised);
        Runtime.StepSeconds(0.05f);
        Assert.Equal(1, _rig.Thrown.raised);
        Assert.InRange(_rig.Thrown.lastRaiseTime - t0, 1f - Frame / 2, 1f + 1.5f * Frame);
    }

    [Fact]
    public void AMissingOrePartTemplateIsAnErrorAtSceneBuild()
    {
        // Capturing has to begin before the scene is built, as the error is expected during the
        // build.
        using var log = Log.Capture();
        var parts = TrolleyRig.AllParts();
        parts.Remove(OreType.Heavy);
        // Built directly rather than through Scene, because the error must come without a single
        // frame being stepped.
        Runtime.LoadScene(_ => TrolleyRig.Build(parts: parts));
        var error = Assert.Single(log.Errors, e => e.Contains("ore part template"));
        Assert.Contains("Heavy", error);
        Assert.Contains("TrolleyManager", error);
    }
}
