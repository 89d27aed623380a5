using System.Globalization;

namespace Vellix.Analytics;

public static class VX_AnalyticsUtility
{
    public const string color = "#ff9534";
    public static Color Color => new(1f, 0.5810951f, 0.2028302f, 1f);

    /// <summary>General format, at most 7 significant digits, "." as separator whatever the machine's region.</summary>
    public static string GetFloatString(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
