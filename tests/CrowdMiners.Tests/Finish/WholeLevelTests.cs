using CodeBase.Chests;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Resources;
using CodeBase.Trolley;
using CustomTools.Event;
using CustomTools.Managers;

namespace CrowdMiners.Tests.Finish;

/// <summary>Counts the raises of the event its listener follows.</summary>
public class EventCounter : Behaviour
{
    [System.NonSerialized] public int count;

    public void Count() => count += 1;
}

public class WholeLevelTests : GameTest
{
    public static EventCounter Listen(string eventName)
    {
        var go = new GameObject("Counter " + eventName);
        var counter = go.AddComponent<EventCounter>();
        GameEvents.Listen(go, eventName, (counter, nameof(EventCounter.Count)));
        return counter;
    }

    // The ore tutorial: nothing on its track can wipe out a crowd that runs straight, so the run always reaches the chests.
    [Fact]
    public void TheOreTutorialIsPlayedToTheChestsAndPaysWhatTheChestsCount()
    {
        Preferences.SetInt("TutorialLevelNumber", 1);
        GameContent.Register();
        SceneManager.LoadNow(0);
        var thrown = Listen(GameEvents.ResourcesThrownIntoChests);
        var finished = Listen(GameEvents.Finish);

        using var log = Log.Capture();
        // The menu stands a few frames before play, as in the game: the trolley manager's first frame
        // shuts the trolley, and the menu pauses the game on its own first frame.
        Runtime.Step(3);
        GameEvents.Get(GameEvents.StartGameplay).Raise();
        Runtime.StepUntil(() => thrown.count > 0, 60 * 120);
        Assert.True(thrown.count > 0, "the run never reached the chests: " + string.Join("\n", log.Errors.Take(5)));

        Assert.Equal(1, finished.count);
        var trolley = TrolleyManager.Instance;
        var chests = Object.FindObjectsOfType<Chest>();
        Assert.Equal(3, chests.Length);
        int expected = 0;
        foreach (var chest in chests)
        {
            float cost = EditorValues.Get<float>(chest, "_orePartCost");
            expected += (int)(cost * trolley.GetCountOfCollectedOreParts(chest.OreType));
        }
        int collected = Enum.GetValues<OreType>().Sum(t => trolley.GetCountOfCollectedOreParts(t));
        Assert.True(collected > 0, "no ore reached the trolley");
        // Every broken block stacks the same number of parts.
        Assert.Equal(0, collected % EditorValues.Get<int>(trolley.OreSpawner!, "_countOrePartsForSpawn"));
        Assert.Equal(expected, DynamicDataManager.Instance.CoinsCountForLevelVictory);
        Runtime.StepSeconds(2f);
        Assert.Equal(1, thrown.count);
        Assert.Equal(expected, DynamicDataManager.Instance.CoinsCountForLevelVictory);
        Assert.True(Object.FindObjectsOfType<CrowdGenerator>()[0].UnitsCount > 0);
    }
}
