/*
 * Checks sounds, rumbles, camera shake and sound settings against what the headless platform
 * records. Boot comes first in each test, after any coins are stored; it skips the tutorials and
 * loads the game scene. Tests then press buttons with pointer events or change the crowd directly,
 * step the runtime, and read the name, frame, time, pitch or volume of the recorded sounds.
 * Clearing the record separates the sounds of one action from those before it. Restart followed by
 * Boot shows which settings come back from the store.
 */
using CodeBase.Bonuses;
using CodeBase.Camera;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Sounds;
using CrowdMiners.Tests.Play;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;
using Lode.UI;

namespace CrowdMiners.Tests.Sound;

/// <summary>What a player hears (through the headless recording sink) and what the sound settings keep.</summary>
public class GameSoundTests : GameTest
{
    /// <summary>
    /// Boot stores one more than this, 4, which is past the last tutorial, so the usual level
    /// number decides what is loaded.
    /// </summary>
    private const int TutorialCount = 3;

    private static ScreenManager Screens => ScreenManager.Instance;

    /// <summary>
    /// Each read copies the record into a new list, so a list taken earlier does not grow while the
    /// game runs on.
    /// </summary>
    private List<PlayedSound> Played => Runtime.Platform.Audio.Played.ToList();

    /// <summary>
    /// The level numbers are written first because loading the scene reads them, and the sound bank
    /// is awaited before the scene starts its music. The three frames at the end let the new scene
    /// settle before a test touches it.
    /// </summary>
    private void Boot(int usualLevel = 1)
    {
        Preferences.SetInt(PlayerDataManager.TutorialLevelNumberKey, TutorialCount + 1);
        Preferences.SetInt(PlayerDataManager.UsualLevelNumberKey, usualLevel);
        GameContent.Register();
        SoundBank.WaitUntilReady(TimeSpan.FromSeconds(20));
        SceneManager.LoadNow(GameScene.BuildIndex);
        Runtime.Step(3);
    }

    /// <summary>
    /// Finds its target by the end of the object path, and Single throws when none or several
    /// match. A parent in the path tells like-named buttons apart, as in "UnitCountUpgrade/Buy".
    /// The press and the release each get a frame of their own, so the game sees them as two
    /// events.
    /// </summary>
    private void Click(CustomTools.UI.Screen screen, string path)
    {
        var target = screen.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.Path.EndsWith(path, StringComparison.Ordinal));
        Runtime.Platform.PointerDown(target.GetScreenRect().center);
        Runtime.Step();
        Runtime.Platform.PointerUp();
        Runtime.Step();
    }

    /// <summary>
    /// Looks the toggle up anew on each call, so the result also belongs to the current scene after
    /// a restart.
    /// </summary>
    private SettingToggle Toggle(GameSetting setting)
        => Screens.GetScreen(ScreenKey.Settings).GetComponentsInChildren<SettingToggle>().Single(t => t.Setting == setting);

    /// <summary>
    /// Needs the main menu on screen, since the button pressed belongs to it.
    /// </summary>
    private void OpenSettings()
    {
        Click(Screens.GetScreen(ScreenKey.MainMenu), "Settings");
        Assert.True(Screens.IsScreenDisplaying(ScreenKey.Settings));
    }

    [Fact]
    public void ALevelPlaysItsSoundsInTheOrderThePlayerMeetsThem()
    {
        Boot();
        var gates = Object.FindObjectsOfType<Gates>();
        Assert.NotEmpty(gates);
        // The handlers are attached before play starts, so no gate is missed. Each entry holds the
        // frame and the operation sign, '+' for "+5", to be matched with the recorded sounds
        // later.
        var taken = new List<(int frame, char op)>();
        foreach (var g in gates) g.GatesTriggered += x => taken.Add((Time.frameCount, x.Expression[0]));
        Assert.Contains(Played, p => p.Name == "Music" && p.Loop);

        Click(Screens.GetScreen(ScreenKey.MainMenu), "PlayButton");
        var crowd = Object.FindObjectsOfType<CrowdMovement>().Single();
        var pilot = new Autopilot(Runtime, crowd);
        for (int f = 0; f < 60 * 120 && !crowd.IsFinished; f++) pilot.Step();
        pilot.Release();
        Assert.True(crowd.IsFinished);
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 30));
        Runtime.StepSeconds(1.5f);

        // The record is read 1.5 seconds after the victory screen appears, so an effect that
        // started after the jingle within that time would fail the check on the last one.
        var effects = Played.Where(p => !p.Loop).ToList();
        // Each kind where it first sounds, in order: the press, the gates, digging, breaking, the trolley, the chests, the jingle.
        var firsts = effects.Select(p => p.Name).Distinct().ToList();
        Assert.Equal("ButtonPress", firsts[0]);
        Assert.Equal("VictoryJingle", effects[^1].Name);
        // Throws for a sound that was not heard. A plain IndexOf would give -1, which would pass
        // as "earlier" in the comparisons below.
        int Index(string name) => firsts.IndexOf(name) is int i && i >= 0 ? i : throw new Xunit.Sdk.XunitException($"{name} never sounded: {string.Join(", ", firsts)}");
        Assert.True(Index("PickaxeHit") < Index("BlockBreak"));
        Assert.True(Index("BlockBreak") < Index("OrePartLanded"));
        Assert.True(Index("OrePartLanded") < Index("CoinCountUp"));
        Assert.True(Index("CoinCountUp") < Index("VictoryJingle"));

        // Every gate taken sounds in its frame, bright for + and x, falling for - and :.
        Assert.NotEmpty(taken);
        foreach (var (frame, op) in taken)
        {
            string expected = op is '+' or 'x' ? "GateGood" : "GateBad";
            Assert.Contains(effects, p => p.Frame == frame && p.Name == expected);
        }
        // The loop above would accept one sound for two gates taken in the same frame, or an extra
        // sound without a gate; equal counts rule out both.
        Assert.Equal(taken.Count, effects.Count(p => p.Name is "GateGood" or "GateBad"));

        // Each chest with coins counts them up, in order bronze, silver, gold, each higher.
        var coins = effects.Where(p => p.Name == "CoinCountUp").ToList();
        // A chest without coins stays silent, so one or two entries are as valid as three. With a
        // single entry the loop below has nothing to compare.
        Assert.InRange(coins.Count, 1, 3);
        for (int i = 1; i < coins.Count; i++)
        {
            Assert.True(coins[i].Time > coins[i - 1].Time);
            Assert.True(coins[i].Pitch > coins[i - 1].Pitch);
        }
    }

    [Fact]
    public void ACrowdDiggingAtOnceSoundsAsAFewVoicesOfVaryingPitch()
    {
        Boot();
        Click(Screens.GetScreen(ScreenKey.MainMenu), "PlayButton");
        var generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        generator.SpawnUnits(40);
        int digs = 0;
        var crowd = Object.FindObjectsOfType<CrowdMovement>().Single();
        var pilot = new Autopilot(Runtime, crowd);
        for (int f = 0; f < 60 * 120 && !crowd.IsFinished; f++)
        {
            pilot.Step();
            // Adds up the miners at work in each frame, not separate blows: three units mining for
            // ten frames add 30.
            digs += Object.FindObjectsOfType<OreGetter>().Count(g => g.IsMining);
        }
        pilot.Release();

        var hits = Played.Where(p => p.Name == "PickaxeHit").ToList();
        Assert.NotEmpty(hits);
        // The limits are taken from the clip of the first hit. The window checked for each hit
        // runs from its start up to, but not including, one clip length later. It counts the hit
        // itself, so a clip with 4 voices allows three others inside it.
        var clip = hits[0].Clip;
        // Never more starts in a clip's length than it has voices, and never two closer than its interval.
        foreach (var h in hits)
            Assert.True(hits.Count(o => o.Time >= h.Time && o.Time < h.Time + clip.length) <= clip.voices, $"more than {clip.voices} hits within {clip.length:0.000} s of {h.Time:0.000}");
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i].Time - hits[i - 1].Time >= clip.minInterval - 1e-6);
        // Pitches vary around the ore's own (light ore 1.2, medium 1, heavy 0.82), never by more than 5 %.
        Assert.True(hits.Select(h => MathF.Round(h.Pitch, 3)).Distinct().Count() > hits.Count / 2, "the hits all sound at the same pitch");
        // A pitch of 1.23 passes as light ore, being 2.5 % above 1.2. A pitch of 1.1 would fail,
        // as it is over 8 % from 1.2, 10 % from 1 and 34 % from 0.82. The small excess over 5 %
        // absorbs float rounding.
        Assert.All(hits, h => Assert.True(new[] { 1.2f, 1f, 0.82f }.Any(b => MathF.Abs(h.Pitch / b - 1f) <= 0.0501f), $"pitch {h.Pitch}"));
        Assert.True(digs > hits.Count, "the crowd did not dig more often than it was heard");
    }

    [Fact]
    public void LosingTheCrowdSoundsOneLossAndTheDefeatJingleAndShakesTheCamera()
    {
        Boot();
        Click(Screens.GetScreen(ScreenKey.MainMenu), "PlayButton");
        var generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        generator.SpawnUnits(20);
        Runtime.Step(30);
        // Drops the music and the button press recorded so far, so that what is found later comes
        // from the loss.
        Runtime.Platform.Audio.Clear();
        var shake = Object.FindObjectsOfType<CameraShake>().Single();
        var camera = shake.transform;
        generator.DestroyUnits(generator.UnitsCount);
        // No frame is stepped between the loss and this read, so the loss sound must carry this
        // very number.
        int frame = Time.frameCount;
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Defeat), 60 * 5));
        Runtime.Step(2);

        // Twenty miners lost in one frame are one "oof", not twenty.
        var lost = Played.Where(p => p.Name == "MinerLost").ToList();
        Assert.Equal(frame, Assert.Single(lost).Frame);
        Assert.Contains(Played, p => p.Name == "DefeatJingle");
        Assert.NotEmpty(Runtime.Platform.Rumbles);
        Assert.True(shake.IsShaking);
        // The shake is on top of the follow: once it is over, the camera is where the follow put it.
        Runtime.StepSeconds(CameraShake.Duration + 0.1f);
        Assert.False(shake.IsShaking);
        var rest = camera.position;
        Runtime.Step(5);
        Assert.True(Vector3.Distance(rest, camera.position) < 0.05f, $"the camera drifted from {rest} to {camera.position}");
    }

    [Theory]
    [InlineData(0, "NotEnoughCoins", "Purchase")]
    [InlineData(1000, "Purchase", "NotEnoughCoins")]
    public void AnUpgradePressSoundsAPurchaseOrARefusal(int coins, string heard, string notHeard)
    {
        // Must be stored before Boot, which loads the player's coins.
        Preferences.SetInt(PlayerDataManager.CoinsCountKey, coins);
        Boot();
        Runtime.Platform.Audio.Clear();
        Click(Screens.GetScreen(ScreenKey.MainMenu), "UnitCountUpgrade/Buy");
        Runtime.Step(2);
        var names = Played.Select(p => p.Name).ToList();
        // The press is heard first in both cases, whether or not the purchase goes through.
        Assert.Equal("ButtonPress", names[0]);
        Assert.Contains(heard, names);
        Assert.DoesNotContain(notHeard, names);
    }

    [Fact]
    public void TheSettingsTogglesTakeEffectAtOnceAndSurviveARestart()
    {
        Boot();
        OpenSettings();
        var music = SoundBank.Get(SoundId.Music)!;
        Assert.True(Lode.Audio.IsPlaying(music));
        foreach (var s in new[] { GameSetting.Sound, GameSetting.Music, GameSetting.Vibration })
        {
            Assert.True(Toggle(s).IsOn);
            // The path is built from the enum name, such as "Sound/Toggle", so the row objects in
            // the settings screen must be named like the GameSetting values.
            Click(Screens.GetScreen(ScreenKey.Settings), s + "/Toggle");
            Assert.False(Toggle(s).IsOn);
            Assert.Equal("Off", Toggle(s).GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "State").text);
        }
        // At once: the music stops, and a button press is silent.
        Assert.False(Lode.Audio.IsPlaying(music));
        // Forgets the sounds of the boot and of the earlier presses, so an empty record shows that
        // the Back button itself was silent.
        Runtime.Platform.Audio.Clear();
        Click(Screens.GetScreen(ScreenKey.Settings), "Back");
        Assert.Empty(Played);

        // The groups forget, as a new process would; the store remembers.
        SoundManager.Effects.mute = false;
        SoundManager.Music.mute = false;
        Restart();
        Boot();
        Assert.True(SoundManager.Effects.mute);
        Assert.True(SoundManager.Music.mute);
        Runtime.Step(10);
        Click(Screens.GetScreen(ScreenKey.MainMenu), "PlayButton");
        var generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        // With the settings on, this loss would sound, rumble and shake the camera; with all three
        // off, nothing may happen.
        generator.DestroyUnits(generator.UnitsCount);
        Runtime.Step(30);
        Assert.Empty(Played);
        Assert.Empty(Runtime.Platform.Rumbles);
        Assert.False(Object.FindObjectsOfType<CameraShake>().Single().IsShaking);

        Restart();
        Boot();
        OpenSettings();
        Assert.All(new[] { GameSetting.Sound, GameSetting.Music, GameSetting.Vibration }, s => Assert.False(Toggle(s).IsOn));
        // Only sound and music are switched back on. The music must then start by itself, without
        // another restart.
        Click(Screens.GetScreen(ScreenKey.Settings), "Sound/Toggle");
        Click(Screens.GetScreen(ScreenKey.Settings), "Music/Toggle");
        Runtime.Step(2);
        Assert.True(Lode.Audio.IsPlaying(SoundBank.Get(SoundId.Music)!));
    }

    [Fact]
    public void TheVolumeSliderChangesTheLoudnessAtOnceAndIsKeptWhenTheFingerLifts()
    {
        Boot();
        OpenSettings();
        var settings = Screens.GetScreen(ScreenKey.Settings);
        var slider = settings.GetComponentsInChildren<Slider>().Single(s => s.gameObject.name == "Slider");
        Assert.Equal(1f, slider.value);
        var rect = slider.GetComponent<RectTransform>()!.GetScreenRect();
        // The finger goes down at 90 % of the width and is dragged to 25 %, so the value must
        // follow the movement and not just the first touch.
        var at = new Vector2(rect.x + rect.width * 0.9f, rect.center.Y);
        Runtime.Platform.PointerDown(at);
        Runtime.Step();
        Runtime.Platform.PointerMove(new Vector2(rect.x + rect.width * 0.25f, rect.center.Y));
        Runtime.Step();
        float dragged = slider.value;
        Assert.InRange(dragged, 0.15f, 0.35f);
        Assert.Equal(dragged, Lode.Audio.masterVolume, 3);
        // The stored volume is still 1 while the finger is down, although the loudness has already
        // changed; it is written when the finger lifts.
        Assert.Equal(1f, Preferences.GetFloat(PlayerDataManager.MasterVolumeKey, 1f));
        Runtime.Platform.PointerUp();
        Runtime.Step();
        Assert.Equal(dragged, Preferences.GetFloat(PlayerDataManager.MasterVolumeKey, 1f), 3);
        Assert.Equal(((int)MathF.Round(dragged * 100)) + "%", settings.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Value").text);

        // Set back to full so that the dragged value found after Boot can only have come from the
        // store.
        Lode.Audio.masterVolume = 1f;
        Restart();
        Boot();
        Assert.Equal(dragged, Lode.Audio.masterVolume, 3);
        Runtime.Platform.Audio.Clear();
        OpenSettings();
        // The button press is the only sound since the record was cleared. Its volume scales with
        // the master volume: dragged to 0.25, it is 0.8 * 0.25 = 0.2.
        Assert.Equal(0.8f * dragged, Assert.Single(Played).Volume, 3);
    }
}
