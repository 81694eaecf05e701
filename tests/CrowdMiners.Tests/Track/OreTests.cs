/*
 * Tests an ore block from its first hit to its break, and the part it then sends to the trolley.
 * BlockTemplate builds a block with inactive fragments, and Scene places a copy beside a working
 * trolley and runs one frame. Dig only wears the block down; the break comes on the block's next
 * frame, so tests must step the runtime before they look for the result. Destroyed objects compare
 * equal to null here even while a reference to them is held.
 */
using CodeBase.Resources;
using CrowdMiners.Tests.Finish;

namespace CrowdMiners.Tests.Track;

public class OreTests : GameTest
{
    private TrolleyRig _trolley = null!;

    /// <summary>A block with <paramref name="fragments"/> inactive fragments, edges and dust.</summary>
    public static Ore BlockTemplate(OreType type, float strength, int fragments, string name = "Block", bool dust = true) => Templates.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
        var edges = new GameObject("Edges");
        edges.transform.SetParent(go.transform, false);
        var parts = new List<OrePart>();
        for (int i = 0; i < fragments; i++)
        {
            var f = new GameObject("Fragment" + i);
            f.transform.SetParent(go.transform, false);
            var part = f.AddComponent<OrePart>();
            part.SetOreType(type);
            // Fragments start hidden inside the whole block; the first hit is what shows them.
            f.SetActive(false);
            parts.Add(part);
        }
        var ore = go.AddComponent<Ore>();
        EditorValues.Set(ore, "_oreType", type);
        EditorValues.Set(ore, "_oreStrength", strength);
        EditorValues.Set(ore, "_edges", edges);
        EditorValues.Set(ore, "_oreParts", parts);
        if (dust)
        {
            var d = new GameObject("Dust");
            d.transform.SetParent(go.transform, false);
            // Set off from the block's centre, so a test can tell whether the dust keeps its own
            // world position when it is detached.
            d.transform.localPosition = new Vector3(0, 0, -0.5f);
            EditorValues.Set(ore, "_particleSystem", d.AddComponent<ParticleSystem>());
        }
        return go;
    }).GetComponent<Ore>()!;

    /// <summary>
    /// Returns the block after one frame. A block with zero strength has already broken by then, so
    /// the returned reference compares equal to null.
    /// </summary>
    private Ore Scene(OreType type, float strength, int fragments)
    {
        var template = BlockTemplate(type, strength, fragments);
        Ore ore = null!;
        Runtime.LoadScene(_ =>
        {
            _trolley = TrolleyRig.Build(countPerLanding: 3, timeToPutOre: 0.5f);
            ore = Object.Instantiate(template, new Vector3(1, 0.5f, 12), Quaternion.Identity);
        });
        Runtime.Step();
        _trolley.Manager.EnableTrolley();
        return ore;
    }

    /// <summary>
    /// Hands back the block's own list, which shrinks as fragments are knocked off; copy it to keep
    /// track of the lost ones.
    /// </summary>
    private static List<OrePart> Fragments(Ore ore) => EditorValues.Get<List<OrePart>>(ore, "_oreParts");

    [Theory]
    [InlineData(5f, 10, 1f, new[] { 8, 6, 4, 2, 0 })]
    [InlineData(5f, 10, 0.4f, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(5f, 10, 2.5f, new[] { 5, 0 })]
    [InlineData(2f, 4, 2f, new[] { 0 })]
    [InlineData(3f, 0, 1f, new[] { 0, 0, 0 })]
    [InlineData(4f, 3, 1.5f, new[] { 2, 1, 0 })]
    public void HitsWearTheStrengthAndKnockOffFragmentsUntilTheBlockBreaksAtItsNextFrame(float strength, int fragments, float force, int[] leftAfterEachHit)
    {
        var ore = Scene(OreType.Medium, strength, fragments);
        for (int hit = 0; hit < leftAfterEachHit.Length; hit++)
        {
            // Guards against a block that is spent too early, which the fragment count alone would
            // not show.
            Assert.True(ore.IsAlive, $"spent before hit {hit + 1}");
            ore.Dig(force);
            Assert.Equal(leftAfterEachHit[hit], ore.FragmentsLeft);
        }
        // Spent by the last hit, but not broken during it.
        Assert.False(ore.IsAlive);
        Assert.True(ore != null);
        Runtime.Step();
        Assert.True(ore == null);
    }

    [Fact]
    public void TheFirstHitShowsEveryFragmentBeforeAnyIsKnockedOff()
    {
        var ore = Scene(OreType.Simple, 5f, 10);
        // Copied before the hit, so the two fragments that leave the list can still be checked.
        var all = Fragments(ore).ToList();
        var edges = EditorValues.Get<GameObject>(ore, "_edges");
        var surface = ore.GetComponent<MeshRenderer>()!;
        Assert.All(all, f => Assert.False(f.gameObject.activeSelf));

        ore.Dig(1f);
        Assert.False(surface.enabled);
        Assert.False(edges.activeSelf);
        // The two knocked off were shown too; they go at the end of the frame.
        Assert.All(all, f => Assert.True(f.gameObject.activeSelf));
        Assert.Equal(8, ore.FragmentsLeft);
        Runtime.Step();
        Assert.Equal(2, all.Count(f => f == null));
        // Knocked-off fragments must also leave the list, or destroyed entries would remain in it.
        Assert.All(Fragments(ore), f => Assert.True(f != null && f.gameObject.activeSelf));
    }

    [Fact]
    public void ABrokenBlockLeavesItsDustForTwoSecondsAndSendsOnePartToTheTrolley()
    {
        var ore = Scene(OreType.Heavy, 1f, 4);
        var dust = EditorValues.Get<ParticleSystem>(ore, "_particleSystem");
        var dustAt = dust.transform.position;
        ore.Dig(1f);
        Runtime.Step();

        Assert.True(ore == null);
        Assert.True(dust != null);
        // Detached from the block, since a child would be destroyed along with it.
        Assert.True(dust.transform.parent == null);
        Assert.Equal(dustAt, dust.transform.position);
        Assert.True(dust.isPlaying);
        // The part sent to the trolley has no parent, unlike the fragments, which hang under the
        // block.
        var flying = Object.FindObjectsOfType<OrePart>().Where(p => p.transform.parent == null).ToList();
        Assert.Single(flying);
        Assert.Equal(OreType.Heavy, flying[0].OreType);

        // 1.85 seconds after the break the dust is still there; the 0.2 seconds below carry it
        // past the two-second limit.
        Runtime.StepSeconds(1.85f);
        Assert.True(dust != null);
        // One landed part counts as 3, the countPerLanding given to the trolley.
        Assert.Equal(3, _trolley.Spawner.GetCountOfCollectedOreParts(OreType.Heavy));
        Runtime.StepSeconds(0.2f);
        Assert.True(dust == null);
        Assert.Equal(0, _trolley.Spawner.GetCountOfCollectedOreParts(OreType.Simple) + _trolley.Spawner.GetCountOfCollectedOreParts(OreType.Medium));
    }

    [Fact]
    public void ABlockWithNoStrengthBreaksOnItsFirstFrameUndug()
    {
        var ore = Scene(OreType.Simple, 0f, 2);
        Assert.True(ore == null);
        // Longer than the trolley's 0.5 second timeToPutOre, so the part has had time to land.
        Runtime.StepSeconds(0.9f);
        Assert.Equal(3, _trolley.Spawner.GetCountOfCollectedOreParts(OreType.Simple));
    }

    [Fact]
    public void ABlockBrokenWithoutAPartTemplateForItsTypeIsOneErrorAndStillGoes()
    {
        var template = BlockTemplate(OreType.Heavy, 1f, 0);
        var parts = TrolleyRig.AllParts();
        parts.Remove(OreType.Heavy);
        Ore ore = null!;
        Runtime.LoadScene(_ =>
        {
            TrolleyRig.Build(parts: parts);
            ore = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        });
        // Capture starts after the scene is built, so only errors from the dig onwards count.
        using var log = Log.Capture();
        ore.Dig(1f);
        // Several frames, so a block that failed to go and reported again on each frame would give
        // more than one error.
        Runtime.Step(5);
        Assert.True(ore == null);
        Assert.Single(log.Errors);
    }
}
