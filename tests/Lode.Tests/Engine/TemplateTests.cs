/*
 * Covers templates: object trees made inside Templates.Build or a registered builder that stay
 * silent until Object.Instantiate makes a live copy. Holder carries one field of many kinds, and
 * BuildTree fills them so that the tests can tell what a copy shares, what it duplicates, what it
 * redirects to its own tree and what it leaves at the default. The remaining tests cover waking,
 * placement, the registry and templates nested in others.
 */
using Lode.Events;

namespace Lode.Tests.EngineRules;

/// <summary>
/// Private fields take part in copying when marked SerializeField, public ones unless marked
/// NonSerialized. The properties only give tests access to the private fields.
/// </summary>
public class Holder : Behaviour
{
    [SerializeField] private Holder? _other;
    [SerializeField] private GameObject? _child;
    [SerializeField] private List<Transform> _points = new();
    [SerializeField] private Dictionary<string, Holder> _byName = new();
    [SerializeField] private Slot _slot = new();
    public Response response = new();
    public DataAsset? asset;
    public int number;
    public Vector3 offset;
    public int[] values = Array.Empty<int>();
    [System.NonSerialized] public int notStored;
    /// <summary>
    /// Private and without the attribute, so a copy starts with 0 here.
    /// </summary>
    private int _notMarked;

    public Holder? Other { get => _other; set => _other = value; }
    public GameObject? Child { get => _child; set => _child = value; }
    public List<Transform> Points => _points;
    public Dictionary<string, Holder> ByName => _byName;
    public Slot SlotValue => _slot;
    public int NotMarked { get => _notMarked; set => _notMarked = value; }
    public int hits;
    public void Hit() => hits++;
    public void HitBy(int n) => hits += n;

    /// <summary>
    /// A plain class held by value: a copy gets its own Slot, and the Transform inside it must
    /// still be redirected to the copied tree.
    /// </summary>
    [Serializable]
    public class Slot
    {
        public Transform? where;
        public float weight;
    }
}

public sealed class SomeAsset : DataAsset { }

public class TemplateTests : EngineTest
{
    /// <summary>
    /// Builds a root with two children, "child" and the inactive "hidden". The root's Holder points
    /// at the child by component, object, list, dictionary, nested class and persistent call, so
    /// each route is tested for redirection.
    /// </summary>
    private static GameObject BuildTree()
    {
        return Templates.Build(() =>
        {
            var root = new GameObject("root");
            var h = root.AddComponent<Holder>();
            root.AddComponent<Probe>().label = "template";
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(1, 2, 3);
            var ch = child.AddComponent<Holder>();
            var hidden = new GameObject("hidden");
            hidden.transform.SetParent(root.transform, false);
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().label = "hidden";

            h.Other = ch;
            h.Child = child;
            h.Points.Add(child.transform);
            h.ByName["c"] = ch;
            h.SlotValue.where = child.transform;
            h.SlotValue.weight = 2.5f;
            h.response.Add(ch, "Hit").Add(ch, "HitBy", 3);
            h.number = 7;
            h.offset = new Vector3(1, 1, 1);
            h.values = new[] { 1, 2 };
            // This and the next value are not zero, so a copy that reads 0 proves that they were
            // left behind.
            h.notStored = 5;
            h.NotMarked = 9;
            return root;
        });
    }

    [Fact]
    public void TemplateHooksNeverRunWhateverTheActiveStates()
    {
        var t = BuildTree();
        Assert.True(t.isTemplate);
        Runtime.Step(3);
        Assert.Empty(Drain());
        Assert.DoesNotContain(t.GetComponent<Probe>(), Object.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheTreeAndKeepsOthers()
    {
        var template = BuildTree();
        // Lies outside the template tree, so the copy must keep pointing at this very object
        // instead of looking for a counterpart.
        var outside = new GameObject("outside").AddComponent<Holder>();
        var asset = Assets.Add("some", new SomeAsset());
        var th = template.GetComponent<Holder>()!;
        th.asset = asset;
        th.ByName["out"] = outside;

        var copy = Object.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var child = copy.transform.Find("child")!.gameObject;
        var ch = child.GetComponent<Holder>()!;

        Assert.False(copy.isTemplate);
        Assert.Same(ch, h.Other);
        Assert.Same(child, h.Child);
        Assert.Same(child.transform, h.Points.Single());
        Assert.Same(ch, h.ByName["c"]);
        Assert.Same(outside, h.ByName["out"]);
        Assert.Same(asset, h.asset);
        Assert.Same(child.transform, h.SlotValue.where);
        // With a shared Slot or array, a change to one copy would reach the template and all later
        // copies.
        Assert.NotSame(th.SlotValue, h.SlotValue);
        Assert.Equal(2.5f, h.SlotValue.weight);
        Assert.Equal(7, h.number);
        Assert.Equal(new[] { 1, 2 }, h.values);
        Assert.NotSame(th.values, h.values);
        Assert.Equal(0, h.notStored);
        Assert.Equal(0, h.NotMarked);
        Assert.Equal(new Vector3(1, 2, 3), child.transform.localPosition);
    }

    [Fact]
    public void PersistentCallsOfACopyCallTheCopysComponents()
    {
        var template = BuildTree();
        var copy = Object.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        h.response.Invoke();
        var ch = copy.transform.Find("child")!.GetComponent<Holder>()!;
        // Hit adds 1 and HitBy adds 3. The template's child stays at 0, which shows that the calls
        // were redirected and not merely repeated.
        Assert.Equal(4, ch.hits);
        Assert.Equal(0, template.transform.Find("child")!.GetComponent<Holder>()!.hits);
    }

    [Fact]
    public void PersistentCallToAMissingMethodIsRefusedNamingTargetAndMethod()
    {
        var h = new GameObject("target").AddComponent<Holder>();
        // The method is looked up when the call is added, so a wrong name fails there and not at
        // the first Invoke.
        var e = Assert.Throws<ArgumentException>(() => new Response().Add(h, "Nope"));
        Assert.Contains("Nope", e.Message);
        Assert.Contains("target", e.Message);
    }

    [Fact]
    public void CopyWakesBeforeInstantiateReturnsAndKeepsActiveStates()
    {
        var template = BuildTree();
        Drain();
        var copy = Object.Instantiate(template);
        // The hidden probe is missing because its object is copied as inactive. It wakes below,
        // when it is switched on for the first time.
        Assert.Equal(new[] { "template.Awake", "template.OnEnable" }, Drain());
        var hidden = copy.transform.Find("hidden")!.gameObject;
        Assert.False(hidden.activeSelf);
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, Drain());
    }

    [Fact]
    public void InstantiateWithParentKeepsTheTemplatesLocalPlacement()
    {
        var template = Templates.Build(() =>
        {
            var r = new GameObject("level");
            r.transform.localPosition = new Vector3(0, -0.5f, 2);
            return r;
        });
        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(10, 0, 0);
        var copy = Object.Instantiate(template, holder);
        Assert.Same(holder, copy.transform.parent);
        // The template's local (0, -0.5, 2) is kept and added to the holder's (10, 0, 0).
        Assert.Equal(new Vector3(10, -0.5f, 2), copy.transform.position);

        // A position passed in replaces the template's own placement instead of being added to it.
        var placed = Object.Instantiate(template, new Vector3(1, 1, 1), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 1, 1), placed.transform.position);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponent()
    {
        var template = BuildTree();
        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        var h = Object.Instantiate(template.GetComponent<Holder>()!);
        Assert.False(h.gameObject.isTemplate);
        Assert.Equal("root", h.gameObject.name);
    }

    [Fact]
    public void RegisteredTemplatesAreBuiltOnceAndRememberTheirSource()
    {
        int builds = 0;
        Templates.Register("crate", () => { builds++; return new GameObject("crate"); });
        var a = Templates.Get("crate");
        Assert.Same(a, Templates.Get("crate"));
        Assert.Equal(1, builds);
        var copy = Object.Instantiate(a);
        // A copy remembers the name its template was registered under.
        Assert.Equal("crate", Templates.SourceName(copy));
        Assert.Throws<KeyNotFoundException>(() => Templates.Get("barrel"));
    }

    [Fact]
    public void TemplateBuiltInsideABuilderCanHoldCopiesOfOtherTemplates()
    {
        Templates.Register("wheel", () => new GameObject("wheel"));
        Templates.Register("cart", () =>
        {
            var cart = new GameObject("cart");
            // Getting "wheel" here runs its builder while that of "cart" is still running, so
            // builds must be able to nest.
            Object.Instantiate(Templates.Get("wheel"), cart.transform);
            return cart;
        });
        var cart = Templates.Get("cart");
        // Inside a build, Instantiate yields a further part of the template and not a live object.
        Assert.True(cart.transform.GetChild(0).gameObject.isTemplate);
        var copy = Object.Instantiate(cart);
        // The source name survives being copied twice: from wheel into cart, and from cart into
        // the live copy.
        Assert.Equal("wheel", Templates.SourceName(copy.transform.GetChild(0).gameObject));
    }
}
