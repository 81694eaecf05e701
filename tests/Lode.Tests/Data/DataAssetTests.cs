/*
 * Checks how JSON files become DataAsset objects and how bad ones are reported. Each test case
 * gets its own temporary data folder and a headless runtime pointed at it; a test writes files
 * under assets with Write, then loads them by bare name through Assets.Load. ShopTable offers one
 * field for each kind of value the reader must handle, and PricedTable adds a check of its own
 * that can refuse a file. Errors are expected as DataException, carrying the file path and the
 * field wherever a field is to blame.
 */
namespace Lode.Tests.Data;

public enum Metal { Bronze, Silver, Gold }

public sealed class ShopTable : DataAsset
{
    [SerializeField] private int[] _prices = Array.Empty<int>();
    [SerializeField] private float _rate = 1f;
    [SerializeField] private Dictionary<Metal, int> _byMetal = new();
    /// <summary>
    /// The values may be written in two ways: the test file gives "+" as the array [1, 5] and "x"
    /// as an object with x and y.
    /// </summary>
    [SerializeField] private Dictionary<char, Vector2> _ranges = new();
    /// <summary>
    /// Stored in JSON as the other asset's name, which loading turns into the loaded object.
    /// </summary>
    [SerializeField] private ShopTable? _next;
    [SerializeField] private Color _tint = Color.white;
    public string title = "";
    public Metal metal;

    public int[] Prices => _prices;
    public float Rate => _rate;
    public Dictionary<Metal, int> ByMetal => _byMetal;
    public Dictionary<char, Vector2> Ranges => _ranges;
    public ShopTable? Next => _next;
    public Color Tint => _tint;
}

/// <summary>An asset that refuses a file whose price table is empty.</summary>
public sealed class PricedTable : DataAsset
{
    [SerializeField] private int[] _prices = Array.Empty<int>();

    /// <summary>
    /// Runs on loading, after the fields are filled. The DataAssetProblem knows only the field and
    /// the reason; the caller of Assets.Load sees a DataException with the path put in front.
    /// </summary>
    protected internal override void Validate()
    {
        if (_prices.Length == 0) throw new DataAssetProblem(nameof(_prices), "no prices");
    }
}

public sealed class DataAssetTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test case its own folder, so tests running side by side cannot see each
    /// other's files.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lode-data-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessRuntime _rt;

    public DataAssetTests()
    {
        // File.WriteAllText does not create folders, so assets must exist before the first Write.
        Directory.CreateDirectory(Path.Combine(_data, "assets"));
        _rt = new HeadlessRuntime(dataPath: _data, logToFile: false);
        _rt.LoadScene(_ => { });
    }

    public void Dispose()
    {
        // The runtime is shut down before the folder it was given is deleted.
        _rt.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// The file name without .json is the name to load by. The returned path lets a test look for
    /// it in an error message.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = Path.Combine(_data, "assets", name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void FieldsAreReadByNameIncludingMapsReferencesAndColours()
    {
        Write("second", """{ "title": "two" }""");
        Write("first", """
            {
              "_prices": [10, 20, 30],
              "_rate": 0.5,
              "_byMetal": { "Silver": 2, "Gold": 3 },
              "_ranges": { "+": [1, 5], "x": { "x": 2, "y": 3 } },
              "_next": "second",
              "_tint": "#FF800080",
              "title": "one",
              "metal": "Gold"
            }
            """);
        var t = Assets.Load<ShopTable>("first");
        Assert.Equal(new[] { 10, 20, 30 }, t.Prices);
        Assert.Equal(0.5f, t.Rate);
        Assert.Equal(3, t.ByMetal[Metal.Gold]);
        Assert.Equal(new Vector2(2, 3), t.Ranges['x']);
        Assert.Equal("two", t.Next!.title);
        // The colour text reads as red, green, blue, alpha: FF gives red 1, and the last pair, 80
        // in hex, gives alpha 128/255, about 0.502.
        Assert.Equal(1f, t.Tint.r);
        Assert.Equal(128 / 255f, t.Tint.a, 3);
        Assert.Equal(Metal.Gold, t.metal);
        // A second load returns the same object, so a change made to a loaded asset is seen by
        // everyone who loads it.
        Assert.Same(t, Assets.Load<ShopTable>("first"));
    }

    [Fact]
    public void FieldsLeftOutKeepTheConstructionDefaults()
    {
        Write("plain", "{}");
        var t = Assets.Load<ShopTable>("plain");
        // The file names no field, so _rate keeps the 1 from its initializer; the asset's name
        // comes from the file name.
        Assert.Equal(1f, t.Rate);
        Assert.Equal("plain", t.name);
    }

    /// <summary>
    /// Columns are the file's text, the expected field and a piece of the message. A field path
    /// points inside containers: "_prices[1]" for an array element, "_byMetal.Iron" for a map key.
    /// A bad colour component is reported against the whole field. 1e39 and -4e38 are valid JSON
    /// but lie beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "_rate": "fast" }""", "_rate", "\"fast\"")]
    [InlineData("""{ "_prices": [1, 2.5] }""", "_prices[1]", "2.5")]
    [InlineData("""{ "_colour": 1 }""", "_colour", "no stored field")]
    [InlineData("""{ "metal": "Platinum" }""", "metal", "Platinum")]
    [InlineData("""{ "_byMetal": { "Iron": 1 } }""", "_byMetal.Iron", "Iron")]
    [InlineData("""{ "_next": "missing" }""", "", "does not exist")]
    [InlineData("""{ "_rate": 1, }x""", "", "not valid JSON")]
    [InlineData("""{ "_rate": 1e39 }""", "_rate", "1e39 is outside the range of a number (float)")]
    [InlineData("""{ "_rate": -4e38 }""", "_rate", "outside the range")]
    [InlineData("""{ "_ranges": { "+": [1, 1e39] } }""", "_ranges.+", "outside the range")]
    [InlineData("""{ "_tint": [1, 1e39, 0] }""", "_tint", "outside the range")]
    public void BadFilesNameTheFileTheFieldAndTheValue(string json, string field, string detail)
    {
        var path = Write("bad", json);
        var e = Assert.Throws<DataException>(() => Assets.Load<ShopTable>("bad"));
        Assert.Contains(detail, e.Message);
        // An empty field marks an error that belongs to no single field; then only the detail is
        // checked.
        if (field.Length > 0)
        {
            Assert.Contains(path, e.Message);
            Assert.Equal(field, e.Field);
        }
    }

    [Fact]
    public void MissingAssetIsAnErrorForAssetsAndNullForResources()
    {
        var e = Assert.Throws<DataException>(() => Assets.Load<ShopTable>("nowhere"));
        Assert.Contains("nowhere.json", e.Message);
        Assert.Null(Resources.Load<ShopTable>("nowhere"));
    }

    [Fact]
    public void AnAssetThatRefusesItsValuesIsRefusedNamingTheFileAndTheFieldAndIsNotKept()
    {
        var path = Write("priced", """{ "_prices": [] }""");
        var e = Assert.Throws<DataException>(() => Assets.Load<PricedTable>("priced"));
        Assert.Equal($"{path}: field \"_prices\": no prices", e.Message);
        // The same name is loaded again in the same runtime after the file is mended. Had the
        // refused asset been kept, this load could not succeed.
        Write("priced", """{ "_prices": [5] }""");
        Assert.NotNull(Assets.Load<PricedTable>("priced"));
    }

    /// <summary>
    /// _prices starts empty, which Validate would refuse, so getting an object back shows that
    /// Create does not run the check.
    /// </summary>
    [Fact]
    public void AnAssetMadeInCodeIsNotChecked()
        => Assert.NotNull(Assets.Create<PricedTable>("made"));
}
