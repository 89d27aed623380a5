namespace Tessel.Assets;

/// <summary>
/// The least value content may give a number field (a price below 0 would pay the buyer): the
/// loader stops on a smaller one, naming the file, line and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinimumAttribute(double value) : Attribute
{
    public double Value { get; } = value;
}
