// Two component types with one simple name: content must say which.
namespace Tessel.Tests.assets.TwinA { public class Twin : Tessel.Core.Component { } }
namespace Tessel.Tests.assets.TwinB { public class Twin : Tessel.Core.Component { } }
