/*
 * Checks the finish line trigger: the first crowd unit to touch it turns its collider off, shows
 * the confetti and raises the finish event, and other objects leave it alone. Scene builds a
 * crowd, the line and hidden confetti, and wires the checker's private fields by name. Objects
 * start at z 20 and are then moved straight onto the line at z 30, with frames stepped so that
 * physics notices the overlap.
 */
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Levels;
using CrowdMiners.Tests.Finish;
using CrowdMiners.Tests.Track;

namespace CrowdMiners.Tests.Levels;

public class FinishLineTests : GameTest
{
    private FinishChecker _checker = null!;
    private BoxCollider _line = null!;
    private GameObject[] _confetti = null!;
    private CrowdGenerator _crowd = null!;
    private CountingEvent _finish = null!;

    /// <summary>
    /// Runs after the GameTest constructor has started the runtime, and before any test builds its
    /// scene.
    /// </summary>
    public FinishLineTests() => GameContent.Register();

    /// <summary>
    /// Without the event the checker's field is null; the line must still shut and show the
    /// confetti.
    /// </summary>
    private void Scene(bool withEvent = true)
    {
        _finish = Assets.Create<CountingEvent>("Finish");
        Runtime.LoadScene(_ =>
        {
            _crowd = CrowdRig.Build(1);
            var go = new GameObject("FinishLine") { layer = Layers.Trigger };
            go.transform.position = new Vector3(0, 1, 30);
            _line = go.AddComponent<BoxCollider>();
            _line.isTrigger = true;
            // Centred on (0, 1, 30), the box covers x from -4 to 4, y from 0 to 2 and z from 29.75
            // to 30.25, so the probes at x -1 and 1 both land inside.
            _line.size = new Vector3(8, 2, 0.5f);
            _confetti = new[] { new GameObject("ConfettiL"), new GameObject("ConfettiR") };
            foreach (var c in _confetti)
            {
                c.AddComponent<ParticleSystem>();
                // Starts hidden, so activeSelf tells whether the checker has shown it.
                c.SetActive(false);
            }
            _checker = go.AddComponent<FinishChecker>();
            EditorValues.Set(_checker, "_boxCollider", _line);
            EditorValues.Set(_checker, "_confetti", _confetti.Select(c => c.GetComponent<ParticleSystem>()!).ToArray());
            EditorValues.Set(_checker, "_finishEvent", withEvent ? _finish : null);
        });
        Runtime.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstUnitAcrossShutsTheLineRaisesTheFinishOnceAndShowsTheConfetti(bool withEvent)
    {
        Scene(withEvent);
        var first = CrowdRig.Probe(_crowd, new Vector3(-1, 0, 20));
        var second = CrowdRig.Probe(_crowd, new Vector3(1, 0, 20));
        Runtime.Step(2);

        first.transform.position = new Vector3(-1, 0, 30);
        Runtime.Step(2);
        Assert.False(_line.enabled);
        Assert.All(_confetti, c => Assert.True(c.activeSelf));
        Assert.Equal(withEvent ? 1 : 0, _finish.raised);

        // The collider is already off, so a second unit at the line must not raise the event
        // again.
        second.transform.position = new Vector3(1, 0, 30);
        Runtime.Step(2);
        Assert.Equal(withEvent ? 1 : 0, _finish.raised);
    }

    [Fact]
    public void AnObjectWithoutUnitMovementIsIgnored()
    {
        Scene();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 0.5f, 20);
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        crate.AddComponent<BoxCollider>();
        Runtime.Step(2);
        crate.transform.position = new Vector3(0, 0.5f, 30);
        Runtime.Step(3);
        // Also hands the crate's collider to the checker directly, so the test does not rest on
        // physics alone to deliver the contact.
        CrowdRig.Enter(_checker, crate.GetComponent<BoxCollider>()!);

        Assert.True(_line.enabled);
        Assert.Equal(0, _finish.raised);
        Assert.All(_confetti, c => Assert.False(c.activeSelf));
    }
}
