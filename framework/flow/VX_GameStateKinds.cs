namespace Vellix.LevelManagement;

// Thin typed shells of the channel library for the game state; no behaviour of their own.

/// <summary>Changes of the game state (the state variable's Changed channel).</summary>
public class VX_GameStateEvent : EventChannel<VX_GameState> { }

/// <summary>Changes of the game state with the previous state.</summary>
public class VX_GameStatePairEvent : EventChannel<VX_GameStatePair> { }

public class VX_GameStateConstant : SharedConstant<VX_GameState> { }

public class VX_GameStateVariableInstancer : VariableInstance<VX_GameState> { }

public class VX_GameStateEventInstancer : EventInstance<VX_GameState> { }

[Serializable]
public class VX_GameStateEventReference : EventReference<VX_GameState> { }

public class VX_GameStateEventReferenceListener
    : Vellix.Atoms.VX_SimpleAtomListener<VX_GameState, VX_GameStateEvent, VX_GameStateEventInstancer, VX_GameStateEventReference> { }
