using System;
using System.Collections.Generic;
using System.Numerics;
using CodeBase.Crowd;
using Lode;

namespace Bench
{
    /// <summary>
    /// The experiment behind --low-poly: the miners' spheres and capsules swapped for coarse ones of
    /// the same size, to see what the triangle count costs on this renderer.
    /// </summary>
    public static class LowPoly
    {
        private const int Slices = 12, Rings = 6;

        public static int Apply()
        {
            var sphere = Lode.Mesh.CreateSphere(Slices, Rings);
            var capsule = Lode.Mesh.CreateCapsule(Slices, Rings);
            int swapped = 0;
            foreach (var unit in Object.FindObjectsOfType<UnitController>())
            {
                foreach (var r in unit.GetComponentsInChildren<Renderer>())
                {
                    var mesh = r is SkinnedMeshRenderer s ? s.sharedMesh : (r as MeshRenderer)?.mesh;
                    var coarse = IsSphere(mesh) ? sphere : IsCapsule(mesh) ? capsule : null;
                    if (coarse == null) continue;
                    if (r is SkinnedMeshRenderer sk) sk.sharedMesh = coarse;
                    else ((MeshRenderer)r).mesh = coarse;
                    swapped++;
                }
            }
            return swapped;
        }

        private static bool IsSphere(Lode.Mesh? m) => m != null && (m == Lode.Mesh.Sphere || m == CodeBase.Content.Art.SmallSphere);

        private static bool IsCapsule(Lode.Mesh? m) => m != null && (m == Lode.Mesh.Capsule || m == CodeBase.Content.Art.SmallCapsule);
    }
}
