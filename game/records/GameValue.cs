namespace Wormfeed.Game.Records;

/// <summary>An amount held in an int shared variable, with the amount a new player starts with.</summary>
public class GameValue : DataAsset, ILoadable
{
    public SharedVariable<int>? ValueVariable;
    /// <summary>Must be authored as <see cref="ValueVariable"/>'s Changed channel; nothing raises it otherwise.</summary>
    public EventChannel<int>? OnValueChanged;
    public IntReference StartingValue = new();

    public void InitValue()
    {
        if (ValueVariable == null) { Log.Warning($"{Name}: no value variable assigned."); return; }
        ValueVariable.Value = StartingValue.Value;
    }

    public void Load(ILoadable ILoadable)
    {
        if (ILoadable is not GameValue other)
        {
            Log.Error($"{Name}: cannot load from a {ILoadable?.GetType().Name ?? "missing value"}; only another game value.");
            return;
        }
        if (ValueVariable == null || other.ValueVariable == null) return;
        ValueVariable.Value = other.ValueVariable.Value;
    }
}

/// <summary>Balance arithmetic that saturates instead of wrapping: a credit never turns a balance negative.</summary>
public static class Balance
{
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
