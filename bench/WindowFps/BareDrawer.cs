/*
 * Draws a frozen copy of the engine's scene straight through raylib, as a baseline to time the
 * engine's own frames against. Snapshot reads the camera, light, fog and renderers and sorts the
 * renderers into groups; DrawFrame then replays those groups as often as asked without touching
 * the scene again. Meshes are uploaded the first time a snapshot meets them and stay cached until
 * Dispose. The engine's space and raylib's differ in the sign of x, so positions, directions,
 * matrices and triangle order are converted on the way in. Construction, drawing and disposal need
 * the window's GL context, so an instance must be made after the window and disposed before it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Lode;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using LodeMesh = Lode.Mesh;
using LodeMaterial = Lode.Material;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Bench
{
    /// <summary>
    /// The scene's meshes drawn with raw Raylib-cs calls and nothing of the engine: a snapshot of every
    /// visible renderer inside the camera's view (the backend's own cull test, run once at the snapshot),
    /// with its mesh, colour and world matrix, grouped by mesh and material, one DrawMesh (a group
    /// of one) or DrawMeshInstanced per group, with the backend's own GLSL sources (the same lit and
    /// fogged shading, plain and instanced). Transparent groups go last with the depth mask off.
    /// </summary>
    public sealed unsafe class BareDrawer : IDisposable
    {
        /// <summary>
        /// One compiled shader, a material bound to it and its uniform locations. A uniform the
        /// shader lacks has location -1, which SetShaderValue skips.
        /// </summary>
        private sealed class Program
        {
            public RlShader shader;
            public RlMaterial material;
            public int lit, lightDir, lightColor, ambient, viewPos, fogOn, fogColor, fogRange;
        }

        /// <summary>
        /// Renderers that share a mesh, a material and a mirroring sign, and so can go out in one
        /// draw call. Only the first count entries of models are valid; the rest is spare capacity.
        /// The centres field is a running sum, turned into a distance from the camera at the end of
        /// Snapshot.
        /// </summary>
        private sealed class Group
        {
            public RlMesh mesh;
            public Color32 color;
            public bool unlit, transparent, mirrored;
            public Matrix4x4[] models = Array.Empty<Matrix4x4>();
            public int count;
            public string name = "";
            public int triangles;
            public Vector3 centres;
            public int arrival;
            public float distance;
        }

        private readonly record struct Color32(byte r, byte g, byte b, byte a);

        /// <summary>
        /// Negates x. Put on both sides of a model matrix, it restates that matrix for a world
        /// whose x axis is reversed.
        /// </summary>
        private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

        private readonly Program _plain, _instanced;
        /// <summary>
        /// Keyed by object identity, so a mesh shared by many renderers, or met again in a later
        /// snapshot, is uploaded once.
        /// </summary>
        private readonly Dictionary<LodeMesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly List<Group> _groups = new();
        private Camera3D _camera;
        private Raylib_cs.Color _background;
        private float _near, _far;
        private Vector3 _lightDir, _lightColor, _ambient, _viewPos, _fogColor;
        private Vector2 _fogRange;
        private int _fogOn;
        /// <summary>
        /// Raylib's built-in white pixel, which leaves the material colour unchanged when
        /// multiplied with it. The id is read while the instance is constructed, so the window must
        /// already be open.
        /// </summary>
        private readonly Raylib_cs.Texture2D _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        public int Renderers { get; private set; }
        public int Groups => _groups.Count;
        /// <summary>
        /// Set at the end of DrawFrame, so it describes the last frame drawn and is 0 before the
        /// first.
        /// </summary>
        public int DrawCalls { get; private set; }

        /// <summary>Triangles drawn per frame.</summary>
        public long Triangles
        {
            get
            {
                long n = 0;
                foreach (var g in _groups) n += (long)g.triangles * g.count;
                return n;
            }
        }

        /// <summary>The groups that carry the most triangles, biggest first.</summary>
        public IEnumerable<string> HeaviestGroups(int count)
        {
            // Sorts a copy, because the order of _groups is the draw order. As an iterator, the
            // method does its work when the result is enumerated and reads the groups as they are
            // then.
            var sorted = new List<Group>(_groups);
            sorted.Sort((a, b) => ((long)b.triangles * b.count).CompareTo((long)a.triangles * a.count));
            for (int i = 0; i < Math.Min(count, sorted.Count); i++)
            {
                var g = sorted[i];
                yield return $"{g.name}: {g.count} x {g.triangles} triangles = {(long)g.count * g.triangles}";
            }
        }

        // The backend's piece size, and glFlush itself (raylib does not wrap it).
        private static readonly int s_flushTriangles = (int)(typeof(Lode.Raylib.RaylibPlatform).Assembly.GetType("Lode.Raylib.SceneDrawer")
            ?.GetField("FlushTriangles", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
            ?? throw new InvalidOperationException("The backend's flush size was not found"));
        /// <summary>
        /// Resolved once, when the type is initialised; a missing library or export therefore
        /// surfaces as a TypeInitializationException.
        /// </summary>
        private static readonly delegate* unmanaged<void> s_flush =
            System.Runtime.InteropServices.NativeLibrary.TryGetExport(System.Runtime.InteropServices.NativeLibrary.Load("libGL.so.1"), "glFlush", out var f)
                ? (delegate* unmanaged<void>)f : throw new InvalidOperationException("libGL.so.1 has no glFlush");

        public BareDrawer()
        {
            // The sources are found by reflection under these exact names. Renaming the type or a
            // field in the backend still compiles, but makes this constructor throw.
            var shaders = typeof(Lode.Raylib.RaylibPlatform).Assembly.GetType("Lode.Raylib.Shaders")
                ?? throw new InvalidOperationException("The backend's shader sources were not found");
            string Source(string name) => (string)(shaders.GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                ?? throw new InvalidOperationException($"No shader source {name}"));
            _plain = Load(Source("PlainVertex"), Source("Fragment"), instanced: false);
            _instanced = Load(Source("InstancedVertex"), Source("Fragment"), instanced: true);
        }

        private static Program Load(string vertex, string fragment, bool instanced)
        {
            var shader = RL.LoadShaderFromMemory(vertex, fragment);
            // Raylib answers a failed compile by handing back its default shader, so testing for
            // id 0 alone would let a wrong baseline run unnoticed.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A bench shader did not compile");
            // DrawMeshInstanced reads the slot of the per-instance matrix from this location. In
            // the instanced shader it is a vertex attribute, not a uniform, so it has to be looked
            // up and stored by hand.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            var material = RL.LoadMaterialDefault();
            material.Shader = shader;
            return new Program
            {
                shader = shader,
                material = material,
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

        /// <summary>
        /// Converts a point or direction between the engine's space and raylib's: (2, 1, 5) becomes
        /// (-2, 1, 5).
        /// </summary>
        private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

        /// <summary>
        /// Maps 0..1 to 0..255 and clamps what lies outside: 0.8 gives 204, and 1.2 gives 306, held
        /// at 255.
        /// </summary>
        private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        /// <summary>The backend's choice: the main camera, else the first enabled one.</summary>
        public static Camera DrawnCamera() =>
            Camera.main ?? Array.Find(Object.FindObjectsOfType<Camera>(), c => c.isActiveAndEnabled)
            ?? throw new InvalidOperationException("The scene has no camera");

        /// <summary>Takes the scene as it is now: camera, light, fog and every visible renderer inside the camera's view.</summary>
        public void Snapshot()
        {
            var cam = DrawnCamera();
            var t = cam.transform;
            // Raylib aims a camera at a point rather than along a direction, so the target is the
            // position moved one forward vector ahead, flipped after the sum.
            _camera = new Camera3D
            {
                Position = Flip(t.position),
                Target = Flip(t.position + t.forward),
                Up = Flip(t.up),
                FovY = cam.fieldOfView,
                Projection = CameraProjection.Perspective,
            };
            var bg = cam.backgroundColor;
            _background = new Raylib_cs.Color(B(bg.r), B(bg.g), B(bg.b), B(bg.a));
            (_near, _far) = (cam.nearClipPlane, cam.farClipPlane);
            var sun = Light.sun;
            // Without a sun the direction is still a valid unit vector, straight down, and the
            // black colour below is what removes the light.
            _lightDir = sun != null ? Vector3.Normalize(Flip(sun.direction)) : new Vector3(0, -1, 0);
            _lightColor = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity : Vector3.Zero;
            var amb = RenderSettings.ambientLight;
            _ambient = new Vector3(amb.r, amb.g, amb.b);
            _viewPos = Flip(t.position);
            _fogOn = RenderSettings.fog ? 1 : 0;
            var fog = RenderSettings.EffectiveFogColor(cam);
            _fogColor = new Vector3(fog.r, fog.g, fog.b);
            _fogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);

            // Mirroring is part of the key because the culled face is set per draw call, so
            // mirrored and plain copies of a mesh cannot share one. A renderer without a material
            // groups under null.
            var byKey = new Dictionary<(LodeMesh, LodeMaterial?, bool), Group>();
            _groups.Clear();
            Renderers = 0;
            // The backend draws only what is inside the camera's view; so does this loop.
            Span<Plane> frustum = stackalloc Plane[GeometryUtility.FrustumPlaneCount];
            GeometryUtility.CalculateFrustumPlanes(cam, frustum);
            foreach (var r in Object.FindObjectsOfType<Renderer>())
            {
                var box = r.bounds;
                // The cheap visibility flag comes first; a renderer that fails either test is
                // dropped before its mesh is asked for.
                if (!r.isVisible || !GeometryUtility.TestPlanesAABB(frustum, box)) continue;
                // The same level of detail the backend picks for it.
                var mesh = r.drawnMesh!.ForView(box, cam);
                if (mesh.triangles.Length == 0) continue;
                var mat = r.sharedMaterial;
                var model = r.transform.localToWorldMatrix;
                // A negative determinant means an odd number of mirrored axes, which reverses the
                // winding of the triangles: scale (-1, 1, 1) gives -1, while (-1, -1, 1) gives 1
                // and counts as plain. The two Mirror factors applied below cancel out in the
                // determinant, so the sign holds in raylib's space too.
                bool mirrored = model.GetDeterminant() < 0f;
                if (!byKey.TryGetValue((mesh, mat, mirrored), out var g))
                {
                    var c = mat != null ? mat.color : new Lode.Color(0.8f, 0.8f, 0.8f);
                    g = new Group
                    {
                        mesh = Upload(mesh),
                        color = new Color32(B(c.r), B(c.g), B(c.b), B(c.a)),
                        unlit = mat != null && mat.mode == MaterialMode.Unlit,
                        transparent = mat != null && mat.mode == MaterialMode.Transparent,
                        mirrored = mirrored,
                        models = new Matrix4x4[8],
                        name = $"{mesh.name}/{(mat != null ? mat.name : "default")}",
                        triangles = mesh.triangles.Length / 3,
                    };
                    // The group's index before it is added: 0, 1, 2 and so on. List.Sort is not
                    // stable, so this number settles ties and keeps the order repeatable.
                    g.arrival = _groups.Count;
                    byKey[(mesh, mat, mirrored)] = g;
                    _groups.Add(g);
                }
                // Doubles when full: 8, 16, 32. The array thus ends up longer than count, which is
                // why DrawFrame passes count along.
                if (g.count == g.models.Length) Array.Resize(ref g.models, g.count * 2);
                // The two mirrors move the matrix to raylib's space, so a translation of x = 3
                // becomes -3. The transpose turns the row-vector layout of System.Numerics into
                // the one raylib's shaders take.
                g.models[g.count++] = Matrix4x4.Transpose(Mirror * model * Mirror);
                // Kept in the engine's space, unflipped, to match the camera position it is
                // measured against after the loop.
                g.centres += box.center;
                Renderers++;
            }
            // Solid groups first, nearest first as the backend orders them (so the depth test spares the
            // shading of what they hide), then the transparent ones.
            foreach (var g in _groups) g.distance = Vector3.Distance(g.centres / g.count, t.position);
            // Solid before transparent, since false sorts before true; solid groups by distance,
            // then by arrival. Transparent groups ignore distance and keep their order of arrival.
            _groups.Sort((a, b) => a.transparent != b.transparent ? a.transparent.CompareTo(b.transparent)
                : !a.transparent && a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.arrival.CompareTo(b.arrival));
        }

        /// <summary>The same upload as the backend: x mirrored, each triangle's order reversed.</summary>
        private RlMesh Upload(LodeMesh mesh)
        {
            if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
            int n = mesh.vertexCount;
            var tris = mesh.triangles;
            // Raylib counts triangles, not indices, so 36 indices make 12. Its index buffer is 16
            // bits wide, so a mesh must not refer to a vertex above 65535.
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
                v[i] = Flip(mesh.vertices[i]);
                // A mesh with fewer normals than vertices gets straight up for the rest; missing
                // texture coordinates become zero.
                nn[i] = Flip(i < srcN.Length ? srcN[i] : Vector3.UnitY);
                var tc = i < srcUv.Length ? srcUv[i] : Vector2.Zero;
                // Texture v runs the other way in raylib: 0.25 becomes 0.75.
                uv[i] = new Vector2(tc.X, 1f - tc.Y);
            }
            for (int i = 0; i < tris.Length; i += 3)
            {
                // Mirroring x turns front faces into back faces, and swapping the last two corners
                // turns them round again: (0, 1, 2) is stored as (0, 2, 1). Without it back-face
                // culling would hide the outside of the mesh.
                idx[i] = (ushort)tris[i];
                idx[i + 1] = (ushort)tris[i + 2];
                idx[i + 2] = (ushort)tris[i + 1];
            }
            RL.UploadMesh(ref m, false);
            _meshes[mesh] = m;
            return m;
        }

        /// <summary>One whole frame: clear, the groups, swap.</summary>
        public void DrawFrame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(_background);
            // Uniform values belong to one shader program, so both get the whole set, whichever of
            // them the groups end up using.
            foreach (var p in new[] { _plain, _instanced })
            {
                RL.SetShaderValue(p.shader, p.lightDir, _lightDir, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.lightColor, _lightColor, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.ambient, _ambient, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.viewPos, _viewPos, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.fogOn, _fogOn, ShaderUniformDataType.Int);
                RL.SetShaderValue(p.shader, p.fogColor, _fogColor, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(p.shader, p.fogRange, _fogRange, ShaderUniformDataType.Vec2);
            }
            // BeginMode3D builds its projection from these planes, so they have to be set before
            // it.
            Rlgl.SetClipPlanes(_near, _far);
            RL.BeginMode3D(_camera);
            int calls = 0;
            bool depthOff = false;
            // Triangles submitted since the last flush. The test comes before a group is added, so
            // a group is not split and the sum may pass the limit by that group's size.
            long pending = 0;
            foreach (var g in _groups)
            {
                // As the backend does: the rasteriser fills what is set up while the rest is.
                if (pending >= s_flushTriangles)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (s_flush != null) s_flush();
                    pending = 0;
                }
                pending += (long)g.count * g.triangles;
                // Transparent groups are sorted last, so the first one turns depth writes off for
                // the rest of the frame. Raylib's own batch is drawn first, so that nothing queued
                // earlier falls under the new state.
                if (g.transparent && !depthOff)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    depthOff = true;
                }
                // Reversed winding makes the outside of a mirrored group count as back faces, so
                // the front ones are culled instead. Culling returns to back faces right after the
                // draw, before the next group.
                if (g.mirrored)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(0);
                }
                var p = g.count == 1 ? _plain : _instanced;
                // Groups share the two materials, so colour and lighting must be set before each
                // draw, or a group would take those of the one before.
                p.material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(g.color.r, g.color.g, g.color.b, g.color.a);
                p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
                RL.SetShaderValue(p.shader, p.lit, g.unlit ? 0 : 1, ShaderUniformDataType.Int);
                if (g.count == 1) RL.DrawMesh(g.mesh, p.material, g.models[0]);
                else RL.DrawMeshInstanced(g.mesh, p.material, g.models, g.count);
                calls++;
                if (g.mirrored) Rlgl.SetCullFace(1);
            }
            // The depth mask also governs clearing: left off, the next frame's clear would not
            // reset the depth buffer.
            if (depthOff) Rlgl.EnableDepthMask();
            RL.EndMode3D();
            RL.EndDrawing();
            DrawCalls = calls;
        }

        /// <summary>The window's floor: clear and swap, nothing drawn.</summary>
        public void DrawEmptyFrame()
        {
            // Clears to the colour of the last snapshot, so the cost is that of clearing and
            // swapping alone.
            RL.BeginDrawing();
            RL.ClearBackground(_background);
            RL.EndDrawing();
        }

        /// <summary>
        /// Must run while the window is still open, since unloading frees GL objects.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes.Values) RL.UnloadMesh(m);
            _meshes.Clear();
            foreach (var p in new[] { _plain, _instanced })
            {
                RL.UnloadShader(p.shader);
                p.material.Shader = default;
            }
        }
    }
}
