namespace Tessel.Tweening;

/// <summary>How a looping tween repeats: from the start again, or back and forth (every second loop retraces the curve).</summary>
public enum LoopType { Restart, Yoyo }
