/*
 * Checks the order and the activity filter of GetComponentsInChildren on a small tree of labelled
 * probes. The list-filling and array-returning forms must give the same result.
 */
namespace Lode.Tests.EngineRules;

public class ComponentLookupTests : EngineTest
{
    // root (a) ─ left (b) ─ deep (c)
    //          └ off, switched off (d) ─ under (e)
    private static GameObject BuildTree()
    {
        var root = Make<Probe>("a").gameObject;
        var left = Make<Probe>("b", root).gameObject;
        Make<Probe>("c", left);
        var off = Make<Probe>("d", root).gameObject;
        Make<Probe>("e", off);
        // Switching off d hides e too, although e itself stays switched on.
        off.SetActive(false);
        return root;
    }

    [Theory]
    [InlineData(false, "a b c")]
    [InlineData(true, "a b c d e")]
    public void ChildrenAreFoundDepthFirstIntoAKeptListTheSameAsIntoAnArray(bool includeInactive, string expected)
    {
        var root = BuildTree();
        // The list starts with a stale entry; if the call did not clear it first, the result would
        // begin "a a".
        var kept = new List<Probe> { root.GetComponent<Probe>()! };
        root.GetComponentsInChildren(kept, includeInactive);
        Assert.Equal(expected, string.Join(" ", kept.Select(p => p.label)));
        Assert.Equal(kept, root.GetComponentsInChildren<Probe>(includeInactive));

        // Asked again, the list holds the new answer only.
        Object.DestroyImmediate(root.transform.GetChild(0).gameObject);
        root.transform.GetComponentsInChildren(kept, includeInactive);
        // With b and its child c destroyed, "a b c d e" becomes "a d e".
        Assert.Equal(expected.Replace(" b c", ""), string.Join(" ", kept.Select(p => p.label)));
    }
}
