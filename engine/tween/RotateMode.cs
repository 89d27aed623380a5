namespace Tessel.Tweening;

/// <summary>How a rotation tween reaches its Euler angles: the shortest way per axis, or by exactly end − start (several turns if asked).</summary>
public enum RotateMode { Shortest, Beyond360 }
