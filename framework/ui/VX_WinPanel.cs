namespace Vellix.UI;

/// <summary>
/// The win screen. On opening it publishes, on its own per-object variables, whether stars are
/// used, which stars are lit and whether the retry button shows; its widgets listen to those.
/// </summary>
public class VX_WinPanel : VX_UI_Panel
{
    public VX_UISettings? settings;
    public BoolReference useStars = new();
    public IntReference starsAcquired = new();
    public BoolVariableInstance? showRetryButtonVI;
    public BoolVariableInstance? useStarsVI;
    public BoolVariableInstance?[] stars = Array.Empty<BoolVariableInstance?>();

    public bool UseStars => settings != null ? settings.useStars : useStars.Value;

    protected override void OnOpen() => SetVariables();

    public void SetVariables()
    {
        bool u = UseStars;
        if (useStarsVI != null) useStarsVI.Value = u;
        if (!u)
        {
            if (showRetryButtonVI != null) showRetryButtonVI.Value = false;
            return;
        }
        int acquired = starsAcquired.Value;
        if (showRetryButtonVI != null) showRetryButtonVI.Value = acquired < stars.Length;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i]!.Value = i < acquired;
    }
}
