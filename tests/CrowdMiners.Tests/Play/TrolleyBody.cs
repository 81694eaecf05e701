using CodeBase.Resources;
using CodeBase.Trolley;

namespace CrowdMiners.Tests.Play;

/// <summary>The trolley as the player sees it, its load left out, to check what it touches.</summary>
public sealed class TrolleyBody
{
    // Resting side by side is no hit.
    private const float Touch = 0.03f;
    private readonly Renderer[] _parts;

    public TrolleyBody(TrolleyMovement trolley) =>
        _parts = trolley.GetComponentsInChildren<Renderer>().Where(r => r.GetComponentInParent<OrePart>() == null).ToArray();

    /// <summary>The drawn box now, shrunk by a touch.</summary>
    public Bounds Box()
    {
        var box = _parts[0].bounds;
        foreach (var r in _parts) box.Encapsulate(r.bounds);
        box.Expand(-2f * Touch);
        return box;
    }

    /// <summary>The first drawn part of the thing that the box runs into, or null.</summary>
    public static Renderer? Hit(Bounds box, GameObject thing) =>
        thing.GetComponentsInChildren<Renderer>().FirstOrDefault(r => r.bounds.Intersects(box));
}
