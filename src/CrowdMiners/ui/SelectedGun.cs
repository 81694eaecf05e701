using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>The picture of the selected gun, bobbing up and down for as long as it exists.</summary>
    public class SelectedGun : Behaviour
    {
        [SerializeField] private Image? _currentGunImage;
        [SerializeField] private GunsCategory? _gunsCategory;
        [SerializeField] private float _yMoveDistance = 30f;
        [SerializeField] private float _circleTimeAnimation = 1f;

        private Transform? _transform;
        private Sequence? _sequence;

        protected override void Awake()
        {
            _transform = transform;
            StartAnimation();
            UpdateSelectedGun();
        }

        /// <summary>The endless bobbing of the picture.</summary>
        public Sequence? Bobbing => _sequence;

        public void UpdateSelectedGun()
        {
            if (_gunsCategory == null || _currentGunImage == null) return;
            foreach (var item in _gunsCategory.GunItems)
                if (item.GunSkin.Selected()) _currentGunImage.sprite = item.GunSprite;
        }

        private void StartAnimation()
        {
            var t = _transform!;
            var move = t.TweenMoveY(t.position.Y + _yMoveDistance, _circleTimeAnimation).SetLoops(2, LoopType.Yoyo);
            // Unscaled: the shop opens from a paused run's menu too, where game time stands still.
            var sequence = Tweens.Sequence().Append(move).SetUnscaledTime();
            sequence.OnComplete(() => sequence.Restart());
            _sequence = sequence;
        }
    }
}
