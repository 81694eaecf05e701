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
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "levels"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ShippedLevelOpensWithItsFinishLastAndItsLimiters(string file)
    {
        GameContent.Register();
        var name = StoredLevels.Prefix + Path.GetFileNameWithoutExtension(file);
        Assert.True(Templates.IsRegistered(name), $"{file} is not registered as {name}");
        var level = Templates.Get<Level>(name);
        Assert.NotNull(level.LeftLimiter);
        Assert.NotNull(level.RightLimiter);
        Assert.True(level.LeftLimiter!.position.X < level.RightLimiter!.position.X);

        SceneManager.LoadNow(0);
        using var log = Log.Capture();
        var manager = LevelsManager.Instance;
        EditorValues.Set(manager, "_neededLevel", level);
        manager.OpenNextLevel();
        Runtime.Step(2);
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
        foreach (var gate in level.GetComponentsInChildren<Gates>(includeInactive: true))
        {
            var shown = EditorValues.Get<MeshRenderer>(gate, "_meshRenderer").sharedMaterial;
            Assert.Same(gate.Expression[0] is '+' or 'x' ? positive : negative, shown);
        }
    }
}
