namespace Vellix.Audio;

/// <summary>Requests to play a sound set.</summary>
public class VX_Audio_SoundSetEvent : EventChannel<VX_SoundSet> { }
