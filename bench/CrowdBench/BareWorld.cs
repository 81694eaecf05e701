using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using CodeBase.Crowd;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lode;
using JWorld = Jitter2.World;

namespace Bench
{
    /// <summary>
    /// The crowd's bodies in a Jitter2 world of their own, with nothing of the engine around them:
    /// one dynamic capsule per miner (mass 1, no gravity, rotation locked) and one static box per box
    /// collider of the scene. Each step replays what the game's step started from: every capsule gets
    /// the velocity its miner had when the game stepped (and is put back on it if the two drifted more
    /// than a centimetre), capsules of dead miners and boxes of broken blocks leave the world.
    /// It gets the cheapest setup Jitter2 has for these bodies: pairs that can never meet (miner with
    /// miner, static with static) are refused by the tree's own filter, by the shapes' types alone, before they enter the pair set,
    /// there is no broad-phase filter, and no narrow-phase filter unless a box is a trigger.
    /// </summary>
    public sealed class BareWorld : IDisposable, INarrowPhaseFilter
    {
        private float _centreY;

        private readonly JWorld _world;
        private readonly List<RigidBody?> _units = new();
        private readonly List<Rigidbody?> _gameBodies = new();
        private readonly List<(BoxCollider box, RigidBody? body)> _boxes = new();
        private readonly HashSet<RigidBodyShape> _triggers = new(ReferenceEqualityComparer.Instance);
        private readonly List<Snapshot> _snapshots = new();
        private int _taken;

        public int StaticBoxes { get; private set; }

        private BareWorld()
        {
            _world = new JWorld
            {
                AllowDeactivation = false,
                Gravity = new JVector(0f, -9.81f, 0f),
                SubstepCount = 1,
                BroadPhaseFilter = null,
                NarrowPhaseFilter = null,
            };
            _world.DynamicTree.Filter = MayMeet;
        }

        // Statics never meet each other, and miners pass through each other (their layer ignores itself).
        // Every miner here is a capsule and every static a box, so the shapes' types tell the pairs apart
        // without a look at their bodies: the cheapest test there is.
        private static bool MayMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA.GetType() != proxyB.GetType();

        public static BareWorld FromScene(CrowdGenerator generator)
        {
            var bare = new BareWorld();
            foreach (var unit in generator.Units)
            {
                var capsule = unit.GetComponent<CapsuleCollider>() ?? throw new InvalidOperationException("A miner without its capsule");
                var scale = Vector3.Abs(unit.transform.lossyScale);
                float r = capsule.radius * MathF.Max(scale.X, scale.Z);
                float straight = MathF.Max(capsule.height * scale.Y - 2f * r, 1e-4f);
                var body = bare._world.CreateRigidBody();
                body.Damping = (0f, 0.005f);
                var at = unit.transform.TransformPoint(capsule.center);
                bare._centreY = at.Y - unit.transform.position.Y;
                body.Position = new JVector(at.X, at.Y, at.Z);
                body.AddShape(new CapsuleShape(r, straight), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(1f);
                body.AffectedByGravity = false;
                body.AllowedMotion = MotionAxes.Linear;
                bare._units.Add(body);
                bare._gameBodies.Add(unit.GetComponent<Rigidbody>());
            }
            foreach (var box in Object.FindObjectsOfType<BoxCollider>())
            {
                if (!box.isActiveAndEnabled || box.attachedRigidbody != null) continue;
                var t = box.transform;
                var size = Vector3.Abs(box.size * t.lossyScale);
                var body = bare._world.CreateRigidBody();
                var shape = new BoxShape(MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), MathF.Max(size.Z, 1e-4f));
                body.MotionType = MotionType.Static;
                var c = box.bounds.center;
                body.Position = new JVector(c.X, c.Y, c.Z);
                var q = t.rotation;
                body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (box.isTrigger) bare._triggers.Add(shape);
                bare._boxes.Add((box, body));
                bare.StaticBoxes++;
            }
            if (bare._triggers.Count > 0) bare._world.NarrowPhaseFilter = bare;
            return bare;
        }

        /// <summary>What the game's bodies held right before one physics step, read by the probe.</summary>
        public sealed class Snapshot(int units, int boxes)
        {
            public readonly (Vector3 position, Vector3 velocity, bool alive)[] units = new (Vector3, Vector3, bool)[units];
            public readonly bool[] boxes = new bool[boxes];
        }

        /// <summary>Forgets the snapshots of the last frame (their buffers are kept).</summary>
        public void BeginFrame() => _taken = 0;

        /// <summary>Snapshots taken in this frame, in step order.</summary>
        public Snapshot Taken(int step) => _snapshots[step];

        /// <summary>Reads the game's bodies now (the probe calls this after the last FixedUpdate of a step); allocates only the first time a buffer is needed.</summary>
        public void Capture()
        {
            if (_taken == _snapshots.Count) _snapshots.Add(new Snapshot(_gameBodies.Count, _boxes.Count));
            var s = _snapshots[_taken++];
            for (int i = 0; i < _gameBodies.Count; i++)
            {
                var rb = _gameBodies[i];
                bool alive = rb != null && rb.isActiveAndEnabled;
                s.units[i] = alive ? (rb!.position, rb.velocity, true) : (default, default, false);
            }
            for (int i = 0; i < _boxes.Count; i++)
            {
                var box = _boxes[i].box;
                s.boxes[i] = box != null && box.isActiveAndEnabled;
            }
        }

        /// <summary>One step from the game's state before its own step; returns the wall time in ms, the state copy included.</summary>
        public double Step(float dt, Snapshot s)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < _units.Count; i++)
            {
                var b = _units[i];
                if (b == null) continue;
                var (p, v, alive) = s.units[i];
                if (!alive)
                {
                    _world.Remove(b);
                    _units[i] = null;
                    continue;
                }
                var bp = b.Position;
                // Offset between the game's body position (the transform) and the capsule's centre.
                var at = new Vector3(p.X, p.Y + _centreY, p.Z);
                if (Vector3.DistanceSquared(new Vector3(bp.X, bp.Y, bp.Z), at) > 1e-4f) b.Position = new JVector(at.X, at.Y, at.Z);
                b.Velocity = new JVector(v.X, v.Y, v.Z);
            }
            for (int i = 0; i < _boxes.Count; i++)
            {
                var (box, body) = _boxes[i];
                if (body == null || s.boxes[i]) continue;
                _world.Remove(body);
                _boxes[i] = (box, null);
            }
            _world.Step(dt, multiThread: false);
            return Stats.Ms(Stopwatch.GetTimestamp() - t0);
        }

        bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
            => !_triggers.Contains(shapeA) && !_triggers.Contains(shapeB);

        public void Dispose() => _world.Dispose();
    }
}
