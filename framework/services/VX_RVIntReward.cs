namespace Vellix.RV;

/// <summary>A rewarded video's reward: adds an amount to an int variable (a balance) and tells who listens.</summary>
public class VX_RVIntReward : Component
{
    public SharedVariable<int>? variable;
    public int amount = 50;
    public CallbackList onGranted = new();

    public void Grant(string placement)
    {
        if (variable == null) { Host.Log.Warning($"Rewarded video '{placement}': no variable to reward on '{Name}'."); return; }
        variable.Value = amount > 0 && variable.Value > int.MaxValue - amount ? int.MaxValue : variable.Value + amount;
        onGranted.Invoke();
    }
}
