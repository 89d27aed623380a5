namespace Vellix.LevelManagement;

/// <summary>
/// The level catalogue: index 0 is the tutorial level, indices 1 and up walk the packs in order.
/// Past the last level the catalogue loops over the levels numbered <see cref="loopFromLevel"/>
/// to the last one; a <see cref="loopFromLevel"/> beyond the last level repeats the last level,
/// and one below 1 counts as 1.
/// </summary>
public class VX_LevelsSettings : DataAsset
{
    public bool startWithTutorialLevel;
    public GameObject? tutorialLevel;
    [NoNullEntries] public VX_LevelPack?[] levelPacks = Array.Empty<VX_LevelPack?>();
    public int loopFromLevel = 1;

    /// <summary>Levels over all packs; empty slots count none.</summary>
    public int LevelCount
    {
        get
        {
            if (levelPacks == null) return 0;
            int n = 0;
            for (int i = 0; i < levelPacks.Length; i++) n += CountOf(levelPacks[i]);
            return n;
        }
    }

    /// <summary>The template for a level index, or null (negative index, empty catalogue, empty slot).</summary>
    public GameObject? GetLevel(int index)
    {
        if (index == 0) return tutorialLevel;
        var pack = GetPackFromLevelIndex(index, out int inPack, out _);
        return pack != null ? pack.levels[inPack] : null;
    }

    /// <summary>
    /// The 1-based number of the catalogue level that a level index plays (past the end, the level
    /// the loop brings back); 0 for the tutorial, negatives and an empty catalogue. Whatever follows
    /// the catalogue's own order (a theme per pack) reads this rather than the ever-growing index.
    /// </summary>
    public int GetLevelNumber(int index)
    {
        int n = LevelCount;
        if (index <= 0 || n == 0) return 0;
        return Wrap(index - 1, n, out _) + 1;
    }

    private int Wrap(int p, int n, out bool looping)
    {
        looping = false;
        if (p < n) return p;
        // A loop start below 1 is treated as 1; without that the formula yields positions before the first level.
        int loopFrom = Math.Max(1, loopFromLevel);
        int f = Math.Min(loopFrom - 1, n - 1);
        int span = n - f;
        looping = true;
        return f + ((p - f) % span);
    }

    /// <summary>The pack holding a level index and its position in it; null with -1 for index 0, negatives, an empty catalogue or an index in no pack.</summary>
    public VX_LevelPack? GetPackFromLevelIndex(int levelIndex, out int indexInPack, out bool looping)
    {
        indexInPack = -1;
        looping = false;
        int n = LevelCount;
        if (levelIndex <= 0 || n == 0) return null;

        int p = Wrap(levelIndex - 1, n, out looping);

        for (int i = 0; i < levelPacks.Length; i++)
        {
            var pack = levelPacks[i];
            int count = CountOf(pack);
            if (count == 0) continue;
            if (p < count)
            {
                indexInPack = p;
                return pack;
            }
            p -= count;
        }
        return null;
    }

    /// <summary>The index within 1 to <see cref="LevelCount"/> that plays the same level as a looped index (1 for an empty catalogue).</summary>
    public int LoopedIndex(int levelIndex)
    {
        int n = LevelCount;
        if (n == 0 || levelIndex <= n) return Math.Max(1, levelIndex);
        int f = Math.Min(Math.Max(1, loopFromLevel) - 1, n - 1);
        int span = n - f;
        return f + ((levelIndex - 1 - f) % span) + 1;
    }

    private static int CountOf(VX_LevelPack? pack) => pack == null || pack.levels == null ? 0 : pack.levels.Length;
}
