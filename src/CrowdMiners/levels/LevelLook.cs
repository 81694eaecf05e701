namespace CodeBase.Levels
{
    /// <summary>Dresses the level it sits on in its theme when the level comes into the scene: track, sides, scenery and sky.</summary>
    public class LevelLook : Behaviour
    {
        [SerializeField] private LevelTheme? _theme;

        public LevelTheme? Theme => _theme;

        // Start, not Awake: the level is copied before the camera has woken.
        protected override void Start()
        {
            if (_theme == null) return;
            foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                var shared = renderer.sharedMaterial;
                if (shared != null) renderer.sharedMaterial = _theme.Recolour(shared!);
            }
            // The camera that draws: the main one, else the first, as the backend picks it.
            var camera = Lode.Camera.main;
            if (camera == null && Lode.Camera.allCameras.Length > 0) camera = Lode.Camera.allCameras[0];
            if (camera != null) camera!.backgroundColor = _theme.Sky;
        }
    }
}
