using System.Text;
using CodeBase.Content;
using CodeBase.Levels;
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;
using Xunit.Abstractions;

namespace CrowdMiners.Tests.Play;

/// <summary>
/// The shipped levels as a player who follows the curve meets them: from a fresh store, every
/// level in order, upgrades bought with the coins as soon as they allow, each level first run
/// with no input at all (then replayed) and then steered by the autopilot to victory.
/// </summary>
public class LevelCurveTests : PlayTest
{
    private const int UsualLevels = 30;
    private const int FirstLevelWhereSteeringMustPay = 4;

    private readonly ITestOutputHelper _output;

    public LevelCurveTests(ITestOutputHelper output) => _output = output;

    /// <param name="Trail">The crowd at every platform the run reached, to see where a lost run went wrong.</param>
    public sealed record Outcome(bool Won, int Coins, int CrowdAtFinish, int BestCrowd, string Trail)
    {
        public override string ToString() => Won ? $"+{Coins} ({CrowdAtFinish})" : "lost";
    }

    public sealed record LevelRow(int Number, string Level, int CountLevel, int ForceLevel, int StartUnits, float Force, Outcome Unsteered, Outcome Steered, int CoinsAfter, string Bought);

    [Fact]
    public void TheShippedLevelsArePlayedInOrderFromAFreshStoreAndSteeringPays()
    {
        Boot();
        var settings = LevelsManager.Instance.LevelsSettings;
        int tutorials = settings.CountOfTutorialLevels;
        Assert.True(settings.CountOfUsualLevels >= UsualLevels, $"the game ships {settings.CountOfUsualLevels} usual levels, not {UsualLevels}");
        var rows = new List<LevelRow>();
        var problems = new List<string>();
        var data = PlayerDataManager.Instance;
        string bought = "";

        for (int n = 1; n <= tutorials + UsualLevels; n++)
        {
            var level = LevelsManager.Instance.LoadedLevel!.name;
            var (count, force, units, unitForce) = (data.CountUnitsUpgradeLevel, data.ForceUnitsUpgradeLevel, data.StartUnitsCount, data.StartUnitsForce);
            var unsteered = Play(steer: false, seed: 2 * n);
            LevelsManager.Instance.ReloadScene();
            Runtime.Step(3);
            var steered = Play(steer: true, seed: 2 * n + 1);
            if (!steered.Won) problems.Add($"{level}: the steered autopilot lost; crowd by platform: {steered.Trail}");
            else
            {
                Click(ScreenKey.Victory, "NextLevel");
                Runtime.Step(3);
            }
            rows.Add(new LevelRow(n, ShortName(level), count, force, units, unitForce, unsteered, steered, data.CoinCount, bought));
            if (!steered.Won) break;

            if (n <= tutorials && steered.Coins <= 0) problems.Add($"{level}: the tutorial pays no coins");
            if (n - tutorials >= FirstLevelWhereSteeringMustPay && unsteered.Won && unsteered.Coins * 2 > steered.Coins)
                problems.Add($"{level}: with no input the crowd earns {unsteered.Coins}, more than half of the steered {steered.Coins}");
            bought = BuyWhatTheCoinsAllow();
            rows[^1] = rows[^1] with { Bought = bought, CoinsAfter = data.CoinCount };
        }

        _output.WriteLine(Table(rows));
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + Table(rows));

        // An upgrade at least every two levels, from the end of the first level on.
        for (int i = 1; i < rows.Count; i++)
            Assert.True(rows[i].Bought.Length > 0 || rows[i - 1].Bought.Length > 0, $"no upgrade bought after {rows[i - 1].Level} nor after {rows[i].Level}\n{Table(rows)}");

        // Neither table tops out on the way: every purchase cost more than the one before it.
        var upgrades = Assets.Load<CodeBase.Crowd.CrowdUpgradeSettings>("CrowdUpgradeSettings");
        for (int l = 1; l <= data.CountUnitsUpgradeLevel; l++)
            Assert.True(upgrades.GetUpgradeCountEffectPrice(l) > upgrades.GetUpgradeCountEffectPrice(l - 1), $"the miners upgrade stops rising at level {l}");
        for (int l = 1; l <= data.ForceUnitsUpgradeLevel; l++)
            Assert.True(upgrades.GetForceEffectPrice(l) > upgrades.GetForceEffectPrice(l - 1), $"the force upgrade stops rising at level {l}");

        Assert.Equal(tutorials + 1, StoredInt("TutorialLevelNumber"));
        Assert.Equal(UsualLevels + 1, StoredInt("UsualLevelNumber"));
        Assert.Equal(tutorials + UsualLevels, StoredInt("TotalPassedLevels") - 1);
        Assert.Equal(data.CoinCount, StoredInt("CoinsCount"));
    }

    private static string ShortName(string level) => level.StartsWith(StoredLevels.Prefix, StringComparison.Ordinal) ? level[StoredLevels.Prefix.Length..] : level;

    /// <summary>
    /// Runs the level shown on the main menu to its end, steered or untouched. The game's random
    /// numbers start from <paramref name="seed"/>: the screens between runs wait in real time, and
    /// a run must not depend on how many frames they took.
    /// </summary>
    private Outcome Play(bool steer, int seed)
    {
        Lode.Random.InitState(seed);
        Click(ScreenKey.MainMenu, "PlayButton");
        var crowd = Crowd;
        var generator = Generator;
        int best = generator.UnitsCount;
        var trail = new StringBuilder();
        float step = 0.5f * (PlatformTemplates.Length + PlatformTemplates.EmptyLength);
        int platform = -1;
        var pilot = steer ? new Autopilot(Runtime, crowd) : null;
        for (int f = 0; f < 60 * 240 && !crowd.IsFinished && generator.UnitsCount > 0; f++)
        {
            if (pilot != null) pilot.Step();
            else Runtime.Step();
            best = Math.Max(best, generator.UnitsCount);
            int at = (int)MathF.Floor(crowd.transform.position.Z / step + 0.5f);
            if (at != platform) trail.Append(platform < 0 ? "" : " ").Append(generator.UnitsCount);
            platform = at;
        }
        pilot?.Release();
        trail.Append(" -> ").Append(generator.UnitsCount);
        if (generator.UnitsCount == 0 || !crowd.IsFinished)
        {
            Runtime.Step(2);
            return new Outcome(false, 0, 0, best, trail.ToString());
        }
        int atFinish = generator.UnitsCount;
        Assert.True(Runtime.StepUntil(() => Screens.IsScreenDisplaying(ScreenKey.Victory), 60 * 60), "no victory screen after the finish");
        Runtime.StepSeconds(1f);
        return new Outcome(true, DynamicDataManager.Instance.CoinsCountForLevelVictory, atFinish, best, trail.ToString());
    }

    /// <summary>On the main menu: buys the cheaper upgrade for as long as the coins allow it. Returns what was bought.</summary>
    private string BuyWhatTheCoinsAllow()
    {
        var data = PlayerDataManager.Instance;
        var upgrades = Assets.Load<CodeBase.Crowd.CrowdUpgradeSettings>("CrowdUpgradeSettings");
        var bought = new List<string>();
        while (true)
        {
            int countPrice = upgrades.GetUpgradeCountEffectPrice(data.CountUnitsUpgradeLevel);
            int forcePrice = upgrades.GetForceEffectPrice(data.ForceUnitsUpgradeLevel);
            bool count = countPrice <= forcePrice;
            int price = count ? countPrice : forcePrice;
            if (data.CoinCount < price) break;
            var menu = Screens.GetScreen(ScreenKey.MainMenu);
            SoldItem item = count ? menu.GetComponentInChildren<UnitCountUpgradeItem>()! : menu.GetComponentInChildren<ForceUpgradeItem>()!;
            int before = data.CoinCount;
            var buy = item.GetComponentsInChildren<Lode.UI.RectTransform>().Single(r => r.gameObject.name == "Buy");
            Runtime.Platform.PointerDown(buy.GetScreenRect().center);
            Runtime.Step();
            Runtime.Platform.PointerUp();
            Runtime.Step();
            Assert.True(data.CoinCount == before - price, $"pressing Buy on the {(count ? "miners" : "force")} upgrade did not charge {price} (coins {before} -> {data.CoinCount})");
            bought.Add(count ? $"miners {countPrice}" : $"force {forcePrice}");
        }
        return string.Join(", ", bought);
    }

    private static string Table(List<LevelRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("  # level              store (miners lvl/force lvl, start units, force)   unsteered      steered        best  coins after  bought | steered crowd by platform");
        foreach (var r in rows)
            sb.AppendLine($"{r.Number,3} {r.Level,-18} {r.CountLevel,2}/{r.ForceLevel,-2} {r.StartUnits,4} {r.Force,5:0.00}   {r.Unsteered,-14} {r.Steered,-14} {r.Steered.BestCrowd,4}  {r.CoinsAfter,6}       {r.Bought} | {r.Steered.Trail}");
        return sb.ToString();
    }
}
