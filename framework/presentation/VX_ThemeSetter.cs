/*
 * Carries a themed property's value from its asset to callbacks. Enabling subscribes Push to the
 * manager's ThemeSet and, with initialize, also pushes at once; disabling unsubscribes. Push reads
 * the property afresh on each run and invokes only the list that matches its type.
 */
using Tessel.Rendering;
using Tessel.UI;

namespace Vellix.Utility.Themes;

/// <summary>
/// Pushes one themed property's value, typed, into the matching callback list whenever its manager
/// applies a theme (and when enabled, with <see cref="initialize"/>).
/// </summary>
public class VX_ThemeSetter : Component
{
    public VX_ThemeManager? manager;
    public bool initialize = true;
    public VX_ThemeProperty? property;
    public CallbackList<Color> colorSet = new();
    public CallbackList<float> floatSet = new();
    public CallbackList<bool> boolSet = new();
    public CallbackList<Vector3> vector3Set = new();
    public CallbackList<Sprite?> spriteSet = new();
    public CallbackList<Texture?> texture2DSet = new();
    public CallbackList<Material?> materialSet = new();
    public CallbackList<Mesh?> meshSet = new();
    public CallbackList<GameObject?> sceneObjectSet = new();
    public CallbackList<object?> objectSet = new();

    [RuntimeOnly] private Action? _push;
    /// <summary>
    /// The manager that was actually subscribed to, so that changing the manager field while
    /// enabled still unsubscribes from the right one.
    /// </summary>
    [RuntimeOnly] private VX_ThemeManager? _subscribed;

    protected override void OnEnable()
    {
        // One cached delegate serves both subscribing and unsubscribing, and later enables reuse
        // it.
        _push ??= Push;
        if (manager != null)
        {
            manager.ThemeSet += _push;
            _subscribed = manager;
        }
        // Does not depend on a manager: without one, the property's current value is still
        // delivered once per enable.
        if (initialize) Push();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null && _push != null) _subscribed.ThemeSet -= _push;
        _subscribed = null;
    }

    public void Push()
    {
        if (property == null) return;
        var v = property.value;
        // A stored reference that is not of the kind named by type reaches the callbacks as null,
        // because the typed reads cast with "as".
        switch (property.type)
        {
            case ThemePropertyType.Color: colorSet.Invoke(v.ColorValue); break;
            case ThemePropertyType.Float: floatSet.Invoke(v.FloatValue); break;
            case ThemePropertyType.Bool: boolSet.Invoke(v.BoolValue); break;
            case ThemePropertyType.Vector3: vector3Set.Invoke(v.Vector3Value); break;
            case ThemePropertyType.Sprite: spriteSet.Invoke(v.SpriteReferenceValue); break;
            case ThemePropertyType.Texture2D: texture2DSet.Invoke(v.Texture2DReferenceValue); break;
            case ThemePropertyType.Material: materialSet.Invoke(v.MaterialReferenceValue); break;
            case ThemePropertyType.Mesh: meshSet.Invoke(v.MeshReferenceValue); break;
            case ThemePropertyType.SceneObject: sceneObjectSet.Invoke(v.SceneObjectReferenceValue); break;
            case ThemePropertyType.Object: objectSet.Invoke(v.ObjectReferenceValue); break;
        }
    }
}
