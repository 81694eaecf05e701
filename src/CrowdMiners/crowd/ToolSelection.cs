using CodeBase.UI;
using CustomTools;

namespace CodeBase.Crowd
{
    /// <summary>
    /// The tool the miners carry: the model of the selected gun skin, taken by the same rule as the
    /// shop's picture (the last selected skin in the list wins). It is read from the player data once
    /// per scene and again when the shop unlocks or selects a gun, so a gate that adds fifty miners
    /// does not touch the store; the miners already standing swap their tools at once.
    /// </summary>
    public class ToolSelection : Singleton<ToolSelection>
    {
        [SerializeField] private GunSkin[] _gunSkins = Array.Empty<GunSkin>();

        private GunSkin? _selected;
        private bool _known;
        // Miners come and go by the hundred: a list with swap removal costs nothing per miner, where
        // taking a handler out of a multicast delegate copies the whole invocation list.
        private readonly List<UnitTool> _carriers = new();

        /// <summary>The tool of a miner that is now in play: it gets the new model whenever the selection changes.</summary>
        internal void AddCarrier(UnitTool tool)
        {
            if (tool.carrierSlot >= 0) return;
            tool.carrierSlot = _carriers.Count;
            _carriers.Add(tool);
        }

        internal void RemoveCarrier(UnitTool tool)
        {
            int slot = tool.carrierSlot;
            if (slot < 0 || slot >= _carriers.Count || !ReferenceEquals(_carriers[slot], tool)) return;
            int last = _carriers.Count - 1;
            _carriers[slot] = _carriers[last];
            _carriers[slot].carrierSlot = slot;
            _carriers.RemoveAt(last);
            tool.carrierSlot = -1;
        }

        /// <summary>How many miners' tools follow the selection.</summary>
        internal int CarrierCount => _carriers.Count;

        /// <summary>The selected gun skin, or null when none is selected.</summary>
        public GunSkin? Selected
        {
            get
            {
                if (!_known) Read();
                return _selected;
            }
        }

        /// <summary>The model of the selected gun skin, or null when none is selected or it has none.</summary>
        public GameObject? Tool
        {
            get
            {
                var skin = Selected;
                return skin ? skin!.Model : null;
            }
        }

        /// <summary>Reads the selection again and hands the new tool to the miners; answers the shop's purchase and selection events.</summary>
        public void UpdateTool()
        {
            var before = Tool;
            Read();
            var after = Tool;
            if (ReferenceEquals(before, after)) return;
            // Backwards, so a carrier that leaves while it swaps its tool moves no other one past the loop.
            for (int i = _carriers.Count - 1; i >= 0; i--)
                if (i < _carriers.Count) _carriers[i].Carry(after);
        }

        private void Read()
        {
            _known = true;
            _selected = null;
            foreach (var skin in _gunSkins)
                if (skin && skin.Selected()) _selected = skin;
        }
    }
}
