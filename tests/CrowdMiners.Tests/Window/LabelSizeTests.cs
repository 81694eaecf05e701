using System;
using System.Collections.Generic;
using Lode.Raylib;
using Xunit;

namespace CrowdMiners.Tests.Window;

/// <summary>The size a world label's texture is made at, held while the label's size on screen drifts a little.</summary>
public class LabelSizeTests
{
    [Theory]
    [InlineData(0f, 51.47f, 51.5f)]   // none yet: the size now, on half pixels
    [InlineData(0f, 51.2f, 51f)]
    [InlineData(0f, 1.1f, 1f)]
    [InlineData(51.5f, 52.9f, 51.5f)] // 2.7% bigger: kept
    [InlineData(51.5f, 49.6f, 51.5f)] // 3.7% smaller: kept
    [InlineData(51.5f, 53.8f, 59f)]   // 4.5% bigger: made again, a tenth bigger still
    [InlineData(51.5f, 46f, 51.5f)]   // 10.7% smaller: kept, drawn scaled down
    [InlineData(51.5f, 45f, 45f)]     // 12.6% smaller: made again at the size now
    [InlineData(120f, 60f, 60f)]
    public void TheHeldSizeStaysWithinTheSlackAndIsMadeAgainBeyondIt(float held, float size, float expected)
    {
        Assert.Equal(expected, SceneDrawer.HeldSize(held, size));
    }

    /// <summary>Sizes a label has over 60 frames as the camera moves: each frame's size from the frame number.</summary>
    public static TheoryData<string, Func<int, float>, int> Drifts => new()
    {
        { "standing still", _ => 50f, 1 },
        { "jittering 1% either way", f => 50f * (1f + 0.01f * MathF.Sin(f * 2.3f)), 1 },
        { "easing in by 1% a frame", f => 50f * MathF.Pow(1.01f, f), 6 },
        { "easing out by 1% a frame", f => 50f * MathF.Pow(0.99f, f), 6 },
        { "zooming in by 5% a frame", f => 30f * MathF.Pow(1.05f, f), 24 },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void ADriftingLabelMakesFewTexturesAndIsNeverDrawnBeyondTheSlacks(string name, Func<int, float> sizeAt, int mostTextures)
    {
        float held = 0f;
        var made = new HashSet<float>();
        for (int f = 0; f < 60; f++)
        {
            float size = sizeAt(f);
            held = SceneDrawer.HeldSize(held, size);
            made.Add(held);
            float scale = size / held;
            Assert.True(scale >= 1f - SceneDrawer.HeldShrinkSlack - 0.01f && scale <= 1f + SceneDrawer.HeldSizeSlack + 0.01f,
                $"{name}: frame {f} draws the texture of {held} px at {size} px (scale {scale})");
        }
        Assert.True(made.Count <= mostTextures, $"{name}: {made.Count} sizes made over 60 frames, expected at most {mostTextures}");
    }
}
