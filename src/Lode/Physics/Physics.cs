using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Queries and settings of the current run's physics world. Queries ignore triggers unless
    /// asked (<see cref="QueryTriggerInteraction.Collide"/>) and see the world as of the last
    /// step, plus colliders enabled since; call <see cref="SyncTransforms"/> to make them see
    /// transforms moved by code first. Main thread only.
    /// </summary>
    public static class Physics
    {
        /// <summary>All layers.</summary>
        public const int AllLayers = ~0;

        private static PhysicsSystem System => Engine.World.physics;

        /// <summary>Acceleration applied to bodies that use gravity; (0, −9.81, 0) at the start of a run.</summary>
        public static Vector3 gravity
        {
            get => System.gravity;
            set => System.gravity = value;
        }

        /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> and reports the first collider it meets.</summary>
        public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
            float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
            => System.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

        public static bool SphereCast(Vector3 origin, float radius, Vector3 direction,
            float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
            => System.SphereCast(origin, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

        /// <summary>Casts a ray and reports the first collider it meets.</summary>
        public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
            float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
            => System.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

        public static bool Raycast(Vector3 origin, Vector3 direction,
            float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
            => System.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

        /// <summary>The colliders touching or inside the sphere.</summary>
        public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
            => System.OverlapSphere(center, radius, layerMask, queryTriggerInteraction);

        /// <summary>As <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>, into a list the caller keeps (cleared first).</summary>
        public static int OverlapSphereNonAlloc(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        {
            System.OverlapSphere(center, radius, layerMask, queryTriggerInteraction, results);
            return results.Count;
        }

        /// <summary>Whether any collider touches the sphere.</summary>
        public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
            => System.OverlapSphere(center, radius, layerMask, queryTriggerInteraction).Length > 0;

        /// <summary>Makes colliders on the two layers pass through each other (and never report triggers), or meet again.</summary>
        public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
            => System.IgnoreLayerCollision(layer1, layer2, ignore);

        public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.GetIgnoreLayerCollision(layer1, layer2);

        /// <summary>Pushes transforms moved by code into the physics world now instead of at the next step.</summary>
        public static void SyncTransforms() => System.SyncTransforms();
    }
}
