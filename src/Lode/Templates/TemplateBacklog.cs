using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Named templates a program builds one at a time between its frames, so that the first frame
    /// waits only for what it shows. A name already built is passed over; a template that cannot be
    /// built throws as <see cref="Templates.Get(string)"/> does (a broken data file: the
    /// <see cref="DataException"/> that names it).
    /// </summary>
    public sealed class TemplateBacklog
    {
        private readonly string[] _names;
        private readonly TemplateRegistry _registry = Engine.World.templates;
        private int _next;

        /// <summary>A backlog of the current world's templates; <see cref="Templates.BacklogPending"/> holds until it is worked through.</summary>
        public TemplateBacklog(IEnumerable<string> names)
        {
            _names = [.. names];
            if (!Done) _registry.pendingBacklogs++;
        }

        public bool Done => _next >= _names.Length;

        /// <summary>Builds the next named template not built yet, if any.</summary>
        public void Step()
        {
            while (!Done)
            {
                var name = _names[_next++];
                if (Done) _registry.pendingBacklogs--;
                if (Templates.IsBuilt(name)) continue;
                Templates.Get(name);
                return;
            }
        }
    }
}
