using Tessel.UI;

namespace Vellix.UI;

/// <summary>
/// A looping frame animation with a caption (a hand showing a gesture, for example): each sprite is
/// held for its number of frames at <see cref="fps"/>.
/// </summary>
public class VX_TutorialType : DataAsset
{
    public string? text;
    public float fps = 60f;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    /// <summary>How many frames each sprite is held; as long as <see cref="sprites"/>.</summary>
    public float[] frames = Array.Empty<float>();
    [RuntimeOnly] public float totFrames;

    protected override void OnEnable() => ComputeTotalFrames();

    /// <summary>Sums <see cref="frames"/> into <see cref="totFrames"/> (done when the asset loads; again after changing the frames in code).</summary>
    public void ComputeTotalFrames()
    {
        if (frames == null) return;
        float sum = 0f;
        for (int i = 0; i < frames.Length; i++) sum += frames[i];
        totFrames = sum;
    }

    public string? GetText() => text;

    /// <summary>
    /// The sprite showing <paramref name="time"/> seconds into the loop: the first whose running
    /// frame sum reaches the loop position (a position on a boundary shows the earlier sprite);
    /// the first sprite when none does (frames summing to 0 included).
    /// </summary>
    public Sprite? GetSprite(float time)
    {
        if (sprites == null || sprites.Length == 0) return null;
        float a = (fps * time) % totFrames;
        float sum = 0f;
        int n = Math.Min(sprites.Length, frames?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            sum += frames![i];
            if (sum >= a) return sprites[i];
        }
        return sprites[0];
    }
}
