namespace Vellix.LevelManagement;

/// <summary>
/// The loading scene's manager: every frame it reads every start-up flag and, once all are true
/// (none counts as all), switches to <see cref="sceneToLoad"/>.
/// </summary>
public class VX_LoadingManager : Component
{
    public string sceneToLoad = "Main";
    public BoolVariableInstance?[] processesToWait = Array.Empty<BoolVariableInstance?>();

    [RuntimeOnly] private bool _requested, _warnedMissing;

    protected override void OnUpdate()
    {
        if (_requested) return;
        bool ready = true;
        var flags = processesToWait ?? Array.Empty<BoolVariableInstance?>();
        for (int i = 0; i < flags.Length; i++)
        {
            var flag = flags[i];
            if (flag == null)
            {
                // A missing flag cannot become true; waiting on it would hang the game at start.
                if (!_warnedMissing) Log.Warning($"Loading manager: start-up flag {i} is not assigned; not waiting for it.");
                _warnedMissing = true;
                continue;
            }
            if (!flag.Value) ready = false;
        }
        if (!ready) return;
        if (!Host.Scenes.Exists(sceneToLoad))
        {
            Log.Error($"Loading manager: there is no scene named '{sceneToLoad}'.");
            _requested = true;
            return;
        }
        _requested = true;
        Host.Scenes.Load(sceneToLoad);
    }
}
