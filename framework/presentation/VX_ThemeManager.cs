namespace Vellix.Utility.Themes;

/// <summary>
/// The themable properties and the themes. When its set trigger fires the manager picks a theme
/// (from the current level index by the chosen level rule, or its own theme index), copies the
/// theme's values into the properties and raises <see cref="ThemeSet"/>. Nothing is persisted:
/// the level index drives the choice. Main thread only.
/// </summary>
public class VX_ThemeManager : DataAsset
{
    /// <summary>Raised after a theme was applied.</summary>
    public event Action? ThemeSet;
    public EventChannelBase? setThemeTrigger;
    public AutoChangeThemeMode autoChangeMode;
    public bool loopThemes;
    public int fixedLevelCount = 1;
    public EventChannelBase? changeThemeTrigger;
    public IntVariable? currentLevelIndex;
    public List<int> upToLevels = new();
    public List<VX_ThemeData?> themes = new();
    public List<VX_ThemeProperty?> properties = new();
    public int currentThemeIndex;

    [RuntimeOnly] private Action? _setAuto, _selectNext;
    [RuntimeOnly] private bool _warnedShort;

    private int ThemeCount => themes?.Count ?? 0;

    protected override void OnEnable()
    {
        _setAuto ??= SetThemeAuto;
        _selectNext ??= SelectNextTheme;
        setThemeTrigger?.Register(_setAuto);
        changeThemeTrigger?.Register(_selectNext);
    }

    protected override void OnDisable()
    {
        if (_setAuto != null) setThemeTrigger?.Unregister(_setAuto);
        if (_selectNext != null) changeThemeTrigger?.Unregister(_selectNext);
    }

    public void SetThemeAuto()
    {
        if (autoChangeMode is AutoChangeThemeMode.Disabled or AutoChangeThemeMode.OnEventCall)
        {
            SetTheme(currentThemeIndex);
            return;
        }
        if (currentLevelIndex != null) SetTheme(GetThemeFromlevelIndex(currentLevelIndex.Value));
    }

    public void SetTheme(int themeIndex)
    {
        if (themeIndex >= 0 && themeIndex < ThemeCount) SetTheme(themes[themeIndex]);
    }

    public void SetTheme(VX_ThemeData? theme)
    {
        if (theme == null || theme.manager != this) return;
        var props = properties ?? new List<VX_ThemeProperty?>();
        var values = theme.values ?? new List<VX_ThemePropertyValue>();
        // One value per property is the rule; a short theme sets what it has instead of failing midway.
        if (values.Count < props.Count && !_warnedShort)
        {
            _warnedShort = true;
            Log.Warning($"Theme manager {Name}: theme '{theme.Name}' has {values.Count} values for {props.Count} properties; the rest keep their values.");
        }
        int n = Math.Min(props.Count, values.Count);
        for (int i = 0; i < n; i++)
            if (props[i] is { } p) p.value = values[i];
        currentThemeIndex = Math.Clamp(themes?.IndexOf(theme) ?? -1, 0, Math.Max(0, ThemeCount - 1));
        ThemeSet?.Invoke();
    }

    public void SelectNextTheme()
    {
        int next = currentThemeIndex + 1;
        if (next >= ThemeCount) next = loopThemes ? 0 : ThemeCount - 1;
        currentThemeIndex = Math.Max(0, next);
    }

    /// <summary>Brings <see cref="upToLevels"/> to one entry per theme (zeros added, extra entries removed).</summary>
    public void CheckLevelList()
    {
        upToLevels ??= new List<int>();
        while (upToLevels.Count < ThemeCount) upToLevels.Add(0);
        while (upToLevels.Count > ThemeCount) upToLevels.RemoveAt(upToLevels.Count - 1);
    }

    /// <summary>The theme of level <paramref name="currentLevelIndex"/> (1 is the first level) by the level rule, or none.</summary>
    public VX_ThemeData? GetThemeFromlevelIndex(int currentLevelIndex)
    {
        int T = ThemeCount, L = currentLevelIndex;
        if (T == 0 || L <= 0) return null;
        CheckLevelList();
        int a = L - 1;
        switch (autoChangeMode)
        {
            case AutoChangeThemeMode.FixedAmountOfLevels:
            {
                int n = fixedLevelCount;
                if (n <= 0) return null;
                long span = (long)T * n;
                if (!loopThemes && L > span) return themes[T - 1];
                return themes[(int)(a % span / n)];
            }
            case AutoChangeThemeMode.VariableAmountOfLevels:
            {
                long S = 0;
                foreach (int c in upToLevels) S += c;
                if (S >= L || loopThemes)
                {
                    long r = S == 0 ? a : Mod(a, S);
                    long sum = 0;
                    for (int i = 0; i < T; i++)
                    {
                        sum += upToLevels[i];
                        if (sum > r) return themes[i];
                    }
                    return themes[0];
                }
                return themes[T - 1];
            }
            case AutoChangeThemeMode.OnDefinedLevels:
            {
                int M = 0;
                foreach (int e in upToLevels) if (e > M) M = e;
                if (M <= 0) return null;
                if (L > M) a = loopThemes ? a % M : M - 1;
                int best = -1;
                for (int i = 0; i < T; i++)
                    if (upToLevels[i] > a && (best < 0 || upToLevels[i] < upToLevels[best])) best = i;
                return best >= 0 ? themes[best] : null;
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// First and last level (1-based) of the block of levels sharing level <paramref name="currentLevelIndex"/>'s
    /// theme; -1 marks an open or undetermined end.
    /// </summary>
    public void GetThemeExtremes(int currentLevelIndex, out int first, out int last)
    {
        first = -1;
        last = -1;
        int T = ThemeCount, L = currentLevelIndex;
        if (T == 0) return;
        if (T == 1) { first = 1; return; }
        if (L <= 0) return;
        CheckLevelList();
        switch (autoChangeMode)
        {
            case AutoChangeThemeMode.FixedAmountOfLevels:
            {
                int n = fixedLevelCount;
                if (n < 1) return;
                int q = (L - 1) / n;
                if (loopThemes) { first = q * n + 1; last = n * (q + 1); return; }
                int e = Math.Min(q, upToLevels.Count - 1);
                first = e * n + 1;
                if (e != T - 1) last = n * (e + 1);
                return;
            }
            case AutoChangeThemeMode.VariableAmountOfLevels:
            {
                long D = 0, S = 0;
                for (int i = 0; i < T; i++) { S += upToLevels[i]; if (i < T - 1) D += upToLevels[i]; }
                if (!loopThemes && L - 1 >= D) { first = (int)(D + 1); return; }
                if (S <= 0) return;
                long c = (L - 1) / S * S;
                // Each full pass adds S > 0, so the walk reaches L; the bound only guards odd entries.
                for (int step = 0, i = 0; step < 4 * T + 4; step++, i = (i + 1) % T)
                {
                    long end = c + upToLevels[i];
                    if (upToLevels[i] > 0 && end >= L) { first = (int)(c + 1); last = (int)end; return; }
                    c = end;
                }
                return;
            }
            case AutoChangeThemeMode.OnDefinedLevels:
            {
                var t = new List<int>(upToLevels);
                t.Sort();
                int k = t.Count - 1;
                if (t[k] <= 0) return;
                if (!loopThemes && L > t[k - 1]) { first = t[k - 1] + 1; return; }
                long c = (long)(L - 1) / t[k] * t[k];
                long start = c + 1;
                for (int step = 0; step < 2 * t.Count + 2; step++)
                {
                    int i = step % t.Count;
                    long cycle = c + (long)(step / t.Count) * t[k];
                    long end = cycle + t[i];
                    if (end >= L && end >= start) { first = (int)start; last = (int)end; return; }
                    if (end >= start) start = end + 1;
                }
                return;
            }
            default:
                return;
        }
    }

    private static long Mod(long a, long m) { long r = a % m; return r < 0 ? r + m : r; }
}
