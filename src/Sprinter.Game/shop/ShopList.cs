using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.UI;

namespace Sprinter.Shop;

/// <summary>
/// One list of the shop. Opening it rebuilds its rows from templates loaded one by one; each row
/// keeps an action that re-checks its prices and button against the balances.
/// </summary>
public abstract class ShopList : Behaviour
{
    public static readonly Color k_Red = Skin.danger;

    public string itemTemplate = "";
    public Transform listRoot = null!;
    public string upgradeItemTemplate = "";
    public string lifeUpgradeItemTemplate = "";
    protected RefreshCallback? m_RefreshCallback;

    // Rows of an earlier rebuild that arrive late are dropped.
    int m_Generation;

    public void Open()
    {
        gameObject.SetActive(true);
        Populate();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        m_RefreshCallback = null;
    }

    public void Refresh() => m_RefreshCallback?.Invoke();

    public abstract void Populate();

    /// <summary>Starts a rebuild: no refresh actions, no rows. Returns the rebuild's number.</summary>
    protected int BeginPopulate()
    {
        m_RefreshCallback = null;
        for (int i = listRoot.childCount - 1; i >= 0; i--) Destroy(listRoot.GetChild(i).gameObject);
        return ++m_Generation;
    }

    /// <summary>Whether no rebuild has begun since this one.</summary>
    protected bool IsCurrent(int generation) => generation == m_Generation;

    /// <summary>A row from the template, placed last in the list when it arrives.</summary>
    protected static AsyncHandle<GameObject> LoadRow(string key) => AssetLoader.InstantiateAsync(key);

    /// <summary>The row of a finished load, placed last; none (and the warning) when it failed or is stale.</summary>
    protected ShopItemListItem? Place(AsyncHandle<GameObject> handle, int generation, string warning)
    {
        if (handle.result is not { } go)
        {
            Log.Warning(warning);
            return null;
        }
        if (!IsCurrent(generation) || destroyed || listRoot.destroyed)
        {
            Destroy(go);
            return null;
        }
        go.transform.SetParent(listRoot, false);
        return go.GetComponent<ShopItemListItem>();
    }

    /// <summary>Adds the row's re-evaluation and runs it once now.</summary>
    protected void AddRefresh(RefreshCallback refresh)
    {
        m_RefreshCallback += refresh;
        refresh();
    }

    protected static void SetButtonLook(ShopItemListItem row, Color face)
    {
        if (row.buttonFace is not null) row.buttonFace.color = face;
    }

    /// <summary>The gem group shows only for a price of at least one gem.</summary>
    protected static void SetGemPrice(ShopItemListItem row, int gems)
    {
        var group = row.premiumText?.transform.parent?.gameObject;
        group?.SetActive(gems >= 1);
        row.premiumText?.SetNumber(gems);
    }

    /// <summary>A price above the balance turns red and makes the button unusable; a refresh never gives the button back.</summary>
    protected static void CheckPrices(ShopItemListItem row, int coinPrice, int gemPrice)
    {
        var profile = PlayerData.instance;
        bool coinsShort = profile.coins < coinPrice, gemsShort = profile.premium < gemPrice;
        if ((coinsShort || gemsShort) && row.buyButton is not null) row.buyButton.interactable = false;
        if (row.pricetext is not null) row.pricetext.color = coinsShort ? k_Red : Color.white;
        if (row.premiumText is not null) row.premiumText.color = gemsShort ? k_Red : Color.white;
    }

    /// <summary>An owned or maxed item: an unusable button with the disabled look and its word.</summary>
    protected static void MarkDone(ShopItemListItem row, string label)
    {
        if (row.buyButton is not null) row.buyButton.interactable = false;
        SetButtonLook(row, row.disabledButtonSprite);
        if (row.buttonLabel is not null) row.buttonLabel.text = label;
    }

    /// <summary>The rule of every one-off item: prices against the balances, then "Owned" once it is had.</summary>
    protected static void RefreshOwnable(ShopItemListItem row, int coinPrice, int gemPrice, bool owned)
    {
        CheckPrices(row, coinPrice, gemPrice);
        if (owned) MarkDone(row, "Owned");
    }

    /// <summary>The rows under <paramref name="root"/> in order, for the keys to walk.</summary>
    public static void GetRows(Transform root, List<ShopItemListItem> rows)
    {
        rows.Clear();
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).gameObject.GetComponent<ShopItemListItem>() is { } row) rows.Add(row);
    }
}
