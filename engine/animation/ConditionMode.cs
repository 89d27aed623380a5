/*
 * Selects the comparison in Animator.Holds; Greater and Less are strict.
 */
using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

public enum ConditionMode { If, IfNot, Greater, Less }
