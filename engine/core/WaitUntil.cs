using System.Collections;

namespace Tessel.Core;

/// <summary>Waits until the predicate holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Predicate;
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;
}
