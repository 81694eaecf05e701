/*
 * Drives input actions loaded from JSON with simulated pointer input and checks the phases, values
 * and times they report. Most tests build an asset from one template, subscribe handlers, enable
 * the asset and then step a headless runtime, because pointer changes reach the handlers while
 * frames are stepped. Handlers append short strings to a shared list, so a whole gesture is
 * compared as one ordered text. Handlers are attached before the asset is enabled, and the log is
 * captured so that exceptions from handlers can be counted.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Lode;
using Xunit;

namespace Lode.Tests.Input
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the runtime, the log capture and the
    /// event list start fresh and no case sees the events of another.
    /// </summary>
    public sealed class InputActionTests : IDisposable
    {
        /// <summary>
        /// Both paths are constants because attribute arguments such as those of InlineData must
        /// be. The press path yields a float, 1 while down and 0 after release; the position path
        /// yields a Vector2.
        /// </summary>
        private const string PressPath = "<Touchscreen>/primaryTouch/press";
        private const string PositionPath = "<Touchscreen>/primaryTouch/position";

        private readonly HeadlessRuntime _rt = new(logToFile: false);
        private readonly LogCapture _log = Log.Capture();
        private readonly List<string> _events = new();

        public InputActionTests()
        {
            _rt.LoadScene(_ => new GameObject("camera"));
        }

        /// <summary>
        /// Releases in the reverse order of the field initialisers: the capture was started after
        /// the runtime, so it ends first.
        /// </summary>
        public void Dispose()
        {
            _log.Dispose();
            _rt.Dispose();
        }

        /// <summary>
        /// With two dollar signs only double braces are filled in, so the JSON's own braces stand
        /// as written. The interactions go on the action while its binding leaves them empty. The
        /// Menu map omits ids and several fields and names its action as "Menu/Point", so each load
        /// also covers absent fields and a map-qualified binding.
        /// </summary>
        private static string Asset(string type, string interactions, string path, string groups = "Touches") => $$"""
            {
              "name": "Test",
              "maps": [
                {
                  "name": "Touch", "id": "a1b2c3d4-0000-4000-8000-000000000001",
                  "actions": [
                    { "name": "Act", "type": "{{type}}", "id": "a1b2c3d4-0000-4000-8000-000000000002", "expectedControlType": "", "processors": "", "interactions": "{{interactions}}" }
                  ],
                  "bindings": [
                    { "name": "", "id": "a1b2c3d4-0000-4000-8000-000000000003", "path": "{{path}}", "interactions": "", "processors": "", "groups": "{{groups}}", "action": "Act", "isComposite": false, "isPartOfComposite": false }
                  ]
                },
                {
                  "name": "Menu",
                  "actions": [ { "name": "Point", "type": "Value", "expectedControlType": "Vector2" } ],
                  "bindings": [ { "path": "<Gamepad>/leftStick", "action": "Menu/Point", "groups": "Pad" } ]
                }
              ],
              "controlSchemes": [
                { "name": "Touches", "bindingGroup": "Touches", "devices": [ { "devicePath": "<Touchscreen>", "isOptional": false, "isOR": false } ] },
                { "name": "Pad", "bindingGroup": "Pad", "devices": [] }
              ]
            }
            """;

        /// <summary>
        /// Records each callback as "phase:value" in the order raised. A missing action throws
        /// here, so a misspelt name can't pass for an action that stayed silent.
        /// </summary>
        private InputAction Watch(InputActionAsset asset)
        {
            var action = asset.FindAction("Touch/Act", throwIfNotFound: true)!;
            action.started += c => _events.Add("started:" + Show(c));
            action.performed += c => _events.Add("performed:" + Show(c));
            action.canceled += c => _events.Add("canceled:" + Show(c));
            return action;
        }

        /// <summary>
        /// Formats with the invariant culture, since a decimal comma would blur the separator
        /// between X and Y. Anything but a Vector2 is unboxed as float, and that cast accepts
        /// exactly a boxed float, not an int or double.
        /// </summary>
        private static string Show(InputAction.CallbackContext c)
            => c.ReadValueAsObject() is Vector2 v ? string.Create(CultureInfo.InvariantCulture, $"{v.X},{v.Y}") : ((float)c.ReadValueAsObject()).ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// One full gesture: down at (10,20), move to (30,40), up. Three frames follow each change,
        /// so an action that repeated its event while nothing changed would add entries and fail
        /// the comparison.
        /// </summary>
        private void Script()
        {
            _rt.Platform.PointerDown(new Vector2(10, 20));
            _rt.Step(3);
            _rt.Platform.PointerMove(new Vector2(30, 40));
            _rt.Step(3);
            _rt.Platform.PointerUp();
            _rt.Step(3);
        }

        [Fact]
        public void LoadsMapsActionsBindingsAndSchemes()
        {
            var asset = InputActionAsset.FromJson(Asset("PassThrough", "Press", PressPath));
            Assert.Equal("Test", asset.name);
            Assert.Equal(new[] { "Touch", "Menu" }, asset.actionMaps.Select(m => m.name));
            var act = asset.FindAction("Touch/Act")!;
            // Lookups ignore case, and the path, the map-then-name route and the id below must all
            // reach the same instance, not an equal copy.
            Assert.Same(act, asset.FindActionMap("touch")!.FindAction("act"));
            Assert.Same(act, asset.FindAction("a1b2c3d4-0000-4000-8000-000000000002"));
            Assert.Equal(InputActionType.PassThrough, act.type);
            Assert.Equal("Press", act.interactions);
            Assert.Equal(PressPath, Assert.Single(act.bindings).path);
            Assert.Equal("Touches", act.bindings[0].groups);
            // A bare name is searched across the maps: "Point" is found although it sits in the
            // second one.
            Assert.Same(asset.FindActionMap("Menu")!.actions[0], asset.FindAction("Point"));
            Assert.Equal(1, asset.FindControlSchemeIndex("Pad"));
            Assert.Equal(-1, asset.FindControlSchemeIndex("Keyboard"));
            var touches = asset.controlSchemes[0];
            Assert.Equal("Touches", touches.bindingGroup);
            var device = Assert.Single(touches.deviceRequirements);
            Assert.Equal("<Touchscreen>", device.controlPath);
            Assert.False(device.isOptional);
            Assert.True(touches.SupportsDevice(InputDevice.touchscreen));
            // Enumerating the asset yields actions, one from each map here, which is also why
            // Contains can take an action.
            Assert.Equal(2, asset.Count());
            Assert.True(asset.Contains(act));
            Assert.False(asset.enabled);
        }

        [Theory]
        [InlineData("Nope")]
        [InlineData("Touch/Nope")]
        [InlineData("Nope/Act")]
        public void MissingActionsAndMapsThrowWithTheirName(string path)
        {
            // "Nope/Act" matters most here: Act exists, but in Touch, so the lookup must respect
            // the map part and not fall back to the bare name.
            var asset = InputActionAsset.FromJson(Asset("Button", "", PressPath));
            Assert.Null(asset.FindAction(path));
            var e = Assert.Throws<ArgumentException>(() => asset.FindAction(path, throwIfNotFound: true));
            Assert.Contains(path, e.Message);
            Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => asset.FindActionMap("Nope", true)).Message);
            Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => asset.actionMaps[0].FindAction("Nope", true)).Message);
        }

        [Theory]
        [InlineData("{ \"maps\": [", "not valid JSON")]
        [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Trigger\" } ] } ] }", "Trigger")]
        [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"interactions\": \"Hold(duration=1)\" } ] } ] }", "Hold")]
        [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"processors\": \"wobble\" } ] } ] }", "wobble")]
        [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" }, { \"name\": \"a\" } ] } ] }", "two actions")]
        [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [], \"bindings\": [ { \"path\": \"<Touchscreen>/press\", \"action\": \"Ghost\" } ] } ] }", "Ghost")]
        [InlineData("{ \"maps\": [ { \"actions\": [] } ] }", "no name")]
        public void BadAssetsAreRefusedWithTheReason(string json, string reason)
        {
            // The message has to name the culprit, such as the unknown type or the missing action.
            // In the "two actions" case the names are "A" and "a", which clash because names are
            // matched without regard to case.
            var e = Assert.Throws<ArgumentException>(() => InputActionAsset.FromJson(json));
            Assert.Contains(reason, e.Message);
        }

        /// <summary>
        /// The same gesture gives different phases. A plain Press performs on touch down and
        /// cancels with 0 on release, while behavior=1 holds the perform back until release and
        /// raises no cancel. A pass-through without interactions only performs, once per change. A
        /// Value action starts on its first change, then performs again for the move to 30,40;
        /// lifting the finger adds nothing to a position.
        /// </summary>
        [Theory]
        [InlineData("PassThrough", "Press", PressPath, "started:1|performed:1|canceled:0")]
        [InlineData("PassThrough", "Press(behavior=1)", PressPath, "started:1|performed:0")]
        [InlineData("Button", "", PressPath, "started:1|performed:1|canceled:0")]
        [InlineData("PassThrough", "", PressPath, "performed:1|performed:0")]
        [InlineData("PassThrough", "", PositionPath, "performed:10,20|performed:30,40")]
        [InlineData("Value", "", PositionPath, "started:10,20|performed:10,20|performed:30,40")]
        public void PhasesFollowThePrimaryTouch(string type, string interactions, string path, string expected)
        {
            var asset = InputActionAsset.FromJson(Asset(type, interactions, path));
            Watch(asset);
            asset.Enable();
            // Idle frames after enabling must raise nothing, or the expected text would begin with
            // an extra entry.
            _rt.Step(2);
            Script();
            Assert.Equal(expected, string.Join("|", _events));
        }

        [Fact]
        public void PressStartsAtTouchDownAndItsCancelCarriesTheStartTime()
        {
            var asset = InputActionAsset.FromJson(Asset("PassThrough", "Press", PressPath));
            var act = asset.FindAction("Touch/Act")!;
            var contexts = new List<InputAction.CallbackContext>();
            double pressedAt = 0, releasedAt = 0;
            act.started += c => { contexts.Add(c); pressedAt = Time.realtimeSinceStartupAsDouble; };
            act.canceled += c => { contexts.Add(c); releasedAt = Time.realtimeSinceStartupAsDouble; };
            asset.Enable();
            _rt.Step(5);
            _rt.Platform.PointerDown(new Vector2(5, 5));
            _rt.Step(1);
            // The phase stays Performed while the touch is held; it does not drop back after the
            // callback.
            Assert.Equal(InputActionPhase.Performed, act.phase);
            Assert.Equal(1f, act.ReadValue<float>());
            Assert.True(act.IsPressed());
            _rt.Step(30);
            _rt.Platform.PointerUp();
            _rt.Step(1);

            // No performed handler is attached, so only the start and the cancel are collected.
            Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Canceled }, contexts.Select(c => c.phase));
            // Rules out the initial 0, with which the equalities below could hold without any real
            // time stamp. Those compare exactly, so the clock must read the same inside the
            // handler as when the context was stamped.
            Assert.True(pressedAt > 0);
            Assert.Equal(pressedAt, contexts[0].startTime);
            Assert.Equal(pressedAt, contexts[0].time);
            Assert.Equal(pressedAt, contexts[1].startTime);
            Assert.Equal(releasedAt, contexts[1].time);
            // The press lands in one frame, 30 more pass, and the release is seen in the next: 31
            // frames at 60 per second, about 0.517 seconds.
            Assert.Equal(31 / 60.0, contexts[1].duration, 1e-9); // held over 31 frames
            Assert.Same(act, contexts[1].action);
            Assert.Equal(InputActionPhase.Waiting, act.phase);
        }

        [Fact]
        public void PositionIsReadableAtAnyTimeWhileEnabled()
        {
            var asset = InputActionAsset.FromJson(Asset("PassThrough", "", PositionPath));
            var act = asset.FindAction("Act")!;
            _rt.Platform.PointerMove(new Vector2(7, 8));
            _rt.Step(1);
            // A disabled action reads as zero even though the pointer already rests at (7,8).
            Assert.Equal(Vector2.Zero, act.ReadValue<Vector2>());
            act.Enable();
            // Enabling picks up the current position at once, with no frame stepped in between.
            Assert.Equal(new Vector2(7, 8), act.ReadValue<Vector2>());
            _rt.Platform.PointerMove(new Vector2(100, 300));
            _rt.Step(1);
            Assert.Equal(new Vector2(100, 300), act.ReadValue<Vector2>());
            Assert.True(act.triggered);
            // Asking for a type other than the control's throws instead of returning a default.
            Assert.Throws<InvalidOperationException>(() => act.ReadValue<Quaternion>());
        }

        [Fact]
        public void DisabledActionsStaySilentAndDisablingAPressCancelsIt()
        {
            var asset = InputActionAsset.FromJson(Asset("PassThrough", "Press", PressPath));
            var act = Watch(asset);
            Script();
            Assert.Empty(_events);

            asset.Enable();
            Assert.True(asset.enabled && asset.actionMaps[0].enabled && act.enabled);
            _rt.Platform.PointerDown(Vector2.One);
            _rt.Step(1);
            asset.Disable();
            // Disable raises the cancel itself, before any further frame. It carries 1 and not 0
            // because the touch is still down.
            Assert.Equal("started:1|performed:1|canceled:1", string.Join("|", _events));
            Assert.False(act.enabled);
            Assert.Equal(InputActionPhase.Disabled, act.phase);

            // Enabled while held: nothing until a fresh press.
            _events.Clear();
            act.Enable();
            _rt.Step(2);
            // This releases the touch that was already down when the action was enabled; as no
            // start was raised for it, no cancel may follow.
            _rt.Platform.PointerUp();
            _rt.Step(2);
            Assert.Empty(_events);
            _rt.Platform.PointerDown(Vector2.One);
            _rt.Step(1);
            Assert.Equal("started:1|performed:1", string.Join("|", _events));
        }

        [Fact]
        public void BindingMaskAndDeviceFilterSwitchBindingsOff()
        {
            var asset = InputActionAsset.FromJson(Asset("Button", "", PressPath));
            Watch(asset);
            asset.Enable();
            // The action's binding is in the group "Touches", so this mask excludes it. Mask and
            // device list are both changed while the asset stays enabled and must take effect
            // without enabling it again.
            asset.bindingMask = InputBinding.MaskByGroup("Pad");
            Script();
            // The mask matches again, leaving the empty device list as the only thing that blocks.
            // An empty list means no devices, not an absent filter.
            asset.bindingMask = InputBinding.MaskByGroup("Touches");
            asset.devices = System.Array.Empty<InputDevice>();
            Script();
            Assert.Empty(_events);
            asset.devices = new[] { InputDevice.touchscreen };
            Script();
            // Started, performed and canceled from the last gesture alone.
            Assert.Equal(3, _events.Count);
        }

        [Fact]
        public void AThrowingHandlerIsLoggedAndARemovalDuringARaiseWaitsForTheNext()
        {
            var asset = InputActionAsset.FromJson(Asset("Button", "", PressPath));
            var act = asset.FindAction("Act")!;
            var calls = new List<string>();
            // Declared before it is assigned because the first handler captures the variable; by
            // the time that handler runs, it holds the delegate to remove.
            Action<InputAction.CallbackContext>? second = null;
            act.started += _ => { calls.Add("first"); act.started -= second; };
            act.started += _ => throw new InvalidOperationException("boom");
            second = _ => calls.Add("second");
            act.started += second;
            asset.Enable();
            _rt.Platform.PointerDown(Vector2.One);
            _rt.Step(1);
            _rt.Platform.PointerUp();
            _rt.Step(1);
            _rt.Platform.PointerDown(Vector2.One);
            _rt.Step(1);
            // On the first press "second" still runs, although it was removed during that raise
            // and a handler before it threw. On the second press it is gone, giving three calls,
            // while the throwing handler has logged twice.
            Assert.Equal(new[] { "first", "second", "first" }, calls);
            Assert.Equal(2, _log.Errors.Count(e => e.Contains("boom")));
        }

        [Fact]
        public void ADestroyedAssetStopsItsActions()
        {
            var asset = InputActionAsset.FromJson(Asset("Button", "", PressPath));
            var act = Watch(asset);
            asset.Enable();
            Object.Destroy(asset);
            _rt.Step(1);
            // The variable still holds a reference, so this relies on the type's own equality,
            // which treats a destroyed object as null.
            Assert.True(asset == null);
            Script();
            Assert.Empty(_events);
            Assert.False(act.enabled);

            var other = InputActionAsset.FromJson(Asset("Button", "", PressPath));
            other.Enable();
            other.Dispose();
            // Dispose disables at once, without a frame step, and enabling afterwards is refused
            // with an exception.
            Assert.False(other.enabled);
            Assert.Throws<InvalidOperationException>(() => other.Enable());
        }
    }
}
