using Tessel.Input;
using Tessel.UI;

namespace Vellix.Utility;

/// <summary>
/// Touch reading for components that share the pointer: a component that handles the touches of a
/// frame claims them with <see cref="MarkUsed"/>, and later readers at the same game time get none.
/// </summary>
public static class VX_InputHelper
{
    private sealed class State
    {
        public float lastUsed = float.MinValue;
        public readonly List<Touch> touches = new(1);
    }

    private static State S => Host.Current.Local<State>();

    /// <summary>The game time at which touches were last claimed.</summary>
    public static float lastUsed => S.lastUsed;

    /// <summary>
    /// The current touches, or none if they were claimed at the current game time. The list is
    /// reused by the next call (reading touches every frame allocates nothing); copy it to keep it.
    /// </summary>
    public static IReadOnlyList<Touch> GetTouches()
    {
        var s = S;
        s.touches.Clear();
        if (s.lastUsed == Time.Now) return s.touches;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++) s.touches.Add(Input.GetTouch(i));
        return s.touches;
    }

    /// <summary>The first unclaimed touch and whether it lies over an interface element.</summary>
    public static bool GetTouch(out Touch touch, out bool overUI)
    {
        var touches = GetTouches();
        if (touches.Count == 0)
        {
            touch = default;
            overUI = false;
            return false;
        }
        touch = touches[0];
        overUI = IsOverUIObject(touch.Position);
        return true;
    }

    /// <summary>Whether an interface element that takes pointer rays lies under the screen point.</summary>
    public static bool IsOverUIObject(Vector2 position)
    {
        var ui = Host.Current.FindSystem<UiSystem>();
        return ui != null && ui.IsPointerOverUi(position);
    }

    /// <summary>Claims the touches of the current game time.</summary>
    public static void MarkUsed() => S.lastUsed = Time.Now;
}
