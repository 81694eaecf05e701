/*
 * Checks TemplateBacklog, which builds registered templates one per Step from a list of names, and
 * the global Templates.BacklogPending flag that tells whether any backlog still has names left.
 * The builders made by Register write their name to _built, so the list shows which builds ran and
 * in what order.
 */
namespace Lode.Tests.EngineRules;

public class TemplateBacklogTests : EngineTest
{
    private readonly List<string> _built = new();

    private void Register(string name, bool broken = false)
        => Templates.Register(name, () =>
        {
            // Noted before the throw, so the list records builds that were started, not just those
            // that succeeded.
            _built.Add(name);
            if (broken) throw new DataException("data/" + name + ".json", "root", "expected the root object");
            return new GameObject(name);
        });

    [Fact]
    public void EachStepBuildsOneTemplateNotBuiltYetInOrderPassingOverTheBuiltOnes()
    {
        foreach (var n in new[] { "a", "b", "c", "d" }) Register(n);
        Templates.Get("b");
        _built.Clear();
        // Five names but three builds: b was built above, and the second a is done by the time its
        // turn comes, which leaves a, c and d.
        var backlog = new TemplateBacklog(["a", "b", "c", "a", "d"]);

        Assert.True(Templates.BacklogPending);
        backlog.Step();
        Assert.Equal(new[] { "a" }, _built);
        backlog.Step();
        Assert.Equal(new[] { "a", "c" }, _built);
        Assert.False(backlog.Done);
        backlog.Step();
        Assert.Equal(new[] { "a", "c", "d" }, _built);
        Assert.True(backlog.Done);
        Assert.False(Templates.BacklogPending);
        // A Step on a finished backlog does nothing and does not throw.
        backlog.Step();
        Assert.Equal(3, _built.Count);
        Assert.True(Templates.IsBuilt("d"));
    }

    [Fact]
    public void ABrokenTemplateThrowsFromItsStepAndTheOnesBeforeItStayBuilt()
    {
        Register("fine");
        Register("broken", broken: true);
        var backlog = new TemplateBacklog(["fine", "broken"]);
        backlog.Step();
        var e = Assert.Throws<DataException>(backlog.Step);
        Assert.Contains("data/broken.json", e.Message);
        Assert.True(Templates.IsBuilt("fine"));
        Assert.False(Templates.IsBuilt("broken"));
    }

    [Fact]
    public void OnlyABacklogWithNamesLeftIsPending()
    {
        Register("one");
        _ = new TemplateBacklog([]);
        Assert.False(Templates.BacklogPending);
        var first = new TemplateBacklog(["one"]);
        var second = new TemplateBacklog(["one"]);
        first.Step();
        // The template is built by now, but the second backlog has not worked through its name.
        // Its own Step then passes over it without building again.
        Assert.True(Templates.BacklogPending);
        second.Step();
        Assert.False(Templates.BacklogPending);
        Assert.Equal(new[] { "one" }, _built);
    }
}
