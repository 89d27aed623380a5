using Tessel.Rendering;
using Tessel.UI;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Makes interface graphics draw over the world: each graphic below the object (or the listed ones)
/// gets a copy of its material with the depth comparison set to <see cref="desiredUIComparison"/>.
/// Copies are shared between graphics of one source material. Text keeps its own material.
/// </summary>
public class WorldSpaceOverlayUI : Component
{
    public const string shaderTestMode = UiMaterial.DepthTestProperty;
    public DepthCompare desiredUIComparison = DepthCompare.Always;
    public Graphic[] uiElementsToApplyTo = Array.Empty<Graphic>();
    [RuntimeOnly] public Dictionary<Material, Material> materialMappings = new();

    protected override void OnStart()
    {
        if (uiElementsToApplyTo == null || uiElementsToApplyTo.Length == 0)
            uiElementsToApplyTo = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        foreach (var graphic in uiElementsToApplyTo)
        {
            if (graphic == null || graphic.GetComponent<Text>() != null) continue;
            var source = graphic.material;
            if (source == null)
            {
                Host.Log.Error("WorldSpaceOverlayUI: skipping target without material " + graphic.Name + "." + graphic.GetType().Name);
                continue;
            }
            if (!materialMappings.TryGetValue(source, out var copy))
            {
                copy = source.Clone();
                copy.SetFloat(shaderTestMode, (float)desiredUIComparison);
                materialMappings[source] = copy;
            }
            graphic.material = copy;
        }
    }
}
