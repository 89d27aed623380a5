using Vellix.Utility;

namespace Vellix.Economy;

/// <summary>An animation played on a drop when it spawns or is collected.</summary>
public abstract class VX_DropAnimation : VX_RoutineObject<VX_Drop> { }
