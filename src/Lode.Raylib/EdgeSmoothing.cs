using System;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lode.Raylib
{
    /// <summary>
    /// Smooths edges after the frame is drawn instead of multisampling it: the frame goes into a
    /// texture of the window's size, then one full-screen pass blends across the edges it finds by
    /// brightness (FXAA-style: 5 taps to find an edge, 2 more to blend along it). A software renderer pays
    /// for every sample of every triangle under multisampling; this pass costs a fixed few taps per pixel.
    /// </summary>
    internal sealed class EdgeSmoothing : IDisposable
    {
        // The frame's own texels are read with texelFetch at the window pixel (the texture is the
        // window's size and its rows run bottom-up, as the window's do): no filtering to pay for on
        // the five taps every pixel takes; only the two taps between texels along an edge are filtered.
        private const string Fragment = @"#version 330
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
vec3 at(ivec2 p, ivec2 last) { return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb; }
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 m = at(p, last);
    float nw = luma(at(p + ivec2(-1, -1), last));
    float ne = luma(at(p + ivec2(1, -1), last));
    float sw = luma(at(p + ivec2(-1, 1), last));
    float se = luma(at(p + ivec2(1, 1), last));
    float lm = luma(m);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    // Flat areas keep their pixel.
    if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
    // Blend along the edge: across the brightness gradient's normal.
    vec2 uv = gl_FragCoord.xy * texel;
    vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float bias = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + bias), vec2(-8.0), vec2(8.0)) * texel;
    // Two taps a third of the way along it. The wider pair FXAA adds on top would be paid by
    // every pixel: the rasteriser runs both sides of a branch that differs between pixels.
    finalColor = vec4(0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb), 1.0);
}
";

        private readonly Shader _shader;
        private readonly int _texelLoc;
        private RenderTexture2D _target;
        private bool _open;

        public EdgeSmoothing()
        {
            _shader = RL.LoadShaderFromMemory(null, Fragment);
            if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The edge-smoothing shader did not compile (see the raylib lines above)");
            _texelLoc = RL.GetShaderLocation(_shader, "texel");
        }

        /// <summary>Starts drawing the frame into the texture (made again when the window's size changed).</summary>
        public void Begin(int width, int height)
        {
            Prepare(width, height);
            RL.BeginTextureMode(_target);
            _open = true;
        }

        /// <summary>Makes the texture for a window of this size, unless it has one.</summary>
        public void Prepare(int width, int height)
        {
            if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        /// <summary>Ends drawing into the texture; false when it was not open.</summary>
        public bool End()
        {
            if (!_open) return false;
            _open = false;
            RL.EndTextureMode();
            return true;
        }

        /// <summary>Draws the texture smoothed onto the window; call inside BeginDrawing.</summary>
        public void Present()
        {
            var tex = _target.Texture;
            RL.SetShaderValue(_shader, _texelLoc, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
            RL.BeginShaderMode(_shader);
            // Every pixel is written whole: blending would only read the window back for nothing.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            try
            {
                // Render textures come out upside down: a negative source height turns them back.
                RL.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
            }
            finally { Rlgl.EnableColorBlend(); }
            RL.EndShaderMode();
        }

        public void Dispose()
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            RL.UnloadShader(_shader);
        }
    }
}
