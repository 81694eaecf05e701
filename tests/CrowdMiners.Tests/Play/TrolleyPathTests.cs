/*
 * Plays each shipped level and tests the trolley's slightly shrunken box in each reported frame
 * against the obstacles and ore blocks present at that moment, including five seconds after the
 * finish. The callback only gathers hits and a sampled trail; they are judged once the run is
 * over, followed by the trolley's resting place.
 */
using CodeBase.Platforms;
using CodeBase.Resources;
using CodeBase.Trolley;

namespace CrowdMiners.Tests.Play;

/// <summary>The trolley trails the crowd through every shipped level without driving into what stands on the track.</summary>
public class TrolleyPathTests : GameTest
{
    [Theory, MemberData(nameof(ShippedLevels.Progress), MemberType = typeof(ShippedLevels))]
    public void TheTrolleyNeverPassesThroughAnObstacleOrAStandingOreBlockOnItsWayOrOnItsFinishRide(int tutorialAt, int usualAt)
    {
        var run = new LevelRun(Runtime, tutorialAt, usualAt);
        var trolley = Object.FindObjectsOfType<TrolleyMovement>().Single();
        var body = new TrolleyBody(trolley);
        var hits = new List<string>();
        var trail = new System.Text.StringBuilder();

        bool reached = run.Play((frame, finished) =>
        {
            if (frame % 30 == 0) trail.Append($" {frame}{(finished ? "F" : "")}:{trolley.transform.position.X:0.00},{trolley.transform.position.Y:0.00},{trolley.transform.position.Z:0.0}/{run.Crowd.transform.position.Z:0.0}");
            // Checked once a frame, so a single frame with several hits can still take the list
            // past five.
            if (hits.Count >= 5) return;

            var box = body.Box();
            foreach (var thing in Object.FindObjectsOfType<Obstacle>().Select(o => o.gameObject).Concat(Object.FindObjectsOfType<Ore>().Select(o => o.gameObject)))
                if (TrolleyBody.Hit(box, thing) is { } r)
                    hits.Add($"frame {frame}{(finished ? " (finish ride)" : "")}: the trolley at {trolley.transform.position} runs into {thing.Path} {r.bounds}");
        }, framesAfterFinish: 60 * 5);

        Assert.True(hits.Count == 0, $"{run.Level}:\n" + string.Join("\n", hits));
        // Without a finish there is no ride's end to check, but the hits on the way have already
        // been judged.
        if (!reached) return;
        var last = TrolleyManager.Instance.TrolleyMovePath[^1].position;
        // Height is left out: only x and z must match the path's last point.
        Assert.True(MathF.Abs(trolley.transform.position.X - last.X) < 1e-3f && MathF.Abs(trolley.transform.position.Z - last.Z) < 1e-3f,
            $"{run.Level}: the trolley ended its ride at {trolley.transform.position}, not at {last}; frame:trolley x,y,z/crowd z (F after the finish):{trail}");
    }
}
