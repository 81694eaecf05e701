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

        /// <summary>A check of every listed level, for a program to step after the first frame (the scene builds only the level it plays).</summary>
        public static Levels.LevelsCheck CheckLevels() => new(Assets.Load<Levels.LevelsSettings>("LevelsSettings"));
    }
}
