using System;
using System.IO;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading.Tasks;

namespace Lode
{
    /// <summary>
    /// Readies the code of whole assemblies ahead of its first call: the types a method names are
    /// loaded and its precompiled code is bound (or compiled when it has none). A program runs this on
    /// a worker while its window opens, so that the main thread, building its first scene, finds the
    /// code ready instead of stopping at each first call.
    /// </summary>
    public static class CodeWarmup
    {
        private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

        /// <summary>
        /// The engine's code and the physics library it steps. Some of the library's contact solving
        /// has no precompiled code (it picks its vector instructions on the machine it runs on), and
        /// was otherwise compiled on the main thread at a level's first contacts.
        /// </summary>
        public static Assembly[] EngineAssemblies => [typeof(Engine).Assembly, typeof(Jitter2.World).Assembly];

        /// <summary><see cref="Prepare"/> on a worker thread; a failure is logged, never thrown.</summary>
        public static Task Begin(params Assembly[] assemblies)
            => Task.Run(() =>
            {
                try { Prepare(assemblies); }
                catch (Exception e) { Log.Error($"Readying code ahead failed (it is compiled at first call instead): {e}"); }
            });

        /// <summary>Readies every method that can be readied without its call: not generic, not abstract, not native. Returns how many.</summary>
        public static int Prepare(params Assembly[] assemblies)
        {
            int prepared = 0;
            foreach (var assembly in assemblies)
                foreach (var type in assembly.GetTypes())
                {
                    // Generic code needs its type arguments, and a delegate's methods are the runtime's own.
                    if (type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type)) continue;
                    foreach (var method in type.GetMethods(Declared))
                    {
                        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                        if (TryPrepare(method.MethodHandle)) prepared++;
                    }
                    foreach (var ctor in type.GetConstructors(Declared))
                        if (!ctor.IsStatic && TryPrepare(ctor.MethodHandle)) prepared++;
                }
            return prepared;
        }

        private static bool TryPrepare(RuntimeMethodHandle method)
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method);
                return true;
            }
            // A method the runtime will not ready ahead (one that needs a platform or a file that is not
            // there) is compiled at its first call, as it would be without this.
            catch (Exception e) when (e is PlatformNotSupportedException or TypeLoadException or FileNotFoundException or BadImageFormatException or MissingMethodException)
            {
                return false;
            }
        }
    }
}
