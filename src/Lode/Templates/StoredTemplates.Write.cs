/*
 * Turns a tree of GameObjects into indented JSON text for a stored template. Writer.Write works in
 * two passes: Plan and Match first build a tree of Node entries and record an address for the
 * objects they visit, then WriteNode turns that tree into text. The split lets a field refer to an
 * object that appears later in the text. A subtree copied from a registered template is stored as
 * the template's name plus its differences, which WriteCopy finds with ValuesEqual; other objects
 * are written in full. A value that cannot be stored stops the write with an
 * InvalidOperationException that names the place.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Lode.Events;

namespace Lode
{
    public static partial class StoredTemplates
    {
        /// <summary>
        /// One entry of the output, filled by the first pass and only read by the second. It stands
        /// for either one plain object, whose children have entries of their own, or a whole
        /// template copy, whose matched descendants share this entry and its id.
        /// </summary>
        private sealed class Node
        {
            public required GameObject go;
            public int id;
            /// <summary>
            /// Null means the object is written in full. When set, matched, removed and toCopy are
            /// filled too, and children holds only the objects that the template lacks.
            /// </summary>
            public GameObject? template;
            /// <summary>
            /// Null under a plain parent, where nesting already tells the place. Inside a template
            /// copy it is the path of the parent within that copy, and "" means the copy's own
            /// root, so null and "" must stay distinct.
            /// </summary>
            public string? parentPath;
            public string display = "";
            public readonly List<Node> children = new();
            /// <summary>
            /// Pairs of copy and template object, parent before child. The first pair is the copy's
            /// root, with the path "".
            /// </summary>
            public readonly List<(string path, GameObject copy, GameObject original)> matched = new();
            /// <summary>
            /// Paths of template children with no counterpart in the copy. Only the top of a
            /// missing subtree is listed, because Match doesn't descend into it.
            /// </summary>
            public readonly List<string> removed = new();
            /// <summary>
            /// Leads from the template's objects, transforms and components to their counterparts
            /// in this copy. Keys are compared by reference, so an Equals on the engine types has
            /// no say in the lookup.
            /// </summary>
            public readonly Dictionary<Object, Object> toCopy = new(ReferenceEqualityComparer.Instance);
        }

        private static readonly System.Text.Encodings.Web.JavaScriptEncoder s_encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

        /// <summary>
        /// Holds the state of one write; file serves only for error messages. Ids and addresses
        /// aren't reset, so a second Write on the same instance would go on numbering where the
        /// first stopped.
        /// </summary>
        private sealed class Writer(string file)
        {
            /// <summary>
            /// Where each object of the tree can be found in the output: the id of its entry and
            /// the path below it. A plain object or the root of a copy has the path "", while a
            /// matched descendant of a copy has the copy's id and its own path.
            /// </summary>
            private readonly Dictionary<GameObject, (int id, string path)> _address = new(ReferenceEqualityComparer.Instance);
            private int _nextId = 1;
            /// <summary>
            /// The object or field being written, for Refuse to quote. It has to be set before the
            /// value is written, since the value methods don't know which field they serve.
            /// </summary>
            private string _where = "";

            public string Write(GameObject root, bool expandRoot)
            {
                // The plan must be complete before any text is written: WriteReferenceBody treats
                // an object missing from _address as lying outside the tree.
                var plan = Plan(root, expandRoot, null, "");
                var stream = new MemoryStream();
                // The inner block matters: disposing the writer flushes its buffer into the
                // stream, and reading the stream before that could lose the end of the text.
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = s_encoder }))
                {
                    w.WriteStartObject();
                    w.WriteString("format", Format);
                    w.WritePropertyName("root");
                    WriteNode(w, plan);
                    w.WriteEndObject();
                }
                return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
            }

            // ---- first pass: which subtrees are copies, ids, the address of every object ----

            private Node Plan(GameObject go, bool expand, string? parentPath, string parentDisplay)
            {
                // The id is taken before the children are visited, so parents get lower numbers
                // than their descendants. A root with two plain children gets 1 and the children
                // get 2 and 3.
                var node = new Node { go = go, id = _nextId++, parentPath = parentPath, display = parentDisplay.Length == 0 ? go.name : parentDisplay + "/" + go.name };
                _address[go] = (node.id, "");
                // Expanding applies to this object alone. The recursive calls pass false, so a
                // template copy below an expanded root is still stored as a copy.
                var source = expand ? null : go.sourceTemplate;
                // All of these must hold for the object to be stored by template name. Otherwise
                // it falls back to being written in full, and its children are then judged one by
                // one in the same way.
                if (source != null && source && source.templateName != null && Templates.IsRegistered(source.templateName))
                {
                    node.template = source;
                    Match(node, go, source, "");
                }
                else
                {
                    foreach (var (child, _) in Children(go)) node.children.Add(Plan(child, false, null, node.display));
                }
                return node;
            }

            private void Match(Node node, GameObject copy, GameObject original, string path)
            {
                // Pairs one object of the copy with its template object and then walks both
                // subtrees together. For the copy's root, path is "" and Plan has already recorded
                // the address.
                node.matched.Add((path, copy, original));
                node.toCopy[original] = copy;
                node.toCopy[original.transform] = copy.transform;
                if (path.Length > 0) _address[copy] = (node.id, path);
                // Components pair up by type and by their index k within the object. One without a
                // partner is left out of the map here and turns up as removed or added in
                // WriteCopy.
                foreach (var (oc, k) in Components(original))
                {
                    var cc = FindComponent(copy, oc.GetType(), k);
                    if (cc != null) node.toCopy[oc] = cc;
                }
                var originals = Children(original);
                // Marks the template children that found a partner; those still unmarked after the
                // loop are the removed ones.
                var used = new bool[originals.Count];
                foreach (var (child, k) in Children(copy))
                {
                    // A child matches only if both its name and its occurrence number agree. With
                    // template children A and B, and copy children A and C, A is matched, C is
                    // planned as an added child, and B is listed as removed. A renamed child is
                    // therefore stored as one removal and one addition.
                    int found = originals.FindIndex(o => o.occurrence == k && o.child.name == child.name);
                    if (found >= 0)
                    {
                        used[found] = true;
                        Match(node, child, originals[found].child, Join(path, Segment(child.name, k)));
                    }
                    else
                    {
                        // The added child gets its own entry and id, and may itself be a copy of
                        // another template. The path passed on is that of its parent inside this
                        // copy.
                        node.children.Add(Plan(child, false, path, node.display + (path.Length == 0 ? "" : "/" + path)));
                    }
                }
                for (int i = 0; i < originals.Count; i++)
                    if (!used[i]) node.removed.Add(Join(path, Segment(originals[i].child.name, originals[i].occurrence)));
            }

            // ---- second pass: the text ----

            private void WriteNode(Utf8JsonWriter w, Node node)
            {
                var go = node.go;
                _where = node.display;
                w.WriteStartObject();
                w.WriteNumber("id", node.id);
                // Present only for objects added inside a template copy. An empty string is still
                // written, as it names the copy's root.
                if (node.parentPath != null) w.WriteString("parent", node.parentPath);
                if (node.template != null)
                {
                    w.WriteString("template", node.template.templateName);
                    WriteCopy(w, node);
                }
                else
                {
                    w.WriteString("name", go.name);
                    // From here on, values equal to the defaults tested are left out, so an active
                    // object on layer 0 with no tag, at the origin, unrotated and at scale one,
                    // yields only its id and name, plus any parent path, components and children.
                    if (!go.activeSelf) w.WriteBoolean("active", false);
                    if (go.layer != 0) w.WriteNumber("layer", go.layer);
                    if (go.tag != "Untagged") w.WriteString("tag", go.tag);
                    var t = go.transform;
                    if (t.localPosition != Vector3.Zero) WriteRaw(w, "position", t.localPosition);
                    if (t.localRotation != Quaternion.Identity) WriteRaw(w, "rotation", t.localRotation);
                    if (t.localScale != Vector3.One) WriteRaw(w, "scale", t.localScale);
                    var comps = Components(go);
                    if (comps.Count > 0)
                    {
                        w.WriteStartArray("components");
                        foreach (var (c, _) in comps) WriteFullComponent(w, c, node.display);
                        w.WriteEndArray();
                    }
                    if (node.children.Count > 0)
                    {
                        w.WriteStartArray("children");
                        foreach (var child in node.children) WriteNode(w, child);
                        w.WriteEndArray();
                    }
                }
                w.WriteEndObject();
            }

            /// <summary>
            /// Used where there is nothing to compare with: components of plain objects and those
            /// added to a copy. All serialized fields are written, whatever their values.
            /// </summary>
            private void WriteFullComponent(Utf8JsonWriter w, Component c, string display)
            {
                w.WriteStartObject();
                w.WriteString("type", c.GetType().FullName);
                if (c is Behaviour b && !b.enabled) w.WriteBoolean("enabled", false);
                var fields = SerializedFields.Of(c.GetType());
                if (fields.Length > 0)
                {
                    w.WriteStartObject("fields");
                    foreach (var f in fields)
                    {
                        _where = $"{display} {c.GetType().Name}.{f.Name}";
                        w.WritePropertyName(f.Name);
                        WriteValue(w, f.GetValue(c), f.FieldType);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }

            /// <summary>
            /// Writes what sets a copy apart from its template, in three parts: overrides on
            /// matched objects, paths of removed children, and entries for added children. A part
            /// with nothing in it is left out, so an untouched copy comes down to its id and
            /// template name, plus a parent path if it has one.
            /// </summary>
            private void WriteCopy(Utf8JsonWriter w, Node node)
            {
                bool anyOverride = false;
                foreach (var (path, copy, original) in node.matched)
                {
                    var display = path.Length == 0 ? node.display : node.display + "/" + path;
                    // Can be true only for the copy's root, because Match pairs deeper objects by
                    // equal name.
                    bool nameDiffers = copy.name != original.name;
                    bool activeDiffers = copy.activeSelf != original.activeSelf;
                    bool layerDiffers = copy.layer != original.layer;
                    bool tagDiffers = copy.tag != original.tag;
                    var ct = copy.transform;
                    var ot = original.transform;
                    bool posDiffers = ct.localPosition != ot.localPosition;
                    bool rotDiffers = ct.localRotation != ot.localRotation;
                    bool scaleDiffers = ct.localScale != ot.localScale;

                    var changed = new List<(Component c, int index, bool enabledDiffers, List<System.Reflection.FieldInfo> fields)>();
                    var added = new List<Component>();
                    // Each component of the copy falls into one of three groups: no partner in the
                    // template means added, a partner with other values means changed, and an
                    // equal partner is dropped.
                    foreach (var (cc, k) in Components(copy))
                    {
                        var oc = FindComponent(original, cc.GetType(), k);
                        if (oc == null)
                        {
                            added.Add(cc);
                            continue;
                        }
                        var fields = new List<System.Reflection.FieldInfo>();
                        // Fields are compared one by one, so only those that differ are stored.
                        // The map keeps a reference to the template's own part from counting as
                        // different when the copy refers to its matching part.
                        foreach (var f in SerializedFields.Of(cc.GetType()))
                            if (!ValuesEqual(f.GetValue(cc), f.GetValue(oc), node.toCopy)) fields.Add(f);
                        bool enabledDiffers = cc is Behaviour cb && oc is Behaviour ob && cb.enabled != ob.enabled;
                        if (fields.Count > 0 || enabledDiffers) changed.Add((cc, k, enabledDiffers, fields));
                    }
                    var removed = new List<(Component c, int index)>();
                    // The same lookup in the other direction finds template components that the
                    // copy no longer has.
                    foreach (var (oc, k) in Components(original))
                        if (FindComponent(copy, oc.GetType(), k) == null) removed.Add((oc, k));

                    bool objectDiffers = nameDiffers || activeDiffers || layerDiffers || tagDiffers || posDiffers || rotDiffers || scaleDiffers;
                    if (!objectDiffers && changed.Count == 0 && added.Count == 0 && removed.Count == 0) continue;
                    // The array is opened at the first object that differs, so there is no empty
                    // "overrides" list. The flag also decides whether the closing bracket is
                    // written after the loop.
                    if (!anyOverride)
                    {
                        w.WriteStartArray("overrides");
                        anyOverride = true;
                    }
                    w.WriteStartObject();
                    w.WriteString("path", path);
                    if (nameDiffers) w.WriteString("name", copy.name);
                    if (activeDiffers) w.WriteBoolean("active", copy.activeSelf);
                    if (layerDiffers) w.WriteNumber("layer", copy.layer);
                    if (tagDiffers) w.WriteString("tag", copy.tag);
                    if (posDiffers) WriteRaw(w, "position", ct.localPosition);
                    if (rotDiffers) WriteRaw(w, "rotation", ct.localRotation);
                    if (scaleDiffers) WriteRaw(w, "scale", ct.localScale);
                    if (removed.Count > 0)
                    {
                        w.WriteStartArray("removedComponents");
                        foreach (var (c, k) in removed) WriteComponentKey(w, c, k);
                        w.WriteEndArray();
                    }
                    if (changed.Count > 0)
                    {
                        w.WriteStartArray("components");
                        foreach (var (c, k, enabledDiffers, fields) in changed)
                        {
                            w.WriteStartObject();
                            w.WriteString("type", c.GetType().FullName);
                            // The index is written only from the second component of a type
                            // onwards; a missing index stands for 0.
                            if (k > 0) w.WriteNumber("index", k);
                            if (enabledDiffers) w.WriteBoolean("enabled", ((Behaviour)c).enabled);
                            if (fields.Count > 0)
                            {
                                w.WriteStartObject("fields");
                                foreach (var f in fields)
                                {
                                    _where = $"{display} {c.GetType().Name}.{f.Name}";
                                    w.WritePropertyName(f.Name);
                                    WriteValue(w, f.GetValue(c), f.FieldType);
                                }
                                w.WriteEndObject();
                            }
                            w.WriteEndObject();
                        }
                        w.WriteEndArray();
                    }
                    if (added.Count > 0)
                    {
                        w.WriteStartArray("addedComponents");
                        foreach (var c in added) WriteFullComponent(w, c, display);
                        w.WriteEndArray();
                    }
                    w.WriteEndObject();
                }
                if (anyOverride) w.WriteEndArray();

                if (node.removed.Count > 0)
                {
                    w.WriteStartArray("removed");
                    foreach (var p in node.removed) w.WriteStringValue(p);
                    w.WriteEndArray();
                }
                if (node.children.Count > 0)
                {
                    w.WriteStartArray("added");
                    // Added children go through WriteNode, so nested copies and further additions
                    // take the same path as the root did.
                    foreach (var child in node.children) WriteNode(w, child);
                    w.WriteEndArray();
                }
            }

            /// <summary>
            /// Identifies a template component by type and index, without values, because a removal
            /// needs no more than that.
            /// </summary>
            private static void WriteComponentKey(Utf8JsonWriter w, Component c, int index)
            {
                w.WriteStartObject();
                w.WriteString("type", c.GetType().FullName);
                if (index > 0) w.WriteNumber("index", index);
                w.WriteEndObject();
            }

            // ---- values ----

            private void WriteValue(Utf8JsonWriter w, object? value, Type declared)
            {
                // The order of the cases counts: engine objects are caught here and written as
                // references, so they don't reach the field-by-field code at the end, which would
                // write out their contents.
                switch (value)
                {
                    case null: w.WriteNullValue(); return;
                    case string s: w.WriteStringValue(s); return;
                    case bool b: w.WriteBooleanValue(b); return;
                    case char ch: w.WriteStringValue(ch.ToString()); return;
                    // JSON has no form for NaN or infinity, so these are refused with the field's
                    // name. The raw text keeps the digits Num produces, such as 0.1.
                    case float f: CheckFinite(f); w.WriteRawValue(Num(f)); return;
                    case double d: CheckFinite(d); w.WriteNumberValue(d); return;
                    case decimal m: w.WriteNumberValue(m); return;
                    case Enum e:
                        // A value without a name of its own, such as an unnamed combination of
                        // flags 1 and 2, is written as the number 3.
                        var name = Enum.GetName(e.GetType(), e);
                        if (name != null) w.WriteStringValue(name);
                        else w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                        return;
                    case sbyte or short or int or long or byte or ushort or uint:
                        w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
                    // Kept apart from the other integers because values above long.MaxValue would
                    // overflow in Convert.ToInt64.
                    case ulong ul: w.WriteNumberValue(ul); return;
                    // Vectors, rotations and colours are written as raw text because the indented
                    // writer would put each number on its own line.
                    case Vector2 v2: w.WriteRawValue($"[{Num(v2.X)}, {Num(v2.Y)}]"); return;
                    case Vector3 v3: w.WriteRawValue(Vec(v3)); return;
                    case Vector4 v4: w.WriteRawValue($"[{Num(v4.X)}, {Num(v4.Y)}, {Num(v4.Z)}, {Num(v4.W)}]"); return;
                    case Quaternion q: w.WriteRawValue(Quat(q)); return;
                    case Color c: w.WriteRawValue($"[{Num(c.r)}, {Num(c.g)}, {Num(c.b)}, {Num(c.a)}]"); return;
                    case Object o: WriteReference(w, o, declared); return;
                    case Response r: WriteResponse(w, r); return;
                }
                var t = value.GetType();
                if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    // The element type is passed on as the declared type, against which each item
                    // is checked in turn. Null items are written as null.
                    var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                    w.WriteStartArray();
                    foreach (var item in (IEnumerable)value) WriteValue(w, item, element);
                    w.WriteEndArray();
                    return;
                }
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                {
                    var args = t.GetGenericArguments();
                    w.WriteStartObject();
                    // Enumerating through IDictionary yields DictionaryEntry items, so one loop
                    // serves all key and value types.
                    foreach (DictionaryEntry e in (IDictionary)value)
                    {
                        w.WritePropertyName(Key(e.Key));
                        WriteValue(w, e.Value, args[1]);
                    }
                    w.WriteEndObject();
                    return;
                }
                // No type name is written for a nested value, so a subclass held in a base-class
                // field would lose its identity and is refused. A nullable field passes: an int?
                // holding 5 is boxed as a plain int, which equals the underlying type of the
                // declared one.
                if (t != declared && Nullable.GetUnderlyingType(declared) != t)
                    throw Refuse($"a {t.Name} held in a {declared.Name} field cannot be stored");
                w.WriteStartObject();
                foreach (var f in SerializedFields.Of(t))
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(value), f.FieldType);
                }
                w.WriteEndObject();
            }

            /// <summary>
            /// JSON property names are strings, so only key types with a plain text form are
            /// accepted. An enum key without a name is refused, unlike an enum value, which may be
            /// written as a number.
            /// </summary>
            private string Key(object key) => key switch
            {
                string s => s,
                char c => c.ToString(),
                int i => i.ToString(CultureInfo.InvariantCulture),
                Enum e when Enum.GetName(e.GetType(), e) is { } n => n,
                _ => throw Refuse($"a dictionary key of type {key.GetType().Name} cannot be stored"),
            };

            /// <summary>A reference, on one line so that lists of them stay readable.</summary>
            private void WriteReference(Utf8JsonWriter outer, Object o, Type declared)
            {
                // An object that tests as false is stored as null, even though the C# reference
                // itself isn't null.
                if (!o)
                {
                    outer.WriteNullValue();
                    return;
                }
                // A second writer without indentation builds the reference, and its text is then
                // inserted as it is. Validation can be skipped because that text has just come
                // from a JSON writer.
                var buffer = new MemoryStream();
                using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = s_encoder }))
                {
                    WriteReferenceBody(w, o, declared);
                }
                var compact = Encoding.UTF8.GetString(buffer.ToArray());
                outer.WriteRawValue(compact, skipInputValidation: true);
            }

            private void WriteReferenceBody(Utf8JsonWriter w, Object o, Type declared)
            {
                w.WriteStartObject();
                // A component is addressed through the GameObject it sits on. For assets,
                // materials and meshes this gives null, and the later branches decide.
                var go = o as GameObject ?? (o as Component)?.gameObject;
                // The tree itself is tried first, so a reference to an object being stored becomes
                // its id, plus the path if it lies inside a template copy.
                if (go != null && _address.TryGetValue(go, out var a))
                {
                    w.WriteNumber("ref", a.id);
                    if (a.path.Length > 0) w.WriteString("path", a.path);
                    if (o is Component c) WriteComponentOf(w, c);
                }
                else if (o is DataAsset asset && IsNamedAsset(asset))
                {
                    w.WriteString("asset", asset.name);
                    // The type is left out when the field's declared type already gives it.
                    // Targets and arguments of a Response are declared as Object, so there it is
                    // written.
                    if (asset.GetType() != declared) w.WriteString("type", asset.GetType().FullName);
                }
                else if (o is Material named && Materials.NameOf(named) is { } materialName)
                {
                    w.WriteString("material", materialName);
                }
                else if (o is Material m)
                {
                    // An unnamed material is stored inline by name, colour and mode. A texture has
                    // no place in that form, so it is refused rather than dropped.
                    if (m.mainTexture != null) throw Refuse($"the material {m.name} has a texture, which cannot be stored");
                    w.WriteStartObject("material");
                    w.WriteString("name", m.name);
                    w.WritePropertyName("color");
                    WriteValue(w, m.color, typeof(Color));
                    w.WriteString("mode", m.mode.ToString());
                    w.WriteEndObject();
                }
                else if (o is Mesh mesh)
                {
                    w.WriteString("mesh", PrimitiveName(mesh) ?? throw Refuse($"the mesh {mesh.name} is not a primitive and cannot be stored"));
                }
                else if (go != null && go.isTemplate)
                {
                    // Only the top object of a template carries the name that is stored, so the
                    // code climbs to it first and then describes the target by its path below.
                    var top = go.transform;
                    while (top.parent != null) top = top.parent;
                    var name = top.gameObject.templateName;
                    if (name == null || !Templates.IsRegistered(name))
                        throw Refuse($"{go.Path} belongs to an unregistered template and cannot be stored");
                    w.WriteString("template", name);
                    var path = PathBelow(top.gameObject, go);
                    if (path.Length > 0) w.WriteString("path", path);
                    if (o is Component c) WriteComponentOf(w, c);
                }
                else
                {
                    throw Refuse($"a reference to {o} ({o.GetType().Name}) outside the stored tree cannot be stored");
                }
                w.WriteEndObject();
            }

            private static void WriteComponentOf(Utf8JsonWriter w, Component c)
            {
                w.WriteString("component", c.GetType().FullName);
                int k = IndexOfType(c);
                if (k > 0) w.WriteNumber("index", k);
            }

            /// <summary>
            /// Builds the path from the target upwards and then reverses it: for Hand under Arm
            /// under top, the segments are collected as Hand, Arm and joined as Arm, then Hand. The
            /// result is "" when go is top itself. Top must be go or one of its ancestors, since
            /// the loop ends only on reaching it.
            /// </summary>
            private static string PathBelow(GameObject top, GameObject go)
            {
                var segments = new List<string>();
                for (var t = go.transform; t.gameObject != top; t = t.parent!)
                {
                    int k = 0;
                    // Looks up the occurrence number among the siblings, so that the segments take
                    // the same form as those made in Match.
                    foreach (var (child, occ) in Children(t.parent!.gameObject))
                        if (ReferenceEquals(child, t.gameObject)) k = occ;
                    segments.Add(Segment(t.gameObject.name, k));
                }
                segments.Reverse();
                return string.Join("/", segments);
            }

            private void WriteResponse(Utf8JsonWriter w, Response r)
            {
                w.WriteStartArray();
                foreach (var call in r.Calls)
                {
                    w.WriteStartObject();
                    w.WritePropertyName("target");
                    if (call.target is null) w.WriteNullValue();
                    else WriteReference(w, call.target, typeof(Object));
                    w.WriteString("method", call.method);
                    // At most one argument is written, under a property named after its kind. For
                    // any other kind the call has just a target and a method.
                    switch (call.kind)
                    {
                        case ArgumentKind.Int: w.WriteNumber("int", call.intArgument); break;
                        case ArgumentKind.Float: w.WritePropertyName("float"); WriteValue(w, call.floatArgument, typeof(float)); break;
                        case ArgumentKind.String: w.WritePropertyName("string"); WriteValue(w, call.stringArgument, typeof(string)); break;
                        case ArgumentKind.Bool: w.WriteBoolean("bool", call.boolArgument); break;
                        case ArgumentKind.Object:
                            w.WritePropertyName("object");
                            if (call.objectArgument is null) w.WriteNullValue();
                            else WriteReference(w, call.objectArgument, typeof(Object));
                            break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }

            /// <summary>
            /// Returns the exception instead of throwing it, so callers can write "throw
            /// Refuse(...)" inside expressions and the compiler sees that the path ends there.
            /// </summary>
            private InvalidOperationException Refuse(string problem) => new($"{file}: {_where}: {problem}");

            private void CheckFinite(double d)
            {
                if (!double.IsFinite(d)) throw Refuse($"{d} is not a finite number");
            }

            private void WriteRaw(Utf8JsonWriter w, string name, Vector3 v)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(Vec(v));
            }

            private void WriteRaw(Utf8JsonWriter w, string name, Quaternion q)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(Quat(q));
            }

            private string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

            private string Quat(Quaternion q) => $"[{Num(q.X)}, {Num(q.Y)}, {Num(q.Z)}, {Num(q.W)}]";

            /// <summary>
            /// The invariant culture keeps the decimal separator a point, as JSON requires, and "R"
            /// gives text that parses back to the same float.
            /// </summary>
            private string Num(float f)
            {
                CheckFinite(f);
                return f.ToString("R", CultureInfo.InvariantCulture);
            }
        }

        /// <summary>
        /// Finding the type and name among the loaded assets isn't enough: it must be this very
        /// instance. Another asset with the same name would otherwise be stored as a reference to
        /// the wrong object.
        /// </summary>
        private static bool IsNamedAsset(DataAsset asset)
            => Engine.World.assets.loaded.TryGetValue((asset.GetType(), asset.name), out var known) && ReferenceEquals(known, asset);

        private static string? PrimitiveName(Mesh mesh)
        {
            // A mesh is recognised by identity with the shared mesh of a primitive type, so an
            // equal-looking mesh built elsewhere gives null. A type for which Mesh.Get throws
            // ArgumentException is passed over.
            foreach (PrimitiveType p in Enum.GetValues<PrimitiveType>())
            {
                try
                {
                    if (ReferenceEquals(Mesh.Get(p), mesh)) return p.ToString();
                }
                catch (ArgumentException) { }
            }
            return null;
        }

        /// <summary>Whether a copy's stored value equals the template's, with the template's own objects mapped to their copies.</summary>
        private static bool ValuesEqual(object? a, object? b, Dictionary<Object, Object> toCopy)
        {
            // The arguments aren't interchangeable: a comes from the copy and b from the template,
            // and only b is mapped. If the template's field refers to its own child Arm and the
            // copy's field to the copy's Arm, they are equal; if the copy's field still refers to
            // the template's Arm, they differ.
            if (a is Object || b is Object)
            {
                var ao = a as Object;
                var bo = b as Object;
                bool aNull = ao is null || !ao;
                bool bNull = bo is null || !bo;
                // An object that tests as false counts as null here, in line with how
                // WriteReference stores it.
                if (aNull || bNull) return aNull && bNull;
                var mapped = toCopy.TryGetValue(bo!, out var m) ? m : bo;
                return ReferenceEquals(ao, mapped);
            }
            if (a is null || b is null) return a is null && b is null;
            var t = a.GetType();
            if (t != b.GetType()) return false;
            // Both values are boxed, so == would compare references; Equals compares the contents.
            // For float and double it also treats NaN as equal to NaN.
            if (t.IsPrimitive || t.IsEnum || a is string || a is decimal || a is Vector2 || a is Vector3 || a is Vector4 || a is Quaternion || a is Color)
                return a.Equals(b);
            if (a is Response ra && b is Response rb)
            {
                if (ra.Count != rb.Count) return false;
                for (int i = 0; i < ra.Count; i++)
                {
                    var x = ra.Calls[i];
                    var y = rb.Calls[i];
                    // The calls are compared in order and in all their arguments, whichever kind
                    // is in use. Target and object argument go through the map as well, so a call
                    // aimed at the template's own part matches one aimed at the copy's part.
                    if (x.method != y.method || x.kind != y.kind || x.intArgument != y.intArgument || !x.floatArgument.Equals(y.floatArgument)
                        || x.stringArgument != y.stringArgument || x.boolArgument != y.boolArgument
                        || !ValuesEqual(x.target, y.target, toCopy) || !ValuesEqual(x.objectArgument, y.objectArgument, toCopy)) return false;
                }
                return true;
            }
            if (a is IDictionary da && b is IDictionary db)
            {
                if (da.Count != db.Count) return false;
                var ea = da.GetEnumerator();
                var eb = db.GetEnumerator();
                // Entries are compared pairwise in enumeration order, keys as well as values.
                while (ea.MoveNext() && eb.MoveNext())
                    if (!ValuesEqual(ea.Key, eb.Key, toCopy) || !ValuesEqual(ea.Value, eb.Value, toCopy)) return false;
                return true;
            }
            if (a is IList la && b is IList lb)
            {
                if (la.Count != lb.Count) return false;
                for (int i = 0; i < la.Count; i++)
                    if (!ValuesEqual(la[i], lb[i], toCopy)) return false;
                return true;
            }
            // Other types are compared by the same serialized fields that WriteValue would store,
            // so a difference in a field outside that set doesn't produce an override.
            foreach (var f in SerializedFields.Of(t))
                if (!ValuesEqual(f.GetValue(a), f.GetValue(b), toCopy)) return false;
            return true;
        }
    }
}
