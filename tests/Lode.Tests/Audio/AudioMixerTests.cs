/*
 * Checks which sounds the mixer accepts, drops, holds and ends. xUnit builds a new instance of the
 * class for each test case, so each starts with its own headless runtime. Tests start sounds
 * through the static Lode.Audio, move the clock with _rt.Step, then compare the mixer's own
 * answers with what the recording sink received. The timing figures rest on two numbers: a default
 * clip is 500 samples at 1000 Hz, so 0.5 s, and a step is 1/60 s.
 */
namespace Lode.Tests.Audio;

/// <summary>The mixer's rules, seen through the headless platform's recording sink.</summary>
public class AudioMixerTests : IDisposable
{
    private readonly HeadlessRuntime _rt = new(logToFile: false);

    private RecordingAudioBackend Sink => _rt.Platform.Audio;

    // 0.5 s at 1 kHz sample rate: long enough to span many 1/60 s frames.
    private static AudioClip Clip(string name, int voices = 1, float minInterval = 0f, int samples = 500)
        => new(name, Enumerable.Repeat((short)1000, samples).ToArray(), 1000, voices, minInterval);

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(3, 5, 3)]
    [InlineData(4, 2, 2)]
    public void PlaysOfOneClipBeyondItsVoicesAreDropped(int voices, int plays, int heard)
    {
        // No frame is stepped between the plays, so no voice can free itself and the count depends
        // on the limit alone. With 3 voices and 5 plays, three are accepted and two return false.
        // The return values, the sink's records and PlayingVoices must then agree.
        var clip = Clip("hit", voices);
        int accepted = Enumerable.Range(0, plays).Count(_ => Lode.Audio.Play(clip));
        Assert.Equal(heard, accepted);
        Assert.Equal(heard, Sink.Played.Count);
        Assert.Equal(heard, Lode.Audio.PlayingVoices(clip));
    }

    [Fact]
    public void AVoiceFreesWhenItsClipHasPlayedOutAtItsPitchInRealTime()
    {
        var clip = Clip("hit", voices: 1); // 0.5 s
        Assert.True(Lode.Audio.Play(clip, pitch: 2f)); // 0.25 s at double speed
        _rt.Step(10); // 1/6 s
        Assert.False(Lode.Audio.Play(clip));
        _rt.Step(6); // past 0.25 s
        Assert.False(Lode.Audio.IsPlaying(clip));
        Assert.True(Lode.Audio.Play(clip));
        // Game time standing still does not hold a voice: the clock is real time.
        Time.timeScale = 0f;
        // The clip accepted just above plays at normal pitch, so it needs 0.5 s; 31 frames are
        // about 0.517 s of real time, while game time does not move at all.
        _rt.Step(31);
        Assert.False(Lode.Audio.IsPlaying(clip));
        Time.timeScale = 1f;
    }

    [Fact]
    public void APlaySoonerThanTheClipsMinimumIntervalIsDropped()
    {
        // Eight voices keep the voice limit out of play, so a refusal here can come from the
        // interval only. The second play falls at 0 s, the third at 0.05 s, and the accepted one
        // after 7 frames, about 0.117 s.
        var clip = Clip("tick", voices: 8, minInterval: 0.1f);
        Assert.True(Lode.Audio.Play(clip));
        Assert.False(Lode.Audio.Play(clip));
        _rt.Step(3); // 0.05 s
        Assert.False(Lode.Audio.Play(clip));
        _rt.Step(4); // past 0.1 s
        Assert.True(Lode.Audio.Play(clip));
        Assert.Equal(2, Sink.Played.Count);
    }

    [Fact]
    public void VolumesMultiplyAndAChangeReachesTheSoundsThatPlay()
    {
        var group = new AudioGroup("fx") { volume = 0.5f };
        Lode.Audio.masterVolume = 0.8f;
        try
        {
            Lode.Audio.Play(Clip("a"), group, volume: 0.5f, pitch: 1.5f);
            var played = Assert.Single(Sink.Played);
            // Master 0.8 × group 0.5 × play 0.5 gives 0.2. The sink receives the finished product,
            // while pitch passes through unchanged.
            Assert.Equal(0.2f, played.Volume, 4);
            Assert.Equal(1.5f, played.Pitch, 4);
            Assert.Equal(_rt.Platform.FramesRendered, played.Frame);

            // Nobody would hear it: no voice is taken.
            group.volume = 0f;
            Assert.False(Lode.Audio.Play(Clip("b"), group));
        }
        finally { Lode.Audio.masterVolume = 1f; }
    }

    [Fact]
    public void AMutedGroupStopsItsSoundsAndDropsNewOnesWhileOtherGroupsPlayOn()
    {
        var effects = new AudioGroup("fx");
        var music = new AudioGroup("music");
        var hit = Clip("hit");
        var song = Clip("song");
        Lode.Audio.Play(hit, effects);
        Lode.Audio.PlayLoop(song, music);

        effects.mute = true;
        Assert.False(Lode.Audio.IsPlaying(hit));
        // One stop shows that muting ended the effect and left the song alone.
        Assert.Equal(1, Sink.Stops);
        Assert.False(Lode.Audio.Play(hit, effects));
        Assert.True(Lode.Audio.IsPlaying(song));

        effects.mute = false;
        // The clip has a single voice, so this play can succeed only because muting gave that
        // voice back.
        Assert.True(Lode.Audio.Play(hit, effects));
        // The play refused while muted left no record, and unmuting did not restart the stopped
        // sound by itself.
        Assert.Equal(new[] { "hit", "song", "hit" }, Sink.Played.Select(p => p.Name));
    }

    [Fact]
    public void APausedGroupHoldsItsVoicesUntilResumed()
    {
        var group = new AudioGroup("fx");
        var clip = Clip("long"); // 0.5 s
        Lode.Audio.Play(clip, group);
        group.paused = true;
        Assert.Equal(1, Sink.Pauses);
        // 60 frames are 1 s, twice the clip's length, so a voice whose time still ran would have
        // ended by now.
        _rt.Step(60);
        Assert.True(Lode.Audio.IsPlaying(clip));
        Assert.False(Lode.Audio.Play(Clip("other"), group));
        group.paused = false;
        Assert.Equal(1, Sink.Resumes);
        // The group was paused before any frame had passed, so the whole 0.5 s is still to play;
        // 31 frames just cover it.
        _rt.Step(31);
        Assert.False(Lode.Audio.IsPlaying(clip));
    }

    [Fact]
    public void ALoopPlaysUntilStoppedAndGoesOnAcrossSceneLoads()
    {
        var song = Clip("song");
        _rt.LoadScene(_ => new GameObject("a"));
        Assert.True(Lode.Audio.PlayLoop(song));
        // 2 s is four times the clip's length, so a sound played once would be long over before
        // the second scene loads.
        _rt.Step(120);
        _rt.LoadScene(_ => new GameObject("b"));
        _rt.Step(2);
        Assert.True(Lode.Audio.IsPlaying(song));
        // The repeats add no further records: a loop reaches the sink as one play with its Loop
        // flag set.
        Assert.True(Assert.Single(Sink.Played).Loop);
        Lode.Audio.Stop(song);
        Assert.False(Lode.Audio.IsPlaying(song));
    }

    [Fact]
    public void WithoutADeviceEveryPlayIsDroppedAndNothingElseChanges()
    {
        Sink.IsReady = false;
        var clip = Clip("hit");
        Assert.False(Lode.Audio.deviceReady);
        Assert.False(Lode.Audio.Play(clip));
        Assert.False(Lode.Audio.PlayLoop(clip));
        Assert.False(Lode.Audio.IsPlaying(clip));
        Assert.Empty(Sink.Played);
        // Frames must still run without an exception when there is no device.
        _rt.Step(5);
    }

    [Fact]
    public void EndingARunStopsItsSounds()
    {
        var song = Clip("song");
        Lode.Audio.PlayLoop(song);
        // Sink reads through _rt, so the backend is kept in a local to be inspected after the
        // runtime has gone. The class's own Dispose runs afterwards as well, so
        // HeadlessRuntime.Dispose has to bear a second call.
        var sink = Sink;
        _rt.Dispose();
        Assert.Equal(1, sink.Stops);
    }

    [Fact]
    public void AClipRefusesDataItCannotPlay()
    {
        Assert.Contains("no samples", Assert.Throws<ArgumentException>(() => new AudioClip("empty", Array.Empty<short>(), 44100)).Message);
        // Four samples rule out the empty-data error, so the refusal comes from the rate of 100,
        // whereas the 1000 used by Clip is accepted. The message must name the clip.
        Assert.Contains("boom", Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("boom", new short[4], 100)).Message);
        Assert.Contains("0 voices", Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("hit", new short[4], 44100, voices: 0)).Message);
    }
}
