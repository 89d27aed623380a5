namespace Tessel.Assets;

/// <summary>
/// A list field whose every entry must name something: a null left in it (an entry cleared in an
/// edit) would be a slot that silently holds nothing, a level that shows an empty field. The loader
/// stops naming the file, the entry's line and its index.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoNullEntriesAttribute : Attribute;
