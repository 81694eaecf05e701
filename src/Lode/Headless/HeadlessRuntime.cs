using System;
using System.IO;

namespace Lode
{
    /// <summary>
    /// The engine on the headless platform: what tests, benchmarks and <c>--headless</c> runs use.
    /// Disposing it tears the world down (store and log closed).
    /// </summary>
    public sealed class HeadlessRuntime : IDisposable
    {
        public HeadlessPlatform Platform { get; }
        public string PersistentDataPath { get; }
        private readonly bool _ownsDataPath;

        public HeadlessRuntime(string? dataPath = null, string? persistentDataPath = null, int? seed = null, double frameTime = 1.0 / 60.0, bool logToFile = true)
        {
            Platform = new HeadlessPlatform(frameTime);
            if (persistentDataPath == null)
            {
                persistentDataPath = Path.Combine(Path.GetTempPath(), "lode-" + Guid.NewGuid().ToString("N"));
                _ownsDataPath = true;
            }
            PersistentDataPath = persistentDataPath;
            Engine.Start(Platform, new EngineOptions
            {
                DataPath = dataPath ?? Path.Combine(AppContext.BaseDirectory, "data"),
                PersistentDataPath = persistentDataPath,
                LogToFile = logToFile,
                Seed = seed,
            });
        }

        /// <summary>Registers <paramref name="build"/> as scene 0 and loads it now.</summary>
        public Scene LoadScene(Action<Scene> build, int buildIndex = 0)
        {
            SceneManager.Register(buildIndex, build);
            SceneManager.LoadNow(buildIndex);
            return SceneManager.GetActiveScene();
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Frame();
        }

        /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
        public void StepSeconds(float seconds)
        {
            double end = Time.timeAsDouble + seconds - 1e-9;
            int guard = 0;
            while (Time.timeAsDouble < end)
            {
                Engine.Frame();
                if (++guard > 10_000_000) throw new InvalidOperationException("StepSeconds made no progress: is the time scale 0?");
            }
        }

        /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
        public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Engine.Frame();
            }
            return condition();
        }

        public void Dispose()
        {
            Engine.Shutdown();
            if (_ownsDataPath)
            {
                try { Directory.Delete(PersistentDataPath, true); }
                catch (IOException) { }
            }
        }
    }
}
