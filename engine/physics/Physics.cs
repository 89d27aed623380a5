using System.Numerics;
using Tessel.Core;

namespace Tessel.Physics;

/// <summary>Static view of the current thread's host physics (queries and the layer matrix). Main thread only.</summary>
public static class Physics
{
    private static PhysicsSystem S => Host.Current.GetSystem<PhysicsSystem>();

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public static Vector3 Gravity => PhysicsSystem.DefaultGravity;

    /// <inheritdoc cref="PhysicsSystem.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool includeTriggers = true)
        => S.Raycast(origin, direction, maxDistance, out hit, layerMask, includeTriggers);

    /// <summary>Whether anything is hit along the ray (see the other overload).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => S.Raycast(origin, direction, maxDistance, out _, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsSystem.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = AllLayers, bool includeTriggers = true)
        => S.RaycastAll(origin, direction, maxDistance, results, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsSystem.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => S.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsSystem.OverlapBox"/>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => S.OverlapBox(center, halfExtents, rotation, results, layerMask, includeTriggers);

    /// <summary>Stops (or restarts) contacts and trigger reports between two layers, both ways.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => S.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => S.GetIgnoreLayerCollision(a, b);
}
