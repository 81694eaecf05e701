using System;
using System.Collections.Generic;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Position, rotation and scale in a parent's space. Axes are the game's: +x right, +y up,
    /// +z forward, left-handed; a positive yaw turns +z towards +x. World values are cached and
    /// recomputed after any change above them in the tree.
    /// </summary>
    public sealed class Transform : Component
    {
        private Vector3 _localPosition;
        private Quaternion _localRotation = Quaternion.Identity;
        private Vector3 _localScale = Vector3.One;
        private Transform? _parent;
        internal readonly List<Transform> children = new();

        private bool _dirty = true;
        // Dirty only because the local position moved since the last refresh, while the parent's version
        // stayed what that refresh saw: the rotation rows and the world rotation stand, and only the
        // translation is worked out again. A body written back every step moves this way and no other.
        private bool _placeOnly;
        private int _parentVersionSeen;
        // Every child is dirty: set by a full marking pass, cleared when a child refreshes. A body written
        // back each step under children nobody read since (headless, or off screen) then walks none of them.
        private bool _childrenDirty;
        private Matrix4x4 _localToWorld;
        private Quaternion _worldRotation;
        // The inverse is made on the first read after a change: bodies written back under a parent
        // and points brought into local space ask for it far more often than the parent moves.
        private bool _inverseStale = true;
        private Matrix4x4 _worldToLocal;

        private int _version;

        // The rigid bodies on this object (most often one, linked through the bodies), told when the
        // transform is marked dirty: the physics step and a body's position then know whether code moved
        // it without reading the transform, which a crowd's bodies would fetch twice a step for nothing.
        internal Rigidbody? bodies;

        /// <summary>
        /// Changes whenever this transform's world placement may have changed since it was last read.
        /// Reading it brings the cached world values up to date, so a change above it in the tree
        /// reaches it again.
        /// </summary>
        internal int version
        {
            get
            {
                Refresh();
                return _version;
            }
        }

        public Transform? parent
        {
            get => _parent;
            set => SetParent(value, true);
        }

        public Transform root
        {
            get
            {
                var t = this;
                while (t._parent != null) t = t._parent;
                return t;
            }
        }

        public int childCount => children.Count;

        public Transform GetChild(int index) => children[index];

        public IReadOnlyList<Transform> Children => children;

        /// <summary>Makes room for <paramref name="count"/> children, so that a holder filled during play grows no list.</summary>
        public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

        public Vector3 localPosition
        {
            get => _localPosition;
            set
            {
                if (value == _localPosition) return;
                _localPosition = value;
                if (_dirty)
                {
                    _placeOnly = false;
                    return;
                }
                MarkDirty();
                _placeOnly = true;
            }
        }

        public Quaternion localRotation
        {
            get => _localRotation;
            set
            {
                var q = Quaternion.Normalize(value);
                if (q == _localRotation) return;
                _localRotation = q;
                MarkDirty();
            }
        }

        public Vector3 localScale
        {
            get => _localScale;
            set
            {
                if (value == _localScale) return;
                _localScale = value;
                MarkDirty();
            }
        }

        public Vector3 position
        {
            get { Refresh(); return _localToWorld.Translation; }
            set
            {
                var parent = _parent;
                if (!parent) localPosition = value;
                else localPosition = Products.TransformPoint(value, in parent!.WorldToLocal());
            }
        }

        public Quaternion rotation
        {
            get { Refresh(); return _worldRotation; }
            set
            {
                if (_parent == null) localRotation = value;
                else localRotation = Products.Multiply(Quaternion.Inverse(_parent.rotation), value);
            }
        }

        public Vector3 eulerAngles
        {
            get => Quaternions.ToEuler(rotation);
            set => rotation = Quaternions.Euler(value);
        }

        public Vector3 localEulerAngles
        {
            get => Quaternions.ToEuler(_localRotation);
            set => localRotation = Quaternions.Euler(value);
        }

        public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

        public Vector3 forward
        {
            get => Products.Rotate(Vector3.UnitZ, rotation);
            set => rotation = Quaternions.LookRotation(value, Vector3.UnitY);
        }

        public Vector3 right => Products.Rotate(Vector3.UnitX, rotation);

        public Vector3 up => Products.Rotate(Vector3.UnitY, rotation);

        /// <summary>Local-to-world matrix in System.Numerics' row-vector layout (v * M).</summary>
        public Matrix4x4 localToWorldMatrix
        {
            get { Refresh(); return _localToWorld; }
        }

        public Matrix4x4 worldToLocalMatrix => WorldToLocal();

        // By reference: a body written back under a parent brings its place through the inverse every step.
        private ref readonly Matrix4x4 WorldToLocal()
        {
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseStale = false;
            }
            return ref _worldToLocal;
        }

        public Vector3 TransformPoint(Vector3 p)
        {
            Refresh();
            return Products.TransformPoint(p, in _localToWorld);
        }

        public Vector3 InverseTransformPoint(Vector3 p) => Products.TransformPoint(p, in WorldToLocal());

        public Vector3 TransformDirection(Vector3 d) => Products.Rotate(d, rotation);

        public Vector3 InverseTransformDirection(Vector3 d) => Products.Rotate(d, Quaternion.Inverse(rotation));

        public void SetPositionAndRotation(Vector3 p, Quaternion r)
        {
            rotation = r;
            position = p;
        }

        public void Translate(Vector3 worldDelta) => position += worldDelta;

        /// <summary>Rotates by Euler angles in degrees, in local space.</summary>
        public void Rotate(Vector3 eulers) => localRotation = Products.Multiply(_localRotation, Quaternions.Euler(eulers));

        public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

        public void LookAt(Vector3 worldPoint, Vector3 worldUp)
        {
            var dir = worldPoint - position;
            if (dir.LengthSquared() < 1e-12f) return;
            rotation = Quaternions.LookRotation(dir, worldUp);
        }

        public bool IsChildOf(Transform other)
        {
            for (var t = this; t != null; t = t._parent)
                if (ReferenceEquals(t, other)) return true;
            return false;
        }

        public Transform? Find(string childName)
        {
            foreach (var c in children)
                if (c.gameObject.name == childName) return c;
            return null;
        }

        public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

        public void SetParent(Transform? newParent) => SetParent(newParent, true);

        /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
        public void SetParent(Transform? newParent, bool worldPositionStays)
        {
            if (ReferenceEquals(newParent, _parent)) return;
            if (newParent != null && newParent.IsChildOf(this))
                throw new InvalidOperationException($"Cannot parent {gameObject.Path} under its own descendant {newParent.gameObject.Path}");
            var go = gameObject;
            if (newParent is not null && newParent.gameObject.isTemplate != go.isTemplate)
                throw new InvalidOperationException(
                    $"Cannot parent {go.Path} under {newParent.gameObject.Path}: one is a template, the other a scene object");

            Vector3 worldPos = default;
            Quaternion worldRot = default;
            Vector3 worldScale = default;
            if (worldPositionStays)
            {
                worldPos = position;
                worldRot = rotation;
                worldScale = lossyScale;
            }

            bool wasActive = go.activeInHierarchyValue;
            _parent?.children.Remove(this);
            _parent = newParent;
            newParent?.children.Add(this);

            if (newParent != null && !go.isTemplate && newParent.gameObject.scene != go.scene)
                SceneManager.MoveTree(go, newParent.gameObject.scene!);

            if (worldPositionStays)
            {
                var parentScale = newParent?.lossyScale ?? Vector3.One;
                _localScale = new Vector3(
                    parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                    parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                    parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
                MarkDirty();
                rotation = worldRot;
                position = worldPos;
            }
            else
            {
                MarkDirty();
            }

            bool parentActive = newParent == null ? go.scene != null : newParent.gameObject.activeInHierarchyValue;
            bool nowActive = go.activeSelfValue && parentActive;
            if (nowActive != wasActive)
            {
                if (nowActive) Lifecycle.Activate(go);
                else Lifecycle.Deactivate(go);
            }
            // Enabled renderers that moved keep the group of their new place (an activation found it already).
            else if (nowActive) Renderer.RegroupBelow(this);
        }

        // A dirty transform's whole subtree is dirty already (a refresh cleans a node and the nodes
        // above it, never below), so the walk stops there. The test stays in the caller: a pose's limbs,
        // which nobody reads headless or off screen, are set every frame while they are dirty already.
        internal void MarkDirty()
        {
            _placeOnly = false;
            if (!_dirty) MarkClean();
        }

        private void MarkClean()
        {
            _dirty = true;
            for (var b = bodies; b is not null; b = b.nextOnObject) b.moved = true;
            if (_childrenDirty) return;
            // A moving crowd marks thousands of slots, most of them leaves: no call for those.
            var list = children;
            for (int i = 0; i < list.Count; i++)
            {
                var child = list[i];
                if (child._dirty) continue;
                if (child.children.Count == 0 && child.bodies is null) child._dirty = true;
                else child.MarkDirty();
            }
            _childrenDirty = true;
        }

        /// <summary>
        /// Sets the position of a clean transform with no parent and refreshes it, leaving it as setting
        /// <see cref="position"/> and reading it back would, without the tests between the two: every body
        /// of the crowd is written back this way every step. False, with nothing done, for any other transform.
        /// </summary>
        internal bool PlaceAtTop(Vector3 p)
        {
            if (_dirty || _parent is not null) return false;
            if (p == _localPosition) return true;
            _localPosition = p;
            MarkClean();
            _localToWorld.M41 = p.X; _localToWorld.M42 = p.Y; _localToWorld.M43 = p.Z;
            _dirty = false;
            _inverseStale = true;
            _version++;
            return true;
        }

        internal int Refreshed()
        {
            Refresh();
            return _version;
        }


        // The clean case stays in the caller: the formation's holder is read once for every miner.
        private void Refresh()
        {
            if (_dirty) RefreshDirty();
        }

        private void RefreshDirty()
        {
            var parent = _parent;
            // A parent destroyed with its tree counts as none.
            bool root = !parent;
            // Unturned and unscaled (a body's root, a formation slot): the product is the parent's matrix
            // with the point carried through it, the same values without the rotation rows' products.
            bool plain = _localRotation == Quaternion.Identity && _localScale == Vector3.One;
            if (_placeOnly && root)
            {
                _localToWorld.M41 = _localPosition.X; _localToWorld.M42 = _localPosition.Y; _localToWorld.M43 = _localPosition.Z;
            }
            else if (_placeOnly && plain && parent!.Refreshed() == _parentVersionSeen)
            {
                var p = Products.TransformPoint(_localPosition, in parent._localToWorld);
                _localToWorld.M41 = p.X; _localToWorld.M42 = p.Y; _localToWorld.M43 = p.Z;
            }
            else if (root)
            {
                _localToWorld = plain ? Matrix4x4.CreateTranslation(_localPosition) : Compose(_localScale, _localRotation, _localPosition);
                _worldRotation = _localRotation;
            }
            else if (plain)
            {
                var up = parent!.localToWorldMatrix;
                var p = Products.TransformPoint(_localPosition, in up);
                up.M41 = p.X; up.M42 = p.Y; up.M43 = p.Z;
                _localToWorld = up;
                _worldRotation = Quaternion.Normalize(Products.Multiply(parent.rotation, _localRotation));
            }
            else
            {
                var local = Compose(_localScale, _localRotation, _localPosition);
                _localToWorld = Products.Multiply(in local, parent!.localToWorldMatrix);
                _worldRotation = Quaternion.Normalize(Products.Multiply(parent.rotation, _localRotation));
            }
            _dirty = false;
            _placeOnly = false;
            if (!root)
            {
                parent!._childrenDirty = false;
                _parentVersionSeen = parent._version;
            }
            _inverseStale = true;
            _version++;
        }

        /// <summary>
        /// Scale, then rotation, then translation, as one matrix: the rotation's rows scaled and the
        /// translation set in place, the same values as the three matrices multiplied, without the products.
        /// </summary>
        internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 translation)
        {
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
            m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
            m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
            m.M41 = translation.X; m.M42 = translation.Y; m.M43 = translation.Z;
            return m;
        }

        /// <summary>Sets the local values without any lifecycle work (used while copying).</summary>
        internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s)
        {
            _localPosition = p;
            _localRotation = r;
            _localScale = s;
            MarkDirty();
        }

        /// <summary>Links under a parent keeping local values, without any lifecycle work (used while copying).</summary>
        internal void LinkParentRaw(Transform newParent)
        {
            _parent?.children.Remove(this);
            _parent = newParent;
            newParent.children.Add(this);
            MarkDirty();
        }

        internal void DetachFromParentForDestroy()
        {
            _parent?.children.Remove(this);
            _parent = null;
        }
    }
}
