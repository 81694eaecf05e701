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
        private Action<GameObject?>? _toolChanged;

        /// <summary>Raised with the new tool's model after the selection has changed.</summary>
        public event Action<GameObject?> ToolChanged
        {
            add => Delegates.Add(ref _toolChanged, value);
            remove => Delegates.Remove(ref _toolChanged, value);
        }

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
            if (!ReferenceEquals(before, after)) Delegates.Raise(_toolChanged, after);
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
