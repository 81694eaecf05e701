using System.Globalization;
using CodeBase.Levels;
using CustomTools.Data;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>The current level's number and, during play, how far the run has come from start to finish.</summary>
    public class LevelProgress : Behaviour
    {
        [SerializeField] private Text? _currentLevelNumberText;
        [SerializeField] private Slider? _progressSlider;

        private LevelsManager? _levelsManager;
        private float _startDistanceToFinish;
        private float _treveledDistance;
        private bool _isCalculating;

        private float _startZ;
        private Transform? _follow;

        protected override void Start()
        {
            // Looked up without Instance, which would make a manager where the scene has none.
            var found = FindObjectsOfType<LevelsManager>();
            _isCalculating = found.Length > 0;
            _levelsManager = _isCalculating ? LevelsManager.Instance : null;
            if (_currentLevelNumberText != null)
                _currentLevelNumberText.text = PlayerDataManager.Instance.TotalPassedLevels.ToString(CultureInfo.InvariantCulture);
            if (_isCalculating && _follow == null) FollowTheRun();
        }

        // During play: the crowd from where its run started to the loaded level's finish line, so a
        // gameplay screen shown again after a pause goes on from where the run stands.
        private void FollowTheRun()
        {
            var level = _levelsManager!.LoadedLevel;
            var crowd = FindObjectOfType<CodeBase.Crowd.CrowdMovement>();
            var line = level != null ? level.GetComponentInChildren<FinishChecker>(true) : null;
            if (crowd == null || line == null) return;
            SetTrack(crowd.StartPosition.Z, line.transform.position.Z, crowd.transform);
        }

        /// <summary>Follows <paramref name="follow"/> along z from the start line to the finish line.</summary>
        public void SetTrack(float startZ, float finishZ, Transform follow)
        {
            _startZ = startZ;
            _startDistanceToFinish = finishZ - startZ;
            _treveledDistance = 0f;
            _follow = follow;
            UpdateProgress();
        }

        public void SetProgress(float normalized)
        {
            if (_progressSlider != null) _progressSlider.normalizedValue = Math.Clamp(normalized, 0f, 1f);
        }

        public float Progress => _progressSlider != null ? _progressSlider.normalizedValue : 0f;

        protected override void Update() => UpdateProgress();

        private void UpdateProgress()
        {
            if (_follow == null || _startDistanceToFinish == 0f) return;
            _treveledDistance = _follow.position.Z - _startZ;
            SetProgress(_treveledDistance / _startDistanceToFinish);
        }
    }
}
