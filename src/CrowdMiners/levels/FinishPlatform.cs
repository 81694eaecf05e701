/*
 * Hands the transforms stored on the finish platform to the systems that need them. Awake pushes
 * the chest points to TrolleyManager, while the ride path and camera point wait until
 * LevelsManager asks for them through LevelGenerator.
 */
using CodeBase.Trolley;

namespace CodeBase.Platforms
{
    /// <summary>The last platform: the trolley's ride path, the camera's finish point and the chest points.</summary>
    public class FinishPlatform : Platform
    {
        [SerializeField] private List<Transform> _trolleyMovePath = new();
        [SerializeField] private Transform? _cameraFinishPosition;
        [SerializeField] private Transform? _bronzeChestPoint;
        [SerializeField] private Transform? _silverChestPoint;
        [SerializeField] private Transform? _goldChestPoint;

        public List<Transform> TrolleyMovePath => _trolleyMovePath;

        /// <summary>
        /// Throws when unset; LevelsManager catches this exception type and rethrows it with the
        /// level's name.
        /// </summary>
        public Transform CameraFinishPosition => _cameraFinishPosition != null ? _cameraFinishPosition! : throw new InvalidOperationException($"{this} has no camera finish position");

        protected override void Awake()
            => TrolleyManager.Instance.SetChestTransforms(_bronzeChestPoint!, _silverChestPoint!, _goldChestPoint!);
    }
}
