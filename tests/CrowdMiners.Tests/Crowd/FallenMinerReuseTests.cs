using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Resources;
using CustomTools.Data;

namespace CrowdMiners.Tests.Crowd;

/// <summary>A fallen miner is kept by its crowd and comes back as the next one added, as a new miner would.</summary>
public class FallenMinerReuseTests : GameTest
{
    private CrowdRig _rig = null!;

    private UnitController Template => Templates.Get<UnitController>(UnitTemplate.Name);

    private void Scene()
    {
        CrowdTemplates.Register();
        UnitTemplate.Register();
        OreTemplates.Register();
        // Strong enough for the crest, so the mark has something to show again.
        Preferences.SetFloat(PlayerDataManager.StartUnitsForceKey, 2f);
        _rig = CrowdRig.Build(Runtime, new RigSetup { StartCrowdSize = 1, UnitTemplate = Template });
        _rig.Pause.SetResume();
        Runtime.StepSeconds(0.5f);
    }

    private static Color[] Colours(UnitController u) => u.GetComponentsInChildren<SkinnedMeshRenderer>().Select(r => r.material.color).ToArray();

    /// <summary>Digs a block set just ahead of <paramref name="miner"/> until it has hit it a few times, then falls on an obstacle put on it.</summary>
    private void DigThenFall(UnitController miner)
    {
        var p = miner.transform.position;
        var block = CrowdRig.Block(OreType.Heavy, 100f, p + new Vector3(0f, 0.3f, 0.35f), new Vector3(0.15f, 0.6f, 0.3f));
        var getter = CrowdRig.GetterOf(miner);
        int full = getter.Health;
        Assert.True(Runtime.StepUntil(() => getter.Health <= full - 2, 600), "the miner never dug the block in front of it");
        Assert.True(getter.IsMining);
        CrowdRig.Volume(miner.transform.position, new Vector3(0.1f, 1f, 0.1f), deadly: true);
        Assert.True(Runtime.StepUntil(() => miner.IsDying, 30));
        Runtime.StepSeconds(0.5f);
        Assert.True(CrowdRig.AnimatorOf(miner).IsInState(MinerPose.Death));
        Assert.True(MathF.Abs(miner.transform.Find("Model")!.localRotation.X) > 0.2f, "the fallen miner's body did not tip over");
        Object.Destroy(block.gameObject);
    }

    [Fact]
    public void AFallenMinerComesBackAsTheNextAddedOneWithEverythingANewMinerHas()
    {
        Scene();
        var victim = _rig.Crowd[^1];
        var other = _rig.Crowd[0];
        var newColours = Colours(other);
        DigThenFall(victim);
        Assert.NotEqual(newColours, Colours(victim));
        Assert.True(Runtime.StepUntil(() => !victim.gameObject.activeInHierarchy, 120), "the fallen miner never left play");
        foreach (var v in Object.FindObjectsOfType<BoxCollider>().Where(b => b.isTrigger)) Object.Destroy(v.gameObject);
        Runtime.Step();
        int made = _rig.Generator.UnitsMade;
        int count = _rig.Generator.UnitsCount;

        _rig.Generator.SpawnUnits(1);
        var back = _rig.Crowd[^1];

        Assert.Same(victim, back);
        Assert.Equal(made, _rig.Generator.UnitsMade);
        Assert.Equal(count + 1, _rig.Generator.UnitsCount);
        Assert.Single(_rig.Crowd, u => ReferenceEquals(u, back));
        Runtime.StepSeconds(1f);

        var getter = CrowdRig.GetterOf(back);
        var newGetter = Template.GetComponent<OreGetter>()!;
        Assert.True(back.gameObject.activeInHierarchy);
        Assert.False(back.IsDying);
        Assert.All(back.GetComponents<Behaviour>(), b => Assert.True(b.enabled, $"{b.GetType().Name} is off"));
        Assert.Equal((newGetter.Health, false, CrowdRig.GetterOf(other).DigForce), (getter.Health, getter.IsMining, getter.DigForce));
        Assert.Equal(newColours, Colours(back));
        Assert.Equal(CrowdRig.AnimatorOf(other).currentStateName, CrowdRig.AnimatorOf(back).currentStateName);
        // Up from its fall: the body leans as the other's in the same state, the legs swing as one's should.
        Assert.Equal(other.transform.Find("Model")!.localRotation, back.transform.Find("Model")!.localRotation);
        var legs = back.transform.Find("Model")!;
        var (left, right) = (legs.Find("LegL")!.localRotation, legs.Find("LegR")!.localRotation);
        Assert.Equal((-left.X, left.W), (right.X, right.W));
        Assert.False(CrowdRig.AnimatorOf(back).IsTriggerPending(UnitAnimationController.DeathTrigger));
        Assert.Equal(other.GetComponent<StrengthMark>()!.Tier, back.GetComponent<StrengthMark>()!.Tier);
        Assert.True(back.GetComponent<StrengthMark>()!.Tier >= 0);
        Assert.Equal(other.GetComponent<UnitTool>()!.Tool!.name, back.GetComponent<UnitTool>()!.Tool!.name);
        var slot = back.GetTarget();
        Assert.NotNull(slot);
        Assert.Same(back.transform, slot!.CurrentUnitTransform);
        Assert.True(Vector3.Distance(slot.transform.position, back.transform.position) < 0.2f, "the miner did not run to its slot");

        // Its events are its own again: an obstacle takes it out of the crowd once more.
        CrowdRig.Volume(back.transform.position, new Vector3(0.1f, 1f, 0.1f), deadly: true);
        Assert.True(Runtime.StepUntil(() => back.IsDying, 30));
        Assert.Equal(count, _rig.Generator.UnitsCount);
    }

    [Fact]
    public void MinersAreMadeAheadWhileTheMenuShowsAndNotDuringPlay()
    {
        CrowdTemplates.Register();
        UnitTemplate.Register();
        _rig = CrowdRig.Build(Runtime, new RigSetup { StartCrowdSize = 2, UnitTemplate = Template });
        int atStart = _rig.Generator.UnitsMade;
        Assert.Equal(_rig.Generator.UnitsCount, atStart);

        // In play nothing is made ahead.
        _rig.Pause.SetResume();
        Runtime.Step(10);
        Assert.Equal(atStart, _rig.Generator.UnitsMade);

        // In the menu, one a frame, up to a number.
        _rig.Pause.SetPause();
        Runtime.Step(5);
        Assert.Equal(atStart + 5, _rig.Generator.UnitsMade);
        Runtime.Step(200);
        int ahead = _rig.Generator.UnitsMade - atStart;
        Assert.InRange(ahead, 8, 64);
        Assert.Equal(atStart + ahead, _rig.Generator.UnitsMade);

        // A gate's new miners come from those made ahead.
        _rig.Pause.SetResume();
        _rig.Generator.SpawnUnits(ahead);
        Assert.True(_rig.Generator.UnitsCount > atStart);
        Assert.Equal(atStart + ahead, _rig.Generator.UnitsMade);
    }
}
