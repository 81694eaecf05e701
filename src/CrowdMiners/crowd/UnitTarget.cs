/*
 * Records which unit holds a formation slot and which ring the slot belongs to. UnitMovement
 * writes the holder as it takes or leaves the slot.
 */
namespace CodeBase.Crowd
{
    /// <summary>One formation slot; knows its ring and the unit that holds it.</summary>
    public class UnitTarget : Behaviour
    {
        [SerializeField] private int _ringNumber;
        [SerializeField] private bool _isTrackedTarget;
        [SerializeField] private Transform? _currentUnitTransform;

        public int RingNumber => _ringNumber;
        public bool IsTrackedTarget => _isTrackedTarget;
        public Transform? CurrentUnitTransform => _currentUnitTransform;

        public void SetNumberRing(int numberRing) => _ringNumber = numberRing;

        /// <summary>
        /// Replaces an earlier holder without telling it, so the caller should choose a free slot.
        /// </summary>
        public void SetTracked(UnitMovement unitMovement)
        {
            _currentUnitTransform = unitMovement.transform;
            _isTrackedTarget = true;
        }

        public void UnsetTracked()
        {
            _currentUnitTransform = null;
            _isTrackedTarget = false;
        }
    }
}
