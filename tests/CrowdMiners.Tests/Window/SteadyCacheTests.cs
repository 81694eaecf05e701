using System.Collections.Generic;
using Lode.Raylib;
using Xunit;

namespace CrowdMiners.Tests.Window;

/// <summary>The window's cache of drawn texts: values are made only for keys that stay, and let go when they stop.</summary>
public class SteadyCacheTests
{
    private sealed class Counting
    {
        public readonly List<string> made = new(), released = new();
        public readonly SteadyCache<string, string> cache;

        public Counting(int keepFrames = 120, int capacity = 256)
        {
            cache = new SteadyCache<string, string>(k => { made.Add(k); return "value of " + k; }, released.Add, keepFrames, capacity);
        }

        /// <summary>
        /// One frame per character: 'x' asks for the key, 'd' asks twice, 'p' only peeks, '.' does
        /// nothing. Returns what each ask and peek got.
        /// </summary>
        public List<bool> Play(string key, string frames)
        {
            var hits = new List<bool>();
            foreach (char f in frames)
            {
                for (int i = 0; i < (f == 'd' ? 2 : f == 'x' ? 1 : 0); i++)
                {
                    bool hit = cache.TryGet(key, out var value);
                    Assert.Equal(hit ? "value of " + key : null, value);
                    hits.Add(hit);
                }
                if (f == 'p')
                {
                    bool hit = cache.TryPeek(key, out var value);
                    Assert.Equal(hit ? "value of " + key : null, value);
                    hits.Add(hit);
                }
                cache.EndFrame();
            }
            return hits;
        }
    }

    [Theory]
    // Asked once, or every other frame: never made (a count going up, a blink).
    [InlineData("x", 0, "-")]
    [InlineData("x.x.x.x", 0, "----")]
    // Asked in two frames running: made at the second and kept from then on.
    [InlineData("xx", 1, "-+")]
    [InlineData("xxxxx", 1, "-++++")]
    [InlineData("x.xx", 1, "--+")]
    // A made value survives short gaps.
    [InlineData("xx...x", 1, "-++")]
    // Two asks in one frame are still one frame (two labels with the same text).
    [InlineData("d", 0, "--")]
    [InlineData("dx", 1, "--+")]
    // A peek never asks: it neither keeps a key followed nor makes its value.
    [InlineData("xpx", 0, "---")]
    [InlineData("xxpp", 1, "-+++")]
    public void AValueIsMadeOnceItsKeyIsAskedForInTwoFramesRunning(string frames, int makes, string hits)
    {
        var c = new Counting();
        var got = c.Play("title", frames);
        Assert.Equal(hits, string.Concat(got.ConvertAll(h => h ? '+' : '-')));
        Assert.Equal(makes, c.made.Count);
        Assert.Empty(c.released);
    }

    [Fact]
    public void AMadeValueIsReleasedOnceAfterKeepFramesUnaskedAndMadeAgainOnlyWhenSteadyAgain()
    {
        var c = new Counting(keepFrames: 3);
        c.Play("coins 10", "xx..");
        Assert.Empty(c.released);
        Assert.Equal(1, c.cache.MadeCount);
        c.Play("coins 10", ".");
        Assert.Equal(new[] { "value of coins 10" }, c.released);
        Assert.Equal(0, c.cache.Count);
        c.Play("coins 10", "....");
        Assert.Single(c.released);

        Assert.Equal(new[] { false, true }, c.Play("coins 10", "xx"));
        Assert.Equal(2, c.made.Count);
    }

    [Fact]
    public void KeysBeyondTheCapacityAreNeverMadeAndClearReleasesEveryMadeValue()
    {
        var c = new Counting(capacity: 2);
        for (int frame = 0; frame < 2; frame++)
        {
            foreach (var key in new[] { "a", "b", "c" }) c.cache.TryGet(key, out _);
            c.cache.EndFrame();
        }
        Assert.Equal(new[] { "a", "b" }, c.made);
        Assert.Equal(2, c.cache.Count);

        c.cache.Clear();
        Assert.Equal(new[] { "value of a", "value of b" }, c.released);
        Assert.Equal(0, c.cache.Count);
        // Once the first two are gone, the third gets its place.
        c.Play("c", "xx");
        Assert.Equal(new[] { "a", "b", "c" }, c.made);
    }
}
