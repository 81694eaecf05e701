/*
 * Fills the stored fields of an existing object from JSON text, which is how Assets.LoadFile turns
 * an asset's file into its instance. ReadInto parses the text and hands the root object to
 * ReadFields, which looks up a field for each JSON property and asks ReadValue for a value of that
 * field's type. ReadValue calls back into ReadFields for nested objects and into itself through
 * ReadArray and ReadDictionary, so depth follows the data. The file name and a growing field path
 * travel down as arguments purely for error messages. No state is kept between calls, but reading
 * a reference to another asset can start a further load through Assets.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Lode
{
    /// <summary>
    /// Reads stored fields from JSON by field name. Every error is a <see cref="DataException"/>
    /// naming the file, the field path and the value that did not fit.
    /// </summary>
    public static class JsonFields
    {
        private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

        /// <summary>
        /// Writes into the given target as it goes, so a failure halfway leaves the earlier fields
        /// set. Assets.LoadFile copes by taking the asset out of its cache when this throws.
        /// </summary>
        public static void ReadInto(object target, string json, string file)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, s_options);
            }
            catch (JsonException e)
            {
                throw new DataException(file, null, $"not valid JSON ({e.Message})");
            }
            // Elements read from the document are unusable once it is disposed, so the whole
            // object graph has to be built inside this block.
            using (doc)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new DataException(file, null, $"expected a JSON object of fields, found {doc.RootElement.ValueKind}");
                ReadFields(target, doc.RootElement, file, "");
            }
        }

        /// <summary>
        /// Driven by the JSON and not by the class: a field the JSON leaves out keeps the value it
        /// had, usually its constructor default, while a property without a matching field is an
        /// error. If a property appears twice, the later one wins.
        /// </summary>
        public static void ReadFields(object target, JsonElement obj, string file, string prefix)
        {
            var type = target.GetType();
            foreach (var prop in obj.EnumerateObject())
            {
                // The root passes an empty prefix, so its fields get bare names; below it the
                // names chain, as in "size" and then "size.x".
                var path = prefix.Length == 0 ? prop.Name : prefix + "." + prop.Name;
                var field = SerializedFields.Find(type, prop.Name)
                    ?? throw new DataException(file, path, $"{type.Name} has no stored field of that name");
                field.SetValue(target, ReadValue(prop.Value, field.FieldType, file, path));
            }
        }

        /// <summary>
        /// Picks the reader by the field's declared type, and returns the value boxed for
        /// reflection to store. The order of the tests matters: DataAsset derives from Object, so
        /// its branch must come before the one that refuses other Object types.
        /// </summary>
        public static object? ReadValue(JsonElement e, Type t, string file, string path)
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (!t.IsValueType || Nullable.GetUnderlyingType(t) != null) return null;
                throw Bad(file, path, t, e);
            }
            var underlying = Nullable.GetUnderlyingType(t);
            // From here on only the inner type counts: an int? is read as an int, and reflection
            // accepts the boxed int for the nullable field.
            if (underlying != null) t = underlying;

            // A DataException from a deeper level passes through with its own, more exact path;
            // the other kinds caught below are given the path of this value.
            try
            {
                if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad(file, path, t, e);
                if (t == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(file, path, t, e) };
                // TryGetInt32 fails on a fraction or a value out of range, so 1.5 and 3000000000
                // are refused and not rounded or wrapped.
                if (t == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Bad(file, path, t, e);
                if (t == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Bad(file, path, t, e);
                if (t == typeof(float)) return Single(e, file, path, t, e);
                if (t == typeof(double))
                {
                    if (e.ValueKind != JsonValueKind.Number) throw Bad(file, path, t, e);
                    return e.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw new DataException(file, path, $"{e.GetRawText()} is outside the range of a number (double)");
                }
                if (t == typeof(char))
                {
                    var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                    // Length counts UTF-16 units, so a symbol stored as a surrogate pair is
                    // refused too.
                    return s is { Length: 1 } ? s[0] : throw Bad(file, path, t, e);
                }
                if (t.IsEnum) return ReadEnum(e, t, file, path);
                if (t == typeof(Vector2)) { var f = Floats(e, 2, file, path, t); return new Vector2(f[0], f[1]); }
                if (t == typeof(Vector3)) { var f = Floats(e, 3, file, path, t); return new Vector3(f[0], f[1], f[2]); }
                if (t == typeof(Vector4)) { var f = Floats(e, 4, file, path, t); return new Vector4(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Quaternion)) { var f = Floats(e, 4, file, path, t); return new Quaternion(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Color)) return ReadColor(e, file, path);
                if (t.IsArray) return ReadArray(e, t.GetElementType()!, file, path);
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var arr = ReadArray(e, t.GetGenericArguments()[0], file, path);
                    // The length passed here is the capacity; the list starts empty and is filled
                    // by the loop.
                    var list = (IList)Activator.CreateInstance(t, arr.Length)!;
                    foreach (var item in arr) list.Add(item);
                    return list;
                }
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadDictionary(e, t, file, path);
                if (typeof(DataAsset).IsAssignableFrom(t))
                {
                    if (e.ValueKind != JsonValueKind.String) throw Bad(file, path, t, e);
                    // The JSON holds just the asset's name. Assets registers an instance before
                    // reading it, so two assets may name each other, but the object returned here
                    // may then be only partly filled.
                    return Assets.Load(t, e.GetString()!);
                }
                if (t == typeof(GameObject))
                {
                    if (e.ValueKind != JsonValueKind.String) throw Bad(file, path, t, e);
                    return Templates.Get(e.GetString()!);
                }
                if (typeof(Component).IsAssignableFrom(t))
                {
                    if (e.ValueKind != JsonValueKind.String) throw Bad(file, path, t, e);
                    var name = e.GetString()!;
                    return Templates.Get(name).GetComponent(t)
                        ?? throw new DataException(file, path, $"template \"{name}\" has no {t.Name} on its root object");
                }
                if (typeof(Object).IsAssignableFrom(t))
                    throw new DataException(file, path, $"a {t.Name} reference cannot be read from a data file");
                if (e.ValueKind == JsonValueKind.Object && (t.IsValueType || SerializedFields.IsSupported(t)))
                {
                    // Held as object so that a struct stays in one box: ReadFields sets fields in
                    // that box, and a typed copy would lose them.
                    object inst;
                    try { inst = Activator.CreateInstance(t, nonPublic: true)!; }
                    catch (MissingMethodException) { inst = RuntimeHelpers.GetUninitializedObject(t); }
                    ReadFields(inst, e, file, path);
                    return inst;
                }
            }
            catch (DataException) { throw; }
            catch (KeyNotFoundException ex) { throw new DataException(file, path, ex.Message); }
            catch (OverflowException) { throw Bad(file, path, t, e); }
            catch (InvalidOperationException ex) { throw new DataException(file, path, ex.Message); }
            throw Bad(file, path, t, e);
        }

        private static object ReadEnum(JsonElement e, Type t, string file, string path)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var s = e.GetString()!;
                // Names must match exactly, case included. Enum.Parse alone would also accept "3"
                // or a comma-separated list.
                foreach (var n in Enum.GetNames(t))
                    if (n == s) return Enum.Parse(t, s);
                throw new DataException(file, path, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(t))}");
            }
            // A number is taken as it stands, without checking that a member has that value.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return Enum.ToObject(t, i);
            throw Bad(file, path, t, e);
        }

        /// <summary>
        /// Takes either an array of exactly n numbers or an object with x, y, z, w in any order,
        /// where missing members stay 0. For n = 2, {"y": 3} gives [0, 3], while "z" has index 2
        /// and is refused.
        /// </summary>
        private static float[] Floats(JsonElement e, int n, string file, string path, Type t)
        {
            var result = new float[n];
            if (e.ValueKind == JsonValueKind.Array)
            {
                if (e.GetArrayLength() != n) throw Bad(file, path, t, e);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    result[i++] = Single(item, file, path, t, e);
                }
                return result;
            }
            if (e.ValueKind == JsonValueKind.Object)
            {
                string[] names = ["x", "y", "z", "w"];
                foreach (var prop in e.EnumerateObject())
                {
                    int idx = Array.IndexOf(names, prop.Name);
                    if (idx < 0 || idx >= n) throw Bad(file, path, t, e);
                    result[idx] = Single(prop.Value, file, path, t, e);
                }
                return result;
            }
            throw Bad(file, path, t, e);
        }

        // A number beyond a float's range would silently become infinity: refused instead.
        private static float Single(JsonElement item, string file, string path, Type t, JsonElement whole)
        {
            // The error quotes the whole vector or colour, not just the bad item.
            if (item.ValueKind != JsonValueKind.Number) throw Bad(file, path, t, whole);
            // The test comes after the cast: 1e39 is a finite double but becomes infinity as a
            // float.
            if (item.TryGetDouble(out var d) && float.IsFinite((float)d)) return (float)d;
            throw new DataException(file, path, $"{item.GetRawText()} is outside the range of a number (float)");
        }

        private static Color ReadColor(JsonElement e, string file, string path)
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            {
                // Alpha starts at 1, so three numbers give an opaque colour.
                var f = new float[] { 0, 0, 0, 1 };
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    f[i++] = Single(item, file, path, typeof(Color), e);
                }
                return new Color(f[0], f[1], f[2], f[3]);
            }
            throw Bad(file, path, typeof(Color), e);
        }

        private static Array ReadArray(JsonElement e, Type elementType, string file, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(file, path, elementType.MakeArrayType(), e);
            var arr = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The index joins the path, so an error inside the third element reads like
                // "items[2].x".
                arr.SetValue(ReadValue(item, elementType, file, $"{path}[{i}]"), i);
                i++;
            }
            return arr;
        }

        private static object ReadDictionary(JsonElement e, Type t, string file, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(file, path, t, e);
            var args = t.GetGenericArguments();
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var prop in e.EnumerateObject())
            {
                object key = ReadKey(prop.Name, args[0], file, path);
                // Assigning by index lets a later key replace an equal earlier one: with int keys,
                // "1" and "01" are the same entry.
                dict[key] = ReadValue(prop.Value, args[1], file, $"{path}.{prop.Name}");
            }
            return dict;
        }

        /// <summary>
        /// JSON property names are text, so only key types that can be made from a string are
        /// handled: string, char, int and enum.
        /// </summary>
        private static object ReadKey(string s, Type k, string file, string path)
        {
            if (k == typeof(string)) return s;
            if (k == typeof(char) && s.Length == 1) return s[0];
            if (k == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
            if (k.IsEnum)
            {
                foreach (var n in Enum.GetNames(k))
                    if (n == s) return Enum.Parse(k, s);
            }
            throw new DataException(file, $"{path}.{s}", $"\"{s}\" is not a valid {k.Name} key");
        }

        private static DataException Bad(string file, string path, Type t, JsonElement e)
        {
            var raw = e.GetRawText();
            // Cuts long values to 77 characters plus three dots, 80 in all, so a big array doesn't
            // flood the message.
            if (raw.Length > 80) raw = raw[..77] + "...";
            return new DataException(file, path, $"{raw} is not a valid {Describe(t)}");
        }

        private static string Describe(Type t) => t switch
        {
            _ when t == typeof(int) => "whole number (int)",
            _ when t == typeof(float) => "number (float)",
            _ when t == typeof(bool) => "true or false",
            _ when t == typeof(string) => "text",
            _ when t == typeof(Vector2) => "2D vector",
            _ when t == typeof(Vector3) => "3D vector",
            _ when t == typeof(Color) => "colour",
            _ => t.Name,
        };
    }
}
