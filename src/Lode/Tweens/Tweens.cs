using System;
using System.Numerics;

namespace Lode
{
    /// <summary>
    /// Makes tweens. Transform tweens belong to their transform; value and colour tweens to the
    /// owner given. A new tween starts at the loop's next tween update.
    /// </summary>
    public static class Tweens
    {
        private static readonly Func<Vector3, Vector3, float, Vector3> s_lerp3 = Vector3.Lerp;
        private static readonly Func<float, float, float, float> s_lerp1 = static (a, b, t) => a + (b - a) * t;
        private static readonly Func<Color, Color, float, Color> s_lerpColor = Color.LerpUnclamped;
        private static readonly Func<Quaternion, Quaternion, float, Quaternion> s_slerp = static (a, b, t) =>
        {
            if (Quaternion.Dot(a, b) < 0f) b = -b;
            return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        };

        // Shared accessors of transform tweens, which property of the transform told by a number.
        private const int Position = 0, LocalPosition = 1, LocalScale = 2, Rotation = 0, LocalRotation = 1;

        private static readonly Func<Object, int, Vector3> s_getVector = static (o, which) =>
        {
            var t = (Transform)o;
            return which switch { Position => t.position, LocalPosition => t.localPosition, _ => t.localScale };
        };

        private static readonly Action<Object, int, Vector3> s_setVector = static (o, which, v) =>
        {
            var t = (Transform)o;
            if (which == Position) t.position = v;
            else if (which == LocalPosition) t.localPosition = v;
            else t.localScale = v;
        };

        private static readonly Func<Object, int, Quaternion> s_getTurn = static (o, which) =>
            which == Rotation ? ((Transform)o).rotation : ((Transform)o).localRotation;

        private static readonly Action<Object, int, Quaternion> s_setTurn = static (o, which, q) =>
        {
            if (which == Rotation) ((Transform)o).rotation = q;
            else ((Transform)o).localRotation = q;
        };

        private static readonly Func<Object, int, float> s_getAxis = static (o, axis) => Component(((Transform)o).position, axis);

        private static readonly Action<Object, int, float> s_setAxis = static (o, axis, v) =>
        {
            var t = (Transform)o;
            t.position = WithComponent(t.position, axis, v);
        };

        /// <summary>Moves the world position to <paramref name="target"/>.</summary>
        public static Tween TweenMove(this Transform transform, Vector3 target, float duration)
        {
            Check(transform);
            return new PropertyTween<Vector3>(transform, s_getVector, s_setVector, Position, target, duration, s_lerp3);
        }

        /// <summary>Moves the world x to <paramref name="x"/>; the other axes stay free for other code.</summary>
        public static Tween TweenMoveX(this Transform transform, float x, float duration) => MoveAxis(transform, 0, x, duration);

        /// <summary>Moves the world y to <paramref name="y"/>; the other axes stay free for other code.</summary>
        public static Tween TweenMoveY(this Transform transform, float y, float duration) => MoveAxis(transform, 1, y, duration);

        /// <summary>Moves the world z to <paramref name="z"/>; the other axes stay free for other code.</summary>
        public static Tween TweenMoveZ(this Transform transform, float z, float duration) => MoveAxis(transform, 2, z, duration);

        /// <summary>Moves the local position to <paramref name="target"/>.</summary>
        public static Tween TweenLocalMove(this Transform transform, Vector3 target, float duration)
        {
            Check(transform);
            return new PropertyTween<Vector3>(transform, s_getVector, s_setVector, LocalPosition, target, duration, s_lerp3);
        }

        /// <summary>Turns the world rotation to <paramref name="target"/>, the shortest way.</summary>
        public static Tween TweenRotate(this Transform transform, Quaternion target, float duration)
        {
            Check(transform);
            return new PropertyTween<Quaternion>(transform, s_getTurn, s_setTurn, Rotation, Quaternion.Normalize(target), duration, s_slerp);
        }

        /// <summary>Turns the world rotation to the Euler angles (degrees) <paramref name="eulerAngles"/>, the shortest way.</summary>
        public static Tween TweenRotate(this Transform transform, Vector3 eulerAngles, float duration)
            => TweenRotate(transform, Quaternions.Euler(eulerAngles), duration);

        /// <summary>Turns the local rotation to <paramref name="target"/>, the shortest way.</summary>
        public static Tween TweenLocalRotate(this Transform transform, Quaternion target, float duration)
        {
            Check(transform);
            return new PropertyTween<Quaternion>(transform, s_getTurn, s_setTurn, LocalRotation, Quaternion.Normalize(target), duration, s_slerp);
        }

        /// <summary>Turns the local rotation to the Euler angles (degrees) <paramref name="eulerAngles"/>, the shortest way.</summary>
        public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerAngles, float duration)
            => TweenLocalRotate(transform, Quaternions.Euler(eulerAngles), duration);

        /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
        public static Tween TweenScale(this Transform transform, Vector3 target, float duration)
        {
            Check(transform);
            return new PropertyTween<Vector3>(transform, s_getVector, s_setVector, LocalScale, target, duration, s_lerp3);
        }

        /// <summary>Scales the local scale to <paramref name="target"/> on all three axes.</summary>
        public static Tween TweenScale(this Transform transform, float target, float duration)
            => TweenScale(transform, new Vector3(target), duration);

        /// <summary>Tweens a colour (of a material, an image, ...) through its accessors; it dies with <paramref name="owner"/>.</summary>
        public static Tween TweenColor(Object owner, Func<Color> get, Action<Color> set, Color to, float duration)
            => new PropertyTween<Color>(owner, get, set, to, duration, s_lerpColor);

        /// <summary>Tweens any float through its accessors; it dies with <paramref name="owner"/>.</summary>
        public static Tween TweenValue(Object owner, Func<float> get, Action<float> set, float to, float duration)
            => new PropertyTween<float>(owner, get, set, to, duration, s_lerp1);

        /// <summary>Tweens any vector through its accessors; it dies with <paramref name="owner"/>.</summary>
        public static Tween TweenValue(Object owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
            => new PropertyTween<Vector3>(owner, get, set, to, duration, s_lerp3);

        /// <summary>An empty sequence to fill with Append, Join and AppendInterval.</summary>
        public static Sequence Sequence() => new();

        /// <summary>Kills every running tween that belongs to <paramref name="target"/> or to a component of it (sequences holding one included); returns how many.</summary>
        public static int Kill(Object target) => Engine.World.tweens.KillOwnedBy(target);

        private static Tween MoveAxis(Transform transform, int axis, float value, float duration)
        {
            Check(transform);
            return new PropertyTween<float>(transform, s_getAxis, s_setAxis, axis, value, duration, s_lerp1);
        }

        private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

        private static Vector3 WithComponent(Vector3 v, int axis, float value)
        {
            if (axis == 0) v.X = value;
            else if (axis == 1) v.Y = value;
            else v.Z = value;
            return v;
        }

        private static void Check(Transform transform)
        {
            if (transform is null) throw new ArgumentNullException(nameof(transform), "A transform tween needs a transform");
        }
    }
}
