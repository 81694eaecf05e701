using Lode.UI;

namespace CodeBase.UI
{
    /// <summary>The row of stars over the victory banner: as many lit as the run earned, the rest dim.</summary>
    public class VictoryStars : Behaviour
    {
        [SerializeField] private RawImage?[] _stars = Array.Empty<RawImage?>();
        [SerializeField] private Texture2D? _litStarTexture;
        [SerializeField] private Texture2D? _dimStarTexture;

        private int _litCount;

        public int LitCount => _litCount;

        /// <summary>Lights the first <paramref name="count"/> stars, at least one and at most all of them.</summary>
        public void Show(int count)
        {
            _litCount = Math.Clamp(count, 1, _stars.Length);
            for (int i = 0; i < _stars.Length; i++)
                if (_stars[i] != null) _stars[i]!.texture = i < _litCount ? _litStarTexture : _dimStarTexture;
        }
    }
}
