using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Lode.Raylib
{
    /// <summary>
    /// Draws the 3D scene from one camera: the renderers inside its view, solid ones grouped by
    /// mesh and material (a group of <see cref="InstancingThreshold"/> or more goes in one
    /// instanced call), then transparent ones far to near, then particles, then the world text
    /// labels on top in 2D.
    /// </summary>
    internal sealed unsafe class SceneDrawer : IDisposable
    {
        // Even two copies go in one call: each call costs the rasteriser its fixed setup.
        public const int InstancingThreshold = 2;

        /// <summary>
        /// The drawn part of the scene goes to the GL once about this many triangles are set up: a
        /// software rasteriser fills it while the rest is set up (on llvmpipe at 217 miners the two
        /// otherwise take turns, some 10 and 8 ms of a frame).
        /// </summary>
        public const int FlushTriangles = 8000;

        private sealed class Program
        {
            public RlShader shader;
            public RlMaterial material;
            public int textured, lit, lightDir, lightColor, ambient, viewPos, fogOn, fogColor, fogRange;
        }

        private const int CullFront = 0, CullBack = 1;

        private readonly GpuCache _gpu;
        private readonly Fonts _fonts;
        private readonly Program _plain;
        private readonly Program _instanced;
        private readonly RlTexture _white;
        private readonly DrawList _list = new();
        private Matrix4x4[] _instances = new Matrix4x4[256];

        private readonly TextTextures _texts;

        public SceneDrawer(GpuCache gpu, Fonts fonts, TextTextures texts)
        {
            _gpu = gpu;
            _fonts = fonts;
            _texts = texts;
            _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _plain = Load(Shaders.PlainVertex, instanced: false);
            _instanced = Load(Shaders.InstancedVertex, instanced: true);
        }

        private Program Load(string vertex, bool instanced)
        {
            var shader = RL.LoadShaderFromMemory(vertex, Shaders.Fragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"The {(instanced ? "instanced" : "plain")} scene shader did not compile (see the raylib lines above)");
            // raylib 5.5 does not bind the per-instance matrix attribute itself.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            var material = RL.LoadMaterialDefault();
            material.Shader = shader;
            return new Program
            {
                shader = shader,
                material = material,
                textured = RL.GetShaderLocation(shader, "textured"),
                lit = RL.GetShaderLocation(shader, "lit"),
                lightDir = RL.GetShaderLocation(shader, "lightDir"),
                lightColor = RL.GetShaderLocation(shader, "lightColor"),
                ambient = RL.GetShaderLocation(shader, "ambient"),
                viewPos = RL.GetShaderLocation(shader, "viewPos"),
                fogOn = RL.GetShaderLocation(shader, "fogOn"),
                fogColor = RL.GetShaderLocation(shader, "fogColor"),
                fogRange = RL.GetShaderLocation(shader, "fogRange"),
            };
        }

        public static Camera3D ToRaylib(Camera cam)
        {
            var t = cam.transform;
            var p = t.position;
            return new Camera3D
            {
                Position = Convert.ToRaylib(p),
                Target = Convert.ToRaylib(p + t.forward),
                Up = Convert.ToRaylib(t.up),
                FovY = cam.fieldOfView,
                Projection = CameraProjection.Perspective,
            };
        }

        // The camera the list was last collected for, until it is drawn.
        private Camera? _collected;

        /// <summary>
        /// Finds what <paramref name="cam"/> draws this frame, touching no GL state: called while the GL
        /// still fills the frame before, it costs the frame nothing but the main thread's time.
        /// </summary>
        public void Collect(Camera cam)
        {
            _collected = null;
            _list.Collect(RenderWorld.Current.renderers, cam);
            _collected = cam;
        }

        /// <summary>Draws renderers and particles inside 3D mode (collecting them first unless done for this camera); the caller has cleared the screen.</summary>
        public void Draw3D(Camera cam)
        {
            var world = RenderWorld.Current;
            if (!ReferenceEquals(_collected, cam)) _list.Collect(world.renderers, cam);
            _collected = null;
            SetFrameUniforms(cam);
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            RL.BeginMode3D(ToRaylib(cam));
            try
            {
                long pending = 0;
                foreach (var batch in _list.solid)
                {
                    DrawBatch(batch);
                    pending += (long)batch.count * batch.mesh.triangles.Length / 3;
                    if (pending < FlushTriangles) continue;
                    GlFlush.Now();
                    pending = 0;
                }
                DrawTransparent();
                DrawParticles(world, cam);
            }
            finally
            {
                RL.EndMode3D();
            }
        }

        private void SetFrameUniforms(Camera cam)
        {
            var sun = Light.sun;
            var dir = sun != null ? Vector3.Normalize(Convert.ToRaylib(sun.direction)) : new Vector3(0, -1, 0);
            var light = sun != null ? Convert.Rgb(sun.color) * sun.intensity : Vector3.Zero;
            var ambient = Convert.Rgb(RenderSettings.ambientLight);
            var view = Convert.ToRaylib(cam.transform.position);
            int fogOn = RenderSettings.fog ? 1 : 0;
            var fogColor = Convert.Rgb(RenderSettings.EffectiveFogColor(cam));
            var fogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
            foreach (var p in new[] { _plain, _instanced })
            {
                RL.SetShaderValue(p.shader, p.lightDir, dir, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.lightColor, light, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.ambient, ambient, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.viewPos, view, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.fogOn, fogOn, ShaderUniformDataType.Int);
                RL.SetShaderValue(p.shader, p.fogColor, fogColor, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.fogRange, fogRange, ShaderUniformDataType.Vec2);
            }
        }

        private void Prepare(Program p, Lode.Material mat)
        {
            p.material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(mat.color);
            p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture != null ? _gpu.GetTexture(mat.mainTexture) : _white;
            RL.SetShaderValue(p.shader, p.textured, mat.mainTexture != null ? 1 : 0, ShaderUniformDataType.Int);
            RL.SetShaderValue(p.shader, p.lit, mat.mode == MaterialMode.Unlit ? 0 : 1, ShaderUniformDataType.Int);
        }

        private void DrawBatch(DrawList.Batch batch)
        {
            if (!_gpu.TryGetMesh(batch.mesh, out var mesh)) return;
            if (!batch.mirrored)
            {
                DrawModels(batch, mesh);
                return;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFront);
            try { DrawModels(batch, mesh); }
            finally { Rlgl.SetCullFace(CullBack); }
        }

        private void DrawModels(DrawList.Batch batch, Raylib_cs.Mesh mesh)
        {
            var models = batch.Models;
            if (models.Length >= InstancingThreshold)
            {
                if (_instances.Length < models.Length) _instances = new Matrix4x4[Math.Max(models.Length, _instances.Length * 2)];
                for (int i = 0; i < models.Length; i++) _instances[i] = Convert.ModelToRaylib(models[i]);
                Prepare(_instanced, batch.material);
                RL.DrawMeshInstanced(mesh, _instanced.material, _instances, models.Length);
                return;
            }
            Prepare(_plain, batch.material);
            foreach (var m in models) RL.DrawMesh(mesh, _plain.material, Convert.ModelToRaylib(m));
        }

        private void DrawTransparent()
        {
            if (_list.transparent.Count == 0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            try
            {
                foreach (var (_, r) in _list.transparent)
                {
                    if (!_gpu.TryGetMesh(r.drawnMesh!, out var mesh)) continue;
                    Prepare(_plain, r.sharedMaterial!);
                    RL.DrawMesh(mesh, _plain.material, Convert.ModelToRaylib(r.transform.localToWorldMatrix));
                }
            }
            finally
            {
                Rlgl.EnableDepthMask();
            }
        }

        /// <summary>Each particle is a square facing the camera, in its colour, unlit.</summary>
        private static void DrawParticles(RenderWorld world, Camera cam)
        {
            var right = Convert.ToRaylib(cam.transform.right);
            var up = Convert.ToRaylib(cam.transform.up);
            bool any = false;
            foreach (var ps in world.particleSystems)
            {
                if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
                if (!any)
                {
                    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                    Rlgl.Begin(DrawMode.Quads);
                    any = true;
                }
                foreach (var p in ps.particles)
                {
                    var c = Convert.ToRaylib(p.color);
                    var center = Convert.ToRaylib(p.position);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    if (p.spinAxis == Vector3.Zero)
                    {
                        var r = right * (p.size * 0.5f);
                        var u = up * (p.size * 0.5f);
                        // Counter-clockwise as seen by the camera: GL's front face.
                        Vertex(center - r - u);
                        Vertex(center + r - u);
                        Vertex(center + r + u);
                        Vertex(center - r + u);
                        continue;
                    }
                    // A tumbling piece lies in its own plane: drawn from both sides.
                    var turn = Quaternion.CreateFromAxisAngle(p.spinAxis, p.spinAngle);
                    var a = Convert.ToRaylib(Vector3.Transform(Vector3.UnitX, turn) * (p.size * 0.5f));
                    var b = Convert.ToRaylib(Vector3.Transform(Vector3.UnitY, turn) * (p.size * 0.35f));
                    Vertex(center - a - b);
                    Vertex(center + a - b);
                    Vertex(center + a + b);
                    Vertex(center - a + b);
                    Vertex(center - a + b);
                    Vertex(center + a + b);
                    Vertex(center + a - b);
                    Vertex(center - a - b);
                }
            }
            if (any)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }

        /// <summary>World labels, projected to the screen and drawn flat so they always read left to right.</summary>
        private readonly List<(TextLabel label, float depth)> _labelOrder = new();

        // Per label: the size its texture is wanted at (kept while the label's size stays near it) and
        // the size of the last one made (0 for none).
        private Dictionary<TextLabel, (float wanted, float made)> _heldSizes = new(), _heldNext = new();

        /// <summary>How much bigger than its texture's a label may be drawn before a new one is made: it is drawn scaled up meanwhile.</summary>
        internal const float HeldSizeSlack = 0.04f;

        /// <summary>How much smaller: drawn scaled down, a texture stays as sharp, so a label may shrink further before one is made.</summary>
        internal const float HeldShrinkSlack = 0.12f;

        /// <summary>How much bigger than a label that outgrew its texture the next one is made: a growing label keeps growing.</summary>
        internal const float HeldGrowAhead = 0.1f;

        /// <summary>
        /// The size to make a label's texture at: the one it has while the label is drawn between
        /// <see cref="HeldShrinkSlack"/> smaller and <see cref="HeldSizeSlack"/> bigger (0 for none yet);
        /// else the size now, or <see cref="HeldGrowAhead"/> more for a label that outgrew it, on half
        /// pixels. A label whose size creeps from frame to frame (the camera easing after the crowd) so
        /// keeps one texture instead of being drawn glyph by glyph with every outline copy in each
        /// frame, and one growing through the finish ride has a new one made every 14% instead of every 4%:
        /// each costs the rasteriser its outline copies over the whole texture, several ms for a big one.
        /// </summary>
        internal static float HeldSize(float held, float size)
        {
            if (held > 0f && size >= held * (1f - HeldShrinkSlack) && size <= held * (1f + HeldSizeSlack)) return held;
            float wanted = held > 0f && size > held ? size * (1f + HeldGrowAhead) : size;
            return MathF.Max(1f, MathF.Round(wanted * 2f) * 0.5f);
        }

        /// <summary>A label's look at <paramref name="size"/> pixels, its outline as wide for that size as the label's own is for its font size.</summary>
        private static TextLook Look(TextLabel label, float size, Raylib_cs.Color color, Raylib_cs.Color? outline)
        {
            float width = outline != null ? MathF.Max(1f, label.outlineWidth * size / label.fontSize) : 0f;
            return new TextLook(label.text, label.bold, size, TextLook.Pack(color), outline is { } o ? TextLook.Pack(o) : 0u, width);
        }

        /// <summary>How far past its measured box a glyph may reach, as a share of the text's size.</summary>
        internal const float GlyphOverhang = 0.25f;

        /// <summary>
        /// Whether a label with its <paramref name="origin"/> at <paramref name="at"/>, turned by
        /// <paramref name="rotation"/> degrees about it, reaches into a screen of the given size, its box
        /// (<paramref name="extent"/>) widened by <paramref name="margin"/> pixels each way. One wholly off
        /// the screen is neither drawn nor given a texture: the camera of the finish ride passes close by
        /// the crowd's count, whose texture there would be bigger than the screen and cost up to half a second
        /// to make at a thousand miners.
        /// </summary>
        internal static bool ReachesScreen(Vector2 at, Vector2 origin, Vector2 extent, float rotation, float margin, int screenWidth, int screenHeight)
        {
            Vector2 low, high;
            if (rotation == 0f)
            {
                low = at - origin - new Vector2(margin);
                high = at - origin + extent + new Vector2(margin);
            }
            else
            {
                // Turned, the box stays within the circle through its corner furthest from the origin.
                float reach = new Vector2(MathF.Max(origin.X, extent.X - origin.X), MathF.Max(origin.Y, extent.Y - origin.Y)).Length() + margin;
                low = at - new Vector2(reach);
                high = at + new Vector2(reach);
            }
            return low.X < screenWidth && low.Y < screenHeight && high.X > 0f && high.Y > 0f;
        }

        public void DrawLabels(Camera cam, int screenWidth, int screenHeight)
        {
            float focal = 0.5f * screenHeight / MathF.Tan(cam.fieldOfView * Quaternions.Deg2Rad * 0.5f);
            _labelOrder.Clear();
            Span<Vector2> offsets = stackalloc Vector2[UiDrawer.MaxRingOffsets];
            foreach (var label in RenderWorld.Current.labels)
            {
                if (!label.isActiveAndEnabled || string.IsNullOrEmpty(label.text)) continue;
                var depth = cam.WorldToScreenPoint(label.transform.position).Z;
                if (depth > cam.nearClipPlane) _labelOrder.Add((label, depth));
            }
            _labelOrder.Sort(static (a, b) => a.label.sortingOrder != b.label.sortingOrder
                ? a.label.sortingOrder.CompareTo(b.label.sortingOrder)
                : b.depth.CompareTo(a.depth));
            _heldNext.Clear();
            foreach (var (label, _) in _labelOrder)
            {
                var t = label.transform;
                var anchor = cam.WorldToScreenPoint(t.position);
                float scale = MathF.Abs(t.lossyScale.Y) * focal / anchor.Z;
                float size = label.fontSize * scale;
                if (size < 1f) continue;
                float rotation = 0f;
                if (!label.faceCamera)
                {
                    var along = cam.WorldToScreenPoint(t.position + t.right);
                    var d = new Vector2(along.X - anchor.X, along.Y - anchor.Y);
                    if (along.Z > cam.nearClipPlane && d.LengthSquared() > 1e-6f)
                    {
                        rotation = MathF.Atan2(d.Y, d.X) * Quaternions.Rad2Deg;
                        // Seen from behind: turn half way so the text still reads left to right.
                        if (rotation > 90f) rotation -= 180f;
                        else if (rotation < -90f) rotation += 180f;
                    }
                }
                bool outlined = label.outlineWidth > 0f && label.outlineColor.a > 0f;
                var outline = label.outlineColor;
                outline.a *= label.color.a;
                var color = Convert.ToRaylib(label.color);
                var outlineColor = Convert.ToRaylib(outline);
                var extent = _fonts.Measure(label.text, size, label.bold);
                float ox = label.alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => extent.X, _ => extent.X * 0.5f };
                var origin = new Vector2(ox, extent.Y * 0.5f);
                var at = new Vector2(anchor.X, anchor.Y);
                float width = outlined ? MathF.Max(1f, label.outlineWidth * scale) : 0f;
                if (!ReachesScreen(at, origin, extent, rotation, width + size * GlyphOverhang, screenWidth, screenHeight))
                {
                    // Kept, so the label comes back with the texture it had.
                    if (_heldSizes.TryGetValue(label, out var kept)) _heldNext[label] = kept;
                    continue;
                }
                var font = _fonts.Get(label.bold, size, label.text);
                // A label that is not turned is laid over the frame from its texture, made at its held size;
                // while the texture for a new size is not made yet, the one it had is drawn scaled.
                if (rotation == 0f && label.text.IndexOf('\n') < 0)
                {
                    var sizes = _heldSizes.GetValueOrDefault(label);
                    sizes.wanted = HeldSize(sizes.wanted, size);
                    var look = Look(label, sizes.wanted, color, outlined ? outlineColor : null);
                    _texts.Want(look);
                    if (_texts.TryPeek(look, out var texture)) sizes.made = sizes.wanted;
                    else if (sizes.made > 0f) _texts.TryPeek(Look(label, sizes.made, color, outlined ? outlineColor : null), out texture);
                    _heldNext[label] = sizes;
                    if (texture != null)
                    {
                        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                        TextTextures.Draw(texture, at - origin, size / sizes.made);
                        RL.EndBlendMode();
                        continue;
                    }
                }
                float spacing = Fonts.Spacing(size);
                if (outlined)
                {
                    foreach (var offset in offsets[..UiDrawer.RingOffsets(width, offsets)])
                        RL.DrawTextPro(font, label.text, at + offset, origin, rotation, size, spacing, outlineColor);
                }
                RL.DrawTextPro(font, label.text, at, origin, rotation, size, spacing, color);
            }
            (_heldSizes, _heldNext) = (_heldNext, _heldSizes);
        }

        public void Dispose()
        {
            foreach (var p in new[] { _plain, _instanced })
            {
                RL.UnloadShader(p.shader);
                p.material.Shader = default;
            }
        }
    }
}
