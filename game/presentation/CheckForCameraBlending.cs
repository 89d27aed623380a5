using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Reports the start and the end of camera blends to code-side subscribers. The subscriber lists
/// belong to the current host (one running game), like every "static" of the game.
/// </summary>
public class CheckForCameraBlending : Component
{
    private sealed class Subscribers
    {
        public CameraBlendStarted? Started;
        public CameraBlendFinished? Finished;
    }

    public static event CameraBlendStarted OnCameraBlendStarted
    {
        add => Host.Current.Local<Subscribers>().Started += value;
        remove => Host.Current.Local<Subscribers>().Started -= value;
    }

    public static event CameraBlendFinished OnCameraBlendFinished
    {
        add => Host.Current.Local<Subscribers>().Finished += value;
        remove => Host.Current.Local<Subscribers>().Finished -= value;
    }

    public CameraBrain? cameraRigBrain;
    [RuntimeOnly] public bool wasBlendingLastFrame;

    protected override void OnCreate() => cameraRigBrain ??= GetComponent<CameraBrain>();

    protected override void OnUpdate()
    {
        if (cameraRigBrain == null) return;
        bool blending = cameraRigBrain.IsBlending;
        if (blending && !wasBlendingLastFrame) Host.Local<Subscribers>().Started?.Invoke();
        else if (!blending && wasBlendingLastFrame) Host.Local<Subscribers>().Finished?.Invoke();
        wasBlendingLastFrame = blending;
    }
}
