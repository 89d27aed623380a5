namespace Tessel.Services;

/// <summary>
/// Where analytics events go. Calls come from the main thread; an implementation must not block
/// the frame (buffer, then write in batches). Custom fields are name-to-text maps, kept in order.
/// </summary>
public interface IAnalyticsClient
{
    bool IsInitialized { get; }
    void Initialize();
    /// <summary>Declares a currency that resource events may name (added once).</summary>
    void AddResourceCurrency(string name);
    /// <summary>Declares an item type that resource events may name (added once).</summary>
    void AddResourceItemType(string name);
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int? score, IReadOnlyDictionary<string, string>? fields, bool mergeFields);
    void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, string>? fields, bool mergeFields);
    void DesignEvent(string eventName, float value, IReadOnlyDictionary<string, string>? fields, bool mergeFields);
    void AdEvent(AdAction action, AdType adType, string sdkName, string placement, IReadOnlyDictionary<string, string>? fields, bool mergeFields);
    /// <summary>Writes what is buffered now (quit, focus loss).</summary>
    void Flush();
}
