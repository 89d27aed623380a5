using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

/// <summary>The procedural motions a state can play on a model's named parts.</summary>
public enum Motion
{
    /// <summary>The rest pose.</summary>
    None,
    Idle, Run, LieDown, Fall, Dance, Bite, Chew, Open, Press, Punch, Bump,
}
