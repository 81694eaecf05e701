namespace CodeBase.Content
{
    /// <summary>Registers the game's templates and its scene; every program that runs the game calls this once per run.</summary>
    public static class GameContent
    {
        public static void Register()
        {
            // Made on a worker thread while the rest starts; the first frames are quiet until then.
            Sounds.SoundBank.Begin(ProceduralSounds.Make);
            Art.RegisterMaterials();
            Art.CoarsenScenery();
            CrowdTemplates.Register();
            ToolTemplates.Register();
            UnitTemplate.Register();
            OreTemplates.Register();
            ObstacleTemplates.Register();
            GateTemplate.Register();
            TrolleyTemplate.Register();
            PlatformTemplates.Register();
            // The code levels are the level tool's input; play uses the stored ones.
            LevelTemplates.Register();
            StoredLevels.RegisterAll();
            ScreenTemplates.Register();
            GameScene.Register();
        }

        /// <summary>
        /// What the scene leaves unbuilt for its first frame, for a program to build between its
        /// next frames: the screens not shown yet, then every listed level (so a broken level file
        /// is still found in the first moments of the run).
        /// </summary>
        public static TemplateBacklog BuildLater()
        {
            var screens = Array.ConvertAll(Enum.GetValues<CustomTools.UI.ScreenKey>(), ScreenTemplates.NameOf);
            return new TemplateBacklog([.. screens, .. Assets.Load<Levels.LevelsSettings>("LevelsSettings").LevelNames]);
        }
    }
}
