using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessel.Core;

/// <summary>Excludes a field from copying at instantiation and from content (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
