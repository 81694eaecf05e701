using CustomTools.Event;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>One cell of the gun grid: picture, name, lock and selection frame.</summary>
    public class GunItem : Behaviour
    {
        [SerializeField] private GunSkin? _gunSkin;
        [SerializeField] private Image? _gunImage;
        [SerializeField] private Text? _gunNameText;
        [SerializeField] private Image? _lockImage;
        [SerializeField] private Image? _selectBoardImage;
        [SerializeField] private GameEvent? _selecedItemEvent;

        public GunSkin GunSkin => _gunSkin ?? throw new InvalidOperationException($"{this} has no gun skin");

        public Sprite? GunSprite => _gunImage != null ? _gunImage.sprite : null;

        /// <summary>Tells the listeners of the selection event that this gun has been picked.</summary>
        public void RaiseSelected()
        {
            if (_selecedItemEvent != null) _selecedItemEvent.Raise();
        }

        public void InitializeItem()
        {
            var skin = GunSkin;
            if (_lockImage != null) _lockImage.enabled = !skin.Available();
            if (_selectBoardImage != null) _selectBoardImage.enabled = skin.Selected();
            if (_gunNameText != null) _gunNameText.text = skin.Name;
        }
    }
}
