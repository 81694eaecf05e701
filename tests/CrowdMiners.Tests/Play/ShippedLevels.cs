using System.IO;

namespace CrowdMiners.Tests.Play;

/// <summary>The levels the shipped settings list.</summary>
public static class ShippedLevels
{
    /// <summary>Every level, by the progress numbers (tutorial, usual) that select it.</summary>
    public static TheoryData<int, int> Progress()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "assets", "LevelsSettings.json")));
        int tutorials = json.RootElement.GetProperty("_levelsTutorials").GetArrayLength();
        int usual = json.RootElement.GetProperty("_usualLevels").GetArrayLength();
        var data = new TheoryData<int, int>();
        for (int t = 1; t <= tutorials; t++) data.Add(t, 1);
        for (int u = 1; u <= usual; u++) data.Add(tutorials + 1, u);
        return data;
    }
}
