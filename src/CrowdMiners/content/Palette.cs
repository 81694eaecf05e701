/*
 * Holds the shared colours as public static fields and offers a lookup from a colour back to its
 * field name. All collects the fields by reflection on first use and keeps the array; NameOf
 * searches that list. A new public static Color field therefore joins both without further work,
 * and renaming a field changes the string they report.
 */
using System.Linq;

namespace CodeBase.Content
{
    /// <summary>The game's colours, in one place so every template agrees.</summary>
    public static class Palette
    {
        public static readonly Color Sky = Color.FromHex(0x8FD3F4);
        public static readonly Color Track = Color.FromHex(0xC9A66B);
        public static readonly Color TrackEdge = Color.FromHex(0x9C7A45);
        /// <summary>
        /// PlatformTemplates.Slab paints the left rail with this and the right rail with the next
        /// colour.
        /// </summary>
        public static readonly Color LeftLimiter = Color.FromHex(0x4A7BD9);
        public static readonly Color RightLimiter = Color.FromHex(0xD94A4A);
        public static readonly Color Skin = Color.FromHex(0xF2C29B);
        public static readonly Color Body = Color.FromHex(0x3E6FB0);
        public static readonly Color Vest = Color.FromHex(0xF28C28);
        public static readonly Color Trousers = Color.FromHex(0x2F3B52);
        public static readonly Color Helmet = Color.FromHex(0xF5D33A);
        public static readonly Color Lamp = Color.FromHex(0xFFF6C8);
        public static readonly Color Wood = Color.FromHex(0x8A5A2B);
        /// <summary>
        /// Shared by the spikes, the saw's disc and the barrier's posts, so a change here shows on
        /// all three obstacles.
        /// </summary>
        public static readonly Color Steel = Color.FromHex(0xAEB6BF);
        public static readonly Color Death = Color.FromHex(0x4A4A4A);
        /// <summary>
        /// Colours the ore block's surface, most of its fragments and the start of its dust, which
        /// fades towards the metal's colour.
        /// </summary>
        public static readonly Color Rock = Color.FromHex(0x6E6259);
        public static readonly Color RockEdge = Color.FromHex(0x4E443D);
        /// <summary>
        /// OreTemplates.MetalColor maps the ore types to this and the next two: Simple to bronze,
        /// Medium to silver and the rest to gold.
        /// </summary>
        public static readonly Color Bronze = Color.FromHex(0xCD7F32);
        public static readonly Color Silver = Color.FromHex(0xC9D1D9);
        public static readonly Color Gold = Color.FromHex(0xFFC629);
        public static readonly Color Danger = Color.FromHex(0xD63B3B);
        public static readonly Color DangerDark = Color.FromHex(0x7A1F1F);
        public static readonly Color GatePositive = Color.FromHex(0x3FBF6F, 0.75f);
        public static readonly Color GateNegative = Color.FromHex(0xE5484D, 0.75f);
        public static readonly Color Trolley = Color.FromHex(0x7A4E2D);
        /// <summary>
        /// Also used for the start line and for the barrier's pale stripes.
        /// </summary>
        public static readonly Color Finish = Color.FromHex(0xF4F4F4);
        public static readonly Color FinishCheck = Color.FromHex(0x222222);
        public static readonly Color Cloud = Color.FromHex(0xFFFFFF);
        public static readonly Color Grass = Color.FromHex(0x7CC36B);
        public static readonly Color Leaf = Color.FromHex(0x4FA34A);
        public static readonly Color Cactus = Color.FromHex(0x5E9E4A);
        public static readonly Color Sandstone = Color.FromHex(0xC8643C);
        public static readonly Color Pine = Color.FromHex(0x2F6B4F);
        public static readonly Color Ice = Color.FromHex(0xBFE6F5);
        public static readonly Color Snow = Color.FromHex(0xF4F8FC);

        /// <summary>
        /// Stays null until All is first read. Being private, it is not picked up by the
        /// public-only field search that fills it.
        /// </summary>
        private static (string name, Color color)[]? s_all;

        /// <summary>Every palette colour with its field name, in declaration order.</summary>
        public static IReadOnlyList<(string name, Color color)> All => s_all ??= typeof(Palette)
            .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Color))
            .Select(f => (f.Name, (Color)f.GetValue(null)!))
            .ToArray();

        /// <summary>The name of the first palette entry with exactly this colour, or null.</summary>
        public static string? NameOf(Color color)
        {
            // Scans in list order and stops at the first match: steel's colour passes twelve
            // entries and returns "Steel". A colour that equals no entry runs through the whole
            // list and gives null.
            foreach (var (name, c) in All)
                if (c == color) return name;
            return null;
        }
    }
}
