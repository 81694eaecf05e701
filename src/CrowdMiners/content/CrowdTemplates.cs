using CodeBase.Crowd;

namespace CodeBase.Content
{
    /// <summary>The formation slot: an empty marker the units chase.</summary>
    public static class CrowdTemplates
    {
        public const string Slot = "UnitTarget";

        public static void Register() => Templates.Register(Slot, () =>
        {
            var go = new GameObject(Slot);
            go.AddComponent<UnitTarget>();
            return go;
        });
    }
}
