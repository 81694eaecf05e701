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

        /// <summary>Moves the world position to <paramref name="target"/>.</summary>
        public static Tween TweenMove(this Transform transform, Vector3 target, float duration)
        {
            Check(transform);
            return new PropertyTween<Vector3>(transform, () => transform.position, v => transform.position = v, target, duration, s_lerp3);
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
            return new PropertyTween<Vector3>(transform, () => transform.localPosition, v => transform.localPosition = v, target, duration, s_lerp3);
        }

        /// <summary>Turns the world rotation to <paramref name="target"/>, the shortest way.</summary>
        public static Tween TweenRotate(this Transform transform, Quaternion target, float duration)
        {
            Check(transform);
            return new PropertyTween<Quaternion>(transform, () => transform.rotation, q => transform.rotation = q, Quaternion.Normalize(target), duration, s_slerp);
        }

        /// <summary>Turns the world rotation to the Euler angles (degrees) <paramref name="eulerAngles"/>, the shortest way.</summary>
        public static Tween TweenRotate(this Transform transform, Vector3 eulerAngles, float duration)
            => TweenRotate(transform, Quaternions.Euler(eulerAngles), duration);

        /// <summary>Turns the local rotation to <paramref name="target"/>, the shortest way.</summary>
        public static Tween TweenLocalRotate(this Transform transform, Quaternion target, float duration)
        {
            Check(transform);
            return new PropertyTween<Quaternion>(transform, () => transform.localRotation, q => transform.localRotation = q, Quaternion.Normalize(target), duration, s_slerp);
        }

        /// <summary>Turns the local rotation to the Euler angles (degrees) <paramref name="eulerAngles"/>, the shortest way.</summary>
        public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerAngles, float duration)
            => TweenLocalRotate(transform, Quaternions.Euler(eulerAngles), duration);

        /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
        public static Tween TweenScale(this Transform transform, Vector3 target, float duration)
        {
            Check(transform);
            return new PropertyTween<Vector3>(transform, () => transform.localScale, v => transform.localScale = v, target, duration, s_lerp3);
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
            return new PropertyTween<float>(transform,
                () => Component(transform.position, axis),
                v => transform.position = WithComponent(transform.position, axis, v),
                value, duration, s_lerp1);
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
