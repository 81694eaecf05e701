/*
 * Runs the real trolley template behind a moving target past rows of ore blocks and obstacles.
 * Each layout is built in a fresh scene, then six seconds are stepped frame by frame while the
 * trolley's box is tested against each placed thing. Hits are gathered rather than asserted at
 * once, so a failure lists several of them with their frames. At the end the trolley must be past
 * the obstacles and back on the ground.
 */
using CodeBase.Content;
using CodeBase.Platforms;
using CodeBase.Resources;
using CodeBase.Trolley;
using CrowdMiners.Tests.Play;

namespace CrowdMiners.Tests.Finish;

/// <summary>The trailing trolley against what stands on the track, with the game's own trolley, blocks and obstacles.</summary>
public class TrolleyClearanceTests : GameTest
{
    private const float CrowdSpeed = 5.4f;

    public TrolleyClearanceTests() => GameContent.Register();

    /// <summary>
    /// Places the same template at several x positions on one z line.
    /// </summary>
    private static (string, float, float)[] Row(string template, float z, params float[] xs) => xs.Select(x => (template, x, z)).ToArray();

    /// <summary>What stands on the track (template, x, z), and where the trolley starts (its crowd 3 ahead of it).</summary>
    public static TheoryData<string, (string, float, float)[], float, float> Layouts => new()
    {
        { "a field row across the whole track", Row("Ore/Simple", 10f, -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f), 0f, 0f },
        { "gaps a miner fits through but the trolley does not", Row("Ore/Heavy", 10f, -2.5f, -0.8f, 0.9f, 2.6f), 0f, 0f },
        { "a turning blade ahead", Row(ObstacleTemplates.Names[1], 10f, 0f), 0f, 0f },
        { "right behind a turning blade, first seen edge on", Row(ObstacleTemplates.Names[1], 10f, 0f), 0f, 8.4f },
        { "a barrier on its line", Row(ObstacleTemplates.Names[2], 10f, -0.3f), 0f, 0f },
        // Beside one barrier with another right ahead: the free line lies across the first.
        { "kept from the free line by what is beside it", Row(ObstacleTemplates.Names[2], 10f, 0f).Concat(Row(ObstacleTemplates.Names[2], 11.6f, -2.3f)).ToArray(), -2.2f, 10f },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void TheTrolleyGetsPastWithoutTouchingItAndKeepsTrailing(string layout, (string, float, float)[] placed, float startX, float startZ)
    {
        TrolleyMovement trolley = null!;
        Transform target = null!;
        var things = new List<GameObject>();
        Runtime.LoadScene(_ =>
        {
            target = new GameObject("Crowd").transform;
            target.position = new Vector3(startX, 0, startZ + 3f);
            var t = Object.Instantiate(Templates.Get(TrolleyTemplate.Name), new Vector3(startX, 0, startZ), Quaternion.Identity);
            trolley = t.GetComponent<TrolleyMovement>()!;
            EditorValues.Set(trolley, "_target", target);
            foreach (var (template, x, z) in placed) things.Add(Object.Instantiate(Templates.Get(template), new Vector3(x, 0, z), Quaternion.Identity));
        });
        // The trolley is only assigned while the scene is being built, so its body can be made no
        // earlier than this.
        var body = new TrolleyBody(trolley);
        var hits = new List<string>();
        // The crowd goes straight through (it dug or ran its way) and on.
        for (int f = 0; f < 60 * 6; f++)
        {
            target.position += new Vector3(0, 0, CrowdSpeed / 60f);
            Runtime.Step();
            var box = body.Box();
            // Five hits are enough to read in a failure message; the run itself goes on.
            foreach (var thing in things)
                if (TrolleyBody.Hit(box, thing) is { } r && hits.Count < 5) hits.Add($"frame {f}: the trolley at {trolley.transform.position} runs into {r.gameObject.Path} {r.bounds}");
        }
        Assert.True(hits.Count == 0, layout + ":\n" + string.Join("\n", hits));
        var p = trolley.transform.position;
        // Measured from the start, so a trolley placed at 8.4 must get beyond 22.4, well clear of
        // the blade at 10.
        Assert.True(p.Z > 14f + startZ, $"{layout}: the trolley stayed behind at {p} while its crowd is at {target.position}");
        // Height is checked only here, so the trolley may leave the ground while it gets past.
        Assert.True(p.Y < 0.05f, $"{layout}: the trolley is still up at {p} once past");
    }
}
