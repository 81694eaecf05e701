/*
 * Fills the private level lists of a LevelsSettings with the names of registered templates, each
 * building an object with a bare Level component.
 */
using CodeBase.Levels;

namespace CrowdMiners.Tests;

/// <summary>Levels settings made in code: empty level templates registered as "tutorial i" and "usual i".</summary>
public static class TestLevels
{
    public static LevelsSettings Settings(int tutorials, int usual)
    {
        var s = new LevelsSettings();
        var t = EditorValues.Get<List<string>>(s, "_levelsTutorials");
        var u = EditorValues.Get<List<string>>(s, "_usualLevels");
        // Names count from 0, so two tutorials are "tutorial 0" and "tutorial 1".
        for (int i = 0; i < tutorials; i++) t.Add(Register($"tutorial {i}"));
        for (int i = 0; i < usual; i++) u.Add(Register($"usual {i}"));
        return Assets.Add("TestLevels", s);
    }

    public static Level Template(string name) => Templates.Build(() => Empty(name)).GetComponent<Level>()!;

    private static string Register(string name)
    {
        // A name registered earlier keeps its template, so settings of different sizes can share
        // names.
        if (!Templates.IsRegistered(name)) Templates.Register(name, () => Empty(name));
        return name;
    }

    private static GameObject Empty(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Level>();
        return go;
    }
}
