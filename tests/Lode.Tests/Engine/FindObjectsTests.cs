/*
 * Checks that FindObjectsOfType returns live, active, enabled objects in creation order. The
 * probes come from three sources: added directly, copied from a template, or built by a scene
 * load. Some are then destroyed or switched off, and the result is compared with an exact list.
 * Searches by interface and by base class are covered too.
 */
namespace Lode.Tests.EngineRules;

public class FindObjectsTests : EngineTest
{
    private interface IMarked { }

    private sealed class MarkedProbe : Probe, IMarked { }

    /// <summary>
    /// Builds a two-level template with a plain Probe on the root and a MarkedProbe on the child,
    /// so that one copy tests subclass and interface matches together. The template itself must not
    /// turn up in searches.
    /// </summary>
    private static GameObject PairTemplate(string name) => Templates.Build(() =>
    {
        var root = new GameObject(name);
        root.AddComponent<Probe>().label = name;
        var child = new GameObject(name + "-child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<MarkedProbe>().label = name + "-child";
        return root;
    });

    [Fact]
    public void CopiesAndAddedComponentsAreFoundUntilTheyGoOrSwitchOff()
    {
        var template = PairTemplate("pair");
        var first = Object.Instantiate(template);
        var loose = Make<Probe>("loose");
        var second = Object.Instantiate(template);
        var marked = Make<MarkedProbe>("marked");
        var gone = Object.Instantiate(template);
        var off = Make<Probe>("off");
        var hidden = Make<Probe>("hidden");
        var lost = Make<Probe>("lost");

        Object.DestroyImmediate(gone);
        off.enabled = false;
        hidden.gameObject.SetActive(false);
        // This destroys the component alone and takes effect later in the frame, hence the step
        // below; DestroyImmediate needs none.
        Object.Destroy(lost);
        Runtime.Step();

        Probe Root(GameObject go) => go.GetComponent<Probe>()!;
        Probe Child(GameObject go) => go.transform.GetChild(0).GetComponent<Probe>()!;
        // A copy takes its place by when it was instantiated, root before child.
        Assert.Equal(new[] { Root(first), Child(first), loose, Root(second), Child(second), marked }, Object.FindObjectsOfType<Probe>());
        Assert.Equal(new IMarked[] { (IMarked)Child(first), (IMarked)Child(second), (IMarked)marked }, Object.FindObjectsOfType<IMarked>());
        Assert.DoesNotContain(template.GetComponent<Probe>(), Object.FindObjectsOfType<Probe>());

        off.enabled = true;
        hidden.gameObject.SetActive(true);
        // Switched back on, the two return to their places by creation, not by when they were
        // enabled.
        Assert.Equal(new[] { Root(first), Child(first), loose, Root(second), Child(second), marked, off, hidden }, Object.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void SurvivorsOfManyDestructionsAndSceneLoadsAreFoundInCreationOrder()
    {
        SceneManager.Register(1, "one", _ => Make<Probe>("built"));
        var kept = new List<Probe>();
        // Every third probe survives, so 400 of 1200 remain, with gaps throughout. This shows that
        // removals on this scale neither lose nor reorder the rest.
        for (int i = 0; i < 1200; i++)
        {
            var p = Make<Probe>($"p{i}");
            if (i % 3 == 0) kept.Add(p);
            else Object.DestroyImmediate(p.gameObject);
        }
        Assert.Equal(kept, Object.FindObjectsOfType<Probe>());

        SceneManager.LoadScene(1);
        Runtime.Step();
        // The load takes effect during the step. Single also proves that the 400 survivors went
        // with the old scene.
        var built = Object.FindObjectsOfType<Probe>().Single();
        Assert.Equal("built", built.label);
        var later = Make<Probe>("later");
        Assert.Equal(new[] { built, later }, Object.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void SearchesThatCanMatchATransformStillSeeEveryActiveObject()
    {
        var a = Make<Probe>("a");
        var b = new GameObject("b");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var transforms = Object.FindObjectsOfType<Transform>();
        Assert.Contains(a.transform, transforms);
        Assert.Contains(b.transform, transforms);
        Assert.DoesNotContain(hidden.transform, transforms);
        // Component is a base of both Probe and Transform, so this search must return behaviours
        // and transforms together.
        var components = Object.FindObjectsOfType<Component>();
        Assert.Contains(a, components);
        Assert.Contains(b.transform, components);
    }
}
