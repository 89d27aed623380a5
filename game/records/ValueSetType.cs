namespace Wormfeed.Game.Records;

/// <summary>How a configured number is applied to a float shared variable; see <see cref="ValueSetTypeExtensions.Apply"/>.</summary>
public enum ValueSetType
{
    set = 0,
    multiply = 1,
    add = 2,
}
