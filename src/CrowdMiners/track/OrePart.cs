namespace CodeBase.Resources
{
    /// <summary>A fragment of an ore block, or an ore part stacked in the trolley.</summary>
    public class OrePart : Behaviour
    {
        [SerializeField] private OreType _oreType;

        public OreType OreType => _oreType;

        public void SetOreType(OreType oreType) => _oreType = oreType;
    }
}
