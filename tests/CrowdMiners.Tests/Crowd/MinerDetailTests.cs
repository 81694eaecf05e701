using CodeBase.Content;
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

/// <summary>What a miner draws at a distance: coarser round pieces and no lamp far off, never a missing figure.</summary>
public class MinerDetailTests : GameTest
{
    // Everything that makes out a miner's figure, seen from any distance: ten pieces (two boots, the miner's head and the pickaxe's).
    private static readonly string[] Figure = { "Body", "Vest", "Trousers", "Boot", "Head", "Helmet", "Arm", "Handle" };

    private readonly Camera _cam;
    private readonly UnitController _unit;
    private readonly Renderer[] _pieces;

    public MinerDetailTests()
    {
        GameContent.Register();
        Camera cam = null!;
        Runtime.LoadScene(_ => (cam = new GameObject("camera").AddComponent<Camera>()).fieldOfView = 60f);
        var unit = Object.Instantiate(Templates.Get<UnitController>(UnitTemplate.Name), Vector3.Zero, Quaternion.Identity);
        Runtime.Step();
        _cam = cam;
        _unit = unit;
        _pieces = unit.GetComponentsInChildren<Renderer>().Where(r => r.isVisible).ToArray();
    }

    /// <summary>The camera <paramref name="distance"/> behind the miner, looking at its chest.</summary>
    private void SeenFrom(float distance) => _cam.transform.position = new Vector3(0f, 0.45f, -distance);

    private Mesh Drawn(Renderer r) => r.drawnMesh!.ForView(r.bounds, _cam);

    /// <summary>A piece that sits on the miner's model itself (the pickaxe has a head too).</summary>
    private Renderer Piece(string name) => _pieces.Single(r => r.gameObject.name == name && r.transform.parent!.name == "Model");

    private int Triangles() => _pieces.Sum(r => Drawn(r).triangles.Length / 3);

    [Theory]
    [InlineData(1.5f)]
    [InlineData(11f)]
    [InlineData(25f)]
    [InlineData(60f)]
    public void Every_piece_of_the_figure_is_drawn_at_any_distance(float distance)
    {
        SeenFrom(distance);

        Assert.Equal(10, _pieces.Count(r => Figure.Contains(r.gameObject.name)));
        Assert.Empty(_pieces.Where(r => Figure.Contains(r.gameObject.name) && Drawn(r).triangles.Length == 0).Select(r => r.gameObject.name));
    }

    [Fact]
    public void Close_up_every_piece_has_its_full_mesh()
    {
        SeenFrom(1.5f);

        Assert.All(_pieces, r => Assert.Same(r.drawnMesh, Drawn(r)));
        Assert.Contains(_pieces, r => r.gameObject.name == "Lamp");
    }

    [Fact]
    public void At_the_far_side_of_a_crowd_the_round_pieces_are_coarser_and_the_lamp_is_left_out()
    {
        SeenFrom(1.5f);
        int close = Triangles();
        SeenFrom(25f);

        foreach (var name in new[] { "Head", "Helmet", "Body" })
            Assert.True(Drawn(Piece(name)).triangles.Length < Piece(name).drawnMesh!.triangles.Length, $"{name} keeps its full mesh 25 m away");
        Assert.Empty(Drawn(Piece("Lamp")).triangles);
        Assert.True(Triangles() * 10 < close * 7, $"{Triangles()} triangles far, {close} close");
    }

    /// <summary>
    /// The drawer culls a miner by its figure's box alone, so a piece reaching out of it would vanish
    /// at the edge of the view: every piece of every tool stays inside it through every pose.
    /// </summary>
    [Theory]
    [InlineData("Pickaxe")]
    [InlineData("Shovel")]
    [InlineData("Drill")]
    [InlineData("Hammer")]
    [InlineData("Blaster")]
    [InlineData("CrystalPick")]
    public void Every_piece_stays_inside_the_figure_box_in_every_pose(string tool)
    {
        _unit.GetComponent<UnitTool>()!.Carry(Templates.Get(ToolTemplates.Prefix + tool));
        // The crest of a strong miner sits highest on the helmet.
        _unit.GetComponentsInChildren<Renderer>().Single(r => r.gameObject.name == "Crest").enabled = true;
        // Turned and moved, as a miner on the track is.
        _unit.transform.SetPositionAndRotation(new Vector3(3f, 0.2f, 40f), Quaternions.Euler(0f, 25f, 0f));
        var group = _unit.GetComponent<RendererGroup>()!;
        var animator = _unit.GetComponent<Animator>()!;
        var outside = new List<string>();
        foreach (var trigger in new[] { UnitAnimationController.StartRunTrigger, UnitAnimationController.StartAttackTrigger, UnitAnimationController.StartIdleTrigger, UnitAnimationController.DeathTrigger })
        {
            animator.SetTrigger(trigger);
            for (int frame = 0; frame < 50; frame++)
            {
                Runtime.Step();
                var box = group.localBounds.Transformed(_unit.transform.localToWorldMatrix);
                foreach (var r in _unit.GetComponentsInChildren<Renderer>())
                {
                    if (!r.isVisible) continue;
                    var b = r.bounds;
                    if (!box.Contains(b.min) || !box.Contains(b.max)) outside.Add($"{r.gameObject.name} after {trigger} frame {frame}: {b.min}..{b.max} in {box.min}..{box.max}");
                }
            }
        }
        Assert.Empty(outside);
    }
}
