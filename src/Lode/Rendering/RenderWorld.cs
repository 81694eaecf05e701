using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// What the drawing model keeps per run: the live cameras, lights, renderers, particle
    /// systems and labels (registered while enabled), and the render settings. A new world starts
    /// with empty lists and default settings.
    /// </summary>
    internal sealed class RenderWorld
    {
        private static World? s_owner;
        private static RenderWorld s_current = new();

        public static RenderWorld Current
        {
            get
            {
                var w = Engine.World;
                if (!ReferenceEquals(s_owner, w))
                {
                    s_owner = w;
                    s_current = new RenderWorld();
                }
                return s_current;
            }
        }

        public readonly List<Renderer> renderers = new();
        public readonly List<Camera> cameras = new();
        public readonly List<Light> lights = new();
        public readonly List<ParticleSystem> particleSystems = new();
        public readonly List<TextLabel> labels = new();
        public readonly RenderSettingsState settings = new();
        public readonly Dictionary<string, Texture2D> textures = new();
        public readonly List<ICanvasDrawer> canvasDrawers = new();

        /// <summary>Adds in creation order, so "first" means first created.</summary>
        public static void Add<T>(List<T> list, T item) where T : Object
        {
            int i = IndexOf(list, item.instanceId);
            if (i < list.Count && ReferenceEquals(list[i], item)) return;
            list.Insert(i, item);
        }

        /// <summary>Removes by creation order; a scene with thousands of renderers toggles them often.</summary>
        public static void Remove<T>(List<T> list, T item) where T : Object
        {
            int i = IndexOf(list, item.instanceId);
            if (i < list.Count && ReferenceEquals(list[i], item)) list.RemoveAt(i);
        }

        // The first index whose id is not below the given one.
        private static int IndexOf<T>(List<T> list, int id) where T : Object
        {
            int lo = 0, hi = list.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (list[mid].instanceId < id) lo = mid + 1; else hi = mid;
            }
            return lo;
        }
    }

    internal sealed class RenderSettingsState
    {
        public Color ambientLight = new(0.4f, 0.4f, 0.45f, 1f);
        public bool fog;
        public Color fogColor = new(0.56f, 0.83f, 0.96f, 1f);
        public bool fogUsesBackground = true;
        public float fogStartDistance = 30f;
        public float fogEndDistance = 120f;
    }

    /// <summary>Scene-wide lighting and fog of the current run.</summary>
    public static class RenderSettings
    {
        private static RenderSettingsState S => RenderWorld.Current.settings;

        /// <summary>Light that reaches every surface regardless of its direction.</summary>
        public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }

        /// <summary>Linear distance fog on lit materials.</summary>
        public static bool fog { get => S.fog; set => S.fog = value; }

        /// <summary>The colour surfaces fade to; ignored while <see cref="fogUsesBackground"/> is set.</summary>
        public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

        /// <summary>Fog fades to the main camera's background colour, so far things melt into the sky.</summary>
        public static bool fogUsesBackground { get => S.fogUsesBackground; set => S.fogUsesBackground = value; }

        /// <summary>Distance from the camera where fog starts.</summary>
        public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }

        /// <summary>Distance from the camera where fog is complete.</summary>
        public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

        /// <summary>The colour fog fades to for this camera.</summary>
        public static Color EffectiveFogColor(Camera? camera)
            => S.fogUsesBackground && camera != null ? camera.backgroundColor : S.fogColor;
    }
}
