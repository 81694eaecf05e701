namespace CodeBase.Sounds
{
    /// <summary>The game's sounds; each is one clip made at start-up.</summary>
    public enum SoundId
    {
        GateGood,
        GateBad,
        PickaxeHit,
        BlockBreak,
        OrePartLanded,
        MinerLost,
        CoinCountUp,
        ButtonPress,
        Purchase,
        NotEnoughCoins,
        VictoryJingle,
        DefeatJingle,
        Music,
    }
}
