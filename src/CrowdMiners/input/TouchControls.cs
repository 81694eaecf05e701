/*
 * Builds the touch input asset from embedded JSON, looks up its map and two actions once, and
 * forwards the collection interface to the asset. An owner constructs it, enables it, subscribes
 * through Touch and finally disposes it; InputManager spreads these steps over Awake, OnEnable,
 * Start and OnDestroy. The current listener and the scheme index are kept here because Touch hands
 * out a new struct on each read, which could not remember them.
 */
namespace CodeBase.Input
{
    /// <summary>
    /// The game's touch action asset and typed access to it: map <c>Touch</c> with the primary
    /// touch's contact (press) and position. The asset is declared here as text and loaded when
    /// the wrapper is made; the look-ups throw if the text and the names ever drift apart.
    /// </summary>
    public sealed class TouchControls : IInputActionCollection, IDisposable
    {
        public InputActionAsset asset { get; }

        internal readonly InputActionMap m_Touch;
        /// <summary>
        /// Written by TouchActions.SetCallbacks; null means that no listener was set that way,
        /// though handlers may still be subscribed directly to the actions.
        /// </summary>
        internal ITouchActions? m_TouchActionsCallbackInterface;
        internal readonly InputAction m_Touch_PrimaryContact;
        internal readonly InputAction m_Touch_PrimaryPosition;
        /// <summary>
        /// -1 marks the index as not looked up yet, since real indices start at 0.
        /// </summary>
        internal int m_TouchesSchemeIndex = -1;

        public TouchControls()
        {
            // The asset must be parsed before the look-ups, and the map found before its actions.
            // With throwIfNotFound a misspelt name fails here, in the constructor, not later as a
            // null action in use.
            asset = InputActionAsset.FromJson(AssetJson);
            m_Touch = asset.FindActionMap("Touch", throwIfNotFound: true)!;
            m_Touch_PrimaryContact = m_Touch.FindAction("PrimaryContact", throwIfNotFound: true)!;
            m_Touch_PrimaryPosition = m_Touch.FindAction("PrimaryPosition", throwIfNotFound: true)!;
        }

        /// <summary>
        /// Names in this text are matched as strings. The map and action names must equal those in
        /// the constructor, each binding's "action" must name an action of the map, and its
        /// "groups" must match the scheme's "bindingGroup". InputManager reads the contact as a
        /// float, pressed above 0.5, and the position as a Vector2, so a changed binding has to
        /// keep supplying those value types.
        /// </summary>
        private const string AssetJson = """
            {
                "name": "TouchControls",
                "maps": [
                    {
                        "name": "Touch",
                        "id": "5f0c8c1e-3a47-4a8e-9b61-2d3f8e4a7c10",
                        "actions": [
                            {
                                "name": "PrimaryContact",
                                "type": "PassThrough",
                                "id": "b7e2d4a9-61c3-4f08-8d2e-93a1c5f60b21",
                                "expectedControlType": "Button",
                                "processors": "",
                                "interactions": "Press"
                            },
                            {
                                "name": "PrimaryPosition",
                                "type": "PassThrough",
                                "id": "0d9a3f62-c8b4-47e1-a5d7-6e2b1f9c8a32",
                                "expectedControlType": "Vector2",
                                "processors": "",
                                "interactions": ""
                            }
                        ],
                        "bindings": [
                            {
                                "name": "",
                                "id": "e41b7c05-9f2d-4a63-b8e0-1c7d5a3f9e43",
                                "path": "<Touchscreen>/primaryTouch/press",
                                "interactions": "",
                                "processors": "",
                                "groups": "Touches",
                                "action": "PrimaryContact",
                                "isComposite": false,
                                "isPartOfComposite": false
                            },
                            {
                                "name": "",
                                "id": "7a6c2e98-d3f1-4b5a-9c04-8f1e2b6d7a54",
                                "path": "<Touchscreen>/primaryTouch/position",
                                "interactions": "",
                                "processors": "",
                                "groups": "Touches",
                                "action": "PrimaryPosition",
                                "isComposite": false,
                                "isPartOfComposite": false
                            }
                        ]
                    }
                ],
                "controlSchemes": [
                    {
                        "name": "Touches",
                        "bindingGroup": "Touches",
                        "devices": [
                            {
                                "devicePath": "<Touchscreen>",
                                "isOptional": false,
                                "isOR": false
                            }
                        ]
                    }
                ]
            }
            """;

        /// <summary>Destroys the loaded asset (at the end of the frame); its actions stop with it.</summary>
        public void Dispose() => Object.Destroy(asset);

        /// <summary>
        /// The mask is held by the asset and so applies to the whole of it. A mask on the group
        /// "Touches" keeps both bindings, as both carry that group.
        /// </summary>
        public InputBinding? bindingMask
        {
            get => asset.bindingMask;
            set => asset.bindingMask = value;
        }

        public IReadOnlyList<InputDevice>? devices
        {
            get => asset.devices;
            set => asset.devices = value;
        }

        public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

        public bool Contains(InputAction action) => asset.Contains(action);

        public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

        /// <summary>
        /// The unqualified call resolves to the public generic method, because an explicit
        /// interface implementation cannot be called by its simple name; so this does not recurse.
        /// </summary>
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Enables every action of the asset.</summary>
        public void Enable() => asset.Enable();

        /// <summary>Disables every action of the asset.</summary>
        public void Disable() => asset.Disable();

        /// <summary>
        /// Each read makes a small struct around this wrapper, with no heap allocation, so
        /// subscribing through one read and unsubscribing through another reaches the same action.
        /// </summary>
        public TouchActions Touch => new(this);

        /// <summary>The control scheme <c>Touches</c>; its index is looked up once.</summary>
        public InputControlScheme TouchesScheme
        {
            get
            {
                // With the single scheme declared above, the first read finds index 0 and stores
                // it, and later reads skip the search. The stored index relies on the order of the
                // asset's schemes staying the same.
                if (m_TouchesSchemeIndex == -1) m_TouchesSchemeIndex = asset.FindControlSchemeIndex("Touches");
                return asset.controlSchemes[m_TouchesSchemeIndex];
            }
        }
    }
}
