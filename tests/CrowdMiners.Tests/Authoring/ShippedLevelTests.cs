/*
 * Checks the level and theme JSON files under the test output's data folder against the running
 * game. Two directory listings feed the theories, so a file added to the folder becomes a test
 * case without a code change. Each test calls GameContent.Register first, because the template,
 * asset and material lookups after it depend on that registration. The two tests that open a level
 * load scene 0, put the level into the manager's _neededLevel field, call OpenNextLevel and step
 * the runtime twice before they look at the loaded track.
 */
using System.IO;
using CodeBase.Bonuses;
using CodeBase.Content;
using CodeBase.Levels;
using CodeBase.Platforms;

namespace CrowdMiners.Tests.Authoring;

/// <summary>Every level file the game ships opens in the game scene as a complete track.</summary>
public sealed class ShippedLevelTests : GameTest
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the ordinal sort keeps the cases in the same
        // order on each machine.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "levels"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ShippedLevelOpensWithItsFinishLastAndItsLimiters(string file)
    {
        GameContent.Register();
        // A file Track21.json is looked up as the prefix followed by Track21, so renaming a file
        // also renames its template.
        var name = StoredLevels.Prefix + Path.GetFileNameWithoutExtension(file);
        Assert.True(Templates.IsRegistered(name), $"{file} is not registered as {name}");
        var level = Templates.Get<Level>(name);
        Assert.NotNull(level.LeftLimiter);
        Assert.NotNull(level.RightLimiter);
        // The comparison is strict: limiters that are swapped or share one X fail.
        Assert.True(level.LeftLimiter!.position.X < level.RightLimiter!.position.X);

        SceneManager.LoadNow(0);
        using var log = Log.Capture();
        var manager = LevelsManager.Instance;
        EditorValues.Set(manager, "_neededLevel", level);
        manager.OpenNextLevel();
        Runtime.Step(2);
        // Errors are judged before the track is touched, so a level that fails to open reports its
        // logged messages instead of a null dereference on LoadedLevel.
        var errors = GameErrors(log);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var generator = manager.LoadedLevel!.LevelGenerator!;
        Assert.IsType<StartPlatform>(generator.SpawnedPlatforms[0]);
        Assert.IsType<FinishPlatform>(generator.Finish());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ShippedGatesShowTheGateTemplatesOwnMaterials(string file)
    {
        GameContent.Register();
        var template = Templates.Get<Gates>(GateTemplate.Name);
        var positive = EditorValues.Get<Material>(template, "_positiveMaterial");
        var negative = EditorValues.Get<Material>(template, "_negativeMaterial");
        var level = Templates.Get(StoredLevels.Prefix + Path.GetFileNameWithoutExtension(file));
        // Gates on inactive objects are checked too; a level without gates passes.
        foreach (var gate in level.GetComponentsInChildren<Gates>(includeInactive: true))
        {
            var shown = EditorValues.Get<MeshRenderer>(gate, "_meshRenderer").sharedMaterial;
            // Only the first character decides: '+' or 'x' calls for the positive material,
            // anything else for the negative one. Assert.Same wants the template's own instance,
            // so an equal copy fails.
            Assert.Same(gate.Expression[0] is '+' or 'x' ? positive : negative, shown);
        }
    }

    [Fact]
    public void TheUsualLevelsChangeTheirThemeEveryTenLevels()
    {
        GameContent.Register();
        var settings = Assets.Load<LevelsSettings>("LevelsSettings");
        var themes = new List<string>();
        for (int i = 0; i < settings.CountOfUsualLevels; i++)
        {
            var look = settings.GetUsualLevelOnId(i)!.GetComponent<LevelLook>();
            Assert.True(look != null && look.Theme != null, $"usual level {i + 1} has no theme");
            themes.Add(look!.Theme!.name);
        }
        // Thirty levels make three full blocks of ten, the fewest in which the three themes asked
        // for below can appear.
        Assert.True(themes.Count >= 30);
        for (int i = 0; i < themes.Count; i++)
        {
            // Integer division finds the first index of the block: 27 / 10 * 10 is 20, so index 27
            // must share the theme of index 20. Index 20 is compared with itself here, and the
            // next line makes it differ from index 19.
            Assert.Equal(themes[i / 10 * 10], themes[i]);
            if (i % 10 == 0 && i > 0) Assert.NotEqual(themes[i - 1], themes[i]);
        }
        // The checks above would accept two themes taking turns, so the number of distinct ones is
        // tested as well.
        Assert.True(themes.Distinct().Count() >= 3, string.Join(", ", themes.Distinct()));
    }

    public static TheoryData<string> Themes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "assets"), "Theme*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryThemeNamesRegisteredMaterialsAndKnownSceneryKinds(string asset)
    {
        GameContent.Register();
        var theme = Assets.Load<LevelTheme>(asset);
        // A theme with no colours passes this loop, while an empty list of scenery kinds fails
        // below.
        foreach (var name in theme.Colors.Keys) Assert.True(Materials.IsRegistered(name), $"{asset}: no material is named \"{name}\"");
        Assert.NotEmpty(theme.SceneryKinds);
        foreach (var kind in theme.SceneryKinds) Assert.Contains(kind, SceneryKinds.All);
    }

    [Fact]
    public void AThemedLevelDressesItsTrackSidesAndSkyWhenItComesIntoTheScene()
    {
        GameContent.Register();
        SceneManager.LoadNow(0);
        var manager = LevelsManager.Instance;
        var glacier = Templates.Get<Level>(StoredLevels.Prefix + "Track21");
        var theme = glacier.GetComponent<LevelLook>()!.Theme!;
        // Pins which theme Track21 carries, since the expected colours below are read from this
        // theme and not written out as numbers.
        Assert.Equal("ThemeGlacier", theme.name);
        EditorValues.Set(manager, "_neededLevel", glacier);
        manager.OpenNextLevel();
        Runtime.Step(2);

        var loaded = manager.LoadedLevel!;
        var start = loaded.LevelGenerator!.SpawnedPlatforms[0];
        Assert.Equal(theme.Colors["Palette/Track"], EditorValues.Get<MeshRenderer>(start, "_meshRenderer").sharedMaterial!.color);
        // Single also fails the test when the start platform has no RailL renderer or more than
        // one.
        var rail = start.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "RailL");
        Assert.Equal(theme.Colors["Palette/LeftLimiter"], rail.sharedMaterial!.color);
        Assert.Equal(theme.Sky, Object.FindObjectsOfType<Camera>().Single().backgroundColor);
        // What the theme leaves alone keeps the template's own material.
        var gate = loaded.GetComponentsInChildren<Gates>(true).First();
        var shown = EditorValues.Get<MeshRenderer>(gate, "_meshRenderer").sharedMaterial!;
        Assert.NotNull(Materials.NameOf(shown));
    }
}
