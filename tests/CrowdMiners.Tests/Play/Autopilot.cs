using CodeBase.Bonuses;
using CodeBase.Crowd;
using CodeBase.Platforms;

namespace CrowdMiners.Tests.Play;

/// <summary>
/// A plain steering strategy, played through the real pointer: hold a finger down and slide it so
/// the crowd heads for the best gate of the next row and for the widest gap between obstacles.
/// </summary>
public sealed class Autopilot
{
    private const float LookAhead = 9f;
    private const float CrowdHalfWidth = 1.2f;

    private readonly HeadlessRuntime _runtime;
    private readonly CrowdMovement _crowd;
    private readonly float _lateralSpeed;
    private Vector2 _pressedAt;
    private float _crowdXAtPress;
    private bool _holding;

    /// <summary>Aims at the obstacles instead of around them (for losing on purpose).</summary>
    public bool Reckless { get; init; }

    public Autopilot(HeadlessRuntime runtime, CrowdMovement crowd)
    {
        _runtime = runtime;
        _crowd = crowd;
        _lateralSpeed = EditorValues.Get<float>(crowd, "_moveLateralSpeed");
    }

    /// <summary>Steers for one frame, then steps it.</summary>
    public void Step()
    {
        float x = _crowd.transform.position.X;
        float goal = Goal(_crowd.transform.position.Z, x, Reckless);
        var platform = _runtime.Platform;
        if (!_holding || !_crowd.IsHoldTouch)
        {
            _pressedAt = new Vector2(platform.ScreenWidth / 2f, platform.ScreenHeight * 0.8f);
            platform.PointerUp();
            _runtime.Step();
            platform.PointerDown(_pressedAt);
            // The touch-down frame fixes where the drag is measured from.
            _runtime.Step();
            _crowdXAtPress = _crowd.transform.position.X;
            _holding = true;
        }
        float px = _pressedAt.X + (goal - _crowdXAtPress) * platform.ScreenWidth / _lateralSpeed;
        platform.PointerMove(new Vector2(px, _pressedAt.Y));
        _runtime.Step();
    }

    public void Release()
    {
        _runtime.Platform.PointerUp();
        _holding = false;
    }

    private static float Goal(float z, float x, bool reckless)
    {
        var gates = Object.FindObjectsOfType<Gates>()
            .Where(g => g.IsLive && g.transform.position.Z > z && g.transform.position.Z < z + LookAhead)
            .OrderBy(g => g.transform.position.Z).ToList();
        if (gates.Count > 0)
        {
            float rowZ = gates[0].transform.position.Z;
            var row = gates.Where(g => MathF.Abs(g.transform.position.Z - rowZ) < 0.5f);
            var best = reckless ? row.OrderBy(g => Score(g.Expression)).First() : row.OrderByDescending(g => Score(g.Expression)).First();
            // Straight at the gate: a wide crowd off its line brushes the gate beside it first.
            return Math.Clamp(best.transform.position.X, -2.8f, 2.8f);
        }

        if (reckless) return NearestObstacleX(z, x);
        var blocked = Object.FindObjectsOfType<Obstacle>()
            .Select(o => o.GetComponent<BoxCollider>()!.bounds)
            .Where(b => b.max.Z > z - 0.5f && b.min.Z < z + LookAhead)
            .ToList();
        if (blocked.Count == 0) return 0f;
        // The reachable x whose corridor stays clear longest, preferring the current line.
        float bestX = x, bestScore = float.MinValue;
        for (float cx = -2.6f; cx <= 2.6f; cx += 0.2f)
        {
            float clear = LookAhead;
            foreach (var b in blocked)
                if (b.max.X > cx - CrowdHalfWidth && b.min.X < cx + CrowdHalfWidth)
                    clear = MathF.Min(clear, MathF.Max(0f, b.min.Z - z));
            float score = clear * 10f - MathF.Abs(cx - x);
            if (score > bestScore) { bestScore = score; bestX = cx; }
        }
        return bestX;
    }

    private static float NearestObstacleX(float z, float x)
    {
        var ahead = Object.FindObjectsOfType<Obstacle>().Where(o => o.transform.position.Z > z).OrderBy(o => o.transform.position.Z).FirstOrDefault();
        return ahead != null ? ahead.transform.position.X : x;
    }

    private static float Score(string expression)
    {
        if (expression.Length < 2 || !int.TryParse(expression.AsSpan(1), out int v)) return 0;
        return expression[0] switch
        {
            'x' => 20 + v * 10,
            '+' => v,
            '-' => -v,
            ':' => -10 - v * 10,
            _ => 0,
        };
    }
}
