using CodeBase.Crowd;
using CodeBase.UI;

namespace CustomTools.Data
{
    /// <summary>
    /// The only component that touches the preference store. Every property reads or writes its key
    /// on each access; nothing is cached here, so the store is the single source of truth. The writes
    /// of one player action go inside <see cref="Batch"/>, so that a crash keeps all of them or none.
    /// </summary>
    public class PlayerDataManager : Singleton<PlayerDataManager>
    {
        public const string TotalPassedLevelsKey = "TotalPassedLevels";
        public const string TutorialLevelNumberKey = "TutorialLevelNumber";
        public const string UsualLevelNumberKey = "UsualLevelNumber";
        public const string CoinsCountKey = "CoinsCount";
        public const string CountUnitsUpgradeLevelKey = "CountUnitsUpgradeLevel";
        public const string StartUnitsCountKey = "StartUnitsCount";
        public const string ForceUnitsUpgradeLevelKey = "ForceUnitsUpgradeLevel";
        public const string StartUnitsForceKey = "StartUnitsForce";
        public const string PlayerNameKey = "PlayerName";
        public const string KeysCountKey = "KeysCount";
        public const string JetPackSkinProgressKey = "JetPackSkinProgress";
        public const string SelectedSuffix = "selected";
        public const string SoundOnKey = "SoundOn";
        public const string MusicOnKey = "MusicOn";
        public const string VibrationOnKey = "VibrationOn";
        public const string MasterVolumeKey = "MasterVolume";
        public const string QualityKey = "Quality";
        public const string QualityMeasuredKey = "QualityMeasured";

        [SerializeField] private CrowdUpgradeSettings? _crowdUpgradeSettings;

        /// <summary>The progress counters as stored, for what reads them before the scene's hooks run.</summary>
        public static int StoredTutorialLevelAt => Preferences.GetInt(TutorialLevelNumberKey, 1);

        public static int StoredUsualLevelAt => Preferences.GetInt(UsualLevelNumberKey, 1);

        public int TotalPassedLevels
        {
            get => Preferences.GetInt(TotalPassedLevelsKey, 1);
            set => Preferences.SetInt(TotalPassedLevelsKey, value);
        }

        public int TutorialLevelAt
        {
            get => StoredTutorialLevelAt;
            set => Preferences.SetInt(TutorialLevelNumberKey, value);
        }

        public int UsualLevelAt
        {
            get => StoredUsualLevelAt;
            set => Preferences.SetInt(UsualLevelNumberKey, value);
        }

        public int CoinCount
        {
            get => Preferences.GetInt(CoinsCountKey, 0);
            set => Preferences.SetInt(CoinsCountKey, value);
        }

        public int CountUnitsUpgradeLevel
        {
            get => Preferences.GetInt(CountUnitsUpgradeLevelKey, 0);
            set => Preferences.SetInt(CountUnitsUpgradeLevelKey, value);
        }

        public int StartUnitsCount
        {
            get => Preferences.GetInt(StartUnitsCountKey, 1);
            set => Preferences.SetInt(StartUnitsCountKey, value);
        }

        public int ForceUnitsUpgradeLevel
        {
            get => Preferences.GetInt(ForceUnitsUpgradeLevelKey, 0);
            set => Preferences.SetInt(ForceUnitsUpgradeLevelKey, value);
        }

        public float StartUnitsForce
        {
            get => Preferences.GetFloat(StartUnitsForceKey, 1f);
            set => Preferences.SetFloat(StartUnitsForceKey, value);
        }

        public string PlayerName
        {
            get => Preferences.GetString(PlayerNameKey, "Player");
            set => Preferences.SetString(PlayerNameKey, value);
        }

        public int KeysCount
        {
            get => Preferences.GetInt(KeysCountKey, 0);
            set => Preferences.SetInt(KeysCountKey, value);
        }

        public float JetPackSkinProgress
        {
            get => Preferences.GetFloat(JetPackSkinProgressKey, 0f);
            set => Preferences.SetFloat(JetPackSkinProgressKey, value);
        }

        /// <summary>
        /// Runs one player action (a purchase, the next level, a reset): its writes reach the store in
        /// one commit, or, if the action throws, not at all. Batches nest.
        /// </summary>
        public void Batch(Action action) => Preferences.Batch(action);

        /// <summary>Why progress cannot be saved right now ("file: cause"), or null while it can; what is in memory stays.</summary>
        public string? SaveFailure => Preferences.WriteFailure;

        /// <summary>Whether sound effects are heard (the Settings screen's Sound toggle).</summary>
        public bool SoundOn
        {
            get => Preferences.GetInt(SoundOnKey, 1) > 0;
            set => Preferences.SetInt(SoundOnKey, value ? 1 : 0);
        }

        /// <summary>Whether the music plays (the Music toggle).</summary>
        public bool MusicOn
        {
            get => Preferences.GetInt(MusicOnKey, 1) > 0;
            set => Preferences.SetInt(MusicOnKey, value ? 1 : 0);
        }

        /// <summary>Whether losses and big hits shake the camera and the gamepad (the Vibration toggle).</summary>
        public bool VibrationOn
        {
            get => Preferences.GetInt(VibrationOnKey, 1) > 0;
            set => Preferences.SetInt(VibrationOnKey, value ? 1 : 0);
        }

        /// <summary>Loudness of everything the game plays, 0 to 1.</summary>
        public float MasterVolume
        {
            get
            {
                float v = Preferences.GetFloat(MasterVolumeKey, 1f);
                return float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
            }
            set => Preferences.SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f));
        }

        /// <summary>The drawing quality kept for this machine ("low" or "high"), or null before the first start chose one.</summary>
        public QualityLevel? Quality
        {
            get => Preferences.GetString(QualityKey, "") switch
            {
                "low" => QualityLevel.Low,
                "high" => QualityLevel.High,
                _ => null,
            };
            set
            {
                if (value is { } q) Preferences.SetString(QualityKey, q == QualityLevel.Low ? "low" : "high");
                else Preferences.DeleteKey(QualityKey);
            }
        }

        /// <summary>Whether the kept quality is the game's own measurement rather than the player's choice.</summary>
        public bool QualityMeasured
        {
            get => Preferences.GetInt(QualityMeasuredKey, 0) == 1;
            set
            {
                if (value) Preferences.SetInt(QualityMeasuredKey, 1);
                else Preferences.DeleteKey(QualityMeasuredKey);
            }
        }

        public bool CanBuy(int cost) => unchecked(CoinCount - cost) >= 0;

        public void Buy(int cost)
        {
            int left = unchecked(CoinCount - cost);
            if (left >= 0) CoinCount = left;
        }

        public bool IsJetPackSkinAvailable(JetPackSkin jetPackSkin) => Preferences.GetInt(KeyOf(jetPackSkin.Name), 0) > 0;

        public void MakeJetPackSkinAvailable(JetPackSkin jetPackSkin) => Preferences.SetInt(KeyOf(jetPackSkin.Name), 1);

        public void MakeJetPackSkinUnavailable(JetPackSkin jetPackSkin) => Preferences.SetInt(KeyOf(jetPackSkin.Name), 0);

        public bool IsGunSkinAvailable(GunSkin gunSkin) => Preferences.GetInt(KeyOf(gunSkin.Name), 0) > 0;

        public void MakeGunSkinAvailable(GunSkin gunSkin) => Preferences.SetInt(KeyOf(gunSkin.Name), 1);

        public void MakeGunSkinUnavailable(GunSkin gunSkin) => Preferences.SetInt(KeyOf(gunSkin.Name), 0);

        public bool IsGunSkinSelected(GunSkin gunSkin) => Preferences.GetInt(KeyOf(gunSkin.Name) + SelectedSuffix, 0) > 0;

        public void SelectGunSkin(GunSkin gunSkin) => Preferences.SetInt(KeyOf(gunSkin.Name) + SelectedSuffix, 1);

        public void UnselectGunSkin(GunSkin gunSkin) => Preferences.SetInt(KeyOf(gunSkin.Name) + SelectedSuffix, 0);

        /// <summary>Ownership of a gun skin, reading <paramref name="unwritten"/> while its key was never written.</summary>
        public bool IsGunSkinAvailable(GunSkin gunSkin, bool unwritten) => Preferences.GetInt(KeyOf(gunSkin.Name), unwritten ? 1 : 0) > 0;

        /// <summary>Selection of a gun skin, reading <paramref name="unwritten"/> while its key was never written.</summary>
        public bool IsGunSkinSelected(GunSkin gunSkin, bool unwritten) => Preferences.GetInt(KeyOf(gunSkin.Name) + SelectedSuffix, unwritten ? 1 : 0) > 0;

        public void ResetUpgradesUnitCount() => Batch(() =>
        {
            CountUnitsUpgradeLevel = 0;
            StartUnitsCount = 1;
        });

        public void ResetUpgradesUnitForce() => Batch(() =>
        {
            ForceUnitsUpgradeLevel = 0;
            StartUnitsForce = 1f;
        });

        // A skin without a name has no key to live under.
        private static string KeyOf(string skinName) => skinName ?? throw new NullReferenceException("A skin without a name");
    }
}
