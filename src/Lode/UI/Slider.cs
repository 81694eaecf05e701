using System;

namespace Lode.UI
{
    /// <summary>
    /// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown left to right:
    /// <see cref="fillRect"/>'s right anchor and <see cref="handleRect"/>'s anchors follow the
    /// normalized value. While interactable, a press or drag on it sets the value from the pointer.
    /// </summary>
    public sealed class Slider : Selectable, IDragHandler
    {
        public float minValue;
        public float maxValue = 1f;
        public bool wholeNumbers;
        [SerializeField] private float _value;
        public RectTransform? fillRect;
        public RectTransform? handleRect;

        /// <summary>Raised with the new value whenever it changes.</summary>
        public event Action<float>? onValueChanged;

        public Slider() => transition = SelectionTransition.None;

        /// <summary>Always within [min, max] (whole when <see cref="wholeNumbers"/>), even after the limits change.</summary>
        public float value
        {
            get => Clamp(_value);
            set
            {
                float v = Clamp(value);
                float old = Clamp(_value);
                _value = v;
                UpdateVisuals();
                if (v != old) onValueChanged?.Invoke(v);
            }
        }

        /// <summary>The value as a fraction of the range, 0 when the range is empty.</summary>
        public float normalizedValue
        {
            get
            {
                float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
                return hi - lo <= 0f ? 0f : (value - lo) / (hi - lo);
            }
            set
            {
                float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
                this.value = lo + (hi - lo) * Math.Clamp(value, 0f, 1f);
            }
        }

        private float Clamp(float v)
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            if (float.IsNaN(v)) v = lo;
            v = Math.Clamp(v, lo, hi);
            return wholeNumbers ? Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi)) : v;
        }

        protected internal override void OnEnable()
        {
            base.OnEnable();
            UpdateVisuals();
        }

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            if (interactable) SetFromPointer(eventData);
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (interactable) SetFromPointer(eventData);
        }

        private void SetFromPointer(PointerEventData eventData)
        {
            var area = fillRect != null && fillRect.transform.parent != null ? fillRect.transform.parent.gameObject : gameObject;
            var r = UILayout.FrameOf(area, out float s, out float h).ToScreen(s, h);
            if (r.width <= 0f) return;
            normalizedValue = (eventData.position.X - r.x) / r.width;
        }

        private void UpdateVisuals()
        {
            float n = normalizedValue;
            if (fillRect != null) fillRect.anchorMax = new System.Numerics.Vector2(n, fillRect.anchorMax.Y);
            if (handleRect != null)
            {
                handleRect.anchorMin = new System.Numerics.Vector2(n, handleRect.anchorMin.Y);
                handleRect.anchorMax = new System.Numerics.Vector2(n, handleRect.anchorMax.Y);
            }
        }
    }
}
