/*
 * Follows pooled copies through ObjectPool: Take hands out an idle copy or makes a new one, Give
 * switches a copy off and keeps it, and Prewarm makes idle copies ahead of use. The pools start
 * from templates made with Templates.Build, whose own hooks stay silent, so the journal holds what
 * the copies did. Awake followed by OnEnable marks a first use, OnEnable without Awake a later
 * one. Created and IdleCount show whether a Take reused a copy.
 */
namespace Lode.Tests.EngineRules;

public class ObjectPoolTests : EngineTest
{
    private static Probe BuildTemplate()
    {
        var root = Templates.Build(() =>
        {
            var go = new GameObject("spark");
            // A scale other than one, so that a scale left over from play or taken from a parent
            // would show up in the copy.
            go.transform.localScale = new Vector3(2f, 2f, 2f);
            // The label is copied along with the component, so even the first Awake of a copy is
            // journalled as "spark.Awake".
            go.AddComponent<Probe>().label = "spark";
            return go;
        });
        return root.GetComponent<Probe>()!;
    }

    [Fact]
    public void AGivenCopyIsSwitchedOffAndTakenAgainPlacedAsANewCopyWouldBe()
    {
        var pool = new ObjectPool<Probe>(BuildTemplate());
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localScale = new Vector3(4f, 4f, 4f);

        var first = pool.Take(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal(new[] { "spark.Awake", "spark.OnEnable" }, Drain());
        first.transform.localScale = new Vector3(9f, 9f, 9f);
        pool.Give(first);
        // Giving the same copy twice must count once. If it were stored twice, two later Takes
        // could hand one object to two owners.
        pool.Give(first);
        Assert.Equal(new[] { "spark.OnDisable" }, Drain());
        Assert.False(first.gameObject.activeInHierarchy);
        Assert.Equal(1, pool.IdleCount);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var again = pool.Take(new Vector3(12f, 0f, 5f), turn, parent.transform);
        Assert.Same(first, again);
        Assert.Equal(1, pool.Created);
        Assert.Equal(0, pool.IdleCount);
        Assert.True(again.gameObject.activeInHierarchy);
        Assert.Same(parent.transform, again.transform.parent);
        // The position is in world space even under a parent. With the parent at x = 10 and scaled
        // by 4, the local x has to be (12 - 10) / 4 = 0.5.
        Assert.Equal(new Vector3(12f, 0f, 5f), again.transform.position);
        // For unit quaternions a dot product near 1 means the same turn; the margin allows for
        // rounding on the way through the parent.
        Assert.True(Quaternion.Dot(turn, again.transform.rotation) > 0.99999f);
        // The template's own scale, as Instantiate gives under a parent.
        Assert.Equal(new Vector3(2f, 2f, 2f), again.transform.localScale);
        Assert.Equal(new[] { "spark.OnEnable" }, Drain());

        // Nothing idle: a new copy.
        var second = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.Created);
    }

    /// <summary>A part that play wears down and that puts itself back when its copy is used again.</summary>
    public sealed class Wear : Probe, IReusable
    {
        public int wear;
        public bool activeAtReuse;

        public void OnReuse()
        {
            // Probe.Note is private, so the entry is written here in the same form.
            Journal.Add($"{label}.OnReuse");
            // Recorded so that a test can tell whether the copy was still off at this point. The
            // default is false as well, so it proves something only together with the OnReuse
            // entry in the journal.
            activeAtReuse = gameObject.activeInHierarchy;
            wear = 0;
        }
    }

    /// <summary>
    /// Two Wear parts, one on the root and one on a child, show whether a reset reaches the whole
    /// copy. The animator adds state that the pool must reset without an IReusable part of the
    /// test's own.
    /// </summary>
    private static Wear BuildWornTemplate()
    {
        var root = Templates.Build(() =>
        {
            var go = new GameObject("miner");
            go.AddComponent<Wear>().label = "body";
            var controller = new AnimatorController("walk");
            controller.AddState("Stand", 1f, loop: true);
            controller.AddState("Fall", 1f, loop: false);
            controller.defaultState = "Stand";
            // With no blend time a single Step after the trigger is enough to be in Fall.
            controller.AddTransition(null, "Fall", "fall", duration: 0f);
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
            var lamp = new GameObject("lamp");
            lamp.transform.SetParent(go.transform, false);
            lamp.AddComponent<Wear>().label = "lamp";
            return go;
        });
        return root.GetComponent<Wear>()!;
    }

    [Fact]
    public void ACopyTakenAgainIsPutBackByItsReusablePartsWhileStillOffAndStartsAgain()
    {
        var pool = new ObjectPool<Wear>(BuildWornTemplate());
        pool.Prewarm(1);
        var body = pool.Take(Vector3.Zero, Quaternion.Identity);
        var lamp = body.GetComponentsInChildren<Wear>(includeInactive: true).Single(w => w.label == "lamp");
        var animator = body.GetComponent<Animator>()!;
        // Made ahead and never woken: as new already, nothing to put back.
        Assert.DoesNotContain(Drain(), h => h.EndsWith("OnReuse"));
        Runtime.Step();
        Assert.Contains("body.Start", Drain());

        body.wear = 5;
        lamp.wear = 3;
        // A part that play switched off is put back as well.
        lamp.gameObject.SetActive(false);
        animator.SetTrigger("fall");
        Runtime.Step();
        Assert.True(animator.IsInState("Fall"));
        // Set without a Step afterwards, so the trigger is still waiting when the copy goes back.
        // If it survived, the next user would see the copy fall at once.
        animator.SetTrigger("fall");
        pool.Give(body);
        Drain();

        var again = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        Assert.Same(body, again);
        // The lamp gets OnReuse although it is switched off, but no OnEnable, because its own
        // active flag is still false. Both resets come before body.OnEnable, so enabling code sees
        // clean values.
        Assert.Equal(new[] { "body.OnReuse", "lamp.OnReuse", "body.OnEnable" }, Drain());
        Assert.False(lamp.activeAtReuse);
        Assert.Equal((0, 0), (body.wear, lamp.wear));
        Assert.False(body.activeAtReuse);
        Assert.True(animator.IsInState("Stand"));
        Assert.False(animator.IsTriggerPending("fall"));
        Runtime.Step();
        // Start runs a second time for a reused copy, unlike Awake. The lamp is still off and has
        // none.
        Assert.Equal(new[] { "body.Start" }, Drain().Where(h => h.EndsWith("Start")));
        Assert.True(animator.IsInState("Stand"));
    }

    [Fact]
    public void PrewarmedCopiesRunNoHooksUntilTakenAndWakeWhereTheyArePut()
    {
        var pool = new ObjectPool<Probe>(BuildTemplate());
        pool.Prewarm(3);
        // The argument is a number to have ready and not a number to add: after 3, asking for 2
        // makes nothing.
        pool.Prewarm(2);
        Runtime.Step(2);
        Assert.Empty(Drain());
        Assert.Equal(3, pool.IdleCount);
        Assert.Equal(3, pool.Created);
        Assert.DoesNotContain(Object.FindObjectsOfType<Probe>(), p => p.gameObject.activeInHierarchy);

        var where = new Vector3(0f, 5f, 0f);
        var p = pool.Take(where, Quaternion.Identity);
        Assert.Equal(new[] { "spark.Awake", "spark.OnEnable" }, Drain());
        Runtime.Step();
        // Fixed steps are filtered out because their number in a frame is not what this test is
        // about.
        Assert.Equal(new[] { "spark.Start", "spark.Update", "spark.LateUpdate" }, Drain().Where(h => !h.EndsWith("FixedUpdate")));
        Assert.Equal(where, p.transform.position);
        Assert.Equal(3, pool.Created);
    }

    [Fact]
    public void GivingBackStopsTheCopysTweensAndCopiesDestroyedElsewhereAreSkipped()
    {
        var pool = new ObjectPool<Probe>(BuildTemplate());
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(Vector3.Zero, Quaternion.Identity);
        var tween = a.transform.TweenMove(new Vector3(0f, 0f, 10f), 1f);
        Runtime.Step(10);
        pool.Give(a);
        // Giving a copy back has to end its tweens, or they would go on moving an idle object and
        // disturb its next user.
        Assert.False(tween.IsActive);
        var at = a.transform.position;
        Runtime.Step(10);
        Assert.Equal(at, a.transform.position);

        pool.Give(b);
        // The pool still holds b when it is destroyed behind its back. The next Take has to pass
        // over it and return a, and the one after finds nothing idle.
        Object.DestroyImmediate(b.gameObject);
        Assert.Same(a, pool.Take(Vector3.Zero, Quaternion.Identity));
        var fresh = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, fresh);
        Assert.True(fresh);
        // Counts copies ever made, dead ones included: a, b and fresh.
        Assert.Equal(3, pool.Created);
    }

    [Fact]
    public void IdleCopiesGoWithTheirSceneAndThePoolMakesNewOnesInTheNext()
    {
        var pool = new ObjectPool<Probe>(BuildTemplate());
        pool.Prewarm(2);
        var taken = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Give(taken);
        // Idle copies belong to the scene they were made in, so replacing the scene destroys them
        // while the pool still refers to them.
        Runtime.LoadScene(_ => { });
        Runtime.Step();
        Assert.False(taken);

        var next = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.True(next);
        Assert.True(next.gameObject.activeInHierarchy);
        // Two from Prewarm and one made after the load; the Take in between used a prewarmed copy.
        Assert.Equal(3, pool.Created);
        pool.Give(next);
        Assert.Same(next, pool.Take(Vector3.Zero, Quaternion.Identity));
    }
}
