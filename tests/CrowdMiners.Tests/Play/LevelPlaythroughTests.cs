/*
 * Plays each level listed in the shipped settings with the autopilot, from gameplay start until
 * the load is thrown into the chests. Levels turns the settings file into pairs of progress
 * numbers, and the test stores a pair before loading the scene, because those numbers select the
 * level. An EventCounter listening for the throw tells when the finish has played out.
 */
using System.IO;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Levels;
using CustomTools.Event;
using CustomTools.Managers;

namespace CrowdMiners.Tests.Play;

public class EventCounter : Behaviour
{
    public int count;
    public void Hit() => count++;
}

public class LevelPlaythroughTests : GameTest
{
    // Every level the shipped settings list, by the progress numbers that select it.
    public static TheoryData<int, int> Levels()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "assets", "LevelsSettings.json")));
        int tutorials = json.RootElement.GetProperty("_levelsTutorials").GetArrayLength();
        int usual = json.RootElement.GetProperty("_usualLevels").GetArrayLength();
        var data = new TheoryData<int, int>();
        for (int t = 1; t <= tutorials; t++) data.Add(t, 1);
        // A tutorial number one past the last tutorial makes the usual number decide; in the loop
        // above the usual number just stays at 1.
        for (int u = 1; u <= usual; u++) data.Add(tutorials + 1, u);
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void EveryLevelCanBeWonFromAFreshStoreWithPlainSteering(int tutorialAt, int usualAt)
    {
        Preferences.SetInt("TutorialLevelNumber", tutorialAt);
        Preferences.SetInt("UsualLevelNumber", usualAt);
        GameContent.Register();
        SceneManager.LoadNow(0);
        var thrown = new GameObject("thrown").AddComponent<EventCounter>();
        // Hooked up before gameplay starts, so the throw cannot be missed.
        GameEvents.Listen(thrown.gameObject, GameEvents.ResourcesThrownIntoChests, (thrown, nameof(EventCounter.Hit)));
        var crowd = Object.FindObjectsOfType<CrowdMovement>().Single();
        var generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        string level = LevelsManager.Instance.LoadedLevel!.name;

        Runtime.Step(5);
        GameEvents.Get(GameEvents.StartGameplay).Raise();
        var pilot = new Autopilot(Runtime, crowd);
        // Bounded at 10800 steps so that a stuck crowd fails the test instead of hanging it.
        // Losing all units ends the loop too, which is why IsFinished is asserted afterwards.
        for (int frame = 0; frame < 60 * 180 && !crowd.IsFinished && generator.UnitsCount > 0; frame++) pilot.Step();
        pilot.Release();
        Assert.True(crowd.IsFinished, $"{level}: the crowd did not reach the finish ({generator.UnitsCount} units left at z {crowd.transform.position.Z:0.0})");
        Assert.True(Runtime.StepUntil(() => thrown.count > 0, 60 * 30), $"{level}: the load was never thrown into the chests");
        Assert.True(generator.UnitsCount > 0);
    }
}
