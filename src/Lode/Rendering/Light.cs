using System.Numerics;

namespace Lode
{
    public enum LightType { Directional }

    /// <summary>A directional light shining along the object's forward axis.</summary>
    public class Light : Behaviour
    {
        public LightType type = LightType.Directional;
        public Color color = Color.white;
        public float intensity = 1f;

        /// <summary>The way the light travels, in world space.</summary>
        public Vector3 direction => transform.forward;

        /// <summary>The first enabled directional light (in creation order), or null.</summary>
        public static Light? sun
        {
            get
            {
                foreach (var l in RenderWorld.Current.lights)
                    if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
                return null;
            }
        }

        protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.lights, this);

        protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.lights, this);
    }
}
