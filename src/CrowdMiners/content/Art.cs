namespace CodeBase.Content
{
    /// <summary>Small helpers that build the procedural art out of primitive meshes.</summary>
    public static class Art
    {
        private static readonly Dictionary<(Color, MaterialMode), Material> s_materials = new();

        // Small things on screen by the hundred: coarse round meshes keep the triangle count down,
        // coarser still where one is a few pixels high (a software rasteriser pays per triangle,
        // however small). The heads are coarse below about 19 pixels of a 960-pixel view; the
        // torso's capsule shows only at the shoulders, around the vest, so it goes coarse sooner.
        public static readonly Mesh SmallSphere = WithLod(Mesh.CreateSphere(8, 6), Mesh.CreateSphere(6, 4), 0.02f);
        public static readonly Mesh SmallCapsule = WithLod(Mesh.CreateCapsule(8, 6), Mesh.CreateCapsule(6, 4), 0.05f);

        /// <summary>A cube for the tiniest pieces (the helmet lamp): left out where it would be under 3 pixels of a 960-pixel view.</summary>
        public static readonly Mesh TinyCube = WithLod(Mesh.CreateCube(), new Mesh("Nothing"), 0.003f);

        // The clouds and rocks are the shared sphere (stored levels name it): 720 triangles each,
        // where 288 keep the silhouette round unless one fills a third of the view.
        private const float SceneryDetailScreenHeight = 0.33f;

        /// <summary>Gives the shared sphere its coarser stand-in; the game's content calls it once.</summary>
        public static void CoarsenScenery()
        {
            if (Mesh.Sphere.lod != null) return;
            WithLod(Mesh.Sphere, Mesh.CreateSphere(16, 10), SceneryDetailScreenHeight);
        }

        private static Mesh WithLod(Mesh mesh, Mesh coarse, float screenHeight)
        {
            mesh.lod = coarse;
            mesh.lodScreenHeight = screenHeight;
            return mesh;
        }

        /// <summary>
        /// One shared material per colour and mode, so the renderer can batch. A palette colour's
        /// material is the named one ("Palette/Track", "Palette/GateNegative Transparent"), which
        /// stored levels refer to by name.
        /// </summary>
        public static Material Mat(Color color, MaterialMode mode = MaterialMode.Lit)
        {
            if (Palette.NameOf(color) is { } paletteName)
            {
                var name = MaterialName(paletteName, mode);
                if (!Materials.IsRegistered(name)) Materials.Register(name, () => new Material(color, mode));
                return Materials.Get(name);
            }
            if (s_materials.TryGetValue((color, mode), out var m) && m) return m;
            m = new Material(color, mode) { name = $"mat {color}" };
            s_materials[(color, mode)] = m;
            return m;
        }

        /// <summary>Registers the material of every palette colour in every mode, so a stored level can name any of them before a template has built it.</summary>
        public static void RegisterMaterials()
        {
            foreach (var (paletteName, color) in Palette.All)
                foreach (var mode in Enum.GetValues<MaterialMode>())
                {
                    var c = color;
                    var md = mode;
                    var name = MaterialName(paletteName, mode);
                    if (!Materials.IsRegistered(name)) Materials.Register(name, () => new Material(c, md));
                }
        }

        public static string MaterialName(string paletteName, MaterialMode mode)
            => mode == MaterialMode.Lit ? $"Palette/{paletteName}" : $"Palette/{paletteName} {mode}";

        public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = localPosition;
            return go;
        }

        /// <summary>A visible piece: a primitive mesh scaled to <paramref name="size"/> under <paramref name="parent"/>.</summary>
        public static MeshRenderer Piece(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 size, Color color, MaterialMode mode = MaterialMode.Lit)
        {
            var go = Child(parent, name, localPosition);
            go.transform.localScale = size;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = Mat(color, mode);
            return r;
        }

        public static T Skinned<T>(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 size, Color color) where T : Renderer
        {
            var go = Child(parent, name, localPosition);
            go.transform.localScale = size;
            var r = go.AddComponent<T>();
            if (r is SkinnedMeshRenderer s) s.sharedMesh = mesh;
            else if (r is MeshRenderer m) m.mesh = mesh;
            r.sharedMaterial = Mat(color);
            return r;
        }
    }
}
