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
        // Every tap reads one texel with texelFetch at a window pixel (the texture is the window's size
        // and its rows run bottom-up, as the window's do). The rasteriser runs both sides of a branch
        // that differs between pixels, so each pixel pays for every tap, and under llvmpipe a filtered
        // tap costs about three plain ones: the pass took 2.8 ms a frame at 540x960 with two filtered
        // blend taps, 2.2 ms with these.
        private const string Fragment = @"#version 330
uniform sampler2D texture0;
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
    // Blend along the edge (across the brightness gradient's normal), up to a pixel and a third each way.
    vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float bias = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    vec2 d = clamp(dir / (min(abs(dir.x), abs(dir.y)) + bias), vec2(-8.0), vec2(8.0)) / 6.0;
    // A tap at d read as the pixel mixed with its neighbour nearest that way, by how far d goes
    // towards it: what a filtered read there gives, within a pixel's reach, from one texel.
    float far = max(max(abs(d.x), abs(d.y)), 1e-4);
    ivec2 s = ivec2(round(d / far));
    float w = min(length(d) / length(vec2(s)), 1.0);
    finalColor = vec4(mix(m, 0.5 * (at(p + s, last) + at(p - s, last)), w), 1.0);
}
";

        private readonly Shader _shader;
        private RenderTexture2D _target;
        private bool _open;

        public EdgeSmoothing()
        {
            _shader = RL.LoadShaderFromMemory(null, Fragment);
            if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The edge-smoothing shader did not compile (see the raylib lines above)");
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
