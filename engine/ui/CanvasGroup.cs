using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// Settings for an object and everything under it: <see cref="alpha"/> multiplies the graphics'
/// alpha; with <see cref="interactable"/> off buttons below ignore presses; with
/// <see cref="blocksRaycasts"/> off the graphics below are skipped by the pointer ray cast.
/// Groups nest (alphas multiply, flags combine with "and") unless <see cref="ignoreParentGroups"/>.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether buttons on <paramref name="go"/> may be used, as far as the groups above it say.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
