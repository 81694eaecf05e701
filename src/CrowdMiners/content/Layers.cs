namespace CodeBase.Content
{
    /// <summary>The physics layers of the game and which of them meet.</summary>
    public static class Layers
    {
        public const int Default = 0;
        public const int Unit = 8;
        public const int Ore = 9;
        public const int Obstacle = 10;
        public const int Crowd = 11;
        public const int Trigger = 12;

        public static void Register()
        {
            LayerMask.SetLayerName(Unit, "Unit");
            LayerMask.SetLayerName(Ore, "Ore");
            LayerMask.SetLayerName(Obstacle, "Obstacle");
            LayerMask.SetLayerName(Crowd, "Crowd");
            LayerMask.SetLayerName(Trigger, "Trigger");
            // Miners keep their spacing through their slots; pushing each other only jitters the crowd.
            Physics.IgnoreLayerCollision(Unit, Unit);
            for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(Crowd, layer);
        }
    }
}
