using System.Collections.Generic;

namespace Lode
{
    /// <summary>
    /// Named templates a program builds one at a time between its frames, so that the first frame
    /// waits only for what it shows. A name already built is passed over; a template that cannot be
    /// built throws as <see cref="Templates.Get(string)"/> does (a broken data file: the
    /// <see cref="DataException"/> that names it).
    /// </summary>
    public sealed class TemplateBacklog(IEnumerable<string> names)
    {
        private readonly string[] _names = [.. names];
        private int _next;

        public bool Done => _next >= _names.Length;

        /// <summary>Builds the next named template not built yet, if any.</summary>
        public void Step()
        {
            while (!Done)
            {
                var name = _names[_next++];
                if (Templates.IsBuilt(name)) continue;
                Templates.Get(name);
                return;
            }
        }
    }
}
