/*
 * Checks that the device id is created once, stored in a file in the persistent folder and read
 * back by later runs, and that unusable file content is replaced. A run is one HeadlessRuntime on
 * the test's own temp folder, so disposing it and starting another stands for a restart.
 */
using Lode.Testing;

namespace Lode.Tests.Storage;

public sealed class DeviceIdTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lode-device-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Shuts the engine down before its folder is deleted, also when a test failed halfway.
    /// </summary>
    public void Dispose()
    {
        Lode.Engine.Shutdown();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string IdFile => Path.Combine(_dir, SystemInfo.DeviceIdFileName);

    [Fact]
    public void AFreshIdIsMadeOnceAndKeptAcrossRuns()
    {
        string first;
        using (new HeadlessRuntime(persistentDataPath: _dir, logToFile: false))
        {
            first = SystemInfo.deviceUniqueIdentifier;
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        }
        Assert.True(SystemInfo.IsDeviceId(first), first);
        using (new HeadlessRuntime(persistentDataPath: _dir, logToFile: false))
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
    }

    /// <summary>
    /// The refused contents include 31 and 33 digits, one non-hex letter among 32 characters, and a
    /// dashed form.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789ABCDEF\n", true)]
    [InlineData("abc/../../other?x=1#", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdef0", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("01234567-89ab-cdef-0123-456789abcdef", false)]
    [InlineData("", false)]
    public void OnlyThirtyTwoHexDigitsAreTakenAsTheIdElseANewOneIsMadeWithOneLine(string content, bool kept)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(IdFile, content);
        // Capturing starts before the runtime, so an error line written during startup is caught
        // too.
        using var log = Log.Capture();
        string id;
        using (new HeadlessRuntime(persistentDataPath: _dir, logToFile: false))
            id = SystemInfo.deviceUniqueIdentifier;

        if (kept)
        {
            // The trailing newline is dropped, but the mixed letter case is kept as it was.
            Assert.Equal(content.Trim(), id);
            Assert.Empty(log.Errors);
            return;
        }
        Assert.True(SystemInfo.IsDeviceId(id), id);
        Assert.Equal(id, File.ReadAllText(IdFile));
        var line = Assert.Single(log.Errors);
        Assert.Contains(IdFile, line);
        Assert.Contains("not 32 hex digits", line);
        // An empty string is contained in any line, so the check would prove nothing for the empty
        // file.
        if (content.Length > 0) Assert.Contains(content, line);
    }
}
