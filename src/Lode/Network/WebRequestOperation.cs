using System;

namespace Lode
{
    /// <summary>The running side of a <see cref="WebRequest"/>; <see cref="completed"/> is raised on the main thread.</summary>
    public sealed class WebRequestOperation
    {
        private Action<WebRequestOperation>? _completed;

        internal WebRequestOperation(WebRequest request) { webRequest = request; }

        public WebRequest webRequest { get; }

        public bool isDone => webRequest.isDone;

        /// <summary>Raised once, on the main thread; a handler added after completion runs at once.</summary>
        public event Action<WebRequestOperation> completed
        {
            add
            {
                if (isDone) value(this);
                else _completed += value;
            }
            remove => _completed -= value;
        }

        internal void Complete()
        {
            var handlers = _completed;
            _completed = null;
            handlers?.Invoke(this);
        }
    }
}
