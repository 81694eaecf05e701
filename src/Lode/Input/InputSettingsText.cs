/*
 * Turns interactions and processors strings into usable settings. InputSetting.Parse splits the
 * text into named entries with float parameters; PressInteraction validates one entry, and
 * InputProcessors.Build folds a list of entries into a single function. The where argument only
 * names the source in exception messages.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Lode
{
    /// <summary>One entry of an interactions or processors string: <c>Name(param=value,...)</c>.</summary>
    internal sealed record InputSetting(string Name, Dictionary<string, float> Parameters)
    {
        /// <summary>
        /// Parse builds the dictionary to ignore case. The fallback applies only to an absent key,
        /// not to a stored 0.
        /// </summary>
        public float Get(string key, float fallback) => Parameters.TryGetValue(key, out var v) ? v : fallback;

        /// <summary>Parses "Press", "Press(behavior=1);Scale(factor=2)"; entries are separated by ';' or ','.</summary>
        public static List<InputSetting> Parse(string text, string where)
        {
            var result = new List<InputSetting>();
            int i = 0;
            while (i < text.Length)
            {
                while (i < text.Length && (text[i] == ';' || text[i] == ',' || char.IsWhiteSpace(text[i]))) i++;
                // Trailing separators end here, so 'Press;' gives one entry and blank text an
                // empty list.
                if (i >= text.Length) break;
                int start = i;
                while (i < text.Length && text[i] != '(' && text[i] != ';' && text[i] != ',') i++;
                string name = text.Substring(start, i - start).Trim();
                var parameters = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
                if (i < text.Length && text[i] == '(')
                {
                    // The first ')' ends the list, so commas up to it separate parameters rather
                    // than entries, as in 'Clamp(min=0,max=2),Invert'.
                    int close = text.IndexOf(')', i);
                    if (close < 0) throw new ArgumentException($"Unclosed parameter list in '{text}' of {where}");
                    foreach (var pair in text.Substring(i + 1, close - i - 1).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        int eq = pair.IndexOf('=');
                        string key = eq < 0 ? pair : pair.Substring(0, eq).Trim();
                        // A bare key counts as true, so 'invertX' stores 1.
                        string raw = eq < 0 ? "true" : pair.Substring(eq + 1).Trim();
                        float value = raw.Equals("true", StringComparison.OrdinalIgnoreCase) ? 1f
                            : raw.Equals("false", StringComparison.OrdinalIgnoreCase) ? 0f
                            : float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
                            : throw new ArgumentException($"Parameter '{key}' of '{name}' on {where} is not a number: '{raw}'");
                        parameters[key] = value;
                    }
                    i = close + 1;
                }
                // Reached by text such as '(x=1)', which has parameters but no name.
                if (name.Length == 0) throw new ArgumentException($"Empty entry in '{text}' of {where}");
                result.Add(new InputSetting(name, parameters));
            }
            return result;
        }
    }

    /// <summary>The press interaction: phases follow a press point on the control's magnitude.</summary>
    internal sealed class PressInteraction
    {
        public const int PressOnly = 0, ReleaseOnly = 1, PressAndRelease = 2;

        public PressInteraction(InputSetting setting, string where)
        {
            Behavior = (int)setting.Get("behavior", PressOnly);
            if (Behavior is < PressOnly or > PressAndRelease) throw new ArgumentException($"Press behavior {Behavior} on {where} is not 0, 1 or 2");
            PressPoint = setting.Get("pressPoint", 0.5f);
            // Zero or a negative point falls back to 0.5, since a magnitude of 0 would already
            // reach it.
            if (PressPoint <= 0f) PressPoint = 0.5f;
        }

        public int Behavior { get; }
        public float PressPoint { get; }
    }

    /// <summary>Processors applied to an action's value, in order.</summary>
    internal static class InputProcessors
    {
        /// <summary>
        /// Looks up every step and its parameters once, so an unknown name throws here and not when
        /// a value is processed. An empty list gives the identity function.
        /// </summary>
        public static Func<InputValue, InputValue> Build(List<InputSetting> settings, string where)
        {
            Func<InputValue, InputValue> chain = static v => v;
            foreach (var s in settings)
            {
                var step = One(s, where);
                // Each lambda needs its own copy of the chain so far; capturing chain itself would
                // make it call itself without end. With 'Scale(factor=2);Clamp', 0.8 becomes 1.6,
                // then 1; the reverse order gives 1.6.
                var before = chain;
                chain = v => step(before(v));
            }
            return chain;
        }

        private static Func<InputValue, InputValue> One(InputSetting s, string where)
        {
            // Case labels must be lower case, because the name is lowered before matching.
            switch (s.Name.ToLowerInvariant())
            {
                case "scale":
                {
                    float k = s.Get("factor", 1f);
                    return v => v.IsVector ? InputValue.Of(v.Vector * k) : InputValue.Of(v.Scalar * k);
                }
                case "invert":
                    return v => v.IsVector ? InputValue.Of(-v.Vector) : InputValue.Of(-v.Scalar);
                case "clamp":
                {
                    float min = s.Get("min", 0f), max = s.Get("max", 1f);
                    return v => v.IsVector ? v : InputValue.Of(Math.Clamp(v.Scalar, min, max));
                }
                case "scalevector2":
                {
                    var k = new Vector2(s.Get("x", 1f), s.Get("y", 1f));
                    return v => v.IsVector ? InputValue.Of(v.Vector * k) : v;
                }
                case "invertvector2":
                {
                    // Both flags default to 1, so both axes flip unless told otherwise:
                    // 'invertX=false' stores 0 and turns (3, 4) into (3, -4).
                    var k = new Vector2(s.Get("invertX", 1f) != 0f ? -1f : 1f, s.Get("invertY", 1f) != 0f ? -1f : 1f);
                    return v => v.IsVector ? InputValue.Of(v.Vector * k) : v;
                }
                case "normalizevector2":
                    // A zero vector is left as it is, because normalizing divides by its length
                    // and would give NaN. (3, 4) becomes (0.6, 0.8).
                    return v => v.IsVector && v.Vector != Vector2.Zero ? InputValue.Of(Vector2.Normalize(v.Vector)) : v;
                default:
                    throw new ArgumentException($"Unknown processor '{s.Name}' on {where}");
            }
        }
    }
}
