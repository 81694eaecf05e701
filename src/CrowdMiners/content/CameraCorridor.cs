namespace CodeBase.Content
{
    /// <summary>
    /// The space the game camera looks through at a track: along the whole track (from the camera's
    /// place behind the start), from the walking surface up to the camera's height, narrowing from
    /// the track's width to the camera's sideways range. Every line of sight from the camera to the
    /// track lies inside it, so scenery kept out of it never hides the track.
    /// </summary>
    public readonly struct CameraCorridor
    {
        private const float Margin = 0.3f;

        private readonly float _startZ, _endZ, _surfaceY, _topY, _bottomHalfWidth, _topHalfWidth;

        /// <param name="startZ">first z of the track</param>
        /// <param name="endZ">last z of the track</param>
        /// <param name="trackHalfWidth">half the track's width, rails included</param>
        /// <param name="cameraHalfWidth">how far either way the camera goes sideways, the finish view included</param>
        /// <param name="cameraHeight">the camera's highest point above the surface</param>
        /// <param name="cameraBack">how far behind the crowd the camera rides</param>
        public CameraCorridor(float startZ, float endZ, float trackHalfWidth, float cameraHalfWidth, float cameraHeight, float cameraBack)
        {
            _startZ = startZ - cameraBack - Margin;
            _endZ = endZ + Margin;
            _surfaceY = 0f;
            _topY = cameraHeight + Margin;
            _bottomHalfWidth = trackHalfWidth + Margin;
            _topHalfWidth = cameraHalfWidth + Margin;
        }

        /// <summary>The corridor of a laid-out track, for the game's camera rig and finish view.</summary>
        public static CameraCorridor Of(IReadOnlyList<CodeBase.Platforms.Platform> platforms)
        {
            float start = float.MaxValue, end = float.MinValue;
            foreach (var p in platforms)
            {
                float z = p.transform.position.Z, half = p.Length * 0.5f;
                start = MathF.Min(start, z - half);
                end = MathF.Max(end, z + half);
            }
            if (platforms.Count == 0) start = end = 0f;
            var finish = FinishTemplate.CameraPoint;
            var rig = GameScene.CameraOffset;
            return new CameraCorridor(start, end, PlatformTemplates.RailX + 0.1f,
                MathF.Max(GameScene.CameraLimitX + MathF.Abs(rig.X), MathF.Abs(finish.X)),
                MathF.Max(rig.Y, finish.Y), -rig.Z);
        }

        /// <summary>Half the corridor's width at height <paramref name="y"/> (its widest at the surface).</summary>
        public float HalfWidthAt(float y)
        {
            float t = Math.Clamp((y - _surfaceY) / (_topY - _surfaceY), 0f, 1f);
            return _bottomHalfWidth + (_topHalfWidth - _bottomHalfWidth) * t;
        }

        /// <summary>Whether any part of the box lies inside the corridor.</summary>
        public bool Overlaps(Bounds box)
        {
            if (box.max.Z < _startZ || box.min.Z > _endZ) return false;
            if (box.max.Y < _surfaceY || box.min.Y > _topY) return false;
            float half = HalfWidthAt(box.min.Y);
            return box.max.X > -half && box.min.X < half;
        }

        /// <summary>How far along x the box must move towards the side <paramref name="away"/> (+1 right, -1 left) to leave the corridor (0 when it is out).</summary>
        public float SidewaysWayOut(Bounds box, float away)
        {
            if (!Overlaps(box)) return 0f;
            // A hair past the edge, so that rounding leaves it outside.
            float half = HalfWidthAt(box.min.Y) + 0.01f;
            return away > 0f ? half - box.min.X : -half - box.max.X;
        }
    }
}
