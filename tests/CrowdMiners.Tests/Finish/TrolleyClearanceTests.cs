using CodeBase.Content;
using CodeBase.Platforms;
using CodeBase.Resources;
using CodeBase.Trolley;

namespace CrowdMiners.Tests.Finish;

/// <summary>The trailing trolley against what stands on the track, with the game's own trolley, blocks and obstacles.</summary>
public class TrolleyClearanceTests : GameTest
{
    private const float Touch = 0.03f;
    private const float CrowdSpeed = 5.4f;

    public TrolleyClearanceTests() => GameContent.Register();

    /// <summary>What stands across the track at z = 10, and where the trolley starts (its crowd 3 ahead).</summary>
    public static TheoryData<string, float[], float> Layouts => new()
    {
        // A field row across the whole track: no line is wide enough for the trolley.
        { "Ore/Simple", new[] { -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f }, 0f },
        // Blocks with gaps a miner fits through but the trolley does not.
        { "Ore/Heavy", new[] { -2.5f, -0.8f, 0.9f, 2.6f }, 0f },
        { ObstacleTemplates.Names[1], new[] { 0f }, 0f },
        // Right behind a turning blade, first seen edge on: it waits there while it slides aside.
        { ObstacleTemplates.Names[1], new[] { 0f }, 8.4f },
        { ObstacleTemplates.Names[2], new[] { -0.3f }, 0f },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void TheTrolleyGetsPastWithoutTouchingItAndKeepsTrailing(string template, float[] xs, float startZ)
    {
        TrolleyMovement trolley = null!;
        Transform target = null!;
        var things = new List<GameObject>();
        Runtime.LoadScene(_ =>
        {
            target = new GameObject("Crowd").transform;
            target.position = new Vector3(0, 0, startZ + 3f);
            var t = Object.Instantiate(Templates.Get(TrolleyTemplate.Name), new Vector3(0, 0, startZ), Quaternion.Identity);
            trolley = t.GetComponent<TrolleyMovement>()!;
            EditorValues.Set(trolley, "_target", target);
            foreach (var x in xs) things.Add(Object.Instantiate(Templates.Get(template), new Vector3(x, 0, 10), Quaternion.Identity));
        });
        var body = trolley.GetComponentsInChildren<Renderer>().Where(r => r.GetComponentInParent<OrePart>() == null).ToArray();
        var hits = new List<string>();
        // The crowd goes straight through (it dug or ran its way) and on.
        for (int f = 0; f < 60 * 6; f++)
        {
            target.position += new Vector3(0, 0, CrowdSpeed / 60f);
            Runtime.Step();
            var box = body[0].bounds;
            foreach (var r in body) box.Encapsulate(r.bounds);
            box.Expand(-2f * Touch);
            foreach (var thing in things)
            foreach (var r in thing.GetComponentsInChildren<Renderer>())
                if (r.bounds.Intersects(box) && hits.Count < 5) hits.Add($"frame {f}: the trolley at {trolley.transform.position} runs into {r.gameObject.Path} {r.bounds}");
        }
        Assert.True(hits.Count == 0, string.Join("\n", hits));
        var p = trolley.transform.position;
        Assert.True(p.Z > 14f + startZ, $"the trolley stayed behind at {p} while its crowd is at {target.position}");
        Assert.True(p.Y < 0.05f, $"the trolley is still up at {p} once past");
    }
}
