using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessel.Core;

/// <summary>Marks a type whose instances are shared, never copied, when objects are instantiated (data assets).</summary>
public interface ISharedAsset { }
