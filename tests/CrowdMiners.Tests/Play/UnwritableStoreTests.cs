using System.IO;
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;
using Lode.Testing;
using Lode.UI;

namespace CrowdMiners.Tests.Play;

/// <summary>The store stops taking writes in the middle of play: the player is told once, and loses nothing.</summary>
public class UnwritableStoreTests : PlayTest
{
    private static SaveFailureNotice Notice => Object.FindObjectsOfType<SaveFailureNotice>().Single();

    private static (int level, int coins, int countUpgrades) Progress()
    {
        var d = PlayerDataManager.Instance;
        return (d.TotalPassedLevels, d.CoinCount, d.CountUnitsUpgradeLevel);
    }

    [StoreLockFact(StoreLock.Immutable)]
    public void AStoreThatStopsTakingWritesIsToldOnceOnScreenAndInTheLogAndPlayGoesOnFromMemory()
    {
        Preferences.SetInt("CoinsCount", 1000);
        Boot();
        Preferences.Flush();
        Assert.False(Notice.Showing);
        var file = Path.Combine(DataDir, Preferences.FileName);
        using var log = Log.Capture();

        using (LockedStores.Immutable(file, file + "-wal"))
        {
            DynamicDataManager.Instance.CoinsCountForLevelVictory = 50;
            Screens.ShowScreen(ScreenKey.Victory);
            // The screen grows in before its button can be pressed.
            Runtime.StepSeconds(1f);
            Click(ScreenKey.Victory, "NextLevel");
            Assert.True(Runtime.StepUntil(() => Notice.Showing, 120), $"no notice that progress cannot be saved {Progress()} {PlayerDataManager.Instance.SaveFailure} {string.Join("|", log.Errors)}");
            var shown = Notice.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
            Assert.Contains("Progress cannot be saved", shown);
            Assert.Contains(shown, t => t.StartsWith(Preferences.FileName + ": operation not permitted", StringComparison.Ordinal));

            // The next level is played as won, and the shop takes the new coins.
            Assert.Equal((2, 1050, 0), Progress());
            Assert.True(Screens.IsScreenDisplaying(ScreenKey.MainMenu));
            Object.FindObjectsOfType<UnitCountUpgradeItem>().Single().BuyItem();
            Assert.Equal(1, Progress().countUpgrades);

            // Told once: the notice goes after a while and stays away while saving still fails.
            Assert.True(Runtime.StepUntil(() => !Notice.Showing, 60 * 10), "the notice never went away");
            Object.FindObjectsOfType<UnitCountUpgradeItem>().Single().BuyItem();
            Runtime.Step(60);
            Assert.False(Notice.Showing);
            var line = Assert.Single(log.Errors);
            Assert.Contains(file, line);
            Assert.Contains("cannot be written", line);
        }

        // Writable again: the next action saves all that memory holds.
        Object.FindObjectsOfType<UnitCountUpgradeItem>().Single().BuyItem();
        var before = Progress();
        Preferences.Flush();
        Assert.Contains(log.Infos, l => l.Contains("can be written again", StringComparison.Ordinal));
        Assert.Single(log.Errors);
        Restart();
        Boot();
        Assert.Equal((2, 3), (before.level, before.countUpgrades));
        Assert.Equal(before, Progress());
    }
}
