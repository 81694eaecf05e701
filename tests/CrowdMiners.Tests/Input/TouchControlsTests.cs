/*
 * Checks the TouchControls wrapper: the map, actions and scheme it loads, the phases its actions
 * report, and the handing over of callbacks. Each test makes its own controls and drives them with
 * pointer events on a headless runtime, which reach the actions when the runtime steps. Actions
 * report only while enabled, so the tests that touch call Enable first, on the whole set or on the
 * Touch map alone.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using CodeBase.Input;
using Lode;
using Xunit;

namespace CrowdMiners.Tests.Input
{
    public sealed class TouchControlsTests : IDisposable
    {
        private readonly HeadlessRuntime _rt = new(logToFile: false);

        public TouchControlsTests()
        {
            // One bare object is enough of a scene, since the tests read the actions directly and
            // need no game component.
            _rt.LoadScene(_ => new GameObject("input"));
        }

        public void Dispose() => _rt.Dispose();

        /// <summary>
        /// Writes to a list shared with other listeners, so the tag shows who was called and the
        /// list keeps the order across them.
        /// </summary>
        private sealed class Listener(string tag, List<string> calls) : ITouchActions
        {
            public void OnPrimaryContact(InputAction.CallbackContext context) => calls.Add($"{tag} contact {context.phase}");
            public void OnPrimaryPosition(InputAction.CallbackContext context) => calls.Add($"{tag} position {context.phase}");
        }

        [Fact]
        public void LoadsTheTouchMapItsTwoActionsAndTheTouchesScheme()
        {
            var controls = new TouchControls();
            var touch = controls.Touch;
            Assert.Same(controls.asset.FindActionMap("Touch"), touch.Get());
            Assert.Equal(InputActionType.PassThrough, touch.PrimaryContact.type);
            Assert.Equal("Press", touch.PrimaryContact.interactions);
            Assert.Equal("Vector2", touch.PrimaryPosition.expectedControlType);
            Assert.Equal("", touch.PrimaryPosition.interactions);
            Assert.All(touch.Get().bindings, b => Assert.Equal(("", "Touches"), (b.name, b.groups)));
            Assert.Equal(new[] { "PrimaryContact", "PrimaryPosition" }, controls.Select(a => a.name));
            Assert.True(controls.Contains(touch.PrimaryPosition));

            // The index stays -1 until TouchesScheme is first read, which looks it up and stores
            // it. Reading the scheme any earlier in this test would break this check.
            Assert.Equal(-1, controls.m_TouchesSchemeIndex);
            var scheme = controls.TouchesScheme;
            Assert.Equal(0, controls.m_TouchesSchemeIndex);
            Assert.Equal("Touches", scheme.bindingGroup);
            var device = Assert.Single(scheme.deviceRequirements);
            Assert.Equal(("<Touchscreen>", false), (device.controlPath, device.isOptional));
        }

        [Fact]
        public void ScriptedPressAndReleaseGiveStartedThenCanceledWithTheStartTime()
        {
            var controls = new TouchControls();
            controls.Enable();
            Assert.True(controls.Touch.enabled);
            var seen = new List<(InputActionPhase phase, double startTime, Vector2 position)>();
            var contact = controls.Touch.PrimaryContact;
            // Reads the position inside the callback, so the list keeps the value at the moment of
            // the phase and not the latest one.
            contact.started += c => seen.Add((c.phase, c.startTime, controls.Touch.PrimaryPosition.ReadValue<Vector2>()));
            contact.canceled += c => seen.Add((c.phase, c.startTime, controls.Touch.PrimaryPosition.ReadValue<Vector2>()));

            _rt.Step(3);
            _rt.Platform.PointerDown(new Vector2(120, 700));
            _rt.Step(1);
            // Taken before any further step, so it is the time of the frame that handled the
            // press.
            double pressedAt = Time.realtimeSinceStartupAsDouble;
            // Moving while held separates the two facts about the release: it reports the new
            // position, 200,650, but keeps the start time of the press.
            _rt.Platform.PointerMove(new Vector2(200, 650));
            _rt.Step(10);
            _rt.Platform.PointerUp();
            _rt.Step(1);

            Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Canceled }, seen.Select(s => s.phase));
            Assert.Equal(pressedAt, seen[0].startTime);
            Assert.Equal(pressedAt, seen[1].startTime);
            Assert.Equal(new Vector2(120, 700), seen[0].position);
            Assert.Equal(new Vector2(200, 650), seen[1].position);

            controls.Disable();
            _rt.Platform.PointerDown(Vector2.One);
            _rt.Step(2);
            // The press after Disable must add nothing to the two phases already seen.
            Assert.Equal(2, seen.Count);
        }

        [Fact]
        public void SetCallbacksMovesEveryPhaseFromThePreviousListener()
        {
            var controls = new TouchControls();
            var calls = new List<string>();
            controls.Touch.SetCallbacks(new Listener("a", calls));
            // The second call has to detach the first listener from all phases; one left behind
            // would show as a line tagged "a".
            controls.Touch.SetCallbacks(new Listener("b", calls));
            controls.Touch.Enable();
            _rt.Platform.PointerDown(new Vector2(10, 10));
            _rt.Step(1);
            _rt.Platform.PointerUp();
            _rt.Step(1);
            // Null detaches the current listener and attaches none, so the press at 20,20 leaves
            // no trace.
            controls.Touch.SetCallbacks(null);
            _rt.Platform.PointerDown(new Vector2(20, 20));
            _rt.Step(1);

            // One press gives the contact both Started and Performed before the position is
            // performed; the release gives only Canceled.
            Assert.Equal(new[] { "b contact Started", "b contact Performed", "b position Performed", "b contact Canceled" }, calls);
        }

        [Fact]
        public void DisposeDestroysTheAssetAndItsActionsStop()
        {
            var controls = new TouchControls();
            controls.Enable();
            controls.Dispose();
            // A frame runs before the checks, so the asset does not have to be gone the moment
            // Dispose returns.
            _rt.Step(1);
            Assert.True(controls.asset == null);
            // The action can still be reached through the disposed wrapper, and must then report
            // itself as disabled.
            Assert.False(controls.Touch.PrimaryContact.enabled);
        }
    }
}
