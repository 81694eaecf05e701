namespace CodeBase.Content
{
    /// <summary>Registers the game's templates and its scene; every program that runs the game calls this once per run.</summary>
    public static class GameContent
    {
        public static void Register()
        {
            CrowdTemplates.Register();
            UnitTemplate.Register();
            OreTemplates.Register();
            ObstacleTemplates.Register();
            GateTemplate.Register();
            TrolleyTemplate.Register();
            PlatformTemplates.Register();
            LevelTemplates.Register();
            ScreenTemplates.Register();
            GameScene.Register();
        }
    }
}
