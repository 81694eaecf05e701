/*
 * Loads a level the way the game does and checks what the level hands to the objects that play it.
 * The first test compares the limiters, trolley path, chest point and camera point seen by the run
 * with those of the loaded level and its finish platform. The second feeds LevelsManager a
 * template from BrokenLevel and expects one error and no announcement. In both, a CountingEvent
 * stands where the loaded event is raised, so the number of raises can be checked.
 */
using CodeBase.Camera;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Levels;
using CodeBase.Platforms;
using CodeBase.Trolley;
using CrowdMiners.Tests.Finish;
using CustomTools.Event;

namespace CrowdMiners.Tests.Levels;

public class LevelWiringTests : GameTest
{
    /// <summary>
    /// Looks the field up by name on the runtime type. A renamed field, or a private one declared
    /// on a base class, is not found and ends in a NullReferenceException rather than a failed
    /// assertion.
    /// </summary>
    private static T Private<T>(object target, string field)
        => (T)target.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(target)!;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ALoadedLevelHandsItsBoundsPathAndCameraPointToTheRunAndIsAnnouncedOnce(int tutorialAt)
    {
        Preferences.SetInt("TutorialLevelNumber", tutorialAt);
        GameContent.Register();
        // The counting event has to be in place before the scene loads, or a raise during loading
        // would go uncounted.
        var loaded = Assets.Add<GameEvent>(GameEvents.LevelLoaded, Assets.Create<CountingEvent>(GameEvents.LevelLoaded));
        SceneManager.LoadNow(0);

        var level = LevelsManager.Instance.LoadedLevel!;
        var left = level.LeftLimiter!.position;
        var right = level.RightLimiter!.position;
        // Strictly less: with both limiters at one point, the comparisons below could not tell
        // swapped sides from correct ones.
        Assert.True(left.X < right.X);
        var steering = Object.FindObjectsOfType<CrowdMovement>().Single();
        var crowd = Object.FindObjectsOfType<CrowdGenerator>().Single();
        Assert.Equal((left, right), (Private<Vector3>(steering, "_leftLimiterPosition"), Private<Vector3>(steering, "_rightLimiterPosition")));
        Assert.Equal((left, right), (Private<Vector3>(crowd, "_leftLimiterPosition"), Private<Vector3>(crowd, "_rightLimiterPosition")));
        // The starting crowd was made after the wiring, so every unit has the bounds too.
        Assert.NotEmpty(crowd.Units);
        Assert.All(crowd.Units, u => Assert.Equal(left, Private<Vector3>(u.GetComponent<UnitMovement>()!, "_leftLimiterPosition")));

        var finish = level.LevelGenerator!.Finish();
        Assert.Same(finish, level.LevelGenerator.SpawnedPlatforms[^1]);
        Assert.Same(finish.TrolleyMovePath, TrolleyManager.Instance.TrolleyMovePath);
        Assert.Same(finish.TrolleyMovePath, level.LevelGenerator.GetTrolleyMovePath());
        Assert.Equal(finish.CameraFinishPosition.position, Object.FindObjectsOfType<CameraFollow>().Single().FinishCameraPoint);
        Assert.Same(EditorValues.Get<Transform>(finish, "_goldChestPoint"), TrolleyManager.Instance.GoldChestPoint);
        Assert.Equal(1, ((CountingEvent)loaded).raised);
    }

    /// <summary>
    /// Builds a level that lacks a finish in every variant: the platform list is either empty or
    /// holds a single EmptyPlatform. Both limiters are the root's own transform, since here it
    /// matters only that they are set, not where they stand.
    /// </summary>
    private static Level BrokenLevel(string name, bool withPlatform, bool withLimiters = true) => Templates.Build(() =>
    {
        var root = new GameObject(name);
        var generator = root.AddComponent<LevelGenerator>();
        var platforms = new List<Platform>();
        if (withPlatform)
        {
            var empty = new GameObject("Empty");
            empty.transform.SetParent(root.transform, false);
            platforms.Add(empty.AddComponent<EmptyPlatform>());
        }
        EditorValues.Set(generator, "_spawnedPlatforms", platforms);
        var level = root.AddComponent<Level>();
        EditorValues.Set(level, "_levelGenerator", generator);
        if (withLimiters)
        {
            EditorValues.Set(level, "_leftLimiter", root.transform);
            EditorValues.Set(level, "_rightLimiter", root.transform);
        }
        return root;
    }).GetComponent<Level>()!;

    /// <summary>
    /// The third case lacks its limiters and has no finish either, yet the single error must
    /// mention the limiter.
    /// </summary>
    [Theory]
    [InlineData(true, true, "finish")]
    [InlineData(false, true, "finish")]
    [InlineData(true, false, "limiter")]
    public void ALevelThatCannotBeWiredIsAnErrorNamingItAndNothingIsAnnounced(bool withPlatform, bool withLimiters, string what)
    {
        var template = BrokenLevel("Level/Broken" + withPlatform, withPlatform, withLimiters);
        var loaded = Assets.Create<CountingEvent>("Loaded");
        // Capturing starts before the scene is built, so an error logged while it loads is caught
        // too.
        using var log = Log.Capture();
        Runtime.LoadScene(_ =>
        {
            TrolleyRig.Build();
            var manager = new GameObject("Levels").AddComponent<LevelsManager>();
            EditorValues.Set(manager, "_levelHolder", new GameObject("Holder").transform);
            EditorValues.Set(manager, "_neededLevel", template);
            EditorValues.Set(manager, "_levelLoadedEvent", loaded);
        });
        // Two frames pass before the log and the counter are read, so an announcement that came a
        // frame late would still fail the test.
        Runtime.Step(2);
        var error = Assert.Single(log.Errors);
        Assert.Contains("Level/Broken" + withPlatform, error);
        Assert.Contains(what, error);
        Assert.Equal(0, loaded.raised);
    }
}
