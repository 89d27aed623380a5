/*
 * Decides which named accessors Find accepts, and which values transitions consume.
 */
using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

public enum AnimatorParameterType { Bool, Trigger, Float }
