using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Keeps the follow camera's target on the player: the player announces itself once on the
/// follow channel, and from then on the target object is moved to the player every frame.
/// </summary>
public class CameraHandler : Component
{
    internal VirtualCamera? _followCamera;
    internal EventChannel<GameObject>? _onSetFollowCamera;
    public Transform? player;

    [RuntimeOnly] private Action<GameObject>? _onSet;
    [RuntimeOnly] private EventChannel<GameObject>? _listeningTo;

    // Registered at creation, not at the first frame: a player starting in the same frame as
    // this handler would otherwise announce itself before anyone listens.
    protected override void OnCreate() => Listen();

    protected override void OnStart() => Listen();

    private void Listen()
    {
        if (_listeningTo != null || _onSetFollowCamera == null) return;
        _onSet ??= OnSetFollowCamera;
        _listeningTo = _onSetFollowCamera;
        _listeningTo.Register(_onSet);
    }

    protected override void OnDestroyed()
    {
        if (_listeningTo != null && _onSet != null) _listeningTo.Unregister(_onSet);
        _listeningTo = null;
    }

    public void OnSetFollowCamera(GameObject followObj) => player = followObj != null ? followObj.Transform : null;

    protected override void OnUpdate()
    {
        if (player == null || !player.GameObject.IsAlive) return;
        var target = _followCamera != null ? _followCamera.Follow : null;
        if (target != null) target.Position = player.Position;
    }
}
