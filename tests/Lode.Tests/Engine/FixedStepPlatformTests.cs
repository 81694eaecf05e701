/*
 * Checks that FixedStepPlatform turns a platform with an irregular clock into one that advances by
 * the same time each frame. UnevenClockPlatform is the irregular one, and it also counts polls,
 * renders and pacing requests. WithEngine starts and shuts down an engine around a test body; Run
 * uses it to play some frames with a Recorder, whose text lines let whole runs be compared. A
 * wrapped run must equal a headless one, while the bare uneven clock must not.
 */
namespace Lode.Tests.EngineRules;

/// <summary>A window-like platform whose clock runs unevenly, as on a loaded machine.</summary>
internal sealed class UnevenClockPlatform(params double[] frameLengths) : IPlatform
{
    private int _next;
    /// <summary>
    /// Starts at 100 rather than 0, so a wrapper that passed this clock on would be noticed.
    /// </summary>
    public double RealTime { get; private set; } = 100;
    public double? FixedFrameTime => null;
    public int ScreenWidth => 300;
    public int ScreenHeight => 500;
    public bool CloseRequested { get; set; }
    public int Polls, Renders;
    public readonly List<int> PaceAsked = new();
    public RecordingAudioBackend Audio { get; } = new();
    IAudioBackend? IPlatform.Audio => Audio;

    public PointerState PollInput(List<AppStateChange> changes)
    {
        Polls++;
        return new PointerState(true, new Vector2(10, 20));
    }

    public void Render() => Renders++;

    public void EndFrame(int targetFrameRate)
    {
        PaceAsked.Add(targetFrameRate);
        // Time moves only here, at the end of a frame, and the given lengths repeat in a cycle.
        RealTime += frameLengths[_next++ % frameLengths.Length];
    }
}

public class FixedStepPlatformTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> frames = new();
        public int fixedSteps;
        public int realtimeWaitEndedAt = -1;

        protected internal override void Start() => StartCoroutine(WaitRealtime());

        private IEnumerator WaitRealtime()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realtimeWaitEndedAt = Time.frameCount;
        }

        protected internal override void FixedUpdate() => fixedSteps++;

        /// <summary>
        /// The fixed-step count is part of the text, so two runs match only if their physics steps
        /// fell in the same frames. Rounding to six decimals hides tiny floating-point differences.
        /// </summary>
        protected internal override void Update()
            => frames.Add($"{Time.frameCount}: dt {Time.deltaTime:0.######} t {Time.timeAsDouble:0.######} real {Time.realtimeSinceStartupAsDouble:0.######} steps {fixedSteps}");
    }

    // A fresh run on the platform with one empty scene; torn down after the body.
    private static void WithEngine(IPlatform platform, Action body)
    {
        var data = Path.Combine(Path.GetTempPath(), "lode-fixed-" + Guid.NewGuid().ToString("N"));
        try
        {
            Engine.Start(platform, new EngineOptions { DataPath = data, PersistentDataPath = data, LogToFile = false });
            SceneManager.Register(0, _ => { });
            SceneManager.LoadNow(0);
            // Asks for 60 on purpose: the pacing test can then show that the wrapper passes on -1
            // instead.
            Application.targetFrameRate = 60;
            body();
        }
        finally
        {
            // Runs even if the body throws, so the engine does not stay started for the next test.
            // The folder is deleted afterwards, if it exists, since nothing here creates it.
            Engine.Shutdown();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static Recorder Run(IPlatform platform, int frames)
    {
        // Filled inside the body, before the first frame. It is read after shutdown, which works
        // because the tests use its plain C# fields only.
        Recorder recorder = null!;
        WithEngine(platform, () =>
        {
            recorder = new GameObject("recorder").AddComponent<Recorder>();
            for (int i = 0; i < frames; i++) Engine.Frame();
        });
        return recorder;
    }

    /// <summary>
    /// A mix of frames much shorter and much longer than 1/60 s.
    /// </summary>
    private static readonly double[] Uneven = { 0.004, 0.25, 0.016, 1.5, 0.09 };

    [Fact]
    public void AnUnevenClockBehindAFixedStepPlaysFrameForFrameAsTheHeadlessRun()
    {
        var headless = Run(new HeadlessPlatform(1.0 / 60.0), 90);
        var fixedStep = Run(new FixedStepPlatform(new UnevenClockPlatform(Uneven), 1.0 / 60.0), 90);
        var measured = Run(new UnevenClockPlatform(Uneven), 90);

        Assert.Equal(headless.frames, fixedStep.frames);
        // 90 frames of 1/60 s make 1.5 s, and 1.5 / 0.02 gives 75 fixed steps.
        Assert.Equal("90: dt 0.016667 t 1.5 real 1.5 steps 75", fixedStep.frames[^1]);
        Assert.Equal(headless.realtimeWaitEndedAt, fixedStep.realtimeWaitEndedAt);
        // 0.5 s is 30 frames; the range allows for the wait beginning in Start, during the first
        // frame.
        Assert.InRange(fixedStep.realtimeWaitEndedAt, 30, 32);
        // The same uneven clock measured directly gives another run: the fixture does jitter.
        Assert.NotEqual(headless.frames, measured.frames);
    }

    [Fact]
    public void TheWrappedPlatformPollsDrawsAndEndsEveryFrameWithoutPacing()
    {
        var inner = new UnevenClockPlatform(Uneven);
        var platform = new FixedStepPlatform(inner, 0.02);
        WithEngine(platform, () =>
        {
            for (int i = 0; i < 5; i++) Engine.Frame();

            Assert.Equal((5, 5), (inner.Polls, inner.Renders));
            Assert.Equal(new[] { -1, -1, -1, -1, -1 }, inner.PaceAsked);
            Assert.Equal((300, 500), (platform.ScreenWidth, platform.ScreenHeight));
            Assert.Same(inner.Audio, ((IPlatform)platform).Audio);
            // 5 × 0.02 = 0.1: the wrapper keeps its own clock from zero and ignores the inner
            // one's 100.
            Assert.Equal(0.1, platform.RealTime, 9);
            Assert.False(platform.CloseRequested);
            // Set after the wrapper was built, so it must read the flag from the inner platform
            // when asked.
            inner.CloseRequested = true;
            Assert.True(platform.CloseRequested);
        });
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a check for "zero or less" alone would let it
    /// through; infinity is positive and needs refusing too.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.02)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void AFrameTimeThatIsNotAPositiveNumberIsRefusedNamingIt(double frameTime)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepPlatform(new UnevenClockPlatform(0.01), frameTime));
        Assert.Contains($"got {frameTime}", e.Message);
    }
}
