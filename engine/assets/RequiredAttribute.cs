namespace Tessel.Assets;

/// <summary>
/// A field of a record that content must write whenever it writes the record: left out, the
/// record's default (a batch of no humans) would pass without a word. The loader stops naming the
/// file, line and field. A record merged over an existing one (a template's "set") may leave it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;
