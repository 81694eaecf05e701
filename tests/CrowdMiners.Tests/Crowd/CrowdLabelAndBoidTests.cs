/*
 * Covers the label that shows the crowd's size and the Boid steering component. The label tests
 * run in the game's own scene, loaded in the constructor, and change the crowd through its
 * generator. The boid tests build small scenes of sphere colliders instead and read back the
 * separation, cohesion and velocity the component computes after a few frames.
 */
using CodeBase.Content;
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

public class CrowdCountViewTests : GameTest
{
    private CrowdGenerator _generator = null!;
    private TextLabel _label = null!;

    /// <summary>
    /// Content must be registered before the scene loads. The single frame stepped at the end lets
    /// the label settle before a test reads its text or position.
    /// </summary>
    public CrowdCountViewTests()
    {
        GameContent.Register();
        SceneManager.LoadNow(GameScene.BuildIndex);
        _generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        _label = Object.FindObjectsOfType<CrowdCountView>().Single().GetComponent<TextLabel>()!;
        Runtime.Step();
    }

    /// <summary>
    /// No frame is stepped between a change and its check, so the text has to follow the count
    /// change directly and not wait for an update.
    /// </summary>
    [Fact]
    public void LabelShowsTheStartingCountAndEveryChangeAtOnce()
    {
        Assert.Equal(_generator.UnitsCount.ToString(), _label.text);
        _generator.SpawnUnits(1);
        Assert.Equal(_generator.UnitsCount.ToString(), _label.text);
        _generator.DestroyUnit(_generator.Units[^1]);
        Assert.Equal(_generator.UnitsCount.ToString(), _label.text);
    }

    [Fact]
    public void LabelFollowsTheCentreUnitAtItsOffsetAndStaysPutWhenTheCrowdIsGone()
    {
        var centre = _generator.GetCrowdCenter()!;
        // The offset is measured from the loaded scene, so the test does not depend on where the
        // scene places the label.
        var offset = _label.transform.position - centre.position;
        centre.position += new Vector3(0.5f, 0, 2f);
        Runtime.Step();
        Assert.True(Vector3.Distance(centre.position + offset, _label.transform.position) < 1e-3f);

        // With the crowd empty there is no centre unit to follow. The position is read after the
        // removal and must be the same five frames later.
        _generator.DestroyUnits(_generator.UnitsCount);
        var last = _label.transform.position;
        Runtime.Step(5);
        Assert.Equal("0", _label.text);
        Assert.Equal(last, _label.transform.position);
    }
}

public class BoidTests : GameTest
{
    /// <summary>
    /// Call it while a scene is being loaded, as the tests do, so that the private collider field
    /// is set before the boid starts to run.
    /// </summary>
    private static Boid MakeBoid(Vector3 at)
    {
        var go = new GameObject("boid");
        go.transform.position = at;
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = 0.2f;
        var boid = go.AddComponent<Boid>();
        EditorValues.Set(boid, "_collider", collider);
        return boid;
    }

    [Fact]
    public void ABoidAloneStandsStill()
    {
        Runtime.LoadScene(_ => MakeBoid(new Vector3(1, 0, 1)));
        var boid = Object.FindObjectsOfType<Boid>().Single();
        Runtime.Step(30);
        Assert.Equal(Vector3.Zero, boid.velocity);
        Assert.Equal(new Vector3(1, 0, 1), boid.transform.position);
    }

    /// <summary>
    /// At a distance of 2 both pulls have length 1 and point opposite ways, so their sum is zero
    /// and neither boid drifts during the next 30 frames.
    /// </summary>
    [Fact]
    public void TwoBoidsTwoUnitsApartCancelOutAndStandStill()
    {
        Runtime.LoadScene(_ =>
        {
            MakeBoid(new Vector3(-1, 0, 0));
            MakeBoid(new Vector3(1, 0, 0));
        });
        Runtime.Step(2);
        var boids = Object.FindObjectsOfType<Boid>();
        foreach (var b in boids)
        {
            Assert.Equal(1f, b.separation.Length(), 4);
            Assert.Equal(1f, b.cohesion.Length(), 4);
            Assert.True(b.velocity.Length() < 1e-4f);
        }
        Runtime.Step(30);
        Assert.Equal(-1f, boids[0].transform.position.X, 3);
        Assert.Equal(1f, boids[1].transform.position.X, 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)]
    public void EveryColliderAroundCountsTriggersAndOtherLayersIncluded(bool trigger, int layer)
    {
        Boid boid = null!;
        Runtime.LoadScene(_ =>
        {
            boid = MakeBoid(Vector3.Zero);
            var other = new GameObject("gate");
            other.layer = layer;
            other.transform.position = new Vector3(2, 0, 0);
            other.AddComponent<BoxCollider>().isTrigger = trigger;
        });
        Runtime.Step(2);
        // The scene holds two colliders, so a length of 2 means the boid's own collider is counted
        // as well as the gate's.
        Assert.Equal(2, boid.boids.Length);
        Assert.Equal(new Vector3(-1, 0, 0), boid.separation);
        Assert.Equal(new Vector3(1, 0, 0), boid.cohesion);
    }
}
