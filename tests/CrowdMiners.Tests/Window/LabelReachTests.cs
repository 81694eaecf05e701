/*
 * Checks SceneDrawer.ReachesScreen against a table of label placements, each run as its own theory
 * case with the row's name as the failure message. A label's unturned box starts at its position
 * less its origin and spans its extent, so the rows cover each side of the screen, different
 * anchors, an outline margin, rotation and labels larger than the screen.
 */
using System.Numerics;
using Lode.Raylib;
using Xunit;

namespace CrowdMiners.Tests.Window;

/// <summary>Whether a world label reaches into the screen, so that one wholly off it is neither drawn nor given a texture.</summary>
public class LabelReachTests
{
    // A 100 x 40 label anchored at its middle, on a 540 x 960 screen.
    public static TheoryData<string, Vector2, Vector2, Vector2, float, float, bool> Cases => new()
    {
        { "in the middle", new(270, 480), new(50, 20), new(100, 40), 0f, 0f, true },
        { "wholly left of the screen", new(-60, 480), new(50, 20), new(100, 40), 0f, 0f, false },
        { "left of the screen, its outline reaching in", new(-60, 480), new(50, 20), new(100, 40), 0f, 15f, true },
        { "touching the left edge only", new(-50, 480), new(50, 20), new(100, 40), 0f, 0f, false },
        { "wholly right of the screen", new(600, 480), new(50, 20), new(100, 40), 0f, 0f, false },
        { "half over the right edge", new(540, 480), new(50, 20), new(100, 40), 0f, 0f, true },
        { "wholly below the screen", new(270, 1000), new(50, 20), new(100, 40), 0f, 0f, false },
        { "wholly above the screen", new(270, -30), new(50, 20), new(100, 40), 0f, 0f, false },
        { "left-aligned, reaching in from its left end", new(-90, 480), new(0, 20), new(100, 40), 0f, 0f, true },
        { "right-aligned, ending before the screen", new(-10, 480), new(100, 20), new(100, 40), 0f, 0f, false },
        { "bigger than the screen, over it", new(270, 480), new(1500, 800), new(3000, 1600), 0f, 0f, true },
        { "bigger than the screen, above it", new(270, -900), new(1500, 800), new(3000, 1600), 0f, 0f, false },
        { "off a corner, turned so a corner may reach in", new(-30, -30), new(50, 20), new(100, 40), 30f, 0f, true },
        { "off the same corner, not turned", new(-30, -30), new(50, 20), new(100, 40), 0f, 0f, false },
        { "further off the corner, turned", new(-100, -100), new(50, 20), new(100, 40), 30f, 0f, false },
    };

    /// <summary>
    /// Contact alone does not count: at x -50 with origin 50 and width 100 the box spans -100 to 0
    /// and is rejected. At x -60 it ends at -10, so a margin of 15 brings it in by 5. Turned 30
    /// degrees about (-30, -30), its enclosing box has half-sizes of about 53 by 42 and so passes
    /// the corner, while unturned it ends at y -10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ALabelIsKeptOnlyWhileItsBoxReachesIntoTheScreen(string name, Vector2 at, Vector2 origin, Vector2 extent, float rotation, float margin, bool expected)
    {
        Assert.True(expected == SceneDrawer.ReachesScreen(at, origin, extent, rotation, margin, 540, 960), name);
    }
}
