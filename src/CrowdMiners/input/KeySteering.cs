namespace CodeBase.Input
{
    /// <summary>
    /// A virtual finger for the keyboard (A/D, the arrow keys) and the gamepad's left stick: it
    /// slides sideways across the screen at a speed that eases in and out, so the drag steering
    /// that a real finger feeds sees the same kind of motion and its tuning applies unchanged.
    /// It is "down" while a key or the stick is held and until it has slowed to a stop.
    /// </summary>
    public sealed class KeySteering
    {
        /// <summary>Screen widths a second at a full key press or a stick pushed all the way.</summary>
        public const float FullSpeed = 0.25f;

        /// <summary>Seconds to get most of the way (63 %) to a new speed.</summary>
        public const float Response = 0.07f;

        /// <summary>Stick deflection below this counts as centred.</summary>
        public const float DeadZone = 0.2f;

        private float _velocity;

        public bool IsDown { get; private set; }

        /// <summary>Where the finger is, in screen pixels (y down), while it is down.</summary>
        public Vector2 Position { get; private set; }

        /// <summary>The sideways push asked for this frame, in [-1, 1]: keys, or else the stick.</summary>
        public static float ReadPush()
        {
            float keys = 0f;
            if (Keyboard.IsDown(Key.D) || Keyboard.IsDown(Key.Right)) keys += 1f;
            if (Keyboard.IsDown(Key.A) || Keyboard.IsDown(Key.Left)) keys -= 1f;
            if (keys != 0f) return keys;
            float x = Gamepad.leftStick.X;
            if (MathF.Abs(x) < DeadZone) return 0f;
            // Rescaled past the dead zone, so a small push starts from zero instead of a jump.
            return Math.Clamp((MathF.Abs(x) - DeadZone) / (1f - DeadZone), 0f, 1f) * MathF.Sign(x);
        }

        /// <summary>Moves the finger by one frame of <paramref name="dt"/> seconds; <paramref name="start"/> is where it goes down.</summary>
        /// <returns>Whether the finger went down (+1), came up (-1) or neither (0) this frame.</returns>
        public int Step(float push, float dt, float screenWidth, Vector2 start)
        {
            float target = push * FullSpeed * screenWidth;
            float k = dt > 0f ? 1f - MathF.Exp(-dt / Response) : 0f;
            _velocity += (target - _velocity) * k;
            bool moving = push != 0f || MathF.Abs(_velocity) > StopSpeed * screenWidth;
            if (!moving) _velocity = 0f;
            if (moving && !IsDown)
            {
                IsDown = true;
                Position = start;
                return +1;
            }
            if (!moving && IsDown)
            {
                IsDown = false;
                return -1;
            }
            if (IsDown) Position += new Vector2(_velocity * dt, 0f);
            return 0;
        }

        /// <summary>Lifts the finger at once, as when a real finger takes over.</summary>
        public void Cancel()
        {
            IsDown = false;
            _velocity = 0f;
        }

        // Slower than this (screen widths a second) the slide has ended.
        private const float StopSpeed = 0.02f;
    }
}
