using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>The pointer as UI handlers see it; one instance per host, reused for every event (copy what you keep).</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The top-most raycast graphic under the pointer now, or null.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The graphic that was hit at the press.</summary>
    public Graphic? PressHit { get; internal set; }
    public bool IsHeld { get; internal set; }
}
