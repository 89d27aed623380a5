namespace Vellix.Economy;

/// <summary>A channel carrying a <see cref="VX_DropData"/>: spawn requests and collected drops.</summary>
public class VX_DropDataEvent : EventChannel<VX_DropData> { }

/// <summary>Gives one object its own drop channel.</summary>
public class VX_DropDataEventInstancer : EventInstance<VX_DropData> { }
