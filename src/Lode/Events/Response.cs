using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Lode.Events
{
    public enum ArgumentKind { None, Int, Float, String, Bool, Object }

    /// <summary>One stored call: a target object, a method name and an optional fixed argument.</summary>
    public sealed class PersistentCall
    {
        public Object? target;
        public string method = "";
        public ArgumentKind kind;
        public int intArgument;
        public float floatArgument;
        public string? stringArgument;
        public bool boolArgument;
        public Object? objectArgument;

        internal MethodInfo? resolved;
        // Bound once to the target, so a call allocates no argument array and boxes nothing.
        private Delegate? _bound;
        private object?[]? _arguments;

        internal object?[]? Arguments => kind switch
        {
            ArgumentKind.None => null,
            ArgumentKind.Int => [intArgument],
            ArgumentKind.Float => [floatArgument],
            ArgumentKind.String => [stringArgument],
            ArgumentKind.Bool => [boolArgument],
            ArgumentKind.Object => [objectArgument],
            _ => null,
        };

        internal Type[] ParameterTypes => kind switch
        {
            ArgumentKind.None => Type.EmptyTypes,
            ArgumentKind.Int => [typeof(int)],
            ArgumentKind.Float => [typeof(float)],
            ArgumentKind.String => [typeof(string)],
            ArgumentKind.Bool => [typeof(bool)],
            _ => Type.EmptyTypes,
        };

        /// <summary>Finds the method on the target; throws naming target and method when it is missing.</summary>
        internal MethodInfo Resolve()
        {
            if (resolved != null) return resolved;
            if (target is null) throw new ArgumentException($"Persistent call \"{method}\" has no target");
            var type = target.GetType();
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != method) continue;
                    var ps = m.GetParameters();
                    if (kind == ArgumentKind.Object)
                    {
                        if (ps.Length == 1 && (objectArgument is null || ps[0].ParameterType.IsInstanceOfType(objectArgument))
                            && typeof(Object).IsAssignableFrom(ps[0].ParameterType)) { found = m; break; }
                        continue;
                    }
                    var want = ParameterTypes;
                    if (ps.Length != want.Length) continue;
                    bool match = true;
                    for (int i = 0; i < ps.Length; i++) match &= ps[i].ParameterType == want[i];
                    if (match) { found = m; break; }
                }
            }
            resolved = found ?? throw new ArgumentException(
                $"{target} ({type.Name}) has no method {method}({(kind == ArgumentKind.None ? "" : kind.ToString().ToLowerInvariant())}) for a persistent call");
            return resolved;
        }

        /// <summary>Finds the method and binds it to the target now, so that the first call makes nothing.</summary>
        internal void Prepare() => _bound ??= Bind(Resolve());

        /// <summary>Calls the method on the target with the fixed argument; what it throws reaches the caller.</summary>
        internal void Call()
        {
            var m = Resolve();
            _bound ??= Bind(m);
            switch (_bound)
            {
                case Action a: a(); return;
                case Action<int> a: a(intArgument); return;
                case Action<float> a: a(floatArgument); return;
                case Action<string?> a: a(stringArgument); return;
                case Action<bool> a: a(boolArgument); return;
            }
            // A method that returns something, or takes one particular kind of object.
            _arguments ??= kind == ArgumentKind.None ? Array.Empty<object?>() : new object?[1];
            if (_arguments.Length == 1) _arguments[0] = Arguments![0];
            try
            {
                m.Invoke(target, _arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }

        // Marks a call that goes through reflection.
        private static readonly Delegate s_reflected = new Func<bool>(static () => true);

        private Delegate Bind(MethodInfo m)
        {
            if (m.ReturnType != typeof(void)) return s_reflected;
            var type = kind switch
            {
                ArgumentKind.None => typeof(Action),
                ArgumentKind.Int => typeof(Action<int>),
                ArgumentKind.Float => typeof(Action<float>),
                ArgumentKind.String => typeof(Action<string>),
                ArgumentKind.Bool => typeof(Action<bool>),
                _ => null,
            };
            return type == null ? s_reflected : m.CreateDelegate(type, target);
        }

        public PersistentCall Clone(Func<Object?, Object?> remap)
        {
            var copy = new PersistentCall
            {
                target = remap(target),
                method = method,
                kind = kind,
                intArgument = intArgument,
                floatArgument = floatArgument,
                stringArgument = stringArgument,
                boolArgument = boolArgument,
                objectArgument = remap(objectArgument),
            };
            // A copy's target is of the same type: the method found once serves every copy.
            if (resolved != null && copy.target is not null && copy.target.GetType() == target?.GetType())
            {
                copy.resolved = resolved;
                // Bound while the copy is made, so that the copy's first call (a miner's first event, say) makes nothing.
                copy.Prepare();
            }
            return copy;
        }

        public override string ToString() => $"{target}.{method}";
    }

    /// <summary>
    /// An ordered list of persistent calls: what a game-event listener answers with and what a
    /// button calls. Copied and remapped with its object like any reference.
    /// </summary>
    public sealed class Response
    {
        private readonly List<PersistentCall> _calls = new();

        public IReadOnlyList<PersistentCall> Calls => _calls;

        public int Count => _calls.Count;

        public Response Add(Object target, string method) => Add(new PersistentCall { target = target, method = method });

        public Response Add(Object target, string method, int argument) => Add(new PersistentCall { target = target, method = method, kind = ArgumentKind.Int, intArgument = argument });

        public Response Add(Object target, string method, float argument) => Add(new PersistentCall { target = target, method = method, kind = ArgumentKind.Float, floatArgument = argument });

        public Response Add(Object target, string method, string argument) => Add(new PersistentCall { target = target, method = method, kind = ArgumentKind.String, stringArgument = argument });

        public Response Add(Object target, string method, bool argument) => Add(new PersistentCall { target = target, method = method, kind = ArgumentKind.Bool, boolArgument = argument });

        public Response Add(Object target, string method, Object? argument) => Add(new PersistentCall { target = target, method = method, kind = ArgumentKind.Object, objectArgument = argument });

        /// <summary>Adds a call; a method the target lacks is refused at once.</summary>
        public Response Add(PersistentCall call)
        {
            call.Prepare();
            _calls.Add(call);
            return this;
        }

        public void Clear() => _calls.Clear();

        /// <summary>
        /// Runs every call in order. A call whose target has been destroyed is skipped with an error
        /// line; an exception thrown by a call stops the rest and reaches the caller.
        /// </summary>
        public void Invoke()
        {
            // A call may change this response: the calls of this invoke are taken first.
            var calls = ListPool<PersistentCall>.Take();
            calls.AddRange(_calls);
            try
            {
                foreach (var call in calls)
                {
                    if (!call.target)
                    {
                        Log.Error($"Persistent call {call.method} skipped: its target has been destroyed");
                        continue;
                    }
                    call.Call();
                }
            }
            finally
            {
                ListPool<PersistentCall>.Give(calls);
            }
        }

        internal Response Clone(Func<Object?, Object?> remap)
        {
            var copy = new Response();
            foreach (var c in _calls) copy._calls.Add(c.Clone(remap));
            return copy;
        }
    }
}
