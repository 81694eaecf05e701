using System.IO;

namespace CrowdMiners.Tests;

/// <summary>A headless run with its own user data folder, for game behaviour tests.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "cm-test-" + Guid.NewGuid().ToString("N"));
    protected HeadlessRuntime Runtime;

    protected GameTest()
    {
        Runtime = Start();
    }

    protected HeadlessRuntime Start(int? seed = 1) => new(persistentDataPath: DataDir, seed: seed, logToFile: false);

    /// <summary>Ends the run and starts a new one on the same user data folder, as a restart of the game.</summary>
    protected void Restart()
    {
        Runtime.Dispose();
        Runtime = Start();
    }

    /// <summary>Error lines of the game. No analytics server listens in tests; its failed reports are plain lines.</summary>
    public static List<string> GameErrors(LogCapture log) => log.Errors.ToList();

    public virtual void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
    }
}
