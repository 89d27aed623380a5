namespace Tessel.Assets;

/// <summary>
/// Marks an int field that holds layer bits, so content may write it as a list of layer names
/// or numbers (["Ground"]) as well as the bits themselves (256).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerBitsAttribute : Attribute { }
