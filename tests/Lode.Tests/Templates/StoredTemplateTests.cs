/*
 * Exercises the writing of object trees to JSON text and the reading of that text back, with small
 * component types declared here as test data. The constructor starts a headless runtime on a
 * temporary data folder and registers two templates, Piece and Board, where Board itself holds a
 * copy of Piece. BuildTree assembles one level from copies of both plus changes to them, and most
 * tests pass it through StoredTemplates.Write and then either read it back or inspect the JSON.
 * The remaining tests feed in hand-written or unnamed data and check which exception and location
 * come out. Object names, child order and field names are all part of what is asserted, so
 * changing them in the setup changes expected results further down.
 */
using Lode.Events;

namespace Lode.Tests.TemplateFiles;

/// <summary>
/// Plain is the default value, so a Stored left alone does not differ from its template here. The
/// refusal rows use "Bitter" because it is not a member.
/// </summary>
public enum Flavour { Plain, Sour, Sweet }

/// <summary>
/// A plain serializable class rather than a component, so its values are written inside the owning
/// Stored and its point must still resolve to an object elsewhere in the tree.
/// </summary>
[Serializable]
public sealed class Slot
{
    public string label = "";
    public Transform? point;
}

/// <summary>
/// Loaded by name from the Shop.json that the constructor writes, so a field holding it is stored
/// as a reference to an asset.
/// </summary>
public sealed class Store : DataAsset
{
    public int stock;
}

/// <summary>
/// Gathers one field for each kind of value the format has to carry: primitives, enum, vectors,
/// object and component references, assets, collections, nested classes, calls, materials and
/// meshes. The field names appear literally in the JSON strings and expected errors below.
/// </summary>
public sealed class Stored : Behaviour
{
    /// <summary>
    /// Private but marked for serialization, so it is stored under its exact name "_count". The
    /// tests reach it through Count.
    /// </summary>
    [SerializeField] private int _count;
    public float speed = 1.5f;
    public string title = "";
    public Flavour flavour;
    public Vector3 offset;
    public Color tint = Color.white;
    public GameObject? other;
    public Stored? peer;
    public Store? store;
    public List<Transform> points = new();
    public Dictionary<char, Vector2> ranges = new();
    public Slot[] slots = Array.Empty<Slot>();
    public Response onDone = new();
    public Material? material;
    public Mesh? mesh;

    public int Count { get => _count; set => _count = value; }

    /// <summary>
    /// Starts at zero and grows by the argument of Hit, which lets a test see both that a stored
    /// call ran and which argument it carried.
    /// </summary>
    public int calls;
    public void Hit(int n) => calls += n;
}

/// <summary>
/// Not part of Piece, so adding it to a copy gives a difference made of a whole component instead
/// of a changed field.
/// </summary>
public sealed class Marker : Behaviour
{
    public int mark;
}

public sealed class StoredTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the Guid gives each case
    /// its own folder and Dispose can delete it without touching another's files.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lode-stored-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessRuntime _rt;

    public StoredTemplateTests()
    {
        // The asset file is put in place before the runtime is created on this data path.
        Directory.CreateDirectory(Path.Combine(_data, "assets"));
        File.WriteAllText(Path.Combine(_data, "assets", "Shop.json"), """{ "stock": 7 }""");
        _rt = new HeadlessRuntime(dataPath: _data, logToFile: false);
        // Piece has references into itself: other and points both lead to its Body child. A copy
        // must have them lead to its own Body, which the round trip checks.
        Templates.Register("Piece", () =>
        {
            var root = new GameObject("Piece");
            var body = new GameObject("Body");
            body.transform.SetParent(root.transform, false);
            body.transform.localPosition = new Vector3(0, 1, 0);
            var r = body.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            var s = root.AddComponent<Stored>();
            s.title = "piece";
            s.other = body;
            s.points.Add(body.transform);
            return root;
        });
        // Board nests a copy of Piece under Holder, so a change to that inner copy has to be
        // described through two levels of template. Its recipe asks for Piece by name, which
        // therefore has to be registered before Board is built.
        Templates.Register("Board", () =>
        {
            var root = new GameObject("Board");
            var holder = new GameObject("Holder");
            holder.transform.SetParent(root.transform, false);
            var first = Object.Instantiate(Templates.Get("Piece"), holder.transform);
            // Sets the name explicitly, so the path to this child does not depend on what
            // Instantiate calls a copy.
            first.name = "Piece";
            var s = root.AddComponent<Stored>();
            s.other = holder;
            s.peer = first.GetComponent<Stored>();
            // Two siblings share the name Dot on purpose: a path by name alone could not tell them
            // apart, so the stored form needs an index as well.
            for (int i = 0; i < 2; i++)
            {
                var dot = new GameObject("Dot");
                dot.transform.SetParent(root.transform, false);
                dot.transform.localPosition = new Vector3(i, 0, 0);
            }
            return root;
        });
    }

    public void Dispose()
    {
        // The runtime goes first, because it was opened on the folder that the next line deletes.
        _rt.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>A level-like tree: a full root with a copy of Board, inside it extra copies of Piece and overrides.</summary>
    private static GameObject BuildTree()
    {
        return Templates.Build(() =>
        {
            var root = new GameObject("Level");
            root.transform.localScale = new Vector3(2, 2, 2);
            var inner = new GameObject("Inner");
            inner.transform.SetParent(root.transform, false);
            // An inactive object checks that the active flag is stored, and Inner doubles as a
            // reference target outside the Board copy.
            inner.SetActive(false);
            var rootStored = root.AddComponent<Stored>();

            var board = Object.Instantiate(Templates.Get("Board"));
            board.transform.SetParent(root.transform, false);
            board.transform.localPosition = new Vector3(0, 0, 12);
            var boardStored = board.GetComponent<Stored>()!;
            // Count and flavour now differ from the template's 0 and Plain. Together with points
            // below, these are the three fields expected in the override of Board's root.
            boardStored.Count = 3;
            boardStored.flavour = Flavour.Sour;
            var holder = board.transform.GetChild(0);
            // The second child of Holder, after the Piece that comes with Board. It has no
            // counterpart in the Board template, so it is stored as an addition and carries its
            // own overrides.
            var added = Object.Instantiate(Templates.Get("Piece"), holder);
            added.transform.localPosition = new Vector3(1.25f, 0, -0.5f);
            var addedStored = added.GetComponent<Stored>()!;
            addedStored.title = "second";
            // Changes Body inside the added copy, which needs an override on a child of a template
            // instead of on its root.
            added.transform.GetChild(0).gameObject.SetActive(false);
            // Holder's first child is the Piece that Board brought along, so this adds a component
            // to a template copy nested in another.
            var marker = holder.GetChild(0).gameObject.AddComponent<Marker>();
            marker.mark = 9;
            // Board's children are Holder, Dot, Dot at 0, 1 and 2. The immediate form takes the
            // object out at once, so it is already gone when the tree is written.
            Object.DestroyImmediate(board.transform.GetChild(2).gameObject);   // the second Dot
            // The three references cover a child inside the nested copy, the root of an added
            // copy, and an object outside Board altogether.
            boardStored.points = new List<Transform> { holder.GetChild(0).GetChild(0), added.transform, inner.transform };

            // The quotation marks must be escaped in the JSON and come back unchanged.
            rootStored.title = "root \"quoted\"";
            rootStored.other = board;
            rootStored.peer = addedStored;
            rootStored.store = Assets.Load<Store>("Shop");
            // Neither 0.1f nor 1e-3f is exact in binary, and the test compares without a
            // tolerance, so the text must keep enough digits to give back the same floats.
            rootStored.offset = new Vector3(0.1f, -2f, 1e-3f);
            rootStored.tint = new Color(0.25f, 0.5f, 1f, 0.75f);
            rootStored.ranges = new Dictionary<char, Vector2> { ['x'] = new(2, 3), ['+'] = new(4, 12) };
            // The second slot leaves point null, so an empty reference inside an array element is
            // covered too.
            rootStored.slots = new[] { new Slot { label = "a", point = inner.transform }, new Slot { label = "b" } };
            rootStored.onDone.Add(addedStored, nameof(Stored.Hit), 4);
            // This material is named but not registered with Materials, so its colour and mode
            // have to travel in the text.
            rootStored.material = new Material(new Color(1, 0, 0, 1), MaterialMode.Unlit) { name = "red" };
            rootStored.mesh = Mesh.Sphere;
            // Refers to the Piece template itself, not to a copy in this tree, so it must come
            // back as the very same registered object.
            rootStored.points.Add(Templates.Get("Piece").transform);
            return root;
        });
    }

    /// <summary>
    /// Writes the tree, reads it back and walks the result by child index: Inner is 0 and Board is
    /// 1 under the root. References are compared with Same, so an equal-looking object from the
    /// template or from another copy would fail.
    /// </summary>
    [Fact]
    public void RoundTripRebuildsObjectsFieldsReferencesAndCalls()
    {
        var text = StoredTemplates.Write(BuildTree());
        var loaded = StoredTemplates.Read(text, "level.json");

        Assert.True(loaded.isTemplate);
        // Writing the loaded tree must give identical text, which also covers stored values that
        // have no assertion of their own below.
        Assert.Equal(text, StoredTemplates.Write(loaded));

        var rootStored = loaded.GetComponent<Stored>()!;
        var inner = loaded.transform.GetChild(0).gameObject;
        var board = loaded.transform.GetChild(1).gameObject;
        Assert.Equal(new Vector3(2, 2, 2), loaded.transform.localScale);
        Assert.False(inner.activeSelf);
        Assert.Equal("Board", Templates.SourceName(board));
        Assert.Equal(new Vector3(0, 0, 12), board.transform.localPosition);

        var boardStored = board.GetComponent<Stored>()!;
        Assert.Equal(3, boardStored.Count);
        Assert.Equal(Flavour.Sour, boardStored.flavour);
        var holder = board.transform.GetChild(0);
        // The reference must lead to this copy's Holder and not to the one in the Board template.
        Assert.Same(holder.gameObject, boardStored.other);
        Assert.Equal(new[] { "Board", "Holder", "Dot" }, new[] { board.name, holder.name, board.transform.GetChild(1).name });
        // Holder and one Dot remain, so the removal of the second Dot was applied again on
        // reading.
        Assert.Equal(2, board.transform.childCount);

        var first = holder.GetChild(0).gameObject;
        var added = holder.GetChild(1).gameObject;
        Assert.Same(first.GetComponent<Stored>(), boardStored.peer);
        Assert.Equal(9, first.GetComponent<Marker>()!.mark);
        Assert.Equal("Piece", Templates.SourceName(added));
        Assert.Equal(new Vector3(1.25f, 0, -0.5f), added.transform.localPosition);
        var addedStored = added.GetComponent<Stored>()!;
        Assert.Equal("second", addedStored.title);
        Assert.False(added.transform.GetChild(0).gameObject.activeSelf);
        Assert.Same(added.transform.GetChild(0).gameObject, addedStored.other);
        Assert.Equal(new Transform[] { first.transform.GetChild(0), added.transform, inner.transform }, boardStored.points);

        Assert.Equal("root \"quoted\"", rootStored.title);
        Assert.Same(board, rootStored.other);
        Assert.Same(addedStored, rootStored.peer);
        Assert.Same(Assets.Load<Store>("Shop"), rootStored.store);
        Assert.Equal(new Vector3(0.1f, -2f, 1e-3f), rootStored.offset);
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 0.75f), rootStored.tint);
        // The keys are compared as a sequence, so their order must survive as well as their
        // values.
        Assert.Equal(new[] { 'x', '+' }, rootStored.ranges.Keys);
        Assert.Equal(new Vector2(4, 12), rootStored.ranges['+']);
        Assert.Equal(new[] { "a", "b" }, rootStored.slots.Select(s => s.label));
        Assert.Same(inner.transform, rootStored.slots[0].point);
        Assert.Null(rootStored.slots[1].point);
        Assert.Same(Templates.Get("Piece").transform, rootStored.points.Single());
        Assert.Equal((new Color(1, 0, 0, 1), MaterialMode.Unlit, "red"), (rootStored.material!.color, rootStored.material.mode, rootStored.material.name));
        Assert.Same(Mesh.Sphere, rootStored.mesh);
        // Calls Hit(4) on addedStored through the restored binding, so calls goes from 0 to 4.
        rootStored.onDone.Invoke();
        Assert.Equal(4, addedStored.calls);
    }

    /// <summary>
    /// Looks at the JSON itself, since a full dump of each copy could pass the round trip as well.
    /// </summary>
    [Fact]
    public void CopiesAreStoredAsTemplateNamesWithOnlyTheirDifferences()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(StoredTemplates.Write(BuildTree()));
        var board = doc.RootElement.GetProperty("root").GetProperty("children")[1];
        Assert.Equal("Board", board.GetProperty("template").GetString());
        // The template supplies the children, so a copy lists its removals, additions and
        // overrides instead.
        Assert.False(board.TryGetProperty("children", out _));
        // The index after # counts siblings of the same name from zero: the two Dots are 0 and 1,
        // and the second was removed.
        Assert.Equal(new[] { "Dot#1" }, board.GetProperty("removed").EnumerateArray().Select(e => e.GetString()));
        var rootOverride = board.GetProperty("overrides")[0];
        // An empty path stands for the root of the copy.
        Assert.Equal("", rootOverride.GetProperty("path").GetString());
        var fields = rootOverride.GetProperty("components")[0].GetProperty("fields");
        // other and peer are absent although they are set, because they lead to the same places
        // within the copy as they do within the template.
        Assert.Equal(new[] { "_count", "flavour", "points" }, fields.EnumerateObject().Select(p => p.Name));
        var added = board.GetProperty("added")[0];
        Assert.Equal(("Holder", "Piece"), (added.GetProperty("parent").GetString(), added.GetProperty("template").GetString()));
    }

    /// <summary>
    /// Alters the Piece template after the text was written. Body's position and mesh equalled the
    /// template's at that time, so they were not stored and the new values come through.
    /// </summary>
    [Fact]
    public void ChangedTemplateArtReachesTheStoredTree()
    {
        var text = StoredTemplates.Write(BuildTree());
        var body = Templates.Get("Piece").transform.GetChild(0);
        body.localPosition = new Vector3(0, 5, 0);
        body.GetComponent<MeshRenderer>()!.mesh = Mesh.Cylinder;

        var loaded = StoredTemplates.Read(text, "level.json");
        // The path is Level, Board, Holder, then the added Piece, whose child 0 is Body.
        var added = loaded.transform.GetChild(1).GetChild(0).GetChild(1);
        Assert.Equal(new Vector3(0, 5, 0), added.GetChild(0).localPosition);
        Assert.Same(Mesh.Cylinder, added.GetChild(0).GetComponent<MeshRenderer>()!.mesh);
    }

    /// <summary>
    /// A registered material is stored by name, so reading gives back the shared instance with
    /// whatever colour it has by then. The test checks this for a renderer and for an ordinary
    /// field.
    /// </summary>
    [Fact]
    public void NamedMaterialsAreStoredByNameSoARetunedColourReachesTheStoredTree()
    {
        Materials.Register("Warning", () => new Material(new Color(1, 0, 0, 1), MaterialMode.Transparent));
        var tree = Templates.Build(() =>
        {
            var root = new GameObject("Level");
            var piece = Object.Instantiate(Templates.Get("Piece"), root.transform);
            piece.transform.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterial = Materials.Get("Warning");
            root.AddComponent<Stored>().material = Materials.Get("Warning");
            return root;
        });
        var text = StoredTemplates.Write(tree);
        // No "color" key means that the colour was not copied into the text beside the name.
        Assert.DoesNotContain("\"color\"", text);

        Materials.Get("Warning").color = new Color(1, 0.5f, 0, 1);
        var loaded = StoredTemplates.Read(text, "level.json");
        var renderer = loaded.transform.GetChild(0).GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.Same(Materials.Get("Warning"), renderer.sharedMaterial);
        Assert.Same(Materials.Get("Warning"), loaded.GetComponent<Stored>()!.material);
        Assert.Equal(new Color(1, 0.5f, 0, 1), renderer.sharedMaterial!.color);
        Assert.Equal("Warning", Materials.NameOf(renderer.sharedMaterial));
        // A new material with the same colour has no name: the lookup goes by instance and not by
        // appearance.
        Assert.Null(Materials.NameOf(new Material(new Color(1, 0.5f, 0, 1))));
    }

    [Fact]
    public void FoldersRegisterEachFileLazilyUnderItsName()
    {
        var folder = Path.Combine(_data, "levels");
        Directory.CreateDirectory(folder);
        StoredTemplates.Save(BuildTree(), Path.Combine(folder, "One.json"));
        // An unfinished JSON object, to show that registering does not parse the file. The error
        // comes from the Get at the end.
        File.WriteAllText(Path.Combine(folder, "Broken.json"), "{");

        // One.json was saved first, yet Broken is expected first, so the returned names are in
        // alphabetical order with the prefix in front.
        Assert.Equal(new[] { "Level/Broken", "Level/One" }, StoredTemplates.RegisterFolder(folder, "Level/"));
        var one = Templates.Get("Level/One");
        Assert.Equal("Level/One", Templates.NameOf(one));
        Assert.Equal("Board", Templates.SourceName(one.transform.GetChild(1).gameObject));
        Assert.Throws<DataException>(() => Templates.Get("Level/Broken"));
    }

    [Fact]
    public void AFileThatContainsItsOwnTemplateIsRefused()
    {
        var folder = Path.Combine(_data, "loop");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "Self.json");
        // The child asks for Loop/Self while Loop/Self is still being built. In the $$ raw string
        // single braces are plain JSON and double braces insert a value.
        File.WriteAllText(file, $$"""{ "format": "{{StoredTemplates.Format}}", "root": { "id": 1, "name": "Self", "children": [ { "id": 2, "template": "Loop/Self" } ] } }""");
        StoredTemplates.RegisterFolder(folder, "Loop/");
        var e = Assert.Throws<DataException>(() => Templates.Get("Loop/Self"));
        Assert.Equal(file, e.File);
        // The field joins the object path and the failing key: root Self, child Loop/Self (shown
        // by its template name), then "template".
        Assert.Equal("Self/Loop/Self template", e.Field);
    }

    private const string Piece = """{ "id": 2, "template": "Piece", "position": [1, 2, 3] }""";
    /// <summary>
    /// The full name of Stored as it is written in JSON. It has to follow any change of namespace
    /// or class name, or rows meant to fail on a field would fail on the type.
    /// </summary>
    private const string PieceType = "Lode.Tests.TemplateFiles.Stored";

    /// <summary>
    /// Each row gives the root object's JSON, the path of the object at fault and the field
    /// reported. Errors use the short type name and an index: a bad first entry in points is
    /// expected as "Root Stored.points[0]". Each row should hold one fault, so that the reported
    /// place is not in doubt.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { """{ "id": 1, "name": "Root", "children": [ { "id": 2, "template": "Nope" } ] }""", "Root/Nope", "template" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "_missing": 1 } } ] }""", "Root", "Stored._missing" },
        { """{ "id": 1, "name": "Root", "components": [ { "type": "No.Such.Type" } ] }""", "Root", "components.type" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "peer": { "ref": 42 } } } ] }""", "Root", "Stored.peer" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "_count": "three" } } ] }""", "Root", "Stored._count" },
        { $$"""{ "id": 1, "name": "Root", "children": [ {{Piece}} ], "components": [ { "type": "{{PieceType}}", "fields": { "points": [ { "ref": 2, "path": "Nowhere" } ] } } ] }""", "Root", "Stored.points[0]" },
        { $$"""{ "id": 1, "name": "Root", "children": [ { "id": 2, "template": "Piece", "overrides": [ { "path": "Body", "components": [ { "type": "{{PieceType}}" } ] } ] } ] }""", "Root/Piece/Body", "components" },
        { $$"""{ "id": 1, "name": "Root", "children": [ { "id": 2, "template": "Piece", "overrides": [ { "path": "", "components": [ { "type": "{{PieceType}}", "fields": { "flavour": "Bitter" } } ] } ] } ] }""", "Root/Piece", "Stored.flavour" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "onDone": [ { "target": { "ref": 1, "component": "{{PieceType}}" }, "method": "Missing" } ] } } ] }""", "Root", "Stored.onDone[0]" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "store": { "asset": "Absent" } } } ] }""", "Root", "Stored.store" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "other": { "template": "Piece", "component": "{{PieceType}}" } } } ] }""", "Root", "Stored.other" },
        { """{ "id": 1, "name": "Root", "children": [ { "id": 2, "template": "Piece", "removed": [ "Ghost" ] } ] }""", "Root/Piece", "removed" },
        { """{ "id": 1, "name": "Root", "children": [ { "id": 1, "name": "Twin" } ] }""", "Root/Twin", "id" },
        { $$"""{ "id": 1, "name": "Root", "components": [ { "type": "{{PieceType}}", "fields": { "material": { "material": "Nameless" } } } ] }""", "Root", "Stored.material" },
    };

    /// <summary>
    /// Wraps each row in a valid header, so the root is what gets refused, and expects the file
    /// name both as a property and in the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void BadFilesAreRefusedNamingFilePathAndField(string root, string path, string field)
    {
        var text = $$"""{ "format": "{{StoredTemplates.Format}}", "root": {{root}} }""";
        var e = Assert.Throws<DataException>(() => StoredTemplates.Read(text, "levels/bad.json"));
        Assert.Equal("levels/bad.json", e.File);
        Assert.Equal($"{path} {field}", e.Field);
        Assert.Contains("levels/bad.json", e.Message);
    }

    /// <summary>
    /// Loose is built without being registered, so it has neither a name nor a place in the tree to
    /// refer to. Writing fails with InvalidOperationException, where bad input on reading gives
    /// DataException.
    /// </summary>
    [Fact]
    public void ReferencesOutsideTheTreeThatHaveNoNameAreRefusedAtWrite()
    {
        var tree = Templates.Build(() =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Stored>().other = Templates.Build(() => new GameObject("Loose"));
            return root;
        });
        var e = Assert.Throws<InvalidOperationException>(() => StoredTemplates.Write(tree, file: "out.json"));
        Assert.Contains("out.json: Root Stored.other", e.Message);
    }
}
