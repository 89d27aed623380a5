namespace Vellix.Economy;

/// <summary>
/// A drop of currency: in the world (spawned and collected by a <see cref="VX_DropManager"/>) or on
/// screen (the copy a <see cref="VX_WalletPanel"/> flies in). Its look follows its amount: the state
/// of the highest threshold the amount reaches is shown.
/// </summary>
public class VX_Drop : Component
{
    [Serializable]
    public struct AmountBasedStates
    {
        public float value;
        public GameObject? obj;
    }

    public float defaultValue;
    /// <summary>Authored in ascending order of <see cref="AmountBasedStates.value"/>.</summary>
    public AmountBasedStates[] states = Array.Empty<AmountBasedStates>();

    [field: RuntimeOnly] public float Value { get; private set; }
    [field: RuntimeOnly] public bool Pickable { get; set; }

    /// <summary>Set while the manager collects it, so a drop is collected once per spawn.</summary>
    [field: RuntimeOnly] public bool BeingCollected { get; internal set; }
    [RuntimeOnly] internal Routine? delayRoutine;
    [RuntimeOnly] internal int flight;

    public void SetValue(float value)
    {
        Value = value;
        if (states.Length == 0) return;
        int chosen = 0;
        for (int i = 0; i < states.Length; i++)
        {
            states[i].obj?.SetActive(false);
            if (states[i].value <= value) chosen = i;
        }
        states[chosen].obj?.SetActive(true);
    }

    public VX_DropData GetData() => new(Transform.Position, Value, false);
}
