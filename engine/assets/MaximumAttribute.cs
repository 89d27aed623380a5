namespace Tessel.Assets;

/// <summary>
/// The greatest value content may give a number field (a crowd of a billion would hang the level's
/// start): the loader stops on a larger one, naming the file, line and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MaximumAttribute(double value) : Attribute
{
    public double Value { get; } = value;
}
