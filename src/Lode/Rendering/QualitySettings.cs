namespace Lode
{
    /// <summary>How much the drawing may cost: the backend reads it every frame.</summary>
    public enum QualityLevel
    {
        /// <summary>For a weak graphics processor: no edge smoothing, coarse far meshes.</summary>
        Low,
        /// <summary>Smoothed edges and full detail.</summary>
        High,
    }

    /// <summary>The drawing quality of the run; the game chooses it and keeps it in its own data.</summary>
    public static class QualitySettings
    {
        public static QualityLevel level { get; set; } = QualityLevel.High;

        /// <summary>Parses "low" or "high" (any case); an error names the value.</summary>
        public static QualityLevel Parse(string text) => text.Trim().ToLowerInvariant() switch
        {
            "low" => QualityLevel.Low,
            "high" => QualityLevel.High,
            _ => throw new System.ArgumentException($"A quality is \"low\" or \"high\", got \"{text}\""),
        };
    }
}
