/*
 * Builds an InputActionAsset from JSON text. FromJson parses the text, turns each map into an
 * InputActionMap through ReadMap and attaches it with AddMap, then reads the control schemes.
 * Inside a map the actions come before the bindings, because each binding looks up its action by
 * name or id. Str, Bool, Id and Array give absent or null properties a default and reject a wrong
 * kind of value with an ArgumentException, so the caller gets a whole asset or none.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Lode
{
    public sealed partial class InputActionAsset
    {
        /// <summary>
        /// Loads an asset from JSON: <c>{ "name", "maps": [ { "name", "id", "actions": [...], "bindings": [...] } ],
        /// "controlSchemes": [ { "name", "bindingGroup", "devices": [ { "devicePath", "isOptional", "isOR" } ] } ] }</c>.
        /// Malformed text, a nameless or duplicate map or action, an unknown action type, interaction or
        /// processor, or a binding to a missing action throws an <see cref="ArgumentException"/> that names it.
        /// A binding path this platform has no control for stays inert.
        /// </summary>
        public static InputActionAsset FromJson(string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            JsonDocument doc;
            try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException e) { throw new ArgumentException($"Input action asset is not valid JSON: {e.Message}", nameof(json), e); }
            // Every JsonElement below is a view into doc, and Array reads lazily, so all reading
            // has to finish before doc is disposed.
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException("Input action asset must be a JSON object", nameof(json));
                var asset = new InputActionAsset { name = Str(root, "name") };
                foreach (var mapJson in Array(root, "maps")) asset.AddMap(ReadMap(mapJson, asset.name));
                foreach (var schemeJson in Array(root, "controlSchemes")) asset._schemes.Add(ReadScheme(schemeJson, asset.name));
                return asset;
            }
        }

        private void AddMap(InputActionMap map)
        {
            // FindActionMap ignores case, so 'Player' and 'player' clash. It also compares ids, so
            // a name that spells an earlier map's id is refused too.
            if (FindActionMap(map.name) != null) throw new ArgumentException($"Input action asset '{name}' has two maps named '{map.name}'");
            map.asset = this;
            _maps.Add(map);
        }

        private static InputActionMap ReadMap(JsonElement json, string assetName)
        {
            string mapName = Str(json, "name");
            if (mapName.Length == 0) throw new ArgumentException($"An action map of input action asset '{assetName}' has no name");
            // InputActionAsset.FindAction cuts its path at the first '/', so a map name holding
            // one could not be reached by a 'Map/Action' path.
            if (mapName.Contains('/')) throw new ArgumentException($"Action map name '{mapName}' must not contain '/'");
            var map = new InputActionMap(mapName, Id(json));
            foreach (var a in Array(json, "actions"))
            {
                string actionName = Str(a, "name");
                if (actionName.Length == 0) throw new ArgumentException($"An action of map '{mapName}' has no name");
                if (map.FindAction(actionName) != null) throw new ArgumentException($"Map '{mapName}' has two actions named '{actionName}'");
                string typeText = Str(a, "type");
                // No type means Value. Enum.TryParse also accepts numbers: '1' becomes Button,
                // while '7' parses but is stopped by IsDefined.
                InputActionType type = typeText.Length == 0 ? InputActionType.Value
                    : Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var t) && Enum.IsDefined(t) ? t
                    : throw new ArgumentException($"Action '{mapName}/{actionName}' has unknown type '{typeText}' (PassThrough, Button or Value)");
                map.AddAction(new InputAction(actionName, type, Id(a), Str(a, "expectedControlType"), Str(a, "processors"), Str(a, "interactions")));
            }
            foreach (var b in Array(json, "bindings"))
            {
                var binding = new InputBinding(
                    path: Str(b, "path"), action: Str(b, "action"), groups: Str(b, "groups"), name: Str(b, "name"),
                    interactions: Str(b, "interactions"), processors: Str(b, "processors"),
                    isComposite: Bool(b, "isComposite"), isPartOfComposite: Bool(b, "isPartOfComposite"), id: Id(b));
                // The map lists every binding, even one that names no action and is attached to
                // none.
                map.AddBinding(binding);
                if (binding.action.Length == 0) continue;
                string actionRef = binding.action;
                int slash = actionRef.IndexOf('/');
                // Drops the map's own prefix: in map 'Player', 'player/Fire' becomes 'Fire'.
                // Another prefix stays, so 'Menu/Fire' is looked up whole and fails unless an
                // action has that very name.
                if (slash >= 0 && string.Equals(actionRef.Substring(0, slash), mapName, StringComparison.OrdinalIgnoreCase)) actionRef = actionRef.Substring(slash + 1);
                var target = map.FindAction(actionRef)
                    ?? throw new ArgumentException($"Binding '{binding.path}' of map '{mapName}' names action '{binding.action}', which the map does not have");
                target.AddBinding(binding);
            }
            // Runs after the binding loop, so each action has received its bindings by then;
            // map.asset is still null, as AddMap sets it later.
            foreach (var a in map.actions) a.Prepare();
            return map;
        }

        private static InputControlScheme ReadScheme(JsonElement json, string assetName)
        {
            string schemeName = Str(json, "name");
            if (schemeName.Length == 0) throw new ArgumentException($"A control scheme of input action asset '{assetName}' has no name");
            var requirements = new List<InputControlScheme.DeviceRequirement>();
            foreach (var d in Array(json, "devices"))
                requirements.Add(new InputControlScheme.DeviceRequirement(Str(d, "devicePath"), Bool(d, "isOptional"), Bool(d, "isOR")));
            string group = Str(json, "bindingGroup");
            // Without a bindingGroup, scheme 'Touch' gets group 'Touch', so bindings can list the
            // scheme name in their groups.
            return new InputControlScheme(schemeName, group.Length == 0 ? schemeName : group, requirements);
        }

        /// <summary>
        /// As an iterator it checks nothing until enumerated, and checks each entry only when
        /// reached: a bad third entry throws after two were handled.
        /// </summary>
        private static IEnumerable<JsonElement> Array(JsonElement obj, string key)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) yield break;
            if (v.ValueKind != JsonValueKind.Array) throw new ArgumentException($"'{key}' must be an array");
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException($"Every entry of '{key}' must be an object");
                yield return e;
            }
        }

        /// <summary>
        /// Returns an empty string, not null, for an absent or null property, so callers test
        /// Length to see whether a value was given.
        /// </summary>
        private static string Str(JsonElement obj, string key)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return "";
            if (v.ValueKind != JsonValueKind.String) throw new ArgumentException($"'{key}' must be a string, got {v.ValueKind}");
            return v.GetString() ?? "";
        }

        /// <summary>
        /// Absent or null counts as false. Only the JSON literals are accepted: the string "true"
        /// and the number 1 both throw.
        /// </summary>
        private static bool Bool(JsonElement obj, string key)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return false;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ArgumentException($"'{key}' must be true or false, got {v.ValueKind}"),
            };
        }

        private static Guid Id(JsonElement obj)
        {
            string text = Str(obj, "id");
            // Without an id a new one is made on each load, so finding a map or action by a stored
            // id needs that id in the JSON.
            if (text.Length == 0) return Guid.NewGuid();
            return Guid.TryParse(text, out var g) ? g : throw new ArgumentException($"'{text}' is not a valid id");
        }
    }
}
