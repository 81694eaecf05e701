namespace CustomTools.Managers
{
    /// <summary>The global pause flag; a freshly loaded scene is paused until play resumes it.</summary>
    public class PauseManager : Singleton<PauseManager>
    {
        private bool _isPause = true;

        public bool IsPause => _isPause;

        protected override void Awake() => _isPause = true;

        public void SetPause() => _isPause = true;

        public void SetResume() => _isPause = false;
    }
}
