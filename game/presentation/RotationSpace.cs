namespace Wormfeed.Game.Presentation;

/// <summary>Whether a rotator turns the world rotation or the local one.</summary>
public enum RotationSpace { World, Self }
