namespace Wormfeed.Game.Presentation;

/// <summary>A camera blend has started.</summary>
public delegate void CameraBlendStarted();

/// <summary>A camera blend has finished.</summary>
public delegate void CameraBlendFinished();
