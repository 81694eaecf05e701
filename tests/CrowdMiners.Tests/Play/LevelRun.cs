using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.Levels;
using CustomTools.Managers;
using CustomTools.UI;

namespace CrowdMiners.Tests.Play;

/// <summary>One shipped level loaded from the progress numbers that select it, then played with the autopilot.</summary>
public sealed class LevelRun
{
    private readonly HeadlessRuntime _runtime;

    public CrowdMovement Crowd { get; }
    public CrowdGenerator Generator { get; }
    public string Level { get; }

    public LevelRun(HeadlessRuntime runtime, int tutorialAt, int usualAt)
    {
        _runtime = runtime;
        Preferences.SetInt("TutorialLevelNumber", tutorialAt);
        Preferences.SetInt("UsualLevelNumber", usualAt);
        // A little more than the upgrades a player who follows the curve has bought by then (LevelCurveTests prints them):
        // the later usual levels are not meant for a fresh store.
        if (usualAt > 1)
        {
            Preferences.SetInt("StartUnitsCount", 1 + 2 * usualAt);
            Preferences.SetFloat("StartUnitsForce", 1f + 0.2f * usualAt);
        }
        GameContent.Register();
        SceneManager.LoadNow(0);
        Crowd = Object.FindObjectsOfType<CrowdMovement>().Single();
        Generator = Object.FindObjectsOfType<CrowdGenerator>().Single();
        Level = LevelsManager.Instance.LoadedLevel!.name;
    }

    /// <summary>
    /// Starts gameplay and steers to the finish, calling <paramref name="eachFrame"/> after every
    /// frame (with the frame number and whether the finish has been crossed), then lets the finish
    /// play on for <paramref name="framesAfterFinish"/> frames. False when the crowd was lost on the
    /// way: whether the autopilot wins is the level curve's business, not these runs'.
    /// </summary>
    public bool Play(Action<int, bool> eachFrame, int framesAfterFinish = 240)
    {
        _runtime.Step(5);
        // As PLAY does: the gameplay screen's appearance starts the run, and its end opens victory.
        Object.FindObjectsOfType<MainMenuScreen>().Single().OpenGameplay();
        Assert.True(_runtime.StepUntil(() => !PauseManager.Instance.IsPause, 60), $"{Level}: the run did not start");
        var pilot = new Autopilot(_runtime, Crowd);
        int frame = 0;
        for (; frame < 60 * 180 && !Crowd.IsFinished && Generator.UnitsCount > 0; frame++)
        {
            pilot.Step();
            eachFrame(frame, false);
        }
        pilot.Release();
        // A lost crowd stops as well: only one with miners left has reached the finish.
        if (Generator.UnitsCount == 0) return false;
        Assert.True(Crowd.IsFinished, $"{Level}: the crowd did not reach the finish in {frame} frames");
        for (int i = 0; i < framesAfterFinish; i++, frame++)
        {
            _runtime.Step();
            eachFrame(frame, true);
        }
        return true;
    }
}
