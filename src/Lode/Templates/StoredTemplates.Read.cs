/*
 * Turns the JSON text of a stored template into a tree of game objects, in two passes. BuildNode
 * first creates the objects and components, either in full or as an instance of a registered
 * template with edits, recording ids and queueing component fields. Read then runs ReadFields over
 * that queue, so a reference can name an object written later in the text. ReadValue converts by
 * the declared field type and hands engine objects to ReadReference. Bad input found by these
 * checks is thrown as a DataException built from the file, the object's display path and the
 * field.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Lode.Events;

namespace Lode
{
    public static partial class StoredTemplates
    {
        /// <summary>
        /// Holds the state of a single read. The ids and the field queue are not cleared, so a
        /// second text needs a new Reader; otherwise its ids would clash with the first and old
        /// fields would be written again.
        /// </summary>
        private sealed class Reader(string file)
        {
            /// <summary>
            /// Stored files may be edited by hand with comments and trailing commas, which strict
            /// JSON would refuse.
            /// </summary>
            private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

            /// <summary>
            /// Ids are unique across the whole text, nested and added objects included. For a
            /// template instance the id stands for its root; objects inside it are reached with a
            /// path.
            /// </summary>
            private readonly Dictionary<int, GameObject> _ids = new();
            /// <summary>
            /// Component fields waiting for the second pass. The JsonElements read from the open
            /// JsonDocument, so the queue must be worked off before that is disposed.
            /// </summary>
            private readonly List<(Component component, JsonElement fields, string display)> _fieldWork = new();
            /// <summary>
            /// Materials described inline, keyed by their full description, so equal descriptions
            /// within one read share one Material.
            /// </summary>
            private readonly Dictionary<(string, Color, MaterialMode), Material> _materials = new();

            public GameObject Read(string json)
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
                using (doc)
                {
                    var top = doc.RootElement;
                    // The kind is tested first because TryGetProperty throws
                    // InvalidOperationException on anything but an object, which would lose the
                    // file name.
                    if (top.ValueKind != JsonValueKind.Object) throw new DataException(file, null, "expected a JSON object with \"format\" and \"root\"");
                    if (!top.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                        throw new DataException(file, "format", $"expected \"{Format}\"");
                    if (!top.TryGetProperty("root", out var rootJson) || rootJson.ValueKind != JsonValueKind.Object)
                        throw new DataException(file, "root", "expected the root object");
                    var root = BuildNode(rootJson, null, "");
                    // Must follow BuildNode, when _ids is complete, and stay inside the using
                    // block, which keeps the queued elements readable.
                    foreach (var (component, fields, display) in _fieldWork) ReadFields(component, fields, display);
                    return root;
                }
            }

            // ---- structure ----

            private GameObject BuildNode(JsonElement n, GameObject? parent, string parentDisplay)
            {
                // The name is guessed before anything is validated, so that later errors can say
                // where they are. It serves messages only; under a parent shown as "Car", a node
                // named "Wheel" becomes "Car/Wheel".
                string guess = n.TryGetProperty("template", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()!
                    : n.TryGetProperty("name", out var nn) && nn.ValueKind == JsonValueKind.String ? nn.GetString()! : "?";
                string display = parentDisplay.Length == 0 ? guess : parentDisplay + "/" + guess;
                if (n.ValueKind != JsonValueKind.Object) throw Fail(display, null, "expected an object");
                if (!n.TryGetProperty("id", out var idJson) || !idJson.TryGetInt32(out var id)) throw Fail(display, "id", "every object needs a whole-number id");
                // Checked before anything is created for this node, as a repeated id would make
                // references ambiguous.
                if (_ids.ContainsKey(id)) throw Fail(display, "id", $"id {id} is used twice");

                GameObject go;
                // "template" decides the form. With it, "name" is an ordinary property that
                // renames the instance; without it, "name" is required.
                if (n.TryGetProperty("template", out var templateJson))
                {
                    var name = templateJson.ValueKind == JsonValueKind.String ? templateJson.GetString()! : throw Fail(display, "template", "expected a template name");
                    if (!Templates.IsRegistered(name)) throw Fail(display, "template", $"no template is registered under the name \"{name}\"");
                    // The edits that follow act on the instance returned here, not on the object
                    // that Template returned.
                    go = Object.Instantiate(Template(name, display, "template"));
                    if (parent != null) go.transform.SetParent(parent.transform, false);
                    _ids[id] = go;
                    // Plain properties go first and the structural keys are skipped. Those are
                    // handled below in a fixed order (removed, overrides, added), whatever their
                    // order in the text.
                    foreach (var prop in n.EnumerateObject())
                    {
                        switch (prop.Name)
                        {
                            case "id" or "parent" or "template" or "overrides" or "removed" or "added": break;
                            default: ApplyObjectProperty(go, prop, display); break;
                        }
                    }
                    // Removals come before the other edits, so paths in "overrides" and "added"
                    // are looked up in what is left of the template.
                    if (n.TryGetProperty("removed", out var removed)) Remove(go, removed, display);
                    if (n.TryGetProperty("overrides", out var overrides))
                    {
                        foreach (var o in Array(overrides, display, "overrides"))
                        {
                            var path = o.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw Fail(display, "overrides.path", "every override needs a path");
                            // Looked up as each entry is reached, so earlier overrides are already
                            // in effect. Objects from "added" do not exist yet and cannot be
                            // overridden here; they carry their own properties.
                            var target = Find(go, path) ?? throw Fail(display, "overrides.path", $"the template has no object at \"{path}\"");
                            ApplyOverride(target, o, path.Length == 0 ? display : display + "/" + path);
                        }
                    }
                    if (n.TryGetProperty("added", out var added))
                    {
                        foreach (var child in Array(added, display, "added"))
                        {
                            // A missing or non-string parent means the empty path, which is the
                            // root of the instance.
                            var path = child.TryGetProperty("parent", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
                            var under = Find(go, path) ?? throw Fail(display, "added.parent", $"the template has no object at \"{path}\"");
                            // BuildNode attaches the child to its parent itself, so the result is
                            // not needed. The child may in turn be another template instance.
                            BuildNode(child, under, path.Length == 0 ? display : display + "/" + path);
                        }
                    }
                }
                else
                {
                    var name = n.TryGetProperty("name", out var nameJson) && nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString()! : throw Fail(display, "name", "an object written in full needs a name");
                    go = new GameObject(name);
                    if (parent != null) go.transform.SetParent(parent.transform, false);
                    _ids[id] = go;
                    // Here components, children and plain properties take effect in the order they
                    // are written, unlike the fixed order for a template instance.
                    foreach (var prop in n.EnumerateObject())
                    {
                        switch (prop.Name)
                        {
                            // "parent" is accepted because a node listed under "added" carries it;
                            // the caller has already used it to choose where the node goes.
                            case "id" or "parent" or "name": break;
                            case "components":
                                foreach (var c in Array(prop.Value, display, "components")) AddComponent(go, c, display);
                                break;
                            case "children":
                                foreach (var c in Array(prop.Value, display, "children")) BuildNode(c, go, display);
                                break;
                            // Also the place where unknown keys end up: ApplyObjectProperty throws
                            // for a name it does not know, so a misspelt key is reported rather
                            // than ignored.
                            default: ApplyObjectProperty(go, prop, display); break;
                        }
                    }
                }
                return go;
            }

            /// <summary>A registered template; one that cannot be built (say, it contains this very file) is refused here.</summary>
            private GameObject Template(string name, string display, string field)
            {
                try
                {
                    return Templates.Get(name);
                }
                catch (InvalidOperationException e)
                {
                    // Rethrown with the place in this file that asked for the template, which the
                    // inner message cannot know.
                    throw Fail(display, field, e.Message);
                }
            }

            /// <summary>
            /// Shared by full objects, template instances and overrides, so the three accept the
            /// same properties. Values land on the object at once, in the first pass, as none of
            /// them can be a reference.
            /// </summary>
            private void ApplyObjectProperty(GameObject go, JsonProperty prop, string display)
            {
                var t = go.transform;
                switch (prop.Name)
                {
                    case "name": go.name = (string)Leaf(prop.Value, typeof(string), display, "name")!; break;
                    case "active": go.SetActive((bool)Leaf(prop.Value, typeof(bool), display, "active")!); break;
                    case "layer": go.layer = (int)Leaf(prop.Value, typeof(int), display, "layer")!; break;
                    case "tag": go.tag = (string)Leaf(prop.Value, typeof(string), display, "tag")!; break;
                    case "position": t.localPosition = (Vector3)Leaf(prop.Value, typeof(Vector3), display, "position")!; break;
                    case "rotation": t.localRotation = (Quaternion)Leaf(prop.Value, typeof(Quaternion), display, "rotation")!; break;
                    case "scale": t.localScale = (Vector3)Leaf(prop.Value, typeof(Vector3), display, "scale")!; break;
                    default: throw Fail(display, prop.Name, "not a property of a stored object");
                }
            }

            private void Remove(GameObject go, JsonElement removed, string display)
            {
                // All paths are resolved before anything is destroyed, since destroying one object
                // could change what a later path finds.
                var doomed = new List<GameObject>();
                foreach (var p in Array(removed, display, "removed"))
                {
                    var path = p.ValueKind == JsonValueKind.String ? p.GetString()! : throw Fail(display, "removed", "expected a path");
                    // An empty path would mean the instance itself, which cannot be removed, so it
                    // is turned into null and fails like an unknown path.
                    var target = path.Length > 0 ? Find(go, path) : null;
                    doomed.Add(target ?? throw Fail(display, "removed", $"the template has no object at \"{path}\""));
                }
                foreach (var d in doomed) Object.DestroyImmediate(d);
            }

            /// <summary>
            /// Keys take effect in written order. A component index under "components" therefore
            /// counts whatever an earlier "removedComponents" or "addedComponents" in the same
            /// entry has left.
            /// </summary>
            private void ApplyOverride(GameObject target, JsonElement o, string display)
            {
                foreach (var prop in o.EnumerateObject())
                {
                    switch (prop.Name)
                    {
                        case "path": break;
                        case "removedComponents":
                            // Collected first, destroyed after, so that indexes keep their
                            // meaning. With two components of one type and keys for index 0 and 1,
                            // destroying the first at once would leave nothing at index 1.
                            var doomed = new List<Component>();
                            foreach (var key in Array(prop.Value, display, prop.Name)) doomed.Add(FindComponentByKey(target, key, display, prop.Name));
                            foreach (var c in doomed) Object.DestroyImmediate(c);
                            break;
                        case "components":
                            foreach (var entry in Array(prop.Value, display, prop.Name))
                            {
                                // Edits a component that the template already has; the entry acts
                                // both as the key that finds it and as the list of changes.
                                var c = FindComponentByKey(target, entry, display, prop.Name);
                                ComponentProperties(c, entry, display, allowIndex: true);
                            }
                            break;
                        case "addedComponents":
                            foreach (var entry in Array(prop.Value, display, prop.Name)) AddComponent(target, entry, display);
                            break;
                        default: ApplyObjectProperty(target, prop, display); break;
                    }
                }
            }

            /// <summary>
            /// Picks a component by type and, where an object has several of that type, by index.
            /// Without "index" the first one, number 0, is meant.
            /// </summary>
            private Component FindComponentByKey(GameObject go, JsonElement key, string display, string where)
            {
                // Has to come first: it proves that the key is a JSON object, which the
                // TryGetProperty call below depends on.
                var type = ComponentType(key, display, where);
                int index = 0;
                if (key.TryGetProperty("index", out var ij) && !ij.TryGetInt32(out index)) throw Fail(display, where + ".index", "expected a whole number");
                return FindComponent(go, type, index) ?? throw Fail(display, where, $"the object has no {type.Name} number {index}");
            }

            private Type ComponentType(JsonElement entry, string display, string where)
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var tj) || tj.ValueKind != JsonValueKind.String)
                    throw Fail(display, where + ".type", "every component needs a type name");
                var name = tj.GetString()!;
                var type = FindType(name);
                // Abstract types are refused because the type may have to be created. Locate,
                // which only searches, does not make this demand.
                if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                    throw Fail(display, where + ".type", $"\"{name}\" is not a known component type");
                return type;
            }

            private void AddComponent(GameObject go, JsonElement entry, string display)
            {
                var type = ComponentType(entry, display, "components");
                // A game object already has its transform, and its values are written as position,
                // rotation and scale on the object.
                if (type == typeof(Transform)) throw Fail(display, "components.type", "the transform is not written as a component");
                var c = go.AddComponent(type);
                ComponentProperties(c, entry, display, allowIndex: false);
            }

            /// <summary>
            /// Applies "enabled" at once but only queues "fields". allowIndex is true when the
            /// entry picks an existing component; for a new one there is nothing to choose between,
            /// so "index" is refused like any unknown key.
            /// </summary>
            private void ComponentProperties(Component c, JsonElement entry, string display, bool allowIndex)
            {
                var where = $"{display} {c.GetType().Name}";
                foreach (var prop in entry.EnumerateObject())
                {
                    switch (prop.Name)
                    {
                        case "type": break;
                        case "index" when allowIndex: break;
                        case "enabled":
                            var on = (bool)Leaf(prop.Value, typeof(bool), display, $"{c.GetType().Name}.enabled")!;
                            if (c is Behaviour b) b.SetEnabledRaw(on);
                            else throw Fail(display, $"{c.GetType().Name}.enabled", "only behaviours are enabled or disabled");
                            break;
                        case "fields":
                            if (prop.Value.ValueKind != JsonValueKind.Object) throw Fail(display, $"{c.GetType().Name}.fields", "expected an object of fields");
                            // The display path is stored along with the work, because by the
                            // second pass the position in the tree is no longer at hand for error
                            // messages.
                            _fieldWork.Add((c, prop.Value, display));
                            break;
                        default: throw new DataException(file, $"{where}.{prop.Name}", "not a property of a stored component");
                    }
                }
            }

            /// <summary>
            /// Writes the fields named in the text and no others, so the rest keep the values the
            /// component got from its constructor or from the template.
            /// </summary>
            private void ReadFields(Component c, JsonElement fields, string display)
            {
                var type = c.GetType();
                foreach (var prop in fields.EnumerateObject())
                {
                    var fieldName = $"{type.Name}.{prop.Name}";
                    // Find knows stored fields only, so a private field without [SerializeField]
                    // is refused just like a name that does not exist.
                    var f = SerializedFields.Find(type, prop.Name) ?? throw Fail(display, fieldName, $"{type.Name} has no stored field of that name");
                    // Replaces the whole value. A list written in an override takes the place of
                    // the template's list; the two are not merged.
                    f.SetValue(c, ReadValue(prop.Value, f.FieldType, display, fieldName));
                }
            }

            // ---- values ----

            private object? ReadValue(JsonElement e, Type t, string display, string field)
            {
                if (e.ValueKind == JsonValueKind.Null)
                {
                    // Null fits classes and nullable structs; for an int or a Vector3 it is an
                    // error rather than a silent zero.
                    if (!t.IsValueType || Nullable.GetUnderlyingType(t) != null) return null;
                    throw Fail(display, field, $"null is not a valid {t.Name}");
                }
                // From here an int? is treated as an int. Reflection accepts the boxed int for the
                // nullable field.
                t = Nullable.GetUnderlyingType(t) ?? t;
                // Tested ahead of the general cases, so an engine object is looked up and never
                // built from its fields at the end of this method.
                if (typeof(Object).IsAssignableFrom(t)) return ReadReference(e, t, display, field);
                if (t == typeof(Response)) return ReadResponse(e, display, field);
                if (t.IsArray)
                {
                    var items = Array(e, display, field);
                    // System.Array is spelled out because Array alone is a method of this class.
                    var arr = System.Array.CreateInstance(t.GetElementType()!, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(ReadValue(items[i], t.GetElementType()!, display, $"{field}[{i}]"), i);
                    return arr;
                }
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var items = Array(e, display, field);
                    var list = (IList)Activator.CreateInstance(t, items.Count)!;
                    for (int i = 0; i < items.Count; i++) list.Add(ReadValue(items[i], t.GetGenericArguments()[0], display, $"{field}[{i}]"));
                    return list;
                }
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                {
                    if (e.ValueKind != JsonValueKind.Object) throw Fail(display, field, "expected an object of entries");
                    var args = t.GetGenericArguments();
                    var dict = (IDictionary)Activator.CreateInstance(t)!;
                    foreach (var prop in e.EnumerateObject())
                    {
                        var key = Key(prop.Name, args[0], display, field);
                        // JSON may repeat a name, and the indexer would quietly keep the last
                        // value. The test uses the converted key, so "7" and "+7" clash in a
                        // dictionary with int keys.
                        if (dict.Contains(key)) throw Fail(display, $"{field}.{prop.Name}", "the key is written twice");
                        dict[key] = ReadValue(prop.Value, args[1], display, $"{field}.{prop.Name}");
                    }
                    return dict;
                }
                // These types are read as one value by Leaf, even the vectors and colors, so they
                // never reach the field-by-field reading below.
                if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
                    || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color))
                    return Leaf(e, t, display, field);
                if (e.ValueKind != JsonValueKind.Object) throw Fail(display, field, $"expected an object for a {t.Name}");
                object inst;
                // A parameterless constructor, private or not, is preferred, as it gives omitted
                // fields their initial values. A class without one, such as a positional record,
                // is created without running a constructor, and its omitted fields stay at zero or
                // null.
                try { inst = Activator.CreateInstance(t, nonPublic: true)!; }
                catch (MissingMethodException) { inst = RuntimeHelpers.GetUninitializedObject(t); }
                foreach (var prop in e.EnumerateObject())
                {
                    var f = SerializedFields.Find(t, prop.Name) ?? throw Fail(display, $"{field}.{prop.Name}", $"{t.Name} has no stored field of that name");
                    // inst is typed as object so that a struct stays in one box: SetValue writes
                    // into that box, and the caller gets it with all its fields filled.
                    f.SetValue(inst, ReadValue(prop.Value, f.FieldType, display, $"{field}.{prop.Name}"));
                }
                return inst;
            }

            /// <summary>
            /// Reads a value that has no parts of its own to recurse into. Decimals and the less
            /// common integer types are handled here; everything else goes to JsonFields.ReadValue.
            /// </summary>
            private object? Leaf(JsonElement e, Type t, string display, string field)
            {
                string where = $"{display} {field}";
                try
                {
                    if (t == typeof(decimal))
                        return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m) ? m : throw Fail(display, field, $"{e.GetRawText()} is not a valid decimal");
                    if (t.IsPrimitive && t != typeof(bool) && t != typeof(char) && t != typeof(float) && t != typeof(double) && t != typeof(int) && t != typeof(long))
                    {
                        // Reads the widest type first and lets ChangeType check the range. For a
                        // byte, 300 is read as a long, ChangeType throws OverflowException, and
                        // the catch below reports it as out of range; 1.5 fits neither integer
                        // read and is reported as not valid.
                        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l)) return Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
                        // Reached by whole numbers above long.MaxValue, such as
                        // 9223372036854775808, which a ulong field can hold.
                        if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var ul)) return Convert.ChangeType(ul, t, System.Globalization.CultureInfo.InvariantCulture);
                        throw Fail(display, field, $"{e.GetRawText()} is not a valid {t.Name}");
                    }
                    return JsonFields.ReadValue(e, t, file, where);
                }
                catch (OverflowException)
                {
                    throw Fail(display, field, $"{e.GetRawText()} is out of range for {t.Name}");
                }
            }

            /// <summary>
            /// JSON property names are text, so a dictionary key has to be parsed from it. Only
            /// string, char, int and enum keys can be read; any other key type fails on its first
            /// entry.
            /// </summary>
            private object Key(string s, Type k, string display, string field)
            {
                if (k == typeof(string)) return s;
                // Exactly one UTF-16 unit; an empty or longer name falls through to the error.
                if (k == typeof(char) && s.Length == 1) return s[0];
                if (k == typeof(int) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) return i;
                // The name must match exactly, including case. Enum.Parse alone would also take
                // numbers and comma-separated lists.
                if (k.IsEnum && System.Array.IndexOf(Enum.GetNames(k), s) >= 0) return Enum.Parse(k, s);
                throw Fail(display, $"{field}.{s}", $"\"{s}\" is not a valid {k.Name} key");
            }

            /// <summary>
            /// Resolves a reference object by the first of "ref", "template", "asset", "material"
            /// and "mesh" that it contains, in that order. Called in the second pass only, and JSON
            /// null has to be dealt with by the caller, since it is not an object.
            /// </summary>
            private Object? ReadReference(JsonElement e, Type t, string display, string field)
            {
                if (e.ValueKind != JsonValueKind.Object) throw Fail(display, field, $"expected a reference object for a {t.Name}");
                Object? found;
                if (e.TryGetProperty("ref", out var refJson))
                {
                    if (!refJson.TryGetInt32(out var id)) throw Fail(display, field, "a local reference needs a whole-number id");
                    // All objects have been built by now, so a missing id is a true error and not
                    // a reference to something still to come.
                    if (!_ids.TryGetValue(id, out var go)) throw Fail(display, field, $"no object of this file has the id {id}");
                    found = Locate(go, e, display, field, $"object {id}");
                }
                else if (e.TryGetProperty("template", out var tj))
                {
                    var name = tj.ValueKind == JsonValueKind.String ? tj.GetString()! : throw Fail(display, field, "expected a template name");
                    if (!Templates.IsRegistered(name)) throw Fail(display, field, $"no template is registered under the name \"{name}\"");
                    // Points at the registered template itself, or at something below it; unlike a
                    // template node, this creates no instance.
                    found = Locate(Template(name, display, field), e, display, field, $"template \"{name}\"");
                }
                else if (e.TryGetProperty("asset", out var aj))
                {
                    var name = aj.ValueKind == JsonValueKind.String ? aj.GetString()! : throw Fail(display, field, "expected an asset name");
                    // The field's own type is the default. An explicit "type" is needed when that
                    // type is abstract or is not a data asset type, as with the Object-typed
                    // target of a persistent call.
                    var type = t;
                    if (e.TryGetProperty("type", out var typeJson))
                        type = (typeJson.ValueKind == JsonValueKind.String ? FindType(typeJson.GetString()!) : null) ?? throw Fail(display, field, $"{typeJson.GetRawText()} is not a known asset type");
                    if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract) throw Fail(display, field, $"{type.Name} is not a data asset type");
                    // An asset that fails to load is reported at the reference that asked for it,
                    // with the asset's own message as the problem.
                    try { found = Assets.Load(type, name); }
                    catch (DataException ex) { throw Fail(display, field, ex.Message); }
                }
                else if (e.TryGetProperty("material", out var mj) && mj.ValueKind == JsonValueKind.String)
                {
                    var name = mj.GetString()!;
                    if (!Materials.IsRegistered(name)) throw Fail(display, field, $"no material is registered under the name \"{name}\"");
                    found = Materials.Get(name);
                }
                else if (e.TryGetProperty("material", out mj))
                {
                    if (mj.ValueKind != JsonValueKind.Object) throw Fail(display, field, "expected a material name or a material object");
                    // Each part may be left out, so an empty object gives a white, lit material
                    // named "Material".
                    var name = mj.TryGetProperty("name", out var n) ? (string)Leaf(n, typeof(string), display, field + ".material.name")! : "Material";
                    var color = mj.TryGetProperty("color", out var c) ? (Color)Leaf(c, typeof(Color), display, field + ".material.color")! : Color.white;
                    var mode = mj.TryGetProperty("mode", out var md) ? (MaterialMode)Leaf(md, typeof(MaterialMode), display, field + ".material.mode")! : MaterialMode.Lit;
                    // Two fields with the same name, color and mode get the same instance, so a
                    // later change to it shows through both.
                    if (!_materials.TryGetValue((name, color, mode), out var mat))
                        _materials[(name, color, mode)] = mat = new Material(color, mode) { name = name };
                    found = mat;
                }
                else if (e.TryGetProperty("mesh", out var meshJson))
                {
                    var name = meshJson.ValueKind == JsonValueKind.String ? meshJson.GetString()! : "";
                    // TryParse also accepts numeric text, whether or not the enum has such a
                    // value; IsDefined then refuses a number like "9999" that no member has. A
                    // value that is not a string becomes empty text and fails to parse.
                    if (!Enum.TryParse<PrimitiveType>(name, out var p) || !Enum.IsDefined(p)) throw Fail(display, field, $"\"{name}\" is not a primitive mesh");
                    found = Mesh.Get(p);
                }
                else
                {
                    throw Fail(display, field, "a reference needs one of \"ref\", \"template\", \"asset\", \"material\" or \"mesh\"");
                }
                // Catches a mismatch before SetValue would throw without naming the place. A
                // reference without "component" yields a GameObject, for example, and cannot fill
                // a field of a component type.
                if (found != null && !t.IsInstanceOfType(found)) throw Fail(display, field, $"the reference is a {found.GetType().Name}, not a {t.Name}");
                return found;
            }

            /// <summary>The object or component a reference names below <paramref name="go"/>.</summary>
            private Object Locate(GameObject go, JsonElement e, string display, string field, string what)
            {
                if (e.TryGetProperty("path", out var pj))
                {
                    var path = pj.ValueKind == JsonValueKind.String ? pj.GetString()! : throw Fail(display, field, "expected a path");
                    go = Find(go, path) ?? throw Fail(display, field, $"{what} has no object at \"{path}\"");
                }
                if (!e.TryGetProperty("component", out var cj)) return go;
                var typeName = cj.ValueKind == JsonValueKind.String ? cj.GetString()! : "";
                var type = FindType(typeName);
                // An abstract component type is allowed here, because the reference searches among
                // existing components and creates none.
                if (type == null || !typeof(Component).IsAssignableFrom(type)) throw Fail(display, field, $"\"{typeName}\" is not a known component type");
                int index = 0;
                if (e.TryGetProperty("index", out var ij) && !ij.TryGetInt32(out index)) throw Fail(display, field, "a component index is a whole number");
                // go may have moved along the path by now, so the message gives both the starting
                // point and the object actually searched.
                return FindComponent(go, type, index) ?? throw Fail(display, field, $"{what} ({go.name}) has no {type.Name} number {index}");
            }

            /// <summary>
            /// Builds a fresh Response from an array of call objects, adding them in written order.
            /// An empty array gives a Response without calls.
            /// </summary>
            private Response ReadResponse(JsonElement e, string display, string field)
            {
                var response = new Response();
                var calls = Array(e, display, field);
                for (int i = 0; i < calls.Count; i++)
                {
                    var c = calls[i];
                    var where = $"{field}[{i}]";
                    if (c.ValueKind != JsonValueKind.Object) throw Fail(display, where, "expected a call object");
                    var call = new PersistentCall();
                    // The key that holds the argument also sets its kind, so the text needs no
                    // separate kind entry. If a call has several argument keys, the last one
                    // written decides; with none, the kind keeps its initial value.
                    foreach (var prop in c.EnumerateObject())
                    {
                        switch (prop.Name)
                        {
                            // Null is tested here because ReadReference accepts only objects. The
                            // type asked for is Object, so any kind of engine object passes.
                            case "target": call.target = prop.Value.ValueKind == JsonValueKind.Null ? null : ReadReference(prop.Value, typeof(Object), display, where + ".target"); break;
                            case "method": call.method = (string)Leaf(prop.Value, typeof(string), display, where + ".method")!; break;
                            case "int": call.kind = ArgumentKind.Int; call.intArgument = (int)Leaf(prop.Value, typeof(int), display, where + ".int")!; break;
                            case "float": call.kind = ArgumentKind.Float; call.floatArgument = (float)Leaf(prop.Value, typeof(float), display, where + ".float")!; break;
                            // Goes through ReadValue rather than Leaf, so that JSON null becomes a
                            // null string.
                            case "string": call.kind = ArgumentKind.String; call.stringArgument = (string?)ReadValue(prop.Value, typeof(string), display, where + ".string"); break;
                            case "bool": call.kind = ArgumentKind.Bool; call.boolArgument = (bool)Leaf(prop.Value, typeof(bool), display, where + ".bool")!; break;
                            case "object": call.kind = ArgumentKind.Object; call.objectArgument = prop.Value.ValueKind == JsonValueKind.Null ? null : ReadReference(prop.Value, typeof(Object), display, where + ".object"); break;
                            default: throw Fail(display, $"{where}.{prop.Name}", "not a part of a persistent call");
                        }
                    }
                    try
                    {
                        // Added once all keys are read, so that Add sees the complete call. A call
                        // it refuses is reported with its position, such as "[1]" for the second.
                        response.Add(call);
                    }
                    catch (ArgumentException ex)
                    {
                        throw Fail(display, where, ex.Message);
                    }
                }
                return response;
            }

            /// <summary>
            /// Copies the elements into a list so that callers can count and index them. The
            /// elements still depend on the open document.
            /// </summary>
            private List<JsonElement> Array(JsonElement e, string display, string field)
            {
                if (e.ValueKind != JsonValueKind.Array) throw Fail(display, field, $"expected an array, found {e.ValueKind}");
                var list = new List<JsonElement>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(item);
                return list;
            }

            /// <summary>
            /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
            /// inside ?? and ?: expressions and the compiler knows that the path ends there.
            /// </summary>
            private DataException Fail(string display, string? field, string problem)
                => new(file, field == null ? display : $"{display} {field}", problem);
        }

        /// <summary>The object at a stored path below <paramref name="go"/> ("" is <paramref name="go"/> itself).</summary>
        internal static GameObject? Find(GameObject go, string path)
        {
            var segments = ParsePath(path);
            // A path that cannot be parsed gives null just like one that leads nowhere, so callers
            // report both as a missing object.
            if (segments == null) return null;
            // Goes down one level per segment and stops at the first that has no match; an empty
            // list of segments returns go unchanged.
            foreach (var (name, k) in segments)
            {
                var next = FindChild(go, name, k);
                if (next == null) return null;
                go = next;
            }
            return go;
        }
    }
}
