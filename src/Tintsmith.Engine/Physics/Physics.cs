/*
 * Keeps the list of enabled colliders in each scene's context and finds the nearest hit by testing
 * the active scene's list one by one.
 */
namespace Tintsmith.Engine;

/// <summary>Ray casts against the colliders of active objects.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << 2); // everything but "Ignore Raycast"
    internal static void Register(Collider c)
    {
        var list = c.gameObject.scene?.context.colliders;
        // The Contains check keeps a collider registered twice from being listed twice, since
        // Unregister removes a single entry.
        if (list != null && !list.Contains(c)) list.Add(c);
    }

    /// <summary>
    /// The list is reached through the object's current scene, so this must run before the object
    /// leaves it.
    /// </summary>
    internal static void Unregister(Collider c) => c.gameObject.scene?.context.colliders.Remove(c);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        var scene = Scene.Active;
        if (scene == null) return false;
        var colliders = scene.context.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.destroyed || c.gameObject.scene != scene || !c.isActiveAndEnabled) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            // Each hit lowers the limit for the rest: of hits at 8, 5 and 6, the 5 stays. On a tie
            // the later collider wins.
            if (c.Raycast(ray, best, out var h) && h.distance <= best)
            {
                best = h.distance;
                hit = h;
                any = true;
            }
        }
        return any;
    }
}
