/*
 * Start measures the label's offset from the centre unit, and Update then turns the label to the
 * camera and moves it by that offset. Each CrowdCountChanged rewrites the number and looks up the
 * centre unit again.
 */
using System.Globalization;

namespace CodeBase.Crowd
{
    /// <summary>The count floating above the crowd: follows the centre unit at a fixed offset and faces the camera.</summary>
    public class CrowdCountView : Behaviour
    {
        [SerializeField] private Transform? _cameraTransform;
        [SerializeField] private TextLabel? _countText;
        [SerializeField] private CrowdGenerator? _crowdGenerator;

        private Transform? _transform;
        private Transform? _crowdCenterTransform;
        private Vector3 _offset;

        protected override void Awake() => _transform = transform;

        protected override void OnEnable() => _crowdGenerator!.CrowdCountChanged += OnCrowdCountChanged;

        protected override void OnDisable() => _crowdGenerator!.CrowdCountChanged -= OnCrowdCountChanged;

        protected override void Start()
        {
            // Units spawned in the generator's Awake may have been announced before this view
            // subscribed, so the count is read directly once.
            SetText(_crowdGenerator!.UnitsCount);
            _crowdCenterTransform = _crowdGenerator.GetCrowdCenter();
            // The starting crowd always has a unit; without one the label keeps its own place.
            _offset = _crowdCenterTransform ? _transform!.position - _crowdCenterTransform!.position : Vector3.Zero;
        }

        protected override void Update()
        {
            RotateTransform();
            Move();
        }

        private void RotateTransform()
        {
            if (!_cameraTransform) return;
            var toCamera = _cameraTransform!.position - _transform!.position;
            // Within 0.0001 units of the camera there is no usable direction, so the last rotation
            // stays.
            if (toCamera.LengthSquared() > 1e-8f) _transform.rotation = Quaternions.LookRotation(toCamera, Vector3.UnitY);
        }

        private void Move()
        {
            if (_crowdCenterTransform) _transform!.position = _crowdCenterTransform!.position + _offset;
        }

        private void OnCrowdCountChanged(int count)
        {
            SetText(count);
            // The centre is the first occupied slot from ring 1 outwards, so a loss can hand the
            // label to another unit; the offset from Start is kept.
            _crowdCenterTransform = _crowdGenerator!.GetCrowdCenter();
        }

        private void SetText(int count)
        {
            if (_countText) _countText!.text = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
