namespace Sprinter.Services;

/// <summary>Where analytics events go. Every event is a name and its data by key.</summary>
public interface IAnalytics
{
    void Send(string eventName, IReadOnlyDictionary<string, object?> data);
}
