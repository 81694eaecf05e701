/*
 * Runs the built game as a child process against a private sound server and judges the recording
 * by the sound lines the game prints. PlayLevel seeds the preferences, starts the recorder, then
 * the game, and collects its output until the victory sound is 2.5 seconds old; the resulting Run
 * holds samples and logged sounds on one Unix-time axis. The first test compares loudness around
 * logged moments with the effects on, then demands silence with them off. The second needs no
 * server: it denies the game any output and checks what it prints and logs.
 */
using System.IO;
using System.Threading;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CustomTools.Data;
using CustomTools.UI;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// The real executable playing a level with gates and ore into a private PulseAudio server whose one
/// sink plays into nothing, recorded from that sink's monitor: the moments the game says it played a
/// sound must be loud in the recording, and with Sound and Music off the whole run must be silent.
/// </summary>
public partial class SoundWindowTests
{
    private const int Width = 540, Height = 960;
    // The gates tutorial: gates, then ore, then the chests, and won with no steering at all.
    private const int LevelWithGatesAndOre = 2;
    private const float Silence = 30f;   // RMS of 16-bit samples: a null sink gives 0
    /// <summary>
    /// An RMS between Silence and Heard satisfies neither check, so a faint noise cannot pass as
    /// silence or as an effect. A 10 ms block whose samples are all 400 or -400 just reaches this
    /// value, and the test asks for more.
    /// </summary>
    private const float Heard = 400f;

    /// <summary>
    /// Origin is the Unix time taken for sample 0, so a logged time minus Origin is a position in
    /// the recording. Sounds keeps the order in which the lines arrived, and Output is carried
    /// along only for failure messages.
    /// </summary>
    private sealed record Run(double Origin, short[] Samples, List<(string What, string Name, double At)> Sounds, string Output)
    {
        public double Seconds => Samples.Length / (double)SoundServer.Rate;

        /// <summary>The loudest 10 ms of the recording between two times given as Unix seconds.</summary>
        public float Loudest(double from, double to)
        {
            int block = SoundServer.Rate / 100;
            // Times become sample indexes, clamped to the recording: at a rate of 44100, Origin +
            // 0.1 would be index 4410. A range that holds no whole block leaves the loop unentered
            // and yields 0, which reads as silence, so callers must pass a range that was really
            // recorded.
            int a = Math.Max(0, (int)((from - Origin) * SoundServer.Rate));
            int b = Math.Min(Samples.Length, (int)((to - Origin) * SoundServer.Rate));
            float loudest = 0f;
            for (int i = a; i + block <= b; i += block)
            {
                double sum = 0;
                for (int j = i; j < i + block; j++) sum += Samples[j] * (double)Samples[j];
                // The maximum over blocks, not the mean over the range, lets a short effect count
                // in full however much quiet surrounds it.
                loudest = MathF.Max(loudest, (float)Math.Sqrt(sum / block));
            }
            return loudest;
        }

        /// <summary>
        /// Returns the earliest matching entry and fails the test when there is none, so a call
        /// whose result is dropped still asserts that the sound was logged.
        /// </summary>
        public (string What, string Name, double At) First(string what, params string[] names)
        {
            foreach (var s in Sounds) if (s.What == what && names.Contains(s.Name)) return s;
            throw new Xunit.Sdk.XunitException($"No \"{what} sound {string.Join("/", names)}\" line in the run:\n{Output}");
        }
    }

    /// <summary>
    /// The groups are the verb, the sound's name and the Unix time, which must end the line and
    /// have a decimal part: "Played sound GateGood at 12.50" gives Played, GateGood and 12.50,
    /// while "at 12" does not match.
    /// </summary>
    [GeneratedRegex(@"^(Played|Muted) sound (\w+) .*at (\d+\.\d+)$")]
    private static partial Regex SoundLine();

    [SoundServerFact]
    public void AGateABlockBreakingAndTheChestsAreHeardThroughARealSoundServerAndNothingWithSoundAndMusicOff()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        if (SoundServer.Missing() is string missing)
            Assert.Fail($"CI=true but {missing} is not installed: .ci/run installs pulseaudio and pulseaudio-utils");
        var play = GameWindowTests.PointOf(ScreenKey.MainMenu, "PlayButton");
        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            // Sound on, music off: every loud moment is an effect, and the menu before PLAY is silent.
            var on = PlayLevel(exe, Path.Combine(tmp, "on"), play, sound: true);
            var gate = on.First("Played", "GateGood", "GateBad");
            var breaking = on.First("Played", "BlockBreak");
            var chests = on.First("Played", "CoinCountUp");
            var press = on.First("Played", "ButtonPress");
            // The menu is measured from 0.1 s after the origin to 0.3 s before the press. A press
            // later than 0.6 s leaves at least 0.2 s, about twenty blocks; without this check an
            // empty range would pass as a silent menu.
            Assert.True(press.At - on.Origin > 0.6, $"the game pressed PLAY {press.At - on.Origin:0.00} s into the recording: no quiet menu to compare with");
            float menu = on.Loudest(on.Origin + 0.1, press.At - 0.3);
            Assert.True(menu < Silence, $"the menu with the music off is not silent (RMS {menu:0})");
            foreach (var (what, name, at) in new[] { gate, breaking, chests })
            {
                // The recorder's clock and the output's latency put a sound a little after its line.
                float loud = on.Loudest(at - 0.1, at + 0.7);
                Assert.True(loud > Heard, $"{name} at {at - on.Origin:0.00} s into the recording is not heard (RMS {loud:0}, menu {menu:0})");
            }
            Assert.DoesNotContain(on.Sounds, s => s.What == "Muted");

            // Sound and music off: the same level, the same moments, and nothing in the recording.
            var off = PlayLevel(exe, Path.Combine(tmp, "off"), play, sound: false);
            Assert.DoesNotContain(off.Sounds, s => s.What == "Played");
            // These three calls show that the muted run reached the same moments; the absence of
            // Played lines alone would also hold for a run that logged nothing.
            off.First("Muted", "GateGood", "GateBad");
            off.First("Muted", "BlockBreak");
            off.First("Muted", "CoinCountUp");
            float any = off.Loudest(off.Origin, off.Origin + off.Seconds);
            Assert.True(any < Silence, $"with Sound and Music off the recording is not silent (RMS {any:0})");
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    [WindowFact]
    public void WithNoSoundDeviceTheGameRunsSilentlyAndSaysSoInOneLine()
    {
        if (!WindowRun.HasDisplay && WindowRun.FindOnPath("xvfb-run") == null)
            Assert.Fail("CI=true but there is no display: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        var exe = WindowRun.BuildExecutable();
        var tmp = Path.Combine(Path.GetTempPath(), "cm-nosound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            // No server at that address and an ALSA with no devices: no output can be opened.
            var alsa = Path.Combine(tmp, "asound.conf");
            File.WriteAllText(alsa, "");
            // Each entry closes one route to an output: PulseAudio, ALSA, and JACK, whose client
            // library could otherwise start a server by itself.
            var env = new Dictionary<string, string>
            {
                ["PULSE_SERVER"] = "unix:" + Path.Combine(tmp, "no-server"),
                ["ALSA_CONFIG_PATH"] = alsa,
                ["JACK_NO_START_SERVER"] = "1",
            };
            var data = Path.Combine(tmp, "data");
            // The frame limit makes the game end by itself, so its exit code can be checked.
            var args = new List<string> { "--frames", "90", "--data-dir", data, "--size", $"{Width}x{Height}", "--log-sounds" };
            string file = exe;
            if (!WindowRun.HasDisplay)
            {
                // The options and the executable must come before the game's own arguments,
                // because xvfb-run takes the first word after its options as the command and hands
                // it the rest.
                args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", exe });
                file = WindowRun.FindOnPath("xvfb-run")!;
            }
            var (code, output) = WindowRun.Run(file, args, TimeSpan.FromMinutes(2), env);
            Assert.True(code == 0, $"crowd-miners exited with {code}:\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.Contains("No audio device could be opened: the game plays without sound", StringComparison.Ordinal));
            // "AUDIO" is matched with its case because the expected message itself contains
            // "audio".
            Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("miniaudio", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(lines, l => l.StartsWith("Played sound", StringComparison.Ordinal));
            Assert.Contains("No audio device could be opened", File.ReadAllText(Path.Combine(data, "player.log")));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }

    /// <summary>
    /// Plays the level with gates and ore from a fresh store until the victory jingle has had its time,
    /// recording the sound server. A run whose X server could not be reached (another one starting on
    /// the same display number) is tried once more, since it says nothing of the game.
    /// </summary>
    private static Run PlayLevel(string exe, string dir, Vector2 play, bool sound)
    {
        try { return PlayLevelOnce(exe, dir, play, sound); }
        catch (NoDisplayYet first)
        {
            // The second try has to start from a fresh store too. The first try's server is
            // already disposed here, since leaving PlayLevelOnce runs its using declarations
            // before this block.
            Directory.Delete(dir, true);
            try { return PlayLevelOnce(exe, dir, play, sound); }
            catch (NoDisplayYet second) { throw new Xunit.Sdk.XunitException("first try:\n" + first.Message + "\nsecond try:\n" + second.Message); }
        }
    }

    /// <summary>
    /// Having its own type limits the retry to the display failure; a failed assertion passes
    /// straight through PlayLevel.
    /// </summary>
    private sealed class NoDisplayYet(string output) : Exception(output);

    private static Run PlayLevelOnce(string exe, string dir, Vector2 play, bool sound)
    {
        var data = Path.Combine(dir, "data");
        // The preferences go into the same folder the game later gets as --data-dir, and this
        // block closes before the game starts.
        using (new HeadlessRuntime(persistentDataPath: data, logToFile: false))
        {
            Preferences.SetInt(PlayerDataManager.TutorialLevelNumberKey, LevelWithGatesAndOre);
            Preferences.SetInt(PlayerDataManager.SoundOnKey, sound ? 1 : 0);
            Preferences.SetInt(PlayerDataManager.MusicOnKey, 0);
        }
        var script = Path.Combine(dir, "play.script");
        File.WriteAllLines(script, new[] { $"at 90 down {play.X:0} {play.Y:0}", "at 94 up" });

        using var server = new SoundServer(Path.Combine(dir, "pulse"));
        // Recording starts before the game does, so every sound the game logs falls after the
        // origin.
        double origin = server.StartRecording(Path.Combine(dir, "out.wav"));
        // The frame count is only a high ceiling; normally the loop below ends the run by killing
        // the game after the victory.
        var args = new List<string> { "--frames", "100000", "--script", script, "--data-dir", data, "--size", $"{Width}x{Height}", "--log-sounds" };
        string file = exe;
        if (!WindowRun.HasDisplay)
        {
            args.InsertRange(0, new[] { "-a", "-s", "-screen 0 1280x1024x24", exe });
            file = WindowRun.FindOnPath("xvfb-run")!;
        }
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in server.Environment) psi.Environment[k] = v;

        var output = new System.Text.StringBuilder();
        var sounds = new List<(string, string, double)>();
        double? victory = null;
        using (var game = Process.Start(psi)!)
        {
            // Called for both output streams, possibly on different threads, so the text, the
            // sound list and the victory time are touched under one lock. A null line marks the
            // end of a stream.
            void OnLine(string? line)
            {
                if (line == null) return;
                lock (output)
                {
                    output.AppendLine(line);
                    var m = SoundLine().Match(line);
                    if (!m.Success) return;
                    double at = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                    sounds.Add((m.Groups[1].Value, m.Groups[2].Value, at));
                    // The verb is not looked at, so a muted jingle ends the run with sound off
                    // just as a played one does. Only the first jingle sets the time.
                    if (m.Groups[2].Value == "VictoryJingle") victory ??= at;
                }
            }
            game.OutputDataReceived += (_, e) => OnLine(e.Data);
            game.ErrorDataReceived += (_, e) => OnLine(e.Data);
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddMinutes(4);
            try
            {
                while (true)
                {
                    bool done;
                    // Compares this machine's clock with the time the game logged: a victory at
                    // 1000.0 ends the wait once the clock passes 1002.5. Being tested before
                    // HasExited, it lets a game that quits after that point still count as
                    // finished.
                    lock (output) done = victory != null && DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 > victory + 2.5;
                    if (done) break;
                    if (game.HasExited)
                    {
                        // Waiting again lets the output readers finish.
                        game.WaitForExit();
                        string text;
                        lock (output) text = output.ToString();
                        if (text.Contains("Failed to open display", StringComparison.Ordinal)) throw new NoDisplayYet(text);
                        Assert.Fail($"crowd-miners exited with {game.ExitCode} before the victory:\n{text}\n{server.ServerLog}");
                    }
                    if (DateTime.UtcNow > until) Assert.Fail($"no victory within 4 minutes:\n{output}");
                    Thread.Sleep(100);
                }
            }
            finally
            {
                if (!game.HasExited)
                {
                    // Under xvfb-run the started process is only the wrapper and the game runs
                    // beneath it, so the whole tree has to go.
                    game.Kill(entireProcessTree: true);
                    game.WaitForExit(10000);
                }
            }
        }
        var samples = server.StopRecording();
        // The lock is still needed: WaitForExit with a timeout does not wait for the output
        // handlers to finish.
        lock (output) return new Run(origin, samples, sounds, output.ToString());
    }
}
