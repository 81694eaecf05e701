using System;
using System.IO;
using System.Text.Json;

namespace Lode.Raylib
{
    /// <summary>
    /// Where the window was and how big, kept between runs in <c>window.json</c> in the user data
    /// folder: read once before the window opens, written once when the game closes.
    /// </summary>
    public static class WindowMemory
    {
        public const string FileName = "window.json";

        /// <summary>The remembered placement, or null when there is none; a broken file is reported and ignored.</summary>
        public static WindowPlacement? Load(string dataDir, Action<string> report)
        {
            var file = Path.Combine(dataDir, FileName);
            if (!File.Exists(file)) return null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var root = doc.RootElement;
                int Field(string name, int min)
                {
                    if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
                        throw new InvalidDataException($"field \"{name}\" is missing or not a whole number");
                    if (n < min) throw new InvalidDataException($"field \"{name}\" is {n}, below {min}");
                    return n;
                }
                return new WindowPlacement(Field("x", int.MinValue), Field("y", int.MinValue),
                    Field("width", RaylibPlatform.MinWidth), Field("height", RaylibPlatform.MinHeight));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                report($"Ignoring the window placement in {file}: {e.Message}");
                return null;
            }
        }

        /// <summary>Writes <paramref name="placement"/> for the next run; a failure is reported, not thrown.</summary>
        public static void Save(string dataDir, WindowPlacement placement, Action<string> report)
        {
            var file = Path.Combine(dataDir, FileName);
            try
            {
                Directory.CreateDirectory(dataDir);
                var json = JsonSerializer.Serialize(new { x = placement.X, y = placement.Y, width = placement.Width, height = placement.Height });
                File.WriteAllText(file, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report($"Could not keep the window placement in {file}: {e.Message}");
            }
        }
    }
}
