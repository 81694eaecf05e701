/*
 * Runs miners against ore blocks frame by frame and checks when they hit, what it costs them and
 * how digging ends. A test builds a paused crowd through Rig, which resumes it, places blocks just
 * ahead of a slot with BlockAhead, then steps the runtime. Results are read from the miner's
 * OreGetter health, the block's strength, the animator's triggers and the rig's log, where "start
 * mine" and "stop mine" should pair up. The last test uses the game's own templates in place of
 * the rig's plain miner and block.
 */
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Resources;

namespace CrowdMiners.Tests.Crowd;

public class MiningTests : GameTest
{
    /// <summary>
    /// The step length assumed when allowing for timing error.
    /// </summary>
    private const float Frame = 1f / 60f;

    // The digger holds the slot at (0.5, 0, 0); blocks in front of it span z from `near` to `near + depth`.
    private static readonly Vector3 Digger = new(0.5f, 0, 0);

    /// <summary>
    /// The crowd holds one miner more than StartCrowdSize, hence units - 1. With the default two,
    /// Crowd[1] is the digger at x = 0.5.
    /// </summary>
    private CrowdRig Rig(MinerSetup? unit = null, int units = 2)
    {
        var rig = CrowdRig.Build(Runtime, new RigSetup { StartCrowdSize = units - 1, Unit = unit ?? new MinerSetup() });
        rig.Pause.SetResume();
        return rig;
    }

    /// <summary>
    /// Takes the near face rather than the centre: near 0.35 with depth 0.1 puts the centre at z =
    /// 0.4 and the far face at 0.45.
    /// </summary>
    private static Ore BlockAhead(OreType type, float strength, float near, float depth = 0.1f, float width = 0.3f, float x = 0.5f)
        => CrowdRig.Block(type, strength, new Vector3(x, 0, near + depth / 2), new Vector3(width, 1, depth));

    private int Count(CrowdRig rig, string entry) => rig.Log.Count(e => e == entry);

    [Fact]
    public void HitsFollowTheEditorDelayFirstThenTheDelayOfThePreviousAndOwnOreType()
    {
        var rig = Rig(new MinerSetup { FirstDigDelay = 0.2f, HeavyDelay = 0.7f, SimpleDelay = 0.3f });
        var getter = CrowdRig.GetterOf(rig.Crowd[1]);
        var heavy = BlockAhead(OreType.Heavy, 2f, 0.35f);
        var simple = BlockAhead(OreType.Simple, 3f, 0.5f);
        var marks = new List<(string what, float at)>();
        int health = getter.Health, starts = 0;

        // Two hits fell the heavy block and three the simple one, five in all. The time limit ends
        // the loop if the hits never come.
        while (marks.Count(m => m.what == "hit") < 5 && Time.time < 10f)
        {
            Runtime.Step();
            // Checked before the health, so a start and a hit seen in one frame are listed in that
            // order.
            if (Count(rig, "start mine") > starts) { starts++; marks.Add(("start", Time.time)); }
            if (getter.Health < health) { health = getter.Health; marks.Add(("hit", Time.time)); }
        }
        Runtime.Step(3);

        Assert.Equal(new[] { "start", "hit", "hit", "start", "hit", "hit", "hit" }, marks.Select(m => m.what));
        var gaps = marks.Zip(marks.Skip(1), (a, b) => b.at - a.at).ToArray();
        // The first hit on the simple block still waits the heavy block's 0.7; only the hits after
        // it wait 0.3. gaps[2], from the last heavy hit to the next start, is left out as it is no
        // dig delay.
        Assert.Equal(new[] { 0.2f, 0.7f, 0.7f, 0.3f, 0.3f }, new[] { gaps[0], gaps[1], gaps[3], gaps[4], gaps[5] }, new Near(1.5f * Frame));
        // The variable still holds its reference, so it is the engine's own == that reports the
        // block destroyed; Assert.Null would fail here.
        Assert.True(heavy == null);
        Assert.True(simple == null);
        Assert.Equal(2, Count(rig, "stop mine"));
    }

    [Theory]
    [InlineData(1, new[] { 3 })]
    // Two hits land in the same frame, then one more: the second digger finds the block spent and pays nothing.
    [InlineData(2, new[] { 2, 1 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    public void ABlockOfStrengthThreeFallsAfterThreeHitsOfForceOneWhoeverMakesThem(int diggers, int[] healthSpent)
    {
        var rig = Rig(units: diggers);
        // Spans x from -0.7 to 0.7, so miners at -0.5, 0 and 0.5 all have it ahead.
        var block = BlockAhead(OreType.Simple, 3f, 0.4f, width: 1.4f, x: 0f);

        Runtime.StepSeconds(3f);

        Assert.True(block == null);
        // Each miner starts with 10 health and pays one per hit that counts. Sorting leaves open
        // which digger made the extra hit.
        Assert.Equal(healthSpent, rig.Crowd.Select(u => 10 - CrowdRig.GetterOf(u).Health).OrderByDescending(h => h));
        Assert.Equal(diggers, Count(rig, "start mine"));
        Assert.Equal(diggers, Count(rig, "stop mine"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-1)]
    public void AWornOutMinerDiesInTheFrameOfItsLastHit(int health)
    {
        var rig = Rig(new MinerSetup { Health = health });
        var miner = rig.Crowd[1];
        var getter = CrowdRig.GetterOf(miner);
        BlockAhead(OreType.Simple, 100f, 0.4f);
        // Drops entries from building the crowd, since the whole log is compared below.
        rig.Log.Clear();
        int lastChange = -1, removedAt = -1, seenHealth = health;

        for (int frame = 0; frame < 120 && removedAt < 0; frame++)
        {
            Runtime.Step();
            // A miner with no health left makes no hit, so the frame it starts digging stands in
            // for its last hit. With health 2 the later health changes move the mark on to the
            // second hit.
            if (getter.Health != seenHealth || (rig.Log.Contains("start mine") && lastChange < 0)) { seenHealth = getter.Health; lastChange = frame; }
            if (!rig.Crowd.Contains(miner)) removedAt = frame;
        }

        Assert.Equal(lastChange, removedAt);
        // Health 2 is spent down to 0, while 0 and -1 stay as they were.
        Assert.Equal(Math.Max(0, health), health - getter.Health);
        Runtime.StepSeconds(0.5f);
        // The dig ends before the count drops, and the extra half second shows that neither is
        // reported twice.
        Assert.Equal(new[] { "start mine", "stop mine", "count 1" }, rig.Log);
        Assert.True(CrowdRig.AnimatorOf(miner).IsTriggerPending(UnitAnimationController.DeathTrigger));
        Assert.False(getter.enabled);
    }

    [Fact]
    public void ADiggerKeepsItsBlockWhenAnotherAppearsInFront()
    {
        var rig = Rig();
        var first = BlockAhead(OreType.Simple, 100f, 0.45f);
        Runtime.StepSeconds(0.5f);
        var between = BlockAhead(OreType.Simple, 100f, 0.2f);
        // Read after the nearer block is placed but before any step, so a later drop proves that
        // digging went on past it.
        float strength = first.CurrentStrength;

        Runtime.StepSeconds(1f);

        Assert.True(first.CurrentStrength < strength);
        Assert.Equal(100f, between.CurrentStrength);
        Assert.Equal(new[] { "start mine" }, rig.Log.Where(e => e.EndsWith("mine")));
    }

    [Fact]
    public void NothingAheadAtALookEndsTheDiggingOnce()
    {
        var rig = Rig();
        var miner = rig.Crowd[1];
        var block = BlockAhead(OreType.Simple, 100f, 0.4f);
        Runtime.StepSeconds(0.5f);

        // The block is moved away whole, so the digging ends because nothing is ahead and not
        // because the block fell.
        block.transform.position += new Vector3(0, 0, 5f);
        Runtime.StepSeconds(1f);

        Assert.Equal(new[] { "start mine", "stop mine" }, rig.Log.Where(e => e.EndsWith("mine")));
        Assert.True(CrowdRig.AnimatorOf(miner).IsTriggerPending(UnitAnimationController.StartRunTrigger));
        Assert.False(CrowdRig.AnimatorOf(miner).IsTriggerPending(UnitAnimationController.StartAttackTrigger));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADiggerTakenOutByAnObstacleOrAGateEndsItsDiggingExactlyOnce(bool obstacle)
    {
        var rig = Rig();
        var miner = rig.Crowd[1];
        BlockAhead(OreType.Simple, 100f, 0.4f);
        Runtime.StepSeconds(0.5f);
        Assert.True(CrowdRig.GetterOf(miner).IsMining);

        // The volume is 0.2 wide around the digger, well short of the other miner half a unit
        // away.
        if (obstacle) CrowdRig.Volume(miner.transform.position, new Vector3(0.2f, 1, 0.2f), deadly: true);
        else rig.Generator.DestroyUnit(miner);
        Runtime.StepSeconds(0.5f);

        Assert.Equal(new[] { "start mine", "stop mine" }, rig.Log.Where(e => e.EndsWith("mine")));
        var animator = CrowdRig.AnimatorOf(miner);
        // The plain stop is not raised: the animation shows the death (or nothing), never the run.
        Assert.False(animator.IsTriggerPending(UnitAnimationController.StartRunTrigger));
        Assert.Equal(obstacle, animator.IsTriggerPending(UnitAnimationController.DeathTrigger));
    }

    [Fact]
    public void AnObjectOnTheOreLayerWithoutAnOreBlockIsNotDug()
    {
        var rig = Rig();
        var rock = new GameObject("rock") { layer = Layers.Ore };
        rock.transform.position = new Vector3(0.5f, 0, 0.45f);
        // Fills the same space as BlockAhead with near 0.4, which other tests dig, so distance is
        // not why it is left alone.
        rock.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1, 0.1f);

        Runtime.StepSeconds(1f);

        Assert.DoesNotContain(rig.Log, e => e.EndsWith("mine"));
        Assert.Equal(10, CrowdRig.GetterOf(rig.Crowd[1]).Health);
    }

    [Fact]
    public void TheGamesMinerDigsThroughTheGamesBlockAndItsAnimationFollows()
    {
        CrowdTemplates.Register();
        UnitTemplate.Register();
        OreTemplates.Register();
        var rig = CrowdRig.Build(Runtime, new RigSetup { UnitTemplate = Templates.Get<UnitController>(UnitTemplate.Name) });
        rig.Pause.SetResume();
        var miner = rig.Crowd[0];
        var getter = CrowdRig.GetterOf(miner);
        int health = getter.Health;
        // Standing on the ground like a field block, its near face 0.3 ahead of the miner.
        var block = Object.Instantiate(Templates.Get<Ore>(OreTemplates.BlockName(OreType.Simple)), new Vector3(0, OreTemplates.BlockSize / 2, 0.3f + OreTemplates.BlockSize / 2), Quaternion.Identity);

        Assert.True(Runtime.StepUntil(() => CrowdRig.AnimatorOf(miner).IsInState(MinerPose.Dig), 120));
        Assert.True(Runtime.StepUntil(() => block == null, 600));
        Runtime.StepSeconds(0.5f);

        // One health per point of strength, which holds for a miner of force 1 and a whole
        // strength; 2.5 would take three hits but be cast to 2.
        Assert.Equal(health - (int)OreTemplates.Strength(OreType.Simple), getter.Health);
        Assert.False(getter.IsMining);
        Assert.True(CrowdRig.AnimatorOf(miner).IsInState(MinerPose.Run));
    }

    /// <summary>
    /// Lets Assert.Equal compare the lists of gaps within a tolerance. Events are only seen at the
    /// end of a frame, so a gap can be about a frame off; 1.5 frames, or 0.025 s, covers that.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash, and with a tolerance only a constant
        /// ensures it.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
