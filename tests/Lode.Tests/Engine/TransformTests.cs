namespace Lode.Tests.EngineRules;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler (x, y, z), vector, rotated vector
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },      // yaw +90 turns +z towards +x
        { new(0, 60, 0), Vector3.UnitZ, new(MathF.Sin(MathF.PI / 3), 0, MathF.Cos(MathF.PI / 3)) },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },     // pitch +90 looks down
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },      // roll +90 turns +x to +y
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },     // roll first, then yaw leaves +y alone
    };

    [Theory, MemberData(nameof(EulerCases))]
    public void EulerAnglesApplyRollThenPitchThenYaw(Vector3 euler, Vector3 v, Vector3 expected)
        => Near(expected, Vector3.Transform(v, Quaternions.Euler(euler)));

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-120f)]
    [InlineData(85f)]
    [InlineData(270f)]
    public void APitchIsTheEulerTurnAboutXAlone(float x)
    {
        var pitch = Quaternions.Pitch(x);
        var euler = Quaternions.Euler(x, 0, 0);
        Assert.Equal(1f, pitch.Length(), 5);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -2f, 1.5f) })
            Near(Vector3.Transform(v, euler), Vector3.Transform(v, pitch), 1e-5f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 0)]
    [InlineData(350, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var go = new GameObject("r");
        go.transform.eulerAngles = new Vector3(x, y, z);
        var back = go.transform.eulerAngles;
        Assert.True(Quaternions.Angle(Quaternions.Euler(x, y, z), Quaternions.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheGivenDirection()
    {
        var q = Quaternions.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, Quaternions.ToEuler(q).Y, 2);
    }

    [Fact]
    public void ChildFollowsParentPositionRotationAndScale()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(7, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position + Vector3.Zero) + new Vector3(0, 0, 1));
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalValues()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        var a = new GameObject("a").transform;
        a.position = new Vector3(10, 0, 0);
        a.SetParent(parent, true);
        Near(new Vector3(10, 0, 0), a.position);
        var b = new GameObject("b").transform;
        b.position = new Vector3(10, 0, 0);
        b.SetParent(parent, false);
        Near(new Vector3(11, 2, 3), b.position);
    }

    [Fact]
    public void SettingWorldPositionUnderARotatedParent()
    {
        var parent = new GameObject("p").transform;
        parent.eulerAngles = new Vector3(0, 90, 0);
        var c = new GameObject("c").transform;
        c.SetParent(parent, false);
        c.position = new Vector3(0, 0, 5);
        Near(new Vector3(0, 0, 5), c.position);
        Near(new Vector3(-5, 0, 0), c.localPosition);
    }

    public static TheoryData<Vector3, Vector3, Vector3> PlacementCases => new()
    {
        // scale, euler, translation
        { Vector3.One, Vector3.Zero, Vector3.Zero },
        { new(2, 3, 4), new(0, 90, 0), new(1, -2, 3) },
        { new(-1, 1, 1), new(30, 60, 10), new(0.5f, 0, -7) },
        { new(0.25f, 0, 5), new(350, 10, 5), new(100, 200, -300) },
        { new(1, -2, 0.5f), new(-120, 45, 270), new(-1e-3f, 1e4f, 0) },
    };

    // The placement is read in local space under the parent's matrix: a matrix built with a scale on the
    // wrong axis, or the translation in the wrong row, moves every child of a scaled or turned parent.
    [Theory, MemberData(nameof(PlacementCases))]
    public void AComposedPlacementEqualsScaleThenRotationThenTranslation(Vector3 scale, Vector3 euler, Vector3 translation)
    {
        var q = Quaternions.Euler(euler);
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(translation);
        Assert.Equal(product, Transform.Compose(scale, q, translation));
    }

    // Unturned, unscaled children (bodies, formation slots) take a shorter way to their world matrix, and a
    // miner reads its slot's point through the slot's holder: both must give the engine's product
    // (Products) to the bit, or a crowd steered towards its slots moves differently.
    [Theory, MemberData(nameof(PlacementCases))]
    public void AChildsWorldMatrixIsItsPlacementTimesItsParentsToTheBit(Vector3 scale, Vector3 euler, Vector3 translation)
    {
        var parent = new GameObject("p").transform;
        parent.localScale = scale;
        parent.localRotation = Quaternions.Euler(euler);
        parent.localPosition = translation;
        var children = new[] { (Vector3.One, Vector3.Zero), (Vector3.One, new Vector3(0, 30, 0)), (new Vector3(1, 2, 1), Vector3.Zero) };
        foreach (var (childScale, childEuler) in children)
        {
            var child = new GameObject("c").transform;
            child.SetParent(parent, false);
            child.localScale = childScale;
            child.localRotation = Quaternions.Euler(childEuler);
            child.localPosition = new Vector3(0.37f, -1.9f, 4.25f);
            var placement = Transform.Compose(child.localScale, child.localRotation, child.localPosition);
            var expected = Products.Multiply(in placement, parent.localToWorldMatrix);
            Assert.Equal(expected, child.localToWorldMatrix);
            Assert.Equal(Quaternion.Normalize(Products.Multiply(parent.rotation, child.localRotation)), child.rotation);
            // Whatever the child's own turn and scale, its point is its place carried through the parent.
            Assert.Equal(parent.TransformPoint(child.localPosition), child.position);
        }
        var top = new GameObject("top").transform;
        top.localPosition = translation;
        Assert.Equal(Transform.Compose(Vector3.One, Quaternion.Identity, translation), top.localToWorldMatrix);
    }

    [Fact]
    public void PointsGoIntoLocalSpaceUnderThePlacementTheParentHasNow()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        parent.position = new Vector3(10, 0, 0);
        Near(new Vector3(-10, 0, 0), parent.InverseTransformPoint(Vector3.Zero));
        child.position = new Vector3(12, 0, 0);
        Near(new Vector3(2, 0, 0), child.localPosition);
        // Every kind of change above drops the inverse read before it.
        parent.localScale = new Vector3(2, 2, 2);
        child.position = new Vector3(12, 0, 0);
        Near(new Vector3(1, 0, 0), child.localPosition);
        parent.rotation = Quaternions.Euler(0, 90, 0);
        child.position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.localPosition);
        var top = new GameObject("top").transform;
        parent.SetParent(top, true);
        top.position = new Vector3(0, 5, 0);
        child.position = new Vector3(10, 5, -4);
        Near(new Vector3(2, 0, 0), child.localPosition);
        Near(new Vector3(10, 5, -4), child.position);
    }

    [Fact]
    public void EveryMoveAboveReachesADescendantWhetherOrNotItWasReadBetween()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        Transform top = null!, middle = null!, leaf = null!;
        rt.LoadScene(_ =>
        {
            top = new GameObject("top").transform;
            middle = new GameObject("middle").transform;
            leaf = new GameObject("leaf").transform;
            middle.SetParent(top, false);
            leaf.SetParent(middle, false);
            leaf.localPosition = new Vector3(0, 0, 1);
        });

        top.position = new Vector3(1, 0, 0);
        middle.localPosition = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(1, 2, 1), leaf.position);
        // The middle is read (clean) while the leaf is not; then the top moves twice.
        Assert.Equal(new Vector3(1, 2, 0), middle.position);
        leaf.localPosition = new Vector3(0, 0, 3);
        top.position = new Vector3(5, 0, 0);
        top.rotation = Quaternions.Euler(0, 90, 0);
        Assert.Equal(5f + 3f, leaf.position.X, 4);
        Assert.Equal(new Vector3(5, 2, 0), middle.position);
    }

    // A top, two children, one of them with two children of its own.
    private static List<Transform> SmallTree(HeadlessRuntime rt)
    {
        var nodes = new List<Transform>();
        rt.LoadScene(_ =>
        {
            var top = new GameObject("top").transform;
            var a = new GameObject("a").transform;
            var b = new GameObject("b").transform;
            var b1 = new GameObject("b1").transform;
            var b2 = new GameObject("b2").transform;
            a.SetParent(top, false);
            b.SetParent(top, false);
            b1.SetParent(b, false);
            b2.SetParent(b, false);
            nodes.AddRange(new[] { top, a, b, b1, b2 });
        });
        return nodes;
    }

    /// <summary>
    /// A small tree (a top, two children, one with children of its own) under random moves, reads and
    /// new children, in an order set by the seed: every read gives the placement composed from the locals
    /// up the chain, however the marking of moved subtrees was cut short by what was read before.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryReadAfterAnyMixOfMovesReadsAndNewChildrenGivesThePlacementOfTheChain(int seed)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var nodes = SmallTree(rt);
        var random = new System.Random(seed);
        float Next() => (float)random.NextDouble() * 4 - 2;
        static Vector3 Chain(Transform t)
        {
            var m = Matrix4x4.Identity;
            for (var x = t; x != null; x = x.parent) m *= Transform.Compose(x.localScale, x.localRotation, x.localPosition);
            return m.Translation;
        }
        for (int step = 0; step < 300; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(4))
            {
                case 0: t.localPosition = new Vector3(Next(), Next(), Next()); break;
                case 1: t.localRotation = Quaternions.Euler(Next() * 90, Next() * 90, Next() * 90); break;
                case 2:
                    if (nodes.Count < 12)
                    {
                        var child = new GameObject("new " + step).transform;
                        child.localPosition = new Vector3(Next(), Next(), Next());
                        child.SetParent(t, random.Next(2) == 0);
                        nodes.Add(child);
                    }
                    break;
                default: Near(Chain(t), t.position, 1e-3f); break;
            }
        }
        foreach (var t in nodes) Near(Chain(t), t.position, 1e-3f);
    }

    /// <summary>
    /// Bodies and slots mostly move by their local position alone, and a refresh after such a move works
    /// out only the translation again: under random moves, turns, scalings and reads of a small tree, every
    /// node's world matrix and rotation are, to the bit, those of a new chain built with the same locals.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void AReadAfterMovesOnlyGivesToTheBitWhatANewChainOfTheSameLocalsGives(int seed)
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var nodes = SmallTree(rt);
        var random = new System.Random(seed);
        float Next() => (float)random.NextDouble() * 4 - 2;
        static Transform Fresh(Transform t)
        {
            var copy = new GameObject("fresh").transform;
            // The locals as they are stored: the setter would normalise the turn once more.
            copy.SetLocalRaw(t.localPosition, t.localRotation, t.localScale);
            if (t.parent != null) copy.SetParent(Fresh(t.parent), false);
            return copy;
        }
        for (int step = 0; step < 400; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(8))
            {
                case 0:
                case 1:
                case 2: t.localPosition = new Vector3(Next(), Next(), Next()); break;
                case 3: t.localRotation = random.Next(2) == 0 ? Quaternion.Identity : Quaternions.Euler(Next() * 90, Next() * 90, Next() * 90); break;
                case 4: t.localScale = random.Next(2) == 0 ? Vector3.One : new Vector3(1.5f, 0.5f, 2f); break;
                default:
                    var fresh = Fresh(t);
                    Assert.Equal(fresh.localToWorldMatrix, t.localToWorldMatrix);
                    Assert.Equal(fresh.rotation, t.rotation);
                    break;
            }
        }
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ActivationFollowsTheHierarchy()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }
}
