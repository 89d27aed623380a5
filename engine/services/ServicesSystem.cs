using Tessel.Core;

namespace Tessel.Services;

/// <summary>Lets the local analytics log write its buffer every few seconds, at frame end.</summary>
internal sealed class ServicesSystem : EngineSystem
{
    public override int Order => 1000;

    protected internal override void OnFrameEnd()
    {
        Host.Services.LocalLog?.Tick();
    }
}
