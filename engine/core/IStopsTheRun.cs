namespace Tessel.Core;

/// <summary>
/// Marks an exception that means the run cannot go on when it reaches a hook or a scene load (broken
/// authored data met during play): the host stops after the frame with its message.
/// </summary>
public interface IStopsTheRun { }
