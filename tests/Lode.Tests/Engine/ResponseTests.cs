/*
 * Checks how a Response stores calls, given as target, method name and optional argument, and how
 * Invoke runs them in the order they were added. Answerer is the target and writes what it
 * receives to its own heard list. The tests create their own runtime, and LoadScene runs the build
 * before it returns, so the targets exist when the Response is put together.
 */
using Lode.Events;

namespace Lode.Tests.EngineRules;

public class Answerer : Behaviour
{
    public readonly List<string> heard = new();
    public void Plain() => heard.Add("plain");
    public void Number(int n) => heard.Add("int " + n);
    /// <summary>
    /// The invariant culture keeps the expected "float 0.5" from turning into "float 0,5" on some
    /// machines.
    /// </summary>
    public void Fraction(float f) => heard.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Word(string? s) => heard.Add("string " + s);
    public void Flag(bool b) => heard.Add("bool " + b);
    public void Thing(Answerer other) => heard.Add("object " + other.gameObject.name);
    /// <summary>
    /// Returns a value to show that a method need not be void to be called; the result is not used.
    /// </summary>
    public int Counted() { heard.Add("returns"); return heard.Count; }
    public void Fails() => throw new InvalidOperationException("refused");
}

public class ResponseTests
{
    [Fact]
    public void Every_kind_of_call_reaches_its_method_with_its_argument_in_order_each_time()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Answerer a = null!, b = null!;
        rt.LoadScene(_ =>
        {
            a = new GameObject("a").AddComponent<Answerer>();
            b = new GameObject("b").AddComponent<Answerer>();
        });
        var response = new Response()
            .Add(a, "Plain").Add(a, "Number", 3).Add(a, "Fraction", 0.5f).Add(a, "Word", "hi")
            .Add(a, "Flag", true).Add(a, "Thing", b).Add(a, "Counted");

        response.Invoke();
        // The second run shows that Invoke does not use up its calls or their arguments.
        response.Invoke();

        var once = new[] { "plain", "int 3", "float 0.5", "string hi", "bool True", "object b", "returns" };
        Assert.Equal(once.Concat(once), a.heard);
    }

    [Fact]
    public void A_throwing_call_stops_the_rest_and_its_own_exception_reaches_the_caller()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Answerer a = null!;
        rt.LoadScene(_ => a = new GameObject("a").AddComponent<Answerer>());
        var response = new Response().Add(a, "Plain").Add(a, "Fails").Add(a, "Number", 1);

        // Assert.Throws wants exactly this type, so an exception wrapped by a reflection call
        // would fail the test.
        var e = Assert.Throws<InvalidOperationException>(response.Invoke);

        Assert.Equal("refused", e.Message);
        Assert.Equal(new[] { "plain" }, a.heard);
    }

    [Fact]
    public void A_call_on_a_destroyed_target_is_skipped_with_an_error_and_the_rest_run()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        using var log = Log.Capture();
        Answerer a = null!, gone = null!;
        rt.LoadScene(_ =>
        {
            a = new GameObject("a").AddComponent<Answerer>();
            gone = new GameObject("gone").AddComponent<Answerer>();
        });
        // The call on the doomed target comes first, so the second one shows that skipping does
        // not end the run.
        var response = new Response().Add(gone, "Plain").Add(a, "Number", 2);
        Object.DestroyImmediate(gone.gameObject);

        response.Invoke();

        Assert.Equal(new[] { "int 2" }, a.heard);
        Assert.Contains(log.Errors, l => l.Contains("Persistent call Plain skipped"));
    }
}
