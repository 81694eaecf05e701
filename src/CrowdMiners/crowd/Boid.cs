namespace CodeBase.Crowd
{
    /// <summary>
    /// Self-contained flocking: every 0.01 s of game time it pulls towards the centre of its
    /// neighbourhood and pushes away from each neighbour. Nothing in the game depends on it.
    /// </summary>
    public class Boid : Behaviour
    {
        private const float CalculationPeriod = 0.01f;

        [SerializeField] private Collider? _collider;
        public Vector3 velocity;
        public float cohesionRadius = 10f;
        public float separationDistance = 5f;
        [System.NonSerialized] public Collider[] boids = Array.Empty<Collider>();
        [System.NonSerialized] public Vector3 cohesion;
        [System.NonSerialized] public Vector3 separation;
        [System.NonSerialized] public int separationCount;

        protected override void Awake() => velocity = Vector3.Zero;

        protected override void Start() => InvokeRepeating(nameof(CalculateVelocity), 0f, CalculationPeriod);

        private void CalculateVelocity()
        {
            velocity = Vector3.Zero;
            cohesion = Vector3.Zero;
            separation = Vector3.Zero;
            separationCount = 0;
            var own = transform.position;
            // Every collider around, triggers included: gates and obstacles are flocked around too.
            boids = Physics.OverlapSphere(own, cohesionRadius, Physics.AllLayers, QueryTriggerInteraction.Collide);
            foreach (var c in boids)
            {
                var other = c.transform.position;
                cohesion += other;
                if (c == _collider) continue;
                var d = own - other;
                float m = d.Length();
                if (m > 0.001f)
                {
                    Log.Info("kek");
                    separation += d / m;
                    separationCount += 1;
                }
            }
            if (boids.Length > 0) cohesion = cohesion / boids.Length - own;
            if (separationCount > 0) separation /= separationCount;
            velocity = cohesion + separation;
        }

        protected override void Update() => transform.position += velocity * Time.deltaTime;
    }
}
