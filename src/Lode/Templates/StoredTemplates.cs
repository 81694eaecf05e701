using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Lode
{
    /// <summary>
    /// Template trees stored as JSON (levels). A subtree copied from a registered template is
    /// written as that template's name plus what differs from it (fields, active state, name,
    /// local placement, removed and added objects and components); everything else is written in
    /// full. References inside the file go by local id (plus a path inside a template copy),
    /// references to data assets by asset name, to registered templates by template name.
    /// Loading rebuilds the copies from the templates, so a change to a template's art reaches
    /// every stored tree.
    /// </summary>
    public static partial class StoredTemplates
    {
        public const string Format = "lode-template 1";

        /// <summary>The stored text of a template tree. With <paramref name="expandRoot"/> the root is written in full even when it is a copy.</summary>
        public static string Write(GameObject root, bool expandRoot = false, string? file = null)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (!root) throw new ArgumentException("Cannot store a destroyed object");
            return new Writer(file ?? root.name).Write(root, expandRoot);
        }

        /// <summary>Writes <paramref name="root"/> to <paramref name="file"/> (UTF-8, indented).</summary>
        public static void Save(GameObject root, string file, bool expandRoot = false)
        {
            var text = Write(root, expandRoot, file);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(file, text, new UTF8Encoding(false));
        }

        /// <summary>Builds the tree a stored text describes, as a template (no hooks run). Errors are <see cref="DataException"/>s naming <paramref name="file"/>, the object path and the field.</summary>
        public static GameObject Read(string json, string file)
        {
            ArgumentNullException.ThrowIfNull(json);
            return Templates.Build(() => new Reader(file).Read(json));
        }

        /// <summary>Reads a stored template file.</summary>
        public static GameObject Load(string file)
        {
            if (!File.Exists(file)) throw new DataException(file, null, "the stored template file does not exist");
            return Read(File.ReadAllText(file), file);
        }

        /// <summary>
        /// Registers every <c>*.json</c> of <paramref name="folder"/> as the template
        /// <paramref name="prefix"/> + file name without extension; each is loaded when first asked for.
        /// Returns the registered names in ordinal order. <paramref name="check"/>, if given, looks at
        /// each tree right after it is read (with its file) and throws to refuse it.
        /// </summary>
        public static List<string> RegisterFolder(string folder, string prefix, Action<GameObject, string>? check = null)
        {
            var names = new List<string>();
            if (!Directory.Exists(folder)) return names;
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = prefix + Path.GetFileNameWithoutExtension(file);
                if (Templates.IsRegistered(name)) throw new InvalidOperationException($"{file}: a template named \"{name}\" is already registered");
                var path = file;
                Templates.Register(name, () =>
                {
                    var root = Load(path);
                    check?.Invoke(root, path);
                    return root;
                });
                names.Add(name);
            }
            return names;
        }

        // ---- paths inside a template copy: child names joined by '/', "#k" for the k-th child of a repeated name ----

        internal static string Segment(string name, int occurrence)
        {
            var sb = new StringBuilder(name.Length + 4);
            foreach (var ch in name)
            {
                if (ch is '/' or '#' or '\\') sb.Append('\\');
                sb.Append(ch);
            }
            if (occurrence > 0) sb.Append('#').Append(occurrence);
            return sb.ToString();
        }

        internal static string Join(string path, string segment) => path.Length == 0 ? segment : path + "/" + segment;

        /// <summary>Splits a path into (name, occurrence) pairs; null when it is malformed.</summary>
        internal static List<(string name, int occurrence)>? ParsePath(string path)
        {
            var result = new List<(string, int)>();
            if (path.Length == 0) return result;
            var name = new StringBuilder();
            int i = 0;
            while (true)
            {
                name.Clear();
                int occurrence = 0;
                while (i < path.Length && path[i] != '/' && path[i] != '#')
                {
                    if (path[i] == '\\')
                    {
                        if (++i >= path.Length) return null;
                    }
                    name.Append(path[i++]);
                }
                if (i < path.Length && path[i] == '#')
                {
                    int start = ++i;
                    while (i < path.Length && char.IsAsciiDigit(path[i])) i++;
                    if (i == start || !int.TryParse(path.AsSpan(start, i - start), out occurrence)) return null;
                }
                if (name.Length == 0) return null;
                result.Add((name.ToString(), occurrence));
                if (i >= path.Length) return result;
                if (path[i] != '/') return null;
                i++;
            }
        }

        /// <summary>The live children of an object with the occurrence index of each one's name among its siblings.</summary>
        internal static List<(GameObject child, int occurrence)> Children(GameObject go)
        {
            var counts = new Dictionary<string, int>();
            var result = new List<(GameObject, int)>();
            foreach (var t in go.transform.children)
            {
                var child = t.gameObject;
                if (child.isDestroyed) continue;
                counts.TryGetValue(child.name, out var k);
                counts[child.name] = k + 1;
                result.Add((child, k));
            }
            return result;
        }

        internal static GameObject? FindChild(GameObject go, string name, int occurrence)
        {
            foreach (var (child, k) in Children(go))
                if (k == occurrence && child.name == name) return child;
            return null;
        }

        /// <summary>The live components of an object except its transform, each with its index among those of the same type.</summary>
        internal static List<(Component component, int index)> Components(GameObject go)
        {
            var counts = new Dictionary<Type, int>();
            var result = new List<(Component, int)>();
            foreach (var c in go.components)
            {
                if (c is Transform || c.isDestroyed) continue;
                counts.TryGetValue(c.GetType(), out var k);
                counts[c.GetType()] = k + 1;
                result.Add((c, k));
            }
            return result;
        }

        internal static int IndexOfType(Component c)
        {
            if (c is Transform) return 0;
            foreach (var (x, k) in Components(c.gameObject))
                if (ReferenceEquals(x, c)) return k;
            return 0;
        }

        internal static Component? FindComponent(GameObject go, Type type, int index)
        {
            if (type == typeof(Transform)) return index == 0 ? go.transform : null;
            foreach (var (c, k) in Components(go))
                if (k == index && c.GetType() == type) return c;
            return null;
        }

        private static readonly ConcurrentDictionary<string, Type> s_types = new();

        /// <summary>A type by its full name, searched in every loaded assembly.</summary>
        internal static Type? FindType(string fullName)
        {
            if (s_types.TryGetValue(fullName, out var known)) return known;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                var t = asm.GetType(fullName, throwOnError: false);
                if (t != null) return s_types[fullName] = t;
            }
            return null;
        }
    }
}
