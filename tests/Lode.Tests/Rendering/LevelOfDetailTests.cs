using System.Numerics;
using Xunit;

namespace Lode.Tests.Rendering;

public class LevelOfDetailTests
{
    // A camera at the origin looking along +z with a 60 degree view: at distance d the view is 2·d·tan 30° high.
    [Theory]
    [InlineData(10f, 1f, QualityLevel.High, "full")]     // 1 of 11.5: 8.7% of the view
    [InlineData(100f, 1f, QualityLevel.High, "coarse")]  // 0.87%
    [InlineData(40f, 1f, QualityLevel.High, "full")]     // 2.2%, above 2%
    [InlineData(40f, 1f, QualityLevel.Low, "coarse")]    // low quality takes the stand-in below 4%
    [InlineData(1000f, 1f, QualityLevel.High, "coarsest")]
    public void A_mesh_gives_way_to_its_coarser_stand_in_where_it_covers_little_of_the_view(float distance, float size, QualityLevel quality, string expected)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Camera cam = null!;
        rt.LoadScene(_ => cam = new GameObject("camera").AddComponent<Camera>());
        var coarsest = new Mesh("coarsest");
        var coarse = new Mesh("coarse") { lod = coarsest, lodScreenHeight = 0.002f };
        var full = new Mesh("full") { lod = coarse, lodScreenHeight = 0.02f };
        QualitySettings.level = quality;

        var drawn = full.ForView(new Bounds(new Vector3(0, 0, distance), new Vector3(size)), cam);

        Assert.Equal(expected, drawn.name);
    }

    [Theory]
    [InlineData("low", QualityLevel.Low)]
    [InlineData(" HIGH ", QualityLevel.High)]
    public void Quality_names_parse(string text, QualityLevel level) => Assert.Equal(level, QualitySettings.Parse(text));

    [Fact]
    public void An_unknown_quality_is_refused_with_its_value()
        => Assert.Contains("\"medium\"", Assert.Throws<System.ArgumentException>(() => QualitySettings.Parse("medium")).Message);
}
