using System;

namespace Lode.UI
{
    /// <summary>How a selectable looks while pressed.</summary>
    public enum SelectionTransition { None, ColorTint, Scale, ColorTintAndScale }

    /// <summary>
    /// Base of pressable controls. While a press that began on it is held and the pointer is over
    /// it, it shows the pressed look: <see cref="pressedColor"/> tints <see cref="targetGraphic"/>
    /// (or the object's own graphic) and/or the element shrinks to <see cref="pressedScale"/>. The look
    /// never touches the stored colour or the transform, so tweens of either keep working.
    /// </summary>
    public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        [SerializeField] private bool _interactable = true;

        public SelectionTransition transition = SelectionTransition.ColorTintAndScale;
        public Graphic? targetGraphic;
        public Color normalColor = Color.white;
        public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
        public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
        public float pressedScale = 0.94f;

        [NonSerialized] private bool _isPointerDown;

        /// <summary>A control that is not interactable shows the disabled colour and ignores presses.</summary>
        public bool interactable
        {
            get => _interactable;
            set
            {
                if (_interactable == value) return;
                _interactable = value;
                if (!value) _isPointerDown = false;
                RefreshLook();
            }
        }

        /// <summary>A press that began here is held and the pointer is over the control.</summary>
        public bool isPressed => _isPointerDown && _interactable && isActiveAndEnabled && UIEventSystem.Current.IsPointerInside(gameObject);

        public virtual void OnPointerDown(PointerEventData eventData)
        {
            if (!_interactable) return;
            _isPointerDown = true;
            RefreshLook();
        }

        public virtual void OnPointerUp(PointerEventData eventData)
        {
            _isPointerDown = false;
            RefreshLook();
        }

        protected internal override void OnEnable() => RefreshLook();

        protected internal override void OnDisable()
        {
            _isPointerDown = false;
            RefreshLook();
        }

        internal void RefreshLook()
        {
            bool pressed = isPressed;
            var graphic = targetGraphic != null ? targetGraphic : GetComponent<Graphic>();
            if (graphic != null)
            {
                bool tint = transition is SelectionTransition.ColorTint or SelectionTransition.ColorTintAndScale;
                graphic.tint = !tint ? Color.white : !_interactable ? disabledColor : pressed ? pressedColor : normalColor;
            }
            var rt = GetComponent<RectTransform>();
            if (rt != null)
            {
                bool scale = transition is SelectionTransition.Scale or SelectionTransition.ColorTintAndScale;
                rt.pressScale = scale && pressed ? pressedScale : 1f;
            }
        }
    }
}
