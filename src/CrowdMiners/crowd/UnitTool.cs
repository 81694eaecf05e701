namespace CodeBase.Crowd
{
    /// <summary>
    /// The tool in a miner's hand: a copy of the selected gun skin's model. The template's own tool
    /// stays when it already is that model, so the default skin costs a new miner nothing.
    /// </summary>
    public class UnitTool : Behaviour
    {
        [SerializeField] private Transform? _hand;
        [SerializeField] private GameObject? _tool;

        private ToolSelection? _selection;

        // Where this tool sits in the selection's list of carriers; -1 while out of play.
        internal int carrierSlot = -1;

        /// <summary>The tool now in the hand (named after the template it was copied from).</summary>
        public GameObject? Tool => _tool;

        protected override void OnEnable()
        {
            _selection = ToolSelection.Instance;
            _selection.AddCarrier(this);
            Carry(_selection.Tool);
        }

        protected override void OnDisable()
        {
            if (_selection) _selection!.RemoveCarrier(this);
            _selection = null;
        }

        /// <summary>Puts a copy of <paramref name="model"/> in the hand; none keeps the tool there.</summary>
        public void Carry(GameObject? model)
        {
            if (model == null || _hand == null) return;
            if (_tool != null && _tool.name == model.name) return;
            if (_tool != null) DestroyImmediate(_tool);
            var copy = Instantiate(model, _hand);
            copy.name = model.name;
            _tool = copy;
        }
    }
}
