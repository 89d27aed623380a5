// Two component types with one simple name: content must say which.
namespace Wormfeed.Engine.Tests.assets.TwinA { public class Twin : Wormfeed.Engine.Core.Component { } }
namespace Wormfeed.Engine.Tests.assets.TwinB { public class Twin : Wormfeed.Engine.Core.Component { } }
