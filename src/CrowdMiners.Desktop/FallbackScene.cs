using System.Numerics;
using Lode;

namespace CrowdMiners.Desktop
{
    /// <summary>What the window shows when the game registers no scene 0: a sky, a light and a camera.</summary>
    internal static class FallbackScene
    {
        public static void Build(Scene scene)
        {
            var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            var cam = camera.AddComponent<Camera>();
            cam.backgroundColor = Color.FromHex(0x8FD3F4);
            camera.transform.position = new Vector3(0, 6, -8);
            camera.transform.eulerAngles = new Vector3(25, 0, 0);

            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.eulerAngles = new Vector3(50, -30, 0);
        }
    }
}
