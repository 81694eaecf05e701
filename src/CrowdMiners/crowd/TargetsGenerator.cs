/*
 * Builds a table of formation slots by walking a hexagon row by row: the middle row, then the rows
 * on one side of it along Z, then those on the other. GenerateTargets stores the start point
 * first, since the position math of the later steps reads it, and creates the table before any
 * slot is added. SpawnTarget makes each slot and files it under its ring number. Every call
 * instantiates a new set.
 */
namespace CodeBase.Crowd
{
    /// <summary>
    /// Lays out the hexagonal formation once: the centre slot, then ring after ring. The creation
    /// order inside a ring is the order in which the crowd fills it, so it is kept exactly.
    /// </summary>
    public class TargetsGenerator : Behaviour
    {
        [SerializeField] private UnitTarget? _targetPrefab;
        [SerializeField] private Transform? _startSpawnPoint;
        [SerializeField] private Transform? _targetsHolder;
        [SerializeField] private float _unitScale = 0.5f;
        [SerializeField] private int _circleSpawnRadius;

        private Vector3 _start;

        /// <summary>The ring table: entry n holds the slots of ring n; entry 0 is unused.</summary>
        public List<UnitTarget>[] GenerateTargets()
        {
            if (_startSpawnPoint == null) throw new InvalidOperationException($"{this} has no start spawn point");
            _start = _startSpawnPoint.position;
            var table = InitializeUnitTargets();
            GenerateCenterLine(table);
            GenerateHalf(table, _unitScale);
            GenerateHalf(table, -_unitScale);
            return table;
        }

        /// <summary>
        /// Radius r gives rings 1 to r - 1: radius 4 makes 1 + 6 + 12 = 19 slots, while 1 or less
        /// makes none. Entry 0 stays null, so readers have to skip it.
        /// </summary>
        private List<UnitTarget>[] InitializeUnitTargets()
        {
            var table = new List<UnitTarget>[Math.Max(0, _circleSpawnRadius)];
            for (int ring = 1; ring < table.Length; ring++) table[ring] = new List<UnitTarget>();
            return table;
        }

        private void GenerateCenterLine(List<UnitTarget>[] table)
        {
            int r = _circleSpawnRadius;
            for (int n = 1; n <= r - 1; n++) SpawnTarget(table, Offset((n - 1), 0), n);
            if (r < 3) return;
            // Starts at ring 2 so that the centre slot is not made twice.
            for (int n = 2; n <= r - 1; n++) SpawnTarget(table, Offset(-(n - 1), 0), n);
        }

        private void GenerateHalf(List<UnitTarget>[] table, float rowOffset)
        {
            int r = _circleSpawnRadius;
            if (r < 3) return;
            for (int k = 1; k <= r - 2; k++)
            {
                float z = k * rowOffset;
                int n = k + 1;
                // Odd rows are shifted by half a step and have no middle slot; even rows have one,
                // made before the sides. Row k holds k + 1 slots of ring k + 1: for k = 2, one in
                // the middle and one on each side.
                if (k % 2 == 1)
                {
                    Side(table, z, n, +1, n / 2, 0.5f);
                    Side(table, z, n, -1, n / 2, 0.5f);
                }
                else
                {
                    SpawnTarget(table, new Vector3(_start.X, _start.Y, _start.Z + z), n);
                    Side(table, z, n, +1, (n - 1) / 2, 1f);
                    Side(table, z, n, -1, (n - 1) / 2, 1f);
                }
            }
        }

        // One side of a row: `inner` slots of ring n, then one slot of each outer ring.
        private void Side(List<UnitTarget>[] table, float z, int n, int dir, int inner, float firstStep)
        {
            int r = _circleSpawnRadius;
            float c = firstStep;
            for (int i = 0; i < inner; i++, c += 1f) SpawnTarget(table, new Vector3(_start.X + dir * c * _unitScale, _start.Y, _start.Z + z), n);
            // One step outward along a row is one ring further, so c runs on from the inner slots.
            // At radius 4, row 1 and scale 0.5, the right side gets ring 2 at +0.25 and ring 3 at
            // +0.75.
            for (int ring = n + 1; ring <= r - 1; ring++, c += 1f) SpawnTarget(table, new Vector3(_start.X + dir * c * _unitScale, _start.Y, _start.Z + z), ring);
        }

        private Vector3 Offset(float across, float along) => new(_start.X + across * _unitScale, _start.Y, _start.Z + along * _unitScale);

        private void SpawnTarget(List<UnitTarget>[] table, Vector3 position, int numberRing)
        {
            var template = _targetPrefab != null ? _targetPrefab : throw new InvalidOperationException($"{this} has no slot template");
            var slot = Instantiate(template, position, Quaternion.Identity);
            // Passing true keeps the world position just given, whatever the holder's own
            // transform.
            slot.transform.SetParent(_targetsHolder, true);
            slot.SetNumberRing(numberRing);
            table[numberRing].Add(slot);
        }
    }
}
