/*
 * Shows one level's number and state through an optional label and an optional background image;
 * PassedLevelsProgress picks both for each marker, and the item stores no copy of either.
 */
using System.Globalization;
using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>One level marker: a number on a background that tells passed, current and ahead apart.</summary>
    public class LevelItem : Behaviour
    {
        [SerializeField] private Text? _levelNumberText;
        [SerializeField] private RawImage? _levelBackgroundImage;
        [SerializeField] private Texture2D? _closedLevelTexture;
        [SerializeField] private Texture2D? _currentLevelTexture;
        [SerializeField] private Texture2D? _unopenedLevelTexture;

        /// <summary>
        /// Read back from the label, so it is the text now shown, and empty when there is no label.
        /// </summary>
        public string LevelNumber => _levelNumberText != null ? _levelNumberText.text : "";

        public Texture2D? Background => _levelBackgroundImage != null ? _levelBackgroundImage.texture : null;

        public void SetLevelNumber(int levelNumber)
        {
            if (_levelNumberText != null) _levelNumberText.text = levelNumber.ToString(CultureInfo.InvariantCulture);
        }

        public void SetClosedLevelTexture() => SetTexture(_closedLevelTexture);

        public void SetCurrentLevelTexture() => SetTexture(_currentLevelTexture);

        public void SetUnopenedLevelTexture() => SetTexture(_unopenedLevelTexture);

        /// <summary>
        /// All three state setters end here; an unassigned texture still replaces the previous one,
        /// with null.
        /// </summary>
        private void SetTexture(Texture2D? texture)
        {
            if (_levelBackgroundImage != null) _levelBackgroundImage.texture = texture;
        }
    }
}
