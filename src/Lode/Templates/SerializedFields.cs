/*
 * Decides by reflection which fields of a type count as stored, and deep-copies the values they
 * hold. Collect applies the field rules and asks IsSupported about a field's type; Of and Find
 * serve its cached result. CopyValue works on values instead: it recurses through containers and
 * plain records, taking their fields from PlainFields, which follows looser rules than Collect.
 * The answers depend on the type alone, so they are kept in static concurrent dictionaries.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lode.Events;

namespace Lode
{
    /// <summary>
    /// The stored state of a type: public instance fields and non-public fields marked
    /// [SerializeField], of supported types, down the class hierarchy. Engine base classes keep
    /// their own state and are not walked.
    /// </summary>
    public static class SerializedFields
    {
        /// <summary>
        /// Of hands out the cached array itself, so callers must treat it as read-only; a write
        /// would change the answer for later callers.
        /// </summary>
        private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
        private static readonly ConcurrentDictionary<Type, bool> s_supported = new();

        public static FieldInfo[] Of(Type type) => s_fields.GetOrAdd(type, Collect);

        /// <summary>
        /// Scans in the order of Collect, base class first, so if a class and its base both declare
        /// a stored field of this name, the base one is returned.
        /// </summary>
        public static FieldInfo? Find(Type type, string name)
        {
            foreach (var f in Of(type))
                if (f.Name == name) return f;
            return null;
        }

        private static FieldInfo[] Collect(Type type)
        {
            var chain = new List<Type>();
            // Climbs to the first engine base or object; the reversal below then puts base fields
            // before derived ones. For C : B : Behaviour the chain is C, B and becomes B, C.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(DataAsset); t = t.BaseType)
                chain.Add(t);
            chain.Reverse();
            var result = new List<FieldInfo>();
            foreach (var t in chain)
            {
                // DeclaredOnly pairs with the walk: a level yields just its own fields, so none is
                // listed twice, and private fields of base classes are seen, which a lookup on the
                // derived type would leave out.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    // Auto-property backing fields carry this attribute and are left out.
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                    bool marked = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
                    if (!marked || !IsSupported(f.FieldType)) continue;
                    result.Add(f);
                }
            }
            return result.ToArray();
        }

        /// <summary>Whether values of this type are stored and copied.</summary>
        public static bool IsSupported(Type t) => s_supported.GetOrAdd(t, ComputeSupported);

        /// <summary>
        /// Recursion enters element types and type arguments but not fields, so a record holding a
        /// list of itself still ends. int[][] passes by way of int[] and int, while int[,] fails on
        /// its rank.
        /// </summary>
        private static bool ComputeSupported(Type t)
        {
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
            if (typeof(Object).IsAssignableFrom(t)) return true;
            if (t == typeof(Response)) return true;
            if (typeof(Delegate).IsAssignableFrom(t)) return false;
            if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
            if (t.IsGenericType)
            {
                var def = t.GetGenericTypeDefinition();
                var args = t.GetGenericArguments();
                if (def == typeof(List<>)) return IsSupported(args[0]);
                if (def == typeof(Dictionary<,>)) return IsSupported(args[0]) && IsSupported(args[1]);
                if (def == typeof(Nullable<>)) return IsSupported(args[0]);
            }
            // Other structs are accepted without a look at their fields; a class must be
            // [Serializable] or a record.
            if (t.IsValueType) return true;
            return t.IsDefined(typeof(SerializableAttribute), false) || IsRecord(t);
        }

        /// <summary>
        /// C# gives record classes a public method of this name, which ordinary source cannot
        /// declare. Record structs lack it but were accepted earlier as value types.
        /// </summary>
        private static bool IsRecord(Type t) => t.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public) != null;

        /// <summary>Deep-copies a stored value; references to engine objects go through <paramref name="remap"/>.</summary>
        public static object? CopyValue(object? value, Func<Object?, Object?> remap)
        {
            switch (value)
            {
                case null: return null;
                case Object o: return remap(o);
                case string: return value;
                case Response r: return r.Clone(remap);
            }
            // A boxed int? reports int here, so nullable values need no case of their own.
            var t = value.GetType();
            if (t.IsPrimitive || t.IsEnum || t == typeof(decimal)) return value;
            if (t.IsArray)
            {
                var src = (Array)value;
                var dst = Array.CreateInstance(t.GetElementType()!, src.Length);
                for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), remap), i);
                return dst;
            }
            if (t.IsGenericType)
            {
                var def = t.GetGenericTypeDefinition();
                if (def == typeof(List<>))
                {
                    var src = (IList)value;
                    var dst = (IList)Activator.CreateInstance(t, src.Count)!;
                    foreach (var item in src) dst.Add(CopyValue(item, remap));
                    return dst;
                }
                if (def == typeof(Dictionary<,>))
                {
                    var src = (IDictionary)value;
                    var dst = (IDictionary)Activator.CreateInstance(t)!;
                    // Keys are copied too, and none may be remapped to null, since a dictionary
                    // refuses null keys.
                    foreach (DictionaryEntry e in src) dst[CopyValue(e.Key, remap)!] = CopyValue(e.Value, remap);
                    return dst;
                }
            }
            if (t.IsValueType && !HasReferenceFields(t)) return value;
            // A plain record: a fresh instance with its stored fields copied.
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            foreach (var f in PlainFields(t)) f.SetValue(copy, CopyValue(f.GetValue(value), remap));
            return copy;
        }

        private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_plain = new();

        /// <summary>Every instance field of a plain record or struct (no engine-object base).</summary>
        public static FieldInfo[] PlainFields(Type t) => s_plain.GetOrAdd(t, static type =>
        {
            // Unlike Collect, this keeps private, readonly and auto-property fields, because
            // CopyValue has no constructor to fill them.
            var list = new List<FieldInfo>();
            for (var x = type; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            return list.ToArray();
        });

        private static readonly ConcurrentDictionary<Type, bool> s_refFields = new();

        private static bool HasReferenceFields(Type t) => s_refFields.GetOrAdd(t, static type =>
        {
            // A struct of an int and a Vector3 gives false; add a string and it gives true, so
            // CopyValue goes field by field. A struct cannot contain itself, so the recursion
            // ends.
            foreach (var f in PlainFields(type))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(decimal)) continue;
                if (ft.IsValueType && !HasReferenceFields(ft)) continue;
                return true;
            }
            return false;
        });
    }
}
