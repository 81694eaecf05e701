using System;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// A perspective view from the object's transform, looking along its forward axis with its up
    /// axis up. The screen is cleared to <see cref="backgroundColor"/> before drawing.
    /// </summary>
    public class Camera : Behaviour
    {
        public const string MainCameraTag = "MainCamera";

        /// <summary>Vertical field of view in degrees.</summary>
        public float fieldOfView = 60f;
        public float nearClipPlane = 0.3f;
        public float farClipPlane = 1000f;
        public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

        /// <summary>Marks the camera as the main one without the tag.</summary>
        public bool isMainCamera;

        /// <summary>
        /// The first enabled camera (in creation order) whose object is tagged "MainCamera" or that is
        /// marked <see cref="isMainCamera"/>; null when there is none.
        /// </summary>
        public static Camera? main
        {
            get
            {
                foreach (var c in RenderWorld.Current.cameras)
                    if (c.isActiveAndEnabled && (c.isMainCamera || c.gameObject.tag == MainCameraTag)) return c;
                return null;
            }
        }

        /// <summary>Every enabled camera, in creation order.</summary>
        public static Camera[] allCameras => RenderWorld.Current.cameras.ToArray();

        /// <summary>Width over height of the screen.</summary>
        public static float aspect => Display.height > 0 ? (float)Display.width / Display.height : 1f;

        /// <summary>
        /// Where a world point lands on the screen: x right and y down in pixels from the top-left
        /// corner, z the distance in front of the camera (negative behind it).
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            var local = transform.InverseTransformDirection(world - transform.position);
            float w = Display.width, h = Display.height;
            float f = 0.5f * h / MathF.Tan(fieldOfView * Quaternions.Deg2Rad * 0.5f);
            if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(w * 0.5f, h * 0.5f, local.Z);
            return new Vector3(w * 0.5f + local.X / local.Z * f, h * 0.5f - local.Y / local.Z * f, local.Z);
        }

        protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.cameras, this);

        protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.cameras, this);
    }
}
