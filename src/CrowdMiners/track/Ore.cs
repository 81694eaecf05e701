/*
 * Tracks a block's remaining strength and its visible fragments, which wear down together. Awake
 * sets both up, and each Dig call lowers the strength and removes a proportional number of random
 * fragments. Dig never breaks the block itself: Update notices that the strength has run out and
 * runs the break sequence, which ends in the object's destruction.
 */
using CodeBase.Trolley;
using CustomTools.Managers;

namespace CodeBase.Resources
{
    /// <summary>
    /// An ore block: hits wear its strength down and knock off fragments; when the strength is gone
    /// it breaks at its next frame, leaves its dust behind for 2 s and sends one part to the trolley.
    /// </summary>
    public class Ore : Behaviour
    {
        private const float DustLifetime = 2f;
        private const float BreakKick = 0.2f;
        private const float HeavyBreakKick = 0.4f;

        [SerializeField] private OreType _oreType;
        [SerializeField] private float _oreStrength = 3f;
        [SerializeField] private GameObject? _edges;
        [SerializeField] private ParticleSystem? _particleSystem;
        [SerializeField] private List<OrePart> _oreParts = new();

        private MeshRenderer? _meshRenderer;
        private float _currentOreStrength;
        private float _destroyForce;
        private bool _isFirstHit;

        public bool IsAlive => _currentOreStrength > 0;

        public float CurrentStrength => _currentOreStrength;

        public int FragmentsLeft => _oreParts.Count;

        public OreType GetOreType() => _oreType;

        protected override void Awake()
        {
            _meshRenderer = GetComponent<MeshRenderer>();
            _isFirstHit = true;
            _currentOreStrength = _oreStrength;
            // Fragments lost per unit of strength: 12 parts on a strength of 3 give 4, so a hit of
            // 0.5 removes 2.
            _destroyForce = _oreParts.Count / _oreStrength;
        }

        protected override void Update()
        {
            if (_currentOreStrength <= 0) DestroyOre();
        }

        public void Dig(float digForce)
        {
            if (_particleSystem) _particleSystem!.Play();
            SoundManager.Instance.PlayHit(_oreType);
            if (_isFirstHit)
            {
                // The first hit swaps the solid mesh and its edges for the separate fragments,
                // which must be visible before any are removed.
                InitializeParts();
                _isFirstHit = false;
            }
            _currentOreStrength -= digForce;
            DestroyParts(digForce);
        }

        private void InitializeParts()
        {
            if (_meshRenderer) _meshRenderer!.enabled = false;
            if (_edges) _edges!.SetActive(false);
            foreach (var part in _oreParts) part.gameObject.SetActive(true);
        }

        private void DestroyParts(float digForce)
        {
            // The cast drops the fraction and nothing carries over: at 4 fragments per unit, a hit
            // of 0.3 gives 1.2 and removes one.
            int k = (int)(_destroyForce * digForce);
            for (int i = 0; i < k; i++)
            {
                if (_oreParts.Count == 0) return;
                int index = Random.Range(0, _oreParts.Count);
                var part = _oreParts[index];
                _oreParts.RemoveAt(index);
                Destroy(part.gameObject);
            }
        }

        private void DestroyOre()
        {
            if (_particleSystem)
            {
                var dust = _particleSystem!;
                // Detached first, because destroying the block would otherwise take its child
                // particles along before they finish.
                dust.transform.SetParent(null, true);
                dust.Play();
                Destroy(dust.gameObject, DustLifetime);
            }
            // Destroy only takes effect later, so disabling keeps Update from starting a second
            // break.
            enabled = false;
            SoundManager.Instance.PlayBreak(_oreType);
            VibrationManager.Instance.Kick(_oreType == OreType.Heavy ? HeavyBreakKick : BreakKick);
            try
            {
                TrolleyManager.Instance.PutOreToTrolley(_oreType, transform.position);
            }
            finally
            {
                // A trolley that is not set up must not leave a spent block failing every frame.
                Destroy(gameObject);
            }
        }
    }
}
