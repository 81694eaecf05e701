using System;
using System.IO;

namespace Lode
{
    public static class Application
    {
        /// <summary>Frames per second the window aims at; -1 for the platform's default.</summary>
        public static int targetFrameRate
        {
            get => Engine.World.targetFrameRate;
            set => Engine.World.targetFrameRate = value;
        }

        /// <summary>The build's <c>data/</c> folder.</summary>
        public static string dataPath => Engine.World.dataPath;

        /// <summary>The user data folder: prefs, log and device id.</summary>
        public static string persistentDataPath => Engine.World.persistentDataPath;

        public static bool isQuitting => Engine.World.quitRequested;

        /// <summary>True when frames take a fixed time (headless, or a window stepped frame by frame): their real length says nothing.</summary>
        public static bool isBatchMode => Engine.World.platform.FixedFrameTime != null;

        /// <summary>Ends the loop after the current frame.</summary>
        public static void Quit() => Quit(0);

        /// <summary>Ends the loop after the current frame; the program exits with <paramref name="exitCode"/> (non-zero: it could not go on).</summary>
        public static void Quit(int exitCode)
        {
            Engine.World.quitRequested = true;
            Engine.World.exitCode = exitCode;
        }

        /// <summary>The code the last <see cref="Quit(int)"/> asked the program to exit with; 0 until then.</summary>
        public static int exitCode => Engine.World.exitCode;

        /// <summary>The user data folder: $CROWD_MINERS_DATA, else $XDG_DATA_HOME/crowd-miners, else ~/.local/share/crowd-miners.</summary>
        public static string DefaultPersistentDataPath(string appFolder, string overrideVariable)
        {
            var env = Environment.GetEnvironmentVariable(overrideVariable);
            if (!string.IsNullOrEmpty(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, appFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", appFolder);
        }
    }

    public static class Display
    {
        public static int width => Engine.World.platform.ScreenWidth;
        public static int height => Engine.World.platform.ScreenHeight;
    }

    public static class SystemInfo
    {
        public const string DeviceIdFileName = "device-id";

        /// <summary>
        /// A random id made on first run and kept in the user data folder; never taken from hardware.
        /// It goes into report paths as it is, so a file holding anything but 32 hex digits is replaced
        /// by a new id, with one error line.
        /// </summary>
        public static string deviceUniqueIdentifier
        {
            get
            {
                var folder = Application.persistentDataPath;
                if (string.IsNullOrEmpty(folder)) throw new InvalidOperationException("The device id needs a user data folder");
                var file = Path.Combine(folder, DeviceIdFileName);
                if (File.Exists(file))
                {
                    var id = File.ReadAllText(file).Trim();
                    if (IsDeviceId(id)) return id;
                    Log.Error($"The device id file {file} holds {Shown(id)}, not 32 hex digits; a new id replaces it");
                }
                Directory.CreateDirectory(folder);
                var fresh = Guid.NewGuid().ToString("N");
                var tmp = file + ".tmp";
                File.WriteAllText(tmp, fresh);
                File.Move(tmp, file, overwrite: true);
                return fresh;
            }
        }

        /// <summary>The id's own form: exactly 32 hex digits.</summary>
        public static bool IsDeviceId(string id)
        {
            if (id.Length != 32) return false;
            foreach (char c in id)
                if (!char.IsAsciiHexDigit(c)) return false;
            return true;
        }

        // The file's text, quoted on one line and cut short, so the log line stays one line.
        private static string Shown(string text)
        {
            if (text.Length == 0) return "nothing";
            var cut = text.Length > 64 ? text[..64] + "…" : text;
            var b = new System.Text.StringBuilder("\"");
            foreach (char c in cut) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
            return b.Append('"').ToString();
        }
    }
}
