namespace Lode.Tests.Rendering;

/// <summary>What the drawer takes from the scene each frame: batches by mesh, material and handedness, culled by the view and by figure groups.</summary>
public class DrawListTests : IDisposable
{
    // A camera at the origin looking along +z, 60 degrees high on a portrait 540x960 screen:
    // 10 m ahead the view reaches 3.25 m to each side.
    private readonly HeadlessRuntime _rt = new(logToFile: false);
    private readonly Camera _cam;
    private readonly DrawList _list = new();
    private readonly Material _red = new(new Color(1f, 0f, 0f)) { name = "red" };
    private readonly Material _blue = new(new Color(0f, 0f, 1f)) { name = "blue" };

    public DrawListTests()
    {
        Camera cam = null!;
        _rt.LoadScene(_ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.fieldOfView = 60f;
            cam.nearClipPlane = 0.3f;
            cam.farClipPlane = 100f;
        });
        _cam = cam;
    }

    public void Dispose() => _rt.Dispose();

    private MeshRenderer Cube(string name, Vector3 position, Material material, Transform? parent = null, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Mesh.Cube;
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>Each batch as "mesh/material[ mirrored]: renderer names", in drawing order.</summary>
    private string[] Collect()
    {
        _list.Collect(RenderWorld.Current.renderers, _cam);
        var names = RenderWorld.Current.renderers.ToDictionary(r => r.transform.localToWorldMatrix.Translation, r => r.gameObject.name);
        return _list.solid.Select(b => $"{b.mesh.name}/{b.material.name}{(b.mirrored ? " mirrored" : "")}: "
            + string.Join(",", b.Models.ToArray().Select(m => names[m.Translation]))).ToArray();
    }

    [Fact]
    public void Renderers_share_a_batch_until_their_material_or_handedness_differs()
    {
        Cube("a", new Vector3(0f, 0f, 10f), _red);
        Cube("b", new Vector3(1f, 0f, 10f), _red);
        var c = Cube("c", new Vector3(0f, 1f, 10f), _blue);
        var d = Cube("d", new Vector3(0f, -1f, 10f), _red);
        d.transform.localScale = new Vector3(-1f, 1f, 1f);
        Cube("behind", new Vector3(0f, 0f, -10f), _red);

        Assert.Equal(new[] { "Cube/red: a,b", "Cube/blue: c", "Cube/red mirrored: d" }, Collect());

        // Each renderer keeps the batch it went into: a change must move it to its new one.
        c.sharedMaterial = _red;
        d.transform.localScale = Vector3.One;
        Assert.Equal(new[] { "Cube/red: a,b,c,d" }, Collect());
        d.sharedMaterial = _blue;
        Assert.Equal(new[] { "Cube/red: a,b,c", "Cube/blue: d" }, Collect());
    }

    // A figure of two pieces 20 m ahead, where the view is 6.5 m to each side: one piece at its
    // root, one 5 m to its right; the group's box holds both.
    [Theory]
    [InlineData(-3f, "near,far")]    // wholly in view: both drawn
    [InlineData(-1f, "near,far")]
    [InlineData(3f, "near")]         // across the right edge: the piece beyond it is culled alone
    [InlineData(-10f, "far")]        // across the left edge: only the piece that reaches back in is drawn
    [InlineData(30f, "")]            // wholly outside
    public void A_group_is_culled_as_one_and_across_the_edge_its_pieces_alone(float x, string drawn)
    {
        var root = new GameObject("figure");
        root.transform.position = new Vector3(x, 0f, 20f);
        var group = root.AddComponent<RendererGroup>();
        group.center = new Vector3(2.5f, 0f, 0f);
        group.size = new Vector3(6.5f, 1.5f, 1.5f);
        Cube("near", root.transform.position, _red, root.transform);
        Cube("far", root.transform.position + new Vector3(5f, 0f, 0f), _red, root.transform);

        var batches = Collect();

        Assert.Equal(drawn, batches.Length == 0 ? "" : batches.Single().Split(": ")[1]);
    }

    [Fact]
    public void A_renderer_leaves_a_group_when_it_moves_out_of_it_or_the_group_is_switched_off()
    {
        // The group's box lies behind the camera; its pieces do not, and are drawn only while they are not in it.
        var root = new GameObject("figure");
        root.transform.position = new Vector3(0f, 0f, -10f);
        var group = root.AddComponent<RendererGroup>();
        var inView = Cube("piece", new Vector3(0f, 0f, 10f), _red, root.transform);
        Assert.Empty(Collect());

        group.enabled = false;
        Assert.Equal(new[] { "Cube/red: piece" }, Collect());
        group.enabled = true;
        Assert.Empty(Collect());

        inView.transform.SetParent(null, true);
        Assert.Equal(new[] { "Cube/red: piece" }, Collect());

        // A group added above renderers already drawn takes them in.
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(0f, 0f, -10f);
        inView.transform.SetParent(holder.transform, true);
        holder.AddComponent<RendererGroup>();
        Assert.Empty(Collect());
    }

    [Fact]
    public void A_far_piece_of_a_group_wholly_in_view_still_gets_its_stand_in()
    {
        var coarse = new Mesh("coarse");
        coarse.SetData(Mesh.Cube.vertices, null, null, Mesh.Cube.triangles);
        var full = Mesh.CreateCube();
        full.name = "full";
        full.lod = coarse;
        full.lodScreenHeight = 0.05f;
        var root = new GameObject("figure");
        root.transform.position = new Vector3(0f, 0f, 80f);
        root.AddComponent<RendererGroup>();
        var piece = Cube("piece", root.transform.position, _red, root.transform, full);
        piece.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);

        Assert.Equal(new[] { "coarse/red: piece" }, Collect());
        root.transform.position = new Vector3(0f, 0f, 3f);
        Assert.Equal(new[] { "full/red: piece" }, Collect());
    }

    [Fact]
    public void Transparent_renderers_come_far_to_near_and_outside_the_view_not_at_all()
    {
        var glass = new Material(new Color(1f, 1f, 1f, 0.5f), MaterialMode.Transparent) { name = "glass" };
        Cube("near", new Vector3(0f, 0f, 4f), glass);
        Cube("far", new Vector3(0f, 0f, 40f), glass);
        Cube("middle", new Vector3(0.5f, 0f, 12f), glass);
        Cube("aside", new Vector3(30f, 0f, 12f), glass);

        Assert.Empty(Collect());
        Assert.Equal(new[] { "far", "middle", "near" }, _list.transparent.Select(t => t.renderer.gameObject.name));
    }

    [Fact]
    public void Solid_batches_come_nearest_first_by_their_pieces_mean_centre()
    {
        var green = new Material(new Color(0f, 1f, 0f)) { name = "green" };
        var white = new Material(new Color(1f, 1f, 1f)) { name = "white" };
        // A mesh whose box sits 30 m ahead of its origin: it counts where it is drawn, not where it is placed.
        var ahead = new Mesh("ahead");
        ahead.SetData(Mesh.Cube.vertices.Select(v => v + new Vector3(0f, 0f, 30f)).ToArray(), null, null, Mesh.Cube.triangles);
        Cube("far", new Vector3(0f, 0f, 40f), _blue);
        Cube("spread near", new Vector3(0f, 0f, 5f), _red);
        Cube("spread far", new Vector3(0f, 0f, 60f), _red);
        Cube("middle", new Vector3(0f, 0f, 20f), green);
        Cube("placed near", new Vector3(0f, 0f, 2f), white, mesh: ahead);
        Cube("near", new Vector3(0f, 0f, 8f), white);

        Assert.Equal(new[] { "Cube/white: near", "Cube/green: middle", "ahead/white: placed near", "Cube/red: spread near,spread far", "Cube/blue: far" }, Collect());
    }

    // Mirrored batches are drawn with the other faces culled: an even number of flipped axes is a turn, not a mirror.
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "turned, stretched and moved", Matrix4x4.CreateScale(0.3f, 4f, 1f) * Matrix4x4.CreateFromYawPitchRoll(-1.2f, 0.5f, 0.2f) * Matrix4x4.CreateTranslation(2f, 0f, -6f) },
        { "flipped in z and turned", Matrix4x4.CreateScale(1f, 1f, -2f) * Matrix4x4.CreateRotationY(0.8f) },
        { "flipped in x and y", Matrix4x4.CreateScale(-3f, -1f, 0.5f) * Matrix4x4.CreateTranslation(1f, 1f, 1f) },
        { "flipped in every axis and turned", Matrix4x4.CreateScale(-1f, -0.2f, -1f) * Matrix4x4.CreateRotationX(1.3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placement_mirrors_when_its_determinant_is_negative(string name, Matrix4x4 model)
        => Assert.True((model.GetDeterminant() < 0f) == DrawList.Mirrors(model), name);
}
