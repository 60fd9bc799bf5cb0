/*
 * Static front door to the physics of the current world: each call finds World.Current and passes
 * its arguments on to that world's PhysicsWorld. Nothing is cached here, so after World.Current
 * changes the next call already reaches the new world. Hit order, list clearing and handling of
 * bad input are decided in PhysicsWorld, and a change to a default argument there has to be
 * repeated here.
 */
using System.Numerics;

namespace Cartona.Engine.Physics;

/// <summary>
/// Physics queries for game code, against the ambient <see cref="World.Current"/>. Engine code and tests
/// use the same calls on <see cref="PhysicsWorld"/> of their own world.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Default arguments must be compile-time constants; taking this one from PhysicsWorld keeps
    /// the ray masks of both classes equal.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>
    /// Throws when no world is set, so a call made too early fails loudly and doesn't look like a
    /// miss.
    /// </summary>
    private static PhysicsWorld Current =>
        (World.Current ?? throw new InvalidOperationException("No current world: the host sets World.Current before game code runs.")).Physics;

    public static Vector3 Gravity { get => Current.Gravity; set => Current.Gravity = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Current.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Current.Raycast(ray, out _, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Current.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The caller owns the list; it is cleared even when nothing is hit.
    /// </summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Current.RaycastAll(ray, results, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The mask defaults to -1, all bits set, so unlike ray casts this also finds the layer they
    /// skip.
    /// </summary>
    public static int Overlaps(Collider collider, List<Collider> results, int layerMask = -1, bool includeTriggers = true) =>
        Current.Overlaps(collider, results, layerMask, includeTriggers);

    /// <summary>
    /// Half extents of 0.5 on each axis describe a cube of side 1.
    /// </summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = -1, bool includeTriggers = true) =>
        Current.OverlapBox(center, halfExtents, rotation, results, layerMask, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, results, layerMask, includeTriggers);
}
