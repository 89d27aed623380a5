/*
 * Shortens the component lookup for callers holding a component or game object; each call searches
 * anew, and the result can be null.
 */
namespace Vellix.Utility;

/// <summary>Reaches the utility animations of an object.</summary>
public static class VX_UtilityAnimationsExtensions
{
    public static VX_UtilityAnimations? VXAnimations(this Component component) => component.GetComponent<VX_UtilityAnimations>();
    public static VX_UtilityAnimations? VXAnimations(this GameObject gameObject) => gameObject.GetComponent<VX_UtilityAnimations>();
}
