using Tessel.UI;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Shows or hides a set of interface objects. Its own object is hidden by colour (image clear,
/// first label below it transparent black) so it keeps receiving clicks; any other entry is
/// switched off together with all of its descendants.
/// </summary>
public class ToggleHideUI : Component
{
    public GameObject[] images = Array.Empty<GameObject>();
    public bool state = true;

    public void Toggle() => SetState(!state);

    public void SetState(bool shown)
    {
        state = shown;
        for (int i = 0; i < images.Length; i++)
        {
            var entry = images[i];
            if (entry == null) continue;
            if (entry == GameObject)
            {
                var image = entry.GetComponent<Image>();
                if (image != null) image.color = shown ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 0f);
                var label = entry.GetComponentInChildren<Text>(includeInactive: true);
                if (label != null) label.color = new Color(0f, 0f, 0f, shown ? 1f : 0f);
            }
            else SetActiveRecursively(entry.Transform, shown);
        }
    }

    private static void SetActiveRecursively(Transform t, bool active)
    {
        t.GameObject.SetActive(active);
        for (int i = 0; i < t.ChildCount; i++) SetActiveRecursively(t.GetChild(i), active);
    }
}
