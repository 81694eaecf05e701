/*
 * Keeps a gate's whole rule in one string, whose first character is the operation and whose rest
 * is the number. That string drives the label, material, sound, floating text and arithmetic. When
 * a unit enters, the gate closes itself, raises its event so that MultipliersSpawner can close the
 * rest of the row, and then resizes the crowd by the difference CountAfter yields. The effect text
 * comes last.
 */
using System.Globalization;
using CodeBase.Crowd;
using CodeBase.UI;
using CustomTools.Managers;

namespace CodeBase.Bonuses
{
    /// <summary>
    /// A math gate: the first unit that enters it applies its expression (+n, -n, xn, :n) to the
    /// whole crowd. Its collider goes off before anything else, so it fires at most once.
    /// </summary>
    public class Gates : Behaviour
    {
        private const float LossKick = 0.5f;

        [SerializeField] private string _expression = "+1";
        [SerializeField] private GameObject? _gatesCenter;
        [SerializeField] private BoxCollider? _boxCollider;
        [SerializeField] private TextLabel? _text;
        [SerializeField] private MeshRenderer? _meshRenderer;
        [SerializeField] private Material? _positiveMaterial;
        [SerializeField] private Material? _negativeMaterial;
        [SerializeField] private FloatingText? _effectText;
        [SerializeField] private Color _goodEffectColor = Color.green;
        [SerializeField] private Color _badEffectColor = Color.red;

        private Action<Gates>? _gatesTriggered;

        /// <summary>
        /// MultipliersSpawner subscribes in its Awake and removes its handler the first time the
        /// gate fires.
        /// </summary>
        public event Action<Gates> GatesTriggered
        {
            add => Delegates.Add(ref _gatesTriggered, value);
            remove => Delegates.Remove(ref _gatesTriggered, value);
        }

        public string Expression => _expression;

        /// <summary>
        /// Turns false when this gate fires and also when a neighbour in its row does, since both
        /// disable the collider.
        /// </summary>
        public bool IsLive => _boxCollider && _boxCollider!.enabled;

        /// <summary>
        /// The character and the number's text are joined as a string, so '+' and 5 give "+5". The
        /// invariant culture matches the one CountAfter parses with, and the material is refreshed
        /// because it depends on the operation.
        /// </summary>
        public void SetExpression(char operation, int value)
        {
            _expression = operation + value.ToString(CultureInfo.InvariantCulture);
            if (_text) _text!.text = _expression;
            SetMaterial();
        }

        public void Apply()
        {
            if (_text) _text!.text = _expression;
            SetMaterial();
        }

        /// <summary>
        /// Needs a non-empty expression. '+' and 'x' get the positive material, every other
        /// operation the negative one.
        /// </summary>
        public void SetMaterial()
        {
            char c = _expression[0];
            if (_meshRenderer) _meshRenderer!.sharedMaterial = c == '+' || c == 'x' ? _positiveMaterial : _negativeMaterial;
        }

        public void DisableCollider()
        {
            if (_boxCollider) _boxCollider!.enabled = false;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            var unit = other.GetComponent<UnitController>();
            if (unit == null) return;
            // Comes first so that further units of the same crowd cannot trigger the gate while
            // the steps below run.
            DisableCollider();
            if (_gatesCenter) _gatesCenter!.SetActive(false);
            SoundManager.Instance.PlayGate(_expression[0]);
            if (_expression[0] == '-' || _expression[0] == ':') VibrationManager.Instance.Kick(LossKick);
            // Raised before the crowd changes, so the other gates of the row are already closed
            // when units are added or removed.
            Delegates.Raise(_gatesTriggered, this);
            var crowd = unit.CrowdGenerator!;
            ApplyTo(crowd);
            ShowEffect(crowd);
        }

        /// <summary>The expression as the player reads it: "×3" for x3, "÷2" for :2, "−5" for -5.</summary>
        public string EffectText
        {
            get
            {
                // Guards the index and Substring below, which would throw on an empty string.
                if (_expression.Length == 0) return "";
                var rest = _expression.Substring(1).Trim();
                return _expression[0] switch
                {
                    'x' => "×" + rest,
                    ':' => "÷" + rest,
                    '-' => "−" + rest,
                    _ => _expression[0] + rest,
                };
            }
        }

        private static readonly Vector3 EffectOffset = new(0f, 1.9f, 0f);

        private void ShowEffect(CrowdGenerator crowd)
        {
            if (_effectText == null || !crowd) return;
            char c = _expression[0];
            var color = c == '+' || c == 'x' ? _goodEffectColor : _badEffectColor;
            FloatingText.Show(_effectText, EffectText, color, crowd.transform, EffectOffset);
        }

        /// <summary>
        /// Turns the target count into a change: 10 units at "x3" become 30, so 20 are spawned. An
        /// equal count touches nothing.
        /// </summary>
        private void ApplyTo(CrowdGenerator crowd)
        {
            int n = crowd.UnitsCount;
            int after = CountAfter(n);
            if (after > n) crowd.SpawnUnits(after - n);
            else if (after < n) crowd.DestroyUnits(n - after);
        }

        /// <summary>
        /// The crowd this gate leaves of <paramref name="unitsCount"/> units, before the formation's
        /// room is counted: ":n" keeps one unit more than the quotient, and nothing goes below zero.
        /// </summary>
        public int CountAfter(int unitsCount)
        {
            // Math.Min keeps the slice below in range for an empty expression, which then fails to
            // parse and throws the FormatException.
            char c = _expression.Length > 0 ? _expression[0] : ' ';
            if (!int.TryParse(_expression.AsSpan(Math.Min(1, _expression.Length)), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw new FormatException($"Gate {gameObject.Path}: the expression \"{_expression}\" is not an operation followed by a whole number");
            int n = unitsCount;
            switch (c)
            {
                case '+':
                    // A negative number counts as 0, so "+-3" leaves the crowd as it is.
                    return n + Math.Max(v, 0);
                case '-':
                    // The loss is capped at the crowd's size: 5 units at "-8" lose 5 and end at 0.
                    return n - Math.Clamp(v, 0, n);
                case 'x':
                    // A multiplier never shrinks the crowd; "x0" leaves it unchanged.
                    return Math.Max(n, v * n);
                case ':':
                {
                    // Zero is handled apart to avoid a division by zero. With 10 units, ":3" has
                    // quotient 3, removes 10 - 3 - 1 = 6 and leaves 4; ":0" removes 9 and leaves
                    // 1. For ":1" the loss would be -1, which the clamp raises to 0, so all 10
                    // stay.
                    int quotient = v == 0 ? 0 : n / v;
                    return n - Math.Clamp(n - quotient - 1, 0, n);
                }
                // An unknown operation followed by a valid number changes nothing.
                default:
                    return n;
            }
        }
    }
}
