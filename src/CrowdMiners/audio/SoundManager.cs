using CodeBase.Sounds;
using CodeBase.Resources;
using CustomTools.Data;
using Lode.UI;

namespace CustomTools.Managers
{
    /// <summary>
    /// Plays the game's sounds and keeps the music going. Effects sound on the Sound group, the music on
    /// the Music group; the Settings toggles mute them and the volume scales both, read from the player
    /// data at start and whenever a setting changes. Every effect varies its pitch a little (from its own
    /// generator, so the game's random numbers are untouched), and each clip's voice limit keeps a crowd
    /// of diggers from turning into noise. Until the sounds are made the game is quiet.
    /// </summary>
    public class SoundManager : Singleton<SoundManager>
    {
        public static readonly AudioGroup Effects = new("Sound");
        public static readonly AudioGroup Music = new("Music");

        private const float MusicVolume = 0.3f;
        private const float DuckedMusic = 0.25f;
        private const float PitchSpread = 0.05f;
        private const float ChestStagger = 0.3f;

        private readonly System.Random _pitchRandom = new(7);
        private bool _ducked;
        private float _duckLeft;

        protected override void Awake()
        {
            // A reload may come while a jingle held the music down.
            _ducked = false;
            Music.volume = 1f;
            ApplySettings();
        }

        protected override void OnEnable() => Button.clicked += OnButtonClicked;

        protected override void OnDisable() => Button.clicked -= OnButtonClicked;

        protected override void Update()
        {
            if (_ducked)
            {
                _duckLeft -= Time.unscaledDeltaTime;
                if (_duckLeft <= 0f)
                {
                    _ducked = false;
                    Music.volume = 1f;
                }
            }
            // The loop goes on across reloads; it starts once the clips are made, and again after a mute.
            var music = SoundBank.Get(SoundId.Music);
            if (music != null && !Music.mute && !Audio.IsPlaying(music)) Audio.PlayLoop(music, Music, MusicVolume);
        }

        /// <summary>Reads the Sound and Music toggles and the volume from the player data and applies them at once.</summary>
        public void ApplySettings()
        {
            var data = PlayerDataManager.Instance;
            Effects.mute = !data.SoundOn;
            Music.mute = !data.MusicOn;
            Audio.masterVolume = data.MasterVolume;
        }

        /// <summary>A gate taken: bright for + and x, falling for - and :.</summary>
        public void PlayGate(char operation) => Play(operation == '+' || operation == 'x' ? SoundId.GateGood : SoundId.GateBad);

        /// <summary>A pickaxe on ore: light ore rings higher, heavy ore lower.</summary>
        public void PlayHit(OreType oreType) => Play(SoundId.PickaxeHit, 0.8f, OrePitch(oreType));

        public void PlayBreak(OreType oreType) => Play(SoundId.BlockBreak, 1f, 0.5f + 0.5f * OrePitch(oreType));

        public void PlayOrePartLanded() => Play(SoundId.OrePartLanded, 0.7f);

        public void PlayMinerLost() => Play(SoundId.MinerLost, 0.8f);

        /// <summary>A chest pays out: a coin count-up, bronze first, then silver, then gold, each a little higher.</summary>
        public void PlayChestPayout(OreType oreType, int coins)
        {
            if (coins <= 0) return;
            float delay = (int)oreType * ChestStagger;
            float pitch = 1f + 0.12f * (int)oreType;
            if (delay <= 0f) Play(SoundId.CoinCountUp, 1f, pitch, vary: false);
            else StartCoroutine(PlayLater(SoundId.CoinCountUp, delay, pitch));
        }

        public void PlayButton() => Play(SoundId.ButtonPress, 0.8f, 1f, vary: false);

        public void PlayPurchase() => Play(SoundId.Purchase, 1f, 1f, vary: false);

        public void PlayNotEnoughCoins() => Play(SoundId.NotEnoughCoins, 1f, 1f, vary: false);

        public void PlayVictory() => PlayJingle(SoundId.VictoryJingle);

        public void PlayDefeat() => PlayJingle(SoundId.DefeatJingle);

        private void PlayJingle(SoundId id)
        {
            var clip = SoundBank.Get(id);
            if (clip == null || !Audio.Play(clip, Effects)) return;
            // The music steps back while the jingle sounds.
            _ducked = true;
            _duckLeft = clip.length;
            Music.volume = DuckedMusic;
        }

        private void OnButtonClicked(Button button) => PlayButton();

        private IEnumerator PlayLater(SoundId id, float seconds, float pitch)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Play(id, 1f, pitch, vary: false);
        }

        private void Play(SoundId id, float volume = 1f, float pitch = 1f, bool vary = true)
        {
            var clip = SoundBank.Get(id);
            if (clip == null) return;
            if (vary) pitch *= 1f + PitchSpread * (float)(_pitchRandom.NextDouble() * 2.0 - 1.0);
            Audio.Play(clip, Effects, volume, pitch);
        }

        private static float OrePitch(OreType oreType) => oreType switch
        {
            OreType.Simple => 1.2f,
            OreType.Medium => 1f,
            _ => 0.82f,
        };
    }
}
