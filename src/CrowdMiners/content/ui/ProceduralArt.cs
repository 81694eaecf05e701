/*
 * Paints the pictures used by the screens, one method per picture. Each method creates a Painter
 * of a fixed size, draws its shapes from back to front and returns the finished texture, so the
 * order of the calls decides what covers what. Nothing is cached: a call paints a new texture, and
 * a caller that wants to share a picture keeps the result. Gun picks one of six tools by index,
 * and Head draws the blades that two of them have in common.
 */
namespace CodeBase.Content
{
    /// <summary>The pictures of the screens, painted by code.</summary>
    public static class ProceduralArt
    {
        /// <summary>
        /// LevelMarker gives Unopened no case of its own; it falls to the default branch, as would
        /// any value added later.
        /// </summary>
        public enum Marker { Closed, Current, Unopened }

        public static Texture2D Coin()
        {
            var p = new Painter(64, 64, "Coin");
            p.Circle(32, 32, 30, UiPalette.GoldDark);
            // Smaller and one pixel higher than the dark disc, so the rim is 4 pixels at the top
            // and 6 at the bottom, which suggests thickness.
            p.Circle(32, 31, 25, UiPalette.Gold);
            p.Ring(32, 31, 18, 3, UiPalette.GoldDark.WithAlpha(0.8f));
            p.Circle(24, 22, 6, new Color(1f, 0.95f, 0.7f, 0.8f));
            return p.Done();
        }

        public static Texture2D LevelMarker(Marker kind)
        {
            var p = new Painter(128, 128, "Level marker " + kind);
            switch (kind)
            {
                case Marker.Closed:
                    // The dark disc spans y 8 to 124 and the bright one 8 to 116. Their tops meet,
                    // so the dark one shows as an 8 pixel edge below.
                    p.Circle(64, 66, 58, new Color(0.10f, 0.40f, 0.18f));
                    p.Circle(64, 62, 54, UiPalette.Play);
                    p.Circle(48, 44, 14, new Color(1, 1, 1, 0.18f));
                    break;
                case Marker.Current:
                    // A light disc from y 2 to 126 lies behind the other two and remains visible
                    // as a rim, which sets the current level apart.
                    p.Circle(64, 64, 62, UiPalette.TextLight);
                    p.Circle(64, 66, 54, UiPalette.GoldDark);
                    p.Circle(64, 62, 50, UiPalette.Gold);
                    p.Circle(48, 44, 14, new Color(1, 1, 1, 0.25f));
                    break;
                default:
                    // Built like the closed marker but slightly smaller, in muted colours and
                    // without the light spot.
                    p.Circle(64, 66, 56, new Color(0.16f, 0.18f, 0.28f));
                    p.Circle(64, 62, 52, UiPalette.Muted);
                    break;
            }
            return p.Done();
        }

        public static Texture2D VictoryBanner()
        {
            var p = new Painter(640, 240, "Victory banner");
            var dark = UiPalette.GoldDark;
            // Painted before the plate, which starts at x 90 and so covers the inner part of the
            // ribbon down to y 190.
            p.Polygon(dark, new(20, 90), new(130, 90), new(130, 200), new(20, 200), new(60, 145));
            // The left ribbon mirrored around x 320: each x becomes 640 - x. That reverses the
            // winding, which Polygon accepts.
            p.Polygon(dark, new(620, 90), new(510, 90), new(510, 200), new(620, 200), new(580, 145));
            p.Box(90, 70, 550, 190, 18, UiPalette.Gold);
            // A lighter strip over the top 30 pixels of the plate.
            p.Box(90, 70, 550, 100, 14, new Color(1f, 0.92f, 0.55f, 1f));
            return p.Done();
        }

        /// <summary>A star of the victory row: gold with a light rim when earned, slate when not.</summary>
        public static Texture2D VictoryStar(bool lit)
        {
            var p = new Painter(128, 128, lit ? "Star lit" : "Star dim");
            // The centre is at y 68, not 64, because a star reaches further up than down. With
            // radius 62 the upper tip is at 6 and the lower tips near 118, which evens out the
            // margins.
            p.Star(64, 68, 62, lit ? UiPalette.TextLight : UiPalette.Outline);
            // Same centre and a radius 12 smaller, so the star beneath shows all round as the rim.
            p.Star(64, 68, 50, lit ? UiPalette.Gold : UiPalette.Muted);
            return p.Done();
        }

        public static Texture2D DefeatBanner()
        {
            var p = new Painter(640, 240, "Defeat banner");
            var dark = new Color(0.45f, 0.10f, 0.12f);
            // Ribbons, plate and strip have the same coordinates as in VictoryBanner, so a change
            // of shape should be made in both.
            p.Polygon(dark, new(20, 90), new(130, 90), new(130, 200), new(20, 200), new(60, 145));
            p.Polygon(dark, new(620, 90), new(510, 90), new(510, 200), new(620, 200), new(580, 145));
            p.Box(90, 70, 550, 190, 18, UiPalette.Danger);
            p.Box(90, 70, 550, 100, 14, new Color(0.98f, 0.50f, 0.46f, 1f));
            // The badge spans y 6 to 94 and comes after the plate, so it overlaps the plate's
            // upper edge at y 70; the two lines cross at its centre.
            p.Circle(320, 50, 44, new Color(0.30f, 0.32f, 0.40f));
            p.Line(298, 28, 342, 72, 14, UiPalette.TextLight);
            p.Line(342, 28, 298, 72, 14, UiPalette.TextLight);
            return p.Done();
        }

        public static Texture2D Lock()
        {
            var p = new Painter(96, 96, "Lock");
            // Half-transparent, so the gun picture under the lock stays visible.
            p.Circle(48, 48, 46, new Color(0, 0, 0, 0.45f));
            // Only the upper arc is meant to be seen. The ring reaches down to y 56.5, and the
            // body, painted next from y 40, hides the rest.
            p.Ring(48, 38, 15, 7, UiPalette.Steel);
            p.Box(24, 40, 72, 78, 8, UiPalette.Gold);
            p.Circle(48, 55, 6, UiPalette.Outline);
            p.Line(48, 56, 48, 68, 5, UiPalette.Outline);
            return p.Done();
        }

        public static Texture2D SelectionFrame()
        {
            var p = new Painter(128, 128, "Selection frame");
            // The middle stays transparent, so the cell shows through the frame.
            p.Frame(2, 2, 126, 126, 22, 8, UiPalette.Gold);
            return p.Done();
        }

        /// <summary>A hand pointing up with its finger on the screen, outlined so it reads over any track.</summary>
        public static Texture2D Hand()
        {
            var p = new Painter(160, 200, "Hand");
            var skin = new Color(1f, 0.87f, 0.74f, 1f);
            var shade = new Color(0.93f, 0.74f, 0.60f, 1f);
            // Outline first, then the same shapes a little smaller in skin colour.
            p.Line(72, 24, 72, 112, 40, UiPalette.Outline);
            p.Line(46, 124, 20, 88, 34, UiPalette.Outline);
            p.Box(36, 92, 140, 188, 34, UiPalette.Outline);
            // Starts only after all outline shapes are down; otherwise the palm's outline would
            // cut across the finger. The finger narrows from 40 to 28 and the palm moves in by 6
            // on each side, which leaves an outline of 6 pixels.
            p.Line(72, 24, 72, 112, 28, skin);
            p.Line(46, 124, 22, 92, 22, skin);
            p.Box(42, 98, 134, 182, 28, skin);
            // Two short darker strokes divide the palm into folded fingers.
            p.Line(98, 104, 98, 128, 14, shade);
            p.Line(120, 108, 120, 130, 14, shade);
            p.Circle(72, 26, 9, new Color(1f, 0.95f, 0.90f, 1f));
            return p.Done();
        }

        /// <summary>A left-right double arrow: the way the hand slides.</summary>
        public static Texture2D SwipeArrows()
        {
            var p = new Painter(320, 80, "Swipe arrows");
            var c = new Color(1f, 1f, 1f, 0.85f);
            // The shaft runs 10 pixels into each arrowhead, and its round ends 7 more, so no gap
            // opens between them.
            p.Line(60, 40, 260, 40, 14, c);
            p.Polygon(c, new(10, 40), new(70, 8), new(70, 72));
            p.Polygon(c, new(310, 40), new(250, 8), new(250, 72));
            return p.Done();
        }

        public static Texture2D JetPack()
        {
            var p = new Painter(192, 192, "Jetpack");
            var flame = new Color(1f, 0.55f, 0.15f, 0.9f);
            // The flames start at y 140 while the tanks end at 146; painting the tanks later hides
            // the joint. Each flame's tip is centred under its tank, at x 66 and 126.
            p.Polygon(flame, new(50, 140), new(82, 140), new(66, 186));
            p.Polygon(flame, new(110, 140), new(142, 140), new(126, 186));
            p.Box(40, 40, 92, 146, 24, UiPalette.Action);
            p.Box(100, 40, 152, 146, 24, UiPalette.Action);
            // Bridges the gap of 8 pixels between the tanks and overlaps both.
            p.Box(84, 60, 108, 120, 6, UiPalette.Steel);
            p.Box(46, 48, 60, 130, 7, new Color(1, 1, 1, 0.25f));
            p.Box(106, 48, 120, 130, 7, new Color(1, 1, 1, 0.25f));
            return p.Done();
        }

        // A pick head: two curved blades meeting above the handle.
        private static void Head(Painter p, Color left, Color right)
        {
            // Consecutive strokes share their end points, and the round ends close the bends. The
            // two colours meet at x 124, where the circle drawn last covers the seam and the top
            // of the handle.
            p.Line(28, 96, 64, 56, 16, left);
            p.Line(64, 56, 124, 40, 20, left);
            p.Line(124, 40, 168, 52, 20, right);
            p.Line(168, 52, 186, 88, 14, right);
            p.Circle(124, 42, 16, new Color(0.35f, 0.36f, 0.42f));
        }

        /// <summary>The picture of the gun at a place in the shop; every place has its own tool.</summary>
        public static Texture2D Gun(int index)
        {
            var p = new Painter(192, 192, "Gun " + index);
            // The remainder makes indices repeat: 6 gives the pickaxe again. Index 5 is the
            // crystal pick, through the default branch, which also takes negative remainders.
            switch (index % 6)
            {
                case 0: // pickaxe
                    // The handle goes first because Head must cover its upper end at (124, 48).
                    p.Line(52, 172, 124, 48, 14, UiPalette.Wood);
                    Head(p, UiPalette.Steel, UiPalette.Steel);
                    break;
                case 1: // shovel
                    p.Line(60, 40, 110, 120, 12, UiPalette.Wood);
                    p.Line(44, 40, 76, 40, 12, UiPalette.Wood);
                    // Covers the lower end of the shaft at (110, 120).
                    p.Polygon(UiPalette.Steel, new(96, 118), new(132, 96), new(172, 160), new(150, 180), new(120, 176));
                    break;
                case 2: // drill
                    p.Box(24, 70, 108, 122, 16, UiPalette.Danger);
                    p.Box(48, 110, 80, 170, 10, UiPalette.Outline);
                    // The bit begins at x 108, where the body ends, and its tip is at the body's
                    // middle height, y 96.
                    p.Polygon(UiPalette.Steel, new(108, 76), new(108, 116), new(180, 96));
                    p.Line(120, 84, 132, 108, 4, UiPalette.Muted);
                    p.Line(140, 86, 150, 104, 4, UiPalette.Muted);
                    break;
                case 3: // hammer
                    p.Line(96, 176, 96, 60, 16, UiPalette.Wood);
                    // Covers y 28 to 72 and so hides the top of the handle, which ends inside it.
                    p.Box(40, 28, 152, 72, 10, new Color(0.45f, 0.48f, 0.55f));
                    p.Box(40, 28, 152, 40, 8, UiPalette.Steel);
                    break;
                case 4: // blaster
                    p.Box(28, 64, 150, 104, 18, UiPalette.Action);
                    // Starts 10 pixels inside the body so that the two parts join without a gap.
                    p.Box(140, 74, 180, 94, 8, UiPalette.Steel);
                    p.Polygon(UiPalette.Outline, new(60, 100), new(92, 100), new(80, 160), new(52, 160));
                    p.Circle(70, 84, 10, new Color(0.6f, 0.95f, 1f));
                    break;
                default: // crystal pick
                    p.Line(52, 172, 124, 48, 14, new Color(0.35f, 0.20f, 0.50f));
                    // Same handle position and head as the pickaxe; the two blade colours and the
                    // star tell them apart.
                    Head(p, new Color(0.55f, 0.90f, 1f), new Color(0.80f, 0.50f, 1f));
                    p.Star(160, 150, 18, UiPalette.TextLight);
                    break;
            }
            return p.Done();
        }
    }
}
