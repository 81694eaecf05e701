/*
 * Checks how gates change a crowd, how a taken gate closes its row, and how the spawner fills its
 * rows. Most tests call Scene, which builds a crowd of a given size and two rows of two gates held
 * by a spawner, and then Take, which hands a gate a contact with a probe unit. One test moves
 * probes into the gates instead, so that the physics step finds the contacts. Private fields are
 * reached through EditorValues. The constructor registers the content first, because crowd and
 * gates are made from its templates.
 */
using CodeBase.Bonuses;
using CodeBase.Content;
using CodeBase.Crowd;
using CodeBase.UI;
using CrowdMiners.Tests.Finish;

namespace CrowdMiners.Tests.Track;

public class GatesTests : GameTest
{
    private CrowdGenerator _crowd = null!;
    private MultipliersSpawner _spawner = null!;
    private Gates[][] _rows = null!;
    /// <summary>
    /// Created anew for each test case, so its count starts at 0.
    /// </summary>
    private readonly CountingEvent _defeat;

    public GatesTests()
    {
        GameContent.Register();
        _defeat = Assets.Create<CountingEvent>("Defeat");
    }

    /// <summary>
    /// The expression is changed after the gate exists, so Apply is needed to bring its text and
    /// material in line.
    /// </summary>
    private static Gates NewGate(string expression, Vector3 at)
    {
        var gate = Object.Instantiate(Templates.Get<Gates>(GateTemplate.Name), at, Quaternion.Identity);
        EditorValues.Set(gate, "_expression", expression);
        gate.Apply();
        return gate;
    }

    // Two rows of two gates: row 0 at z = 20, row 1 at z = 30; the left gate at x = -1.75, the right at 1.75.
    private void Scene(int units, params string[] expressions)
    {
        Runtime.LoadScene(_ =>
        {
            _crowd = CrowdRig.Build(units, _defeat);
            var platform = new GameObject("Gates platform");
            _spawner = platform.AddComponent<MultipliersSpawner>();
            // Expressions fill the rows from left to right: index 2 * r is the left gate of row r
            // and 2 * r + 1 the right, so the fourth one is the right gate of row 1. Missing ones
            // become "+1".
            _rows = new Gates[2][];
            for (int r = 0; r < 2; r++)
                _rows[r] = new[]
                {
                    NewGate(expressions.ElementAtOrDefault(2 * r) ?? "+1", new Vector3(-1.75f, 0, 20 + 10 * r)),
                    NewGate(expressions.ElementAtOrDefault(2 * r + 1) ?? "+1", new Vector3(1.75f, 0, 20 + 10 * r)),
                };
            EditorValues.Set(_spawner, "_spawnedGatesField", _rows.Select(row => new GateRow<Gates> { items = row }).ToArray());
        });
        // Makes sure the crowd has its full size before a test counts on it.
        Assert.Equal(units, _crowd.UnitsCount);
    }

    private static bool Live(Gates g) => EditorValues.Get<BoxCollider>(g, "_boxCollider").enabled;

    private static GameObject Centre(Gates g) => EditorValues.Get<GameObject>(g, "_gatesCenter");

    /// <summary>
    /// The probe stands at z = -40, far from both rows, so the contact handed over here is the only
    /// one. It is not part of the crowd's count, which is why "+0" leaves 10 at 10.
    /// </summary>
    private void Take(Gates gate) => CrowdRig.Enter(gate, CrowdRig.Probe(_crowd, new Vector3(0, 0, -40)).GetComponent<Collider>()!);

    /// <summary>
    /// Division gives the whole quotient plus one: 10 by 2 is 5 + 1 = 6, 10 by 3 is 3 + 1 = 4, and
    /// 3 by 5 is 0 + 1 = 1. The result is held to the old count for ":1", is 1 for ":0" and 0 for
    /// ":-2". Subtraction stops at 0. "x0", "+-4" and the unknown signs "*" and "/" change nothing,
    /// and spaces around the number are accepted.
    /// </summary>
    [Theory]
    [InlineData("x2", 10, 20)]
    [InlineData(":2", 10, 6)]
    [InlineData(":3", 10, 4)]
    [InlineData("+5", 10, 15)]
    [InlineData("-3", 10, 7)]
    [InlineData(":2", 1, 1)]
    [InlineData(":5", 3, 1)]
    [InlineData(":1", 10, 10)]
    [InlineData(":0", 10, 1)]
    [InlineData(":-2", 10, 0)]
    [InlineData("-10", 10, 0)]
    [InlineData("-15", 10, 0)]
    [InlineData("+0", 10, 10)]
    [InlineData("-0", 10, 10)]
    [InlineData("x1", 10, 10)]
    [InlineData("x0", 10, 10)]
    [InlineData("+-4", 10, 10)]
    [InlineData("*2", 10, 10)]
    [InlineData("/2", 10, 10)]
    [InlineData("x 3 ", 4, 12)]
    public void TheFirstUnitInAGateAppliesItsExpressionToTheWholeCrowd(string expression, int before, int after)
    {
        Scene(before, expression);
        // The count a gate promises (the stars' best crowd reads it) is the count it makes.
        Assert.Equal(after, _rows[0][0].CountAfter(before));
        Take(_rows[0][0]);
        Assert.Equal(after, _crowd.UnitsCount);
        Assert.Equal(after == 0 ? 1 : 0, _defeat.raised);
        Assert.False(Live(_rows[0][0]));
        Assert.False(Centre(_rows[0][0]).activeSelf);
    }

    /// <summary>
    /// "*2" looks negative because the sign decides the look, even though such a gate leaves the
    /// crowd as it is.
    /// </summary>
    [Theory]
    [InlineData("+3", true)]
    [InlineData("x2", true)]
    [InlineData("-3", false)]
    [InlineData(":2", false)]
    [InlineData("*2", false)]
    public void AddAndMultiplyGatesLookPositiveEveryOtherNegative(string expression, bool positive)
    {
        Scene(1, expression);
        var gate = _rows[0][0];
        var expected = EditorValues.Get<Material>(gate, positive ? "_positiveMaterial" : "_negativeMaterial");
        Assert.Same(expected, EditorValues.Get<MeshRenderer>(gate, "_meshRenderer").sharedMaterial);
        Assert.Equal(expression, EditorValues.Get<TextLabel>(gate, "_text").text);
    }

    /// <summary>
    /// The floating text uses typographic signs in place of the ones in the expression: × for x, −
    /// for - and ÷ for the colon.
    /// </summary>
    [Theory]
    [InlineData("+6", "+6", true)]
    [InlineData("x3", "×3", true)]
    [InlineData("-5", "−5", false)]
    [InlineData(":2", "÷2", false)]
    public void ATakenGateFloatsItsEffectOverTheCrowdForAMoment(string expression, string shown, bool good)
    {
        Scene(4, expression);
        Take(_rows[0][0]);
        var effect = Assert.Single(Object.FindObjectsOfType<FloatingText>());
        Assert.Equal(shown, effect.Text);
        var label = effect.GetComponent<TextLabel>()!;
        Assert.Equal(good ? GateTemplate.GoodEffect : GateTemplate.BadEffect, label.color);
        Assert.True(label.outlineWidth > 0f);
        // It rides with the crowd body as that runs on.
        _crowd.transform.position += new Vector3(1f, 0f, 3f);
        Runtime.Step();
        Assert.InRange(effect.transform.position.Z - _crowd.transform.position.Z, -0.01f, 0.01f);
        Assert.InRange(effect.transform.position.X - _crowd.transform.position.X, -0.01f, 0.01f);
        Runtime.StepSeconds(1.2f);
        Assert.Empty(Object.FindObjectsOfType<FloatingText>());
    }

    [Fact]
    public void SetExpressionWritesTheCharacterAndTheNumberAndShowsThem()
    {
        Scene(1);
        var gate = _rows[0][0];
        // The number keeps its own minus sign after the operation. Text and material follow at
        // once, without a call to Apply by the test.
        gate.SetExpression(':', -4);
        Assert.Equal(":-4", gate.Expression);
        Assert.Equal(":-4", EditorValues.Get<TextLabel>(gate, "_text").text);
        Assert.Same(EditorValues.Get<Material>(gate, "_negativeMaterial"), EditorValues.Get<MeshRenderer>(gate, "_meshRenderer").sharedMaterial);
    }

    [Fact]
    public void TheColliderIsOffAndTheRowClosedBeforeTheCrowdChanges()
    {
        Scene(10, "x2", ":2");
        var seen = new List<(bool live, bool centre, bool neighbourLive, int units)>();
        // Takes a snapshot while the event is being raised: own collider, own centre, the
        // neighbour's collider and the crowd size, in that order.
        _rows[0][0].GatesTriggered += g => seen.Add((Live(g), Centre(g).activeSelf, Live(_rows[0][1]), _crowd.UnitsCount));
        Take(_rows[0][0]);
        // The spawner subscribed first, at creation: the row is closed by the time later handlers run, the crowd untouched.
        Assert.Equal(new[] { (false, false, false, 10) }, seen);
        Assert.False(Live(_rows[0][1]));
        // The neighbour loses only its collider and stays visible; just the taken gate hides its
        // centre.
        Assert.True(Centre(_rows[0][1]).activeSelf);
        Assert.True(Live(_rows[1][0]) && Live(_rows[1][1]));
        Assert.Equal(20, _crowd.UnitsCount);
    }

    [Fact]
    public void TheCrowdTakesOnlyTheGateItsFirstUnitTouchesInEachRow()
    {
        Scene(10, "x2", ":2", "+5", "-9");
        // The probes wait beside the track and 3 units apart, so they touch neither a gate nor
        // each other until they are moved.
        var probes = Enumerable.Range(0, 3).Select(i => CrowdRig.Probe(_crowd, new Vector3(10 + 3 * i, 0, -40))).ToArray();
        Runtime.Step(3);

        probes[0].transform.position = _rows[0][0].transform.position;
        Runtime.Step(3);
        Assert.Equal(20, _crowd.UnitsCount);

        // Other units then run through the right gate of the same row: it is inert.
        probes[1].transform.position = _rows[0][1].transform.position;
        Runtime.Step(3);
        // Had the right gate still worked, ":2" would have turned 20 into 11.
        Assert.Equal(20, _crowd.UnitsCount);

        // The next row is still live, and its left gate alone counts.
        probes[2].transform.position = _rows[1][0].transform.position;
        Runtime.Step(3);
        probes[1].transform.position = _rows[1][1].transform.position;
        Runtime.Step(3);
        // 20 + 5 = 25; the "-9" gate, entered afterwards, would have left 16.
        Assert.Equal(25, _crowd.UnitsCount);
    }

    [Fact]
    public void AnObjectThatIsNoUnitIsIgnored()
    {
        Scene(10, "x2");
        var stone = new GameObject("Stone").AddComponent<BoxCollider>();
        // The stone has a collider but no unit component, so the gate must stay open for the real
        // crowd.
        CrowdRig.Enter(_rows[0][0], stone);
        Assert.True(Live(_rows[0][0]));
        Assert.Equal(10, _crowd.UnitsCount);
    }

    [Fact]
    public void AnExpressionThatIsNoNumberFailsWithTheGateShutAndTheCrowdUnchanged()
    {
        Scene(10, "+ten", ":2");
        // The exception arrives with its own type because CrowdRig.Enter unwraps the one that
        // reflection puts around it. Its message must name both the expression and the gate, so
        // that a mistyped level can be found.
        var e = Assert.Throws<FormatException>(() => Take(_rows[0][0]));
        Assert.Contains("+ten", e.Message);
        Assert.Contains(_rows[0][0].gameObject.Path, e.Message);
        Assert.Equal(10, _crowd.UnitsCount);
        Assert.False(Live(_rows[0][0]));
        Assert.False(Live(_rows[0][1]));
    }

    [Fact]
    public void TheRowNumberIsTheLastRowHoldingTheGateOrZero()
    {
        Scene(1);
        Assert.Equal(1, _spawner.GetGatesRowNumber(_rows[1][1]));
        Assert.Equal(0, _spawner.GetGatesRowNumber(_rows[0][1]));
        // A gate in no row also gives 0, so 0 alone does not prove that the gate is in the first
        // row.
        Assert.Equal(0, _spawner.GetGatesRowNumber(NewGate("+1", Vector3.Zero)));
        EditorValues.Set(_spawner, "_spawnedGatesField", new[]
        {
            new GateRow<Gates> { items = new Gates?[] { _rows[0][0] } },
            new GateRow<Gates> { items = new Gates?[] { _rows[1][0] } },
            new GateRow<Gates> { items = new Gates?[] { _rows[0][0], _rows[1][1] } },
        });
        // The gate is in rows 0 and 2, and the later row wins.
        Assert.Equal(2, _spawner.GetGatesRowNumber(_rows[0][0]));
    }

    [Fact]
    public void SpawnGatesFillsEverySlotWithADrawnOperationAndValue()
    {
        Scene(1);
        var holder = new GameObject("Holder").transform;
        // The rows differ in length, three points and two, so a spawner that assumed equal rows
        // would fail.
        var points = new[] { new[] { 0f, 2f, 4f }, new[] { 1f, 3f } }
            .Select((xs, r) => new GateRow<Transform> { items = xs.Select(x => (Transform?)TrolleyRig.Point($"P{r}{x}", new Vector3(x, 0, 50 + r))).ToArray() })
            .ToArray();
        var ranges = new Dictionary<char, Vector2> { ['+'] = new(4, 12), ['-'] = new(2, 6), ['x'] = new(2, 3), [':'] = new(2, 3) };
        var filler = new GameObject("Filler").AddComponent<MultipliersSpawner>();
        EditorValues.Set(filler, "_gatesPrefab", Templates.Get<Gates>(GateTemplate.Name));
        EditorValues.Set(filler, "_gatesHolder", holder);
        EditorValues.Set(filler, "_gatesSpawnField", points);
        EditorValues.Set(filler, "_maxAndMinValuesForOperations", ranges);

        Random.InitState(77);
        filler.SpawnGates();
        var field = filler.SpawnedGatesField;

        // The same seed replays the spawner's draws. The loop below must ask for them in the same
        // order, for each slot first the operation and then the value, so an added or reordered
        // draw in SpawnGates breaks this test.
        Random.InitState(77);
        var keys = ranges.ToList();
        Assert.Equal(new[] { 3, 2 }, field.Select(row => row.items.Length));
        for (int r = 0; r < 2; r++)
            for (int s = 0; s < points[r].items.Length; s++)
            {
                var entry = keys[Random.Range(0, keys.Count)];
                float drawn = Random.Range(entry.Value.X, entry.Value.Y);
                var gate = field[r].items[s]!;
                Assert.Equal(entry.Key, gate.Expression[0]);
                int value = int.Parse(gate.Expression.AsSpan(1));
                Assert.InRange(value, entry.Value.X, entry.Value.Y);
                // The value is the draw rounded to the nearest whole number: 4.6 becomes 5, which
                // is 0.4 away. Cutting it to 4 would be 0.6 away and fail.
                Assert.True(MathF.Abs(value - drawn) <= 0.5f, $"{gate.Expression} from a draw of {drawn}");
                Assert.Equal(gate.Expression, EditorValues.Get<TextLabel>(gate, "_text").text);
                Assert.Equal(points[r].items[s]!.position, gate.transform.position);
                Assert.Same(holder, gate.transform.parent);
            }
    }
}
