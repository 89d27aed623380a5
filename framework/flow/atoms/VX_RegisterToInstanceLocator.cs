namespace Vellix.Atoms;

/// <summary>Registers a component in the instance locator under its own concrete type while this component is enabled.</summary>
public class VX_RegisterToInstanceLocator : Component
{
    public Component? component;

    [RuntimeOnly] private Type? _registeredType;

    protected override void OnEnable()
    {
        if (component == null) return;
        _registeredType = component.GetType();
        VX_InstanceLocator.Register(_registeredType, component);
    }

    protected override void OnDisable()
    {
        if (_registeredType == null) return;
        VX_InstanceLocator.Unregister(_registeredType);
        _registeredType = null;
    }
}
