using System.Diagnostics;

namespace Lode.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lode-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Lode.Engine.Shutdown();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private HeadlessRuntime Start() => new(persistentDataPath: _dir, logToFile: false);

    [Fact]
    public void TypedValuesSurviveARestartAndOtherTypesReadAsDefault()
    {
        using (Start())
        {
            Preferences.SetInt("coins", 42);
            Preferences.SetFloat("force", 1.5f);
            Preferences.SetString("name", "Ada");
            Preferences.SetString("odd key'; DROP TABLE prefs; --", "safe");
        }
        using (Start())
        {
            Assert.Equal(42, Preferences.GetInt("coins"));
            Assert.Equal(1.5f, Preferences.GetFloat("force"));
            Assert.Equal("Ada", Preferences.GetString("name"));
            Assert.Equal("safe", Preferences.GetString("odd key'; DROP TABLE prefs; --"));
            Assert.Equal(7, Preferences.GetInt("name", 7));
            Assert.Equal(0.25f, Preferences.GetFloat("coins", 0.25f));
            Assert.Equal("none", Preferences.GetString("missing", "none"));
            Assert.True(Preferences.HasKey("coins"));
            Preferences.DeleteKey("coins");
            Assert.False(Preferences.HasKey("coins"));
            Assert.Equal(1, Preferences.GetInt("coins", 1));
        }
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("")]
    public void CorruptFileIsMovedAsideAndAFreshStoreStarts(string content)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(file, content + new string('x', content.Length == 0 ? 0 : 5000));
        using var log = Log.Capture();
        using (Start())
        {
            Preferences.SetInt("k", 3);
            Assert.Equal(3, Preferences.GetInt("k"));
        }
        if (content.Length > 0)
        {
            Assert.Single(Directory.GetFiles(_dir, "prefs.db.corrupt-*"));
            Assert.Single(log.Errors, e => e.Contains("moved it aside"));
        }
        else
        {
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void TwoStoresOnOneFileLoseNoWrite()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, Preferences.FileName);
        using var a = new PreferenceStore(file);
        using var b = new PreferenceStore(file);
        var threads = new[] { a, b }.Select((store, i) => new System.Threading.Thread(() =>
        {
            for (int n = 0; n < 100; n++) store.SetInt($"w{i}-{n}", n);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        for (int n = 0; n < 100; n++)
        {
            Assert.Equal(n, a.GetInt($"w1-{n}", -1));
            Assert.Equal(n, b.GetInt($"w0-{n}", -1));
        }
    }
}

public class RandomTests : IDisposable
{
    private readonly HeadlessRuntime _rt = new(logToFile: false);
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        Random.InitState(12);
        var a = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToList();
        Random.InitState(12);
        var b = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToList();
        Assert.Equal(a, b);
    }

    [Fact]
    public void RangesKeepTheirBounds()
    {
        Random.InitState(1);
        var ints = Enumerable.Range(0, 5000).Select(_ => Random.Range(-2, 3)).ToList();
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, ints.Distinct().OrderBy(x => x));
        Assert.All(Enumerable.Range(0, 5000).Select(_ => Random.Range(2f, 4f)), f => Assert.InRange(f, 2f, 4f));
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(3f, Random.Range(3f, 3f));
    }
}
