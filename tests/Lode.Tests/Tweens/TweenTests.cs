/*
 * Checks tweens and sequences by creating them on scene objects, stepping a headless runtime a
 * fixed number of frames and comparing the resulting values. The constructor loads a scene with
 * two objects, and each test animates one or both. A tween does nothing until a Step runs an
 * update, so the tests can still move objects or change settings between creation and the first
 * step. Expected numbers follow from frames times 0.1 s, the time scale and the ease. Later tests
 * cover looping, nesting, restarting, killing, destroyed targets and refused calls.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Tweening
{
    /// <summary>Tweens on the headless loop with frames of 0.1 s, so frame counts read as tenths of a second.</summary>
    public sealed class TweenTests : IDisposable
    {
        /// <summary>
        /// Float error builds up over repeated 0.1 s frames, so positions are mostly compared
        /// within this margin. Angles get a wider 0.05.
        /// </summary>
        private const float Tol = 1e-3f;
        private readonly HeadlessRuntime _rt = new(frameTime: 0.1, logToFile: false);
        /// <summary>
        /// Field initialisers run in order, so capturing starts after the runtime exists, and
        /// Dispose ends it before the runtime goes.
        /// </summary>
        private readonly LogCapture _log = Log.Capture();
        /// <summary>
        /// Filled by the scene callback in the constructor. The tests use both objects before their
        /// first Step, so the callback must have run by then.
        /// </summary>
        private GameObject _go = null!;
        private GameObject _other = null!;

        public TweenTests()
        {
            _rt.LoadScene(_ =>
            {
                _go = new GameObject("mover");
                _other = new GameObject("other");
            });
        }

        public void Dispose()
        {
            _log.Dispose();
            _rt.Dispose();
        }

        private Transform T => _go.transform;

        /// <summary>
        /// Compares by distance, so the error of all three axes together must stay below Tol.
        /// </summary>
        private static void Near(Vector3 expected, Vector3 actual)
            => Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

        /// <summary>
        /// Moves y from 0 to 10 in one second, so the expected value is ten times the eased
        /// fraction. InOutQuad after 2 frames gives 2 * 0.2 * 0.2 = 0.08, so 0.8. OutBack
        /// overshoots to 10.88 halfway and still ends at 10. The null row shows that the default
        /// matches OutQuad, and the 12-frame row that the value holds after the end.
        /// </summary>
        [Theory]
        [InlineData(null, 5, 7.5f)]
        [InlineData(Ease.Linear, 5, 5f)]
        [InlineData(Ease.InQuad, 5, 2.5f)]
        [InlineData(Ease.OutQuad, 5, 7.5f)]
        [InlineData(Ease.InOutQuad, 2, 0.8f)]
        [InlineData(Ease.InOutQuad, 8, 9.2f)]
        [InlineData(Ease.OutCubic, 5, 8.75f)]
        [InlineData(Ease.InOutSine, 2, 0.954915f)]
        [InlineData(Ease.InOutSine, 5, 5f)]
        [InlineData(Ease.OutBack, 5, 10.876975f)]
        [InlineData(Ease.OutBack, 10, 10f)]
        [InlineData(Ease.InQuad, 12, 10f)]
        public void ValueAlongTheWayFollowsTheEase(Ease? ease, int frames, float expected)
        {
            var tween = T.TweenMoveY(10f, 1f);
            if (ease is Ease e) tween.SetEase(e);
            _rt.Step(frames);
            Assert.Equal(expected, T.position.Y, Tol);
        }

        /// <summary>
        /// The start is captured late, so moves made after creation count. From 4 to 10 halfway is
        /// 7.
        /// </summary>
        [Fact]
        public void StartValueIsReadAtTheFirstUpdateAndAfterTheDelay()
        {
            T.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
            T.position = new Vector3(4, 0, 0); // moved after creation, before the first update
            _rt.Step(5);
            Assert.Equal(7f, T.position.X, Tol);

            var o = _other.transform;
            // With the delay, the start is read after 0.5 s. The object is moved to 6 during the
            // delay, and 0.5 s into the tween it stands at 6 + 4 * 0.5 = 8.
            o.TweenMoveZ(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
            _rt.Step(2);
            o.position = new Vector3(0, 0, 6); // still in the delay
            _rt.Step(3);
            Assert.Equal(6f, o.position.Z, Tol);
            _rt.Step(5);
            Assert.Equal(8f, o.position.Z, Tol);
        }

        /// <summary>
        /// The tween writes z alone. The x and y set by other code after 3 frames must still be
        /// there at the end.
        /// </summary>
        [Fact]
        public void OneAxisTweenLeavesTheOtherAxesToOtherCode()
        {
            T.TweenMoveZ(10f, 1f).SetEase(Ease.Linear);
            _rt.Step(3);
            T.position = new Vector3(5, 2, T.position.Z);
            _rt.Step(7);
            Assert.Equal(new Vector3(5, 2, 10), T.position);
        }

        /// <summary>
        /// The callback sees the exact final position at frame 5. A tween created inside it is left
        /// out of the update in progress, so even one of zero duration waits until frame 6.
        /// </summary>
        [Fact]
        public void CompletionRunsOnceAfterTheFinalValueAndNewTweensWaitForTheNextUpdate()
        {
            var seen = new List<string>();
            Tween? second = null;
            T.TweenMove(new Vector3(1, 2, 3), 0.5f).OnComplete(() =>
            {
                seen.Add($"done at {T.position} frame {Time.frameCount}");
                second = _other.transform.TweenMoveX(10f, 0f).OnComplete(() => seen.Add($"second frame {Time.frameCount}"));
            });
            _rt.Step(5);
            Assert.Equal(new[] { $"done at {new Vector3(1, 2, 3)} frame 5" }, seen);
            Assert.Equal(0f, _other.transform.position.X);
            Assert.True(second!.IsActive);

            _rt.Step(1); // duration 0: completes on its first update
            Assert.Equal(10f, _other.transform.position.X);
            Assert.Equal("second frame 6", seen[1]);
            // Further frames must not run either callback again.
            _rt.Step(10);
            Assert.Equal(2, seen.Count);
            Assert.False(second.IsActive);
        }

        /// <summary>
        /// Samples every half second. At exactly 1 s Restart already reads 0, the start of the
        /// second pass, while Yoyo reads 10. After the last pass Restart stays at 10 and Yoyo at 0.
        /// </summary>
        [Theory]
        [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 0f })]
        [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f, 10f })]
        public void TwoLoopsGoThereAndBackOrRepeat(LoopType type, float[] everyHalfSecond)
        {
            bool done = false;
            T.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => done = true);
            for (int i = 0; i < everyHalfSecond.Length; i++)
            {
                _rt.Step(5);
                Assert.Equal(everyHalfSecond[i], T.position.X, Tol);
                // Two passes of 1 s end with the fourth sample, so the callback must have run from
                // index 3 on and not after the first pass.
                Assert.Equal(i >= 3, done);
            }
        }

        [Fact]
        public void SequenceAppendsLegsAndJoinsAlongsideTheFirst()
        {
            // The trolley's ride: turn while riding the first leg, then more legs at one height.
            T.position = new Vector3(0, 3, 0);
            var seq = Tweens.Sequence();
            seq.Append(T.TweenMove(new Vector3(10, 3, 0), 1f).SetEase(Ease.Linear));
            // Join starts the turn together with the leg appended just before it, so it must come
            // before AppendInterval.
            seq.Join(T.TweenRotate(new Vector3(0, 60, 0), 1f).SetEase(Ease.Linear));
            seq.AppendInterval(0.5f);
            seq.Append(T.TweenMove(new Vector3(10, 3, 10), 1f).SetEase(Ease.Linear));
            string? completedAt = null;
            seq.OnComplete(() => completedAt = $"{T.position} frame {Time.frameCount}");
            // 1 + 0.5 + 1: the joined turn runs alongside the first leg and adds nothing.
            Assert.Equal(2.5f, seq.Duration, Tol);

            _rt.Step(5);
            Near(new Vector3(5, 3, 0), T.position);
            Assert.Equal(30f, T.eulerAngles.Y, 0.05f);
            _rt.Step(5);
            Near(new Vector3(10, 3, 0), T.position);
            Assert.Equal(60f, T.eulerAngles.Y, 0.05f);
            _rt.Step(5); // the interval
            Near(new Vector3(10, 3, 0), T.position);
            _rt.Step(5);
            Assert.Equal(5f, T.position.Z, Tol);
            // Frame 20 is 2 s in, halfway through the last leg, so completion is still to come at
            // frame 25.
            Assert.Null(completedAt);
            _rt.Step(5);
            Assert.Equal($"{new Vector3(10, 3, 10)} frame 25", completedAt);
            Assert.False(seq.IsActive);
        }

        /// <summary>
        /// The second leg has to start from the first leg's end value although both finish within
        /// one frame, and the time left over must pass on to the third.
        /// </summary>
        [Fact]
        public void LegsStartWhereThePreviousEndedEvenWhenOneFrameCrossesSeveral()
        {
            var seq = Tweens.Sequence()
                .Append(T.TweenMoveX(1f, 0.05f))
                .Append(T.TweenMoveX(3f, 0.02f))
                .Append(T.TweenMoveY(5f, 0.5f).SetEase(Ease.Linear));
            _rt.Step(1); // 0.1 s: both short legs end, the last is 0.03 s in
            Assert.Equal(3f, T.position.X, Tol);
            // The short legs use 0.07 s of the 0.1 s frame, so y has moved for 0.03 s of its 0.5
            // s: 5 * 0.06 = 0.3.
            Assert.Equal(5f * 0.03f / 0.5f, T.position.Y, Tol);
            Assert.True(seq.IsActive);
        }

        /// <summary>
        /// One pass lasts 2 s. Yoyo at 2.5 s is 0.5 s into the way back, at sequence time 1.5, so x
        /// is 15. Restart at 2.5 s is 0.5 s into the second pass, so x is 5. At 4.5 s both are
        /// finished.
        /// </summary>
        [Theory]
        [InlineData(LoopType.Yoyo, 25, 15f)]
        [InlineData(LoopType.Yoyo, 35, 5f)]
        [InlineData(LoopType.Yoyo, 45, 0f)]
        [InlineData(LoopType.Restart, 25, 5f)]
        [InlineData(LoopType.Restart, 35, 15f)]
        [InlineData(LoopType.Restart, 45, 20f)]
        public void LoopedSequencesRewindTheirLegsInOrder(LoopType type, int frames, float x)
        {
            // Both legs move x: rewinding them in the wrong order leaves the second leg's start behind.
            Tweens.Sequence()
                .Append(T.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
                .Append(T.TweenMoveX(20f, 1f).SetEase(Ease.Linear))
                .SetLoops(2, type);
            _rt.Step(frames);
            Assert.Equal(x, T.position.X, Tol);
        }

        /// <summary>
        /// The legs take 0.08 s and the interval fills the pass up to 0.6 s, or 6 frames. On the
        /// way back the last frame runs from 0.1 s to 0 and crosses both legs, so they must be
        /// undone last to first for x to end at 0 and not at 10.
        /// </summary>
        [Fact]
        public void OneFrameSweepingBackOverSeveralLegsEndsAtTheFirstStart()
        {
            var seq = Tweens.Sequence()
                .Append(T.TweenMoveX(10f, 0.04f))
                .Append(T.TweenMoveX(20f, 0.04f))
                .AppendInterval(0.52f)
                .SetLoops(2, LoopType.Yoyo);
            _rt.Step(6);
            Assert.Equal(20f, T.position.X, Tol);
            _rt.Step(6); // the last frame runs back over both legs at once
            Assert.Equal(0f, T.position.X, Tol);
            Assert.True(seq.IsComplete);

            seq.Restart();
            // One frame of 0.1 s passes both legs again, so x is 20 and the next Restart has two
            // finished legs to rewind.
            _rt.Step(1);
            Assert.Equal(20f, T.position.X, Tol);
            seq.Restart(); // back to the start at once, first leg last
            Assert.Equal(0f, T.position.X, Tol);
        }

        /// <summary>
        /// The outer pass lasts 0.5 + 2 = 2.5 s. After 1 s the inner sequence is 0.5 s in, so x is
        /// 5, and y is a quarter of the way to 5, so 1.25.
        /// </summary>
        [Fact]
        public void NestedSequencePlaysThereAndBackAndCallsBackOnlyGoingForwards()
        {
            var inner = Tweens.Sequence()
                .Append(T.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
                .Append(T.TweenMoveX(0f, 1f).SetEase(Ease.Linear));
            int innerDone = 0, outerDone = 0;
            inner.OnComplete(() => innerDone++);
            var outer = Tweens.Sequence()
                .AppendInterval(0.5f)
                .Append(inner)
                .Join(T.TweenMoveY(5f, 2f).SetEase(Ease.Linear))
                .SetLoops(2, LoopType.Yoyo)
                .OnComplete(() => outerDone++);
            _rt.Step(10);
            Near(new Vector3(5, 1.25f, 0), T.position);
            _rt.Step(15);
            Near(new Vector3(0, 5, 0), T.position);
            Assert.Equal(1, innerDone);
            _rt.Step(10); // back 1 s: outer at 1.5, inner at 1.0
            Near(new Vector3(10, 2.5f, 0), T.position);
            _rt.Step(15);
            Near(Vector3.Zero, T.position);
            // The inner callback ran once on the way out and not again on the way back. The outer
            // one waits for both passes.
            Assert.Equal((1, 1), (innerDone, outerDone));
            Assert.False(outer.IsActive);
        }

        /// <summary>
        /// Restart puts the target back at once, before another frame runs, and reuses the first
        /// start value of 0 instead of reading the current 10. The callback stays attached and runs
        /// a second time.
        /// </summary>
        [Fact]
        public void RestartAfterTheEndReplaysFromTheFirstStartValue()
        {
            int completions = 0;
            var tween = T.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
            _rt.Step(12);
            Assert.False(tween.IsActive);
            tween.Restart();
            Assert.Equal(0f, T.position.X, Tol);
            _rt.Step(5);
            Assert.Equal(5f, T.position.X, Tol);
            _rt.Step(5);
            Assert.Equal(2, completions);
        }

        /// <summary>
        /// Each cycle is a yoyo leg of 2 * 0.5 s, so samples every 5 frames alternate between 3 and
        /// 2. Restarting from inside the callback must not lose time or move the start height, and
        /// 40 frames give 4 completions.
        /// </summary>
        [Fact]
        public void RestartedFromItsCallbackASequenceBobsForever()
        {
            T.position = new Vector3(0, 2, 0);
            var seq = Tweens.Sequence().Append(T.TweenMoveY(3f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
            int completions = 0;
            seq.OnComplete(() => { completions++; seq.Restart(); });
            var heights = new List<float>();
            for (int i = 0; i < 8; i++)
            {
                _rt.Step(5);
                heights.Add(MathF.Round(T.position.Y, 3));
            }
            Assert.Equal(new[] { 3f, 2f, 3f, 2f, 3f, 2f, 3f, 2f }, heights);
            Assert.Equal(4, completions);
            Assert.True(seq.IsActive || seq.IsComplete);
        }

        /// <summary>
        /// When the object is destroyed, its own tween ends, and so does a sequence whose current
        /// leg moves another, living object but whose later leg needs the destroyed one. No
        /// callback runs, no error is logged and no tween is left in the world's list.
        /// </summary>
        [Fact]
        public void DestroyedTargetStopsItsTweensSilently()
        {
            bool completed = false;
            var single = T.TweenMoveX(10f, 1f).OnComplete(() => completed = true);
            var seq = Tweens.Sequence()
                .Append(_other.transform.TweenMoveX(5f, 1f))
                .Append(T.TweenMoveX(0f, 1f))
                .OnComplete(() => completed = true);
            _rt.Step(3);
            Object.Destroy(_go);
            _rt.Step(30);
            Assert.False(completed);
            Assert.False(single.IsActive);
            Assert.False(seq.IsActive);
            Assert.Empty(_log.Errors);
            Assert.Equal(0, Engine.World.tweens.Count);
        }

        /// <summary>
        /// These tweens write through delegates into locals, which would go on working after the
        /// object is gone. The owner passed first ties their life to _other, so the values freeze
        /// halfway at 0.5 and 4.
        /// </summary>
        [Fact]
        public void ColourAndValueTweensDieWithTheirOwner()
        {
            var colour = Color.white;
            float value = 0f;
            var c = Tweens.TweenColor(_other, () => colour, v => colour = v, Color.clear, 1f).SetEase(Ease.Linear);
            Tweens.TweenValue(_other, () => value, v => value = v, 8f, 1f).SetEase(Ease.Linear);
            _rt.Step(5);
            Assert.Equal(0.5f, colour.a, Tol);
            Assert.Equal(4f, value, Tol);
            Object.DestroyImmediate(_other);
            _rt.Step(10);
            Assert.Equal(0.5f, colour.a, Tol);
            Assert.Equal(4f, value, Tol);
            Assert.False(c.IsActive);
        }

        /// <summary>
        /// Progress is frames * 0.1 * timeScale unless unscaled: 3 frames at scale 2 make 0.6 s, so
        /// x is 6. At scale 0 a scaled tween stands still and an unscaled one keeps its normal
        /// pace.
        /// </summary>
        [Theory]
        [InlineData(0.5f, false, 10, 5f)]
        [InlineData(2f, false, 3, 6f)]
        [InlineData(0f, false, 10, 0f)]
        [InlineData(0f, true, 5, 5f)]
        [InlineData(0.5f, true, 5, 5f)]
        public void TweensRunInScaledGameTimeUnlessSetToUnscaledTime(float timeScale, bool unscaled, int frames, float expected)
        {
            Time.timeScale = timeScale;
            var tween = T.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
            if (unscaled) tween.SetUnscaledTime();
            _rt.Step(frames);
            Assert.Equal(expected, T.position.X, Tol);
        }

        /// <summary>
        /// The setting is made on the sequence after its legs were appended and must still drive
        /// them. The legs take 1 s together, and 11 frames leave one to spare.
        /// </summary>
        [Fact]
        public void AnUnscaledSequenceDrivesItsLegsWhileGameTimeStandsStill()
        {
            Time.timeScale = 0f;
            bool done = false;
            Tweens.Sequence().Append(T.TweenMoveX(1f, 0.5f)).Append(T.TweenMoveY(1f, 0.5f)).SetUnscaledTime().OnComplete(() => done = true);
            _rt.Step(11);
            Near(new Vector3(1f, 1f, 0f), T.position);
            Assert.True(done);
        }

        /// <summary>
        /// From 350 to 10 degrees is 20 through zero, so halfway lies at 0. The long way round
        /// would pass 180.
        /// </summary>
        [Fact]
        public void RotationTurnsTheShortestWay()
        {
            T.rotation = Quaternions.Euler(0, 350, 0);
            T.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
            _rt.Step(5);
            float yaw = T.eulerAngles.Y;
            // Rounding can put the yaw on either side of zero, so values just below 360 count too.
            Assert.True(yaw < 0.05f || yaw > 359.95f, $"yaw {yaw}");

            var child = new GameObject("child").transform;
            child.SetParent(T, false);
            child.TweenLocalRotate(new Vector3(0, 0, -90), 1f).SetEase(Ease.Linear);
            _rt.Step(10);
            // -90 degrees reads back as 270. The parent is still turning during the first of these
            // frames, which must not affect the local angle.
            Assert.Equal(270f, child.localEulerAngles.Z, 0.05f);
        }

        /// <summary>
        /// Killing leaves the scale where it was: halfway from 1 to 2 is 1.5.
        /// </summary>
        [Fact]
        public void KilledTweenStopsWithoutCallbackAndKillByTargetFindsSequences()
        {
            bool completed = false;
            var tween = T.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
            var seq = Tweens.Sequence().Append(_other.transform.TweenMoveX(1f, 1f)).Append(T.TweenMoveX(1f, 1f));
            _rt.Step(5);
            tween.Kill();
            // The count is 1 because the scale tween is already dead and the sequence counts once.
            // It is found through its second leg, though the leg then running moves _other.
            Assert.Equal(1, Tweens.Kill(_go));
            _rt.Step(20);
            Near(new Vector3(1.5f), T.localScale);
            Assert.False(completed);
            Assert.False(seq.IsActive);
        }

        /// <summary>
        /// Each call breaks one rule: a tween that has started or loops forever cannot join a
        /// sequence, a tween inside a sequence keeps its loop setting, and loop count 0 and
        /// negative durations are out of range.
        /// </summary>
        [Fact]
        public void MisuseIsRefusedWithAReason()
        {
            var started = T.TweenMoveX(1f, 1f);
            _rt.Step(1);
            var seq = Tweens.Sequence();
            Assert.Throws<ArgumentException>(() => seq.Append(started));
            Assert.Throws<ArgumentException>(() => seq.Append(T.TweenMoveY(1f, 1f).SetLoops(-1)));
            var inSeq = T.TweenMoveZ(1f, 1f);
            seq.Append(inSeq);
            Assert.Throws<InvalidOperationException>(() => inSeq.SetLoops(2));
            Assert.Throws<ArgumentOutOfRangeException>(() => T.TweenMoveX(1f, 1f).SetLoops(0));
            Assert.Throws<ArgumentOutOfRangeException>(() => T.TweenMoveX(1f, -1f));
            // This step starts the sequence, after which no more legs or intervals can be added.
            _rt.Step(1);
            Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        }
    }
}
