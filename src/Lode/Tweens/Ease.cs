using System;

namespace Lode
{
    /// <summary>Shapes of a tween's progress over its duration.</summary>
    public enum Ease
    {
        Linear,
        InQuad,
        OutQuad,
        InOutQuad,
        InCubic,
        OutCubic,
        InOutCubic,
        InSine,
        OutSine,
        InOutSine,
        InBack,
        OutBack,
    }

    /// <summary>How a tween with several loops starts each new loop.</summary>
    public enum LoopType
    {
        /// <summary>Every loop runs from the start value again.</summary>
        Restart,
        /// <summary>Every second loop runs backwards, so two loops go there and back.</summary>
        Yoyo,
    }

    /// <summary>The curves behind <see cref="Ease"/>: progress in [0, 1] to eased progress (OutBack overshoots 1).</summary>
    public static class Easing
    {
        private const float BackOvershoot = 1.70158f;

        public static float Evaluate(Ease ease, float t)
        {
            if (t <= 0f) return 0f;
            if (t >= 1f) return 1f;
            switch (ease)
            {
                case Ease.Linear: return t;
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return t * (2f - t);
                case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
                case Ease.InCubic: return t * t * t;
                case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
                case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
                case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
                case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
                case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
                case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
                case Ease.OutBack: { float u = t - 1f; return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u; }
                default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
            }
        }
    }
}
