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

    [RuntimeOnly] private bool _listening;

    // Registered at creation, not at the first frame: a player starting in the same frame as
    // this handler would otherwise announce itself before anyone listens.
    protected override void OnCreate() => ListenForTarget();

    protected override void OnStart() => ListenForTarget();

    private void ListenForTarget()
    {
        if (_listening || _onSetFollowCamera == null) return;
        _listening = true;
        ListenUntilDestroyed<GameObject>(_onSetFollowCamera, OnSetFollowCamera);
    }

    public void OnSetFollowCamera(GameObject followObj) => player = followObj != null ? followObj.Transform : null;

    protected override void OnUpdate()
    {
        if (player == null || !player.GameObject.IsAlive) return;
        var target = _followCamera != null ? _followCamera.Follow : null;
        if (target != null) target.Position = player.Position;
    }
}
