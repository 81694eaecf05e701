using System;
using System.IO;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using CodeBase.Content;
using CodeBase.Levels;
using CodeBase.UI;
using CustomTools.Data;
using CustomTools.Managers;
using CustomTools.UI;
using Lode;
using Lode.Raylib;
using Lode.Testing;

namespace CrowdMiners.Probe
{
    /// <summary>
    /// A program for tests that start it and watch it end, or end it themselves:
    /// <c>actions DIR COUNT [--dump]</c> plays COUNT player actions on the game's own scene and store
    /// in DIR, the same ones in the same order on every run; with --dump it waits for each to reach
    /// the file and prints what the file holds after it. <c>window</c> opens the game's window, draws
    /// one frame and closes it. <c>input ACKS</c> prints what the game reads of the pointer and the keys
    /// on a window that draws slowly, driven from outside.
    /// </summary>
    public static class Program
    {
        /// <summary>Coins a won level pays in the loop, so that every purchase can be paid.</summary>
        public const int Reward = 5000;

        public static int Main(string[] args)
        {
            if (args.Length >= 3 && args[0] == "actions" && int.TryParse(args[2], out int count))
                return Actions(args[1], count, dump: args.Length > 3 && args[3] == "--dump");
            if (args.Length == 1 && args[0] == "window") return Window();
            if (args.Length == 2 && args[0] == "input") return Input(args[1]);
            Console.Error.WriteLine("usage: crowd-miners-probe actions DIR COUNT [--dump] | window | input ACKS");
            return 2;
        }

        private static int Window()
        {
            var window = new RaylibPlatform(Path.Combine(AppContext.BaseDirectory, "data", "fonts"));
            try
            {
                window.Render();
            }
            finally
            {
                window.Dispose();
            }
            return 0;
        }

        private const int InputReads = 16;

        /// <summary>
        /// Opens the game's window as a machine that draws few frames would run it, with whoever drives
        /// it acting at set points of each frame. Says "ready" and where the window's middle is on the
        /// screen once the first frame is drawn; then for 16 frames prints "drawing N" as the frame's
        /// drawing starts, every change of the pointer and of the keys held that the game's read after
        /// the frame sees ("read N: pointer down", "read N: keys Space"), and "between N" once the game
        /// has read them. After each "drawing N" and "between N" it waits until the driver has made the
        /// file of that name in <paramref name="acks"/> (it has done what it does there), then a little
        /// for the X server to pass the events on.
        /// </summary>
        private static int Input(string acks)
        {
            var window = new RaylibPlatform(Path.Combine(AppContext.BaseDirectory, "data", "fonts"));
            var slow = new WaitingDrawing(acks);
            try
            {
                window.Render();
                CanvasDrawers.Add(slow);
                var at = window.Placement;
                Console.Out.WriteLine($"ready, the window's middle at {at.X + at.Width / 2} {at.Y + at.Height / 2}");
                Console.Out.Flush();
                var changes = new List<AppStateChange>();
                bool pointer = false;
                var keys = new KeySet(0);
                for (int read = 1; read <= InputReads; read++)
                {
                    slow.frame = read;
                    window.Render();
                    var p = window.PollInput(changes);
                    var k = window.PollDevices().Keys;
                    if (p.Pressed != pointer) Console.Out.WriteLine($"read {read}: pointer {(p.Pressed ? "down" : "up")}");
                    if (k != keys) Console.Out.WriteLine($"read {read}: keys {string.Join(' ', Enum.GetValues<Key>().Where(k.Contains))}".TrimEnd());
                    pointer = p.Pressed;
                    keys = k;
                    WaitingDrawing.Say(acks, $"between {read}");
                }
            }
            finally
            {
                CanvasDrawers.Remove(slow);
                window.Dispose();
            }
            return 0;
        }

        private sealed class WaitingDrawing(string acks) : ICanvasDrawer
        {
            public int frame;

            public int canvasOrder => 0;

            public void DrawCanvas(ICanvas2D canvas) => Say(acks, $"drawing {frame}");

            public static void Say(string acks, string what)
            {
                Console.Out.WriteLine(what);
                Console.Out.Flush();
                var ack = Path.Combine(acks, what);
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!File.Exists(ack))
                {
                    if (waited.Elapsed.TotalSeconds > 20) throw new TimeoutException($"Nobody answered \"{what}\" in {acks} within 20 s");
                    Thread.Sleep(5);
                }
                Thread.Sleep(100);
            }
        }

        private static int Actions(string dataDir, int count, bool dump)
        {
            using var rt = new HeadlessRuntime(persistentDataPath: dataDir, seed: 1, logToFile: false);
            GameContent.Register();
            SceneManager.LoadNow(0);
            rt.Step();
            var file = Path.Combine(dataDir, Preferences.FileName);
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            for (int i = 0; i < count; i++)
            {
                Act(i);
                // A won level reloads the scene at the end of the frame; the next press waits for its menu.
                rt.Step();
                if (!rt.StepUntil(() => ScreenManager.Instance != null && ScreenManager.Instance.IsScreenDisplaying(ScreenKey.MainMenu), 600))
                    throw new InvalidOperationException($"No main menu after action {i}");
                if (!dump)
                {
                    // Lets a test pick the action to kill in, whatever the machine's speed.
                    Console.Out.WriteLine($"acted {i}");
                    Console.Out.Flush();
                    continue;
                }
                Preferences.Flush();
                Console.Out.WriteLine($"after {i}: {StoreDump.Read(file).rows}");
            }
            Console.Out.WriteLine("done");
            return 0;
        }

        /// <summary>Action <paramref name="i"/> of the loop, each one a press or a tool command of its own.</summary>
        private static void Act(int i)
        {
            var screens = ScreenManager.Instance;
            switch (i % 13)
            {
                case 0: case 4: case 8:
                    // A won level: the reward stands in for what the chests counted.
                    DynamicDataManager.Instance.CoinsCountForLevelVictory = Reward;
                    screens.ShowScreen(ScreenKey.Victory);
                    ((VictoryScreen)screens.GetScreen(ScreenKey.Victory)).LoadNextLevel();
                    break;
                case 1: case 5: case 9:
                    Single<UnitCountUpgradeItem>().BuyItem();
                    break;
                case 2: case 6: case 10:
                    Single<ForceUpgradeItem>().BuyItem();
                    break;
                case 3: case 7:
                    screens.ShowScreen(ScreenKey.GunSkinShop);
                    Single<GunsCategory>().OpenRandomGunItem();
                    screens.HideScreen(ScreenKey.GunSkinShop);
                    break;
                case 11:
                    // The level tool's reset-progress.
                    LevelsManager.Instance.ResetLevelsProgress();
                    break;
                default:
                    // The level tool's reset-upgrades.
                    var data = PlayerDataManager.Instance;
                    data.Batch(() =>
                    {
                        data.ResetUpgradesUnitCount();
                        data.ResetUpgradesUnitForce();
                    });
                    break;
            }
        }

        private static T Single<T>() where T : Lode.Object
        {
            var found = Lode.Object.FindObjectsOfType<T>();
            if (found.Length != 1) throw new InvalidOperationException($"{found.Length} {typeof(T).Name} in the scene, not one");
            return found[0];
        }
    }
}
