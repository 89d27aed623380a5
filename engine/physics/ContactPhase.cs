/*
 * Tells a contact's end, start and continuation apart; Exit is the default value.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Physics;

public enum ContactPhase : byte { Exit, Enter, Stay }
