namespace Vellix.UI;

/// <summary>
/// Shows a bool on widgets: activates <see cref="targets"/> while the value is true (false with
/// <see cref="invert"/>) and invokes <see cref="onTrue"/> or <see cref="onFalse"/> on each change.
/// The value is a per-object instance (a screen's own variables) or a shared variable; it is
/// applied when enabled and on every change.
/// </summary>
public class VX_BoolBinding : Component
{
    public BoolVariableInstance? instance;
    public SharedVariable<bool>? variable;
    public bool invert;
    public GameObject?[] targets = Array.Empty<GameObject?>();
    public CallbackList onTrue = new();
    public CallbackList onFalse = new();


    private SharedVariable<bool>? Source => instance != null ? instance.Variable : variable;

    protected override void OnEnable()
    {
        var source = Source;
        if (source == null) return;
        Listen<bool>(source.Changed, Apply);
        Apply(source.Value);
    }

    private void Apply(bool value)
    {
        bool on = value != invert;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t != null && t.ActiveSelf != on) t.SetActive(on);
        }
        if (on) onTrue.Invoke();
        else onFalse.Invoke();
    }
}
