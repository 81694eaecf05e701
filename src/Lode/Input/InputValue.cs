/*
 * Carries one control reading as either a float or a vector, leaving the unused half at zero.
 * Typed reads go through Read, which checks the stored kind against the requested type and throws
 * when they conflict.
 */
using System;
using System.Numerics;

namespace Lode
{
    /// <summary>The value of a control or action: a float (buttons) or a 2D vector (positions).</summary>
    internal readonly record struct InputValue(bool IsVector, float Scalar, Vector2 Vector)
    {
        public static InputValue Of(float v) => new(false, v, default);
        public static InputValue Of(Vector2 v) => new(true, 0f, v);

        public float Magnitude => IsVector ? Vector.Length() : MathF.Abs(Scalar);

        public object Boxed => IsVector ? Vector : Scalar;

        public T Read<T>(string actionName) where T : struct
        {
            if (typeof(T) == typeof(Vector2))
            {
                // Zero passes as either kind, so a default value, which counts as a float, still
                // reads as a zero vector instead of throwing.
                if (!IsVector && Scalar != 0f) throw Mismatch<T>(actionName);
                return (T)(object)Vector;
            }
            if (typeof(T) == typeof(float))
            {
                if (IsVector && Vector != Vector2.Zero) throw Mismatch<T>(actionName);
                return (T)(object)Scalar;
            }
            if (typeof(T) == typeof(double)) return (T)(object)(double)Read<float>(actionName);
            // A vector counts by its length, so (0, -1) reads true, while a float of 0.4 reads
            // false.
            if (typeof(T) == typeof(bool)) return (T)(object)(Magnitude >= 0.5f);
            throw Mismatch<T>(actionName);
        }

        private InvalidOperationException Mismatch<T>(string actionName)
            => new($"Cannot read a {typeof(T).Name} from action '{actionName}': its value is a {(IsVector ? "Vector2" : "float")}");
    }
}
