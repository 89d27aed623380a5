namespace Wormfeed.Game.Records;

public static class ValueSetTypeExtensions
{
    /// <summary>The value after applying <paramref name="number"/> by the rule; an unknown rule leaves it unchanged.</summary>
    public static float Applied(this ValueSetType type, float current, float number) => type switch
    {
        ValueSetType.set => number,
        ValueSetType.multiply => current * number,
        ValueSetType.add => current + number,
        _ => current,
    };

    /// <summary>Applies <paramref name="number"/> to the variable by the rule; an unknown rule or a missing variable changes nothing.</summary>
    public static void Apply(this ValueSetType type, SharedVariable<float>? variable, float number)
    {
        if (variable == null) return;
        variable.Value = type.Applied(variable.Value, number);
    }
}
