/*
 * Runs the level tool's commands through Tool and checks the exit code, the messages and the files
 * or preferences they leave behind. Stored levels are reopened in a fresh game runtime, mostly
 * through WithLevel, so the checks see what the game would load and not what the tool held in
 * memory. Since a command runs its own engine, a test calls Tool only while it has no runtime of
 * its own open. All output goes to a temporary folder that belongs to the single test case.
 */
using System.IO;
using CodeBase.Bonuses;
using CodeBase.Content;
using CodeBase.Levels;
using CodeBase.Platforms;
using CodeBase.Resources;
using CrowdMiners.Authoring;
using CustomTools.Data;

namespace CrowdMiners.Tests.Authoring;

/// <summary>The level tool's commands, run in-process; each command runs and ends its own engine.</summary>
public sealed class LevelToolTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each one gets its own folder and
    /// file names can repeat between tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-tool-" + Guid.NewGuid().ToString("N"));

    public LevelToolTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Captures both writers, so that a failing assertion can show the tool's own message. A code
    /// of 0 means success.
    /// </summary>
    private static (int code, string output, string error) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = LevelTool.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Opens a game runtime, loads the stored level and hands it to <paramref name="inspect"/>.</summary>
    private static void WithLevel(string file, Action<GameObject, LevelGenerator> inspect)
    {
        // The runtime ends when this method returns, so the level and its objects must not be used
        // outside the callback.
        using var rt = new HeadlessRuntime(logToFile: false);
        // Registration has to come before loading: a stored level names its platform templates,
        // and an unknown name makes loading fail.
        GameContent.Register();
        var level = StoredTemplates.Load(file);
        inspect(level, level.GetComponent<LevelGenerator>()!);
    }

    [Fact]
    public void GenerateStoresTheSeededTrackAsCopiesOfThePlatformTemplates()
    {
        var file = PathOf("Mixed.json");
        var (code, output, error) = Tool("generate", "Level/Usual03", "--seed", "5", "--level-length", "7", "--output", file);
        Assert.True(code == 0, error);
        // The length counts the platforms between start and finish, so 7 gives 7 + 2 = 9. The
        // level's name comes from the output file's name.
        Assert.Contains("Level/Mixed: 9 platforms", output);
        var text = File.ReadAllText(file);

        Assert.Equal(0, Tool("generate", "Level/Usual03", "--seed", "5", "--level-length", "7", "--output", PathOf("Again.json")).code);
        // The name is stored in the file, so it is swapped before comparing; everything else must
        // match for the same seed.
        Assert.Equal(text.Replace("Level/Mixed", "Level/Again"), File.ReadAllText(PathOf("Again.json")));
        Assert.Equal(0, Tool("generate", "Level/Usual03", "--seed", "6", "--level-length", "7", "--output", PathOf("Other.json")).code);
        Assert.NotEqual(text.Replace("Level/Mixed", "Level/Other"), File.ReadAllText(PathOf("Other.json")));

        WithLevel(file, (level, generator) =>
        {
            Assert.Equal("Level/Mixed", level.name);
            var platforms = generator.SpawnedPlatforms;
            Assert.Equal(9, platforms.Count);
            Assert.IsType<StartPlatform>(platforms[0]);
            Assert.IsType<FinishPlatform>(platforms[^1]);
            // Full and empty platforms alternate, so the distance between two neighbouring centres
            // is half of one plus half of the other, and platform i lies at i times that step.
            float step = 0.5f * PlatformTemplates.Length + 0.5f * PlatformTemplates.EmptyLength;
            for (int i = 0; i < platforms.Count; i++)
            {
                Assert.Equal(i * step, platforms[i].transform.position.Z, 3);
                Assert.StartsWith("Platform/", Templates.SourceName(platforms[i].gameObject));
            }
            // After loading, a spawner's gate references must point to gates below that same
            // spawner, not to template objects or nothing. An expression needs at least a sign and
            // a digit.
            foreach (var spawner in level.GetComponentsInChildren<MultipliersSpawner>(true))
                foreach (var row in spawner.SpawnedGatesField)
                    Assert.All(row.items, g => Assert.True(g != null && g.transform.IsChildOf(spawner.transform) && g.Expression.Length >= 2));
            // Writing the loaded level again must give the same text, which shows that loading
            // lost or changed nothing that is stored.
            Assert.Equal(text, StoredTemplates.Write(level, expandRoot: true, file: file));
        });
    }

    /// <summary>
    /// Puts gate expressions on one scale so they can be ranked: "x3" gives 3000, "+50" gives 50,
    /// "-20" gives -20, and any other sign counts as -1000 times its number. The ranking holds as
    /// long as added and subtracted amounts stay below 1000.
    /// </summary>
    private static int Score(string expression) => expression[0] switch
    {
        'x' => 1000 * int.Parse(expression[1..]),
        '+' => int.Parse(expression[1..]),
        '-' => -int.Parse(expression[1..]),
        _ => -1000 * int.Parse(expression[1..]),
    };

    [Theory]
    [InlineData(1, "Meadow")]
    [InlineData(6, "Canyon")]
    [InlineData(10, "Glacier")]
    public void GenerateLaysOutTheGivenContentDealtForItsDifficultyInItsTheme(int difficulty, string theme)
    {
        var file = PathOf("Dealt.json");
        var (code, output, error) = Tool("generate", "Level/Usual03", "--seed", "9", "--content", "Gates3,Obstacles,Ore,Gates3", "--difficulty", $"{difficulty}", "--theme", theme, "--output", file);
        Assert.True(code == 0, error);
        // Four content platforms are each set between empty ones: start, five empty, four content
        // and finish make 11.
        Assert.Contains("Level/Dealt: 11 platforms (Platform/Start, Platform/Empty, Platform/Gates3, Platform/Empty, Platform/Obstacles, Platform/Empty, Platform/Ore, Platform/Empty, Platform/Gates3, Platform/Empty, Platform/Finish)", output);
        WithLevel(file, (level, generator) =>
        {
            Assert.Equal("Theme" + theme, level.GetComponent<LevelLook>()!.Theme!.name);
            var kinds = Assets.Load<LevelTheme>("Theme" + theme).SceneryKinds;
            // The holder is a private field, so it is read by name; renaming it breaks this line
            // only at run time.
            var env = EditorValues.Get<Transform>(level.GetComponent<EnvironmentGenerator>()!, "_environmentHolder");
            var beside = env.gameObject.GetComponentsInChildren<Build>(true);
            Assert.NotEmpty(beside);
            Assert.All(beside, b => Assert.Contains(b.gameObject.name, kinds));

            foreach (var spawner in level.GetComponentsInChildren<MultipliersSpawner>(true))
                foreach (var row in spawner.SpawnedGatesField)
                {
                    var scores = row.items.Select(g => Score(g!.Expression)).ToArray();
                    Assert.Equal(3, scores.Length);
                    // The middle gate must be the worst of the three and a loss, so that running
                    // straight ahead costs units. The best gate must be a gain and lie on a side.
                    Assert.Equal(scores.Min(), scores[1]);
                    Assert.True(scores[1] < 0, $"the middle gate {row.items[1]!.Expression} should hurt");
                    Assert.Contains(row.items, g => g!.Expression[0] is 'x' or '+' && Score(g.Expression) == scores.Max() && g != row.items[1]);
                }

            var points = EditorValues.Get<Transform[]>(level.GetComponentInChildren<ObstaclesSpawner>(true)!, "_obstacleSpawnPoints");
            // The points form one flat array with three lanes to a row, so lane 2 of row 1 is
            // points[5]. A lane is blocked if any row has an obstacle in it.
            bool Blocked(int lane) => Enumerable.Range(0, points.Length / 3).Any(r => points[r * 3 + lane].GetComponentInChildren<Obstacle>(true) != null);
            int obstacles = points.Count(p => p.GetComponentInChildren<Obstacle>(true) != null);
            // Difficulty 1 expects one obstacle, 6 expects two and 10 expects three.
            Assert.Equal(difficulty <= 3 ? 1 : difficulty <= 6 ? 2 : 3, obstacles);
            Assert.True(Blocked(1), "the middle lane is open all the way");
            // With the middle closed somewhere, at least one side lane has to stay open along all
            // rows, or the platform could not be passed.
            Assert.True(!Blocked(0) || !Blocked(2), "no side lane is free all the way");

            var ore = level.GetComponentInChildren<OreSpawner>(true)!.SpawnedField;
            // Each row has a left and a right half of equal width, so the block count must divide
            // by two halves without a remainder.
            Assert.Equal(0, ore.Count % (2 * TrackDesign.OreBlocksPerHalfRow));
            int rows = ore.Count / (2 * TrackDesign.OreBlocksPerHalfRow);
            Assert.InRange(rows, 3, 7);
            var types = ore.Select(o => o.GetOreType()).Distinct().ToList();
            // Only the two ends of the scale are pinned down: the easiest level has nothing but
            // simple ore, and the hardest must include heavy ore.
            if (difficulty == 1) Assert.Equal(new[] { OreType.Simple }, types);
            if (difficulty == 10) Assert.Contains(OreType.Heavy, types);
        });
    }

    [Fact]
    public void AStoredLevelOpensInTheGameSceneWithoutErrors()
    {
        var file = PathOf("Scene.json");
        Assert.Equal(0, Tool("generate", "Level/Usual02", "--seed", "11", "--level-length", "6", "--output", file).code);
        using var rt = new HeadlessRuntime(logToFile: false);
        GameContent.Register();
        var level = StoredTemplates.Load(file).GetComponent<Level>()!;
        // The scene is loaded at once, without waiting for a frame, because LevelsManager.Instance
        // is needed right below.
        SceneManager.LoadNow(0);
        // The capture starts after the scene has loaded, so only messages from opening and running
        // the level are judged.
        using var log = Log.Capture();
        var manager = LevelsManager.Instance;
        // The stored level is put straight into the manager's private field, so that OpenNextLevel
        // picks it whatever the player's progress says.
        EditorValues.Set(manager, "_neededLevel", level);
        manager.OpenNextLevel();
        rt.Step(3);
        var errors = GameTest.GameErrors(log);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var loaded = manager.LoadedLevel!;
        Assert.Equal(level.name, loaded.name);
        // The game must run a live copy; the loaded template itself stays marked as a template.
        Assert.False(loaded.gameObject.isTemplate);
        Assert.IsType<FinishPlatform>(loaded.LevelGenerator!.Finish());
    }

    [Fact]
    public void StoredLevelsAreRegisteredByFileNameAndAClashNamesTheFile()
    {
        var data = PathOf("data");
        var assets = Path.Combine(AppContext.BaseDirectory, "data", "assets");
        Directory.CreateDirectory(Path.Combine(data, "assets"));
        // The runtime gets its own data folder, so the shipped assets are copied into it first.
        // The levels folder is left for the tool to create when it writes First.json.
        foreach (var f in Directory.GetFiles(assets)) File.Copy(f, Path.Combine(data, "assets", Path.GetFileName(f)));
        var levels = Path.Combine(data, "levels");
        Assert.Equal(0, Tool("generate", "Level/Tutorial3", "--seed", "2", "--output", Path.Combine(levels, "First.json")).code);

        using (var rt = new HeadlessRuntime(dataPath: data, logToFile: false))
        {
            GameContent.Register();
            Assert.Equal(levels, StoredLevels.Folder);
            // A stored level is registered as "Level/" plus its file name without the extension.
            Assert.True(Templates.IsRegistered("Level/First"));
            var level = Templates.Get<Level>("Level/First");
            Assert.Equal(Path.Combine(levels, "First.json"), StoredLevels.FileOf("Level/First"));
            Assert.IsType<FinishPlatform>(level.LevelGenerator!.Finish());
        }

        // Under this name the file claims "Level/Usual01", which the game already registers
        // itself. The second runtime begins with nothing registered, so Register meets the clash
        // and must name the file to blame.
        File.Copy(Path.Combine(levels, "First.json"), Path.Combine(levels, "Usual01.json"));
        using (var rt = new HeadlessRuntime(dataPath: data, logToFile: false))
        {
            var e = Assert.Throws<InvalidOperationException>(() => GameContent.Register());
            Assert.Contains("Usual01.json", e.Message);
        }
    }

    /// <summary>
    /// Each row holds a field to spoil, the JSON value to put there and the name the error must
    /// give. The platform list is emptied rather than set to null.
    /// </summary>
    public static TheoryData<string, string, string> UnplayableLevels => new()
    {
        { "_leftLimiter", "null", "Level._leftLimiter" },
        { "_rightLimiter", "null", "Level._rightLimiter" },
        { "_levelGenerator", "null", "Level._levelGenerator" },
        { "_spawnedPlatforms", "[]", "LevelGenerator._spawnedPlatforms" },
    };

    [Theory]
    [MemberData(nameof(UnplayableLevels))]
    public void AStoredLevelThatCannotBePlayedIsRefusedNamingItsFile(string field, string value, string named)
    {
        var file = PathOf("Bad.json");
        Assert.Equal(0, Tool("generate", "Level/Tutorial2", "--seed", "1", "--output", file).code);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // Only the root object's components are searched, as that is where Level and
        // LevelGenerator sit. The field is replaced in whichever of them has it.
        foreach (var c in json["root"]!["components"]!.AsArray())
            if (c!["fields"]!.AsObject().ContainsKey(field)) c["fields"]![field] = System.Text.Json.Nodes.JsonNode.Parse(value);
        File.WriteAllText(file, json.ToJsonString());

        using var rt = new HeadlessRuntime(logToFile: false);
        GameContent.Register();
        // Loading and checking both run inside the assertion; the error has to carry the file's
        // path as well as the field.
        var e = Assert.Throws<DataException>(() => StoredLevels.Check(StoredTemplates.Load(file), file));
        Assert.Equal(file, e.File);
        // The field is reported as the level's name followed by the component and its member.
        Assert.Equal($"Level/Bad {named}", e.Field);
    }

    [Fact]
    public void RebuildOreLaysBothHalvesFromTheGivenSettings()
    {
        var file = PathOf("Ore.json");
        Assert.Equal(0, Tool("generate", "Level/Tutorial1", "--seed", "1", "--output", file).code);
        // Platforms are counted from 0, so 2 is the ore platform after the start and the first
        // empty one.
        var (code, output, error) = Tool("rebuild-ore", file, "--platform", "2", "--left-type", "Heavy", "--left-length", "3", "--right-type", "Medium", "--right-length", "1");
        Assert.True(code == 0, error);

        WithLevel(file, (level, generator) =>
        {
            var spawner = ((OrePlatform)generator.SpawnedPlatforms[2]).OreSpawner!;
            int width = EditorValues.Get<int>(spawner, "_partWidth");
            var blocks = spawner.SpawnedField;
            // Three rows on the left and one on the right, each half a row wide, give (3 + 1) *
            // width blocks.
            Assert.Equal(4 * width, blocks.Count);
            Assert.Contains($"{blocks.Count} ore blocks", output);
            // The field lists the left half first, so the first 3 * width blocks are heavy and the
            // remaining ones medium.
            Assert.All(blocks.Take(3 * width), b => Assert.Equal(OreType.Heavy, b.GetOreType()));
            Assert.All(blocks.Skip(3 * width), b => Assert.Equal(OreType.Medium, b.GetOreType()));
            // Counting the ore in the whole level shows that the old blocks were removed and not
            // just dropped from the list.
            Assert.Equal(blocks.Count, level.GetComponentsInChildren<Ore>(true).Length);
            // The spawner's own settings must be stored along with the blocks, or they would
            // disagree with what is laid out.
            Assert.Equal(OreType.Heavy, EditorValues.Get<OreType>(spawner, "_leftOreType"));
        });
    }

    [Fact]
    public void RefreshGatesShowsEveryGatesEditedExpression()
    {
        var file = PathOf("Gates.json");
        Assert.Equal(0, Tool("generate", "Level/Tutorial2", "--seed", "4", "--output", file).code);
        WithLevel(file, (level, _) =>
        {
            // Only the expression is changed, so the saved gates still show their old text and
            // colour; that is what the command has to put right.
            foreach (var gate in level.GetComponentsInChildren<Gates>(true)) EditorValues.Set(gate, "_expression", "x3");
            StoredTemplates.Save(level, file, expandRoot: true);
        });

        var (code, output, error) = Tool("refresh-gates", file);
        Assert.True(code == 0, error);

        WithLevel(file, (level, _) =>
        {
            var gates = level.GetComponentsInChildren<Gates>(true);
            Assert.NotEmpty(gates);
            Assert.Contains($"{gates.Length} gates refreshed", output);
            foreach (var gate in gates)
            {
                Assert.Equal("x3", EditorValues.Get<TextLabel>(gate, "_text").text);
                var positive = EditorValues.Get<Material>(gate, "_positiveMaterial");
                // "x3" is a gain, so the gate must take the positive look. Colours are compared,
                // as the materials need not be the same object.
                Assert.Equal(positive.color, EditorValues.Get<MeshRenderer>(gate, "_meshRenderer").sharedMaterial!.color);
            }
        });
    }

    [Fact]
    public void ResetsPutOnlyTheirOwnKeysBackInTheGivenStore()
    {
        var store = PathOf("player");
        Directory.CreateDirectory(store);
        // Gives all eight keys values that differ from what the resets write, so a key that was
        // touched by mistake shows up. The runtime ends with the method, before the tool opens the
        // same store.
        void Seed()
        {
            using var rt = new HeadlessRuntime(persistentDataPath: store, logToFile: false);
            Preferences.SetInt(PlayerDataManager.TotalPassedLevelsKey, 9);
            Preferences.SetInt(PlayerDataManager.TutorialLevelNumberKey, 4);
            Preferences.SetInt(PlayerDataManager.UsualLevelNumberKey, 6);
            Preferences.SetInt(PlayerDataManager.CountUnitsUpgradeLevelKey, 3);
            Preferences.SetInt(PlayerDataManager.StartUnitsCountKey, 8);
            Preferences.SetInt(PlayerDataManager.ForceUnitsUpgradeLevelKey, 2);
            Preferences.SetFloat(PlayerDataManager.StartUnitsForceKey, 2.5f);
            Preferences.SetInt(PlayerDataManager.CoinsCountKey, 120);
        }
        (int, int, int, int, int, int, float, int) Read()
        {
            // A new runtime reads the values from the store, so what is compared is what was
            // really saved.
            using var rt = new HeadlessRuntime(persistentDataPath: store, logToFile: false);
            return (Preferences.GetInt(PlayerDataManager.TotalPassedLevelsKey), Preferences.GetInt(PlayerDataManager.TutorialLevelNumberKey),
                Preferences.GetInt(PlayerDataManager.UsualLevelNumberKey), Preferences.GetInt(PlayerDataManager.CountUnitsUpgradeLevelKey),
                Preferences.GetInt(PlayerDataManager.StartUnitsCountKey), Preferences.GetInt(PlayerDataManager.ForceUnitsUpgradeLevelKey),
                Preferences.GetFloat(PlayerDataManager.StartUnitsForceKey), Preferences.GetInt(PlayerDataManager.CoinsCountKey));
        }

        Seed();
        Assert.Equal(0, Tool("reset-progress", "--data-dir", store).code);
        // The three progress counters go back to 1; upgrades and coins keep their seeded values.
        Assert.Equal((1, 1, 1, 3, 8, 2, 2.5f, 120), Read());

        // Seeding again undoes the first reset, so the second one is judged from the same starting
        // point.
        Seed();
        Assert.Equal(0, Tool("reset-upgrades", "--data-dir", store).code);
        // Both upgrade levels go back to 0, and the starting count and force to 1; progress and
        // coins stay as seeded.
        Assert.Equal((9, 4, 6, 0, 1, 0, 1f, 120), Read());
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must produce. LEVEL and BROKEN
    /// are markers that the test replaces with real files, and the other file names do not exist
    /// when the command starts.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { new[] { "generate", "Level/Nope", "--seed", "1", "--output", "x.json" }, "No level template is named \"Level/Nope\"" },
        { new[] { "generate", "Level/Usual01", "--output", "x.json" }, "--seed" },
        { new[] { "generate", "Level/Usual01", "--seed", "many", "--output", "x.json" }, "many" },
        { new[] { "refresh-gates", "missing.json" }, "missing.json does not exist" },
        { new[] { "rebuild-ore", "missing.json", "--platform", "2", "--left-type", "Heavy", "--left-length", "1", "--right-type", "Simple", "--right-length", "1" }, "missing.json does not exist" },
        { new[] { "rebuild-ore", "LEVEL", "--platform", "2", "--left-type", "Gold", "--left-length", "1", "--right-type", "Simple", "--right-length", "1" }, "Gold" },
        { new[] { "rebuild-ore", "LEVEL", "--platform", "1", "--left-type", "Heavy", "--left-length", "1", "--right-type", "Simple", "--right-length", "1" }, "platform 1 is a EmptyPlatform, not an ore platform; ore platforms: 2" },
        { new[] { "rebuild-ore", "LEVEL", "--platform", "9", "--left-type", "Heavy", "--left-length", "1", "--right-type", "Simple", "--right-length", "1" }, "there is no platform 9" },
        { new[] { "rebuild-ore", "LEVEL", "--platform", "2", "--left-type", "Heavy", "--left-length", "-1", "--right-type", "Simple", "--right-length", "1" }, "0 or more" },
        { new[] { "refresh-gates", "BROKEN" }, "no template is registered under the name \"Platform/Nowhere\"" },
        { new[] { "reset-progress", "--data-dir", "no-such-folder" }, "no-such-folder does not exist" },
        { new[] { "reset-upgrades" }, "--data-dir" },
        { new[] { "polish" }, "polish" },
        { new[] { "generate", "Level/Usual03", "--seed", "1", "--content", "Gates3,Start", "--output", "x.json" }, "--content: \"Start\" is not a content platform; content platforms: Gates, Gates3, Obstacles, Ore" },
        { new[] { "generate", "Level/Usual03", "--seed", "1", "--content", "Ore", "--level-length", "4", "--output", "x.json" }, "leave out --level-length" },
        { new[] { "generate", "Level/Usual03", "--seed", "1", "--difficulty", "11", "--output", "x.json" }, "--difficulty must be 1 to 10, got 11" },
        { new[] { "generate", "Level/Usual03", "--seed", "1", "--theme", "Jungle", "--output", "x.json" }, "--theme: there is no theme \"Jungle\" (no asset ThemeJungle); themes: Canyon, Glacier, Meadow" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MistakesGiveAMessageAndAFailingExitCode(string[] args, string message)
    {
        var level = PathOf("Tutorial.json");
        // The level is generated only for rows that use it; its one ore platform is number 2,
        // which the expected messages rely on.
        if (args.Contains("LEVEL")) Assert.Equal(0, Tool("generate", "Level/Tutorial1", "--seed", "1", "--output", level).code);
        var broken = PathOf("Broken.json");
        // The file is well formed but builds on an unregistered template, so the failure comes
        // from resolving the name and not from parsing.
        File.WriteAllText(broken, """{ "format": "lode-template 1", "root": { "id": 1, "template": "Platform/Nowhere" } }""");
        // Plain file names and the missing folder are moved into the test's folder, so a command
        // that wrongly succeeds writes nothing elsewhere. The expected messages still match, as
        // the full path ends with the same name.
        var resolved = args.Select(a => a == "LEVEL" ? level : a == "BROKEN" ? broken : a == "no-such-folder" || a.EndsWith(".json") ? PathOf(a) : a).ToArray();
        var before = File.Exists(level) ? File.ReadAllText(level) : null;

        var (code, output, error) = Tool(resolved);
        Assert.NotEqual(0, code);
        // The message may go to either writer, so both are searched.
        Assert.Contains(message, output + error);
        // A refused command must leave the level file exactly as it was.
        if (before != null) Assert.Equal(before, File.ReadAllText(level));
    }

    /// <summary>
    /// Asking for help counts as success, unlike an unknown command. A new command has to be added
    /// to this list by hand to be covered.
    /// </summary>
    [Fact]
    public void HelpListsEveryCommand()
    {
        var (code, output, _) = Tool("--help");
        Assert.Equal(0, code);
        foreach (var command in new[] { "generate", "rebuild-ore", "refresh-gates", "reset-progress", "reset-upgrades" }) Assert.Contains(command, output);
    }
}
