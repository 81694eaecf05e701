/*
 * Saves a window placement into a temporary folder unique to each test instance and loads it back,
 * then feeds the loader malformed or out-of-range JSON, which must give null and one report
 * through the callback.
 */
using System.IO;
using Lode.Raylib;

namespace CrowdMiners.Tests.Executable;

/// <summary>The window's size and place, kept in the user data folder between runs.</summary>
public class WindowMemoryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _reports = new();

    public void Dispose()
    {
        // A test that fails before anything is written leaves no folder, and Directory.Delete
        // would throw on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void APlacementSavedIsThePlacementLoadedAndNoFileIsNoPlacement()
    {
        // The folder itself does not exist yet, and the empty report list at the end shows that
        // this counts as normal, not as a problem.
        Assert.Null(WindowMemory.Load(_dir, _reports.Add));
        WindowMemory.Save(_dir, new WindowPlacement(-40, 25, 720, 1280), _reports.Add);
        Assert.Equal(new WindowPlacement(-40, 25, 720, 1280), WindowMemory.Load(_dir, _reports.Add));
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 600}", "field \"height\" is missing")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 20, \"height\": 900}", "field \"width\" is 20, below 180")]
    [InlineData("{\"x\": \"left\", \"y\": 2, \"width\": 600, \"height\": 900}", "field \"x\" is missing or not a whole number")]
    [InlineData("[1, 2]", "field \"x\"")]
    [InlineData("{ not json", "window.json")]
    public void ABrokenFileIsReportedWithItsPathAndFieldAndIgnored(string text, string problem)
    {
        // File.WriteAllText creates the file but not its folder.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowMemory.FileName), text);
        Assert.Null(WindowMemory.Load(_dir, _reports.Add));
        var report = Assert.Single(_reports);
        Assert.Contains(Path.Combine(_dir, WindowMemory.FileName), report);
        Assert.Contains(problem, report);
    }
}
