using CodeBase.Levels;

namespace CrowdMiners.Tests;

/// <summary>Levels settings made in code: empty level templates named "tutorial i" and "usual i".</summary>
public static class TestLevels
{
    public static LevelsSettings Settings(int tutorials, int usual)
    {
        var s = new LevelsSettings();
        var t = EditorValues.Get<List<Level>>(s, "_levelsTutorials");
        var u = EditorValues.Get<List<Level>>(s, "_usualLevels");
        for (int i = 0; i < tutorials; i++) t.Add(Template($"tutorial {i}"));
        for (int i = 0; i < usual; i++) u.Add(Template($"usual {i}"));
        return Assets.Add("TestLevels", s);
    }

    public static Level Template(string name) => Templates.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<Level>();
        return go;
    }).GetComponent<Level>()!;
}
