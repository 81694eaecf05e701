using System.Linq;
using CodeBase.Bonuses;
using CustomTools.Managers;

namespace CodeBase.Crowd
{
    /// <summary>
    /// Rates a run by the share of the best crowd the track allowed that reached the finish. The best
    /// crowd is the crowd at the start of play taken through the best gate of every row, as if no
    /// miner died, within the formation's room; so steering for the good gates and around the
    /// obstacles is what earns the stars.
    /// </summary>
    public class CrowdScore : Behaviour
    {
        [SerializeField] private CrowdGenerator? _crowdGenerator;
        [SerializeField] private float _shareForTwoStars = 0.3f;
        [SerializeField] private float _shareForThreeStars = 0.5f;

        private bool _isStarted;
        private int _startCrowd;
        private int _bestCrowd;
        private int _finishCrowd;

        public int StartCrowd => _startCrowd;
        public int BestCrowd => _bestCrowd;
        public int FinishCrowd => _finishCrowd;

        /// <summary>Entry point for the start of play: takes the crowd and the gate rows of the level once.</summary>
        public void OnStartGameplay()
        {
            if (_isStarted) return;
            _isStarted = true;
            _startCrowd = Generator.UnitsCount;
            var rows = FindObjectsOfType<MultipliersSpawner>()
                .SelectMany(s => s.SpawnedGatesField)
                .Select(r => r.items.Where(g => g != null).Select(g => g!).ToList())
                .Where(r => r.Count > 0)
                .OrderBy(r => r[0].transform.position.Z)
                .ToList();
            _bestCrowd = BestCrowdThrough(rows, _startCrowd, Room());
        }

        /// <summary>Entry point for the finish: rates the crowd that crossed the line.</summary>
        public void OnFinished()
        {
            _finishCrowd = Generator.UnitsCount;
            DynamicDataManager.Instance.StarsForLevelVictory = StarsFor(_finishCrowd, _bestCrowd);
        }

        /// <summary>1 to 3 stars for a won run that brought <paramref name="finishCrowd"/> of the best <paramref name="bestCrowd"/>.</summary>
        public int StarsFor(int finishCrowd, int bestCrowd)
        {
            if (bestCrowd <= 0) return 1;
            float share = finishCrowd / (float)bestCrowd;
            if (share >= _shareForThreeStars) return 3;
            return share >= _shareForTwoStars ? 2 : 1;
        }

        /// <summary>The crowd the best gate of each row, in running order, makes of <paramref name="start"/>.</summary>
        public static int BestCrowdThrough(IEnumerable<IReadOnlyList<Gates>> rows, int start, int room)
        {
            int best = Math.Min(start, room);
            foreach (var row in rows)
            {
                int before = best;
                best = row.Max(g => Math.Min(g.CountAfter(before), room));
            }
            return best;
        }

        private int Room() => Generator.UnitTargets.Skip(1).Sum(ring => ring.Count);

        private CrowdGenerator Generator => _crowdGenerator != null ? _crowdGenerator : throw new InvalidOperationException($"{this} has no crowd generator");
    }
}
