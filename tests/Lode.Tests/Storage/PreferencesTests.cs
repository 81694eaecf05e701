/*
 * Tests the persistent preference store through restarts, damaged files, unwritable files, batches
 * and concurrent use, and then the seeded random generator. Preferences is static and works on the
 * runtime that Start creates, so a restart is one using block after another on the same folder;
 * some tests open a PreferenceStore directly instead. Values are served from memory and written to
 * the SQLite file later, which is why Flush, not the setters, reports a failed write. Damaged
 * files are moved aside, whereas locked or read-only ones must stay where they are.
 */
using System.Diagnostics;
using Lode.Testing;

namespace Lode.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder and store of its own.
    /// </summary>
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
            // The key holds a quote and SQL text; it must be stored as plain data and come back
            // under exactly the same name.
            Preferences.SetString("odd key'; DROP TABLE prefs; --", "safe");
        }
        using (Start())
        {
            Assert.Equal(42, Preferences.GetInt("coins"));
            Assert.Equal(1.5f, Preferences.GetFloat("force"));
            Assert.Equal("Ada", Preferences.GetString("name"));
            Assert.Equal("safe", Preferences.GetString("odd key'; DROP TABLE prefs; --"));
            // The key exists but holds a string, so the integer read returns the given default
            // instead of converting or throwing. The float read of an integer below behaves the
            // same way.
            Assert.Equal(7, Preferences.GetInt("name", 7));
            Assert.Equal(0.25f, Preferences.GetFloat("coins", 0.25f));
            Assert.Equal("none", Preferences.GetString("missing", "none"));
            Assert.True(Preferences.HasKey("coins"));
            Preferences.DeleteKey("coins");
            Assert.False(Preferences.HasKey("coins"));
            Assert.Equal(1, Preferences.GetInt("coins", 1));
        }
    }

    public static IEnumerable<object[]> BrokenFiles() => new[]
    {
        new object[] { "text", (Action<string>)(f => File.WriteAllText(f, "not a database at all, just text" + new string('x', 5000))) },
        new object[] { "damaged page", (Action<string>)DamageAPage },
    };

    // A real store whose second page is overwritten: it opens, then fails its check or its first read.
    private static void DamageAPage(string file)
    {
        // 400 values of 40 characters take at least 16,000 bytes, so the file reaches well past
        // the 8,192 bytes touched below. The store is disposed before the file is reopened for
        // overwriting.
        using (var store = new PreferenceStore(file))
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 40));
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
        stream.Position = 4096;
        stream.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsMovedAsideAndAFreshStoreStarts(string what, Action<string> breakFile)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, Preferences.FileName);
        breakFile(file);
        using var log = Log.Capture();
        using (Start())
        {
            Preferences.SetInt("k", 3);
            Assert.Equal(3, Preferences.GetInt("k"));
        }
        // Exactly one file set aside means the damage was handled once, and the fresh store was
        // not taken for broken in turn.
        Assert.True(Directory.GetFiles(_dir, "prefs.db.corrupt-*").Length == 1, what);
        Assert.Single(log.Errors, e => e.Contains("moved it aside"));
        // A further start shows that the replacement store was really written to disk and not just
        // held in memory.
        using (Start()) Assert.Equal(3, Preferences.GetInt("k"));
    }

    /// <summary>
    /// SQLite treats a file of zero length as a new database, so nothing may be moved aside or
    /// logged here.
    /// </summary>
    [Fact]
    public void AnEmptyFileIsAnEmptyStore()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "");
        using var log = Log.Capture();
        using (Start()) Preferences.SetInt("k", 3);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.corrupt-*"));
        Assert.Empty(log.Errors);
    }

    [StoreLockFact(StoreLock.Immutable, StoreLock.ReadOnlyFolder)]
    public void AStoreOutOfReachIsNamedWithItsCauseAndLeftAsItIs()
    {
        // Each case pairs a way to lock the store with the text the exception must carry, so the
        // message names the actual cause and not just the file.
        var cases = new (string name, Func<string, IDisposable> lockStore, string cause)[]
        {
            ("immutable file", f => LockedStores.Immutable(f), "operation not permitted (immutable"),
            ("read-only folder", f => LockedStores.ReadOnlyFolder(Path.GetDirectoryName(f)!), "read-only file system"),
        };
        foreach (var (name, lockStore, cause) in cases)
        {
            var dir = Path.Combine(_dir, name.Replace(' ', '-'));
            var file = Path.Combine(dir, Preferences.FileName);
            using (var store = new PreferenceStore(file)) store.SetInt("coins", 70);
            using var log = Log.Capture();
            using (lockStore(file))
            {
                // Opening directly raises the exception to the caller, on a single line. Nothing
                // is logged or moved aside, because the data is intact and only out of reach.
                var e = Assert.Throws<PreferenceStoreException>(() => new PreferenceStore(file));
                Assert.True(e.Message.Contains(file) && e.Message.Contains(cause), $"{name}: {e.Message}");
                Assert.DoesNotContain('\n', e.Message);
            }
            Assert.True(Directory.GetFiles(dir, "*corrupt*").Length == 0, name);
            Assert.Empty(log.Errors);
            // With the lock released, the old value must still be there, which shows the failed
            // open changed nothing.
            using var again = new PreferenceStore(file);
            Assert.Equal(70, again.GetInt("coins"));
        }
    }

    [Fact]
    public void ABatchReachesTheFileWholeAndAFailedOneLeavesNoTrace()
    {
        using (Start())
        {
            Preferences.SetInt("coins", 100);
            Preferences.SetString("gone", "x");
            Preferences.Batch(() =>
            {
                Preferences.SetInt("coins", 40);
                // A nested batch joins the outer one and takes effect along with it.
                Preferences.Batch(() => Preferences.SetInt("level", 2));
                Preferences.DeleteKey("gone");
            });
            // The throwing batch overwrites, deletes everything and adds a key before it fails.
            // All of it must be undone and the caller's own exception passed on, leaving coins 40
            // and level 2 from the batch before.
            var thrown = Assert.Throws<InvalidOperationException>(() => Preferences.Batch(() =>
            {
                Preferences.SetInt("coins", 0);
                Preferences.SetInt("level", 3);
                Preferences.DeleteAll();
                Preferences.SetFloat("new", 1f);
                throw new InvalidOperationException("listener failed");
            }));
            Assert.Equal("listener failed", thrown.Message);
            Assert.Equal((40, 2, false, false), (Preferences.GetInt("coins"), Preferences.GetInt("level"), Preferences.HasKey("gone"), Preferences.HasKey("new")));
        }
        // The same values after a restart show that the file was rolled back too, not just the
        // values in memory.
        using (Start())
            Assert.Equal((40, 2, false, false), (Preferences.GetInt("coins"), Preferences.GetInt("level"), Preferences.HasKey("gone"), Preferences.HasKey("new")));
    }

    /// <summary>
    /// Both the database and its write-ahead log are locked, since new writes may go to the log
    /// without touching the main file.
    /// </summary>
    [StoreLockFact(StoreLock.Immutable)]
    public void AStoreThatCannotBeWrittenAnyMoreSaysSoOnceAndKeepsEverythingInMemory()
        => WritesFailThenWorkAgain(file => LockedStores.Immutable(file, file + "-wal"), "operation not permitted");

    [Fact]
    public void AStoreAnotherProgramKeepsLockedSaysSoOnceAndKeepsEverythingInMemory()
        => WritesFailThenWorkAgain(file =>
        {
            // Another program in the middle of a write transaction, for longer than the busy timeout.
            var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            // Pooling is off so that disposing the connection really closes it, which ends the
            // open transaction and frees the lock.
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // IMMEDIATE takes the write lock at once; a plain BEGIN would wait for the first
                // statement that needs it.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            return other;
        }, "database is locked");

    /// <summary>
    /// Runs one outage from start to end: lockStore makes the file unwritable until its result is
    /// disposed, and cause is the text expected in both the exception and the log.
    /// </summary>
    private void WritesFailThenWorkAgain(Func<string, IDisposable> lockStore, string cause)
    {
        var file = Path.Combine(_dir, Preferences.FileName);
        using var log = Log.Capture();
        using (Start())
        {
            Preferences.SetInt("a", 1);
            // Gets the first value onto disk before the lock is taken, so that only later writes
            // are held back.
            Preferences.Flush();
            using (lockStore(file))
            {
                Preferences.SetInt("b", 2);
                var e = Assert.Throws<PreferenceStoreException>(Preferences.Flush);
                Assert.Contains(cause, e.Message);
                Assert.Contains(Preferences.FileName, Preferences.WriteFailure);
                // A batch succeeds during the outage as well, as it changes the values in memory;
                // the next Flush is what throws again.
                Preferences.Batch(() => Preferences.SetInt("c", 3));
                Assert.Throws<PreferenceStoreException>(Preferences.Flush);
                Assert.Equal((1, 2, 3), (Preferences.GetInt("a"), Preferences.GetInt("b"), Preferences.GetInt("c")));
            }
            // Two flushes failed, but only one line may be logged for the whole outage.
            Assert.Single(log.Errors, l => l.Contains("cannot be written") && l.Contains(file) && l.Contains(cause));
            Preferences.SetInt("d", 4);
            // This flush must carry b and c from the outage along with d. It clears WriteFailure
            // and logs the recovery as information, so the error count stays at one.
            Preferences.Flush();
            Assert.Null(Preferences.WriteFailure);
            Assert.Contains(log.Infos, l => l.Contains("can be written again"));
        }
        Assert.Single(log.Errors);
        using (Start())
            Assert.Equal((1, 2, 3, 4), (Preferences.GetInt("a"), Preferences.GetInt("b"), Preferences.GetInt("c"), Preferences.GetInt("d")));
    }

    [Fact]
    public void TwoStoresOnOneFileLoseNoWrite()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, Preferences.FileName);
        using (var a = new PreferenceStore(file))
        using (var b = new PreferenceStore(file))
        {
            // Each thread writes 100 keys under its own prefix, w0 or w1, so any missing key is a
            // lost write and not an overwrite by the other store.
            var threads = new[] { a, b }.Select((store, i) => new System.Threading.Thread(() =>
            {
                for (int n = 0; n < 100; n++) store.SetInt($"w{i}-{n}", n);
                store.Flush();
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        // A third store reads the file afresh after both writers are closed. The default of -1
        // tells a missing key from the stored value 0.
        using var c = new PreferenceStore(file);
        for (int n = 0; n < 100; n++)
            Assert.Equal((n, n), (c.GetInt($"w0-{n}", -1), c.GetInt($"w1-{n}", -1)));
    }
}

/// <summary>
/// Checks the static random generator: repeatable sequences for a seed, and the limits of both
/// Range overloads. The runtime lives as long as the test instance, and the tests seed the
/// generator themselves so that no earlier draws affect them.
/// </summary>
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
        // The integer range leaves out its upper bound: Range(-2, 3) yields -2 to 2. In 5,000
        // draws each of the five values is expected about 1,000 times, so all must show up.
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, ints.Distinct().OrderBy(x => x));
        Assert.All(Enumerable.Range(0, 5000).Select(_ => Random.Range(2f, 4f)), f => Assert.InRange(f, 2f, 4f));
        // When both bounds are equal, that value is returned, even though the integer range would
        // otherwise be empty.
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(3f, Random.Range(3f, 3f));
    }
}
