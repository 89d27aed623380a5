namespace Tessel.Tweening;

/// <summary>Which transform value a vector tween drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale }
