/*
 * Tests small display components by building each in a bare scene, filling its private fields
 * through EditorValues, stepping frames and reading back what it shows. WidgetTests covers the row
 * of level markers and the frame rate label; CounterTests covers the coin counter and the progress
 * slider. Stored values are set before the scene loads, since the components take their starting
 * numbers from the preferences.
 */
using CodeBase.UI;
using Lode.UI;

namespace CrowdMiners.Tests.UI;

public class WidgetTests : GameTest
{
    /// <summary>
    /// Totals 1 and 2 keep the numbers 1 to 5 and move the current marker along. In the other rows
    /// the current marker is in the middle and the numbers start two below the total: 7 gives 5 to
    /// 9, and 0 gives -2 to 2.
    /// </summary>
    [Theory]
    [InlineData(1, "CUUUU", new[] { 1, 2, 3, 4, 5 })]
    [InlineData(2, "XCUUU", new[] { 1, 2, 3, 4, 5 })]
    [InlineData(7, "XXCUU", new[] { 5, 6, 7, 8, 9 })]
    [InlineData(0, "XXCUU", new[] { -2, -1, 0, 1, 2 })]
    public void FiveMarkersPutTheCurrentLevelInItsPlaceThenInTheMiddle(int total, string looks, int[] numbers)
    {
        Preferences.SetInt("TotalPassedLevels", total);
        // Each texture is named with one letter, so the looks of the whole row can be read back as
        // a string such as XCUUU.
        var closed = new Texture2D(1, 1) { name = "X" };
        var current = new Texture2D(1, 1) { name = "C" };
        var unopened = new Texture2D(1, 1) { name = "U" };
        var items = new List<LevelItem>();
        Runtime.LoadScene(_ =>
        {
            var row = new GameObject("row").AddComponent<PassedLevelsProgress>();
            var list = EditorValues.Get<List<LevelItem>>(row, "_levelItems");
            for (int i = 0; i < 5; i++)
            {
                var go = new GameObject("m" + i);
                go.transform.SetParent(row.transform, false);
                var item = go.AddComponent<LevelItem>();
                EditorValues.Set(item, "_levelBackgroundImage", go.AddComponent<RawImage>());
                EditorValues.Set(item, "_levelNumberText", new GameObject("n").AddComponent<Text>());
                EditorValues.Set(item, "_closedLevelTexture", closed);
                EditorValues.Set(item, "_currentLevelTexture", current);
                EditorValues.Set(item, "_unopenedLevelTexture", unopened);
                // The list's order decides which marker is first, so items are added from left to
                // right to both lists.
                list.Add(item);
                items.Add(item);
            }
        });
        Runtime.Step();
        Assert.Equal(looks, string.Concat(items.Select(i => i.Background!.name)));
        // The invariant culture keeps the minus sign of the row for total 0 the same on every
        // machine.
        Assert.Equal(numbers.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), items.Select(i => i.LevelNumber));
    }

    /// <summary>
    /// The delay is measured in scaled time, so a caller who changes the time scale must scale the
    /// delay with it.
    /// </summary>
    private Text FpsScene(float delay)
    {
        Text? label = null;
        Runtime.LoadScene(_ =>
        {
            var go = new GameObject("fps");
            label = go.AddComponent<Text>();
            var c = go.AddComponent<FpsCounter>();
            EditorValues.Set(c, "_fpsText", label);
            EditorValues.Set(c, "_delayBetweenShowFps", delay);
        });
        return label!;
    }

    /// <summary>
    /// At a time scale of 0.1 a frame of 1/60 s counts as 1/600 s, hence 600 fps. The delay shrinks
    /// to 0.05 s, which still takes 30 frames to pass.
    /// </summary>
    [Theory]
    [InlineData(1f, "60 fps")]
    [InlineData(0.1f, "600 fps")]
    public void FpsLabelShowsOneOverTheScaledFrameTimeTwiceASecond(float timeScale, string expected)
    {
        Time.timeScale = timeScale;
        var label = FpsScene(0.5f * timeScale);
        Assert.Equal(60, Application.targetFrameRate);
        // Two delays of 30 frames and one to spare, so a label has certainly been written.
        Runtime.Step(61);
        Assert.Equal(expected, label.text);
        // Blanking the label after each reading makes the next write visible even though its text
        // is the same. Sixty frames at one write per 30 give the two updates expected below.
        label.text = "";
        int updates = 0;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step();
            if (label.text.Length == 0) continue;
            updates++;
            Assert.Equal(expected, label.text);
            label.text = "";
        }
        Assert.Equal(2, updates);
    }

    [Fact]
    public void FrameWithoutTimeKeepsThePreviousLabel()
    {
        // With no delay, waiting cannot be the reason the label stays; only the zero frame time
        // can.
        var label = FpsScene(0f);
        Runtime.Step(2);
        Assert.Equal("60 fps", label.text);
        // One over this frame time has no finite value, so the counter must neither show it nor
        // log an error.
        Runtime.Platform.FrameTime = 0;
        using var log = Log.Capture();
        Runtime.Step(3);
        Assert.Equal("60 fps", label.text);
        Assert.Empty(log.Errors);
    }
}

public class CounterTests : GameTest
{
    [Fact]
    public void CoinCountShowsStoredPlusSessionTimesMultiplierAndSavesTheSum()
    {
        Preferences.SetInt("CoinsCount", 10);
        Text? label = null;
        CustomTools.Data.CoinCount? count = null;
        Runtime.LoadScene(_ =>
        {
            var go = new GameObject("coins");
            label = go.AddComponent<Text>();
            count = go.AddComponent<CustomTools.Data.CoinCount>();
            EditorValues.Set(count, "_text", label);
        });
        Runtime.Step();
        Assert.Equal("10", label!.text);
        count!.IncrementSessionCount();
        count.IncrementSessionCount();
        count.IncrementSessionMultiplier();
        // 10 stored plus 2 collected times a multiplier of 2.
        Assert.Equal(14, count.FullCount);
        // The label still shows 10 + 2: raising the multiplier does not change it, and the full
        // sum appears only once SaveData has run.
        Assert.Equal("12", label.text);
        count.SaveData();
        Assert.Equal(14, Preferences.GetInt("CoinsCount"));
        // Saving clears the session count, so the same coins are not added again to the stored
        // sum.
        Assert.Equal(("14", 0), (label.text, count.SessionCount));
    }

    /// <summary>
    /// Progress is the runner's z as a share of the track from 0 to 100, held between 0 and 1: 25
    /// gives 0.25, 150 gives 1 and -5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0.25f)]
    [InlineData(150f, 1f)]
    [InlineData(-5f, 0f)]
    public void LevelProgressFollowsTheRunFromStartToFinish(float z, float expected)
    {
        Preferences.SetInt("TotalPassedLevels", 4);
        LevelProgress? progress = null;
        Text? label = null;
        Transform? runner = null;
        Runtime.LoadScene(_ =>
        {
            var go = new GameObject("progress");
            label = new GameObject("n").AddComponent<Text>();
            var slider = new GameObject("s").AddComponent<Slider>();
            progress = go.AddComponent<LevelProgress>();
            EditorValues.Set(progress, "_currentLevelNumberText", label);
            EditorValues.Set(progress, "_progressSlider", slider);
            runner = new GameObject("crowd").transform;
        });
        Runtime.Step();
        Assert.Equal("4", label!.text);
        progress!.SetTrack(0f, 100f, runner!);
        // The sideways 3 must have no effect on the progress.
        runner!.position = new Vector3(3, 0, z);
        Runtime.Step();
        Assert.Equal(expected, progress.Progress, 3);
    }
}
