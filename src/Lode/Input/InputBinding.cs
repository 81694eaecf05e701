using System;

namespace Lode
{
    /// <summary>
    /// A link from a control path to an action, with the groups (control schemes) it belongs to.
    /// Also used as a mask: only bindings whose groups hold the mask's group stay active.
    /// </summary>
    public readonly struct InputBinding
    {
        public InputBinding(string? path = null, string? action = null, string? groups = null, string? name = null,
            string? interactions = null, string? processors = null, bool isComposite = false, bool isPartOfComposite = false, Guid id = default)
        {
            this.path = path ?? "";
            this.action = action ?? "";
            this.groups = groups ?? "";
            this.name = name ?? "";
            this.interactions = interactions ?? "";
            this.processors = processors ?? "";
            this.isComposite = isComposite;
            this.isPartOfComposite = isPartOfComposite;
            this.id = id;
            // A composite stands for its parts and has no control of its own.
            var resolved = InputControlPaths.Resolve(this.path, out var deviceLayout);
            control = isComposite ? PointerControl.None : resolved;
            layout = isComposite ? "" : deviceLayout;
        }

        public string name { get; }
        public Guid id { get; }
        public string path { get; }
        public string interactions { get; }
        public string processors { get; }
        /// <summary>Control schemes (binding groups) separated by ';'.</summary>
        public string groups { get; }
        /// <summary>Name or id of the action it drives.</summary>
        public string action { get; }
        public bool isComposite { get; }
        public bool isPartOfComposite { get; }

        internal PointerControl control { get; }
        internal string layout { get; }

        /// <summary>A mask that keeps only the bindings of one group (control scheme).</summary>
        public static InputBinding MaskByGroup(string group) => new(groups: group);

        /// <summary>Whether this binding passes <paramref name="mask"/>: every group named by the mask that is set must be one of ours.</summary>
        public bool Matches(InputBinding mask)
        {
            if (mask.path.Length > 0 && !string.Equals(mask.path, path, StringComparison.OrdinalIgnoreCase)) return false;
            if (mask.groups.Length == 0) return true;
            foreach (var wanted in mask.groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                foreach (var own in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    if (string.Equals(wanted, own, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }

        public override string ToString() => $"{(name.Length > 0 ? name + ": " : "")}{path} -> {action}{(groups.Length > 0 ? " [" + groups + "]" : "")}";
    }
}
