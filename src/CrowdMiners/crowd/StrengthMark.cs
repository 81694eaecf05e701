namespace CodeBase.Crowd
{
    /// <summary>
    /// The mark of a miner's strength: a crest on the helmet whose colour steps up with the digging
    /// force the miner was given (none at the base force, then bronze, silver, gold, crystal), so the
    /// "Stronger miners" upgrade shows on every miner it reached.
    /// </summary>
    public class StrengthMark : Behaviour
    {
        [SerializeField] private OreGetter? _oreGetter;
        [SerializeField] private MeshRenderer? _crest;
        [SerializeField] private float[] _tierForces = Array.Empty<float>();
        [SerializeField] private Material[] _tierMaterials = Array.Empty<Material>();

        /// <summary>The tier shown: -1 for none, else an index into the tiers.</summary>
        public int Tier { get; private set; } = -1;

        // The generator sets the force right after the copy is made, so the mark reads it at the first frame.
        protected override void Start()
        {
            if (_oreGetter) Show(_oreGetter!.DigForce);
        }

        /// <summary>Shows the highest tier whose force <paramref name="force"/> reaches.</summary>
        public void Show(float force)
        {
            Tier = -1;
            for (int i = 0; i < _tierForces.Length && i < _tierMaterials.Length; i++)
                if (force >= _tierForces[i]) Tier = i;
            if (!_crest) return;
            _crest!.enabled = Tier >= 0;
            if (Tier >= 0) _crest.sharedMaterial = _tierMaterials[Tier];
        }
    }
}
