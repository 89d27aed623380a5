using System.Diagnostics;
using System.Numerics;
using Tessel.Core;

namespace Tessel.Navigation;

/// <summary>
/// Path queries on the current host's surface: the most recently enabled <see cref="NavMeshSurface"/>
/// (baked on first use if its first frame has not come yet). Without one every query fails.
/// </summary>
public static class Navigation
{
    /// <summary>The current host's surface data, or null when there is none.</summary>
    public static NavSurface? Surface => Host.Current.Local<NavigationState>().Current?.EnsureBaked();

    /// <inheritdoc cref="NavSurface.CalculatePath"/>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var state = Host.Current.Local<NavigationState>();
        var s = state.Current?.EnsureBaked();
        if (s == null)
        {
            path.Clear();
            return false;
        }
        // Benchmarks read the time spent here; a timestamp costs far less than a query.
        long t0 = Stopwatch.GetTimestamp();
        bool found = s.CalculatePath(from, to, path);
        state.QueryTicks += Stopwatch.GetTimestamp() - t0;
        state.Queries++;
        return found;
    }

    /// <inheritdoc cref="NavSurface.SamplePosition"/>
    public static bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onSurface)
    {
        onSurface = point;
        return Surface?.SamplePosition(point, maxDistance, out onSurface) ?? false;
    }

    /// <inheritdoc cref="NavSurface.Raycast"/>
    public static bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        var s = Surface;
        if (s != null) return s.Raycast(from, to, out hit);
        hit = new NavHit { Position = from };
        return false;
    }

    /// <inheritdoc cref="NavSurface.LineOfSight"/>
    public static bool LineOfSight(Vector3 from, Vector3 to) => Surface?.LineOfSight(from, to) ?? false;
}
