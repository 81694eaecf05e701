/*
 * Draws smooth-edged shapes on a transparent texture. Each shape method describes its outline as a
 * function that is negative inside, zero on the edge and positive outside, and passes it with a
 * bounding box to Shape. Shape turns the distance at each pixel into a coverage, and Blend lays
 * the colour over what is already there, so later shapes cover earlier ones. The shape methods
 * return the painter for chaining, and Done comes last to apply the pixels and hand out the
 * texture.
 */
namespace CodeBase.Content
{
    /// <summary>
    /// Paints anti-aliased shapes into a texture: every shape is a distance field, blended over what
    /// is there. Coordinates are pixels from the top left, as in the texture.
    /// </summary>
    public sealed class Painter
    {
        private readonly Texture2D _texture;

        public Painter(int width, int height, string name)
        {
            _texture = new Texture2D(width, height) { name = name };
            _texture.Fill(Color.clear);
        }

        /// <summary>
        /// Returns the painter's own texture, not a copy: shapes drawn afterwards would change it
        /// and need another Apply.
        /// </summary>
        public Texture2D Done()
        {
            _texture.Apply();
            return _texture;
        }

        public Painter Circle(float cx, float cy, float radius, Color color)
            => Shape(cx - radius, cy - radius, cx + radius, cy + radius, color, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - radius);

        /// <summary>
        /// The radius runs along the middle of the band. Radius 18 with width 3 covers distances
        /// from 16.5 to 19.5.
        /// </summary>
        public Painter Ring(float cx, float cy, float radius, float width, Color color)
            => Shape(cx - radius - width, cy - radius - width, cx + radius + width, cy + radius + width, color,
                (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - radius) - width * 0.5f);

        /// <summary>A rounded box between two corners.</summary>
        public Painter Box(float x0, float y0, float x1, float y1, float radius, Color color)
        {
            float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
            // A corner radius cannot exceed half the shorter side. A box 112 by 12 with radius 8
            // gets 6, which makes its short ends fully round.
            float r = MathF.Min(radius, MathF.Min(hx, hy));
            return Shape(x0, y0, x1, y1, color, (x, y) =>
            {
                // Folds the point into one quadrant and measures it from the corner of the box
                // shrunk by r. Both values are negative deep inside; both are positive only near a
                // rounded corner.
                float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
                // The first term measures outside the shrunk box, the second inside it. At the
                // centre of a 460 by 120 box with radius 18, qx is -212 and qy is -42, giving -42
                // - 18 = -60, the depth to the nearest side.
                return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
            });
        }

        /// <summary>The outline of a rounded box, <paramref name="width"/> pixels thick, inside the corners.</summary>
        public Painter Frame(float x0, float y0, float x1, float y1, float radius, float width, Color color)
        {
            // The half sizes shrink by half the width so that the band stays within the corners.
            // From 2 to 126 with width 8, the middle line lies 58 from the centre and the band
            // spans 54 to 62.
            float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hx = (x1 - x0) * 0.5f - width * 0.5f, hy = (y1 - y0) * 0.5f - width * 0.5f;
            float r = MathF.Min(radius, MathF.Min(hx, hy));
            return Shape(x0, y0, x1, y1, color, (x, y) =>
            {
                float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
                float d = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
                return MathF.Abs(d) - width * 0.5f;
            });
        }

        /// <summary>A thick segment with round ends.</summary>
        public Painter Line(float ax, float ay, float bx, float by, float width, Color color)
        {
            var a = new Vector2(ax, ay);
            var ab = new Vector2(bx, by) - a;
            // Keeps the division below valid when both ends coincide; t is then 0 and the line
            // becomes a dot.
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            float h = width * 0.5f;
            return Shape(MathF.Min(ax, bx) - h, MathF.Min(ay, by) - h, MathF.Max(ax, bx) + h, MathF.Max(ay, by) + h, color, (x, y) =>
            {
                var p = new Vector2(x, y) - a;
                // The nearest point on the segment, as a fraction from a to b. Clamping it makes
                // the ends round, reaching half the width past each end point.
                float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
                return (p - ab * t).Length() - h;
            });
        }

        /// <summary>A convex polygon, corners in either winding.</summary>
        public Painter Polygon(Color color, params Vector2[] corners)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners) { x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y); x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y); }
            var centroid = Vector2.Zero;
            foreach (var c in corners) centroid += c;
            centroid /= corners.Length;
            // Outward normals, whatever the winding: each points away from the centroid.
            var normals = new Vector2[corners.Length];
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i]; var e = corners[(i + 1) % corners.Length] - a;
                // Turns the edge by 90 degrees. Neighbouring corners must differ, as an edge
                // without length has no direction to normalize.
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
                normals[i] = Vector2.Dot(centroid - a, n) > 0 ? -n : n;
            }
            return Shape(x0, y0, x1, y1, color, (x, y) =>
            {
                float d = float.MinValue;
                var p = new Vector2(x, y);
                // The largest distance to any edge line decides, so a point counts as inside only
                // when it is behind all of them. This is why the corners must be convex.
                for (int i = 0; i < corners.Length; i++) d = MathF.Max(d, Vector2.Dot(p - corners[i], normals[i]));
                return d;
            });
        }

        /// <summary>A five-pointed star.</summary>
        public Painter Star(float cx, float cy, float outer, Color color)
        {
            float inner = outer * 0.45f;
            var tips = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Starts straight up, since y grows downwards, and steps by 36 degrees; even
                // points are outer tips, odd ones inner corners.
                float ang = -MathF.PI / 2 + i * MathF.PI / 5;
                float r = (i & 1) == 0 ? outer : inner;
                tips[i] = new Vector2(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang));
            }
            // Convex pieces: the inner pentagon and five tip triangles.
            Polygon(color, tips[1], tips[3], tips[5], tips[7], tips[9]);
            // Each tip forms a triangle with its two inner neighbours; for tip 0 the index wraps
            // round to 9.
            for (int i = 0; i < 10; i += 2) Polygon(color, tips[(i + 9) % 10], tips[i], tips[i + 1]);
            return this;
        }

        private Painter Shape(float x0, float y0, float x1, float y1, Color color, Func<float, float, float> distance)
        {
            // One extra pixel on each side leaves room for the soft edge. Clipping to the texture
            // crops shapes that stick out, and one wholly outside paints nothing.
            int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
            int ix1 = Math.Min(_texture.width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(_texture.height - 1, (int)MathF.Ceiling(y1) + 1);
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    // Samples the pixel's centre. Distance -0.5 or less gives full coverage, 0
                    // gives half and 0.5 or more gives none, so the edge fades over one pixel.
                    float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                    if (coverage <= 0f) continue;
                    Blend(x, y, color, coverage);
                }
            return this;
        }

        private void Blend(int x, int y, Color c, float coverage)
        {
            var dst = _texture.GetPixel(x, y);
            float a = c.a * coverage;
            // Source-over blending with colours not multiplied by alpha. On a clear pixel, alpha
            // 0.45 keeps the colour unchanged and gives 0.45; on an opaque pixel the result stays
            // at 1.
            float outA = a + dst.a * (1 - a);
            // Avoids dividing by zero when both the paint and the pixel are fully transparent.
            if (outA <= 0f) return;
            var rgb = new Color(
                (c.r * a + dst.r * dst.a * (1 - a)) / outA,
                (c.g * a + dst.g * dst.a * (1 - a)) / outA,
                (c.b * a + dst.b * dst.a * (1 - a)) / outA,
                outA);
            _texture.SetPixel(x, y, rgb);
        }
    }
}
