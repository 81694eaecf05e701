using System.IO;
using System.Threading;
using System.Diagnostics;

namespace CrowdMiners.Tests.Window;

/// <summary>
/// A fact that needs a PulseAudio server and its recorder. Outside CI it is skipped, saying why, when
/// pulseaudio or parec is not installed; in CI (CI=true) it always runs and fails without them.
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        Skip = WindowRun.SkipWithout(SoundServer.Tools, "apt-get install pulseaudio pulseaudio-utils", "the sound test needs a PulseAudio server");
    }
}

/// <summary>
/// A private PulseAudio server for one test: its own runtime folder and socket, one null sink that
/// plays into nothing, and a recorder on that sink's monitor. Nothing of the machine's own sound
/// setup is used or touched; the server and the recorder end with this object.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const int Rate = 44100;
    private const string Sink = "cm";

    private readonly string _dir;
    private readonly Process _server;
    private Process? _recorder;
    private string? _recording;

    public static readonly string[] Tools = { "pulseaudio", "parec", "pactl" };

    public static string? Missing()
    {
        foreach (var tool in Tools)
            if (WindowRun.FindOnPath(tool) == null) return tool;
        return null;
    }

    public SoundServer(string dir)
    {
        _dir = dir;
        foreach (var sub in new[] { "run", "home" }) Directory.CreateDirectory(Path.Combine(dir, sub));
        Socket = Path.Combine(dir, "native");
        var psi = Start("pulseaudio",
            "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr",
            $"--load=module-null-sink sink_name={Sink} rate={Rate} channels=1",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1");
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _server.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!Ready())
        {
            if (_server.HasExited || DateTime.UtcNow > until)
                throw new InvalidOperationException($"PulseAudio did not start on {Socket}:\n{ServerLog}");
            Thread.Sleep(100);
        }
    }

    private readonly System.Text.StringBuilder _log = new();

    public string Socket { get; }

    public string ServerLog { get { lock (_log) return _log.ToString(); } }

    /// <summary>What a client needs to reach this server and no other.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_SINK"] = Sink,
        ["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run"),
    };

    /// <summary>Starts recording the sink's monitor (mono 16-bit at <see cref="Rate"/>); returns the Unix time it began.</summary>
    public double StartRecording(string file)
    {
        _recording = file;
        var psi = Start("parec", "-d", Sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20", "--file-format=wav", file);
        _recorder = Process.Start(psi)!;
        _recorder.BeginErrorReadLine();
        _recorder.BeginOutputReadLine();
        // The recorder's first bytes: the recording's clock starts with them, so its origin is now less what it holds.
        var until = DateTime.UtcNow.AddSeconds(10);
        long length;
        while ((length = File.Exists(file) ? new FileInfo(file).Length : 0) <= 44 + Rate / 10)
        {
            if (_recorder.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException($"parec did not record from {Sink}.monitor");
            Thread.Sleep(10);
        }
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 - (length - 44) / 2.0 / Rate;
    }

    /// <summary>Stops the recorder and returns its samples.</summary>
    public short[] StopRecording()
    {
        if (_recorder == null || _recording == null) throw new InvalidOperationException("Nothing is being recorded");
        Stop(_recorder);
        _recorder = null;
        var bytes = File.ReadAllBytes(_recording);
        int data = DataOffset(bytes);
        var samples = new short[(bytes.Length - data) / 2];
        Buffer.BlockCopy(bytes, data, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        if (_recorder != null) Stop(_recorder);
        Stop(_server);
    }

    // parec writes a streaming header; the samples follow the "data" chunk's size field.
    private static int DataOffset(byte[] wav)
    {
        for (int i = 12; i + 8 <= wav.Length; i++)
            if (wav[i] == 'd' && wav[i + 1] == 'a' && wav[i + 2] == 't' && wav[i + 3] == 'a') return i + 8;
        throw new InvalidDataException("The recording has no data chunk");
    }

    private ProcessStartInfo Start(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(WindowRun.FindOnPath(tool) ?? tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(_dir, "home");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(_dir, "run");
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run");
        psi.Environment["PULSE_SERVER"] = "unix:" + Socket;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        return psi;
    }

    private bool Ready()
    {
        if (!File.Exists(Socket)) return false;
        var psi = Start("pactl", "info");
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return p.HasExited && p.ExitCode == 0;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        finally { p.Dispose(); }
    }
}
