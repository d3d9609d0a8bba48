/*
 * Turns typed calls from the game into a named event with a dictionary of data, and passes it to
 * the current `IAnalytics` service. Every public event method ends in one `Send` on `service`,
 * read afresh at each call, so replacing the service redirects later events only. Currency events
 * share `Transaction` and advert events share `Ad`, which keeps the keys the same within each
 * family.
 */
using Sprinter.Engine;

namespace Sprinter.Services;

/// <summary>
/// The game's analytics events under their names and data keys. The standard events carry the
/// fields of a game-analytics service; custom events carry whatever the caller gives.
/// </summary>
public static class Analytics
{
    /// <summary>
    /// Until a service is assigned, the factory supplies an in-memory recorder, so sending needs no
    /// null check.
    /// </summary>
    static readonly WorldLocal<IAnalytics> s_Service = new(static () => new AnalyticsRecorder());

    /// <summary>Where the current game's events go; the game's options choose it at boot.</summary>
    public static IAnalytics service
    {
        get => s_Service.value!;
        internal set => s_Service.value = value;
    }

    public static void CustomEvent(string name, IReadOnlyDictionary<string, object?> data) => service.Send(name, data);

    /// <summary>
    /// Missing data becomes the shared empty dictionary, so the service receives a dictionary even
    /// when the caller gives none.
    /// </summary>
    public static void GameStart(IReadOnlyDictionary<string, object?>? data = null) => service.Send("game_start", data ?? Empty);

    public static void LevelUp(string levelName) => service.Send("level_up", new Dictionary<string, object?> { ["level"] = levelName });

    public static void GameOver(IReadOnlyDictionary<string, object?> data) => service.Send("game_over", data);

    /// <summary>
    /// Has the same fields as `ItemSpent`; `amount` goes through unchanged, so the event name, not
    /// a sign, tells gain from spending.
    /// </summary>
    public static void ItemAcquired(string currencyType, string transactionContext, int amount, string itemId, int balance, string itemType, string level, string? transactionId)
        => service.Send("item_acquired", Transaction(currencyType, transactionContext, amount, itemId, balance, itemType, level, transactionId));

    public static void ItemSpent(string currencyType, string transactionContext, int amount, string itemId, int balance, string itemType, string level, string? transactionId)
        => service.Send("item_spent", Transaction(currencyType, transactionContext, amount, itemId, balance, itemType, level, transactionId));

    public static void StoreOpened(string storeType) => service.Send("store_opened", new Dictionary<string, object?> { ["store_type"] = storeType });

    public static void AdOffer(bool rewarded, string network, string placement, IReadOnlyDictionary<string, object?>? data = null) => Ad("ad_offer", rewarded, network, placement, data);
    public static void AdStart(bool rewarded, string network, string placement, IReadOnlyDictionary<string, object?>? data = null) => Ad("ad_start", rewarded, network, placement, data);
    public static void AdComplete(bool rewarded, string network, string placement, IReadOnlyDictionary<string, object?>? data = null) => Ad("ad_complete", rewarded, network, placement, data);
    public static void AdSkip(bool rewarded, string network, string placement, IReadOnlyDictionary<string, object?>? data = null) => Ad("ad_skip", rewarded, network, placement, data);

    public static void FirstInteraction(string name) => service.Send("first_interaction", new Dictionary<string, object?> { ["name"] = name });

    /// <summary>
    /// One instance serves every call without data, so a receiver must not cast it back and write
    /// to it.
    /// </summary>
    static readonly IReadOnlyDictionary<string, object?> Empty = new Dictionary<string, object?>();

    /// <summary>
    /// A null `transactionId` still produces its key, with a null value, so the set of keys is
    /// constant.
    /// </summary>
    static Dictionary<string, object?> Transaction(string currencyType, string context, int amount, string itemId, int balance, string itemType, string level, string? transactionId) => new()
    {
        ["currency_type"] = currencyType,
        ["transaction_context"] = context,
        ["amount"] = amount,
        ["item_id"] = itemId,
        ["balance"] = balance,
        ["item_type"] = itemType,
        ["level"] = level,
        ["transaction_id"] = transactionId,
    };

    /// <summary>
    /// Copies the caller's entries into a new dictionary, leaving theirs untouched. They are
    /// written last, so a duplicate key wins: data holding `placement` = "shop" replaces the
    /// `placement` argument.
    /// </summary>
    static void Ad(string name, bool rewarded, string network, string placement, IReadOnlyDictionary<string, object?>? data)
    {
        var d = new Dictionary<string, object?> { ["rewarded"] = rewarded, ["network"] = network, ["placement"] = placement };
        if (data is not null) foreach (var kv in data) d[kv.Key] = kv.Value;
        service.Send(name, d);
    }
}
