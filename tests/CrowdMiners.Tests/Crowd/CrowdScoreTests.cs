using CodeBase.Bonuses;
using CodeBase.Content;
using CodeBase.Crowd;

namespace CrowdMiners.Tests.Crowd;

public class CrowdScoreTests : GameTest
{
    public CrowdScoreTests()
    {
        GameContent.Register();
        Runtime.LoadScene(_ => { });
    }

    // Rows in running order, "|" between the gates of a row, ";" between rows.
    private static List<IReadOnlyList<Gates>> Rows(string rows)
    {
        var result = new List<IReadOnlyList<Gates>>();
        if (rows.Length == 0) return result;
        foreach (var row in rows.Split(';'))
            result.Add(row.Split('|').Select(e =>
            {
                var gate = Object.Instantiate(Templates.Get<Gates>(GateTemplate.Name));
                EditorValues.Set(gate, "_expression", e.Trim());
                return gate;
            }).ToList());
        return result;
    }

    [Theory]
    [InlineData("", 5, 100, 5)]
    [InlineData("x2|+5", 5, 100, 10)]
    [InlineData("x2|+5", 3, 100, 8)]
    // Order matters: adding before multiplying is worth more than after.
    [InlineData("+5|x2; x3|-2", 5, 100, 30)]
    [InlineData("x3|-2; +5|x2", 5, 100, 30)]
    [InlineData("+4; x3", 2, 100, 18)]
    [InlineData("x3; +4", 2, 100, 10)]
    // A row of losses keeps the smaller loss; ":n" keeps one more than the quotient.
    [InlineData("-3|:2", 10, 100, 7)]
    [InlineData("-8|:2", 10, 100, 6)]
    [InlineData("-9; +2", 5, 100, 2)]
    // The formation has room for so many.
    [InlineData("x5; +50", 10, 61, 61)]
    [InlineData("", 80, 61, 61)]
    public void TheBestCrowdTakesTheBestGateOfEveryRowWithinTheFormationsRoom(string rows, int start, int room, int best)
        => Assert.Equal(best, CrowdScore.BestCrowdThrough(Rows(rows), start, room));

    [Theory]
    [InlineData(1, 36, 1)]
    [InlineData(10, 36, 1)]
    [InlineData(11, 36, 2)]
    [InlineData(17, 36, 2)]
    [InlineData(18, 36, 3)]
    [InlineData(36, 36, 3)]
    [InlineData(1, 1, 3)]
    [InlineData(5, 0, 1)]
    public void AWonRunEarnsOneToThreeStarsByTheShareOfTheBestCrowdAtTheFinish(int finish, int best, int stars)
    {
        var score = new GameObject("Crowd").AddComponent<CrowdScore>();
        Assert.Equal(stars, score.StarsFor(finish, best));
    }
}
