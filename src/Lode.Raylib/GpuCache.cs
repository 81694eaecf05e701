/*
 * Keeps one GPU copy per mesh and texture object, each stored with the version its source had when
 * uploaded. TryGetMesh and GetTexture return the stored copy while the versions match and
 * otherwise rebuild or rewrite it before returning. Handles belong to this cache: a later lookup
 * after a version change, a sweep or Dispose may free one, so callers should ask again instead of
 * keeping it. The raylib calls need the thread that owns the GL context.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Lode.Raylib
{
    /// <summary>
    /// GPU copies of meshes and textures, uploaded on first use and again when their version
    /// changes. Vertex data goes up mirrored in x with each triangle's order reversed, so that
    /// drawing with S·M·S puts it where the left-handed world has it, front faces intact.
    /// </summary>
    internal sealed class GpuCache : IDisposable
    {
        /// <summary>
        /// Keys compare by identity, so two meshes with equal content get separate copies, and a
        /// destroyed mesh can still be looked up for removal.
        /// </summary>
        private readonly Dictionary<Mesh, (RlMesh gpu, int version)> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Texture2D, (RlTexture gpu, int version)> _textures = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Meshes already reported as too large, so a mesh asked for at every frame logs its error
        /// once.
        /// </summary>
        private readonly HashSet<Mesh> _refused = new(ReferenceEqualityComparer.Instance);

        public unsafe bool TryGetMesh(Mesh mesh, out RlMesh gpu)
        {
            if (_meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.version)
            {
                gpu = entry.gpu;
                return true;
            }
            // The stale copy goes before the checks below, so a mesh that has become empty or too
            // large leaves no old shape behind.
            if (_meshes.Remove(mesh, out var stale)) RL.UnloadMesh(stale.gpu);
            gpu = default;
            int n = mesh.vertexCount;
            var tris = mesh.triangles;
            if (n == 0 || tris.Length == 0) return false;
            // Indices are stored as 16-bit values: 65535 vertices need indices up to 65534, which
            // still fit.
            if (n > ushort.MaxValue)
            {
                if (_refused.Add(mesh)) Log.Error($"Mesh {mesh.name} has {n} vertices; the backend draws meshes of at most {ushort.MaxValue}");
                return false;
            }
            var m = new RlMesh(n, tris.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            var v = m.VerticesAs<Vector3>();
            var nn = m.NormalsAs<Vector3>();
            var uv = m.TexCoordsAs<Vector2>();
            var idx = m.IndicesAs<ushort>();
            var srcN = mesh.normals;
            var srcUv = mesh.uv;
            for (int i = 0; i < n; i++)
            {
                var p = mesh.vertices[i];
                v[i] = new Vector3(-p.X, p.Y, p.Z);
                // A vertex without a normal gets one pointing up; one without texture coordinates
                // gets (0, 0), stored as (0, 1) after the flip.
                var q = i < srcN.Length ? srcN[i] : Vector3.UnitY;
                nn[i] = new Vector3(-q.X, q.Y, q.Z);
                // Texture rows run top-down in our images; GL samples with v up.
                var t = i < srcUv.Length ? srcUv[i] : Vector2.Zero;
                uv[i] = new Vector2(t.X, 1f - t.Y);
            }
            for (int i = 0; i < tris.Length; i += 3)
            {
                // Mirroring turns a triangle's winding round, so the last two corners swap: 4, 5,
                // 6 is stored as 4, 6, 5.
                idx[i] = (ushort)tris[i];
                idx[i + 1] = (ushort)tris[i + 2];
                idx[i + 2] = (ushort)tris[i + 1];
            }
            // The upload writes the buffer ids into m, so m is stored only afterwards. False asks
            // for static buffers, as a changed mesh is rebuilt whole.
            RL.UploadMesh(ref m, false);
            _meshes[mesh] = (m, mesh.version);
            gpu = m;
            return true;
        }

        public RlTexture GetTexture(Texture2D tex)
        {
            if (_textures.TryGetValue(tex, out var entry))
            {
                if (entry.version == tex.version) return entry.gpu;
                if (entry.gpu.Width == tex.width && entry.gpu.Height == tex.height)
                {
                    // With the size unchanged, the pixels are rewritten in place and the texture
                    // id stays the same.
                    RL.UpdateTexture(entry.gpu, tex.pixels);
                    _textures[tex] = (entry.gpu, tex.version);
                    return entry.gpu;
                }
                RL.UnloadTexture(entry.gpu);
            }
            var gpu = Upload(tex);
            _textures[tex] = (gpu, tex.version);
            return gpu;
        }

        private static unsafe RlTexture Upload(Texture2D tex)
        {
            RlTexture gpu;
            // The pixels stay pinned only while raylib copies them to the GPU. The image borrows
            // managed memory, so it must not be passed to UnloadImage.
            fixed (byte* data = tex.pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = tex.width,
                    Height = tex.height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = RL.LoadTextureFromImage(image);
            }
            // Mipmaps come before the filter is set, because raylib falls back to bilinear when
            // trilinear is asked of a texture without them.
            if (tex.filterMode == FilterMode.Trilinear) RL.GenTextureMipmaps(ref gpu);
            RL.SetTextureFilter(gpu, tex.filterMode switch
            {
                FilterMode.Point => Raylib_cs.TextureFilter.Point,
                FilterMode.Trilinear => Raylib_cs.TextureFilter.Trilinear,
                _ => Raylib_cs.TextureFilter.Bilinear,
            });
            RL.SetTextureWrap(gpu, tex.wrapMode == TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            return gpu;
        }

        /// <summary>Frees the copies of meshes and textures that have been destroyed.</summary>
        public void Sweep()
        {
            List<Mesh>? goneMeshes = null;
            // A destroyed mesh tests false but remains a key. The list is made only when one is
            // found.
            foreach (var m in _meshes.Keys) if (!m) (goneMeshes ??= new()).Add(m);
            if (goneMeshes != null) foreach (var m in goneMeshes) { RL.UnloadMesh(_meshes[m].gpu); _meshes.Remove(m); }
            SweepTextures();
        }

        /// <summary>Frees the copies of textures that have been destroyed.</summary>
        public void SweepTextures()
        {
            List<Texture2D>? goneTextures = null;
            foreach (var t in _textures.Keys) if (!t) (goneTextures ??= new()).Add(t);
            if (goneTextures != null) foreach (var t in goneTextures) { RL.UnloadTexture(_textures[t].gpu); _textures.Remove(t); }
        }

        public void Dispose()
        {
            foreach (var (gpu, _) in _meshes.Values) RL.UnloadMesh(gpu);
            foreach (var (gpu, _) in _textures.Values) RL.UnloadTexture(gpu);
            _meshes.Clear();
            _textures.Clear();
        }
    }
}
