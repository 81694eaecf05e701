/*
 * Holds the shared colours as red, green, blue and alpha values from 0 to 1, which the builders
 * read directly, so changing one recolours all its users at once.
 */
namespace CodeBase.Content
{
    /// <summary>The colours of every screen, in one place so the screens look like one game.</summary>
    public static class UiPalette
    {
        /// <summary>
        /// Lets the game show through behind the result screens, unlike the opaque Screen colour
        /// used for full pages.
        /// </summary>
        public static readonly Color Backdrop = new(0.07f, 0.09f, 0.18f, 0.82f);
        public static readonly Color Screen = new(0.11f, 0.14f, 0.27f, 1f);
        public static readonly Color Panel = new(0.18f, 0.22f, 0.40f, 0.94f);
        public static readonly Color PanelLight = new(0.26f, 0.31f, 0.52f, 1f);
        public static readonly Color Gold = new(1f, 0.78f, 0.20f, 1f);
        public static readonly Color GoldDark = new(0.78f, 0.52f, 0.08f, 1f);
        public static readonly Color Play = new(0.28f, 0.78f, 0.34f, 1f);
        public static readonly Color Action = new(0.22f, 0.52f, 0.95f, 1f);
        public static readonly Color Danger = new(0.90f, 0.30f, 0.28f, 1f);
        /// <summary>
        /// Marks the quieter choice, such as a switched-off setting or the victory screen's menu
        /// button.
        /// </summary>
        public static readonly Color Muted = new(0.40f, 0.44f, 0.58f, 1f);
        public static readonly Color TextLight = new(1f, 1f, 1f, 1f);
        public static readonly Color TextDim = new(0.78f, 0.82f, 0.92f, 1f);
        /// <summary>
        /// Also serves, with lower alpha, as the track behind the display sliders.
        /// </summary>
        public static readonly Color Outline = new(0.04f, 0.05f, 0.12f, 1f);
        public static readonly Color Steel = new(0.70f, 0.74f, 0.80f, 1f);
        public static readonly Color Wood = new(0.55f, 0.34f, 0.16f, 1f);
        public static readonly Color Refusal = new(1f, 0.45f, 0.40f, 1f);
    }
}
